using System.Numerics;

namespace Content.City;

public static partial class CityGenerator
{
    const float TrafficSpacing = 20f;

    /// <summary>
    /// Points along both lanes of both directions of every edge, chained along the lane and across to the other
    /// lane of the same direction, then joined across each
    /// junction: straight on lane to lane, right turns from the outer lane, left turns from the inner lane. A lane
    /// end with none of those (a bend in the same road, a dead end) joins the nearest lane start leaving there.
    /// </summary>
    static void BuildTraffic(CityLayout layout)
    {
        var net = layout.Network;
        var points = layout.Traffic;
        // Per junction: lane ends arriving and lane starts leaving, with their edge and lane.
        var arriving = new List<(int point, int edge, int lane, Vector2 dir)>[net.Junctions.Count];
        var leaving = new List<(int point, int edge, int lane, Vector2 dir)>[net.Junctions.Count];
        for (int j = 0; j < net.Junctions.Count; j++) { arriving[j] = new(); leaving[j] = new(); }

        foreach (var edge in net.Edges)
            for (int way = 0; way < 2; way++)
            {
                Vector2[] line = way == 0 ? edge.Points : edge.Points.Reverse().ToArray();
                float trimStart = (way == 0 ? edge.TrimFrom : edge.TrimTo) + 2f;
                float trimEnd = (way == 0 ? edge.TrimTo : edge.TrimFrom) + 2f;
                int fromJ = way == 0 ? edge.From : edge.To, toJ = way == 0 ? edge.To : edge.From;
                float usable = edge.Length - trimStart - trimEnd;
                var stations = new List<float>();
                if (usable < 4f) stations.Add(edge.Length * 0.5f);
                else
                {
                    int n = System.Math.Max(1, (int)MathF.Ceiling(usable / TrafficSpacing));
                    for (int i = 0; i <= n; i++) stations.Add(trimStart + usable * i / n);
                }
                var lanes = new int[CityLayout.LaneOffsets.Length];
                for (int lane = 0; lane < CityLayout.LaneOffsets.Length; lane++)
                {
                    int first = points.Count;
                    lanes[lane] = first;
                    foreach (float s in stations)
                    {
                        var (p, d) = Geo.Sample(line, s);
                        points.Add(new TrafficPoint(Geo.World(p + Geo.Right(d) * CityLayout.LaneOffsets[lane]), d, edge.Id, lane));
                    }
                    for (int i = first; i + 1 < points.Count; i++) points[i].Next.Add(i + 1);
                    int last = points.Count - 1;
                    arriving[toJ].Add((last, edge.Id, lane, points[last].Direction));
                    leaving[fromJ].Add((first, edge.Id, lane, points[first].Direction));
                }
                // Changing lanes: from each point, on to the neighbouring lane's next point.
                for (int i = 0; i + 1 < stations.Count; i++)
                {
                    points[lanes[0] + i].Next.Add(lanes[1] + i + 1);
                    points[lanes[1] + i].Next.Add(lanes[0] + i + 1);
                }
            }

        for (int j = 0; j < net.Junctions.Count; j++)
            foreach (var a in arriving[j])
            {
                var from = points[a.point];
                foreach (var l in leaving[j])
                {
                    if (l.edge == a.edge) continue;
                    float right = Geo.Cross(l.dir, a.dir);
                    float ahead = Vector2.Dot(a.dir, l.dir);
                    bool straight = ahead > 0.85f;
                    bool ok = straight ? l.lane == a.lane
                        : right > 0f ? a.lane == 1 && l.lane == 1
                        : a.lane == 0 && l.lane == 0;
                    if (ok) from.Next.Add(l.point);
                }
                if (from.Next.Count > 0) continue;
                // Fallback: the nearest start leaving here, other edges first, a turn back only at a dead end.
                var options = leaving[j].Where(l => l.edge != a.edge).ToList();
                if (options.Count == 0) options = leaving[j];
                if (options.Count == 0) continue;
                var best = options.MinBy(l => Vector3.DistanceSquared(points[l.point].Position, from.Position));
                from.Next.Add(best.point);
            }
    }
}
