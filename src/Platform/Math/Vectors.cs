/*
 * Adds the vector operations the game needs on top of System.Numerics, with no mutable state.
 * Lengths near zero are tested before dividing, so degenerate input yields a defined result rather
 * than NaN: a zero vector, a zero angle or an unchanged input, depending on the method. The signed
 * angles take their size from the unsigned Angle overloads and add only the sign, and
 * interpolation factors are clamped to [0, 1].
 */
using System.Numerics;

namespace Platform.Math;

/// <summary>Vector helpers in the game's frame: x right, y up, z forward; angles in degrees.</summary>
public static class Vectors
{
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        // Rotations.LookRotation relies on the exact zero returned for very short vectors to
        // detect a missing direction.
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    /// <summary>Unsigned angle between two vectors, degrees in [0, 180].</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just beyond 1, where Acos would return
        // NaN.
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/>, signed by the side of <paramref name="axis"/> their cross product falls on.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        Vector3 cross = Vector3.Cross(from, to);
        // From Forward to Right about Up gives +90. Parallel or opposite vectors have no cross
        // product, so opposite ones give +180.
        return Vector3.Dot(axis, cross) < 0f ? -unsigned : unsigned;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        return MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float unsigned = Angle(from, to);
        // The sign comes from the 2D cross product: from (1, 0) to (0, 1) it is 1, so
        // counter-clockwise is positive with y up.
        return from.X * to.Y - from.Y * to.X < 0f ? -unsigned : unsigned;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        // Dividing by the squared length lets the normal have any length.
        return sq < 1e-15f ? v : v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float dist = delta.Length();
        // Returning target itself makes arrival exact, and the second test avoids dividing by a
        // zero distance.
        return dist <= maxDistance || dist < 1e-6f ? target : current + delta / dist * maxDistance;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Comparing squares skips the root for vectors already within the limit.
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    /// <summary>Spherical interpolation of directions (lengths interpolate linearly).</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        // A vector this short has no usable direction, so the blend is a straight line.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        float dot = Mathf.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // Removing the part of nb along na leaves a vector at right angles to na, in the plane of
        // the turn. It vanishes when the two directions are parallel or opposite, and the sign of
        // dot tells which.
        Vector3 rel = nb - na * dot;
        if (rel.LengthSquared() < 1e-12f)
        {
            if (dot > 0f) return Vector3.Lerp(a, b, t);
            // Opposite directions: turn about any perpendicular axis.
            rel = MathF.Abs(na.X) < 0.9f ? Vector3.Cross(na, Vector3.UnitX) : Vector3.Cross(na, Vector3.UnitY);
        }
        rel = Vector3.Normalize(rel);
        // Halfway from (2, 0, 0) to (0, 4, 0), the direction is at 45 degrees and the length 3,
        // giving about (2.12, 2.12, 0).
        return (na * MathF.Cos(theta) + rel * MathF.Sin(theta)) * Mathf.LerpUnclamped(la, lb, t);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
