using System.Numerics;
using Content.City;

namespace App.Tests.City;

public class CourseGuidanceTests(CityFixture city) : IClassFixture<CityFixture>
{
    readonly CityLayout layout = city.Layout;

    [Fact]
    public void Drags_AreStraightStripsOf400And800Metres_OnTheRoad()
    {
        var drags = layout.Courses.Where(c => c.Kind == "Drag").ToList();
        Assert.Equal([400f, 800f], drags.Select(StripLength).Order().Select(l => MathF.Round(l)));
        foreach (var c in drags)
        {
            Vector2 a = c.Route[0], d = Vector2.Normalize(c.Route[^1] - a);
            foreach (var p in c.Route)
            {
                var off = p - a;
                float across = MathF.Abs(off.X * d.Y - off.Y * d.X);
                Assert.True(across < 0.1f, $"{c.Name}: a route point {across:F2} m off the straight");
                Assert.True(layout.Network.IsOnRoad(p, 1f), $"{c.Name}: {p} is off the road");
            }
            Assert.Empty(CourseGuidance.BrakingTurns(c.Waypoints, loop: false));
        }
    }

    // The distance from the start line (just ahead of the front row) to the last gate.
    static float StripLength(Course c)
    {
        var front = (c.Grid[0].Position + c.Grid[1].Position) * 0.5f;
        return Vector3.Distance(front, c.Checkpoints[^1].Position) - 6f;
    }

    [Fact]
    public void EveryRightAngleCorner_OfTheDowntownLoop_GetsABoard_OnItsOutside()
    {
        var loop = layout.Courses.Single(c => c.Name == "Downtown Loop");
        var turns = CourseGuidance.BrakingTurns(loop.Waypoints, loop.Closed);
        // A square of four right-angle corners, all to the same side.
        Assert.Equal(4, turns.Count);
        Assert.Single(turns.Select(t => t.Side).Distinct());
        foreach (var t in turns)
        {
            Assert.True(t.Speed < CourseGuidance.ChevronSpeed);
            var spot = CourseGuidance.BoardSpot(t);
            // Beyond the road ahead of the way in, and off the side the car turns to.
            Assert.True(Vector3.Dot(spot - t.Apex, t.In) > CityLayout.RoadWidth * 0.4f, $"board at {spot} is not beyond the corner at {t.Apex}");
            Assert.True(Vector3.Dot(spot - t.Apex, t.Out) < 0f, $"board at {spot} stands on the inside of the corner at {t.Apex}");
            Assert.False(layout.Network.IsOnRoad(new Vector2(spot.X, spot.Z), 0f), $"board at {spot} stands on the carriageway");
        }
    }

    [Fact]
    public void TheRingRoadsSweepingCorners_NeedNoBoards()
    {
        var ring = layout.Courses.Single(c => c.Name == "Ring Road");
        // Radius-160 corners hold at well above the marking speed, so a driver keeps on through them.
        Assert.Empty(CourseGuidance.BrakingTurns(ring.Waypoints, ring.Closed));
        var speeds = Game.vehicle.Car.BendSpeeds(ring.Waypoints, loop: true).Where(s => s < float.MaxValue).ToArray();
        Assert.NotEmpty(speeds);
        Assert.All(speeds, s => Assert.True(s >= CourseGuidance.ChevronSpeed, $"a bend held at only {s:F1} m/s"));
        Assert.Contains(speeds, s => s < 40f);
    }
}
