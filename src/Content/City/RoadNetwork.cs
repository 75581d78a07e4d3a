using System.Numerics;

namespace Content.City;

/// <summary>A place where roads meet (or where a road ends).</summary>
public sealed class Junction(int id, Vector2 position)
{
    public int Id { get; } = id;
    public Vector2 Position { get; } = position;
    /// <summary>Edges that start or end here.</summary>
    public List<int> Edges { get; } = new();
}

/// <summary>A stretch of one road between two junctions; <see cref="Points"/> run from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class RoadEdge(int id, int road, int from, int to, Vector2[] points, float width)
{
    public int Id { get; } = id;
    public int Road { get; } = road;
    public int From { get; } = from;
    public int To { get; } = to;
    public Vector2[] Points { get; } = points;
    public float Width { get; } = width;
    public float Length { get; } = Geo.Length(points);
    /// <summary>How far from each end the plain road strip stops and the junction's patch takes over.</summary>
    public float TrimFrom { get; set; }
    public float TrimTo { get; set; }

    public int Other(int junction) => junction == From ? To : From;

    /// <summary>Unit heading leaving <paramref name="junction"/> along this edge.</summary>
    public Vector2 DirectionAway(int junction)
    {
        if (junction == From) return Vector2.Normalize(Points[1] - Points[0]);
        return Vector2.Normalize(Points[^2] - Points[^1]);
    }
}

/// <summary>
/// The road graph: roads split into edges at every crossing, junctions where they meet, and a binned index of road
/// segments for fast point-on-road and clearance queries.
/// </summary>
public sealed class RoadNetwork
{
    const float BinSize = 50f;
    readonly Dictionary<(int, int), List<(Vector2 a, Vector2 b, float halfWidth)>> bins = new();

    public RoadNetwork(IReadOnlyList<Road> roads)
    {
        Roads = roads;
        var cuts = new List<(float s, int junction)>[roads.Count];
        for (int i = 0; i < roads.Count; i++) cuts[i] = new();

        for (int r1 = 0; r1 < roads.Count; r1++)
            for (int r2 = r1 + 1; r2 < roads.Count; r2++)
                for (int i = 0; i < roads[r1].SegmentCount; i++)
                {
                    var (a, b) = roads[r1].Segment(i);
                    for (int j = 0; j < roads[r2].SegmentCount; j++)
                    {
                        var (c, d) = roads[r2].Segment(j);
                        if (Geo.Intersect(a, b, c, d) is not { } hit) continue;
                        Vector2 p = Vector2.Lerp(a, b, hit.t);
                        int jn = JunctionAt(p);
                        AddCut(cuts[r1], roads[r1].Cumulative[i] + hit.t * Vector2.Distance(a, b), jn);
                        AddCut(cuts[r2], roads[r2].Cumulative[j] + hit.u * Vector2.Distance(c, d), jn);
                    }
                }

        for (int r = 0; r < roads.Count; r++)
        {
            var road = roads[r];
            var list = cuts[r];
            if (!road.Closed)
            {
                if (!list.Exists(c => c.s < 0.5f)) list.Add((0f, JunctionAt(road.Points[0])));
                if (!list.Exists(c => c.s > road.Length - 0.5f)) list.Add((road.Length, JunctionAt(road.Points[^1])));
            }
            list.Sort((x, y) => x.s.CompareTo(y.s));
            int count = road.Closed ? list.Count : list.Count - 1;
            for (int k = 0; k < count; k++)
            {
                var (s0, j0) = list[k];
                var (s1, j1) = list[(k + 1) % list.Count];
                if (k + 1 >= list.Count) s1 += road.Length;
                if (s1 - s0 < 0.5f) continue;
                var edge = new RoadEdge(Edges.Count, r, j0, j1, road.Between(s0, s1), road.Width);
                Edges.Add(edge);
                Junctions[j0].Edges.Add(edge.Id);
                Junctions[j1].Edges.Add(edge.Id);
            }
            for (int i = 0; i < road.SegmentCount; i++)
            {
                var (a, b) = road.Segment(i);
                AddToBins(a, b, road.Width * 0.5f);
            }
        }
        ComputeTrims();
    }

    public IReadOnlyList<Road> Roads { get; }
    public List<Junction> Junctions { get; } = new();
    public List<RoadEdge> Edges { get; } = new();

    /// <summary>
    /// Distance from a ground point to the nearest road's edge (negative inside a road). Exact within 50 m of a road;
    /// further out it may report a farther road than the nearest one.
    /// </summary>
    public float Clearance(Vector2 p)
    {
        float best = float.MaxValue;
        int bx = (int)MathF.Floor(p.X / BinSize), bz = (int)MathF.Floor(p.Y / BinSize);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                if (bins.TryGetValue((bx + dx, bz + dz), out var list))
                    foreach (var (a, b, hw) in list)
                        best = MathF.Min(best, Geo.DistanceToSegment(p, a, b) - hw);
        return best == float.MaxValue ? BruteClearance(p) : best;
    }

    /// <summary>True when the ground point lies on a road surface, at least <paramref name="inset"/> inside its edge.</summary>
    public bool IsOnRoad(Vector2 p, float inset = 0f) => Clearance(p) <= -inset;

    /// <summary>Distance from a rectangle to the nearest road's edge (negative when the rectangle reaches into a road).</summary>
    public float RectClearance(Vector2 min, Vector2 max)
    {
        float best = float.MaxValue;
        foreach (var road in Roads)
            for (int i = 0; i < road.SegmentCount; i++)
            {
                var (a, b) = road.Segment(i);
                // Cheap reject before the exact test.
                float hw = road.Width * 0.5f;
                if (MathF.Min(a.X, b.X) - hw > max.X + 60 || MathF.Max(a.X, b.X) + hw < min.X - 60 ||
                    MathF.Min(a.Y, b.Y) - hw > max.Y + 60 || MathF.Max(a.Y, b.Y) + hw < min.Y - 60) continue;
                best = MathF.Min(best, Geo.SegmentToRect(a, b, min, max) - hw);
            }
        return best;
    }

    float BruteClearance(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var road in Roads)
            for (int i = 0; i < road.SegmentCount; i++)
            {
                var (a, b) = road.Segment(i);
                best = MathF.Min(best, Geo.DistanceToSegment(p, a, b) - road.Width * 0.5f);
            }
        return best;
    }

    void AddToBins(Vector2 a, Vector2 b, float hw)
    {
        // A segment goes into every bin its widened box touches, so a query only looks at its own neighbourhood.
        float pad = hw + 2f;
        int x0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - pad) / BinSize), x1 = (int)MathF.Floor((MathF.Max(a.X, b.X) + pad) / BinSize);
        int z0 = (int)MathF.Floor((MathF.Min(a.Y, b.Y) - pad) / BinSize), z1 = (int)MathF.Floor((MathF.Max(a.Y, b.Y) + pad) / BinSize);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!bins.TryGetValue((x, z), out var list)) bins[(x, z)] = list = new();
                list.Add((a, b, hw));
            }
    }

    int JunctionAt(Vector2 p)
    {
        foreach (var j in Junctions)
            if (Vector2.DistanceSquared(j.Position, p) < 4f) return j.Id;
        Junctions.Add(new Junction(Junctions.Count, p));
        return Junctions.Count - 1;
    }

    static void AddCut(List<(float s, int junction)> list, float s, int junction)
    {
        if (!list.Exists(c => c.junction == junction)) list.Add((s, junction));
    }

    void ComputeTrims()
    {
        // Each edge stops where it would start to overlap a crossing road; the junction patch fills the rest.
        foreach (var j in Junctions)
            foreach (int e in j.Edges)
            {
                var edge = Edges[e];
                Vector2 d = edge.DirectionAway(j.Id);
                float trim = 0f;
                foreach (int o in j.Edges)
                {
                    var other = Edges[o];
                    if (other.Road == edge.Road) continue;
                    Vector2 od = other.DirectionAway(j.Id);
                    float sin = MathF.Abs(Geo.Cross(d, od)), cos = MathF.Abs(Vector2.Dot(d, od));
                    sin = MathF.Max(sin, 0.2f);
                    float need = other.Width * 0.5f / sin + edge.Width * 0.5f * cos / sin;
                    trim = MathF.Max(trim, need);
                }
                trim = MathF.Min(trim, edge.Length * 0.5f);
                if (edge.From == j.Id) edge.TrimFrom = trim;
                if (edge.To == j.Id) edge.TrimTo = trim;
            }
    }
}
