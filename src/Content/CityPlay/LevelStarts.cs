using System.Numerics;
using Content.City;

namespace Content.CityPlay;

/// <summary>A campaign start point: where the car stands, which way it faces, how far the nearest obstacle is and the clear run ahead.</summary>
public readonly record struct LevelStart(Vector2 Position, float Yaw, float Clearance, float RunAhead);

/// <summary>
/// Finds the city's open ground for the campaign levels: spots whose nearest solid thing (building, tree, lamp,
/// container, ramp, railing) is far off, spread apart, each with a start point on a clear straight run-up that
/// leads into a drift circle round the spot.
/// </summary>
public static class LevelStarts
{
    public const int Count = 10;
    /// <summary>Free radius a start point needs, in metres: a drift circle of 20 m with room to spare.</summary>
    public const float MinClearance = 26f;
    public const float Separation = 140f;
    const float Step = 6f, Bucket = 40f, Reach = 80f, Margin = 20f;

    static readonly Dictionary<int, List<LevelStart>> bySeed = new();

    /// <summary>The start points of the city with this layout's seed, found on first use.</summary>
    public static IReadOnlyList<LevelStart> Cached(CityLayout layout)
    {
        lock (bySeed)
        {
            if (!bySeed.TryGetValue(layout.Seed, out var found)) bySeed[layout.Seed] = found = Find(layout);
            return found;
        }
    }

    public static List<LevelStart> Find(CityLayout layout)
    {
        var grid = new ObstacleGrid(Obstacles(layout));
        var candidates = new List<(Vector2 p, float clear)>();
        float north = MathF.Min(layout.LandMax.Y, layout.WaterZ) - Margin;
        for (float x = layout.LandMin.X + Margin; x <= layout.LandMax.X - Margin; x += Step)
            for (float z = layout.LandMin.Y + Margin; z <= north; z += Step)
            {
                var p = new Vector2(x, z);
                float clear = grid.Clearance(p);
                if (clear >= MinClearance) candidates.Add((p, clear));
            }
        candidates.Sort((a, b) => b.clear.CompareTo(a.clear));

        var picked = new List<(Vector2 open, LevelStart start)>();
        foreach (var (p, clear) in candidates)
        {
            if (picked.Count == Count) break;
            if (picked.Any(s => Vector2.Distance(s.open, p) < Separation)) continue;
            if (Approach(grid, p, clear) is { } start) picked.Add((p, start));
        }
        return picked.Select(s => s.start).ToList();
    }

    /// <summary>Length of the straight run-up that ends where a right-hand drift circle round the open spot begins.</summary>
    public const float RunUp = 60f;
    /// <summary>Radius of the drift circle the start point is laid out for.</summary>
    public const float DriftRadius = 20f;

    /// <summary>
    /// The start for drifting round <paramref name="open"/>: a run-up of <see cref="RunUp"/> metres that meets the
    /// circle of <see cref="DriftRadius"/> around it with the circle on the right, along the heading whose run-up
    /// keeps furthest from everything; null when no heading keeps 4 m clear.
    /// </summary>
    static LevelStart? Approach(ObstacleGrid grid, Vector2 open, float clear)
    {
        float bestYaw = 0f, best = 0f;
        Vector2 bestStart = default;
        for (int i = 0; i < 24; i++)
        {
            float yaw = i * 15f;
            var d = Geo.FromYaw(yaw);
            var entry = open - Geo.Right(d) * DriftRadius;
            var start = entry - d * RunUp;
            float worst = float.MaxValue;
            for (float t = 0f; t <= RunUp; t += 2f) worst = MathF.Min(worst, grid.Clearance(start + d * t));
            if (worst > best) (best, bestYaw, bestStart) = (worst, yaw, start);
        }
        return best >= 4f ? new LevelStart(bestStart, bestYaw, clear, RunUp) : null;
    }

    /// <summary>Footprints (axis-aligned, around any turn) of everything a sliding car can hit.</summary>
    static List<(Vector2 min, Vector2 max)> Obstacles(CityLayout layout)
    {
        var list = new List<(Vector2, Vector2)>();
        foreach (var b in CitySolids.Boxes(layout))
        {
            if (b.Kind is "ground" or "park" or "lawn") continue;
            float r = b.Yaw * MathF.PI / 180f, c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
            var half = new Vector2(c * b.Size.X + s * b.Size.Z, s * b.Size.X + c * b.Size.Z) * 0.5f;
            var centre = new Vector2(b.Center.X, b.Center.Z);
            list.Add((centre - half, centre + half));
        }
        foreach (var ramp in layout.Ramps)
        {
            float h = MathF.Max(ramp.Width, ramp.Length) * 0.5f;
            list.Add((ramp.Position - new Vector2(h), ramp.Position + new Vector2(h)));
        }
        return list;
    }

    sealed class ObstacleGrid
    {
        readonly Dictionary<(int, int), List<(Vector2 min, Vector2 max)>> cells = new();

        public ObstacleGrid(List<(Vector2 min, Vector2 max)> boxes)
        {
            foreach (var box in boxes)
                for (int i = Cell(box.min.X); i <= Cell(box.max.X); i++)
                    for (int j = Cell(box.min.Y); j <= Cell(box.max.Y); j++)
                    {
                        if (!cells.TryGetValue((i, j), out var l)) cells[(i, j)] = l = new();
                        l.Add(box);
                    }
        }

        static int Cell(float v) => (int)MathF.Floor(v / Bucket);

        /// <summary>Distance to the nearest footprint, at most <see cref="Reach"/>.</summary>
        public float Clearance(Vector2 p)
        {
            float best = Reach;
            int n = (int)MathF.Ceiling(Reach / Bucket);
            int ci = Cell(p.X), cj = Cell(p.Y);
            for (int i = ci - n; i <= ci + n; i++)
                for (int j = cj - n; j <= cj + n; j++)
                {
                    if (!cells.TryGetValue((i, j), out var l)) continue;
                    foreach (var (min, max) in l)
                    {
                        var q = Vector2.Clamp(p, min, max);
                        float d = Vector2.Distance(p, q);
                        if (d < best) best = d;
                    }
                }
            return best;
        }
    }
}
