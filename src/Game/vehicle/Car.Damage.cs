using System.Numerics;
using Platform.Core;
using Platform.Effects;
using Platform.Net;
using Platform.Physics;
using Platform.UI;

namespace Game.vehicle;

// Health, destruction and the crash effect.
public sealed partial class Car
{
    /// <summary>Below this speed a contact shows no crash effect.</summary>
    public const float CrashEffectSpeed = 3f;

    /// <summary>How many crash effects this car has shown (for scenarios and the effects demo).</summary>
    public int crash_effects;

    /// <summary>Destroys the car: it stops driving, is thrown up burning and turns into a dark wreck.</summary>
    public partial void Kill()
    {
        dead = true;
        Driveble = false;
        // Held at once: the wheels would otherwise keep this step's drive for one more physics step.
        FL.motorTorque = FR.motorTorque = RL.motorTorque = RR.motorTorque = 0f;
        FL.brakeTorque = FR.brakeTorque = RL.brakeTorque = RR.brakeTorque = 400f;
        if (gun is IWeapon weapon) weapon.shooting = false;
        dead_fx?.SetActive(true);
        if (boom_fx is not null)
        {
            var boom = Instantiate(boom_fx, transform.position, Quaternion.Identity);
            Destroy(boom, 3f);
        }
        transform.Rotate(Random.Range(-45, 45), Random.Range(-45, 45), Random.Range(-45, 45));
        carRigidBody.AddForce(transform.up * 11000f, ForceMode.Impulse);
        carRigidBody.AddTorque(transform.forward * (1200f * Random.value) + transform.right * (1200f * Random.value), ForceMode.Impulse);
        SetBodyOcclusion(1f);
        Char();
        var agent = NavAgent switch { GameObject g => g, Component c => c.gameObject, _ => null };
        agent?.SetActive(false);
        if (isOnline && isMine && GetComponent<NetworkView>() is { } view)
            Engine.Services.Find<IRoomConnection>()?.Call(view.viewId, nameof(Kill_RPC), RoomProtocol.CallTarget.Others, 0);
    }

    /// <summary>Burnt paint: full occlusion alone leaves our paint shader's colour as it was, so the body is blackened too.</summary>
    void Char()
    {
        foreach (var m in BodyMaterials("Body"))
        {
            m.SetColor("MainColor", WreckColor);
            m.SetColor("Chameleon", new Platform.Math.Color(0f, 0f, 0f, 0f));
            m.SetTexture("Livery", null);
        }
    }

    static readonly Platform.Math.Color WreckColor = new(0.07f, 0.065f, 0.06f, 1f);

    /// <summary>Another player's copy was destroyed where it is owned; destroy this one too, whatever its health.</summary>
    [RoomCall]
    public void Kill_RPC()
    {
        if (isMine) return; // only the owner's wreck is news; our own car is never told about itself
        health = 0f;
        if (!dead) Kill();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        NoteCrashForRumble(collision);
        if (Speed <= CrashEffectSpeed || collision.impulse.Length() <= 1f || collision.contactCount == 0) return;
        crash_effects++;
        if (crash_fx is null) return;
        var fx = Instantiate(crash_fx, collision.GetContact(0).point, Quaternion.Identity);
        Destroy(fx, 2f);
    }

    /// <summary>Paints one damage mark on the livery at texture coordinates (u, v).</summary>
    public void Create_Damage_Mark(float u, float v)
    {
        var template = livery_canvas?.transform.Find("damage")?.gameObject;
        if (template is null || livery_canvas is null) return;
        enable_livery_cam();
        var mark = Instantiate(template, livery_canvas.transform);
        mark.name = "damage_mark";
        mark.transform.localScale = new Vector3(2f, 2f, 2f);
        mark.transform.localPosition = Vector3.Zero;
        var rect = RectTransform.Of(mark);
        rect.anchoredPosition = new Vector2(u * size, v * size);
        // The shared template is sized for decals; a scrape is a small smudge (doubled by its scale).
        if (livery_canvas.GetComponent<LiveryCanvas>() is { } canvas) rect.sizeDelta = new Vector2(canvas.width * DamageMarkShare, canvas.width * DamageMarkShare);
        if (mark.GetComponent<Image>() is { } image)
        {
            image.color = DamageMarkColor;
            image.sprite = UiTheme.Default.CircleSprite;
        }
        mark.SetActive(true);
        StartCoroutine(disable_livery_cam());
    }

    /// <summary>Side of a damage mark as a share of the livery canvas, before its scale of 2.</summary>
    public const float DamageMarkShare = 0.025f;

    /// <summary>Scraped paint: a dark smudge over the body colour.</summary>
    static readonly Platform.Math.Color DamageMarkColor = new(0.12f, 0.11f, 0.1f, 0.8f);
}

/// <summary>On a crash-effect object: plays one of its impact sounds, picked at random, when created.</summary>
public sealed class Impact : Behaviour
{
    public Platform.Audio.AudioClip[] sounds = [];
    public Platform.Audio.AudioSource? audio;

    /// <summary>The clip played, once started.</summary>
    public Platform.Audio.AudioClip? played;

    protected override void Start()
    {
        audio ??= GetComponent<Platform.Audio.AudioSource>();
        if (sounds.Length == 0 || audio is null) return;
        played = sounds[Random.Range(0, sounds.Length)];
        audio.clip = played;
        audio.Play();
    }
}

/// <summary>Emits a burst from its particle system when created (explosions, sparks).</summary>
public sealed class BurstOnStart : Behaviour
{
    public int count = 12;

    protected override void Start()
    {
        foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Emit(count);
    }
}
