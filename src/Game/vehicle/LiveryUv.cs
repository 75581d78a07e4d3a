using System.Numerics;
using Platform.Rendering;

namespace Game.vehicle;

/// <summary>
/// Lays a car body out on its square livery texture, unfolded like a paper model: the left half of the canvas is
/// the car's left side running up from the sill and on over the bonnet, roof and boot to the centre line; the right
/// half is the right side, the same way round from the centre line out. Height on the canvas is the car's length,
/// tail at the bottom and nose at the top. A point and its mirror image across the car therefore sit at x and
/// 1 − x (so no offset is needed: <see cref="MirrorOffset"/> is 0), and a metre is about the same share of the
/// canvas across and along the car, so decals are not stretched. Each vertex goes by its normal, so faces must not
/// share vertices across a crease (the mesh builder's never do).
/// </summary>
public static class LiveryUv
{
    public const float MirrorOffset = 0f;
    public const float Margin = 0.02f;

    /// <summary>Where a body point lands on the livery canvas (fractions, x right, y up), given its normal and the body's box (centred across the car).</summary>
    public static Vector2 Map(Vector3 p, Vector3 n, Vector3 min, Vector3 max)
    {
        Vector3 size = Vector3.Max(max - min, new Vector3(1e-4f));
        float half = size.X * 0.5f;
        float girth = size.Y + half;
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y);
        bool side = ax >= ay && ax >= MathF.Abs(n.Z);
        bool left = side ? n.X < 0f : p.X < (min.X + max.X) * 0.5f;
        // distance along the unfolded surface from the sill, up the side then in over the top
        float s = side
            ? p.Y - min.Y
            : size.Y + System.Math.Clamp(half - MathF.Abs(p.X - (min.X + max.X) * 0.5f), 0f, half);
        float along = Margin + (0.5f - Margin) * System.Math.Clamp(s / girth, 0f, 1f);
        float u = left ? along : 1f - along;
        float v = Margin + (1f - 2f * Margin) * System.Math.Clamp((p.Z - min.Z) / size.Z, 0f, 1f);
        return new Vector2(u, v);
    }

    /// <summary>The livery canvas point (fractions, y up) that texture coordinate <paramref name="uv"/> of the body shows.</summary>
    public static Vector2 CanvasPoint(Vector2 uv) => new(uv.X, 1f - uv.Y);

    /// <summary>
    /// Rewrites the texture coordinates of every mesh so the livery spans the whole body; <paramref name="toCar"/>
    /// takes each mesh's vertices into the car's own frame, where the box is measured.
    /// </summary>
    public static void Apply(IReadOnlyList<(Mesh mesh, Matrix4x4 toCar)> parts)
    {
        if (parts.Count == 0) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var (mesh, m) in parts)
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        if (min.X > max.X) return;
        // the box is centred across the car so that mirror images meet at u and 1 − u
        float half = MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X));
        min.X = -half;
        max.X = half;
        foreach (var (mesh, m) in parts)
        {
            var v = mesh.vertices;
            var n = mesh.normals;
            var uv = new Vector2[v.Length];
            for (int i = 0; i < v.Length; i++)
            {
                var p = Vector3.Transform(v[i], m);
                var nn = i < n.Length ? Vector3.TransformNormal(n[i], m) : Vector3.UnitY;
                var c = Map(p, nn, min, max);
                // texture rows run from the canvas's top, as they do for sprites
                uv[i] = new Vector2(c.X, 1f - c.Y);
            }
            mesh.uv = uv;
        }
    }
}
