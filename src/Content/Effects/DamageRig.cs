/*
 * Fits a car's root object with its damage effects and bonnet gun, leaving the results in the
 * Car's fields for other code to trigger. Dress does the assembly. Crash sparks, explosion and
 * bullet become engine templates, while the wreck fire and the gun are children of the root that
 * are built fully and then switched off. The particle helpers call Puffs first for a shared
 * baseline and then override single values, so that order matters. At run time ShotSound, on the
 * muzzle, watches the Gun's shot counter and plays the sound.
 */
using System.Numerics;
using Content.Sounds;
using Game.vehicle;
using Platform.Audio;
using Platform.Core;
using Platform.Effects;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Effects;

/// <summary>
/// What a car template carries for being hit: the crash sparks with an impact sound, the explosion, the wreck's
/// smoke and fire (hidden until the car dies), the body's deformation, and the gun on the bonnet (hidden; a
/// deathmatch shows it) with its bullet. Sizes come from the car's hull.
/// </summary>
public static class DamageRig
{
    static readonly Color SparkColor = new(1f, 0.78f, 0.35f, 1f);
    static readonly Color FireColor = new(1f, 0.42f, 0.08f, 0.9f);
    static readonly Color SmokeColor = new(0.12f, 0.12f, 0.12f, 0.55f);

    /// <summary>
    /// Reads car.Model and the root's BoxCollider as they stand at the call, so both should be set
    /// up beforehand. It adds components and children without looking for earlier ones; run it once
    /// per root.
    /// </summary>
    public static void Dress(GameObject root, Car car, string soundFolder = "Sounds")
    {
        var engine = root.Engine;
        var hull = root.GetComponent<BoxCollider>();
        // With no BoxCollider the rig is laid out for a hull of 1.8 × 1.3 × 4.2 centred on the
        // root.
        Vector3 centre = hull?.center ?? Vector3.Zero, size = hull?.size ?? new Vector3(1.8f, 1.3f, 4.2f);
        // OfType drops clips that did not load, so the array can be shorter than the name list, or
        // empty, but holds no nulls.
        var impacts = ImpactSounds.ClipNames.Select(n => engine.Resources.Load<AudioClip>(soundFolder + "/" + n)).OfType<AudioClip>().ToArray();

        car.crash_fx = Sparks(engine, root.name + "_crash", impacts, count: 30, speed: 7f);
        car.boom_fx = Explosion(engine, root.name + "_boom", engine.Resources.Load<AudioClip>(soundFolder + "/Backfire"));

        var wreck = Child(root, "dead_fx");
        // Half the height would be the hull's top, so 0.4 sits just under it, in the front half.
        // The fallback hull gives (0, 0.52, 1.05).
        wreck.transform.localPosition = centre + new Vector3(0f, size.Y * 0.4f, size.Z * 0.25f);
        Burning(wreck);
        wreck.SetActive(false);
        car.dead_fx = wreck;

        var damage = root.AddComponent<MeshDamage>();
        damage.Model = car.Model;
        damage.car = car;

        var guns = Child(root, "guns");
        // Only the height follows the hull's centre; x and z are measured from the root's origin.
        // The fallback hull gives y 0.234 and z 1.176.
        guns.transform.localPosition = new Vector3(0f, centre.Y + size.Y * 0.18f, size.Z * 0.28f);
        var gunMaterial = new Material(root.name + "_gun", ShaderKind.Lit);
        var mount = Child(guns, "mount");
        mount.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .Box(new Vector3(0f, 0.12f, 0f), new Vector3(0.34f, 0.24f, 0.5f), new Color(0.16f, 0.17f, 0.18f))
            .Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.06f, 0.6f), new Color(0.1f, 0.1f, 0.1f))
            .Build(root.name + "_gun_mount");
        mount.AddComponent<MeshRenderer>().sharedMaterial = gunMaterial;
        var barrel = Child(guns, "barrel");
        barrel.transform.localPosition = new Vector3(0f, 0.14f, 0.25f);
        // Turns cylinders built along X to lie along Z, the firing direction. System.Numerics
        // applies the left matrix first, so each barrel is turned and then moved; the other order
        // would swing the offsets round too.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        var barrels = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns put the four barrels at (0.06, 0), (0, 0.06), (−0.06, 0) and (0,
            // −0.06), a ring around the object's own Z axis, so rolling the object about Z spins
            // them in place.
            float a = i * MathF.PI / 2f;
            barrels.CylinderX(Vector3.Zero, 0.035f, 0.9f, 8, new Color(0.3f, 0.31f, 0.33f), new Color(0.05f, 0.05f, 0.05f),
                turn * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.06f, MathF.Sin(a) * 0.06f, 0.45f));
        }
        barrel.AddComponent<MeshFilter>().sharedMesh = barrels.Build(root.name + "_gun_barrel");
        barrel.AddComponent<MeshRenderer>().sharedMaterial = gunMaterial;
        var muzzle = Child(guns, "bullet_spawn");
        // Past the car's own hull, level with the middle of other cars' hulls.
        float muzzleZ = size.Z * 0.5f + 0.45f - guns.transform.localPosition.Z;
        // For a 4.2 long hull muzzleZ is 2.1 + 0.45 − 1.176 = 1.374 and is used as it is. Hulls
        // shorter than about 3.4 fall under 1.2 and get that minimum instead.
        muzzle.transform.localPosition = new Vector3(0f, 0.14f, MathF.Max(1.2f, muzzleZ));
        var flash = muzzle.AddComponent<ParticleSystem>();
        Puffs(flash, size: 0.5f, lifetime: 0.06f, speed: 2f, color: new Color(1f, 0.85f, 0.4f, 1f), max: 8);
        // Must follow Puffs, which points the particles straight up.
        flash.direction = Vector3.UnitZ;
        var shot = muzzle.AddComponent<AudioSource>();
        shot.clip = engine.Resources.Load<AudioClip>(soundFolder + "/" + ImpactSounds.GunShot);
        shot.spatialBlend = 1f;
        // The Gun is added to the parent a few lines further down; ShotSound looks for it in
        // Start, not on being added.
        muzzle.AddComponent<ShotSound>();

        var gun = guns.AddComponent<Gun>();
        gun.player = root;
        // Bullet hits reuse the crash clips with a smaller burst: 8 sparks at speed 4 against 30
        // at speed 7.
        gun.bullet = BulletTemplate(engine, root.name + "_bullet", Sparks(engine, root.name + "_impact", impacts, count: 8, speed: 4f));
        gun.bullet_spawn = muzzle.transform;
        gun.fire_fx = flash;
        gun.roll_barrel = barrel.transform;
        gun.fire_dalay = 0.1f;
        car.guns = guns;
        car.gun = gun;
        // Out of sight until a deathmatch shows it (and out of the car's icon).
        guns.SetActive(false);
    }

    /// <summary>
    /// The bullet flies without gravity, and its collider is a trigger, so it reports overlaps
    /// without pushing what it meets. The caller supplies the impact template that goes with a hit.
    /// </summary>
    static GameObject BulletTemplate(Engine engine, string name, GameObject impact)
    {
        var t = engine.CreateTemplate(name);
        t.tag = "Bullet";
        t.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.06f, 0.06f, 0.7f), new Color(1f, 0.85f, 0.3f)).Build(name);
        var r = t.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(name, ShaderKind.Unlit);
        r.castShadows = false;
        var body = t.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.useGravity = false;
        var ball = t.AddComponent<SphereCollider>();
        ball.radius = 0.05f;
        ball.isTrigger = true;
        var b = t.AddComponent<Bullet>();
        b.damage = 20;
        b.impact_fx = impact;
        return t;
    }

    /// <summary>
    /// Keep count within the 40 particles allowed below; the callers ask for 30 and 8. The audio
    /// source gets no clip here, because Impact receives the whole set along with the source.
    /// </summary>
    static GameObject Sparks(Engine engine, string name, AudioClip[] sounds, int count, float speed)
    {
        var t = engine.CreateTemplate(name);
        var ps = t.AddComponent<ParticleSystem>();
        Puffs(ps, size: 0.22f, lifetime: 0.6f, speed: speed, color: SparkColor, max: 40);
        ps.spreadAngle = 70f;
        ps.gravityModifier = 1.2f;
        ps.sizeOverLifetime = 0.4f;
        var smoke = Child(t, "dust");
        var puff = smoke.AddComponent<ParticleSystem>();
        Puffs(puff, size: 0.7f, lifetime: 1.2f, speed: 1f, color: new Color(0.6f, 0.58f, 0.55f, 0.45f), max: 12);
        puff.sizeOverLifetime = 3f;
        t.AddComponent<BurstOnStart>().count = count;
        var audio = t.AddComponent<AudioSource>();
        audio.spatialBlend = 1f;
        var impact = t.AddComponent<Impact>();
        impact.sounds = sounds;
        impact.audio = audio;
        return t;
    }

    /// <summary>
    /// A null bang leaves playOnAwake off, so the explosion still shows but stays silent.
    /// </summary>
    static GameObject Explosion(Engine engine, string name, AudioClip? bang)
    {
        var t = engine.CreateTemplate(name);
        var fire = t.AddComponent<ParticleSystem>();
        Puffs(fire, size: 2.2f, lifetime: 0.9f, speed: 6f, color: FireColor, max: 48);
        fire.spreadAngle = 180f;
        fire.sizeOverLifetime = 2.5f;
        fire.drag = 2f;
        var smoke = Child(t, "smoke");
        var s = smoke.AddComponent<ParticleSystem>();
        Puffs(s, size: 2.5f, lifetime: 2.5f, speed: 3f, color: SmokeColor, max: 32);
        s.spreadAngle = 90f;
        s.sizeOverLifetime = 3f;
        s.gravityModifier = -0.05f;
        t.AddComponent<BurstOnStart>().count = 30;
        var audio = t.AddComponent<AudioSource>();
        audio.clip = bang;
        audio.playOnAwake = bang is not null;
        audio.spatialBlend = 1f;
        return t;
    }

    /// <summary>
    /// Unlike the burst templates this emits continuously. Rate times lifetime gives the live
    /// count: 40 × 0.7 = 28 flames under the cap of 40, and 16 × 3 = 48 smoke puffs under 64. Raise
    /// the caps along with either factor.
    /// </summary>
    static void Burning(GameObject wreck)
    {
        var fire = wreck.AddComponent<ParticleSystem>();
        Puffs(fire, size: 0.9f, lifetime: 0.7f, speed: 1.6f, color: FireColor, max: 40);
        fire.emissionRate = 40f;
        fire.spreadAngle = 25f;
        fire.shapeRadius = 0.4f;
        fire.sizeOverLifetime = 0.3f;
        fire.gravityModifier = -0.1f;
        // Puffs switched this off; the wreck has to burn by itself once its object is activated.
        fire.playOnAwake = true;
        var smoke = Child(wreck, "smoke");
        smoke.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        var s = smoke.AddComponent<ParticleSystem>();
        Puffs(s, size: 1.2f, lifetime: 3f, speed: 2f, color: SmokeColor, max: 64);
        s.emissionRate = 16f;
        s.spreadAngle = 20f;
        s.sizeOverLifetime = 4f;
        s.gravityModifier = -0.04f;
        s.playOnAwake = true;
    }

    /// <summary>
    /// Overwrites direction, spread and playOnAwake as well as the arguments, so a caller's own
    /// values must be set after this call. Each system gets its own Material instance.
    /// </summary>
    static void Puffs(ParticleSystem ps, float size, float lifetime, float speed, Color color, int max)
    {
        ps.maxParticles = max;
        ps.startSize = size;
        ps.startSizeSpread = 0.3f;
        ps.startLifetime = lifetime;
        ps.startSpeed = speed;
        ps.startSpeedSpread = 0.5f;
        ps.startColor = color;
        ps.direction = Vector3.UnitY;
        ps.spreadAngle = 40f;
        ps.playOnAwake = false;
        ps.material = new Material("damage_fx", ShaderKind.Transparent)
        {
            RenderQueue = 3002,
            mainTexture = ParticleRegistry.For(ps.Engine).SoftTexture,
        };
    }

    /// <summary>
    /// Passing false keeps the child's local transform, so it starts at the parent's origin and
    /// callers can set localPosition directly.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}

/// <summary>Plays the muzzle's shot sound each time the gun fires.</summary>
public sealed class ShotSound : Behaviour
{
    Gun? gun;
    AudioSource? audio;
    /// <summary>
    /// The value of gun.shots last reacted to.
    /// </summary>
    int heard;

    protected override void Start()
    {
        gun = GetComponentInParent<Gun>();
        audio = GetComponent<AudioSource>();
    }

    protected override void FixedUpdate()
    {
        // Compares for any difference, so several shots between two fixed steps make one sound: a
        // jump from 3 to 5 plays once.
        if (gun is null || gun.shots == heard) return;
        // Updated before the clip check, so a shot without a clip still counts as heard.
        heard = gun.shots;
        if (audio?.clip is { } clip) audio.PlayOneShot(clip, 0.6f);
    }
}
