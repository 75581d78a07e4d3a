using System.Numerics;

namespace Content.City;

/// <summary>One road as a centreline polyline on the ground (x, z), optionally closed into a loop.</summary>
public sealed class Road
{
    public Road(string name, Vector2[] points, bool closed, float width = CityLayout.RoadWidth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points.Length, 2);
        Name = name;
        Points = points;
        Closed = closed;
        Width = width;
        var acc = new float[points.Length + 1];
        for (int i = 0; i < SegmentCount; i++) acc[i + 1] = acc[i] + Vector2.Distance(points[i], points[(i + 1) % points.Length]);
        Cumulative = acc;
        Length = acc[SegmentCount];
    }

    public string Name { get; }
    public Vector2[] Points { get; }
    public bool Closed { get; }
    public float Width { get; }
    public float Length { get; }
    /// <summary>Arc length at each vertex (one extra entry at the end for a closed road's closing segment).</summary>
    public float[] Cumulative { get; }
    public int SegmentCount => Closed ? Points.Length : Points.Length - 1;

    public (Vector2 a, Vector2 b) Segment(int i) => (Points[i], Points[(i + 1) % Points.Length]);

    /// <summary>The point at arc length <paramref name="s"/> (wrapped on a loop, clamped otherwise).</summary>
    public Vector2 PointAt(float s)
    {
        s = Wrap(s);
        int i = SegmentAt(s);
        var (a, b) = Segment(i);
        float len = Cumulative[i + 1] - Cumulative[i];
        return len <= 1e-6f ? a : Vector2.Lerp(a, b, (s - Cumulative[i]) / len);
    }

    /// <summary>Unit direction of travel at arc length <paramref name="s"/>.</summary>
    public Vector2 DirectionAt(float s)
    {
        var (a, b) = Segment(SegmentAt(Wrap(s)));
        return Vector2.Normalize(b - a);
    }

    /// <summary>The centreline from <paramref name="s0"/> to <paramref name="s1"/> (on a loop, s1 may pass the end).</summary>
    public Vector2[] Between(float s0, float s1)
    {
        var pts = new List<Vector2> { PointAt(s0) };
        if (Closed)
        {
            for (int lap = 0; lap <= 1; lap++)
                for (int i = 0; i < Points.Length; i++)
                {
                    float s = Cumulative[i] + lap * Length;
                    if (s > s0 + 1e-3f && s < s1 - 1e-3f) pts.Add(Points[i]);
                }
        }
        else
        {
            for (int i = 0; i < Points.Length; i++)
                if (Cumulative[i] > s0 + 1e-3f && Cumulative[i] < s1 - 1e-3f) pts.Add(Points[i]);
        }
        pts.Add(PointAt(s1));
        return pts.ToArray();
    }

    float Wrap(float s)
    {
        if (Closed)
        {
            s %= Length;
            return s < 0 ? s + Length : s;
        }
        return System.Math.Clamp(s, 0f, Length);
    }

    int SegmentAt(float s)
    {
        int lo = 0, hi = SegmentCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Cumulative[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}
