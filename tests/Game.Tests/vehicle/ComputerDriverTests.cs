/*
 * Checks how a computer-driven Car turns a target's position into steering, throttle and brakes.
 * Some tests feed angles, speeds and distances straight to static helpers such as
 * Car.PathSteering; others spawn a car with AI set on a TestTrack, step the world and read the
 * control values the driver wrote. Bot builds the path-following scenes, while the chase scenes
 * assign target_enemy themselves. A step is 0.02 s, so step counts stand for time.
 */
using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.vehicle;

public class ComputerDriverTests
{
    /// <summary>
    /// Ahead of the car the steering is the angle as a share of 90 degrees: 45 gives 45 / 90 = 0.5
    /// and 315 gives (315 - 360) / 90 = -0.5. Behind it the wheel goes to full lock, still left at
    /// 180 and already right at 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(45f, 0.5f, 1f)]
    [InlineData(90f, 1f, 1f)]
    [InlineData(120f, -1f, 0f)]  // behind and to the right: full left, throttle closed
    [InlineData(180f, -1f, 0f)]
    [InlineData(200f, 1f, 0f)]
    [InlineData(270f, 1f, 0f)]
    [InlineData(315f, -0.5f, 1f)]
    public void PathSteering_FollowsTheBearingTable(float y, float steer, float throttle)
    {
        var (s, t) = Car.PathSteering(y);
        Assert.Equal(steer, s, 4);
        Assert.Equal(throttle, t, 4);
    }

    /// <summary>
    /// Ahead, the value follows the same share of 90 degrees as on a path: 30 / 90 = 1/3. Behind,
    /// the wheel is turned part way instead of to full lock, and the flag tells the caller to back
    /// off.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f / 3f, false)]
    [InlineData(120f, -1f / 3f, true)]
    [InlineData(240f, -2f / 3f, true)]
    [InlineData(330f, -1f / 3f, false)]
    public void ChaseSteering_BacksOffFromTargetsBehind(float y, float steer, bool behind)
    {
        var (s, b) = Car.ChaseSteering(y);
        Assert.Equal(steer, s, 4);
        Assert.Equal(behind, b);
    }

    /// <summary>
    /// The angle runs clockwise from the forward axis, +Z, and stays within 0 to 360, so a point to
    /// the left is 270 and not -90. The steering tables depend on that range.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    public void Bearing_IsYawInTheCarsFrame(float x, float z, float expected) =>
        Assert.Equal(expected, Car.Bearing(new Vector3(x, 0f, z)), 3);

    /// <summary>
    /// Builds a path driver whose waypoints are children of one path object, in the order given.
    /// The aggressive factor is fixed at 0.5 because the switch distance depends on it. The caller
    /// has to dispose the returned track.
    /// </summary>
    static (TestTrack track, Car car, Transform path) Bot(params Vector3[] waypoints)
    {
        var track = new TestTrack();
        var car = track.Spawn();
        car.AI = true;
        car.aggressive_factor = 0.5f;
        var path = new GameObject(track.Engine, "path").transform;
        for (int i = 0; i < waypoints.Length; i++)
        {
            var w = new GameObject(track.Engine, "waypoint " + i).transform;
            w.SetParent(path);
            // Assigned after SetParent, so the given vector is a world position whatever the
            // parent's transform.
            w.position = waypoints[i];
        }
        car.ai_path = path;
        return (track, car, path);
    }

    [Fact]
    public void WaypointBehindToTheRight_GivesFullLeftWithTheThrottleClosed()
    {
        // Bearing 120: right of the car and behind it.
        var p = new Vector3(MathF.Sin(120f * MathF.PI / 180f), 0f, MathF.Cos(120f * MathF.PI / 180f)) * 60f;
        // The point lies at about x 52, z -30. At 60 units it is well beyond the 22.5 switch
        // distance, so the driver steers for it and does not count it as reached.
        var (track, car, _) = Bot(p + new Vector3(0f, 0.79f, 0f));
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the track.
        using var _t = track;
        track.Step(2); // the first step only picks the waypoint
        Assert.Equal(-1f, car.SteerValue, 3);
        Assert.Equal(0f, car.ThrottleValue);
    }

    /// <summary>
    /// The two rows lie on either side of the switch distance for a car at rest: 22 is inside 22.5
    /// and moves on to waypoint 1, 23.5 is outside and stays on 0.
    /// </summary>
    [Theory]
    [InlineData(22f, 1)]
    [InlineData(23.5f, 0)]
    public void AtRest_AnAggressiveDriverSwitchesWithin22AndAHalf(float ahead, int expectedIndex)
    {
        Assert.Equal(22.5f, Car.SwitchDistance(0f, 0.5f), 4);
        var (track, car, _) = Bot(new Vector3(0f, 0.79f, ahead), new Vector3(0f, 0.79f, ahead + 50f));
        using var _t = track;
        track.Step(2);
        Assert.Equal(expectedIndex, car.path_target_index);
        // Only a switch draws a fresh aiming offset; a driver still on its first waypoint keeps none.
        Assert.Equal(expectedIndex == 1, car.ai_path_offset != Vector3.Zero);
    }

    [Fact]
    public void LastWaypointOfASprint_StopsTheCar_ButACircuitWrapsAround()
    {
        // Five units is within the switch distance, so this single waypoint counts as reached at
        // once and the driver has no next one.
        var (track, car, _) = Bot(new Vector3(0f, 0.79f, 5f));
        using var _t = track;
        track.Step(2);
        Assert.Equal((0f, 1f), (car.ThrottleValue, car.EBrakeValue));
        // With the flag set, the next step wraps the index back to 0 and releases the handbrake.
        car.circuit_race = true;
        track.Step(1);
        Assert.Equal(0, car.path_target_index);
        Assert.Equal(0f, car.EBrakeValue);
    }

    [Fact]
    public void PathDriverWedgedAgainstAWall_BacksOutAfterTwoSeconds()
    {
        var (track, car, _) = Bot(new Vector3(0f, 0.79f, 60f), new Vector3(0f, 0.79f, 120f));
        using var _t = track;
        var wall = new GameObject(track.Engine, "wall").AddComponent<BoxCollider>();
        // One unit thick and centred at z 2.8, the wall has its near face at 2.3, just in front of
        // the car.
        wall.size = new Vector3(8f, 3f, 1f);
        wall.transform.position = new Vector3(0f, 1f, 2.8f);
        // One second in, the car is already held but has not begun to back out, which shows the
        // wait is longer than that.
        track.Step(50);
        Assert.Equal(0f, car.BrakeValue);
        Assert.True(car.Speed < 1f, "the wall holds the car");
        int steps = 50;
        // A positive turn_timer marks the start of backing out. The limit of 400 steps ends the
        // loop if that moment does not come.
        while (car.turn_timer <= 0f && steps < 400) { track.Step(1); steps++; }
        // Two seconds still, counted from when the car stopped against the wall.
        Assert.InRange(steps, 100, 200);
        track.Step(1);
        Assert.Equal((0f, 1f), (car.ThrottleValue, car.BrakeValue));
        track.Step(50);
        Assert.True(car.transform.position.Z < -0.5f, $"it reversed away: z {car.transform.position.Z}");
    }

    [Fact]
    public void Braking_ComesWhenTheSpeedOutrunsTheDistance()
    {
        // One divisor is 1 plus the middle argument. Raising it from 0.2 to 0.5 gives 100 / 1.5 /
        // 1.2 = 55.6, so a more aggressive driver brakes later at the same speed and distance.
        Assert.True(Car.BrakesFor(100f, 0.2f, 50f));   // 100 / 1.2 / 1.2 = 69.4 > 60
        Assert.False(Car.BrakesFor(100f, 0.5f, 50f));  // 55.6 < 60
    }

    [Fact]
    public void SensorOnAWall_BacksAwayForOneSecond_EvenWithTheTargetAhead()
    {
        var track = new TestTrack();
        using var _t = track;
        var car = track.Spawn();
        car.AI = true;
        var sensor = new GameObject(track.Engine, "right_sensor");
        sensor.transform.SetParent(car.transform, false);
        sensor.transform.localPosition = new Vector3(0.7f, 0f, 2.2f);
        car.right_sensor = sensor;
        var wall = new GameObject(track.Engine, "wall").AddComponent<BoxCollider>();
        wall.size = new Vector3(6f, 3f, 1f);
        // The near face is at z 3.3, about 1.1 ahead of the sensor. The target is straight ahead
        // at 80, so the steering angle alone gives no reason to reverse.
        wall.transform.position = new Vector3(0f, 1f, 3.8f);
        var target = new GameObject(track.Engine, "target");
        target.transform.position = new Vector3(0f, 0.79f, 80f);
        car.target_enemy = target.transform;

        track.Step(1);
        Assert.Equal(1f, car.turn_timer, 3);
        Assert.Equal((0f, 1f), (car.ThrottleValue, car.BrakeValue));
        // About a second of backing off (50 decrements of 0.02; float rounding may leave a sliver for one more), the wall seen or not.
        wall.gameObject.SetActive(false);
        // Counts the steps with the brake fully on. The wall is inactive by now, so the timer set
        // in the first step runs down without being started again.
        int backing = 0;
        while (backing < 100)
        {
            track.Step(1);
            if (car.BrakeValue != 1f) break;
            backing++;
        }
        Assert.InRange(backing, 50, 51);
        Assert.Equal((1f, 0f), (car.ThrottleValue, car.BrakeValue));
    }

    [Fact]
    public void Chasing_SendsTheAgentAlongTheGraph_AndHoldsItWhenFarAhead()
    {
        var track = new TestTrack();
        using var _t = track;
        var graph = NavGraph.Of(track.Engine);
        // The links form an L with no direct edge from a to c. The target stands on c, which is
        // why the expected path ends with the same point twice: the node, then the target.
        int a = graph.AddNode(new Vector3(0f, 0f, 0f)), b = graph.AddNode(new Vector3(0f, 0f, 100f)), c = graph.AddNode(new Vector3(100f, 0f, 100f));
        graph.Link(a, b);
        graph.Link(b, c);
        var car = track.Spawn();
        car.AI = true;
        var agent = new GameObject(track.Engine, "agent").AddComponent<NavMeshAgent>();
        car.NavAgent = agent;
        var target = new GameObject(track.Engine, "target");
        target.transform.position = new Vector3(100f, 0f, 100f);
        car.target_enemy = target.transform;

        track.Step(1);
        // The way bends at the corner node rather than cutting across.
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(100, 0, 100), new Vector3(100, 0, 100)], agent.path);
        track.Step(3);
        float gap = Vector3.Distance(agent.transform.position, car.transform.position);
        Assert.True(gap >= 40f, $"the agent runs ahead: gap {gap}");
        Assert.Equal(0f, agent.speed);
    }

    [Fact]
    public void BotBehindTheMainCamera_HidesItsBody_AndShowsItInFront()
    {
        var track = new TestTrack();
        using var _t = track;
        var car = track.Spawn(dress: (root, c) =>
        {
            var model = new GameObject(root.Engine, "Model");
            model.transform.SetParent(root.transform, false);
        });
        car.AI = true;
        // A path without waypoints gives the driver nothing to follow, which leaves the camera
        // check as the subject of the test.
        car.ai_path = new GameObject(track.Engine, "empty").transform;
        var cam = new GameObject(track.Engine, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // The identity rotation looks along +Z, so from z 10 the car near the origin is behind the
        // camera, and from z -10 it is in front.
        cam.transform.SetPositionAndRotation(new Vector3(0f, 2f, 10f), Quaternion.Identity);
        track.Step(1);
        var model = car.transform.Find("Model")!.gameObject;
        Assert.False(model.activeSelf);
        cam.transform.position = new Vector3(0f, 2f, -10f);
        track.Step(1);
        Assert.True(model.activeSelf);
    }
}
