/*
 * Runs a RoomHost and its clients inside one test process. The clients advance when the test
 * thread calls Pump, directly or through Until and For, so a test must keep pumping for replies to
 * show. Client builds and registers a client with a Recorder, and Connected takes it on to a live
 * connection and perhaps the lobby. Recorder and ViewLog only store what they are handed, for the
 * test to wait on and assert.
 */
using System.Diagnostics;
using Platform.Net;
using RoomProtocol;
using RoomServer;

namespace RoomServer.Tests;

/// <summary>A real server on a free loopback port and clients of it, pumped from the test thread.</summary>
public sealed class Loopback : IDisposable
{
    public readonly RoomHost Host = new();
    readonly List<RoomClient> clients = new();

    public Loopback() => Host.Start(0);

    public string Address => "127.0.0.1:" + Host.Port;

    public (RoomClient Client, Recorder Events) Client()
    {
        var c = new RoomClient(Address);
        var rec = new Recorder();
        // Attached before the caller can connect, so the recorder misses no event of the
        // connection.
        c.AddCallbackTarget(rec);
        // Only clients added here are pumped and disposed by this class; a test that builds its
        // own RoomClient must service and dispose it itself.
        clients.Add(c);
        return (c, rec);
    }

    /// <summary>A client connected under <paramref name="name"/> and, when asked, in the lobby.</summary>
    public (RoomClient Client, Recorder Events) Connected(string name, bool lobby = true)
    {
        var (c, rec) = Client();
        c.Connect(name);
        Until(() => c.connected, $"{name} connects");
        if (lobby)
        {
            c.JoinLobby();
            // Waiting for the first list as well means the lobby's opening state has been received
            // before the test goes on.
            Until(() => c.InLobby && rec.Lists.Count > 0, $"{name} joins the lobby");
        }
        return (c, rec);
    }

    /// <summary>Pumps every client until <paramref name="done"/> holds; fails after 5 seconds.</summary>
    public void Until(Func<bool> done, string what, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        // The condition is tested before the clock, so one that already holds returns without
        // pumping at all.
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail("timed out waiting until " + what);
            Pump();
            Thread.Sleep(2);
        }
    }

    /// <summary>Pumps for a fixed time, for checks that something does not happen.</summary>
    public void For(double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) { Pump(); Thread.Sleep(2); }
    }

    public void Pump() { foreach (var c in clients) c.Service(); }

    public void Dispose()
    {
        // Clients go while the host still runs, and the host last.
        foreach (var c in clients) c.Dispose();
        Host.Dispose();
    }
}

/// <summary>Every callback a client received, in order.</summary>
public sealed class Recorder : IRoomCallbacks
{
    public readonly List<string> Log = new();
    public readonly List<IReadOnlyList<RoomEntry>> Lists = new();
    /// <summary>
    /// Null until a disconnect comes, which is what tests wait on.
    /// </summary>
    public (DisconnectCause Cause, string Message)? Disconnected;
    public readonly List<RoomPlayer> Entered = new(), Left = new();
    public readonly List<NetObjectInfo> Created = new();
    public readonly List<string> Scenes = new();
    public RoomPlayer? NewMaster;

    public void OnConnectedToMaster() => Log.Add("connected");
    public void OnJoinedLobby() => Log.Add("lobby");
    public void OnDisconnected(DisconnectCause cause, string message) { Log.Add("disconnected"); Disconnected = (cause, message); }
    public void OnRoomListUpdate(IReadOnlyList<RoomEntry> rooms) => Lists.Add(rooms);
    public void OnCreateRoomFailed(string message) => Log.Add("create failed: " + message);
    public void OnJoinRoomFailed(string message) => Log.Add("join failed: " + message);
    public void OnJoinRandomFailed(string message) => Log.Add("random failed: " + message);
    public void OnJoinedRoom() => Log.Add("joined");
    public void OnLeftRoom() => Log.Add("left");
    public void OnPlayerEnteredRoom(RoomPlayer player) => Entered.Add(player);
    public void OnPlayerLeftRoom(RoomPlayer player) => Left.Add(player);
    public void OnMasterClientSwitched(RoomPlayer newMaster) => NewMaster = newMaster;
    public void OnLoadScene(string scene) => Scenes.Add(scene);
    public void OnInstantiate(NetObjectInfo info) => Created.Add(info);

    public RoomEntry? Latest(string room)
    {
        RoomEntry? found = null;
        // Walks the lists from oldest to newest and keeps the last match, so an entry with two
        // players replaces an earlier one with one. A closed room gives its Removed entry, and
        // null means it was never listed.
        foreach (var list in Lists) foreach (var e in list) if (e.Name == room) found = e;
        return found;
    }
}

/// <summary>Collects a view's stream and calls.</summary>
public sealed class ViewLog : IViewReceiver
{
    public readonly List<float[]> Streams = new();
    public readonly List<double> SentTimes = new();
    public readonly List<(string Method, object?[] Args, int Sender)> Calls = new();

    /// <summary>
    /// The span can't be kept after the call, so its values are copied. Both lists grow together:
    /// SentTimes[i] belongs to Streams[i].
    /// </summary>
    public void OnStream(ReadOnlySpan<float> values, double sentTime) { Streams.Add(values.ToArray()); SentTimes.Add(sentTime); }
    /// <summary>
    /// A call without a sender is stored as actor 0.
    /// </summary>
    public void OnCall(string method, object?[] args, RoomPlayer? sender) => Calls.Add((method, args, sender?.ActorNumber ?? 0));
}
