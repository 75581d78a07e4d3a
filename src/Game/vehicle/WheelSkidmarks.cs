using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Effects;
using Platform.Math;
using Platform.Physics;
using Platform.Storage;

namespace Game.vehicle;

/// <summary>
/// Lays skid marks, smoke and the skid sound for one physics wheel while it slips on the ground. Lives on the
/// physics wheel's object; the car is two levels up, the smoke is the wheel's "smoke" child.
/// </summary>
public sealed class WheelSkidmarks : Behaviour
{
    /// <summary>Slip (forward or sideways) above which the wheel marks the ground.</summary>
    public float startSlipValue = 0.4f;

    /// <summary>Tag the car object must carry; only the player's car lays marks in play.</summary>
    public string carTag = "Player";

    Car? car;
    WheelCollider? wheel;
    AudioSource? skidSound;
    Skidmarks? skidmarks;
    ParticleSystem? smoke;
    bool smokeSearched;
    int lastSkidmark = -1;

    /// <summary>Index of the last mark this wheel laid, −1 while the strip is broken.</summary>
    public int LastSkidmark => lastSkidmark;

    protected override void Start()
    {
        car = transform.parent?.parent?.GetComponent<Car>();
        wheel = GetComponent<WheelCollider>();
        skidSound = GetComponent<AudioSource>();
        skidmarks = FindObjectOfType<Skidmarks>();
        if (skidmarks is null && Prints() == 0 && OnceMessages.Of(Engine).First(NoSkidmarksMessage)) Debug.Log(NoSkidmarksMessage);
    }

    internal const string NoSkidmarksMessage = "No skidmarks object found. Skidmarks will not be drawn";

    int Prints() => Engine.Services.Find<PlainPreferences>()?.GetInt("prints") ?? 0;

    protected override void FixedUpdate() => Step();

    /// <summary>One physics step of the wheel's marks, smoke and skid sound.</summary>
    internal void Step()
    {
        if (skidmarks is null)
        {
            skidmarks = FindObjectOfType<Skidmarks>();
            return;
        }
        if (wheel is null || car is null) return;

        bool skidding = false;
        if (wheel.GetGroundHit(out var hit))
        {
            float slip = MathF.Max(MathF.Abs(hit.sidewaysSlip), MathF.Abs(hit.forwardSlip));
            skidding = slip > startSlipValue && car.CompareTag(carTag);
            if (skidding)
            {
                if (skidSound is not null) skidSound.volume = Mathf.Lerp(skidSound.volume, 1f, 0.2f);
                Vector3 skidPoint = hit.point + 2f * car.carRigidBody.velocity * Time.deltaTime;
                SmokeSystem()?.Emit(1);
                lastSkidmark = skidmarks.AddSkidMark(skidPoint, hit.normal, MathF.Abs(hit.sidewaysSlip) / 25f, lastSkidmark);
            }
        }
        if (!skidding)
        {
            if (skidSound is not null) skidSound.volume = Mathf.Lerp(skidSound.volume, 0f, 0.25f);
            lastSkidmark = -1;
        }
    }

    ParticleSystem? SmokeSystem()
    {
        if (!smokeSearched || (smoke is not null && smoke.IsDestroyed))
        {
            smoke = transform.Find("smoke")?.GetComponent<ParticleSystem>();
            smokeSearched = true;
        }
        return smoke;
    }
}
