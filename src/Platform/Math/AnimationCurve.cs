using Platform.Core;

namespace Platform.Math;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with its incoming and outgoing slopes.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent, float outTangent)
{
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
}

/// <summary>
/// A keyframed curve, cubic Hermite between keys. Outside the first and last key it holds the end values.
/// Built from plain (time, value) points it gives every inner key a smooth tangent (the slope between its
/// neighbours) and the end keys the slope of their one segment. Evaluate allocates nothing.
/// </summary>
public sealed class AnimationCurve : IInstantiateCopy
{
    Keyframe[] keyArray;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyArray = Sorted(keys);
    }

    /// <summary>A curve through the points with smooth tangents.</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        var curve = new AnimationCurve(keys);
        curve.SmoothAllTangents();
        return curve;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), held beyond.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A copy of the keys, in time order. Assigning replaces them.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyArray.Clone();
        set => keyArray = Sorted(value);
    }

    public int length => keyArray.Length;

    public Keyframe this[int index] => keyArray[index];

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = keyArray;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;
        // Binary search for the segment holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        Keyframe a = k[lo], b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>Adds a key and keeps time order; returns its index.</summary>
    public int AddKey(float time, float value)
    {
        var list = new List<Keyframe>(keyArray) { new(time, value) };
        keyArray = Sorted(list.ToArray());
        return Array.FindIndex(keyArray, x => x.time == time && x.value == value);
    }

    /// <summary>Gives every key the smooth tangent: the neighbours' slope inside, the segment's slope at the ends.</summary>
    public void SmoothAllTangents()
    {
        var k = keyArray;
        int n = k.Length;
        if (n < 2) return;
        for (int i = 0; i < n; i++)
        {
            int a = System.Math.Max(0, i - 1), b = System.Math.Min(n - 1, i + 1);
            float dt = k[b].time - k[a].time;
            float slope = dt > 0f ? (k[b].value - k[a].value) / dt : 0f;
            k[i] = k[i] with { inTangent = slope, outTangent = slope };
        }
    }

    public object CopyForInstantiate(Func<object?, object?> remap) => new AnimationCurve(keyArray);

    static Keyframe[] Sorted(Keyframe[]? keys)
    {
        var copy = keys is null ? [] : (Keyframe[])keys.Clone();
        // A stable sort keeps keys at equal times in the order given.
        return copy.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}
