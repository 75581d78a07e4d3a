/*
 * Draws prize art from code by stacking flat shapes on a Painter, so a later Paint covers an
 * earlier one, and turning the result into a named sprite. Shapes are placed in fractions of the
 * picture, with y growing upward: the car's wheels sit at 0.33 and its roof near 0.7. Rims and
 * BodyGroups hand each index to a private drawing method on worker threads, while Streaks and
 * Chest draw one picture per call. Nothing is cached here, so a caller keeps the sprites it gets.
 */
using System.Numerics;
using Content.Vinyls;
using Platform.Math;
using Platform.UI;
using static Content.Vinyls.Painter;

namespace Content.Garage;

/// <summary>
/// The prize pictures: a rim face for every rim of the collection (spokes as the design has them), a car in
/// profile with the part of a body-part group picked out, and the three mystery boxes.
/// </summary>
public static class PrizeArt
{
    public const int Size = 128;

    static Vector2 V(float x, float y) => new(x, y);

    static readonly Color Tyre = new(0.12f, 0.12f, 0.14f);
    static readonly Color Wall = new(0.22f, 0.22f, 0.25f);
    static readonly Color Metal = new(0.82f, 0.84f, 0.88f);
    static readonly Color MetalDark = new(0.48f, 0.5f, 0.55f);
    static readonly Color Body = new(0.42f, 0.45f, 0.52f);
    static readonly Color Glass = new(0.2f, 0.24f, 0.3f);
    static readonly Color Highlight = new(1f, 0.62f, 0.16f);

    /// <summary>Spokes and their half width per rim design, in the collection's order; 0 spokes is a plain disc with holes.</summary>
    static readonly (int spokes, float width, bool split)[] RimDesigns =
    [
        (0, 0f, false), (5, 0.045f, false), (5, 0.022f, true), (15, 0.012f, false), (12, 0.016f, false), (6, 0.04f, false),
        (0, 0f, false), (5, 0.03f, true), (4, 0.055f, false), (7, 0.02f, true), (20, 0.008f, false), (8, 0.02f, false),
    ];

    /// <summary>
    /// Returns rim i's picture at index i. The drawings run in parallel, and each one writes only
    /// its own slot, so the order of finishing doesn't matter. The code reached from here must
    /// therefore share no changing state.
    /// </summary>
    public static Sprite[] Rims(int count)
    {
        var sprites = new Sprite[count];
        Parallel.For(0, count, i => sprites[i] = Sprite.Create(Rim(i).ToTexture("prize_rim_" + i)));
        return sprites;
    }

    static Painter Rim(int i)
    {
        // Wraps past the twelve designs, so rim 12 gets the look of rim 0 again.
        var (spokes, width, split) = RimDesigns[i % RimDesigns.Length];
        var p = new Painter(Size);
        p.Paint(Circle(0.48f), Tyre).Paint(Ring(Centre, 0.36f, 0.4f), Wall);
        p.Paint(Ring(Centre, 0.3f, 0.355f), Metal);
        var face = new List<Func<Vector2, bool>> { Circle(0.085f) };
        if (spokes == 0)
        {
            // Design 6 is told from design 0 by its place in the table alone: it gets a bright
            // disc with five small holes, not a dark one with eight larger holes. Reordering
            // RimDesigns means changing this index too.
            bool aero = i % RimDesigns.Length == 6;
            p.Paint(Circle(0.31f), aero ? Metal : MetalDark);
            int holes = aero ? 5 : 8;
            for (int k = 0; k < holes; k++)
            {
                float a = k * MathF.Tau / holes;
                p.Erase(Circle(Centre + 0.2f * V(MathF.Cos(a), MathF.Sin(a)), aero ? 0.03f : 0.045f));
            }
        }
        else
        {
            p.Paint(Circle(0.3f), new Color(0.08f, 0.08f, 0.1f));
            for (int k = 0; k < spokes; k++)
            {
                // The 0.3 radians turn the whole star by about 17 degrees, so the first spoke
                // doesn't lie level.
                float a = k * MathF.Tau / spokes + 0.3f;
                var dir = V(MathF.Cos(a), MathF.Sin(a));
                if (split)
                {
                    // The side vector stands at right angles to the spoke. The two arms of a split
                    // spoke share their inner end and finish 0.07 apart at the rim.
                    var side = V(-dir.Y, dir.X) * 0.035f;
                    face.Add(Stroke(Centre + dir * 0.09f, Centre + dir * 0.31f + side, width));
                    face.Add(Stroke(Centre + dir * 0.09f, Centre + dir * 0.31f - side, width));
                }
                else face.Add(Stroke(Centre + dir * 0.05f, Centre + dir * 0.31f, width));
            }
            // The hub and spokes go down as one shape over the dark backing. Spokes reach 0.31,
            // just past the 0.3 inner edge of the metal ring, so no gap shows between them.
            p.Paint(Union(face.ToArray()), Metal);
        }
        p.Paint(Circle(0.05f), MetalDark).Paint(Circle(0.022f), Tyre);
        return p;
    }

    /// <summary>The parts a group picture can pick out, in group order; later groups repeat them.</summary>
    static readonly Func<Vector2, bool>[] GroupAreas =
    [
        Rect(0.04f, 0.34f, 0.2f, 0.46f),                                         // front bumper
        Rect(0.82f, 0.34f, 0.97f, 0.48f),                                        // rear bumper
        Rect(0.26f, 0.3f, 0.74f, 0.36f),                                         // side skirts
        Polygon(V(0.12f, 0.5f), V(0.38f, 0.52f), V(0.36f, 0.56f), V(0.14f, 0.54f)), // bonnet
        Union(Rect(0.8f, 0.62f, 0.97f, 0.66f), Rect(0.86f, 0.55f, 0.88f, 0.62f)), // spoiler
        Union(Ring(V(0.25f, 0.33f), 0.11f, 0.14f), Ring(V(0.75f, 0.33f), 0.11f, 0.14f)), // arches
        Rect(0.42f, 0.7f, 0.66f, 0.73f),                                         // roof
        Rect(0.36f, 0.56f, 0.41f, 0.6f),                                         // mirror
    ];

    public static Sprite[] BodyGroups(int count)
    {
        var sprites = new Sprite[count];
        Parallel.For(0, count, i => sprites[i] = Sprite.Create(BodyGroup(i).ToTexture("prize_body_" + i)));
        return sprites;
    }

    static Painter BodyGroup(int i)
    {
        var p = new Painter(Size);
        var shell = Polygon(V(0.04f, 0.34f), V(0.04f, 0.48f), V(0.14f, 0.54f), V(0.36f, 0.56f), V(0.46f, 0.7f), V(0.66f, 0.71f),
            V(0.8f, 0.58f), V(0.96f, 0.56f), V(0.97f, 0.34f));
        p.Paint(shell, Body);
        p.Paint(Polygon(V(0.42f, 0.57f), V(0.49f, 0.67f), V(0.63f, 0.67f), V(0.72f, 0.57f)), Glass);
        // Painted over the shell and glass but under the wheels. The arch rings start at 0.11,
        // outside the 0.1 tyre, so the wheels don't hide them.
        p.Paint(GroupAreas[i % GroupAreas.Length], Highlight);
        foreach (float x in new[] { 0.25f, 0.75f })
            p.Paint(Circle(V(x, 0.33f), 0.1f), Tyre).Paint(Circle(V(x, 0.33f), 0.055f), Metal);
        return p;
    }

    /// <summary>Horizontal speed lines, thin and tapered, scattered over the strip.</summary>
    public static Sprite Streaks()
    {
        var p = new Painter(256);
        // The fixed seed gives the same scatter on each run; adding or moving a NextDouble call
        // changes the streaks after it.
        var rng = new System.Random(7);
        for (int i = 0; i < 26; i++)
        {
            float y = 0.04f + 0.92f * (float)rng.NextDouble();
            float x0 = (float)rng.NextDouble() * 0.7f, len = 0.15f + 0.35f * (float)rng.NextDouble();
            float w = 0.003f + 0.004f * (float)rng.NextDouble();
            // A four-point sliver, widest a fifth of the way along, with a long tail to the right.
            // With x0 near 0.7 and a length near 0.5, it runs past the right edge.
            p.Paint(Polygon(V(x0, y), V(x0 + len * 0.2f, y + w), V(x0 + len, y), V(x0 + len * 0.2f, y - w)), new Color(1f, 1f, 1f, 0.5f + 0.5f * (float)rng.NextDouble()));
        }
        return Sprite.Create(p.ToTexture("streaks"));
    }

    /// <summary>A chest: bigger boxes are bigger and richer in colour.</summary>
    public static Sprite Chest(int size)
    {
        // Only the colours depend on size; the outline is the same for 0, 1 and 2, and the caller
        // makes a chest larger on screen. Any other number gets the colours of the last case here,
        // but the pale band.
        Color wood = size switch { 0 => new Color(0.55f, 0.38f, 0.22f), 1 => new Color(0.3f, 0.45f, 0.75f), _ => new Color(0.55f, 0.25f, 0.7f) };
        Color band = size == 2 ? new Color(1f, 0.8f, 0.25f) : new Color(0.85f, 0.86f, 0.9f);
        var p = new Painter(Size);
        p.Paint(Rect(0.14f, 0.16f, 0.86f, 0.56f), wood);
        p.Paint(Union(Rect(0.1f, 0.56f, 0.9f, 0.66f), Ellipse(V(0.5f, 0.66f), 0.4f, 0.16f)), new Color(wood.r * 1.2f, wood.g * 1.2f, wood.b * 1.2f));
        p.Paint(Union(Rect(0.12f, 0.53f, 0.88f, 0.58f), Rect(0.24f, 0.16f, 0.3f, 0.78f), Rect(0.7f, 0.16f, 0.76f, 0.78f)), band);
        p.Paint(Rect(0.44f, 0.44f, 0.56f, 0.6f), band).Paint(Circle(V(0.5f, 0.5f), 0.025f), new Color(0.1f, 0.1f, 0.12f));
        return Sprite.Create(p.ToTexture("chest_" + size));
    }
}
