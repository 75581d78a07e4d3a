using System.Numerics;
using Platform.Core;

namespace Game.vehicle;

// Computer drivers brake for the bends ahead: each waypoint's speed comes from how sharply the path turns there,
// and a driver that could not get down to it by then at its braking rate brakes now.
public sealed partial class Car
{
    /// <summary>Sideways grip the drivers plan a bend with, m/s².</summary>
    public const float PlannedCornerGrip = 6.5f;
    /// <summary>Deceleration the drivers plan their braking with, m/s².</summary>
    public const float PlannedBraking = 6.5f;
    /// <summary>Half the length of path over which a waypoint's bend is measured, metres.</summary>
    public const float BendWindow = 20f;
    /// <summary>Speed units per metre per second (<see cref="Speed"/> is this times the body's speed).</summary>
    public const float SpeedPerMetrePerSecond = 2.4f;

    /// <summary>
    /// How hard this driver takes bends and brakes, relative to the plan (1): set at the grid from the car's power
    /// against the player's, so a stronger car is never the slower one through a turn.
    /// </summary>
    public float pace_factor = 1f;

    float[]? bendSpeeds;
    Transform? bendPath;

    /// <summary>
    /// Speed (m/s) at which a bend can be held: the heading turns by <paramref name="angle"/> radians between the
    /// chords <paramref name="before"/> and <paramref name="after"/> metres long, so the radius is about
    /// (before + after) / (2 angle).
    /// </summary>
    public static float BendSpeed(float angle, float before, float after, float grip)
    {
        if (angle < 1e-3f) return float.MaxValue;
        float radius = (before + after) / (2f * angle);
        return MathF.Sqrt(grip * radius);
    }

    /// <summary>Whether a car at <paramref name="speed"/> m/s must brake now to be at <paramref name="limit"/> m/s after <paramref name="distance"/> m.</summary>
    public static bool MustBrakeFor(float speed, float limit, float distance, float braking) =>
        speed > limit && speed * speed > limit * limit + 2f * braking * distance;

    /// <summary>The bend speed of every waypoint of a path, measured over <see cref="BendWindow"/> either side.</summary>
    public static float[] BendSpeeds(IReadOnlyList<Vector3> points, bool loop, float grip = PlannedCornerGrip)
    {
        int n = points.Count;
        var speeds = new float[n];
        for (int i = 0; i < n; i++)
        {
            int j = Walk(points, i, -1, loop, out float before), k = Walk(points, i, 1, loop, out float after);
            if (j == i || k == i) { speeds[i] = float.MaxValue; continue; }
            Vector3 a = Flat(points[i] - points[j]), b = Flat(points[k] - points[i]);
            float dot = System.Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
            speeds[i] = BendSpeed(MathF.Acos(dot), before, after, grip);
        }
        return speeds;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // The first waypoint at least a window away from waypoint i in one direction, and how far it is.
    static int Walk(IReadOnlyList<Vector3> points, int i, int step, bool loop, out float distance)
    {
        int n = points.Count, at = i;
        distance = 0f;
        for (int guard = 0; guard < n && distance < BendWindow; guard++)
        {
            int next = at + step;
            if (loop) next = (next + n) % n;
            else if (next < 0 || next >= n) break;
            distance += Vector3.Distance(points[at], points[next]);
            at = next;
        }
        return at;
    }

    float[] BendSpeedsOf(Transform path)
    {
        if (bendPath == path && bendSpeeds is not null && bendSpeeds.Length == path.childCount) return bendSpeeds;
        var pts = new Vector3[path.childCount];
        for (int i = 0; i < pts.Length; i++) pts[i] = path.GetChild(i).position;
        bendPath = path;
        bendSpeeds = BendSpeeds(pts, circuit_race);
        return bendSpeeds;
    }

    /// <summary>Brakes when a bend ahead on the path needs it; looks as far ahead as the car needs to stop.</summary>
    void BrakeForBends(Transform path)
    {
        int n = path.childCount;
        if (n < 3 || ai_path_target is null) return;
        var speeds = BendSpeedsOf(path);
        float v = Speed / SpeedPerMetrePerSecond;
        float braking = PlannedBraking * pace_factor;
        float reach = v * v / (2f * braking) + 20f;
        var from = transform.position;
        float d = 0f;
        int index = path_target_index;
        for (int guard = 0; guard < n && d < reach; guard++)
        {
            var p = path.GetChild(index).position;
            d += Vector3.Distance(from, p);
            if (MustBrakeFor(v, speeds[index] * pace_factor, d, braking))
            {
                ThrottleValue = 0f;
                BrakeValue = 1f;
                return;
            }
            from = p;
            index++;
            if (index >= n)
            {
                if (!circuit_race) return;
                index = 0;
            }
        }
    }
}
