using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content.Cars;

/// <summary>
/// Low-poly car bodies and wheels built from boxes, wedges and cylinders. Bumpers, sills and wings are body parts
/// of their own (see <see cref="CarParts"/>), so the body mesh leaves them out.
/// </summary>
public static class CarBodies
{
    /// <summary>Sub-mesh slots of a body mesh: paint, dark trim and glass, lamps, brake lamps.</summary>
    public const int Paint = 0, Trim = 1, Lamps = 2, BrakeLamps = 3;

    /// <summary>Height of the body's floor in the car's frame (the root sits near the axles).</summary>
    public const float Floor = -0.52f;

    static readonly Color Glass = new(0.08f, 0.1f, 0.13f);
    static readonly Color Dark = new(0.07f, 0.07f, 0.08f);
    static readonly Color HeadLamp = new(1f, 0.97f, 0.85f);
    static readonly Color TailLamp = new(0.75f, 0.05f, 0.05f);

    public static Mesh Body(CarModel m)
    {
        var b = new MeshBuilder();
        float w = m.Width, l = m.Length, h = m.Height;
        float y0 = Floor;
        var (lowerShare, cabinShare, cabinShift, topShare, roof) = Proportions(m.Style);
        float lower = h * lowerShare;
        float cabinH = h - lower;
        float cabinLen = l * cabinShare;
        float cz = l * cabinShift;

        b.Submesh(Paint);
        // Lower shell, with a slightly narrower nose and tail so it does not read as a brick.
        // Narrower than the track so the tyres stand proud of the sides.
        b.TaperedBox(new Vector3(0, y0 + lower * 0.5f, 0), new Vector3(w * 0.9f, lower, l), w * 0.88f, l * 0.96f, m.Paint);
        if (m.Style is BodyStyle.Muscle)
            b.TaperedBox(new Vector3(0, y0 + lower + 0.04f, l * 0.3f), new Vector3(w * 0.3f, 0.08f, l * 0.22f), w * 0.22f, l * 0.16f, m.Paint);

        if (roof)
        {
            b.Submesh(Trim);
            b.TaperedBox(new Vector3(0, y0 + lower + cabinH * 0.5f, cz), new Vector3(w * 0.84f, cabinH, cabinLen), w * 0.72f, cabinLen * topShare, Glass, topShiftZ: -cabinLen * 0.08f);
            b.Submesh(Paint);
            b.Box(new Vector3(0, y0 + h + 0.015f, cz - cabinLen * 0.08f), new Vector3(w * 0.73f, 0.03f, cabinLen * topShare * 0.96f), m.Paint);
        }
        else
        {
            // Open top: a raked screen and a roll hoop behind the seats.
            b.Submesh(Trim);
            b.TaperedBox(new Vector3(0, y0 + lower + 0.16f, cz + cabinLen * 0.35f), new Vector3(w * 0.86f, 0.32f, 0.1f), w * 0.8f, 0.04f, Glass, topShiftZ: -0.12f);
            b.Box(new Vector3(0, y0 + lower + 0.02f, cz), new Vector3(w * 0.7f, 0.04f, cabinLen * 0.6f), Dark);
            b.Box(new Vector3(-w * 0.22f, y0 + lower + 0.22f, cz - cabinLen * 0.3f), new Vector3(0.06f, 0.44f, 0.06f), Dark);
            b.Box(new Vector3(w * 0.22f, y0 + lower + 0.22f, cz - cabinLen * 0.3f), new Vector3(0.06f, 0.44f, 0.06f), Dark);
            b.Box(new Vector3(0, y0 + lower + 0.44f, cz - cabinLen * 0.3f), new Vector3(w * 0.5f, 0.06f, 0.06f), Dark);
        }

        float lampY = y0 + lower * 0.72f;
        b.Submesh(Lamps);
        b.Box(new Vector3(-w * 0.33f, lampY, l * 0.5f - 0.01f), new Vector3(w * 0.2f, 0.09f, 0.04f), HeadLamp);
        b.Box(new Vector3(w * 0.33f, lampY, l * 0.5f - 0.01f), new Vector3(w * 0.2f, 0.09f, 0.04f), HeadLamp);
        b.Submesh(BrakeLamps);
        b.Box(new Vector3(-w * 0.35f, lampY, -l * 0.5f + 0.01f), new Vector3(w * 0.2f, 0.08f, 0.04f), TailLamp);
        b.Box(new Vector3(w * 0.35f, lampY, -l * 0.5f + 0.01f), new Vector3(w * 0.2f, 0.08f, 0.04f), TailLamp);
        return b.Build(m.Name + "_body");
    }

    /// <summary>A tyre with a rim face on each side, around the wheel's centre, axle along x.</summary>
    public static Mesh Wheel(CarModel m)
    {
        var b = new MeshBuilder();
        b.CylinderX(Vector3.Zero, m.WheelRadius, m.WheelWidth, 18, Dark, new Color(0.16f, 0.16f, 0.17f));
        var rim = new Color(0.72f, 0.73f, 0.76f);
        b.CylinderX(Vector3.Zero, m.WheelRadius * 0.62f, m.WheelWidth + 0.01f, 10, rim, rim);
        // Spokes make the spin visible.
        for (int i = 0; i < 5; i++)
        {
            var turn = Matrix4x4.CreateRotationX(i * MathF.Tau / 5f);
            b.Box(new Vector3(0, m.WheelRadius * 0.36f, 0), new Vector3(m.WheelWidth + 0.03f, m.WheelRadius * 0.5f, 0.05f), new Color(0.5f, 0.5f, 0.53f), turn);
        }
        return b.Build(m.Name + "_wheel");
    }

    /// <summary>A soft dark quad laid under the car.</summary>
    public static Mesh Shadow(CarModel m)
    {
        var b = new MeshBuilder();
        float hw = m.Width * 0.55f, hl = m.Length * 0.52f;
        var c = new Color(0f, 0f, 0f, 0.3f);
        b.Quad(new Vector3(-hw, 0, -hl), new Vector3(-hw, 0, hl), new Vector3(hw, 0, hl), new Vector3(hw, 0, -hl), c);
        return b.Build(m.Name + "_shadow");
    }

    // lower share of height, cabin share of length, cabin shift along z (share of length), roof share of cabin, has roof
    static (float, float, float, float, bool) Proportions(BodyStyle style) => style switch
    {
        BodyStyle.Hatch => (0.5f, 0.6f, -0.08f, 0.78f, true),
        BodyStyle.Coupe => (0.52f, 0.44f, -0.05f, 0.55f, true),
        BodyStyle.Sedan => (0.5f, 0.5f, -0.02f, 0.62f, true),
        BodyStyle.Muscle => (0.56f, 0.4f, -0.1f, 0.56f, true),
        BodyStyle.Track => (0.6f, 0.36f, -0.02f, 0.4f, false),
        BodyStyle.Wedge => (0.55f, 0.38f, 0.02f, 0.42f, true),
        BodyStyle.Roadster => (0.6f, 0.34f, -0.06f, 0.4f, false),
        _ => (0.5f, 0.5f, 0f, 0.6f, true),
    };

    /// <summary>Bodies whose factory spoiler is a wing (the part itself is the factory variant of the spoiler group).</summary>
    public static bool HasFactoryWing(BodyStyle style) => style is BodyStyle.Coupe or BodyStyle.Track or BodyStyle.Wedge;

    /// <summary>Share of the body's height taken by the lower shell, up to the bonnet and boot lid.</summary>
    public static float LowerShare(BodyStyle style) => Proportions(style).Item1;

    /// <summary>Where the cabin starts, as a share of the length forward of the centre.</summary>
    public static float CabinFrontShare(BodyStyle style)
    {
        var (_, cabinShare, cabinShift, _, _) = Proportions(style);
        return cabinShift + cabinShare * 0.5f;
    }
}
