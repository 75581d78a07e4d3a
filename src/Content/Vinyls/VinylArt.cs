/*
 * Paints the decal catalogue in code, as six arrays of square sprites held by one component on a
 * template object. Register only stores a callback; when that runs, BuildTemplate creates the
 * object and Fill paints the six groups in parallel before handing them over. A decal is a
 * yes-or-no test on a point, built from helpers such as Circle, Polygon, Union and Minus and
 * passed to a Painter, whose texture becomes the sprite. Positions are fractions of the sprite's
 * side, with y growing upward. A decal's place in its list sets both its array index and the
 * number in its texture name, so inserting or reordering entries renumbers those after it.
 */
using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;
using static Content.Vinyls.Painter;

namespace Content.Vinyls;

/// <summary>
/// Draws the decal catalogue: white sprites the livery tints (faces keep black features). Every logo is our own
/// invention. Made once per engine and kept as the resource <see cref="ResourcePath"/>.
/// </summary>
public static class VinylArt
{
    public const string ResourcePath = "Vinyls";
    /// <summary>
    /// Pixels along each side of a sprite. The shapes use fractions of the side, so changing this
    /// alters sharpness and painting cost but not layout.
    /// </summary>
    const int Size = 128;

    static Vector2 V(float x, float y) => new(x, y);
    /// <summary>
    /// Degrees to radians, the unit the angle arguments of Regular and Arc take: Deg(30) is about
    /// 0.524.
    /// </summary>
    static float Deg(float d) => d * MathF.PI / 180f;

    public static void Register(Engine engine) => engine.Resources.Register(ResourcePath, () => BuildTemplate(engine));

    /// <summary>A template object carrying a filled <see cref="Vinyls"/> catalogue.</summary>
    public static GameObject BuildTemplate(Engine engine)
    {
        var go = engine.CreateTemplate("Vinyls");
        // The full name is needed: inside this namespace a bare Vinyls resolves to the namespace
        // Content.Vinyls, not to the component type.
        var v = go.AddComponent<Game.vehicle.Vinyls>();
        Fill(v);
        return go;
    }

    public static void Fill(Game.vehicle.Vinyls v)
    {
        // These start as null because the compiler does not count assignments made inside lambdas.
        // Each lambda below writes a different variable, so they need no lock.
        Sprite[]? shapes = null, numbers = null, logos = null, patterns = null, other = null, emojis = null;
        // Invoke returns only when all six groups are done, which is what makes the null-forgiving
        // marks below valid. If a painter throws, Invoke throws too and none of the component's
        // arrays is replaced.
        Parallel.Invoke(() => shapes = Shapes(), () => numbers = Numbers(), () => logos = Logos(),
            () => patterns = Patterns(), () => other = Other(), () => emojis = Emojis());
        v.shapes = shapes!;
        v.numbers = numbers!;
        v.logos = logos!;
        v.patterns = patterns!;
        v.other = other!;
        v.emojis = emojis!;
    }

    // Sprites are painted side by side: each painter owns its pixels and the shapes are pure.
    static Sprite[] Make(string prefix, params Action<Painter>[] draws)
    {
        // Sized up front so that each parallel pass writes only its own slot; the result keeps the
        // order of the draws whichever finishes first.
        var sprites = new Sprite[draws.Length];
        Parallel.For(0, draws.Length, i =>
        {
            var p = new Painter(Size);
            draws[i](p);
            sprites[i] = Sprite.Create(p.ToTexture(prefix + "_" + i));
        });
        return sprites;
    }

    /// <summary>
    /// Two circles overlap by 0.1 s at the middle and a downward triangle closes the point. The
    /// result reaches 1.05 s to each side of c, 0.8 s above and 1.1 s below, so s is about half the
    /// width: at 0.4 the heart spans 0.84 of the sprite.
    /// </summary>
    static Func<Vector2, bool> Heart(Vector2 c, float s) => Union(
        Circle(c + new Vector2(-0.5f, 0.25f) * s, 0.55f * s),
        Circle(c + new Vector2(0.5f, 0.25f) * s, 0.55f * s),
        Polygon(c + new Vector2(-1.02f, 0.05f) * s, c + new Vector2(1.02f, 0.05f) * s, c + new Vector2(0f, -1.1f) * s));

    public static Sprite[] Shapes() => Make("shape",
        p => p.Paint(Circle(0.45f)),
        p => p.Paint(Ring(Centre, 0.3f, 0.45f)),
        p => p.Paint(Rect(0.08f, 0.08f, 0.92f, 0.92f)),
        p => p.Paint(Polygon(Regular(3, 0.48f, 0f, 0f, V(0.5f, 0.4f)))),
        p => p.Paint(Polygon(Regular(5, 0.48f, 0f, 0.2f))),
        p => p.Paint(Polygon(V(0.5f, 0.96f), V(0.82f, 0.5f), V(0.5f, 0.04f), V(0.18f, 0.5f))),
        p => p.Paint(Polygon(Regular(6, 0.46f, Deg(30)))),
        p => p.Paint(Heart(V(0.5f, 0.52f), 0.4f)),
        p => p.Paint(Polygon(V(0.1f, 0.75f), V(0.5f, 0.35f), V(0.9f, 0.75f), V(0.9f, 0.55f), V(0.5f, 0.15f), V(0.1f, 0.55f))),
        p => p.Paint(Union(Rect(0.38f, 0.08f, 0.62f, 0.92f), Rect(0.08f, 0.38f, 0.92f, 0.62f))),
        p => p.Paint(Minus(Circle(0.44f), Circle(V(0.64f, 0.58f), 0.36f))));

    // Seven segments: top, upper right, lower right, bottom, lower left, upper left, middle.
    static readonly (Vector2 a, Vector2 b)[] segments =
    [
        (V(0.32f, 0.86f), V(0.68f, 0.86f)), (V(0.68f, 0.86f), V(0.68f, 0.5f)), (V(0.68f, 0.5f), V(0.68f, 0.14f)),
        (V(0.32f, 0.14f), V(0.68f, 0.14f)), (V(0.32f, 0.5f), V(0.32f, 0.14f)), (V(0.32f, 0.86f), V(0.32f, 0.5f)),
        (V(0.32f, 0.5f), V(0.68f, 0.5f)),
    ];

    /// <summary>
    /// Indexed by digit; each letter picks a segment, a for index 0 to g for index 6. "abged" for 2
    /// gives top, upper right, middle, lower left and bottom. The order of letters within a string
    /// does not matter, as the strokes are merged.
    /// </summary>
    static readonly string[] digitSegments = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    /// <summary>
    /// AsOrdered keeps digit d at index d although the digits are painted in parallel; without it
    /// the array could come back shuffled.
    /// </summary>
    public static Sprite[] Numbers() => Enumerable.Range(0, 10).AsParallel().AsOrdered().Select(d =>
    {
        var p = new Painter(Size);
        var parts = digitSegments[d].Select(ch => { var s = segments[ch - 'a']; return Stroke(s.a, s.b, 0.075f); }).ToArray();
        // a one leans on a short flag so it does not read as a bar
        if (d == 1) parts = [.. parts, Stroke(V(0.68f, 0.86f), V(0.5f, 0.72f), 0.075f)];
        p.Paint(Union(parts));
        return Sprite.Create(p.ToTexture("number_" + d));
    }).ToArray();

    /// <summary>
    /// Inner details are cut out with Minus, which leaves those pixels unpainted instead of adding
    /// a second colour, so each logo stays a single white layer.
    /// </summary>
    public static Sprite[] Logos() => Make("logo",
        // shield cut by a diagonal bar
        p => p.Paint(Minus(Polygon(V(0.15f, 0.9f), V(0.85f, 0.9f), V(0.85f, 0.45f), V(0.5f, 0.06f), V(0.15f, 0.45f)),
            Polygon(V(0.15f, 0.55f), V(0.15f, 0.68f), V(0.85f, 0.42f), V(0.85f, 0.29f)))),
        // winged disc
        p => p.Paint(Union(Circle(0.17f),
            MirroredX(Union(Polygon(V(0.3f, 0.55f), V(0.02f, 0.72f), V(0.08f, 0.6f), V(0.0f, 0.6f), V(0.1f, 0.5f), V(0.03f, 0.48f), V(0.3f, 0.44f)))))),
        // bolt in a ring
        p => p.Paint(Union(Ring(Centre, 0.38f, 0.46f), Polygon(V(0.56f, 0.84f), V(0.32f, 0.46f), V(0.48f, 0.46f), V(0.42f, 0.16f), V(0.68f, 0.56f), V(0.52f, 0.56f)))),
        // three slanted bars in a frame
        p => p.Paint(Union(Minus(Rect(0.06f, 0.2f, 0.94f, 0.8f), Rect(0.12f, 0.26f, 0.88f, 0.74f)),
            Polygon(V(0.22f, 0.3f), V(0.32f, 0.7f), V(0.4f, 0.7f), V(0.3f, 0.3f)),
            Polygon(V(0.42f, 0.3f), V(0.52f, 0.7f), V(0.6f, 0.7f), V(0.5f, 0.3f)),
            Polygon(V(0.62f, 0.3f), V(0.72f, 0.7f), V(0.8f, 0.7f), V(0.7f, 0.3f)))),
        // cog
        p => p.Paint(Minus(Union(Circle(0.34f), Polygon(Regular(10, 0.47f, 0f, 0.33f))), Circle(0.14f))),
        // three peaks on a bar
        p => p.Paint(Union(Rect(0.14f, 0.2f, 0.86f, 0.32f),
            Polygon(V(0.14f, 0.34f), V(0.14f, 0.78f), V(0.32f, 0.5f), V(0.5f, 0.86f), V(0.68f, 0.5f), V(0.86f, 0.78f), V(0.86f, 0.34f)))),
        // a V knocked out of a disc
        p => p.Paint(Minus(Circle(0.46f), Polygon(V(0.24f, 0.74f), V(0.36f, 0.74f), V(0.5f, 0.42f), V(0.64f, 0.74f), V(0.76f, 0.74f), V(0.5f, 0.2f)))),
        // two linked rings
        p => p.Paint(Union(Ring(V(0.36f, 0.5f), 0.18f, 0.26f), Ring(V(0.64f, 0.5f), 0.18f, 0.26f))),
        // hex badge with a star
        p => p.Paint(Minus(Polygon(Regular(6, 0.47f, Deg(30))), Polygon(Regular(5, 0.3f, 0f, 0.12f)))));

    /// <summary>
    /// Most entries test the point directly. The diagonal stripes repeat whenever x + y grows by
    /// 0.25: a sum of 0.3 gives 1.2, fraction 0.2, painted; 0.4 gives 0.6, left out. The checks add
    /// column and row numbers and paint even sums. Camouflage needs two Paint calls in this order,
    /// so that the smaller solid blobs lie over the fainter large ones.
    /// </summary>
    public static Sprite[] Patterns() => Make("pattern",
        // twin racing stripes
        p => p.Paint(Union(Rect(0.2f, 0f, 0.42f, 1f), Rect(0.58f, 0f, 0.8f, 1f))),
        // diagonal stripes
        p => p.Paint(q => ((q.X + q.Y) * 4f % 1f + 1f) % 1f < 0.5f),
        // checkerboard
        p => p.Paint(q => ((int)(q.X * 4f) + (int)(q.Y * 4f)) % 2 == 0),
        // chequered band
        p => p.Paint(q => q.Y > 0.3f && q.Y < 0.7f && ((int)(q.X * 10f) + (int)((q.Y - 0.3f) * 10f)) % 2 == 0),
        // camouflage: two tones of blobs
        p => { p.Paint(Camo(11, 0.15f), new Color(1f, 1f, 1f, 0.55f)); p.Paint(Camo(23, 0.11f)); },
        // polka dots
        p => p.Paint(q =>
        {
            float gx = q.X * 4f, gy = q.Y * 4f;
            // Offset from the middle of the point's cell in a 4 by 4 grid, from -0.5 to 0.5 on
            // each axis.
            float dx = gx - MathF.Floor(gx) - 0.5f, dy = gy - MathF.Floor(gy) - 0.5f;
            // 0.09 is 0.3 squared, so a dot has a radius of 0.3 cells and neighbours stay 0.4
            // cells apart.
            return dx * dx + dy * dy < 0.09f;
        }),
        // zigzag band
        p => p.Paint(q =>
        {
            float t = q.X * 4f % 1f;
            // Folds the sawtooth t into a triangle wave, giving a centre line between 0.375 and
            // 0.625. At x = 0 it is 0.375; at x = 0.125, t is 0.5 and it peaks at 0.625.
            float mid = 0.5f + (t < 0.5f ? t : 1f - t) * 0.5f - 0.125f;
            return MathF.Abs(q.Y - mid) < 0.1f;
        }),
        // pinstripes thinning upward
        p => p.Paint(q =>
        {
            int band = (int)(q.Y * 8f);
            float f = q.Y * 8f - band;
            // The painted share of a band falls from 0.6 in band 0 to 0.145 in band 7. It would
            // drop below zero at band 10, so a larger band count needs a smaller step.
            return f < 0.6f - band * 0.065f;
        }),
        // triangle lattice: grid lines at 0°, 60° and 120°
        p => p.Paint(q =>
        {
            for (int k = 0; k < 3; k++)
            {
                // The direction across one family of lines, which themselves run at right angles
                // to it. With these three angles, wherever two families cross the third passes
                // too, which gives clean triangles.
                float a = k * MathF.PI / 3f;
                float d = (q.X * MathF.Cos(a) + q.Y * MathF.Sin(a)) * 5f;
                // Floor, not %, because d turns negative for the 120° direction: -0.05 must give
                // 0.95, just short of a line, to be painted.
                float f = d - MathF.Floor(d);
                // A line covers 0.08 on either side of each whole d. Lines lie 0.2 of the sprite
                // apart, so each is 0.032 wide.
                if (f < 0.08f || f > 0.92f) return true;
            }
            return false;
        }));

    static Func<Vector2, bool> Camo(int seed, float r)
    {
        // The fixed seed repeats the same blobs on each build; changing the seed or the order of
        // the draws below gives another pattern.
        var rng = new System.Random(seed);
        // ToArray draws the random numbers once, here. Left lazy, the query would run again for
        // each tested point and give it different blobs. Radii come out between 0.6 and 1.6 times
        // r.
        var blobs = Enumerable.Range(0, 14).Select(_ => (c: new Vector2((float)rng.NextDouble(), (float)rng.NextDouble()), r: r * (0.6f + (float)rng.NextDouble()))).ToArray();
        return q =>
        {
            foreach (var (c, rr) in blobs)
            {
                // wobbly edges from a cheap angle term
                var d = q - c;
                float a = MathF.Atan2(d.Y, d.X);
                // The radius swings between 0.75 and 1.25 of rr in three lobes. A whole number of
                // lobes per turn makes the edge meet where Atan2 jumps from π to -π, and c.X turns
                // the lobes differently for each blob.
                float wob = rr * (1f + 0.25f * MathF.Sin(a * 3f + c.X * 10f));
                if (d.LengthSquared() < wob * wob) return true;
            }
            return false;
        };
    }

    /// <summary>
    /// Separate parts are joined by Union into one layer. The second chevron is the first moved
    /// 0.32 to the right, and the swoosh uses arcs centred high up so that only their low, sagging
    /// part is drawn.
    /// </summary>
    public static Sprite[] Other() => Make("other",
        // flames licking to the right
        p => p.Paint(Union(
            Polygon(V(0.04f, 0.3f), V(0.04f, 0.7f), V(0.55f, 0.74f), V(0.96f, 0.86f), V(0.6f, 0.6f), V(0.8f, 0.55f)),
            Polygon(V(0.04f, 0.36f), V(0.5f, 0.46f), V(0.92f, 0.5f), V(0.55f, 0.38f), V(0.84f, 0.26f), V(0.4f, 0.24f)),
            Polygon(V(0.04f, 0.28f), V(0.4f, 0.2f), V(0.78f, 0.08f), V(0.45f, 0.3f)))),
        // wing of layered feathers
        p => p.Paint(Union(
            Ellipse(V(0.55f, 0.7f), 0.4f, 0.1f), Ellipse(V(0.5f, 0.55f), 0.36f, 0.09f),
            Ellipse(V(0.45f, 0.4f), 0.3f, 0.08f), Ellipse(V(0.4f, 0.27f), 0.24f, 0.07f), Circle(V(0.18f, 0.55f), 0.16f))),
        // arrow
        p => p.Paint(Polygon(V(0.06f, 0.4f), V(0.56f, 0.4f), V(0.56f, 0.2f), V(0.95f, 0.5f), V(0.56f, 0.8f), V(0.56f, 0.6f), V(0.06f, 0.6f))),
        // double chevron
        p => p.Paint(Union(
            Polygon(V(0.1f, 0.15f), V(0.3f, 0.15f), V(0.6f, 0.5f), V(0.3f, 0.85f), V(0.1f, 0.85f), V(0.4f, 0.5f)),
            Polygon(V(0.42f, 0.15f), V(0.62f, 0.15f), V(0.92f, 0.5f), V(0.62f, 0.85f), V(0.42f, 0.85f), V(0.72f, 0.5f)))),
        // lightning bolt
        p => p.Paint(Polygon(V(0.62f, 0.97f), V(0.22f, 0.45f), V(0.46f, 0.45f), V(0.34f, 0.03f), V(0.8f, 0.6f), V(0.54f, 0.6f))),
        // paint splash
        p => p.Paint(Union(Circle(0.26f), Circle(V(0.82f, 0.7f), 0.06f), Circle(V(0.2f, 0.82f), 0.05f), Circle(V(0.86f, 0.25f), 0.045f),
            Circle(V(0.15f, 0.2f), 0.07f), Polygon(Regular(9, 0.42f, 0.2f, 0.22f)))),
        // swoosh
        p => p.Paint(Union(Arc(V(0.5f, 0.95f), 0.62f, Deg(215), Deg(325), 0.07f), Arc(V(0.5f, 1.05f), 0.62f, Deg(230), Deg(310), 0.04f))),
        // speed lines
        p => p.Paint(Union(Stroke(V(0.1f, 0.8f), V(0.9f, 0.8f), 0.04f), Stroke(V(0.3f, 0.62f), V(0.9f, 0.62f), 0.04f),
            Stroke(V(0.05f, 0.44f), V(0.9f, 0.44f), 0.04f), Stroke(V(0.45f, 0.26f), V(0.9f, 0.26f), 0.04f))),
        // target
        p => p.Paint(Union(Ring(Centre, 0.36f, 0.46f), Ring(Centre, 0.16f, 0.26f), Circle(0.07f))));

    static readonly Color ink = new(0.05f, 0.05f, 0.05f);

    /// <summary>
    /// Angles run anticlockwise from the right, so 270 is straight down and the default mouth
    /// extends 65 degrees to each side of it. Keep from and to balanced around 270 for a level
    /// smile.
    /// </summary>
    static Func<Vector2, bool> Smile(float r = 0.24f, float from = 205f, float to = 335f) => Arc(V(0.5f, 0.5f), r, Deg(from), Deg(to), 0.035f);

    /// <summary>
    /// Paint calls are chained and later ones cover earlier ones: the face disc first, then ink,
    /// then teeth, tongue or cheeks. An open mouth is a circle with everything above a line cut
    /// away by a wide Rect; the grin's white strip from 0.36 to 0.42 must follow the ink to show as
    /// teeth. The tongue is cut at 0.36, the height of the mouth stroke, so that it hangs from it.
    /// </summary>
    public static Sprite[] Emojis() => Make("emoji",
        p => p.Paint(Circle(0.46f)).Paint(Union(Circle(V(0.36f, 0.62f), 0.05f), Circle(V(0.64f, 0.62f), 0.05f), Smile()), ink),
        // big grin
        p => p.Paint(Circle(0.46f)).Paint(Union(Circle(V(0.36f, 0.64f), 0.05f), Circle(V(0.64f, 0.64f), 0.05f),
            Minus(Circle(V(0.5f, 0.44f), 0.24f), Rect(0f, 0.44f, 1f, 1f))), ink).Paint(Rect(0.3f, 0.36f, 0.7f, 0.42f)),
        // wink
        p => p.Paint(Circle(0.46f)).Paint(Union(Circle(V(0.36f, 0.62f), 0.05f), Stroke(V(0.56f, 0.62f), V(0.72f, 0.62f), 0.03f), Smile()), ink),
        // sunglasses
        p => p.Paint(Circle(0.46f)).Paint(Union(Ellipse(V(0.34f, 0.6f), 0.12f, 0.08f), Ellipse(V(0.66f, 0.6f), 0.12f, 0.08f),
            Rect(0.12f, 0.64f, 0.88f, 0.68f), Smile(0.22f, 215f, 325f)), ink),
        // tongue out
        p => p.Paint(Circle(0.46f)).Paint(Union(Circle(V(0.36f, 0.62f), 0.05f), Circle(V(0.64f, 0.62f), 0.05f), Stroke(V(0.32f, 0.36f), V(0.68f, 0.36f), 0.03f)), ink)
            .Paint(Minus(Ellipse(V(0.56f, 0.3f), 0.09f, 0.1f), Rect(0f, 0.36f, 1f, 1f)), new Color(0.55f, 0.55f, 0.55f)),
        // laughing, eyes shut
        p => p.Paint(Circle(0.46f)).Paint(Union(Arc(V(0.36f, 0.6f), 0.07f, Deg(20), Deg(160), 0.03f), Arc(V(0.64f, 0.6f), 0.07f, Deg(20), Deg(160), 0.03f),
            Minus(Circle(V(0.5f, 0.42f), 0.22f), Rect(0f, 0.42f, 1f, 1f))), ink),
        // heart eyes
        p => p.Paint(Circle(0.46f)).Paint(Union(Heart(V(0.35f, 0.62f), 0.08f), Heart(V(0.65f, 0.62f), 0.08f), Smile()), ink),
        // blushing
        p => p.Paint(Circle(0.46f)).Paint(Union(Arc(V(0.36f, 0.64f), 0.06f, Deg(200), Deg(340), 0.028f), Arc(V(0.64f, 0.64f), 0.06f, Deg(200), Deg(340), 0.028f), Smile(0.2f)), ink)
            .Paint(Union(Ellipse(V(0.24f, 0.48f), 0.07f, 0.04f), Ellipse(V(0.76f, 0.48f), 0.07f, 0.04f)), new Color(0.6f, 0.6f, 0.6f)),
        // smirk
        p => p.Paint(Circle(0.46f)).Paint(Union(Circle(V(0.36f, 0.62f), 0.05f), Circle(V(0.64f, 0.62f), 0.05f), Arc(V(0.56f, 0.5f), 0.18f, Deg(240), Deg(340), 0.035f)), ink));
}
