using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Content.Wheels;

/// <summary>
/// The rim collection: sixteen rim designs in two sizes, each a tyre with its rim, plus the brake disc and calliper
/// that every wheel keeps as the last child. A large rim fills more of the same tyre (a lower tyre wall), so every
/// rim keeps the wheel's outer size and the car's ride. Wheels turn about x; the rim face is drawn on both sides so a wheel can sit on
/// either side of the car. Registered as the resource "WheelAsset".
/// </summary>
public static class RimCollection
{
    /// <summary>Outer radius of the tyre before the corner's base scale (0.9) shrinks it.</summary>
    public const float TyreRadius = 0.37f;
    public const float TyreWidth = 0.26f;
    // Rim radius of the design being built (the helpers below read it).
    [ThreadStatic] static float RimRadius;

    /// <summary>Rim radius of the standard and of the large size.</summary>
    public const float StandardRim = 0.26f, LargeRim = 0.305f;
    const int Segments = 28;

    static readonly Color rubber = new(0.09f, 0.09f, 0.1f);
    static readonly Color wall = new(0.14f, 0.14f, 0.15f);
    static readonly Color dark = new(0.18f, 0.18f, 0.2f);
    static readonly Color white = Color.white;

    public static void Register(Engine engine) => engine.Resources.Register(WheelAsset.ResourcePath, () => Build(engine));

    /// <summary>Rim design names in catalogue order, for the garage and for tests.</summary>
    public static readonly string[] Names =
    [
        "Steelie", "Star Five", "Twin Five", "Mesh Fifteen", "Turbine", "Deep Six", "Aero Disc", "Y Spoke",
        "Cross Four", "Split Seven", "Wire Twenty", "Lattice",
        "Blade Ten", "Monoblock", "Rally Eight", "Sun Star",
    ];

    /// <summary>Which designs come in the large size; the others are standard.</summary>
    public static bool IsLarge(int design) => design is 3 or 7 or 9 or >= 12;

    /// <summary>Price of each rim in coins, by design: the factory steel is free, larger and later designs cost more.</summary>
    public static int Price(int design) => design == 0 ? 0 : 1500 + design * 750 + (IsLarge(design) ? 2500 : 0);

    public static GameObject Build(Engine engine)
    {
        var root = engine.CreateTemplate("WheelAsset");
        var asset = root.AddComponent<WheelAsset>();
        var tyreMat = new Material("Tyre") { color = Color.white };
        var rimMat = new Material("Rim") { color = new Color(0.78f, 0.79f, 0.82f) };
        var list = new List<GameObject>();
        for (int i = 0; i < Names.Length; i++)
        {
            var mb = new MeshBuilder();
            float rimR = IsLarge(i) ? LargeRim : StandardRim;
            Tyre(mb.Submesh(0), rimR);
            Design(i, mb.Submesh(1), rimR);
            var go = new GameObject(engine, Names[i]);
            go.transform.SetParent(root.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = mb.Build("rim_" + i);
            go.AddComponent<MeshRenderer>().sharedMaterials = [tyreMat, rimMat];
            go.AddComponent<Wheel_Info>().price = Price(i);
            // the collection as authored shows its first rim, which is what a wheel nobody dresses keeps
            if (i > 0) go.SetActive(false);
            list.Add(go);
        }
        asset.wheels = list.ToArray();

        var brake = new MeshBuilder();
        brake.CylinderX(new Vector3(0, 0, 0), StandardRim * 0.82f, 0.03f, Segments, new Color(0.45f, 0.45f, 0.47f), new Color(0.5f, 0.5f, 0.52f));
        brake.Box(new Vector3(0, StandardRim * 0.62f, -StandardRim * 0.35f), new Vector3(0.08f, 0.12f, 0.1f), new Color(0.75f, 0.12f, 0.1f));
        var fixedChild = new GameObject(engine, "Brake");
        fixedChild.transform.SetParent(root.transform, false);
        fixedChild.AddComponent<MeshFilter>().sharedMesh = brake.Build("brake");
        fixedChild.AddComponent<MeshRenderer>().sharedMaterial = new Material("Brake");
        return root;
    }

    // ---- geometry ----

    static void Tyre(MeshBuilder mb, float rimR)
    {
        float RimRadius = rimR;
        float hw = TyreWidth * 0.5f;
        Tube(mb, TyreRadius, -hw, hw, rubber, outward: true);
        Tube(mb, RimRadius, -hw, hw, dark, outward: false);
        for (int side = -1; side <= 1; side += 2) Annulus(mb, side * hw, RimRadius, TyreRadius, side, wall);
    }

    /// <summary>The rim of design <paramref name="i"/>: a lip ring, a recessed back face and the spokes.</summary>
    static void Design(int i, MeshBuilder mb, float rimR)
    {
        RimRadius = rimR;
        float hw = TyreWidth * 0.5f;
        float faceX = hw - 0.025f;
        bool deepDish = i == 5;
        for (int side = -1; side <= 1; side += 2)
        {
            Annulus(mb, side * (hw + 0.002f), RimRadius - 0.025f, RimRadius + 0.01f, side, white);
            // the barrel's back wall, deep inside, so the gaps between spokes read as holes
            Annulus(mb, side * 0.01f, 0f, RimRadius, side, dark * 1.4f);
            float x = side * (deepDish ? faceX - 0.06f : faceX);
            switch (i)
            {
                case 0: Steelie(mb, x, side); break;
                case 1: Spokes(mb, x, 5, 0.07f, 0.045f, 0f); break;
                case 2: for (int k = 0; k < 5; k++) { Spoke(mb, x, k * 72f - 7f, 0.03f, 0.04f); Spoke(mb, x, k * 72f + 7f, 0.03f, 0.04f); } break;
                case 3: Spokes(mb, x, 15, 0.018f, 0.03f, 0f); break;
                case 4: for (int k = 0; k < 9; k++) Spoke(mb, x, k * 40f, 0.05f, 0.03f, twist: 28f); break;
                case 5: Spokes(mb, x, 6, 0.05f, 0.04f, 0f); Annulus(mb, side * (hw - 0.01f), RimRadius * 0.86f, RimRadius, side, white); break;
                case 6: Annulus(mb, x + side * 0.01f, 0.06f, RimRadius * 0.92f, side, white); Ring(mb, x + side * 0.016f, RimRadius * 0.55f, 0.012f, side); break;
                case 7: for (int k = 0; k < 5; k++) YSpoke(mb, x, k * 72f); break;
                case 8: Spokes(mb, x, 4, 0.09f, 0.05f, 45f); break;
                case 9: for (int k = 0; k < 7; k++) { Spoke(mb, x, k * 51.43f - 5f, 0.022f, 0.04f, inner: 0.5f); Spoke(mb, x, k * 51.43f + 5f, 0.022f, 0.04f, inner: 0.5f); Spoke(mb, x, k * 51.43f, 0.05f, 0.04f, outer: 0.55f); } break;
                case 10: for (int k = 0; k < 20; k++) Spoke(mb, x, k * 18f, 0.008f, 0.02f, twist: k % 2 == 0 ? 14f : -14f); break;
                case 11: for (int k = 0; k < 8; k++) { Spoke(mb, x, k * 45f, 0.02f, 0.03f, twist: 30f); Spoke(mb, x, k * 45f, 0.02f, 0.03f, twist: -30f); } break;
                case 12: for (int k = 0; k < 10; k++) Spoke(mb, x, k * 36f, 0.035f, 0.035f, twist: -20f); break;
                case 13: Annulus(mb, x + side * 0.006f, 0.07f, RimRadius * 0.9f, side, white); for (int k = 0; k < 5; k++) Hole(mb, x + side * 0.008f, k * 72f + 36f, RimRadius * 0.6f, 0.045f, side); break;
                case 14: Spokes(mb, x, 8, 0.03f, 0.05f, 22.5f); Ring(mb, x + side * 0.01f, RimRadius * 0.7f, 0.02f, side); break;
                case 15: for (int k = 0; k < 6; k++) { Spoke(mb, x, k * 60f, 0.06f, 0.04f, outer: 0.45f); Spoke(mb, x, k * 60f + 30f, 0.015f, 0.03f, inner: 0.4f); } break;
            }
            Hub(mb, x, side, i == 6 ? 0.06f : 0.055f);
        }
    }

    /// <summary>A dark round opening in a solid face, at <paramref name="angle"/> degrees and distance <paramref name="r"/>.</summary>
    static void Hole(MeshBuilder mb, float x, float angle, float r, float size, int side)
    {
        float a = angle * MathF.PI / 180f;
        Disc(mb, new Vector3(x, MathF.Sin(a) * r, MathF.Cos(a) * r), size, side, dark);
    }

    static void Steelie(MeshBuilder mb, float x, int side)
    {
        Annulus(mb, x, 0.05f, RimRadius - 0.02f, side, white * 0.9f);
        // cooling holes as dark dots set just proud of the face
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            var c = new Vector3(x + side * 0.002f, MathF.Sin(a) * RimRadius * 0.62f, MathF.Cos(a) * RimRadius * 0.62f);
            Disc(mb, c, 0.028f, side, dark);
        }
    }

    static void Spokes(MeshBuilder mb, float x, int count, float width, float depth, float turn)
    {
        for (int k = 0; k < count; k++) Spoke(mb, x, turn + k * 360f / count, width, depth);
    }

    /// <summary>A radial spoke at <paramref name="angle"/> degrees; <paramref name="twist"/> bends it sideways at the rim.</summary>
    static void Spoke(MeshBuilder mb, float x, float angle, float width, float depth, float twist = 0f, float inner = 0.2f, float outer = 1f)
    {
        float a = angle * MathF.PI / 180f;
        float r0 = RimRadius * inner, r1 = (RimRadius - 0.015f) * outer;
        float b = a + twist * MathF.PI / 180f;
        var p0 = new Vector3(x, MathF.Sin(a) * r0, MathF.Cos(a) * r0);
        var p1 = new Vector3(x, MathF.Sin(b) * r1, MathF.Cos(b) * r1);
        var along = p1 - p0;
        float len = along.Length();
        var dir = along / len;
        // box along the spoke: local z = spoke direction, local y = across in the wheel plane, local x = axle
        var across = Vector3.Cross(Vector3.UnitX, dir);
        var m = new Matrix4x4(
            1, 0, 0, 0,
            across.X, across.Y, across.Z, 0,
            dir.X, dir.Y, dir.Z, 0,
            (p0.X + p1.X) * 0.5f, (p0.Y + p1.Y) * 0.5f, (p0.Z + p1.Z) * 0.5f, 1);
        mb.Box(Vector3.Zero, new Vector3(depth, width, len), white, m);
    }

    static void YSpoke(MeshBuilder mb, float x, float angle)
    {
        Spoke(mb, x, angle, 0.045f, 0.04f, outer: 0.55f);
        Spoke(mb, x, angle, 0.03f, 0.035f, twist: 14f, inner: 0.5f);
        Spoke(mb, x, angle, 0.03f, 0.035f, twist: -14f, inner: 0.5f);
    }

    static void Hub(MeshBuilder mb, float x, int side, float r)
    {
        Disc(mb, new Vector3(x + side * 0.022f, 0, 0), r, side, white);
        Tube(mb, r, System.Math.Min(x, x + side * 0.022f), System.Math.Max(x, x + side * 0.022f), white, outward: true);
        Disc(mb, new Vector3(x + side * 0.023f, 0, 0), r * 0.45f, side, dark);
    }

    static void Ring(MeshBuilder mb, float x, float r, float halfWidth, int side) => Annulus(mb, x, r - halfWidth, r + halfWidth, side, dark);

    static void Disc(MeshBuilder mb, Vector3 c, float r, int side, Color color)
    {
        for (int k = 0; k < 16; k++)
        {
            float a0 = k * MathF.Tau / 16f, a1 = (k + 1) * MathF.Tau / 16f;
            var p0 = c + new Vector3(0, MathF.Sin(a0) * r, MathF.Cos(a0) * r);
            var p1 = c + new Vector3(0, MathF.Sin(a1) * r, MathF.Cos(a1) * r);
            Tri(mb, c, p0, p1, new Vector3(side, 0, 0), color);
        }
    }

    /// <summary>A flat ring in the plane x = <paramref name="x"/>, facing +x or −x.</summary>
    static void Annulus(MeshBuilder mb, float x, float r0, float r1, int side, Color color)
    {
        for (int k = 0; k < Segments; k++)
        {
            float a0 = k * MathF.Tau / Segments, a1 = (k + 1) * MathF.Tau / Segments;
            var i0 = new Vector3(x, MathF.Sin(a0) * r0, MathF.Cos(a0) * r0);
            var i1 = new Vector3(x, MathF.Sin(a1) * r0, MathF.Cos(a1) * r0);
            var o0 = new Vector3(x, MathF.Sin(a0) * r1, MathF.Cos(a0) * r1);
            var o1 = new Vector3(x, MathF.Sin(a1) * r1, MathF.Cos(a1) * r1);
            Quad(mb, i0, o0, o1, i1, new Vector3(side, 0, 0), color);
        }
    }

    /// <summary>The curved surface of a cylinder about x, facing out of or into the axle.</summary>
    static void Tube(MeshBuilder mb, float r, float x0, float x1, Color color, bool outward)
    {
        for (int k = 0; k < Segments; k++)
        {
            float a0 = k * MathF.Tau / Segments, a1 = (k + 1) * MathF.Tau / Segments;
            var d0 = new Vector3(0, MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector3(0, MathF.Sin(a1), MathF.Cos(a1));
            var n = Vector3.Normalize(d0 + d1) * (outward ? 1f : -1f);
            Quad(mb, new Vector3(x0, 0, 0) + d0 * r, new Vector3(x1, 0, 0) + d0 * r, new Vector3(x1, 0, 0) + d1 * r, new Vector3(x0, 0, 0) + d1 * r, n, color);
        }
    }

    // Flat faces are drawn from both sides: the wheel holder mirrors the collection (scale −1 on x), which turns
    // one-sided faces inside out. The face towards "want" is lit as seen from there.
    static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 want, Color color)
    {
        bool front = Vector3.Dot(Vector3.Cross(b - a, c - a), want) >= 0f;
        if (front) { mb.Quad(a, b, c, d, color); mb.Quad(a, d, c, b, color); }
        else { mb.Quad(a, d, c, b, color); mb.Quad(a, b, c, d, color); }
    }

    static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 want, Color color)
    {
        mb.Triangle(a, b, c, color);
        mb.Triangle(a, c, b, color);
    }
}
