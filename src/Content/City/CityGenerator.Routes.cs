using System.Numerics;

namespace Content.City;

public static partial class CityGenerator
{
    // ---- routing ---------------------------------------------------------------------------------------------

    /// <summary>The nearest junction to a ground point.</summary>
    public static Junction NearestJunction(RoadNetwork network, Vector2 p) =>
        network.Junctions.MinBy(j => Vector2.DistanceSquared(j.Position, p))!;

    /// <summary>Shortest chain of edges from one junction to another, as (edge, from junction) steps.</summary>
    public static List<(int edge, int from)> ShortestPath(RoadNetwork network, int start, int goal)
    {
        int n = network.Junctions.Count;
        var dist = Enumerable.Repeat(float.MaxValue, n).ToArray();
        var via = new (int edge, int from)[n];
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out int j, out float d))
        {
            if (d > dist[j]) continue;
            if (j == goal) break;
            foreach (int e in network.Junctions[j].Edges)
            {
                var edge = network.Edges[e];
                int k = edge.Other(j);
                float nd = d + edge.Length;
                if (nd < dist[k] - 1e-3f)
                {
                    dist[k] = nd;
                    via[k] = (e, j);
                    queue.Enqueue(k, nd);
                }
            }
        }
        if (dist[goal] == float.MaxValue) throw new InvalidOperationException($"no road from junction {start} to {goal}");
        var steps = new List<(int, int)>();
        for (int j = goal; j != start; j = via[j].from) steps.Add(via[j]);
        steps.Reverse();
        return steps;
    }

    /// <summary>The centreline through a list of junction positions, each leg the shortest way along the roads.</summary>
    public static Vector2[] RouteThrough(RoadNetwork network, IReadOnlyList<Vector2> vias)
    {
        var line = new List<Vector2>();
        for (int i = 0; i + 1 < vias.Count; i++)
        {
            int a = NearestJunction(network, vias[i]).Id, b = NearestJunction(network, vias[i + 1]).Id;
            foreach (var (e, from) in ShortestPath(network, a, b))
            {
                var pts = network.Edges[e].Points;
                IEnumerable<Vector2> ordered = network.Edges[e].From == from ? pts : pts.Reverse();
                foreach (var p in ordered)
                    if (line.Count == 0 || Vector2.DistanceSquared(line[^1], p) > 1e-4f) line.Add(p);
            }
        }
        return line.ToArray();
    }

    // ---- spawns and event spots ------------------------------------------------------------------------------

    static void PlaceSpawns(CityLayout layout, Random rng)
    {
        // A quarter of the way along an edge: event markers stand at edge middles, and a car must not start inside one.
        foreach (var (p, dir) in SpreadRoadSpots(layout, rng, 12, 80f, 0.25f))
            layout.Spawns.Add(new Pose(Geo.World(p + Geo.Right(dir) * CityLayout.LaneOffsets[1]), Geo.Yaw(dir)));
    }

    static void PlaceEventPoses(CityLayout layout, Random rng)
    {
        foreach (var (p, dir) in SpreadRoadSpots(layout, rng, 48, 50f))
            layout.EventPoses.Add(new Pose(Geo.World(p + Geo.Right(dir) * 4.5f), Geo.Yaw(dir)));
    }

    /// <summary>
    /// Spots in the middle of road edges, chosen one by one as far as possible from those already chosen, so they
    /// spread over the whole city. The first is random.
    /// </summary>
    static List<(Vector2 p, Vector2 dir)> SpreadRoadSpots(CityLayout layout, Random rng, int count, float minEdge, float along = 0.5f)
    {
        var candidates = new List<(Vector2 p, Vector2 dir)>();
        foreach (var e in layout.Network.Edges)
        {
            float usable = e.Length - e.TrimFrom - e.TrimTo;
            if (usable < minEdge) continue;
            var (p, d) = Geo.Sample(e.Points, e.TrimFrom + usable * along);
            candidates.Add((p, d));
            candidates.Add((p, -d));
        }
        var chosen = new List<(Vector2 p, Vector2 dir)>();
        var best = Enumerable.Repeat(float.MaxValue, candidates.Count).ToArray();
        int next = rng.Next(candidates.Count);
        while (chosen.Count < count && chosen.Count < candidates.Count)
        {
            var c = candidates[next];
            chosen.Add(c);
            int far = -1;
            for (int i = 0; i < candidates.Count; i++)
            {
                best[i] = MathF.Min(best[i], Vector2.Distance(candidates[i].p, c.p));
                if (far < 0 || best[i] > best[far]) far = i;
            }
            next = far;
        }
        return chosen;
    }

    // ---- race courses ----------------------------------------------------------------------------------------

    /// <summary>
    /// A course: its vias are joined along the roads, except a drag's, which is a straight strip of
    /// <paramref name="Strip"/> metres from the line, laid from its first via towards its second.
    /// </summary>
    sealed record CoursePlan(string Name, string Kind, bool Closed, Vector2[] Vias, float Strip = 0f);

    static readonly CoursePlan[] coursePlans =
    [
        new("Downtown Loop", "Circuit", true, [new(-160, -160), new(160, -160), new(160, 160), new(-160, 160), new(-160, -160)]),
        new("Ring Road", "Circuit", true, [new(0, -400), new(400, 0), new(0, 400), new(-400, 0), new(0, -400)]),
        new("Harbour Circuit", "Circuit", true, [new(-480, 480), new(480, 480), new(480, 800), new(-480, 800), new(-480, 480)]),
        new("West Side Circuit", "Circuit", true, [new(-640, -480), new(-640, 320), new(-480, 320), new(-480, -480), new(-640, -480)]),
        new("Grand Tour", "Circuit", true,
        [
            new(-480, -800), new(640, -800), new(800, -640), new(800, 640), new(640, 800), new(-640, 800),
            new(-800, 640), new(-800, -640), new(-640, -800), new(-480, -800),
        ]),
        new("East Side Sprint", "Sprint", false, [new(640, -640), new(640, 480), new(160, 480), new(160, 800)]),
        new("Docks Sprint", "Sprint", false, [new(-640, 640), new(640, 640), new(640, 160), new(320, 160)]),
        new("Southern Sprint", "Sprint", false, [new(-480, -800), new(640, -800), new(800, -320)]),
        // Drags keep to one straight road: the waterfront's open stretch and a long avenue.
        new("Waterfront Drag", "Drag", false, [new(-500, Half), new(500, Half)], Strip: 800f),
        new("Avenue Drag", "Drag", false, [new(-160, -700), new(-160, 0)], Strip: 400f),
    ];

    const float GridRowGap = 8f;
    const float GridColumnOffset = 2.8f;
    const float CheckpointSpacing = 300f;

    static void PlaceCourses(CityLayout layout)
    {
        foreach (var plan in coursePlans)
            layout.Courses.Add(MakeCourse(layout.Network, plan));
    }

    /// <summary>Room past a drag's finish for braking to a stop.</summary>
    const float DragRunOff = 150f;

    static Course MakeCourse(RoadNetwork network, CoursePlan plan)
    {
        float line = plan.Closed ? 60f : 50f;
        var route = plan.Strip > 0f ? Strip(plan.Vias[0], plan.Vias[1], line + plan.Strip + DragRunOff) : RouteThrough(network, plan.Vias);
        float length = Geo.Length(route);
        float straight = StraightRun(route);

        var grid = new Pose[6];
        var (lp, ld) = Geo.Sample(route, line);
        for (int i = 0; i < grid.Length; i++)
        {
            int row = i / 2;
            float side = i % 2 == 0 ? -GridColumnOffset : GridColumnOffset;
            Vector2 p = lp - ld * (6f + row * GridRowGap) + Geo.Right(ld) * side;
            grid[i] = new Pose(new Vector3(p.X, 0f, p.Y), Geo.Yaw(ld));
        }

        // A sprint's last gate stands well short of the route's end, where the drivers brake to a stop.
        float end = plan.Closed ? line + length : plan.Strip > 0f ? line + plan.Strip : length - 60f;
        int count = System.Math.Max(3, (int)MathF.Round((end - line) / CheckpointSpacing));
        float first = MathF.Min(line + (end - line) / count, straight - 12f);
        var stations = new List<float> { first };
        for (int k = 1; k < count; k++) stations.Add(first + (end - first) * k / (count - 1));
        var checkpoints = stations.Select(s =>
        {
            var (p, d) = Geo.Sample(route, plan.Closed ? s % length : s);
            if (plan.Closed && MathF.Abs(s - end) < 1e-3f) (p, d) = (lp, ld);
            return new Pose(new Vector3(p.X, 0f, p.Y), Geo.Yaw(d));
        }).ToArray();

        var samples = Geo.Resample(route, 12f);
        var chain = plan.Closed ? samples[..^1] : samples;
        // The drivers start at the first waypoint past the line, so none turns back for one behind the grid; a
        // circuit keeps the ones behind for the end of each lap.
        float spacing = length / (samples.Length - 1);
        int ahead = System.Math.Min(chain.Length - 1, (int)MathF.Floor((line + 4f) / spacing) + 1);
        var ordered = plan.Closed ? chain[ahead..].Concat(chain[..ahead]) : chain[ahead..];
        var waypoints = Thinned(ordered.ToArray()).Select(p => new Vector3(p.X, 0f, p.Y)).ToArray();
        return new Course
        {
            Name = plan.Name, Kind = plan.Kind, Closed = plan.Closed, Route = route,
            Grid = grid, Checkpoints = checkpoints, Waypoints = waypoints,
        };
    }

    /// <summary>Longest gap between the computer drivers' waypoints on a straight.</summary>
    public const float StraightWaypointGap = 60f;
    /// <summary>Heading change along a sweeping bend after which a waypoint is kept, degrees.</summary>
    const float SweepStep = 8f;
    /// <summary>A turn this sharp at one point is a corner: it and its neighbours are all kept, degrees.</summary>
    const float CornerTurn = 15f;
    /// <summary>How many points after a corner are all kept.</summary>
    const int CornerExitPoints = 6;

    /// <summary>
    /// The drivers brake when they come at a waypoint faster than its distance allows, so a waypoint every few metres
    /// would hold every car to the same pace whatever its power. Straights keep a waypoint every
    /// <see cref="StraightWaypointGap"/> m, sweeping bends one every <see cref="SweepStep"/> degrees of turn, corners
    /// every point around them; the first and last points stay.
    /// </summary>
    static Vector2[] Thinned(Vector2[] pts)
    {
        if (pts.Length < 3) return pts;
        var kept = new List<Vector2> { pts[0] };
        float since = 0f, turned = 0f;
        for (int i = 1; i < pts.Length - 1; i++)
        {
            since += Vector2.Distance(pts[i - 1], pts[i]);
            turned += TurnAt(pts, i);
            bool corner = false;
            // Closer ones for longer out of a corner than into it: a car straightening up needs a near point to aim at
            // or it runs wide into the kerb.
            for (int k = System.Math.Max(1, i - CornerExitPoints); k <= System.Math.Min(pts.Length - 2, i + 2); k++)
                corner |= TurnAt(pts, k) > CornerTurn;
            if (corner || turned > SweepStep || since + Vector2.Distance(pts[i], pts[i + 1]) > StraightWaypointGap)
            {
                kept.Add(pts[i]);
                since = 0f;
                turned = 0f;
            }
        }
        kept.Add(pts[^1]);
        return kept.ToArray();
    }

    // Heading change at point i of a line, degrees.
    static float TurnAt(Vector2[] pts, int i)
    {
        Vector2 a = Vector2.Normalize(pts[i] - pts[i - 1]), b = Vector2.Normalize(pts[i + 1] - pts[i]);
        return MathF.Acos(System.Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>A straight line of <paramref name="length"/> metres from <paramref name="from"/> towards <paramref name="toward"/>, a point every 10 m.</summary>
    static Vector2[] Strip(Vector2 from, Vector2 toward, float length)
    {
        var d = Vector2.Normalize(toward - from);
        int n = (int)MathF.Ceiling(length / 10f);
        return Enumerable.Range(0, n + 1).Select(i => from + d * (length * i / n)).ToArray();
    }

    /// <summary>How far a route runs from its start before its heading turns more than 8 degrees.</summary>
    static float StraightRun(Vector2[] route)
    {
        Vector2 d0 = Vector2.Normalize(route[1] - route[0]);
        float acc = 0f;
        for (int i = 1; i < route.Length; i++)
        {
            Vector2 d = Vector2.Normalize(route[i] - route[i - 1]);
            if (Vector2.Dot(d, d0) < MathF.Cos(8f * MathF.PI / 180f)) return acc;
            acc += Vector2.Distance(route[i - 1], route[i]);
        }
        return acc;
    }
}
