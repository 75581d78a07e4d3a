/*
 * Checks how traffic cars are spawned, driven, steered, stopped and returned. Most tests build
 * points and a controller with TrafficRig, act through the controller or a single car, step some
 * frames and then read the front wheels' torques or the controller's counts. The points and the
 * controller share one event hub, through which a car's arrival at a point leads to its next
 * target. Further tests cover the volume that offers points for spawning, the hub's own listener
 * list, and the memory used by steady driving.
 */
using System.Numerics;
using Game.city.traffic;
using Platform.Core;
using Platform.Physics;

namespace Game.Tests.city.traffic;

public sealed class TrafficTests : IDisposable
{
    readonly TrafficRig rig = new();
    /// <summary>
    /// The same hub has to go to the points and to the controller, or arrivals reported by one
    /// would not reach the other.
    /// </summary>
    readonly PathSystemEvents hub = new();

    Engine Engine => rig.Engine;

    // The camera sits at the origin looking along +z; the spawn radius is 50 m.
    [Theory]
    [InlineData(true, -10f, true, true)]    // flagged, out of view, near and occupied
    [InlineData(true, -10f, false, true)]
    [InlineData(true, 10f, false, false)]   // flagged but in view and near
    [InlineData(true, 80f, false, true)]    // in view, but beyond the radius and empty
    [InlineData(false, -10f, false, false)] // unflagged points need the radius even out of view
    [InlineData(false, -80f, false, true)]
    [InlineData(false, 80f, false, true)]
    [InlineData(false, 80f, true, false)]   // beyond the radius but a car is there
    public void Spawn_rule(bool allowSpawnInPoint, float z, bool occupied, bool expected)
    {
        var point = rig.Point(new Vector3(0f, 0f, z), hub, allowSpawnInPoint);
        var controller = rig.Controller(1, 10, 50f, hub, TrafficRig.Paths(Engine, point));
        // The car stands 1 m from the point and so within its 3 m reach, which is what makes the
        // point occupied.
        if (occupied) rig.SpawnCar(point.Position + new Vector3(0f, 0.5f, 1f));
        // Confirms the setup first, so a wrong count is not mistaken for a wrong spawn decision.
        Assert.Equal(occupied ? 1 : 0, point.CountNumberOfCarsInPoint());
        // Two routes lead to a spawn: a flagged point out of view, whether or not it is occupied,
        // or any point beyond the radius that is empty. At z = 10 a flagged point fails both,
        // being in view and only 10 m away.
        Assert.Equal(expected, controller.CanBeSpawned(point));
    }

    [Fact]
    public void A_spawn_over_the_limit_keeps_only_the_seen_cars_and_returns_the_rest()
    {
        var point = rig.Point(new Vector3(0f, 0f, -20f), hub, allowSpawn: true);
        // The pool holds one car more than the limit, so the eleventh spawn is stopped by the
        // limit and not by an empty pool.
        var controller = rig.Controller(11, 10, 50f, hub, TrafficRig.Paths(Engine, point));
        for (int i = 0; i < 10; i++) controller.InstantiateCarInPoint(point);
        Assert.Equal(10, controller.instCars.Count);
        var seen = controller.instCars.Take(3).ToArray();
        // The flag is set by hand and no frame runs before the next spawn, so culling has no
        // chance to overwrite it.
        foreach (var car in seen) car.visibleChecker!.Visible = true;

        controller.InstantiateCarInPoint(point);

        // The newly spawned eleventh car is unseen too, so it goes back with the other seven: 11
        // spawned less 3 seen leaves 8 returned.
        Assert.Equal(seen.ToHashSet(), controller.instCars);
        Assert.Equal(11, controller.SpawnCount);
        Assert.Equal(8, controller.ReturnCount);
        var pooled = controller.trafficCarsPool!.instPooledObjects.Values;
        Assert.Equal(8, pooled.Count(c => !c.gameObject.activeSelf));
        Assert.All(seen, c => Assert.True(c.gameObject.activeInHierarchy));
    }

    [Fact]
    public void A_spawn_places_the_car_a_metre_above_the_point_with_its_rotation_alive_and_repainted()
    {
        var point = rig.Point(new Vector3(5f, 0f, -20f), hub, allowSpawn: true);
        point.transform.rotation = Platform.Math.Rotations.Euler(0f, 90f, 0f);
        var controller = rig.Controller(1, 10, 50f, hub, TrafficRig.Paths(Engine, point));
        var car = controller.trafficCarsPool!.instPooledObjects.Values.Single();
        // The waiting car is marked dead on purpose, to show that a spawn revives a car that was
        // wrecked earlier.
        car.carIsDead = true;
        controller.InstantiateCarInPoint(point);
        Assert.Equal(new Vector3(5f, 1f, -20f), car.transform.position);
        // The dot product of two unit quaternions is close to 1 when the rotations agree, which
        // allows for rounding.
        Assert.True(Quaternion.Dot(point.transform.rotation, car.transform.rotation) > 0.9999f);
        Assert.False(car.carIsDead);
        // Repainting is checked by brightness alone: the HSV value has to lie between 0.7 and 1,
        // while hue and saturation are free.
        Platform.Math.Color.RGBToHSV(car.vehicalMeshRenderer!.materials[0].GetColor("MainColor"), out _, out _, out float v);
        Assert.InRange(v, 0.7f - 1e-4f, 1f + 1e-4f);
        // The pool has no second car: the next attempt places nothing.
        controller.InstantiateCarInPoint(point);
        Assert.Equal(1, controller.SpawnCount);
    }

    [Theory]
    [InlineData(3f, -30f)]  // the player on the right: swerve left
    [InlineData(-3f, 30f)]
    public void The_player_alongside_makes_the_car_honk_once_per_beep_duration_swerve_away_and_double_its_torque(float side, float steerTowards)
    {
        // The tag is what marks this box as the player; the same box without it is ignored in the
        // next test.
        var player = new GameObject(Engine, "player body") { tag = "PlayerCollider" };
        // The box is 1 m wide, so at x = 3 its near face is at 2.5, which is 1.3 m from the sensor
        // at 1.2.
        player.transform.position = new Vector3(side, 0f, 0f);
        player.AddComponent<BoxCollider>().size = new Vector3(1f, 1.5f, 4f);
        var car = rig.SpawnCar(Vector3.Zero);

        // 2.5 s with a 1 s honk: honks start at 0 s, 1 s and 2 s.
        rig.Game.Seconds(2.5f);

        Assert.Equal(side > 0f, car.playerOnTheRight);
        Assert.Equal(side < 0f, car.playerOnTheLeft);
        Assert.Equal(3, car.Honks);
        Assert.True(car.beep);
        Assert.True(car.beepAudioSource!.isPlaying);
        var rf = car.rfWheel!.wheel!;
        var lf = car.lfWheel!.wheel!;
        // A full swerve is the wheel limit of 30 degrees, negative to the left. The tolerance
        // allows for steering that approaches the limit gradually.
        Assert.Equal(steerTowards, rf.steerAngle, 0.5f);
        Assert.Equal(rf.steerAngle, lf.steerAngle);
        // The torque is twice the template's 300.
        Assert.Equal(600f, rf.motorTorque);
        Assert.Equal(600f, lf.motorTorque);
        // This car has no target, which alone would make it brake; the player alongside takes
        // precedence over that.
        Assert.Equal(0f, rf.brakeTorque);
    }

    [Fact]
    public void Without_the_player_alongside_the_car_does_not_honk()
    {
        // The box has the size and place of the right-hand player above, so only the missing tag
        // can explain the silence.
        var other = new GameObject(Engine, "wall");
        other.transform.position = new Vector3(3f, 0f, 0f);
        other.AddComponent<BoxCollider>().size = new Vector3(1f, 1.5f, 4f);
        var car = rig.SpawnCar(Vector3.Zero);
        rig.Game.Seconds(1f);
        Assert.Equal(0, car.Honks);
        Assert.False(car.playerOnTheRight);
    }

    // The target is 5 m ahead, inside the 8 m braking distance; the speed limit there is 6 m/s, the top speed 14.
    [Theory]
    [InlineData(5f, 8f, 0f, 900f)]
    [InlineData(5f, 6f, 300f, 0f)]
    [InlineData(5f, 3f, 300f, 0f)]
    [InlineData(20f, 8f, 300f, 0f)]  // far from the target the limit does not apply
    [InlineData(20f, 14f, 0f, 0f)]   // at top speed: no drive torque, no brake
    public void Near_the_target_a_car_above_the_turning_speed_brakes(float targetDistance, float speed, float motor, float brakeTorque)
    {
        var car = rig.SpawnCar(Vector3.Zero);
        car.targetTransform = new GameObject(Engine, "target").transform;
        car.targetTransform.position = new Vector3(0f, 0f, targetDistance);
        // The speed is set just before a single frame, so the torques answer to this speed and not
        // to one the car built up itself.
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, speed);
        rig.Game.Frames(1);
        // Inside 8 m the limit is 6 m/s and must be exceeded to brake: 8 brakes, exactly 6 still
        // drives. Outside it, reaching 14 cuts the drive without braking.
        Assert.Equal(motor, car.rfWheel!.wheel!.motorTorque);
        Assert.Equal(brakeTorque, car.rfWheel.wheel.brakeTorque);
        Assert.Equal(motor, car.lfWheel!.wheel!.motorTorque);
        Assert.Equal(brakeTorque, car.lfWheel.wheel.brakeTorque);
    }

    [Fact]
    public void Without_a_target_or_with_something_ahead_the_car_brakes()
    {
        var car = rig.SpawnCar(Vector3.Zero);
        rig.Game.Frames(1);
        // There is no target yet, so the car holds full brake although nothing is in its way.
        Assert.Equal(900f, car.rfWheel!.wheel!.brakeTorque);

        car.targetTransform = new GameObject(Engine, "target").transform;
        car.targetTransform.position = new Vector3(0f, 0f, 30f);
        // This is a request for one step: the step applies the brake and clears the flag, so the
        // frame after it drives again.
        car.brake = true;
        rig.Game.Frames(1);
        Assert.Equal(900f, car.rfWheel.wheel.brakeTorque);
        Assert.False(car.brake);
        rig.Game.Frames(1);
        Assert.Equal(300f, car.rfWheel.wheel.motorTorque);
    }

    [Fact]
    public void A_traffic_car_ahead_in_the_trigger_holds_the_brake()
    {
        var car = rig.SpawnCar(Vector3.Zero);
        var eye = new GameObject(Engine, "ahead");
        eye.transform.SetParent(car.transform, false);
        eye.transform.localPosition = new Vector3(0f, 0f, 5f);
        // The trigger covers z from 2 to 8. The car's own hull reaches 2.25 and so overlaps it,
        // yet the car drives, which shows that its own body does not count as an obstacle.
        var trigger = eye.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 1.5f, 6f);
        car.targetTransform = new GameObject(Engine, "target").transform;
        car.targetTransform.position = new Vector3(0f, 0f, 40f);
        rig.Game.Frames(2);
        Assert.Equal(300f, car.rfWheel!.wheel!.motorTorque);

        // The second car's hull spans z from 3.75 to 8.25, well inside the trigger.
        rig.SpawnCar(new Vector3(0f, 0f, 6f));
        // Since one step uses up a brake request, a brake still on after three frames shows that
        // the trigger keeps renewing it.
        rig.Game.Frames(3);
        Assert.Equal(0f, car.rfWheel.wheel.motorTorque);
        Assert.Equal(900f, car.rfWheel.wheel.brakeTorque);
    }

    [Fact]
    public void A_crash_just_below_the_dead_force_leaves_the_car_driving_and_at_it_stops_the_car_for_good()
    {
        var car = rig.SpawnCar(Vector3.Zero);
        car.targetTransform = new GameObject(Engine, "target").transform;
        car.targetTransform.position = new Vector3(0f, 0f, 40f);
        rig.Game.Frames(1);
        // Multiplying and dividing again can miss the threshold by a rounding step. The first loop
        // raises the impulse until its force reaches the threshold, and the second lowers it to
        // the smallest float that still does, so the next float down is the largest one that must
        // not kill the car.
        float dt = Engine.Time.fixedDeltaTime;
        // The impulse whose force over one step is the threshold itself.
        float atThreshold = car.deadCollisionForce * dt;
        while (atThreshold / dt < car.deadCollisionForce) atThreshold = MathF.BitIncrement(atThreshold);
        while (MathF.BitDecrement(atThreshold) / dt >= car.deadCollisionForce) atThreshold = MathF.BitDecrement(atThreshold);

        // The two crashes also point along different axes and in opposite signs, so the size of
        // the impulse decides and not its direction.
        car.Crash(new Vector3(MathF.BitDecrement(atThreshold), 0f, 0f));
        rig.Game.Frames(1);
        Assert.False(car.carIsDead);
        Assert.Equal(300f, car.rfWheel!.wheel!.motorTorque);

        car.Crash(new Vector3(0f, 0f, -atThreshold));
        Assert.True(car.carIsDead);
        // The target is still 40 m off and would make a living car drive, so full brake after five
        // frames shows that the state lasts.
        rig.Game.Frames(5);
        Assert.True(car.carIsDead);
        Assert.Equal(0f, car.rfWheel.wheel.motorTorque);
        Assert.Equal(900f, car.rfWheel.wheel.brakeTorque);
        Assert.Equal(900f, car.lfWheel!.wheel!.brakeTorque);
    }

    [Fact]
    public void Traffic_off_returns_the_unseen_cars_and_leaves_the_seen_ones_driving_untracked_until_nobody_sees_them()
    {
        var behind = rig.Point(new Vector3(0f, 0f, -30f), hub, allowSpawn: true);
        var ahead = rig.Point(new Vector3(0f, 0f, 60f), hub);
        // The point behind leads to the one ahead, so the cars spawned there have somewhere to go.
        behind.connectedPoints = [ahead];
        var paths = TrafficRig.Paths(Engine, behind, ahead);
        var controller = rig.Controller(4, 10, 50f, hub, paths);
        rig.Game.Frames(1);
        for (int i = 0; i < 4; i++) controller.InstantiateCarInPoint(behind);
        var cars = controller.instCars.ToArray();
        // Two of them drive in front of the camera, where the culling sees them.
        cars[0].Place(new Vector3(-4f, 1f, 20f), Quaternion.Identity);
        cars[1].Place(new Vector3(4f, 1f, 25f), Quaternion.Identity);
        // The target is at least 35 m from both cars, outside the braking distance, so they keep
        // driving at the normal torque.
        cars[0].targetTransform = cars[1].targetTransform = ahead.transform;
        // One frame lets the culling refresh the flags, which the switch-off then relies on.
        rig.Game.Frames(1);
        Assert.True(cars[0].visibleChecker!.Visible);
        Assert.False(cars[2].visibleChecker!.Visible);

        controller.ToggleTraffic(false);

        Assert.False(paths.activeSelf);
        // The seen cars leave the list as well; they stay in the world but no longer count towards
        // the controller's cars.
        Assert.Empty(controller.instCars);
        Assert.False(cars[2].gameObject.activeSelf);
        Assert.False(cars[3].gameObject.activeSelf);
        rig.Game.Frames(2);
        Assert.True(cars[0].gameObject.activeInHierarchy);
        Assert.True(cars[1].gameObject.activeInHierarchy);
        // With the paths off there are no new targets, yet a car keeps driving to the one it
        // already has.
        Assert.Equal(300f, cars[0].rfWheel!.wheel!.motorTorque);
        Assert.Empty(controller.instCars);

        // Once nobody sees it, a car left driving goes back to the pool.
        cars[1].Place(new Vector3(4f, 1f, -40f), Quaternion.Identity);
        rig.Game.Frames(2);
        Assert.False(cars[1].gameObject.activeSelf);
        // The other car is still in view, so each car is returned on its own account and not
        // together with the rest.
        Assert.True(cars[0].gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_car_within_reach_is_sent_on_to_a_connected_point_each_step_and_a_dead_end_clears_its_target()
    {
        var a = rig.Point(new Vector3(0f, 0f, -30f), hub);
        var b = rig.Point(new Vector3(0f, 0f, -60f), hub);
        var c = rig.Point(new Vector3(5f, 0f, -60f), hub);
        var end = rig.Point(new Vector3(50f, 0f, -30f), hub);
        // Point a leads to two others, while end is given no connections and so acts as a dead
        // end.
        a.connectedPoints = [b, c];
        var paths = TrafficRig.Paths(Engine, a, b, c, end);
        rig.Controller(1, 10, 50f, hub, paths);
        var car = rig.SpawnCar(new Vector3(0f, 1f, -30f));
        var seen = new HashSet<Transform>();
        for (int i = 0; i < 40; i++)
        {
            // The car is put back before each frame, so it is within reach of a every time and
            // gets a new choice.
            car.Place(new Vector3(0f, 1f, -30f), Quaternion.Identity);
            rig.Game.Frames(1);
            seen.Add(car.targetTransform!);
        }
        // Forty choices between two points make it almost certain that each turns up at least
        // once, if both are equally likely.
        Assert.Equal(new HashSet<Transform> { b.transform, c.transform }, seen);

        car.Place(new Vector3(50f, 1f, -30f), Quaternion.Identity);
        rig.Game.Frames(1);
        // A car at a dead end loses its target, and without one it brakes.
        Assert.Null(car.targetTransform);

        // Out of reach (3 m) or with the paths switched off, the target stands.
        car.targetTransform = b.transform;
        // At z = -26.5 the car is 3.5 m from point a, just past the 3 m reach.
        car.Place(new Vector3(0f, 1f, -26.5f), Quaternion.Identity);
        rig.Game.Frames(1);
        Assert.Same(b.transform, car.targetTransform);
        paths.SetActive(false);
        // This is the dead end that cleared the target above, so the target surviving here is due
        // to the paths being off.
        car.Place(new Vector3(50f, 1f, -30f), Quaternion.Identity);
        rig.Game.Frames(1);
        Assert.Same(b.transform, car.targetTransform);
    }

    [Fact]
    public void The_spawner_volume_offers_each_point_once_as_it_comes_inside()
    {
        var near = rig.Point(new Vector3(0f, 0f, -30f), hub, allowSpawn: true);
        var far = rig.Point(new Vector3(0f, 0f, -300f), hub, allowSpawn: true);
        var controller = rig.Controller(6, 10, 50f, hub, TrafficRig.Paths(Engine, near, far));
        var target = new GameObject(Engine, "player").transform;
        var finder = new GameObject(Engine, "Pathfinder").AddComponent<Pathfinder>();
        finder.trafficController = controller;
        finder.targetTransform = target;
        // The volume reaches 100 m to each side of the target: around the origin it holds the
        // point at -30 but not the one at -300.
        finder.halfExtents = new Vector3(100f, 50f, 100f);
        rig.Game.Frames(10);
        // Ten frames with the point inside give a single spawn, so a point is offered on entering
        // and not on each scan.
        Assert.Equal(1, controller.SpawnCount);

        // The volume now covers z from -380 to -180, which takes in the far point and drops the
        // near one.
        target.position = new Vector3(0f, 0f, -280f);
        rig.Game.Frames(10);
        Assert.Equal(2, controller.SpawnCount);
        target.position = Vector3.Zero;
        rig.Game.Frames(10);
        // The near point had left the volume, so coming back inside counts as a new entry and
        // spawns again.
        Assert.Equal(3, controller.SpawnCount);
    }

    [Fact]
    public void The_hub_ignores_empty_listeners_and_keeps_every_listener_added_from_many_threads()
    {
        var events = new PathSystemEvents();
        events.OnCarEnterInPointAddListner(null);
        events.OnCarEnterInPointRemoveListner(null);
        // Removing a listener that was never added has to pass without error too.
        events.OnCarEnterInPointRemoveListner(_ => { });
        Assert.False(events.HasListeners);
        // Raising the event with nobody listening must not throw.
        events.InvokeOnCarEnterInPointEvent(default);

        int calls = 0;
        // There are 3200 listeners on one counter, so a single event shows how many are
        // registered.
        var listeners = Enumerable.Range(0, 8 * 400).Select(_ => new Action<PointToCar>(_ => Interlocked.Increment(ref calls))).ToArray();
        Parallel.For(0, 8, t => { for (int i = 0; i < 400; i++) events.OnCarEnterInPointAddListner(listeners[t * 400 + i]); });
        events.InvokeOnCarEnterInPointEvent(default);
        // If two threads overwrote each other's addition, the count would fall short of 3200.
        Assert.Equal(listeners.Length, calls);

        // Each of the eight threads removes every second listener of its own block, 200 of 400,
        // which leaves 1600.
        Parallel.For(0, 8, t => { for (int i = 0; i < 400; i += 2) events.OnCarEnterInPointRemoveListner(listeners[t * 400 + i]); });
        calls = 0;
        events.InvokeOnCarEnterInPointEvent(default);
        Assert.Equal(listeners.Length / 2, calls);
    }

    public void Dispose() => rig.Dispose();
}

/// <summary>
/// Measures allocation while six cars drive round a closed ring. The count is taken for the current
/// thread, so the test steps the engine itself between the two readings.
/// </summary>
[Collection(global::Game.Tests.AloneCollection.Name)]
public sealed class TrafficAllocationTests : IDisposable
{
    readonly TrafficRig rig = new();

    [Fact]
    public void Driving_between_points_with_the_volume_scanning_allocates_nothing_once_warm()
    {
        var hub = new PathSystemEvents();
        // A ring of points 20 m apart behind the camera, each leading to the next.
        var ring = Enumerable.Range(0, 24).Select(i =>
        {
            // Twenty-four points on a radius of 76 m are 15 degrees apart, which gives a spacing
            // of about 19.8 m. The ring's nearest point is at z = -44, so all of it is behind the
            // camera.
            float a = i * MathF.Tau / 24f;
            return rig.Point(new System.Numerics.Vector3(MathF.Cos(a) * 76f, 0f, -120f + MathF.Sin(a) * 76f), hub, allowSpawn: true);
        }).ToArray();
        // The remainder joins the last point to the first, so no car meets a dead end, where it
        // would stop.
        for (int i = 0; i < ring.Length; i++) ring[i].connectedPoints = [ring[(i + 1) % ring.Length]];
        rig.Ground();
        // The pool has 6 cars and does not grow, so the count settles at 6 below the limit of 10.
        // The points are flagged and out of view, so the 500 m radius does not hold spawning back.
        var controller = rig.Controller(6, 10, 500f, hub, TrafficRig.Paths(rig.Engine, ring), onWheels: true);
        var finder = new Platform.Core.GameObject(rig.Engine, "Pathfinder").AddComponent<Pathfinder>();
        finder.trafficController = controller;
        // The volume spans z from -320 to 80 and x from -200 to 200, so the whole ring stays
        // inside and no point enters a second time.
        finder.halfExtents = new System.Numerics.Vector3(200f, 50f, 200f);
        finder.transform.position = new System.Numerics.Vector3(0f, 0f, -120f);
        // These frames fill the road, so spawning is over before anything is measured.
        rig.Game.Frames(60);
        Assert.Equal(6, controller.instCars.Count);
        var cars = controller.instCars.ToArray();
        var start = cars.Select(c => c.transform.position).ToArray();

        var engine = rig.Engine;
        // These steps take the same path as the measured ones, so one-time costs fall before the
        // first reading.
        for (int i = 0; i < 50; i++) engine.RunFixedStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) engine.RunFixedStep();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Standing cars would allocate little and prove nothing, so each one must have moved more
        // than 5 m from where it was before the warm-up steps.
        Assert.True(cars.Zip(start).All(p => System.Numerics.Vector3.Distance(p.First.transform.position, p.Second) > 5f), "the cars were driving while measured");
        // No car was spawned after the first six, so the bytes belong to driving and scanning
        // alone.
        Assert.Equal(6, controller.SpawnCount);
        // An allocating step would cost thousands of bytes over 200 steps; one stray object of the runtime is not ours.
        Assert.True(bytes < 200, $"200 steps of six traffic cars allocated {bytes} bytes");
    }

    public void Dispose() => rig.Dispose();
}
