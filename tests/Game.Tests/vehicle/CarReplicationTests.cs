/*
 * Runs several whole games in one process against a loopback room server and checks how a car
 * owned by one player behaves as a copy in the others' games. RoomTable owns the server and the
 * sides; each RoomSide has its own engine, saved data and client. Games advance only when a test
 * runs their frames, mostly through Frame, Until or For, which step the sides in turn. A test
 * joins the players, spawns cars and waits until CopyOf finds the copy. It then moves the owner's
 * car, or stops its writes and feeds stream values straight into the copy.
 */
using System.Diagnostics;
using System.Numerics;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Net;
using RoomProtocol;
using RoomServer;

namespace Game.Tests.vehicle;

/// <summary>One player's game: its own engine and saved data, a room client on the loopback server and the room's cars.</summary>
sealed class RoomSide : IDisposable
{
    public readonly TestGame Game = new();
    public readonly RoomClient Client;
    public readonly RoomObjects Objects;
    public const string CarPath = "Cars/Fixture";

    public RoomSide(string address, string name)
    {
        Name = name;
        Client = new RoomClient(address);
        // As a system the client is driven by the engine's frames, so a side whose frames don't
        // run neither sends nor receives. It is in place before any car is made.
        Engine.AddSystem(Client);
        Engine.Services.Set<IRoomConnection>(Client);
        Objects = new RoomObjects(Engine, Client);
        CarFixture.Catalogue(Engine);
        // Each side registers the same path, because a car spawned on one side is made from the
        // factory of the side that shows it. The low-detail node is added here since the fixture
        // builds none.
        Engine.Resources.Register(CarPath, () =>
        {
            var car = CarFixture.Build(Engine, "Fixture");
            car.gameObject.tag = "Player";
            var lod = new GameObject(Engine, "LOD");
            lod.transform.SetParent(car.transform, false);
            lod.SetActive(false);
            return car.gameObject;
        });
        // The fixture's template is inactive; a made car wakes before the room ties it to its view, as a live template does.
        Objects.Created += (go, _) => go.SetActive(true);
        Car.FollowRoom(Objects);
        // This is the name the other sides should later read as player_name on their copies, so it
        // is stored before a car can be spawned.
        Game.Prefs.SetString(SaveKeys.PlayerName, name);
    }

    public string Name { get; }
    public Engine Engine => Game.Engine;

    public Car Spawn(Vector3 at)
    {
        var go = Objects.Instantiate(CarPath, at, Quaternion.Identity)!;
        // The name doubles as the prefix of the saved keys: Paint writes "CAR_0BodyColor" and the
        // like, so a car under another name would not find its look.
        go.name = "CAR_0";
        // Placed by the test, not by physics; driveable as a player's car is, so it answers arrivals.
        var car = go.GetComponent<Car>()!;
        car.carRigidBody.isKinematic = true;
        car.Driveble = true;
        return car;
    }

    /// <summary>This side's copy of the car owned by <paramref name="owner"/>, once it exists.</summary>
    public Car? CopyOf(RoomSide owner) =>
        Engine.FindObjectsOfType<Car>().FirstOrDefault(c => c.View is { isMine: false } v && v.ownerActorNr == owner.Client.LocalActorNumber);

    public void Dispose()
    {
        Client.Dispose();
        Game.Dispose();
    }
}

/// <summary>A loopback server and the sides playing on it, pumped frame by frame from the test thread.</summary>
sealed class RoomTable : IDisposable
{
    public readonly RoomHost Host = new();
    public readonly List<RoomSide> Sides = new();

    /// <summary>
    /// Port 0 lets the system pick a free port, and Join reads the real one from Host.Port, so
    /// parallel runs don't collide.
    /// </summary>
    public RoomTable() => Host.Start(0);

    public RoomSide Join(string name, bool create = false)
    {
        var side = new RoomSide("127.0.0.1:" + Host.Port, name);
        // Added before connecting, because Until pumps only the listed sides; otherwise the
        // connection would wait for frames that never run.
        Sides.Add(side);
        side.Client.Connect(name);
        Until(() => side.Client.connected, name + " connects");
        if (create) side.Client.CreateRoom("r", new RoomOptions());
        else side.Client.JoinRoom("r");
        Until(() => side.Client.InRoom, name + " enters the room");
        return side;
    }

    public void Frame() { foreach (var s in Sides) s.Game.Frames(1); }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame. The limit
    /// is real time, not a frame count, since messages cross a real socket; on failure the last
    /// eight log lines of each side are shown.
    /// </summary>
    public void Until(Func<bool> done, string what, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail("timed out waiting until " + what + "\n" + string.Join("\n", Sides.Select(s => s.Name + ": " + string.Join(" | ", s.Game.Log.Lines.TakeLast(8)))));
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Pumps for a span of real time whatever happens. Tests use it to let messages under way
    /// arrive, or to give an unwanted one the chance to show up.
    /// </summary>
    public void For(double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) { Frame(); Thread.Sleep(1); }
    }

    public void Dispose()
    {
        foreach (var s in Sides) s.Dispose();
        Host.Dispose();
    }
}

public class CarReplicationTests
{
    /// <summary>
    /// Call it before Spawn, so the saved look is there when the car dresses itself. The colour's
    /// X, Y and Z are read back as red, green and blue.
    /// </summary>
    static void Paint(RoomSide side, Vector3 colour, int spoiler)
    {
        side.Game.Prefs.SetInt("CAR_0NewCar", 1);
        side.Game.Prefs.SetVector3("CAR_0BodyColor", colour);
        side.Game.Prefs.SetInt("CAR_0Spoiler", spoiler);
    }

    static Color Body(Car car) => CarFixture.ColourLayer(car).color;
    /// <summary>
    /// Gives the index of the first active alternative in the spoiler slot, or -1 when none is
    /// active.
    /// </summary>
    static int Spoiler(Car car)
    {
        var slot = car.customize_parts[0]!.transform;
        for (int i = 0; i < slot.childCount; i++) if (slot.GetChild(i).gameObject.activeSelf) return i;
        return -1;
    }

    [Fact]
    public void A_late_joiner_gets_every_look_once_and_those_present_do_not_get_them_again()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        Paint(a, new Vector3(1, 0, 0), 2);
        a.Spawn(new Vector3(0, 0, 0));
        var b = t.Join("bob");
        Paint(b, new Vector3(0, 0, 1), 1);
        b.Spawn(new Vector3(5, 0, 0));
        // The pattern asks for exactly one look, so a second one that came too early would make
        // this wait time out.
        t.Until(() => a.CopyOf(b) is { looksReceived: 1 } && b.CopyOf(a) is { looksReceived: 1 }, "the first two see each other dressed");

        var c = t.Join("carol");
        Paint(c, new Vector3(0, 1, 0), 0);
        c.Spawn(new Vector3(10, 0, 0));
        t.Until(() => c.CopyOf(a) is { looksReceived: 1 } && c.CopyOf(b) is { looksReceived: 1 }
            && a.CopyOf(c) is { looksReceived: 1 } && b.CopyOf(c) is { looksReceived: 1 }, "the late joiner and the others see each other dressed");
        // Leaves half a second for a stray repeat to arrive; without it the counts of 1 below
        // would prove little.
        t.For(0.5);

        Assert.Equal(new Color(1, 0, 0), Body(c.CopyOf(a)!));
        Assert.Equal(2, Spoiler(c.CopyOf(a)!));
        Assert.Equal(new Color(0, 0, 1), Body(c.CopyOf(b)!));
        Assert.Equal(1, Spoiler(c.CopyOf(b)!));
        Assert.Equal(new Color(0, 1, 0), Body(a.CopyOf(c)!));
        Assert.Equal(0, Spoiler(b.CopyOf(c)!));
        Assert.Equal("alice", c.CopyOf(a)!.player_name);
        Assert.Equal("bob", c.CopyOf(b)!.player_name);
        Assert.Equal("carol", b.CopyOf(c)!.player_name);
        // each copy was dressed exactly once, the late joiner's arrival sent nothing to those already present
        Assert.Equal(1, a.CopyOf(b)!.looksReceived);
        Assert.Equal(1, b.CopyOf(a)!.looksReceived);
        Assert.Equal(1, c.CopyOf(a)!.looksReceived);
        Assert.Equal(1, c.CopyOf(b)!.looksReceived);
        // The template is tagged "Player" and Spawn makes only the owner's own car kinematic, so
        // both values must have been set on the copy by the game.
        Assert.Equal("NetPlayer", c.CopyOf(a)!.gameObject.tag);
        Assert.True(c.CopyOf(a)!.carRigidBody.isKinematic);
    }

    /// <summary>
    /// The two distances lie on either side of the jump limit: 20 units must jump, 14 must slide.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(14f, false)]
    public void A_copy_far_behind_its_stream_jumps_and_one_near_it_slides(float move, bool jumps)
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var mine = a.Spawn(Vector3.Zero);
        var b = t.Join("bob");
        t.Until(() => b.CopyOf(a) is not null, "bob has alice's car");
        var copy = b.CopyOf(a)!;
        // A teleport is no motion to predict from: the rules of the follow itself are checked here.
        copy.lagVelocity = Car.LagVelocity.Body;
        t.For(0.3);
        Assert.Equal(0, copy.remoteJumps);

        var target = new Vector3(move, 0, 0);
        mine.transform.position = target;
        t.Until(() => copy.networkPosition == target, "the stream reaches bob");
        // the position read is the stream's and the copy steps from where it is
        var before = copy.transform.position;
        // Steps only bob's game, and only once, so alice sends nothing new and the copy makes a
        // single follow step after the position was noted.
        b.Game.Frames(1);
        if (jumps)
        {
            Assert.Equal(1, copy.remoteJumps);
            Assert.True(Vector3.Distance(copy.transform.position, target) < 0.01f, $"jumped to {copy.transform.position}");
        }
        else
        {
            Assert.Equal(0, copy.remoteJumps);
            // One step covers the PositionLerp share of the gap that is left. It is reckoned from
            // the noted position, not from zero, because the copy may have begun to slide while
            // the stream was awaited.
            var expected = Vector3.Lerp(before, target, Car.PositionLerp);
            Assert.True(Vector3.Distance(copy.transform.position, expected) < 0.01f, $"slid to {copy.transform.position}, not {expected}");
        }
    }

    [Fact]
    public void A_copy_of_a_car_in_steady_motion_keeps_up_with_it()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var mine = a.Spawn(Vector3.Zero);
        var b = t.Join("bob");
        t.Until(() => b.CopyOf(a) is not null, "bob has alice's car");
        var copy = b.CopyOf(a)!;
        Assert.Equal(Car.StreamRate, mine.View!.SerializationRate);
        // 20 m/s along z, moved in step with real time, as the copy's prediction assumes
        var clock = Stopwatch.StartNew();
        var errors = new List<float>();
        for (int step = 0; step < 125; step++)
        {
            // Each step moves the car 0.4 m, and 125 steps make 2.5 seconds of driving.
            mine.transform.position = new Vector3(0, 0, 20f * step * 0.02f);
            t.Frame();
            // The first 51 steps, about a second, are left out while the copy catches up; 74
            // samples remain.
            if (step > 50) errors.Add(Vector3.Distance(mine.transform.position, copy.transform.position));
            // Measured from the common start, so a step that ran long is made up by the next ones
            // instead of adding to the drift.
            double wait = (step + 1) * 0.02 - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        errors.Sort();
        // The median keeps a few stalled frames on a busy machine from deciding the result.
        float median = errors[errors.Count / 2];
        // the lerp alone would trail by 9 steps of 0.02 s at 20 m/s: 3.6 m
        Assert.True(median < 1.5f, $"median distance {median} m");
        Assert.Equal(0, copy.remoteJumps);
    }

    [Fact]
    public void A_copy_holds_the_pose_it_was_made_at_until_its_first_stream_write()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var theirs = a.Spawn(new Vector3(40, 0, 175));
        // Stops alice's writes before bob joins, so the pose can only come from the car's
        // creation.
        theirs.View!.observed = null;
        var b = t.Join("bob");
        t.Until(() => b.CopyOf(a) is not null, "bob has alice's car");
        var copy = b.CopyOf(a)!;
        t.For(0.3);
        Assert.Equal(0, copy.streamsRead);
        Assert.Equal(new Vector3(40, 0, 175), copy.transform.position);
        Assert.Equal(0, copy.remoteJumps);
    }

    [Fact]
    public void A_copy_far_from_the_local_car_shows_its_low_detail_body_and_stops_spinning_its_wheels()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var theirs = a.Spawn(new Vector3(5, 0, 0));
        var b = t.Join("bob");
        b.Spawn(Vector3.Zero);
        t.Until(() => b.CopyOf(a) is not null, "bob has alice's car");
        var copy = b.CopyOf(a)!;
        copy.lagVelocity = Car.LagVelocity.Body;
        // alice's writes stop, so the values below are the only stream the copy reads
        theirs.View!.observed = null;
        // Lets writes already under way land before the hand-fed values begin.
        t.For(0.2);

        Quaternion[] Wheels() => [copy.FLWheel!.localRotation, copy.RRWheel!.localRotation];
        // Hands the copy eleven values in stream order and steps bob's game alone. The position
        // comes first, the eighth value is the steering angle checked below and the last is the
        // engine pitch.
        void Feed(float x)
        {
            float[] values = [x, 0, 0, 0, 0, 0, 1, 10f, 600f, 600f, 1f];
            copy.ReadStream(values, b.Client.Time);
            b.Game.Frames(1);
        }

        Feed(5);
        Feed(5);
        // Detail depends on the distance to bob's own car, which stands at zero, so the copy must
        // have found that car before the checks mean anything.
        t.Until(() => copy.player_local is not null, "the copy finds bob's car", 3);
        Feed(5);
        Assert.True(copy.Model!.activeSelf);
        Assert.False(copy.LOD!.activeSelf);
        var spun = Wheels();
        Feed(5);
        Assert.NotEqual(spun[0], copy.FLWheel!.localRotation);
        Assert.NotEqual(spun[1], copy.RRWheel!.localRotation);
        Assert.Equal(10f, copy.FL.steerAngle);

        // the copy slides out to 15.5 units (from 5 it never jumps), past the detail distance
        for (int i = 0; i < 80; i++) Feed(15.5f);
        // The slide closes a share of the gap each frame and nears 15.5 from below, hence the
        // upper bound.
        Assert.InRange(copy.transform.position.X, 15f, 15.5f);
        Assert.False(copy.Model!.activeSelf);
        Assert.True(copy.LOD!.activeSelf);
        var still = Wheels();
        Feed(15.5f);
        // The fed values still carry the same wheel figures that turned the wheels at 5 units, so
        // only the distance can have stopped them.
        Assert.Equal(still, Wheels());
    }

    [Fact]
    public void A_wreck_is_announced_once_and_wrecks_the_copy_at_any_health()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var mine = a.Spawn(Vector3.Zero);
        var b = t.Join("bob");
        t.Until(() => b.CopyOf(a) is not null, "bob has alice's car");
        var copy = b.CopyOf(a)!;
        t.For(0.2);
        // The copy starts at full health, so the wreck call itself has to bring it to zero.
        Assert.Equal(100f, copy.health);
        Assert.False(copy.dead);

        mine.health = 0f;
        mine.Kill();
        t.Until(() => copy.dead, "the wreck reaches bob");
        Assert.Equal(0f, copy.health);
    }

    [Fact]
    public void Calls_with_the_wrong_arguments_are_dropped_with_one_log_line()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var mine = a.Spawn(Vector3.Zero);
        var b = t.Join("bob");
        t.Until(() => b.CopyOf(a) is { player_name: "alice" }, "bob has alice's named car");
        var copy = b.CopyOf(a)!;
        // Counted beforehand because lines naming this call may already be in the log; only the
        // increase matters.
        int logged = b.Game.Log.Lines.Count(l => l.Contains("Send_Player_Name_RPC"));
        int looks = copy.looksReceived;

        mine.View!.RPC("Send_Player_Name_RPC", CallTarget.Others, 42);
        mine.View!.RPC("Send_Car_Data_RPC", CallTarget.Others, "not bytes");
        // Sent last as a marker: calls arrive in order, so once this name shows, both malformed
        // calls have been dealt with.
        mine.View!.RPC("Send_Player_Name_RPC", CallTarget.Others, "alice2");
        t.Until(() => copy.player_name == "alice2", "the well-formed call arrives");
        // One more line for the call with 42, and none for the well-formed one.
        Assert.Equal(logged + 1, b.Game.Log.Lines.Count(l => l.Contains("Send_Player_Name_RPC")));
        Assert.Single(b.Game.Log.Lines, l => l.Contains("Send_Car_Data_RPC"));
        Assert.Equal(looks, copy.looksReceived);
    }

    /// <summary>
    /// Three cases spoil the position and the last spoils only the pitch, so one bad value must
    /// refuse the whole write.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(30000f, 0f)]
    [InlineData(0f, float.NaN)]
    public void Stream_values_that_are_not_finite_or_far_outside_the_city_are_ignored(float x, float pitch)
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var theirs = a.Spawn(new Vector3(3, 0, 0));
        var b = t.Join("bob");
        t.Until(() => b.CopyOf(a) is not null, "bob has alice's car");
        var copy = b.CopyOf(a)!;
        theirs.View!.observed = null;
        t.For(0.2);
        var held = copy.networkPosition;

        copy.ReadStream([x, 0, 0, 0, 0, 0, 1, 0, 0, 0, pitch], b.Client.Time);
        b.Game.Frames(3);
        Assert.Equal(1, copy.refusedStreams);
        // In the pitch case the fed x is a valid 0 while the car stands at 3, so taking the
        // position before checking the rest would show here.
        Assert.Equal(held, copy.networkPosition);
        Assert.True(float.IsFinite(copy.transform.position.X) && float.IsFinite(copy.EnginePitch));
        // Three values instead of eleven must be refused and counted too, not fail while being
        // read.
        copy.ReadStream([x, 0, 0], b.Client.Time);
        Assert.Equal(2, copy.refusedStreams);
    }
}
