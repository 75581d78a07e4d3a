using System.Numerics;
using Platform.Net;
using RoomProtocol;

namespace RoomServer.Tests;

public sealed class HeldMessagesTests
{
    /// <summary>Makes a view log for every object the room creates here, as the game's networked creation does.</summary>
    sealed class Maker(RoomClient client) : IRoomCallbacks
    {
        public readonly Dictionary<int, ViewLog> Views = new();
        public void OnInstantiate(NetObjectInfo info)
        {
            var log = new ViewLog();
            Views[info.ViewId] = log;
            client.SetViewReceiver(info.ViewId, log);
        }
    }

    /// <summary>Answers each newcomer with a call to that newcomer alone, as a car sends its look.</summary>
    sealed class Greeter(RoomClient client, Func<int> view) : IRoomCallbacks
    {
        public void OnPlayerEnteredRoom(RoomPlayer player) => client.Call(view(), "Send_Car_Data_RPC", CallTarget.One, player.ActorNumber, new byte[] { 7 });
    }

    [Fact]
    public void A_call_that_comes_with_the_room_waits_for_the_scene_load_and_reaches_the_object_made_after_it()
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice", lobby: false);
        a.CreateRoom("r", new RoomOptions());
        net.Until(() => a.InRoom, "alice in the room");
        a.AutomaticallySyncScene = true;
        a.LoadLevel("open_city");
        int view = a.Instantiate("Cars/Test", Vector3.Zero, Quaternion.Identity);
        a.AddCallbackTarget(new Greeter(a, () => view));
        net.For(0.1);

        RoomClient? b = null;
        var loads = new List<string>();
        b = new RoomClient(net.Address, scene => { loads.Add(scene); b!.IsMessageQueueRunning = false; });
        b.AutomaticallySyncScene = true;
        var maker = new Maker(b);
        b.AddCallbackTarget(maker);
        using var _ = b;
        b.Connect("bob");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!b.connected) { if (sw.Elapsed.TotalSeconds > 5) Assert.Fail("bob connects"); b.Service(); net.Pump(); Thread.Sleep(2); }
        b.JoinRoom("r");
        // Only the others run for a while, so the room and alice's answer wait together for bob's next poll.
        net.For(0.3);
        while (b.CurrentRoom is null) { if (sw.Elapsed.TotalSeconds > 8) Assert.Fail("bob joins"); b.Service(); net.Pump(); Thread.Sleep(2); }
        Assert.Equal(["open_city"], loads);
        Assert.False(b.IsMessageQueueRunning);
        Assert.Empty(maker.Views);

        // The scene has loaded: the room's objects are made, then the call that waited reaches its copy.
        b.IsMessageQueueRunning = true;
        b.Service();
        Assert.True(maker.Views.ContainsKey(view));
        Assert.Single(maker.Views[view].Calls);
        Assert.Equal("Send_Car_Data_RPC", maker.Views[view].Calls[0].Method);
    }
}
