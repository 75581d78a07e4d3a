/*
 * Checks networked objects end to end, with two engines in one process joined through a real
 * RoomHost. Each Side wires an engine, a RoomClient and RoomObjects together and registers the
 * same template, and Until steps both sides frame by frame. The test follows one Mover from
 * creation by alice, through its stream and calls, to its removal from bob's engine when alice
 * disconnects.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Net;
using RoomProtocol;

namespace RoomServer.Tests;

/// <summary>A car-like component: streams its position and answers one call by name.</summary>
public sealed class Mover : Behaviour, IStreamObserver
{
    public Vector3 received;
    public double sentTime;
    public readonly List<string> names = new();
    public int unmarkedCalls;

    protected internal override void Awake()
    {
        // Without a NetworkView on the same object nothing is hooked up, and this component
        // neither writes nor reads a stream.
        if (GetComponent<NetworkView>() is { } view) view.observed = this;
    }

    public int WriteStream(Span<float> values)
    {
        var p = transform.position;
        values[0] = p.X; values[1] = p.Y; values[2] = p.Z;
        // The count of values written. ReadStream takes them back in the same X, Y, Z order, so
        // the two methods must change together.
        return 3;
    }

    public void ReadStream(ReadOnlySpan<float> values, double sent)
    {
        received = new Vector3(values[0], values[1], values[2]);
        sentTime = sent;
    }

    /// <summary>
    /// The attribute is what opens a method to calls from the room: this one is private yet
    /// reachable, while the public NotForTheRoom below must stay uncalled.
    /// </summary>
    [RoomCall]
    void Send_Player_Name_RPC(string name) => names.Add(name);

    public void NotForTheRoom(string name) => unmarkedCalls++;
}

public sealed class NetworkViewTests
{
    /// <summary>One game's side: an engine with the room client as a frame system and networked creation.</summary>
    sealed class Side : IDisposable
    {
        public readonly Engine Engine = new();
        public readonly RoomClient Client;
        public readonly RoomObjects Objects;
        readonly GameLoop loop;

        public Side(string address)
        {
            Client = new RoomClient(address);
            Engine.AddSystem(Client);
            Engine.Services.Set<IRoomConnection>(Client);
            Objects = new RoomObjects(Engine, Client);
            var template = Engine.CreateTemplate("Mover");
            template.AddComponent<NetworkView>();
            template.AddComponent<Mover>();
            // Both sides register the same path, because the other member has to build its copy
            // from the path alone.
            Engine.Resources.Register("Cars/Mover", () => template);
            loop = new GameLoop(Engine);
        }

        public void Frame() => loop.RunHeadlessFrame(1f / 60f);

        public void Dispose()
        {
            Client.Dispose();
            Engine.Dispose();
        }
    }

    static void Until(Func<bool> done, string what, params Side[] sides)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > 5) Assert.Fail("timed out waiting until " + what);
            // Each client is a system of its own engine, so a side left out of this list would
            // stop handling its network traffic.
            foreach (var s in sides) s.Frame();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_created_object_is_copied_to_the_other_member_streams_its_pose_answers_marked_calls_and_goes_with_its_owner()
    {
        using var server = new RoomHost();
        server.Start(0);
        string address = "127.0.0.1:" + server.Port;
        using var a = new Side(address);
        using var b = new Side(address);
        a.Client.Connect("alice");
        b.Client.Connect("bob");
        Until(() => a.Client.connected && b.Client.connected, "both connect", a, b);
        a.Client.CreateRoom("r", new RoomOptions());
        Until(() => a.Client.InRoom, "alice in the room", a, b);
        b.Client.JoinRoom("r");
        Until(() => b.Client.InRoom, "bob in the room", a, b);

        var mine = a.Objects.Instantiate("Cars/Mover", new Vector3(1, 0, 2), Quaternion.Identity)!;
        Assert.True(mine.GetComponent<NetworkView>()!.isMine);
        Mover? copy = null;
        // The assignment inside the condition keeps the found copy for the checks below.
        Until(() => (copy = b.Engine.FindObjectOfType<Mover>()) is not null, "bob gets a copy", a, b);
        var copyView = copy!.GetComponent<NetworkView>()!;
        Assert.False(copyView.isMine);
        Assert.Equal(a.Client.LocalActorNumber, copyView.ownerActorNr);
        Assert.Equal(new Vector3(1, 0, 2), copy.transform.position);

        mine.transform.position = new Vector3(5, 6, 7);
        // Looks at the received field, as ReadStream stores the position there and leaves the
        // copy's transform alone.
        Until(() => copy.received == new Vector3(5, 6, 7), "the copy reads the owner's stream", a, b);
        // The stamp is on the server's clock, so it can't lie beyond the server's present time.
        Assert.InRange(copy.sentTime, 0, server.Time);

        var view = mine.GetComponent<NetworkView>()!;
        // Sent before the marked call, so that with calls kept in order it has already been turned
        // away when the marked one arrives, and the zero count below means something.
        view.RPC("NotForTheRoom", CallTarget.Others, "x");
        view.RPC("Send_Player_Name_RPC", CallTarget.Others, "alice");
        Until(() => copy.names.Count == 1, "the marked call arrives", a, b);
        Assert.Equal("alice", copy.names[0]);
        Assert.Equal(0, copy.unmarkedCalls);

        a.Client.Disconnect();
        Until(() => b.Engine.FindObjectOfType<Mover>() is null, "the copy goes with its owner", a, b);
    }
}
