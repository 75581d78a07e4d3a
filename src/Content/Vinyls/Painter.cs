/*
 * Draws small pictures in memory from shapes that are plain functions answering whether a point is
 * inside. The static methods make such shapes, and Union, Minus, Rotated and MirroredX wrap them
 * into new ones. Paint and Erase turn a shape into a share per pixel through Coverage and apply it
 * to the shared px array, and ToTexture copies that array out. Call order matters: Erase cuts only
 * what has been painted before it.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content.Vinyls;

/// <summary>
/// Paints a square sprite from shapes given as inside-tests over [0, 1]² (y up), 4×4 samples a pixel so edges are
/// smooth. Layers are laid over each other in call order.
/// </summary>
internal sealed class Painter
{
    const int Samples = 4;
    readonly int size;
    /// <summary>
    /// Stored row by row as y * size + x with the top row first, and with colours not multiplied by
    /// their alpha. It starts fully transparent.
    /// </summary>
    readonly Color[] px;

    public Painter(int size = 128)
    {
        this.size = size;
        px = new Color[size * size];
    }

    public Painter Paint(Func<Vector2, bool> inside, Color color)
    {
        var cover = Coverage(inside);
        for (int i = 0; i < px.Length; i++)
        {
            if (cover[i] <= 0f) continue;
            ref var d = ref px[i];
            float a = color.a * cover[i];
            // Lays the new colour over the old one. The division below keeps edges clean: white at
            // half cover on an empty pixel gives alpha 0.5 and still pure white, while over opaque
            // black it gives opaque mid-grey.
            float outA = a + d.a * (1f - a);
            // A fully transparent colour on an empty pixel would otherwise divide by zero.
            if (outA <= 0f) continue;
            d = new Color(
                (color.r * a + d.r * d.a * (1f - a)) / outA,
                (color.g * a + d.g * d.a * (1f - a)) / outA,
                (color.b * a + d.b * d.a * (1f - a)) / outA,
                outA);
        }
        return this;
    }

    public Painter Paint(Func<Vector2, bool> inside) => Paint(inside, Color.white);

    /// <summary>Cuts a hole: the sprite becomes transparent where the shape is.</summary>
    public Painter Erase(Func<Vector2, bool> inside)
    {
        var cover = Coverage(inside);
        // Only alpha shrinks and the colour stays: a cover of 0.25 turns alpha 0.8 into 0.6.
        for (int i = 0; i < px.Length; i++)
            if (cover[i] > 0f) px[i] = px[i] with { a = px[i].a * (1f - cover[i]) };
        return this;
    }

    /// <summary>
    /// Share of each pixel inside the shape. Pixels whose four corners and centre agree are taken as wholly in or
    /// out; only those on an edge are sampled 4 × 4 (features are several pixels wide, so none slips between).
    /// </summary>
    float[] Coverage(Func<Vector2, bool> inside)
    {
        // Neighbouring pixels share their corners, so there is one more per side than pixels. At
        // size 128 this takes 16,641 corner and 16,384 centre tests, where sampling every pixel
        // fully would take 262,144.
        int n = size + 1;
        var corner = new bool[n * n];
        // The 1 - y flips the picture: shapes count y upwards, while row 0 is the top.
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) corner[y * n + x] = inside(new Vector2(x / (float)size, 1f - y / (float)size));
        var cover = new float[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool c00 = corner[y * n + x], c10 = corner[y * n + x + 1], c01 = corner[(y + 1) * n + x], c11 = corner[(y + 1) * n + x + 1];
                bool mid = inside(new Vector2((x + 0.5f) / size, 1f - (y + 0.5f) / size));
                if (c00 == c10 && c00 == c01 && c00 == c11 && c00 == mid)
                {
                    cover[y * size + x] = c00 ? 1f : 0f;
                    continue;
                }
                int hits = 0;
                // Samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel each way. Six hits out
                // of 16 give a share of 0.375.
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(new Vector2((x + (sx + 0.5f) / Samples) / size, 1f - (y + (sy + 0.5f) / Samples) / size))) hits++;
                cover[y * size + x] = hits / (float)(Samples * Samples);
            }
        return cover;
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, px[y * size + x]);
        t.Apply();
        return t;
    }

    // ---- shapes ----

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Func<Vector2, bool> Circle(Vector2 c, float r) => p => Vector2.DistanceSquared(p, c) <= r * r;
    public static Func<Vector2, bool> Circle(float r) => Circle(Centre, r);

    public static Func<Vector2, bool> Ring(Vector2 c, float r0, float r1) => p =>
    {
        float d = Vector2.DistanceSquared(p, c);
        return d >= r0 * r0 && d <= r1 * r1;
    };

    /// <summary>
    /// Both radii must be above zero, since they are divisors.
    /// </summary>
    public static Func<Vector2, bool> Ellipse(Vector2 c, float rx, float ry) => p =>
    {
        float dx = (p.X - c.X) / rx, dy = (p.Y - c.Y) / ry;
        return dx * dx + dy * dy <= 1f;
    };

    /// <summary>
    /// Expects x0 ≤ x1 and y0 ≤ y1, with y0 the lower edge; swapped bounds contain no point.
    /// </summary>
    public static Func<Vector2, bool> Rect(float x0, float y0, float x1, float y1) => p => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    /// <summary>A thick line with round ends.</summary>
    public static Func<Vector2, bool> Stroke(Vector2 a, Vector2 b, float halfWidth) => p => SegmentDistance(p, a, b) <= halfWidth;

    /// <summary>A polyline of round-ended strokes.</summary>
    public static Func<Vector2, bool> Path(float halfWidth, params Vector2[] points) => p =>
    {
        // Fewer than two points make no segment, so the shape is empty.
        for (int i = 0; i + 1 < points.Length; i++)
            if (SegmentDistance(p, points[i], points[i + 1]) <= halfWidth) return true;
        return false;
    };

    /// <summary>An arc of a circle from angle a0 to a1 (radians, counter-clockwise from +x), drawn as a stroke.</summary>
    public static Func<Vector2, bool> Arc(Vector2 c, float r, float a0, float a1, float halfWidth) => p =>
    {
        var d = p - c;
        float len = d.Length();
        if (MathF.Abs(len - r) > halfWidth)
        {
            var e0 = c + r * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var e1 = c + r * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            return Vector2.Distance(p, e0) <= halfWidth || Vector2.Distance(p, e1) <= halfWidth;
        }
        // Atan2 gives -π to π, so the angle is wrapped into the full turn that starts at a0. For
        // an arc from 3π/2 to 5π/2, a point at angle 0 becomes 2π and counts as inside. This needs
        // a1 ≥ a0; otherwise only the round ends remain.
        float a = MathF.Atan2(d.Y, d.X);
        while (a < a0) a += MathF.Tau;
        while (a > a0 + MathF.Tau) a -= MathF.Tau;
        if (a <= a1) return true;
        var s0 = c + r * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var s1 = c + r * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
        return Vector2.Distance(p, s0) <= halfWidth || Vector2.Distance(p, s1) <= halfWidth;
    };

    /// <summary>
    /// Counts the edges crossed to the right of the point; an odd count means inside. Either
    /// winding works, and areas covered twice become holes. Level edges fail the first test, so the
    /// division never meets a zero height.
    /// </summary>
    public static Func<Vector2, bool> Polygon(params Vector2[] v) => p =>
    {
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        return inside;
    };

    /// <summary>A regular polygon (or a star when <paramref name="inner"/> is set) around the centre.</summary>
    public static Vector2[] Regular(int corners, float r, float turn = 0f, float inner = 0f, Vector2? centre = null)
    {
        var c = centre ?? Centre;
        int n = inner > 0f ? corners * 2 : corners;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // The first corner points straight up and the rest follow counter-clockwise. For a
            // star, odd points take the inner radius: 5 corners give 10 points, 36° apart.
            float a = MathF.PI / 2f + turn + MathF.Tau * i / n;
            float rr = inner > 0f && i % 2 == 1 ? inner : r;
            pts[i] = c + rr * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    public static Func<Vector2, bool> Union(params Func<Vector2, bool>[] parts) => p =>
    {
        foreach (var f in parts) if (f(p)) return true;
        return false;
    };

    public static Func<Vector2, bool> Minus(Func<Vector2, bool> a, Func<Vector2, bool> b) => p => a(p) && !b(p);

    public static Func<Vector2, bool> Rotated(Func<Vector2, bool> f, float radians, Vector2? about = null)
    {
        var c = about ?? Centre;
        // The point is turned backwards and then tested against the unturned shape, which makes
        // the shape appear turned counter-clockwise by radians.
        float cs = MathF.Cos(-radians), sn = MathF.Sin(-radians);
        return p =>
        {
            var d = p - c;
            return f(c + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs));
        };
    }

    /// <summary>
    /// Keeps the shape and adds its mirror image about x = 0.5: a circle at x = 0.3 gains a twin at
    /// 0.7.
    /// </summary>
    public static Func<Vector2, bool> MirroredX(Func<Vector2, bool> f) => p => f(p) || f(new Vector2(1f - p.X, p.Y));

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping t to the segment gives strokes their round ends. When a and b coincide, t is 0
        // and the stroke becomes a disc.
        float t = len2 <= 0f ? 0f : System.Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
