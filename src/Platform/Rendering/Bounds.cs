/*
 * Holds an axis-aligned box as centre and half size and derives its corners on demand; growing or
 * transforming returns a new box.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>An axis-aligned box by centre and extents (half size).</summary>
public record struct Bounds(Vector3 center, Vector3 extents)
{
    public readonly Vector3 size => extents * 2f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Needs min ≤ max on each axis; swapped corners give negative extents, and Contains then
    /// rejects every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// A default box is the single point at the origin, so growing from one keeps the origin
    /// inside.
    /// </summary>
    public readonly Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    /// <summary>The box that holds this box after transforming it by a row-vector matrix.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(center, m);
        // Absolute values keep rotated axes from cancelling: a 45° turn about Y takes extents (1,
        // 1, 1) to about (1.41, 1, 1.41).
        Vector3 e = new(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds(c, e);
    }
}
