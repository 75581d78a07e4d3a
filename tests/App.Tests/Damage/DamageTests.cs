/*
 * Tests for how a car is destroyed, who is told about it, and how fast a collision must be to show
 * a crash effect. Each test builds a CarRig, spawns a car through Settled, writes the car's fields
 * directly and then steps the rig, so the order of writes and steps is what is being tested. The
 * nested Room takes the place of the network connection in the engine's services and records calls
 * for the test to compare.
 */
using System.Numerics;
using App.Scenarios;
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Net;
using Platform.Physics;
using Platform.Rendering;
using RoomProtocol;

namespace App.Tests.Damage;

public class DamageTests
{
    /// <summary>
    /// Runs no step of its own after the spawn, so a caller steps the rig first when it needs a car
    /// that has already been running.
    /// </summary>
    static Car Settled(CarRig rig, Vector3 at = default, float yaw = 0f)
    {
        var car = rig.Spawn(CarCatalog.Cheapest.Name, at, yaw);
        return car;
    }

    [Fact]
    public void Kill_AtZeroHealth_HappensOnTheNextDrivableStep()
    {
        using var rig = new CarRig();
        var car = Settled(rig);
        rig.Run(0.5f);
        // Writing health does not destroy the car by itself: dead is still false on the next line
        // and turns true in the step after it.
        car.health = 0f;
        Assert.False(car.dead);
        rig.Step();
        Assert.True(car.dead, "a drivable car at health 0 is destroyed in its next step");
        Assert.False(car.Driveble);
        Assert.True(car.dead_fx!.activeSelf, "the wreck burns");
        // Thrown into the air: 11000 N·s up on a car of this mass.
        rig.Run(0.1f);
        // Either sign of the throw is enough, upward speed above 2 or height above 1.5, so the
        // check holds whether the car is still rising fast or already high.
        Assert.True(car.carRigidBody.velocity.Y > 2f || car.transform.position.Y > 1.5f, $"thrown up: v={car.carRigidBody.velocity}, y={car.transform.position.Y}");
    }

    [Fact]
    public void Kill_FrozenCar_WaitsUntilItIsDrivableAgain()
    {
        using var rig = new CarRig();
        var car = Settled(rig);
        rig.Run(0.3f);
        // Half a second of steps at health -5 passes without a kill, which shows that the health
        // check depends on Driveble and that the pending death is kept, not lost.
        car.Driveble = false;
        car.health = -5f;
        rig.Run(0.5f);
        Assert.False(car.dead, "a frozen car is not destroyed");
        car.Driveble = true;
        rig.Step();
        Assert.True(car.dead, "destroyed in the first step it is drivable");
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(37.5f)]
    [InlineData(0.01f)]
    public void Kill_RPC_KillsARemoteCopyAtAnyHealth(float health)
    {
        using var rig = new CarRig();
        var car = Settled(rig);
        rig.Step();
        car.isMine = false;
        car.health = health;
        // Called directly, as if the message had arrived. Health is above zero in each case and no
        // step follows, so the death can come only from this call.
        car.Kill_RPC();
        Assert.True(car.dead);
        Assert.False(car.Driveble);
    }

    /// <summary>A room connection that records the calls made through it; the car asks nothing else of it.</summary>
    sealed class Room(bool connected) : IRoomConnection
    {
        public readonly List<(int viewId, string method, CallTarget target)> Calls = new();
        public bool connected { get; } = connected;
        public bool InLobby => false;
        /// <summary>
        /// Follows the same flag as connected, so one constructor argument switches the whole room
        /// between online and offline.
        /// </summary>
        public bool InRoom => connected;
        public bool IsMasterClient => false;
        public int LocalActorNumber => 1;
        public string NickName => "test";
        public int CountOfPlayers => 1;
        public double Time => 0;
        public RoomState? CurrentRoom => null;
        public string ServerAddress => "127.0.0.1:1";
        public bool AutomaticallySyncScene { get; set; }
        public void AddCallbackTarget(IRoomCallbacks target) { }
        public void RemoveCallbackTarget(IRoomCallbacks target) { }
        /// <summary>
        /// Calls that would connect, join, load or instantiate throw, so a test fails if the car
        /// reaches one. Leaving, destroying and registering are accepted and do nothing.
        /// </summary>
        public void Connect(string playerName) => throw new NotSupportedException();
        public void Disconnect() { }
        public void JoinLobby() => throw new NotSupportedException();
        public void CreateRoom(string name, RoomOptions options) => throw new NotSupportedException();
        public void JoinRoom(string name) => throw new NotSupportedException();
        public void JoinRandomRoom() => throw new NotSupportedException();
        public void LeaveRoom() { }
        public void LoadLevel(string scene) => throw new NotSupportedException();
        public int Instantiate(string resourcePath, Vector3 position, Quaternion rotation, byte group = 0) => throw new NotSupportedException();
        public void Destroy(int viewId) { }
        public void WriteStream(int viewId, ReadOnlySpan<float> values) { }
        /// <summary>
        /// Keeps the view id, method and target, and drops the target actor and arguments, which no
        /// test here compares.
        /// </summary>
        public void Call(int viewId, string method, CallTarget target, int targetActor, params object?[] args) => Calls.Add((viewId, method, target));
        public void SetViewReceiver(int viewId, IViewReceiver? receiver) { }
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Kill_TellsTheOthersOnlyWhenOnlineAndOwned(bool online, bool mine, int calls)
    {
        using var rig = new CarRig();
        var room = new Room(online);
        // Registered before the spawn, so the car finds this room however early it looks the
        // service up.
        rig.Engine.Services.Set<IRoomConnection>(room);
        var car = Settled(rig);
        rig.Step();
        // Set after the first step, so nothing the car does in that step can overwrite the two
        // flags.
        car.isOnline = online;
        car.isMine = mine;
        car.gameObject.AddComponent<NetworkView>().viewId = 1001;
        car.Kill();
        Assert.Equal(calls, room.Calls.Count);
        // The tuple comparison checks view id, method name and target together. With no calls
        // expected the list is empty, and reading its first entry would throw.
        if (calls > 0) Assert.Equal((1001, "Kill_RPC", CallTarget.Others), room.Calls[0]);
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(6f, 1)]
    public void CrashEffect_OnlyAboveSpeedThree(float metresPerSecond, int atLeast)
    {
        using var rig = new CarRig();
        var wall = new GameObject(rig.Engine, "Wall");
        wall.transform.position = new Vector3(0f, 1f, 6f);
        // The box is 1 deep and centred on Z 6, so its near face lies at Z 5.5.
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 1f);
        var car = Settled(rig);
        rig.Run(0.2f);
        // Speed is the velocity × 2.4: 1 m/s is 2.4, below the threshold; 6 m/s is 14.4.
        for (int i = 0; i < 200 && car.transform.position.Z < 3.2f; i++)
        {
            // Speed is rewritten before each step so that drag and contact cannot slow the
            // approach, while the vertical part is kept so that gravity still acts. The limit of
            // 200 steps ends the loop if the wall holds the car short of 3.2.
            car.carRigidBody.velocity = new Vector3(0f, car.carRigidBody.velocity.Y, metresPerSecond);
            rig.Step();
        }
        rig.Run(0.2f);
        Assert.True(car.transform.position.Z > 2.5f, "the car reached the wall");
        // The slow run must show exactly none. The fast one may show several, since a single crash
        // can touch in more than one step.
        if (atLeast == 0) Assert.Equal(0, car.crash_effects);
        else Assert.True(car.crash_effects >= atLeast, $"crash effects shown: {car.crash_effects}");
        var shown = rig.Engine.FindObjectsOfType<Impact>();
        // Compares two truths: the slow run leaves no Impact object in the scene, the fast run at
        // least one.
        Assert.Equal(atLeast == 0, shown.Length == 0);
        if (shown.Length > 0) Assert.NotNull(shown[0].played);
    }
}
