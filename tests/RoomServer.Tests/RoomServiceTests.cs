/*
 * Drives real clients against an in-process server and checks the room rules as players see them:
 * listing, joining, mastership, ownership, streams, calls, scenes, clocks and caps. Each test
 * builds its own Loopback, brings clients into a room, acts, and pumps until the effect shows in a
 * Recorder, a ViewLog or the client's own state. Requests are answered only later, so a step that
 * others depend on is waited for before they start.
 */
using System.Numerics;
using Platform.Net;
using RoomProtocol;

namespace RoomServer.Tests;

public sealed class RoomServiceTests
{
    /// <summary>
    /// Holds two properties and lists only one for the lobby, so a test can tell what the room
    /// keeps from what it shows. It is shared by the tests; a variation is made with a copy.
    /// </summary>
    static readonly RoomOptions FreeRoam = new()
    {
        MaxPlayers = 20,
        CustomRoomProperties = new Dictionary<string, string> { ["game_mode"] = "free roam", ["secret"] = "x" },
        CustomRoomPropertiesForLobby = ["game_mode"],
    };

    /// <summary>
    /// Returns once the client is inside, so members enter in the order of the calls. The client
    /// must not be in a room beforehand, or the wait would end at once.
    /// </summary>
    static void InRoom(Loopback net, RoomClient c, string room, bool create)
    {
        if (create) c.CreateRoom(room, FreeRoam);
        else c.JoinRoom(room);
        net.Until(() => c.InRoom, "in room " + room);
    }

    [Fact]
    public void A_created_room_is_listed_in_another_lobby_with_its_listed_properties_and_one_of_twenty()
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice");
        // Only bob's recorder is kept; the Loopback still pumps his client.
        var (_, seen) = net.Connected("bob");
        InRoom(net, a, "alice", create: true);
        net.Until(() => seen.Latest("alice") is not null, "bob's lobby lists alice's room");
        var entry = seen.Latest("alice")!;
        Assert.Equal("free roam", entry.Properties["game_mode"]);
        Assert.False(entry.Properties.ContainsKey("secret"), "only the properties chosen for the lobby are listed");
        Assert.Equal((1, 20), (entry.PlayerCount, entry.MaxPlayers));
        Assert.Equal("free roam", a.CurrentRoom!.CustomProperties["game_mode"]);
        Assert.True(a.IsMasterClient);
    }

    [Fact]
    public void The_lobby_hears_of_a_room_changing_and_closing()
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice");
        var (b, _) = net.Connected("bob");
        // Carol stays in the lobby throughout, as the observer of a room she never enters.
        var (_, seen) = net.Connected("carol");
        InRoom(net, a, "alice", create: true);
        InRoom(net, b, "alice", create: false);
        net.Until(() => seen.Latest("alice") is { PlayerCount: 2 }, "the lobby sees two players");
        // With both members gone the room is empty and closes, which the lobby hears as an entry
        // marked Removed.
        a.Disconnect();
        b.Disconnect();
        net.Until(() => seen.Latest("alice") is { Removed: true }, "the lobby sees the room close");
    }

    [Fact]
    public void A_wrong_version_is_refused_with_a_reason()
    {
        using var net = new Loopback();
        // Client is used here because Connected would wait for a connection that never comes. The
        // key has to be set before Connect.
        var (c, rec) = net.Client();
        c.ConnectionKey = "CityDrift/0";
        c.Connect("alice");
        net.Until(() => rec.Disconnected is not null, "the refusal arrives");
        Assert.Equal(DisconnectCause.Refused, rec.Disconnected!.Value.Cause);
        Assert.Contains("version mismatch", rec.Disconnected.Value.Message);
        Assert.False(c.connected);
    }

    [Fact]
    public void Nothing_listening_ends_in_a_failed_connection()
    {
        int port;
        // Binding to port 0 yields a free port, and disposing the probe at the end of the using
        // leaves that port with no listener.
        using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
            port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        using var net = new Loopback();
        using var c = new RoomClient("127.0.0.1:" + port);
        var rec = new Recorder();
        c.AddCallbackTarget(rec);
        c.Connect("alice");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // This client isn't one of the Loopback's, so the loop services it. It gets 20 seconds, as
        // the client must give up by itself; if it doesn't, the cause below is null and the check
        // fails.
        while (rec.Disconnected is null && sw.Elapsed.TotalSeconds < 20) { c.Service(); Thread.Sleep(5); }
        Assert.Equal(DisconnectCause.ConnectionFailed, rec.Disconnected?.Cause);
    }

    /// <summary>
    /// The first row loses a bell and a newline, the second its outer spaces, and the third goes
    /// from 30 characters to its first 24.
    /// </summary>
    [Theory]
    [InlineData("al\u0007ice\n", "alice")]
    [InlineData("  bob  ", "bob")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    public void Player_names_lose_control_characters_and_are_cut_to_length(string asked, string kept)
    {
        using var net = new Loopback();
        var (c, _) = net.Connected(asked, lobby: false);
        Assert.Equal(kept, c.NickName);
    }

    [Fact]
    public void Room_names_are_unique_and_joins_of_missing_or_random_rooms_fail_with_reasons()
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice");
        var (b, rec) = net.Connected("bob");
        // No room exists yet, so this must fail; the same request succeeds at the end, when
        // alice's room is open.
        b.JoinRandomRoom();
        net.Until(() => rec.Log.Any(l => l.StartsWith("random failed")), "join random fails with no room");
        InRoom(net, a, "room", create: true);
        // Bob is still outside any room after each refusal, so InRoom turning true further down
        // can only come from the last request.
        b.CreateRoom("room", FreeRoam);
        net.Until(() => rec.Log.Any(l => l.StartsWith("create failed")), "a second room of the same name is refused");
        b.JoinRoom("nowhere");
        net.Until(() => rec.Log.Contains("join failed: no room of that name"), "joining a missing room fails");
        b.JoinRandomRoom();
        net.Until(() => b.InRoom, "join random finds the open room");
        Assert.Equal("room", b.CurrentRoom!.Name);
    }

    [Fact]
    public void The_master_hands_over_to_the_next_member_and_the_leavers_objects_go()
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice");
        var (b, bEvents) = net.Connected("bob");
        var (c, _) = net.Connected("carol");
        // The order of entry matters: bob comes in second, which makes him the next master when
        // alice goes.
        InRoom(net, a, "r", create: true);
        InRoom(net, b, "r", create: false);
        InRoom(net, c, "r", create: false);
        // The view id is returned at once, before the others know of the object, and is the same
        // id they later receive.
        int view = a.Instantiate("Cars/Test", new Vector3(1, 2, 3), Quaternion.Identity);
        net.Until(() => bEvents.Created.Any(o => o.ViewId == view), "bob sees alice's car");
        Assert.Equal((a.LocalActorNumber, "Cars/Test", new Vector3(1, 2, 3)), (bEvents.Created[0].Owner, bEvents.Created[0].Path, bEvents.Created[0].Position));
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);

        var destroyed = new List<int>();
        // Added before alice disconnects, so the removal can't slip past it.
        b.AddCallbackTarget(new OnDestroy(destroyed));
        a.Disconnect();
        net.Until(() => b.IsMasterClient, "bob becomes master");
        Assert.Equal(b.LocalActorNumber, bEvents.NewMaster!.ActorNumber);
        Assert.False(c.IsMasterClient);
        net.Until(() => destroyed.Contains(view), "alice's car is removed");
        Assert.Equal("alice", bEvents.Left.Single().NickName);
    }

    /// <summary>
    /// Collects removed view ids, which Recorder doesn't store. It works as a second callback
    /// target on the same client.
    /// </summary>
    sealed class OnDestroy(List<int> into) : IRoomCallbacks
    {
        public void OnDestroyObject(int viewId) => into.Add(viewId);
    }

    [Fact]
    public void A_twenty_first_player_is_refused()
    {
        using var net = new Loopback();
        // ToList is needed: without it each later pass over the query would connect twenty more
        // clients.
        var members = Enumerable.Range(0, 20).Select(i => net.Connected("player" + i, lobby: false).Client).ToList();
        InRoom(net, members[0], "full", create: true);
        // One player made the room, so these 19 joins fill it to exactly 20. They are all sent
        // before the single wait.
        foreach (var m in members.Skip(1)) m.JoinRoom("full");
        net.Until(() => members.All(m => m.InRoom), "twenty players in the room");
        Assert.Equal(20, members[0].CurrentRoom!.PlayerCount);
        var (late, rec) = net.Connected("late", lobby: false);
        late.JoinRoom("full");
        net.Until(() => rec.Log.Any(l => l.StartsWith("join failed")), "the 21st hears why");
        Assert.Contains("join failed: the room is full", rec.Log);
        Assert.False(late.InRoom);
        // The full room is the only one, so a random join has nothing left to offer.
        late.JoinRandomRoom();
        net.Until(() => rec.Log.Any(l => l.StartsWith("random failed")), "join random skips a full room");
    }

    [Fact]
    public void A_room_asking_for_more_than_twenty_gets_twenty()
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice", lobby: false);
        // The copy leaves the shared FreeRoam untouched. The request for 200 is cut to 20, not
        // refused.
        a.CreateRoom("big", FreeRoam with { MaxPlayers = 200 });
        net.Until(() => a.InRoom, "in the room");
        Assert.Equal(20, a.CurrentRoom!.MaxPlayers);
    }

    [Fact]
    public void Streams_reach_the_others_stamped_with_server_time_and_calls_reach_their_targets()
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice", lobby: false);
        var (b, _) = net.Connected("bob", lobby: false);
        var (c, _) = net.Connected("carol", lobby: false);
        InRoom(net, a, "r", create: true);
        InRoom(net, b, "r", create: false);
        InRoom(net, c, "r", create: false);
        int view = a.Instantiate("Cars/Test", Vector3.Zero, Quaternion.Identity);
        ViewLog atA = new(), atB = new(), atC = new();
        a.SetViewReceiver(view, atA);
        b.SetViewReceiver(view, atB);
        c.SetViewReceiver(view, atC);
        // Gives the creation time to reach bob and carol before the first write on that view.
        net.For(0.1);

        double before = a.Time;
        a.WriteStream(view, [1f, 2f, 3f]);
        net.Until(() => atB.Streams.Count == 1 && atC.Streams.Count == 1, "both others get the stream");
        Assert.Equal([1f, 2f, 3f], atB.Streams[0]);
        // The times are each client's estimate of the server clock, hence the slack. With before
        // at 2.00 and bob's clock at 2.03, a stamp from 1.95 to 2.08 passes.
        Assert.InRange(atB.SentTimes[0], before - 0.05, b.Time + 0.05);
        Assert.Empty(atA.Streams);

        // The number after the target is an actor number that matters for One and is 0 otherwise.
        // All includes the sender, so alice ends with one call, bob with two and carol with three.
        a.Call(view, "Send_Player_Name_RPC", CallTarget.All, 0, "alice");
        a.Call(view, "Kill_RPC", CallTarget.Others, 0);
        a.Call(view, "Send_Car_Data_RPC", CallTarget.One, c.LocalActorNumber, new byte[] { 1, 2, 3 });
        net.Until(() => atC.Calls.Count == 3, "carol gets all three calls");
        // Leaves time for a call sent to the wrong member to turn up before the exact lists are
        // compared.
        net.For(0.1);
        Assert.Equal(["Send_Player_Name_RPC"], atA.Calls.Select(x => x.Method));
        Assert.Equal(["Send_Player_Name_RPC", "Kill_RPC"], atB.Calls.Select(x => x.Method));
        Assert.Equal(new byte[] { 1, 2, 3 }, (byte[])atC.Calls[2].Args[0]!);
        Assert.Equal(a.LocalActorNumber, atC.Calls[0].Sender);
        Assert.Equal("alice", atA.Calls[0].Args[0]);
    }

    [Fact]
    public void Writing_anothers_stream_or_calling_as_anothers_object_drops_the_sender_and_the_owner_goes_on()
    {
        using var net = new Loopback();
        var reasons = new List<string>();
        net.Host.ClientDropped += r => { lock (reasons) reasons.Add(r); };
        var (a, _) = net.Connected("owner", lobby: false);
        var (b, bEvents) = net.Connected("spoofer", lobby: false);
        var (c, _) = net.Connected("caller", lobby: false);
        var (d, _) = net.Connected("watcher", lobby: false);
        InRoom(net, a, "r", create: true);
        InRoom(net, b, "r", create: false);
        InRoom(net, c, "r", create: false);
        InRoom(net, d, "r", create: false);
        int view = a.Instantiate("Cars/Test", Vector3.Zero, Quaternion.Identity);
        var watched = new ViewLog();
        d.SetViewReceiver(view, watched);
        net.For(0.1);

        // Each intruder breaks one rule, bob by stream and carol's client by call, so both paths
        // are tested by their own sender.
        b.WriteStream(view, [666f]);
        c.Call(view, "Kill_RPC", CallTarget.All, 0);
        net.Until(() => bEvents.Disconnected is not null && !c.connected, "both spoofers are dropped");
        Assert.Contains("does not own it", bEvents.Disconnected!.Value.Message);
        Assert.Equal(DisconnectCause.ByServer, bEvents.Disconnected.Value.Cause);

        a.WriteStream(view, [1f]);
        // One stream with the value 1 shows both that the owner still gets through and that 666
        // was not passed on.
        net.Until(() => watched.Streams.Count == 1, "the owner's stream still arrives");
        Assert.Equal([1f], watched.Streams[0]);
        Assert.Empty(watched.Calls);
        Assert.True(a.InRoom && d.InRoom);
        // Four entered and two were dropped.
        Assert.Equal(2, a.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void A_non_finite_stream_value_drops_its_writer()
    {
        using var net = new Loopback();
        var (a, rec) = net.Connected("alice", lobby: false);
        InRoom(net, a, "r", create: true);
        int view = a.Instantiate("Cars/Test", Vector3.Zero, Quaternion.Identity);
        // Alice owns this view, so the value itself is the only ground for dropping her.
        a.WriteStream(view, [float.NaN]);
        net.Until(() => rec.Disconnected is not null, "the writer is dropped");
        Assert.Contains("finite", rec.Disconnected!.Value.Message);
    }

    [Fact]
    public void The_master_loads_the_scene_for_everyone_and_late_joiners_follow_it()
    {
        using var net = new Loopback();
        var (a, aEvents) = net.Connected("alice", lobby: false);
        var (b, bEvents) = net.Connected("bob", lobby: false);
        var (c, cEvents) = net.Connected("carol", lobby: false);
        InRoom(net, a, "r", create: true);
        InRoom(net, b, "r", create: false);
        // Bob isn't master. His request goes out first, so if it were honoured his list would hold
        // this scene and the exact comparison below would fail.
        b.LoadLevel("not_for_you");
        a.LoadLevel("open_city");
        net.Until(() => aEvents.Scenes.Count == 1 && bEvents.Scenes.Count == 1, "both load the scene");
        Assert.Equal(["open_city"], bEvents.Scenes);
        // Carol was connected all along but enters after the load, so the scene has to come to her
        // with the room.
        InRoom(net, c, "r", create: false);
        net.Until(() => cEvents.Scenes.Count == 1, "a late joiner follows");
        Assert.Equal("open_city", cEvents.Scenes[0]);
    }

    [Fact]
    public void Server_time_is_one_clock_for_every_client()
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice", lobby: false);
        var (b, _) = net.Connected("bob", lobby: false);
        net.Until(() => a.TimeUncertainty < 1 && b.TimeUncertainty < 1, "both clocks set from a ping");
        net.For(1.2);
        // Each client's clock is within half its best ping's round trip of the server's; under load that round trip
        // is as slow as the machine, so the bound is the measured one. The other clock is read between two readings of
        // alice's, so a pause between the readings widens the window instead of failing the check.
        double ua = a.TimeUncertainty, ub = b.TimeUncertainty;
        // The readings are taken from left to right, so host falls between before and between, and
        // bob between between and after. With ua at 0.01, host 5.000 and readings of 5.004 and
        // 5.006, alice passes, as 0.004 is at most 0.01 and 0.006 is at least -0.01.
        double before = a.Time, host = net.Host.Time, between = a.Time, bob = b.Time, after = a.Time;
        Assert.True(before - host <= ua && between - host >= -ua, $"alice is {before - host:F4}..{between - host:F4} s off the server, beyond {ua:F4}");
        // Each clock may be off in its own direction, so the two uncertainties add up.
        Assert.True(between - bob <= ua + ub && after - bob >= -(ua + ub), $"alice and bob are {between - bob:F4}..{after - bob:F4} s apart, beyond {ua + ub:F4}");
        Assert.True(ua < 0.25 && ub < 0.25, $"loopback pings should come back within half a second, not {2 * ua:F3} and {2 * ub:F3} s");
    }

    [Fact]
    public void The_lobby_reports_the_players_online()
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice");
        // Bob stays out of the lobby and must be counted all the same.
        net.Connected("bob", lobby: false);
        net.Until(() => a.CountOfPlayers == 2, "two players online");
    }
}

/// <summary>
/// Breaks one cap per row and checks three things: the offender is dropped, the reason names that
/// cap, and the other member keeps the room.
/// </summary>
public sealed class RoomServiceLimitTests
{
    [Theory]
    [InlineData("flood", "too many messages per second")]
    [InlineData("oversized", "is over")]
    [InlineData("long argument", "malformed call")]
    public void A_client_over_a_cap_is_dropped_with_the_reason_and_the_room_goes_on(string kind, string reason)
    {
        using var net = new Loopback();
        var (a, _) = net.Connected("alice", lobby: false);
        var (b, bEvents) = net.Connected("bob", lobby: false);
        a.CreateRoom("r", new RoomOptions());
        net.Until(() => a.InRoom, "alice in the room");
        b.JoinRoom("r");
        net.Until(() => b.InRoom, "bob in the room");
        // Bob acts on his own object, so the drop can't be put down to ownership.
        int view = b.Instantiate("Cars/Test", Vector3.Zero, Quaternion.Identity);
        switch (kind)
        {
            case "flood":
                // Sent in a tight loop with no pumping between, so the 50 messages above the cap
                // fall close together.
                for (int i = 0; i < Limits.MaxMessagesPerSecond + 50; i++) b.WriteStream(view, [i]);
                break;
            case "oversized":
                // A single argument 100 bytes above the message cap makes the whole message too
                // big, whatever its other fields take.
                b.Call(view, "Big", CallTarget.All, 0, new byte[Limits.MaxMessageBytes + 100]);
                break;
            default:
                // One byte over the cap for an argument, the smallest excess there is; the
                // expected reason is a malformed call, not the message's size.
                b.Call(view, "Long", CallTarget.All, 0, new byte[Limits.MaxCallArgBytes + 1]);
                break;
        }
        net.Until(() => bEvents.Disconnected is not null, "bob is dropped");
        Assert.Contains(reason, bEvents.Disconnected!.Value.Message);
        // The count falling to 1 is how alice learns that bob has gone, and she must still be
        // connected and master afterwards.
        net.Until(() => a.CurrentRoom!.PlayerCount == 1, "alice's room goes on without bob");
        Assert.True(a.connected && a.IsMasterClient);
    }
}
