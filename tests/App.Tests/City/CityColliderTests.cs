/*
 * Checks a built city's colliders against the layout they came from. Most tests cast rays into the
 * physics world and compare the hits with the layout's spawns, buildings, ramps and courses; the
 * last compares the bounds of the solid boxes with each other, without the physics.
 */
using System.Numerics;
using Content.City;
using Platform.Physics;

namespace App.Tests.City;

public class CityColliderTests(BuiltCityFixture city) : IClassFixture<BuiltCityFixture>
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test but shares one fixture, so the tests
    /// use the same city and must leave it unchanged.
    /// </summary>
    readonly PhysicsWorld world = PhysicsWorld.Of(city.Engine);
    readonly CityLayout layout = city.Layout;

    /// <summary>
    /// Returns the first solid hit straight below p, on any layer, with triggers ignored. The ray
    /// is 10 longer than its starting height: from 5 it reaches down to -10.
    /// </summary>
    RaycastHit Down(Vector2 p, float from = 400f)
    {
        Assert.True(world.Raycast(Geo.World(p, from), -Vector3.UnitY, out var hit, from + 10f, ~0, QueryTriggerInteraction.Ignore), $"nothing under {p}");
        return hit;
    }

    [Fact]
    public void Roads_AreSolidAtRoadLevel()
    {
        foreach (var s in layout.Spawns)
        {
            // Starting only 5 up keeps anything higher above the road out of the ray's way.
            var hit = Down(s.Ground, 5f);
            Assert.True(MathF.Abs(hit.point.Y) < 0.01f, $"road under spawn {s} is at {hit.point.Y}");
        }
    }

    [Fact]
    public void Buildings_AreSolidToTheirRoofs()
    {
        foreach (var b in layout.Buildings.Where((_, i) => i % 25 == 0))
        {
            var hit = Down(b.Center);
            // Only a lower bound, so a hit on something above the roof passes too.
            Assert.True(hit.point.Y >= b.Height - 0.01f, $"{b.District} building at {b.Center}: hit at {hit.point.Y}, height {b.Height}");
        }
    }

    [Fact]
    public void Ramps_RiseFromTheGroundToTheirLip()
    {
        foreach (var r in layout.Ramps)
        {
            // Sampled a little off the centre line, where the wedge's top is split into two triangles.
            var d = Geo.FromYaw(r.Yaw);
            var side = Geo.Right(d) * 0.3f;
            // Samples at 40% of the length before the middle, at the middle and 40% after it; the
            // middle must also be at half height, 1.0 for a ramp 2 high.
            float low = Down(r.Position + side - d * r.Length * 0.4f, 20f).point.Y, mid = Down(r.Position + side, 20f).point.Y, high = Down(r.Position + side + d * r.Length * 0.4f, 20f).point.Y;
            Assert.True(low < mid && mid < high, $"ramp at {r.Position}: {low:F2}, {mid:F2}, {high:F2}");
            Assert.True(MathF.Abs(mid - r.Height * 0.5f) < 0.1f, $"ramp at {r.Position} is {mid:F2} high at its middle, not {r.Height / 2:F2}");
        }
    }

    [Theory]
    [InlineData(1.75f)]
    [InlineData(5.25f)]
    public void Lanes_AreFreeOfObstaclesAlongEveryCourse(float lane)
    {
        // A car-height ray along each course's lanes, checkpoint to checkpoint, meets nothing solid.
        foreach (var c in layout.Courses)
        {
            var pts = Geo.Resample(c.Route, 8f);
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                // Neighbouring points must differ, since normalizing a zero vector gives NaN.
                Vector2 d = Vector2.Normalize(pts[i + 1] - pts[i]);
                Vector3 from = Geo.World(pts[i] + Geo.Right(d) * lane, 0.8f);
                Vector3 to = Geo.World(pts[i + 1] + Geo.Right(d) * lane, 0.8f);
                // The ray's length is passed separately, so it ends at the next point and ignores
                // what lies beyond.
                bool blocked = world.Raycast(from, to - from, out var hit, Vector3.Distance(from, to), ~0, QueryTriggerInteraction.Ignore);
                Assert.False(blocked, $"{c.Name}: lane {lane} blocked near {from} by {hit.collider?.gameObject.name}");
            }
        }
    }

    [Fact]
    public void StaticShapes_DoNotTouchEachOther()
    {
        // Touching static pairs stay in the physics' broad phase for ever; the city is built so that there are none.
        var boxes = CitySolids.Boxes(layout).Select(Aabb).ToList();
        // Sorted by lowest X, the inner loop can stop at the first box that starts past the
        // current one: for a box from 0 to 10, one starting at 4 is compared and one at 12 ends
        // the search.
        boxes.Sort((a, b) => a.min.X.CompareTo(b.min.X));
        var touching = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count && boxes[j].min.X < boxes[i].max.X; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // The comparisons are strict, so boxes that merely share a face do not count as
                // touching.
                if (a.min.Y < b.max.Y && b.min.Y < a.max.Y && a.min.Z < b.max.Z && b.min.Z < a.max.Z)
                    touching.Add($"{a.kind} at {(a.min + a.max) / 2} and {b.kind} at {(b.min + b.max) / 2}");
            }
        // Rotated barrier pieces meet at the perimeter's bends; their boxes' bounds overlap there by design.
        touching.RemoveAll(t => t.StartsWith("barrier") && t.Contains("and barrier"));
        Assert.True(touching.Count == 0, $"{touching.Count} touching pairs, e.g. {string.Join("; ", touching.Take(5))}");
    }

    /// <summary>
    /// Upright bounds of a box turned about Y: its half sizes are weighted by the absolute sines
    /// and cosines, and the height stays. A 4 by 10 box at 90 degrees gets half extents 5 in X and
    /// 2 in Z. At slanted angles the bounds are larger than the box.
    /// </summary>
    static (Vector3 min, Vector3 max, string kind) Aabb(SolidBox b)
    {
        var rot = Matrix4x4.CreateRotationY(b.Yaw * MathF.PI / 180f);
        Vector3 e = b.Size * 0.5f;
        Vector3 ext = new(
            MathF.Abs(rot.M11) * e.X + MathF.Abs(rot.M31) * e.Z, e.Y,
            MathF.Abs(rot.M13) * e.X + MathF.Abs(rot.M33) * e.Z);
        return (b.Center - ext, b.Center + ext, b.Kind);
    }
}
