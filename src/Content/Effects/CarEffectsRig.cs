using System.Numerics;
using Game.vehicle;
using Platform.Audio;
using Platform.Core;
using Platform.Effects;
using Platform.Math;
using Platform.Rendering;

namespace Content.Effects;

/// <summary>
/// The visible effects of a car template and the sounds that go with them: the exhaust flame (two systems, the
/// second under the first), the anti-lag flash on the "Antilag" node when the model has one, the tyre-smoke
/// template, the brake-light glow, the shift clunks, and a tyre squeal with skid marks on each physics wheel.
/// Positions come from the body mesh: the pipe under the rear bumper, the glow over the brake-lamp sub-mesh.
/// </summary>
public static class CarEffectsRig
{
    const int BrakeLampSubmesh = 3;
    static readonly Color SmokeColor = new(0.86f, 0.86f, 0.86f, 0.32f);

    public static void Dress(GameObject root, Car car, string soundFolder = "Sounds")
    {
        var engine = root.Engine;
        var body = root.transform.Find("Model")?.GetComponent<MeshFilter>()?.sharedMesh;
        var box = body?.bounds ?? new Bounds(Vector3.Zero, new Vector3(1.8f, 1.2f, 4.2f));
        Vector3 min = box.center - box.extents, max = box.center + box.extents;

        var flame = Child(root, "Backfire");
        flame.transform.localPosition = new Vector3(max.X * 0.55f, min.Y + 0.16f, min.Z - 0.05f);
        Flame(flame.AddComponent<ParticleSystem>(), size: 0.85f, lifetime: 0.18f, speed: 4f, tint: new Color(1f, 0.22f, 0.02f), hue: new Color(1f, 0.8f, 0.45f));
        var core = Child(flame, "Core");
        Flame(core.AddComponent<ParticleSystem>(), size: 0.45f, lifetime: 0.12f, speed: 3f, tint: new Color(1f, 0.8f, 0.35f), hue: Color.white);
        car.Backfire = flame;

        if (root.transform.Find("Antilag")?.gameObject is { } antilag)
        {
            antilag.transform.localPosition = flame.transform.localPosition;
            var fx = antilag.AddComponent<ParticleSystem>();
            Flame(fx, size: 0.9f, lifetime: 0.08f, speed: 1.5f, tint: new Color(1f, 0.5f, 0.15f), hue: new Color(1f, 0.9f, 0.7f));
            fx.startColor = new Color(1f, 1f, 1f, 0.9f);
        }

        car.smoke = SmokeTemplate(engine, root.name);

        var glow = root.transform.Find("Brakes")?.gameObject ?? Child(root, "Brakes");
        glow.AddComponent<MeshFilter>().sharedMesh = BrakeGlow(body, root.name);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.sharedMaterial = new Material(root.name + "_brake_glow", ShaderKind.Transparent)
        {
            RenderQueue = 3000,
            mainTexture = ParticleRegistry.For(engine).SoftTexture,
        };
        glowRenderer.castShadows = false;
        glow.SetActive(false);
        car.Brakes = glow;

        if (root.transform.Find("Shift_Up_Sound")?.gameObject is { } up) up.AddComponent<ShiftClunk>().direction = 1;
        if (root.transform.Find("Shift_Down_Sound")?.gameObject is { } down) down.AddComponent<ShiftClunk>().direction = -1;

        var squealClip = engine.Resources.Load<AudioClip>(soundFolder + "/TyreSqueal");
        foreach (var corner in new[] { "FL", "FR", "RL", "RR" })
        {
            var wheel = root.transform.Find(corner + "/Collider")?.gameObject;
            if (wheel is null) continue;
            var squeal = wheel.AddComponent<AudioSource>();
            squeal.clip = squealClip;
            squeal.loop = true;
            squeal.playOnAwake = true;
            squeal.volume = 0f;
            squeal.spatialBlend = 1f;
            wheel.AddComponent<WheelSkidmarks>();
        }
    }

    // The birth colour is the car's to set (white, or blue for nitrous); the hue of the fire lives in the material.
    static void Flame(ParticleSystem ps, float size, float lifetime, float speed, Color tint, Color hue)
    {
        ps.maxParticles = 24;
        ps.startSize = size;
        ps.startSizeSpread = 0.25f;
        ps.startLifetime = lifetime;
        ps.startSpeed = speed;
        ps.startSpeedSpread = 0.3f;
        ps.direction = -Vector3.UnitZ;
        ps.spreadAngle = 10f;
        ps.sizeOverLifetime = 1.9f;
        ps.colorOverLifetime = tint;
        ps.playOnAwake = false;
        ps.material = new Material("flame", ShaderKind.Transparent)
        {
            RenderQueue = 3001,
            color = hue,
            mainTexture = ParticleRegistry.For(ps.Engine).SoftTexture,
        };
    }

    /// <summary>The smoke a slipping tyre leaves: grey puffs that swell, rise a little and hang in the air.</summary>
    public static GameObject SmokeTemplate(Engine engine, string carName)
    {
        var t = engine.CreateTemplate(carName + "_smoke");
        var ps = t.AddComponent<ParticleSystem>();
        ps.maxParticles = 96;
        ps.startColor = SmokeColor;
        ps.startSize = 0.7f;
        ps.startSizeSpread = 0.3f;
        ps.startLifetime = 1.8f;
        ps.startSpeed = 0.8f;
        ps.startSpeedSpread = 0.5f;
        ps.direction = Vector3.UnitY;
        ps.spreadAngle = 60f;
        ps.shapeRadius = 0.15f;
        ps.sizeOverLifetime = 4.5f;
        ps.gravityModifier = -0.03f;
        ps.drag = 0.8f;
        ps.fadeIn = 0.08f;
        ps.playOnAwake = false;
        return t;
    }

    /// <summary>A soft red halo just behind each brake lamp of the body mesh.</summary>
    static Mesh BrakeGlow(Mesh? body, string carName)
    {
        var b = new MeshBuilder();
        var glowColor = new Color(1f, 0.12f, 0.06f, 0.6f);
        if (body is not null && body.subMeshCount > BrakeLampSubmesh && body.GetTriangles(BrakeLampSubmesh).Length > 0)
        {
            var v = body.vertices;
            foreach (int side in new[] { -1, 1 })
            {
                Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
                foreach (int i in body.GetTriangles(BrakeLampSubmesh))
                {
                    if (MathF.Sign(v[i].X) != side) continue;
                    lo = Vector3.Min(lo, v[i]);
                    hi = Vector3.Max(hi, v[i]);
                }
                if (lo.X > hi.X) continue;
                Vector3 size = hi - lo;
                b.Box(new Vector3((lo.X + hi.X) / 2f, (lo.Y + hi.Y) / 2f, lo.Z - 0.03f), new Vector3(size.X * 1.7f, size.Y * 3f, 0.01f), glowColor);
            }
        }
        else
        {
            b.Box(new Vector3(0f, 0f, -2.1f), new Vector3(1.4f, 0.2f, 0.01f), glowColor);
        }
        return b.Build(carName + "_brake_glow");
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
