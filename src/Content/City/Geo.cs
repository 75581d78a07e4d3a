using System.Numerics;

namespace Content.City;

/// <summary>Plane geometry on the ground, in (x, z) pairs.</summary>
public static class Geo
{
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-12f ? 0f : System.Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Where segments a–b and c–d cross: the fractions along each, or null when they do not meet.</summary>
    public static (float t, float u)? Intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float eps = 1e-4f)
    {
        Vector2 r = b - a, s = d - c;
        float den = Cross(r, s);
        if (MathF.Abs(den) < 1e-9f) return null;
        Vector2 ca = c - a;
        float t = Cross(ca, s) / den, u = Cross(ca, r) / den;
        if (t < -eps || t > 1 + eps || u < -eps || u > 1 + eps) return null;
        return (System.Math.Clamp(t, 0f, 1f), System.Math.Clamp(u, 0f, 1f));
    }

    /// <summary>The world point above a ground point at height <paramref name="y"/>.</summary>
    public static Vector3 World(Vector2 p, float y = 0f) => new(p.X, y, p.Y);

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The right-hand side of a heading on the ground (heading +z has +x on its right).</summary>
    public static Vector2 Right(Vector2 dir) => new(dir.Y, -dir.X);

    /// <summary>Yaw in degrees of a heading (0 = +z, 90 = +x).</summary>
    public static float Yaw(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI);

    public static Vector2 FromYaw(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>Distance from a segment to an axis-aligned rectangle (0 when they touch).</summary>
    public static float SegmentToRect(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        if (Inside(a, min, max) || Inside(b, min, max)) return 0f;
        Vector2 c0 = min, c1 = new(max.X, min.Y), c2 = max, c3 = new(min.X, max.Y);
        if (Intersect(a, b, c0, c1) is not null || Intersect(a, b, c1, c2) is not null ||
            Intersect(a, b, c2, c3) is not null || Intersect(a, b, c3, c0) is not null) return 0f;
        float d = MathF.Min(PointToRect(a, min, max), PointToRect(b, min, max));
        d = MathF.Min(d, DistanceToSegment(c0, a, b));
        d = MathF.Min(d, DistanceToSegment(c1, a, b));
        d = MathF.Min(d, DistanceToSegment(c2, a, b));
        return MathF.Min(d, DistanceToSegment(c3, a, b));
    }

    public static bool Inside(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    public static float PointToRect(Vector2 p, Vector2 min, Vector2 max)
    {
        float dx = MathF.Max(MathF.Max(min.X - p.X, 0f), p.X - max.X);
        float dy = MathF.Max(MathF.Max(min.Y - p.Y, 0f), p.Y - max.Y);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static float Length(IReadOnlyList<Vector2> line)
    {
        float l = 0;
        for (int i = 1; i < line.Count; i++) l += Vector2.Distance(line[i - 1], line[i]);
        return l;
    }

    /// <summary>The point and unit heading at arc length <paramref name="s"/> along an open polyline (clamped).</summary>
    public static (Vector2 point, Vector2 dir) Sample(IReadOnlyList<Vector2> line, float s)
    {
        for (int i = 1; i < line.Count; i++)
        {
            float len = Vector2.Distance(line[i - 1], line[i]);
            if (len <= 1e-6f) continue;
            if (s <= len || i == line.Count - 1)
            {
                Vector2 dir = (line[i] - line[i - 1]) / len;
                return (line[i - 1] + dir * System.Math.Clamp(s, 0f, len), dir);
            }
            s -= len;
        }
        return (line[0], Vector2.UnitY);
    }

    /// <summary>The part of an open polyline between arc lengths s0 and s1.</summary>
    public static Vector2[] Slice(IReadOnlyList<Vector2> line, float s0, float s1)
    {
        var pts = new List<Vector2> { Sample(line, s0).point };
        float acc = 0;
        for (int i = 1; i < line.Count - 1; i++)
        {
            acc += Vector2.Distance(line[i - 1], line[i]);
            if (acc > s0 + 1e-3f && acc < s1 - 1e-3f) pts.Add(line[i]);
        }
        pts.Add(Sample(line, s1).point);
        return pts.ToArray();
    }

    /// <summary>Points every <paramref name="step"/> (or a little less, evenly) along an open polyline, both ends included.</summary>
    public static Vector2[] Resample(IReadOnlyList<Vector2> line, float step)
    {
        float len = Length(line);
        int n = System.Math.Max(1, (int)MathF.Ceiling(len / step));
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++) pts[i] = Sample(line, len * i / n).point;
        return pts;
    }

    /// <summary>Points along an arc from angle a0 to a1 (degrees, yaw convention: 0 = +z, 90 = +x).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float a0, float a1, float stepDegrees)
    {
        int n = System.Math.Max(1, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / stepDegrees));
        for (int i = 0; i <= n; i++) yield return centre + FromYaw(a0 + (a1 - a0) * i / n) * radius;
    }
}
