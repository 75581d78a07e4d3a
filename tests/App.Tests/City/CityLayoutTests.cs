/*
 * Checks the generated city as plain data, with no engine or scene involved. CityFixture runs the
 * generator and xUnit hands the same instance to the tests of a class, so they share one layout
 * and must only read it. The tests are independent and need no order, but many lean on the road
 * network's IsOnRoad and clearance queries, which one test checks against places known to be off
 * the road. Ground positions are Vector2 values whose Y is the world's z.
 */
using System.Numerics;
using Content.City;

namespace App.Tests.City;

/// <summary>Generates the city once for all layout tests (it takes a fraction of a second).</summary>
public sealed class CityFixture
{
    public CityLayout Layout { get; } = CityGenerator.Generate(CityScene.Seed);
}

public class CityLayoutTests(CityFixture city) : IClassFixture<CityFixture>
{
    readonly CityLayout layout = city.Layout;

    /// <summary>
    /// Drops the height, so a world position (3, 0, 7) becomes the ground point (3, 7) that the
    /// road network's queries take.
    /// </summary>
    static Vector2 G(Vector3 p) => new(p.X, p.Z);

    [Fact]
    public void Generate_SameSeed_GivesTheSameCity_AndAnotherSeedAnotherOne()
    {
        var again = CityGenerator.Generate(CityScene.Seed);
        // Equal compares the sequences element by element, so the order in which the generator
        // emits things has to repeat too, not only their number.
        Assert.Equal(layout.Buildings, again.Buildings);
        Assert.Equal(layout.Spawns, again.Spawns);
        Assert.Equal(layout.EventPoses, again.EventPoses);
        // Traffic points are compared by position, and courses below by their grid slots flattened
        // into one sequence, which keeps course order significant.
        Assert.Equal(layout.Traffic.Select(t => t.Position), again.Traffic.Select(t => t.Position));
        Assert.Equal(layout.Courses.SelectMany(c => c.Grid), again.Courses.SelectMany(c => c.Grid));

        var other = CityGenerator.Generate(CityScene.Seed + 1);
        Assert.NotEqual(layout.Buildings, other.Buildings);
    }

    [Fact]
    public void City_IsAtLeastOneAndAHalfKilometresEachWay_AndItsRoadsReachAcross()
    {
        Vector2 size = layout.LandMax - layout.LandMin;
        Assert.True(size.X >= 1500f && size.Y >= 1500f, $"land is {size}");
        // The land size alone would pass with a small road net in the middle of a large island, so
        // the extent of the road points is measured separately.
        var all = layout.Roads.SelectMany(r => r.Points).ToArray();
        Assert.True(all.Max(p => p.X) - all.Min(p => p.X) >= 1500f, "roads do not span 1.5 km in x");
        Assert.True(all.Max(p => p.Y) - all.Min(p => p.Y) >= 1500f, "roads do not span 1.5 km in z");
        Assert.Contains(layout.Roads, r => r.Closed && r.Name == "Ring");
    }

    [Fact]
    public void SceneData_HasEnoughOfEverything()
    {
        Assert.True(layout.Spawns.Count >= 8, $"{layout.Spawns.Count} spawns");
        Assert.True(layout.EventPoses.Count >= 40, $"{layout.EventPoses.Count} event positions");
        Assert.True(layout.Courses.Count >= 8, $"{layout.Courses.Count} courses");
        Assert.Contains(layout.Courses, c => c.Kind == "Circuit");
        Assert.Contains(layout.Courses, c => c.Kind != "Circuit");
        foreach (var c in layout.Courses)
        {
            Assert.True(c.Grid.Length == 6, $"{c.Name}: {c.Grid.Length} grid slots");
            Assert.True(c.Checkpoints.Length >= 3, $"{c.Name}: {c.Checkpoints.Length} checkpoints");
            // Neighbouring waypoints are at most about StraightWaypointGap apart, so covering the
            // length takes at least length divided by gap of them. With a gap of 40 m, for
            // example, a 2000 m course would need 50.
            Assert.True(c.Waypoints.Length >= c.Length / CityGenerator.StraightWaypointGap, $"{c.Name}: {c.Waypoints.Length} waypoints for {c.Length:F0} m");
        }
    }

    [Fact]
    public void EverySpawnGridSlotCheckpointAndWaypoint_LiesOnARoad()
    {
        var net = layout.Network;
        foreach (var s in layout.Spawns) Assert.True(net.IsOnRoad(s.Ground, 1f), $"spawn {s} is off the road");
        foreach (var e in layout.EventPoses) Assert.True(net.IsOnRoad(e.Ground, 1f), $"event position {e} is off the road");
        foreach (var c in layout.Courses)
        {
            foreach (var g in c.Grid) Assert.True(net.IsOnRoad(g.Ground, 1.5f), $"{c.Name}: grid slot {g} is off the road");
            foreach (var k in c.Checkpoints) Assert.True(net.IsOnRoad(k.Ground, 3f), $"{c.Name}: checkpoint {k} is off the road");
            foreach (var w in c.Waypoints) Assert.True(net.IsOnRoad(G(w), 3f), $"{c.Name}: waypoint {w} is off the road");
        }
    }

    [Fact]
    public void OnRoadTest_RejectsBuildingsParksAndTheWater()
    {
        // The check above only means something if the same test says no away from the roads.
        var net = layout.Network;
        // Building centres are probed, and the first 200 are enough to expose a query that says
        // yes everywhere.
        Assert.All(layout.Buildings.Take(200), b => Assert.False(net.IsOnRoad(b.Center)));
        Assert.All(layout.Parks, p => Assert.False(net.IsOnRoad((p.Min + p.Max) * 0.5f)));
        // The sea lies towards larger z, so 50 m past WaterZ is open water.
        Assert.False(net.IsOnRoad(new Vector2(0f, layout.WaterZ + 50f)));
        // The positive case guards the opposite failure: a query that answers no everywhere would
        // pass the three checks above.
        Assert.True(net.IsOnRoad(new Vector2(0f, 0f)), "the centre of the grid is a junction");
    }

    [Fact]
    public void EveryGrid_FacesItsFirstCheckpoint_AndCheckpointsFaceTheWayTheyArePassed()
    {
        foreach (var c in layout.Courses)
        {
            var first = c.Checkpoints[0];
            foreach (var g in c.Grid)
            {
                Vector3 to = first.Position - g.Position;
                // The height difference is removed from the target direction, so only the heading
                // counts towards the 30° limit. The distance check below keeps the full 3D vector.
                float angle = Vector3AngleDegrees(g.Forward, to with { Y = 0 });
                Assert.True(angle < 30f, $"{c.Name}: slot {g} is {angle:F1}° off its first checkpoint");
                Assert.True(to.Length() > 35f, $"{c.Name}: first checkpoint only {to.Length():F0} m ahead");
            }
            // Stops one short of the end because each step looks at i + 1; the pair from the last
            // checkpoint back to the first is not measured here.
            for (int i = 0; i + 1 < c.Checkpoints.Length; i++)
            {
                Vector3 to = c.Checkpoints[i + 1].Position - c.Checkpoints[i].Position;
                Assert.True(to.Length() > 35f, $"{c.Name}: checkpoints {i} and {i + 1} are {to.Length():F0} m apart");
            }
        }
    }

    [Fact]
    public void Circuits_CloseOnTheirStartLine_AndSprintsDoNot()
    {
        foreach (var c in layout.Courses)
        {
            var lastCp = c.Checkpoints[^1].Position;
            // A lap ends where it began, so a circuit's last checkpoint has to sit near the front
            // grid slot, while on other courses it is the distant finish.
            float toGrid = Vector3.Distance(lastCp, c.Grid[0].Position);
            // The waypoint chain closes by wrapping from its last point to its first, so that gap
            // only has to be short. The route instead repeats its start as its final point, hence
            // the 1 m limit further down.
            float wpGap = Vector3.Distance(c.Waypoints[^1], c.Waypoints[0]);
            if (c.Kind == "Circuit")
            {
                Assert.True(c.Closed, c.Name);
                Assert.True(toGrid < 15f, $"{c.Name}: the last checkpoint is {toGrid:F0} m from the front of the grid");
                Assert.True(wpGap < 20f, $"{c.Name}: the waypoint chain does not close ({wpGap:F0} m)");
                Assert.True(Vector2.Distance(c.Route[0], c.Route[^1]) < 1f, $"{c.Name}: the route does not end where it starts");
            }
            else
            {
                Assert.False(c.Closed, c.Name);
                // This branch takes any kind but "Circuit", so a 400 m drag strip has to pass it
                // as well.
                Assert.True(toGrid > 200f, $"{c.Name}: a sprint ends {toGrid:F0} m from its start");
            }
        }
    }

    [Fact]
    public void Waypoints_AreCloseInBends_AndSparseOnlyOnStraights()
    {
        foreach (var c in layout.Courses)
            for (int i = 0; i + 1 < c.Waypoints.Length; i++)
            {
                float gap = Vector3.Distance(c.Waypoints[i], c.Waypoints[i + 1]);
                // The lower bound rejects doubled or bunched points, which would also give
                // Normalize below a direction of no use.
                Assert.True(gap is > 3f and <= CityGenerator.StraightWaypointGap + 1f, $"{c.Name}: waypoints {i}, {i + 1} are {gap:F1} m apart");
                // Gaps up to 20 m are fine in a bend. The last gap is skipped because no following
                // segment exists to compare with: with 5 waypoints, i = 3 would need waypoint 5.
                if (gap <= 20f || i + 2 >= c.Waypoints.Length) continue;
                // A long gap only where the road runs straight on past it.
                var a = Vector3.Normalize(c.Waypoints[i + 1] - c.Waypoints[i]);
                var b = Vector3.Normalize(c.Waypoints[i + 2] - c.Waypoints[i + 1]);
                // The dot product of two unit vectors is the cosine of the angle between them, so
                // a value above cos 20°, about 0.94, means the road turns by less than 20° after
                // the long gap.
                Assert.True(Vector3.Dot(a, b) > MathF.Cos(20f * MathF.PI / 180f), $"{c.Name}: a {gap:F0} m gap runs into a corner at waypoint {i + 1}");
            }
    }

    [Fact]
    public void TrafficGraph_HasNoDeadEnds_ShortEdges_AndRunsWithTheLanes()
    {
        var pts = layout.Traffic;
        Assert.True(pts.Count > 500, $"{pts.Count} traffic points");
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            Assert.True(p.Next.Count >= 1, $"traffic point {i} at {p.Position} is a dead end");
            Assert.True(layout.Network.IsOnRoad(G(p.Position), 1f), $"traffic point {i} at {p.Position} is off the road");
            foreach (int n in p.Next)
            {
                Vector3 step = pts[n].Position - p.Position;
                Assert.True(step.Length() <= 30f, $"edge {i}->{n} is {step.Length():F1} m long");
                // A car never has to drive backwards against the lane to reach the next point.
                Assert.True(Vector2.Dot(p.Direction, G(step)) > 0f, $"edge {i}->{n} runs against point {i}'s lane");
            }
        }
    }

    [Fact]
    public void TrafficGraph_EveryPointCanReachEveryOther()
    {
        var pts = layout.Traffic;
        // Counts the points reachable from point 0 with an explicit stack, which avoids deep
        // recursion on a long chain. Points are marked when pushed, so one with several incoming
        // edges is counted once. The caller chooses the edge direction.
        int Reach(Func<int, IEnumerable<int>> next)
        {
            var seen = new bool[pts.Count];
            var stack = new Stack<int>([0]);
            seen[0] = true;
            int count = 1;
            while (stack.TryPop(out int i))
                foreach (int n in next(i))
                    if (!seen[n]) { seen[n] = true; count++; stack.Push(n); }
            return count;
        }
        // Holds the reversed graph: incoming[n] lists the points that lead to n.
        var incoming = new List<int>[pts.Count];
        for (int i = 0; i < pts.Count; i++) incoming[i] = new();
        for (int i = 0; i < pts.Count; i++) foreach (int n in pts[i].Next) incoming[n].Add(i);
        // If point 0 reaches all points and all points reach 0, any a can get to any b by way of
        // 0. The chain 0→1→2 with no way back would give 3 forwards but only 1 backwards.
        Assert.Equal(pts.Count, Reach(i => pts[i].Next));
        Assert.Equal(pts.Count, Reach(i => incoming[i]));
    }

    [Fact]
    public void NothingSolidStandsOnARoad()
    {
        var net = layout.Network;
        foreach (var b in layout.Buildings)
            Assert.True(net.RectClearance(b.Min, b.Max) > 0f, $"building at {b.Center} size {b.Size} reaches into a road");
        // Trees get a looser rule than buildings: one with radius 3 needs more than 1.5 m of
        // clearance at its trunk, so its outer part may come nearer to the road.
        foreach (var t in layout.Trees) Assert.True(net.Clearance(t.Position) > t.Radius * 0.5f, $"tree at {t.Position} stands in a road");
        foreach (var l in layout.Lights) Assert.True(net.Clearance(l.Position) > 0.3f, $"lamp post at {l.Position} stands in a road");
        // A full ramp length of clearance leaves room whichever way the ramp is turned.
        foreach (var r in layout.Ramps)
            Assert.True(net.Clearance(r.Position) > r.Length, $"ramp at {r.Position} is too close to a road");
    }

    [Fact]
    public void Districts_DifferInHeight_TowersDowntownHousesOutside()
    {
        // Takes the middle of the sorted heights, the upper one for an even count: 5, 7, 9, 11
        // gives index 2, so 9. A district with no buildings makes ElementAt throw, which also
        // fails the test.
        float Median(District d) => layout.Buildings.Where(b => b.District == d).Select(b => b.Height).Order().ElementAt(layout.Buildings.Count(b => b.District == d) / 2);
        Assert.True(Median(District.Downtown) > 60f, $"downtown median {Median(District.Downtown):F0} m");
        Assert.True(Median(District.Residential) < 10f, $"houses median {Median(District.Residential):F0} m");
        Assert.True(Median(District.Midtown) > Median(District.Residential));
        Assert.True(layout.Buildings.Count(b => b.District == District.Docks) >= 10, "too few warehouses");
        Assert.True(layout.Parks.Count >= 3 && layout.Trees.Count > 300 && layout.Ramps.Count >= 3 && layout.Lights.Count > 200);
    }

    /// <summary>
    /// Rounding can push the dot product of unit vectors slightly past 1, where Acos returns NaN;
    /// the clamp prevents that. A zero-length input still gives NaN, and since NaN is not below any
    /// limit the calling assertion fails.
    /// </summary>
    static float Vector3AngleDegrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
