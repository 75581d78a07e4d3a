using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Content.Cars;

/// <summary>
/// The body parts every catalogue car offers in the garage: groups under the car's "Model", each with its variants
/// as child meshes (variant 0 is the factory part, shown at first). Painted pieces use the body's paint material
/// (sub-mesh 0), dark pieces the trim (sub-mesh 1). Group prices are a share of the car's price.
/// </summary>
public static class CarParts
{
    public const string FrontBumper = "Front Bumper", RearBumper = "Rear Bumper", SideSkirts = "Side Skirts",
        Spoiler = "Spoiler", Bonnet = "Bonnet", WideBody = "Wide Body";

    /// <summary>How far a wide body pushes each wheel outward, metres.</summary>
    public const float WideBodyOffset = 0.05f;

    /// <summary>Group price as a share of the car's coin price, and the least a group costs.</summary>
    static readonly (string group, float share)[] PriceShares =
    [
        (FrontBumper, 0.04f), (RearBumper, 0.035f), (SideSkirts, 0.03f), (Spoiler, 0.05f), (Bonnet, 0.03f), (WideBody, 0.08f),
    ];
    const int LeastGroupPrice = 500;

    static readonly Color Dark = new(0.07f, 0.07f, 0.08f);
    static readonly Color Carbon = new(0.12f, 0.12f, 0.13f);
    static readonly Color Chrome = new(0.75f, 0.76f, 0.78f);

    /// <summary>Bodies that carry bolt-on wide arches.</summary>
    public static bool HasWideBody(BodyStyle style) => style is BodyStyle.Coupe or BodyStyle.Muscle or BodyStyle.Wedge or BodyStyle.Track;

    public static int GroupPrice(CarModel m, string group)
    {
        int carPrice = m.PriceInAdverts ? m.CoinPrice : m.Price;
        float share = PriceShares.First(p => p.group == group).share;
        return System.Math.Max(LeastGroupPrice, (int)MathF.Round(carPrice * share / 100f) * 100);
    }

    /// <summary>Builds the groups under <paramref name="model"/> and returns them in the garage's order.</summary>
    public static GameObject[] Build(GameObject model, CarModel m, Material paint, Material trim)
    {
        var d = new Dims(m);
        var groups = new List<GameObject>
        {
            Group(model, m, FrontBumper, paint, trim, FactoryFront(d), LipFront(d), IntakeFront(d), BullBar(d)),
            Group(model, m, RearBumper, paint, trim, FactoryRear(d), DiffuserRear(d), TwinExitRear(d), RallyRear(d)),
            Group(model, m, SideSkirts, paint, trim, FactorySkirts(d), DeepSkirts(d), BladeSkirts(d)),
            Group(model, m, Spoiler, paint, trim, FactorySpoiler(d), Ducktail(d), SwanNeck(d), GtWing(d)),
            Group(model, m, Bonnet, paint, trim, FactoryBonnet(d), PowerDome(d), VentedBonnet(d), ScoopBonnet(d)),
        };
        if (HasWideBody(m.Style))
        {
            var wide = Group(model, m, WideBody, paint, trim, null, Flares(d, bolted: false), Flares(d, bolted: true));
            var info = wide.GetComponent<Part_Info>()!;
            info.wheel_affects = true;
            info.front_wide_body = true;
            info.rear_wide_body = true;
            info.part_wide = [false, true, true];
            groups.Add(wide);
        }
        return groups.ToArray();
    }

    static GameObject Group(GameObject model, CarModel m, string name, Material paint, Material trim, params MeshBuilder?[] variants)
    {
        var group = new GameObject(model.Engine, name);
        group.transform.SetParent(model.transform, false);
        var info = group.AddComponent<Part_Info>();
        info.name = name;
        info.price = GroupPrice(m, name);
        for (int i = 0; i < variants.Length; i++)
        {
            var v = new GameObject(model.Engine, name + " " + i);
            v.transform.SetParent(group.transform, false);
            // A factory part that is not there (no wing, no arches) is an empty variant.
            if (variants[i] is { } b)
            {
                v.AddComponent<MeshFilter>().sharedMesh = b.Build(m.Name + "_" + name.Replace(' ', '_') + "_" + i);
                v.AddComponent<MeshRenderer>().sharedMaterials = [paint, trim];
            }
            v.SetActive(i == 0);
        }
        return group;
    }

    /// <summary>The body's measures the parts are fitted to.</summary>
    readonly struct Dims
    {
        public readonly float W, L, H, Y0, Lower, Front, Rear, WheelZ, WheelR, Track, CabinFront;
        public readonly Color Paint;
        public readonly BodyStyle Style;

        public Dims(CarModel m)
        {
            W = m.Width; L = m.Length; H = m.Height; Y0 = CarBodies.Floor;
            Lower = H * CarBodies.LowerShare(m.Style);
            Front = L * 0.5f; Rear = -L * 0.5f;
            WheelZ = m.WheelBase * 0.5f; WheelR = m.WheelRadius; Track = m.HalfTrack;
            CabinFront = L * CarBodies.CabinFrontShare(m.Style);
            Paint = m.Paint; Style = m.Style;
        }

        public float Deck => Y0 + Lower;
        /// <summary>Height of the top of a wheel standing at rest, in the car's frame.</summary>
        public float WheelTop => -CarAssembler.GroundBelowOrigin + WheelR * 2f;
    }

    static MeshBuilder New() => new();

    static MeshBuilder PaintPart(MeshBuilder b) => b.Submesh(0);
    static MeshBuilder TrimPart(MeshBuilder b) => b.Submesh(1);

    // ---- front bumpers ----

    static MeshBuilder FactoryFront(Dims d)
    {
        var b = New();
        TrimPart(b).Box(new Vector3(0, d.Y0 + 0.1f, d.Front - 0.04f), new Vector3(d.W * 0.9f, 0.2f, 0.1f), Dark);
        return b;
    }

    /// <summary>A body-colour bumper over a wide flat splitter.</summary>
    static MeshBuilder LipFront(Dims d)
    {
        var b = New();
        PaintPart(b).TaperedBox(new Vector3(0, d.Y0 + 0.13f, d.Front + 0.01f), new Vector3(d.W * 0.92f, 0.26f, 0.16f), d.W * 0.88f, 0.1f, d.Paint);
        TrimPart(b).Box(new Vector3(0, d.Y0 + 0.015f, d.Front + 0.1f), new Vector3(d.W * 0.98f, 0.03f, 0.24f), Carbon);
        b.Box(new Vector3(0, d.Y0 + 0.12f, d.Front + 0.095f), new Vector3(d.W * 0.4f, 0.08f, 0.02f), Dark);
        return b;
    }

    /// <summary>A deep bumper with a big centre mouth, side intakes and canards at the corners.</summary>
    static MeshBuilder IntakeFront(Dims d)
    {
        var b = New();
        PaintPart(b).Box(new Vector3(0, d.Y0 + 0.15f, d.Front + 0.03f), new Vector3(d.W * 0.94f, 0.3f, 0.2f), d.Paint);
        TrimPart(b).Box(new Vector3(0, d.Y0 + 0.12f, d.Front + 0.135f), new Vector3(d.W * 0.46f, 0.16f, 0.02f), Dark);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * d.W * 0.34f, d.Y0 + 0.1f, d.Front + 0.135f), new Vector3(d.W * 0.14f, 0.12f, 0.02f), Dark);
            var tilt = Matrix4x4.CreateRotationZ(s * 0.35f) * Matrix4x4.CreateTranslation(s * d.W * 0.44f, d.Y0 + 0.24f, d.Front + 0.08f);
            b.Box(Vector3.Zero, new Vector3(0.16f, 0.02f, 0.14f), Carbon, tilt);
        }
        return b;
    }

    /// <summary>A push bar of dark tubes standing proud of a plain bumper.</summary>
    static MeshBuilder BullBar(Dims d)
    {
        var b = New();
        TrimPart(b).Box(new Vector3(0, d.Y0 + 0.1f, d.Front - 0.02f), new Vector3(d.W * 0.9f, 0.2f, 0.12f), Dark);
        float z = d.Front + 0.14f;
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * d.W * 0.28f, d.Y0 + 0.22f, z), new Vector3(0.06f, 0.5f, 0.06f), Chrome);
            b.Box(new Vector3(s * d.W * 0.28f, d.Y0 + 0.1f, (z + d.Front) * 0.5f), new Vector3(0.05f, 0.05f, 0.16f), Chrome);
        }
        b.Box(new Vector3(0, d.Y0 + 0.44f, z), new Vector3(d.W * 0.62f, 0.06f, 0.06f), Chrome);
        b.Box(new Vector3(0, d.Y0 + 0.24f, z), new Vector3(d.W * 0.62f, 0.05f, 0.05f), Chrome);
        b.Box(new Vector3(0, d.Y0 + 0.04f, z), new Vector3(d.W * 0.7f, 0.05f, 0.05f), Chrome);
        return b;
    }

    // ---- rear bumpers ----

    static MeshBuilder FactoryRear(Dims d)
    {
        var b = New();
        TrimPart(b).Box(new Vector3(0, d.Y0 + 0.1f, d.Rear + 0.04f), new Vector3(d.W * 0.9f, 0.2f, 0.1f), Dark);
        return b;
    }

    /// <summary>A body-colour bumper with a finned diffuser under it.</summary>
    static MeshBuilder DiffuserRear(Dims d)
    {
        var b = New();
        PaintPart(b).Box(new Vector3(0, d.Y0 + 0.16f, d.Rear + 0.0f), new Vector3(d.W * 0.92f, 0.22f, 0.14f), d.Paint);
        TrimPart(b).Box(new Vector3(0, d.Y0 + 0.03f, d.Rear - 0.04f), new Vector3(d.W * 0.8f, 0.05f, 0.22f), Carbon);
        for (int k = -2; k <= 2; k++)
            b.Box(new Vector3(k * d.W * 0.16f, d.Y0 + 0.08f, d.Rear - 0.09f), new Vector3(0.025f, 0.12f, 0.14f), Carbon);
        return b;
    }

    /// <summary>A smooth bumper with two big chrome tailpipes.</summary>
    static MeshBuilder TwinExitRear(Dims d)
    {
        var b = New();
        PaintPart(b).TaperedBox(new Vector3(0, d.Y0 + 0.14f, d.Rear - 0.01f), new Vector3(d.W * 0.92f, 0.28f, 0.16f), d.W * 0.9f, 0.12f, d.Paint);
        TrimPart(b);
        var along = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.CylinderX(Vector3.Zero, 0.065f, 0.2f, 14, Chrome, Dark, along * Matrix4x4.CreateTranslation(s * d.W * 0.28f, d.Y0 + 0.08f, d.Rear - 0.1f));
            b.Box(new Vector3(s * d.W * 0.28f, d.Y0 + 0.08f, d.Rear - 0.13f), new Vector3(0.18f, 0.16f, 0.02f), Dark);
        }
        return b;
    }

    /// <summary>A plain bumper with a tow strap and mud flaps behind the rear wheels.</summary>
    static MeshBuilder RallyRear(Dims d)
    {
        var b = New();
        PaintPart(b).Box(new Vector3(0, d.Y0 + 0.11f, d.Rear + 0.02f), new Vector3(d.W * 0.9f, 0.22f, 0.12f), d.Paint);
        TrimPart(b).Box(new Vector3(d.W * 0.2f, d.Y0 + 0.08f, d.Rear - 0.06f), new Vector3(0.08f, 0.12f, 0.04f), new Color(0.9f, 0.15f, 0.1f));
        float flapZ = -d.WheelZ - d.WheelR - 0.06f;
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(s * d.Track, d.Y0 + 0.02f, flapZ), new Vector3(0.26f, 0.3f, 0.015f), Dark);
        return b;
    }

    // ---- side skirts ----

    static MeshBuilder FactorySkirts(Dims d)
    {
        var b = New();
        for (int s = -1; s <= 1; s += 2)
            TrimPart(b).Box(new Vector3(s * d.W * 0.45f, d.Y0 + 0.06f, 0), new Vector3(0.04f, 0.12f, d.WheelZ * 1.4f), Dark);
        return b;
    }

    /// <summary>Deep body-colour skirts filling the gap between the wheels.</summary>
    static MeshBuilder DeepSkirts(Dims d)
    {
        var b = New();
        float len = (d.WheelZ - d.WheelR - 0.04f) * 2f;
        for (int s = -1; s <= 1; s += 2)
        {
            PaintPart(b).TaperedBox(new Vector3(s * d.W * 0.465f, d.Y0 + 0.03f, 0), new Vector3(0.1f, 0.2f, len), 0.04f, len, d.Paint);
            TrimPart(b).Box(new Vector3(s * d.W * 0.48f, d.Y0 - 0.065f, 0), new Vector3(0.08f, 0.02f, len), Carbon);
        }
        return b;
    }

    /// <summary>Carbon blades that stick out at the bottom, with a small winglet before each rear wheel.</summary>
    static MeshBuilder BladeSkirts(Dims d)
    {
        var b = New();
        float len = (d.WheelZ - d.WheelR - 0.02f) * 2f;
        for (int s = -1; s <= 1; s += 2)
        {
            TrimPart(b).Box(new Vector3(s * (d.W * 0.45f + 0.05f), d.Y0 - 0.02f, 0), new Vector3(0.14f, 0.025f, len), Carbon);
            b.Box(new Vector3(s * d.W * 0.455f, d.Y0 + 0.06f, 0), new Vector3(0.03f, 0.14f, len), Carbon);
            b.Box(new Vector3(s * (d.W * 0.45f + 0.06f), d.Y0 + 0.08f, -len * 0.5f + 0.05f), new Vector3(0.12f, 0.14f, 0.02f), Carbon);
        }
        return b;
    }

    // ---- spoilers ----

    static MeshBuilder? FactorySpoiler(Dims d)
    {
        if (!CarBodies.HasFactoryWing(d.Style)) return null;
        var b = New();
        float wingY = d.Deck + (d.Style == BodyStyle.Track ? 0.42f : 0.2f);
        Wing(TrimPart(b), d, wingY, d.Rear + 0.22f, d.W * 0.92f, 0.3f, Dark, endPlates: false);
        return b;
    }

    /// <summary>A body-colour kick-up at the tail of the boot lid.</summary>
    static MeshBuilder Ducktail(Dims d)
    {
        var b = New();
        var tilt = Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0, d.Deck + 0.05f, d.Rear + 0.14f);
        PaintPart(b).TaperedBox(Vector3.Zero, new Vector3(d.W * 0.86f, 0.1f, 0.26f), d.W * 0.84f, 0.06f, d.Paint, tilt);
        return b;
    }

    /// <summary>A mid-height wing hung from two curved necks.</summary>
    static MeshBuilder SwanNeck(Dims d)
    {
        var b = New();
        float y = d.Deck + 0.32f, z = d.Rear + 0.2f;
        TrimPart(b);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * d.W * 0.22f, d.Deck + 0.14f, z + 0.1f), new Vector3(0.04f, 0.28f, 0.06f), Dark);
            b.Box(new Vector3(s * d.W * 0.22f, y + 0.02f, z), new Vector3(0.04f, 0.08f, 0.12f), Dark);
        }
        PaintPart(b).Box(new Vector3(0, y + 0.07f, z), new Vector3(d.W * 0.82f, 0.035f, 0.26f), d.Paint);
        return b;
    }

    /// <summary>A tall, wide carbon wing with end plates and a gurney flap.</summary>
    static MeshBuilder GtWing(Dims d)
    {
        var b = New();
        Wing(TrimPart(b), d, d.Deck + 0.5f, d.Rear + 0.18f, d.W * 1.0f, 0.38f, Carbon, endPlates: true);
        return b;
    }

    static void Wing(MeshBuilder b, Dims d, float y, float z, float width, float depth, Color c, bool endPlates)
    {
        var tilt = Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0, y, z);
        b.Box(Vector3.Zero, new Vector3(width, 0.04f, depth), c, tilt);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * d.W * 0.3f, (y + d.Deck) * 0.5f, z), new Vector3(0.05f, y - d.Deck, 0.12f), c);
            if (endPlates) b.Box(new Vector3(s * width * 0.5f, y - 0.04f, z), new Vector3(0.02f, 0.2f, depth + 0.06f), c);
        }
        if (endPlates) b.Box(new Vector3(0, y + 0.05f, z - depth * 0.5f), new Vector3(width, 0.06f, 0.015f), c);
    }

    // ---- bonnets ----

    static MeshBuilder FactoryBonnet(Dims d)
    {
        // A thin shut line across the bonnet, so the factory part is a part too.
        var b = New();
        TrimPart(b).Box(new Vector3(0, d.Deck + 0.004f, d.Front - 0.2f), new Vector3(d.W * 0.7f, 0.008f, 0.02f), Dark);
        return b;
    }

    static float BonnetLength(Dims d) => System.Math.Max(0.6f, d.Front - d.CabinFront - 0.1f);
    static float BonnetZ(Dims d) => (d.Front + d.CabinFront) * 0.5f;

    /// <summary>A long raised dome down the middle of the bonnet.</summary>
    static MeshBuilder PowerDome(Dims d)
    {
        var b = New();
        float len = BonnetLength(d) * 0.85f;
        PaintPart(b).TaperedBox(new Vector3(0, d.Deck + 0.04f, BonnetZ(d)), new Vector3(d.W * 0.42f, 0.08f, len), d.W * 0.3f, len * 0.9f, d.Paint);
        return b;
    }

    /// <summary>Two dark louvred vents either side of the bonnet's centre.</summary>
    static MeshBuilder VentedBonnet(Dims d)
    {
        var b = New();
        float z0 = BonnetZ(d);
        TrimPart(b);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * d.W * 0.18f, d.Deck + 0.006f, z0), new Vector3(d.W * 0.22f, 0.012f, 0.36f), Dark);
            for (int k = 0; k < 5; k++)
                b.Box(new Vector3(s * d.W * 0.18f, d.Deck + 0.02f, z0 - 0.14f + k * 0.07f), new Vector3(d.W * 0.22f, 0.015f, 0.02f), Carbon);
        }
        return b;
    }

    /// <summary>A tall scoop with a dark mouth facing forward.</summary>
    static MeshBuilder ScoopBonnet(Dims d)
    {
        var b = New();
        float z = BonnetZ(d) - 0.05f;
        PaintPart(b).TaperedBox(new Vector3(0, d.Deck + 0.08f, z), new Vector3(d.W * 0.34f, 0.16f, 0.5f), d.W * 0.3f, 0.3f, d.Paint, topShiftZ: -0.08f);
        TrimPart(b).Box(new Vector3(0, d.Deck + 0.09f, z + 0.25f), new Vector3(d.W * 0.26f, 0.1f, 0.02f), Dark);
        return b;
    }

    // ---- wide body ----

    /// <summary>Arches over all four wheels: smooth body-colour flares, or bigger dark bolt-on ones with rivets.</summary>
    static MeshBuilder Flares(Dims d, bool bolted)
    {
        var b = New();
        float depth = bolted ? 0.16f : 0.12f;
        float x = d.W * 0.45f + depth * 0.5f - 0.01f;
        float top = d.WheelTop + 0.03f;
        float span = d.WheelR * 2.5f;
        Color c = bolted ? Carbon : d.Paint;
        if (bolted) TrimPart(b); else PaintPart(b);
        for (int s = -1; s <= 1; s += 2)
            for (int axle = -1; axle <= 1; axle += 2)
            {
                float z = axle * d.WheelZ;
                b.Box(new Vector3(s * x, top, z), new Vector3(depth, 0.07f, span * 0.62f), c);
                for (int e = -1; e <= 1; e += 2)
                {
                    var slope = Matrix4x4.CreateRotationX(e * -0.75f) * Matrix4x4.CreateTranslation(s * x, top - 0.1f, z + e * span * 0.4f);
                    b.Box(Vector3.Zero, new Vector3(depth, 0.24f, 0.07f), c, slope);
                }
                if (!bolted) continue;
                for (int k = -2; k <= 2; k++)
                    b.Box(new Vector3(s * (x + depth * 0.5f), top, z + k * span * 0.12f), new Vector3(0.012f, 0.025f, 0.025f), Chrome);
            }
        return b;
    }
}
