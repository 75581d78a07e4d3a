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
    static readonly Color TailLamp = new(0.85f, 0.06f, 0.05f);
    static readonly Color Amber = new(1f, 0.55f, 0.08f);
    static readonly Color Plate = new(0.85f, 0.86f, 0.8f);

    public static Mesh Body(CarModel m)
    {
        var b = new MeshBuilder();
        var shape = ShapeOf(m.Style);
        float w = m.Width, l = m.Length, h = m.Height;
        float y0 = Floor;
        float lower = h * shape.Lower;
        float deck = y0 + lower;
        float cabinH = h - lower;
        float cabinLen = l * shape.Cabin;
        float cz = l * shape.Shift;

        LowerShell(b, m, shape, deck);
        if (m.Style is BodyStyle.Muscle)
        {
            b.Submesh(Paint);
            b.TaperedBox(new Vector3(0, deck + 0.035f, l * 0.28f), new Vector3(w * 0.3f, 0.07f, l * 0.2f), w * 0.22f, l * 0.15f, m.Paint);
        }

        float sideX = w * BodySide;
        if (shape.Roof) Glasshouse(b, m, shape, deck, cabinH, cabinLen, cz);
        else
        {
            // Open top: a raked screen and a roll hoop behind the seats.
            b.Submesh(Trim);
            b.TaperedBox(new Vector3(0, deck + 0.16f, cz + cabinLen * 0.35f), new Vector3(w * 0.78f, 0.32f, 0.1f), w * 0.72f, 0.04f, Glass, topShiftZ: -0.12f);
            b.Box(new Vector3(0, deck + 0.02f, cz), new Vector3(w * 0.7f, 0.04f, cabinLen * 0.6f), Dark);
            for (int s = -1; s <= 1; s += 2)
            {
                b.Box(new Vector3(s * w * 0.22f, deck + 0.22f, cz - cabinLen * 0.3f), new Vector3(0.06f, 0.44f, 0.06f), Dark);
                // seat backs
                b.Box(new Vector3(s * w * 0.2f, deck + 0.14f, cz - cabinLen * 0.12f), new Vector3(w * 0.26f, 0.3f, 0.1f), Dark);
            }
            b.Box(new Vector3(0, deck + 0.44f, cz - cabinLen * 0.3f), new Vector3(w * 0.5f, 0.06f, 0.06f), Dark);
        }

        // Door shut lines and handles, a touch proud of the side so they never flicker into it.
        float doorFront = cz + cabinLen * 0.5f, doorBack = shape.Roof ? cz - cabinLen * 0.05f : cz - cabinLen * 0.35f;
        b.Submesh(Trim);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (sideX + 0.004f);
            float lineHigh = deck - 0.03f;
            foreach (float z in new[] { doorFront, doorBack })
            {
                // a shut line runs from the sill, or from the top of an arch it meets
                float lineLow = MathF.Max(y0 + 0.1f, UndersideAt(m, z) + 0.04f);
                if (lineHigh - lineLow > 0.05f)
                    b.Box(new Vector3(x, (lineLow + lineHigh) * 0.5f, z), new Vector3(0.008f, lineHigh - lineLow, 0.012f), Dark);
            }
            b.Box(new Vector3(x, deck - 0.1f, doorBack + 0.14f), new Vector3(0.012f, 0.025f, 0.12f), Dark);
        }

        FrontAndRear(b, m, shape, deck);
        return b.Build(m.Name + "_body");
    }

    /// <summary>Half the body's width at its sides (share of the car's width); the bolt-on parts sit on it.</summary>
    public const float BodySide = 0.45f;

    /// <summary>Clearance from a resting tyre to the inside of its arch, metres.</summary>
    public const float ArchGap = 0.06f;

    /// <summary>Height of a wheel's centre at rest, in the car's frame.</summary>
    public static float WheelCentreY(CarModel m) => -CarAssembler.GroundBelowOrigin + m.WheelRadius;

    /// <summary>How far back from the nose (and forward from the tail) the deck starts to round down, metres.</summary>
    public static float EndRun(CarModel m) => m.Length * 0.14f;

    /// <summary>Height of the body's upper line (bonnet, boot lid) at <paramref name="z"/>.</summary>
    public static float DeckAt(CarModel m, float z)
    {
        var shape = ShapeOf(m.Style);
        float lower = m.Height * shape.Lower;
        float deck = Floor + lower;
        float run = EndRun(m);
        float front = m.Length * 0.5f - run, rear = -m.Length * 0.5f + run;
        if (z > front) { float u = (z - front) / run; return deck - shape.NoseDrop * lower * u * u * u; }
        if (z < rear) { float u = (rear - z) / run; return deck - shape.TailDrop * lower * u * u * u; }
        return deck;
    }

    /// <summary>Height of the body's underside at <paramref name="z"/>: the floor, raised into an arch over each axle.</summary>
    public static float UndersideAt(CarModel m, float z)
    {
        float half = m.Length * 0.5f;
        float ends = System.Math.Clamp((MathF.Abs(z) - (half - 0.25f)) / 0.25f, 0f, 1f);
        float y = Floor + 0.08f * ends * ends;
        float ra = m.WheelRadius + ArchGap, cy = WheelCentreY(m);
        foreach (float wz in new[] { m.WheelBase * 0.5f, -m.WheelBase * 0.5f })
        {
            float dz = z - wz;
            if (MathF.Abs(dz) < ra) y = MathF.Max(y, cy + MathF.Sqrt(ra * ra - dz * dz));
        }
        return MathF.Min(y, DeckAt(m, z) - 0.06f);
    }

    /// <summary>Half-width of the body's sides at <paramref name="z"/>: the corners round off in plan.</summary>
    static float HalfWidthAt(CarModel m, BodyShape shape, float z)
    {
        float t = MathF.Abs(z) / (m.Length * 0.5f);
        return m.Width * BodySide * (1f - shape.EndRound * MathF.Pow(t, 6f));
    }

    /// <summary>
    /// The lower body lofted through cross-sections from tail to nose: a rounded shoulder with some tumblehome,
    /// a deck that rolls down into the nose and tail, and arches cut over the wheels. The underside is trim.
    /// </summary>
    static void LowerShell(MeshBuilder b, CarModel m, BodyShape shape, float deck)
    {
        var stations = new List<float>();
        float half = m.Length * 0.5f;
        const int Steps = 22;
        for (int i = 0; i <= Steps; i++) stations.Add(-half + m.Length * i / Steps);
        float ra = m.WheelRadius + ArchGap;
        foreach (float wz in new[] { m.WheelBase * 0.5f, -m.WheelBase * 0.5f })
            for (int k = -4; k <= 4; k++) stations.Add(wz + ra * k / 4f * 0.999f);
        stations.Sort();
        for (int i = stations.Count - 1; i > 0; i--)
            if (stations[i] - stations[i - 1] < 0.01f) stations.RemoveAt(i);

        Vector3[] Ring(float z)
        {
            float top = DeckAt(m, z), bottom = UndersideAt(m, z), hw = HalfWidthAt(m, shape, z);
            float baseBottom = Floor, span = top - baseBottom;
            // heights of the side's rows, fixed to the uncut section so the shoulder line runs straight over the arches
            float r1 = MathF.Max(bottom, baseBottom + span * 0.28f), r2 = MathF.Max(bottom, baseBottom + span * 0.74f);
            float r3 = MathF.Max(bottom, top - 0.035f);
            Vector3 P(float x, float y) => new(x, y, z);
            return
            [
                P(-hw * 0.95f, bottom), P(-hw, r1), P(-hw, r2), P(-hw * 0.95f, r3), P(-hw * 0.8f, top),
                P(hw * 0.8f, top), P(hw * 0.95f, r3), P(hw, r2), P(hw, r1), P(hw * 0.95f, bottom),
            ];
        }

        var rings = stations.Select(Ring).ToArray();
        int n = rings[0].Length;
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            var a = rings[i];
            var c = rings[i + 1];
            for (int k = 0; k < n; k++)
            {
                int k1 = (k + 1) % n;
                b.Submesh(k == n - 1 ? Trim : Paint);
                var color = k == n - 1 ? Dark : m.Paint;
                if (Vector3.DistanceSquared(a[k], a[k1]) + Vector3.DistanceSquared(c[k], c[k1]) < 1e-8f) continue;
                b.Quad(a[k], c[k], c[k1], a[k1], color);
            }
        }
        // nose and tail caps, fanned from the middle of the section
        b.Submesh(Paint);
        foreach (var (ring, front) in new[] { (rings[^1], true), (rings[0], false) })
        {
            var mid = Vector3.Zero;
            foreach (var p in ring) mid += p;
            mid /= ring.Length;
            for (int k = 0; k < n; k++)
            {
                int k1 = (k + 1) % n;
                if (front) b.Triangle(mid, ring[k1], ring[k], m.Paint);
                else b.Triangle(mid, ring[k], ring[k1], m.Paint);
            }
        }

        // Arch lips: a body-colour band around each wheel reaching out over the tyre, dark inside.
        float outX = m.HalfTrack + m.WheelWidth * 0.5f + 0.015f;
        float cy = WheelCentreY(m);
        const int Seg = 10;
        foreach (float wz in new[] { m.WheelBase * 0.5f, -m.WheelBase * 0.5f })
            for (int s = -1; s <= 1; s += 2)
            {
                float inX = s * HalfWidthAt(m, shape, wz) * 0.98f, ox = s * outX;
                for (int k = 0; k < Seg; k++)
                {
                    float a0 = MathF.PI * k / Seg, a1 = MathF.PI * (k + 1) / Seg;
                    Vector3 In(float a, float r, float x) => new(x, cy + MathF.Sin(a) * r, wz + MathF.Cos(a) * r);
                    float ro = ra + 0.045f;
                    // the lip's outer face, its top and its underside (a0 runs from the front over the top to the back)
                    var o0 = In(a0, ra, ox); var o1 = In(a1, ra, ox); var t0 = In(a0, ro, ox); var t1 = In(a1, ro, ox);
                    var i0 = In(a0, ra, inX); var i1 = In(a1, ra, inX); var u0 = In(a0, ro, inX); var u1 = In(a1, ro, inX);
                    b.Submesh(Paint);
                    if (s > 0) b.Quad(o0, t0, t1, o1, m.Paint); else b.Quad(o0, o1, t1, t0, m.Paint);
                    if (s > 0) b.Quad(t0, u0, u1, t1, m.Paint); else b.Quad(t0, t1, u1, u0, m.Paint);
                    b.Submesh(Trim);
                    if (s > 0) b.Quad(o0, o1, i1, i0, Dark); else b.Quad(o0, i0, i1, o1, Dark);
                }
            }
    }

    /// <summary>Screen, side glass and rear glass, with body-colour pillars and roof, and a mirror on each door.</summary>
    static void Glasshouse(MeshBuilder b, CarModel m, BodyShape shape, float deck, float cabinH, float cabinLen, float cz)
    {
        float w = m.Width;
        float baseFront = cz + cabinLen * 0.5f, baseRear = cz - cabinLen * 0.5f;
        float roofFront = baseFront - shape.ScreenRun * cabinH, roofRear = baseRear + shape.RearRun * cabinH;
        if (roofFront - roofRear < 0.3f) { float mid = (roofFront + roofRear) * 0.5f; roofFront = mid + 0.15f; roofRear = mid - 0.15f; }
        float baseW = w * 0.86f, topW = w * 0.7f;
        float top = deck + cabinH;
        b.Submesh(Trim);
        b.TaperedBox(new Vector3(0, deck + cabinH * 0.5f, (baseFront + baseRear) * 0.5f), new Vector3(baseW, cabinH, baseFront - baseRear),
            topW, roofFront - roofRear, Glass, topShiftZ: (roofFront + roofRear) * 0.5f - (baseFront + baseRear) * 0.5f);
        b.Submesh(Paint);
        // roof skin, a little proud and inset from the glass edges
        b.TaperedBox(new Vector3(0, top + 0.012f, (roofFront + roofRear) * 0.5f), new Vector3(topW + 0.02f, 0.024f, roofFront - roofRear + 0.03f),
            topW - 0.02f, roofFront - roofRear - 0.02f, m.Paint);
        for (int s = -1; s <= 1; s += 2)
        {
            var bf = new Vector3(s * baseW * 0.5f, deck, baseFront);
            var tf = new Vector3(s * topW * 0.5f, top, roofFront);
            var br = new Vector3(s * baseW * 0.5f, deck, baseRear);
            var tr = new Vector3(s * topW * 0.5f, top, roofRear);
            Beam(b, bf, tf, 0.07f, m.Paint);                      // A pillar
            Beam(b, br, tr, shape.RearRun < 0.5f ? 0.12f : 0.08f, m.Paint); // C pillar, or a broad D pillar on upright tails
            var bb = Vector3.Lerp(bf, br, 0.48f);
            var tb = Vector3.Lerp(tf, tr, 0.48f);
            Beam(b, bb, tb, 0.06f, m.Paint);                      // B pillar
            Beam(b, bf, br, 0.05f, m.Paint);                      // waist rail under the side glass
            // mirror on a short stalk at the foot of the A pillar
            var foot = Vector3.Lerp(bf, tf, 0.2f) + new Vector3(0, 0, -0.12f);
            var head = foot + new Vector3(s * 0.13f, 0.02f, 0f);
            b.Submesh(Trim);
            Beam(b, foot, head, 0.025f, Dark);
            b.Submesh(Paint);
            b.TaperedBox(head + new Vector3(s * 0.03f, 0.02f, 0f), new Vector3(0.13f, 0.075f, 0.06f), 0.11f, 0.04f, m.Paint);
        }
    }

    /// <summary>Headlamps, grille and number plate at the nose; tail lamps and plate at the tail.</summary>
    static void FrontAndRear(MeshBuilder b, CarModel m, BodyShape shape, float deck)
    {
        float half = m.Length * 0.5f;
        float hwF = HalfWidthAt(m, shape, half), hwR = HalfWidthAt(m, shape, -half);
        float topF = DeckAt(m, half), topR = DeckAt(m, -half);
        float lowF = UndersideAt(m, half), lowR = UndersideAt(m, -half);
        float lampY = MathF.Max(lowF + 0.16f, topF - 0.09f);
        float lampH = MathF.Min(0.1f, (topF - lowF) * 0.3f);
        var wide = shape.WideLamps;
        b.Submesh(Lamps);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * hwF * (wide ? 0.62f : 0.66f);
            float lw = hwF * (wide ? 0.5f : 0.36f);
            b.TaperedBox(new Vector3(x, lampY, half + 0.012f), new Vector3(lw, lampH, 0.03f), lw * 0.9f, 0.02f, HeadLamp);
            // a small amber indicator outboard of the lamp
            b.Box(new Vector3(s * hwF * 0.93f, lampY - lampH * 0.1f, half + 0.008f), new Vector3(hwF * 0.08f, lampH * 0.6f, 0.02f), Amber);
        }
        b.Submesh(Trim);
        float grilleW = hwF * (wide ? 0.55f : 0.78f);
        b.Box(new Vector3(0, lampY - lampH * 0.15f, half + 0.008f), new Vector3(grilleW, lampH * 1.1f, 0.02f), Dark);
        b.Box(new Vector3(0, lowF + 0.1f, half + 0.01f), new Vector3(0.36f, 0.09f, 0.015f), Plate);
        b.Box(new Vector3(0, (lowR + topR) * 0.5f, -half - 0.01f), new Vector3(0.36f, 0.09f, 0.015f), Plate);

        float tailY = MathF.Max(lowR + 0.16f, topR - 0.08f);
        float tailH = MathF.Min(0.09f, (topR - lowR) * 0.3f);
        b.Submesh(BrakeLamps);
        if (shape.LightBar)
            b.Box(new Vector3(0, tailY, -half - 0.012f), new Vector3(hwR * 1.8f, tailH * 0.6f, 0.03f), TailLamp);
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(s * hwR * 0.7f, tailY, -half - 0.014f), new Vector3(hwR * 0.45f, tailH, 0.03f), TailLamp);
    }

    /// <summary>A square bar of <paramref name="thickness"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var z = d / len;
        var hint = MathF.Abs(z.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(hint, z));
        var y = Vector3.Cross(z, x);
        var mid = (from + to) * 0.5f;
        var frame = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, mid.X, mid.Y, mid.Z, 1);
        b.Box(Vector3.Zero, new Vector3(thickness, thickness, len), color, frame);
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

    /// <summary>
    /// A style's proportions: lower body share of the height, cabin share of the length, cabin shift along z (share
    /// of the length), whether it has a roof, how far the screen and rear glass run (share of the cabin's height),
    /// how much the deck drops into the nose and tail (share of the lower body), how much the corners round off.
    /// </summary>
    readonly record struct BodyShape(float Lower, float Cabin, float Shift, bool Roof, float ScreenRun, float RearRun,
        float NoseDrop, float TailDrop, float EndRound, bool WideLamps, bool LightBar);

    static BodyShape ShapeOf(BodyStyle style) => style switch
    {
        BodyStyle.Kei => new(0.45f, 0.7f, -0.1f, true, 0.55f, 0.08f, 0.18f, 0.04f, 0.12f, false, false),
        BodyStyle.Hatch => new(0.5f, 0.6f, -0.1f, true, 0.95f, 0.3f, 0.28f, 0.06f, 0.22f, false, false),
        BodyStyle.Coupe => new(0.52f, 0.46f, -0.05f, true, 1.35f, 1.25f, 0.3f, 0.12f, 0.3f, true, false),
        BodyStyle.Sedan => new(0.5f, 0.52f, -0.03f, true, 1.05f, 0.85f, 0.24f, 0.1f, 0.25f, true, false),
        BodyStyle.Estate => new(0.5f, 0.66f, -0.12f, true, 1.0f, 0.15f, 0.24f, 0.05f, 0.22f, true, false),
        BodyStyle.Muscle => new(0.56f, 0.4f, -0.1f, true, 1.15f, 1.3f, 0.1f, 0.08f, 0.12f, false, true),
        BodyStyle.Track => new(0.6f, 0.36f, -0.02f, false, 0f, 0f, 0.45f, 0.12f, 0.35f, true, false),
        BodyStyle.Wedge => new(0.55f, 0.4f, 0.02f, true, 2.2f, 1.7f, 0.5f, 0.12f, 0.32f, true, true),
        BodyStyle.Roadster => new(0.6f, 0.34f, -0.06f, false, 0f, 0f, 0.35f, 0.1f, 0.3f, true, false),
        _ => new(0.5f, 0.5f, 0f, true, 1f, 1f, 0.2f, 0.1f, 0.2f, false, false),
    };

    /// <summary>Bodies whose factory spoiler is a wing (the part itself is the factory variant of the spoiler group).</summary>
    public static bool HasFactoryWing(BodyStyle style) => style is BodyStyle.Coupe or BodyStyle.Track or BodyStyle.Wedge;

    /// <summary>Share of the body's height taken by the lower shell, up to the bonnet and boot lid.</summary>
    public static float LowerShare(BodyStyle style) => ShapeOf(style).Lower;

    /// <summary>Where the cabin starts, as a share of the length forward of the centre.</summary>
    public static float CabinFrontShare(BodyStyle style)
    {
        var shape = ShapeOf(style);
        return shape.Shift + shape.Cabin * 0.5f;
    }
}
