/*
 * Drives one connection to the room server by hand, for benches that need many clients without
 * extra threads. Update has to be called again and again: it runs posted actions, then moves the
 * network and raises the events that set Connected, InRoom and Actor. The calls build on each
 * other: Connect, then CreateOrJoin, then Spawn and Stream, whose view id depends on the actor
 * number received on joining. Stream numbers its writes, and the receiving side turns those
 * numbers into Gaps and Missing.
 */
using System.Net;
using LiteNetLib;
using RoomProtocol;

namespace RoomServer;

/// <summary>
/// A bare client for the benches: speaks the protocol over its own LiteNetLib manager in manual mode (no threads
/// of its own), joins a room, owns one object and streams it; counts what it receives from each other sender.
/// </summary>
sealed class BenchClient : ILiteNetEventListener
{
    readonly LiteNetManager net;
    /// <summary>
    /// Shared by the methods that build a message, so each one must be sent before the next is
    /// started.
    /// </summary>
    readonly PacketWriter w = new(128);
    LiteNetPeer? peer;
    /// <summary>
    /// Highest sequence number received, by view id.
    /// </summary>
    readonly Dictionary<int, int> lastSeq = new();
    int seq;

    public BenchClient()
    {
        net = new LiteNetManager(this) { UnsyncedEvents = false, AutoRecycle = true, DisconnectTimeout = 15000 };
        net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
    }

    public bool Connected { get; private set; }
    public bool InRoom { get; private set; }
    public int Actor { get; private set; }
    public string? DropReason { get; private set; }
    public long Received, Gaps;
    /// <summary>
    /// Actor 3 gets 3 * ViewIdsPerActor + 1. The extra 1 matters because the server refuses the
    /// first id of a block. Until the room is joined, Actor is 0 and this is not a usable id.
    /// </summary>
    public int View => Actor * Limits.ViewIdsPerActor + 1;

    public void Connect(int port, string name, string key = "")
    {
        w.Reset().String(key.Length > 0 ? key : Limits.ConnectionKey).String(name);
        peer = net.Connect(new IPEndPoint(IPAddress.Loopback, port), w.Span);
    }

    readonly System.Collections.Concurrent.ConcurrentQueue<Action<BenchClient>> posted = new();

    /// <summary>Runs <paramref name="action"/> on the thread that updates this client (the manager is not shared between threads).</summary>
    public void Post(Action<BenchClient> action) => posted.Enqueue(action);

    public void Update(float elapsedMs)
    {
        while (posted.TryDequeue(out var action)) action(this);
        // With UnsyncedEvents off, events raised by the manual update wait for PollEvents, so the
        // handlers below run on the calling thread.
        net.ManualUpdate(elapsedMs);
        net.PollEvents();
    }

    /// <summary>
    /// Before Connect there is no peer, and the message is silently discarded.
    /// </summary>
    public void Send(PacketWriter msg, DeliveryMethod method) => peer?.Send(msg.Buffer, 0, msg.Length, method);
    public void SendRaw(ReadOnlySpan<byte> data, DeliveryMethod method) => peer?.Send(data, method);

    public void CreateOrJoin(string room, bool create)
    {
        if (create)
        {
            // Asks for 20 players, no properties and no listed keys.
            w.Start(Op.CreateRoom).String(room).Byte(20).Byte(0).Byte(0);
        }
        else w.Start(Op.JoinRoom).String(room);
        Send(w, DeliveryMethod.ReliableOrdered);
    }

    public void Spawn()
    {
        // The seven floats are the position 0, 0, 0 and the rotation 0, 0, 0, 1, which is no
        // rotation; the last byte is the group.
        w.Start(Op.Instantiate).Int(View).String("Cars/Bench").Float(0).Float(0).Float(0).Float(0).Float(0).Float(0).Float(1).Byte(0);
        Send(w, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>One stream write of 11 floats (a car's worth), the first a running sequence number.</summary>
    public void Stream()
    {
        // The first write carries 1. A float holds whole numbers exactly up to 16,777,216, which
        // bounds the useful length of a run.
        w.Start(Op.Stream).Int(View).Byte(11).Float(++seq);
        for (int i = 1; i < 11; i++) w.Float(i);
        // Sequenced packets are not resent, so a loss shows up as a jump in the numbers.
        Send(w, DeliveryMethod.Sequenced);
    }

    public int Sent => seq;

    public void Stop() => net.Stop(true);

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var r = new PacketReader(reader.GetRemainingBytesSpan());
        switch ((Op)r.Byte())
        {
            case Op.JoinedRoom:
                // Skips the name, player limit and properties to reach the actor number; the rest
                // of the message is left unread.
                r.String(Limits.MaxRoomNameChars); r.Byte(); Props.Read(ref r);
                Actor = r.Int();
                InRoom = true;
                break;
            case Op.StreamData:
                // The server batches streams, so one packet can hold several records, each with
                // view, time, count and floats.
                while (r.Remaining > 0 && !r.Failed)
                {
                    int view = r.Int();
                    r.Double();
                    int n = r.Byte();
                    int s = (int)r.Float();
                    for (int i = 1; i < n; i++) r.Float();
                    if (r.Failed) break;
                    Received++;
                    // With 7 as the last number and 10 arriving, 8 and 9 are missing: 10 - 7 - 1 =
                    // 2. The first number seen from a view only sets the starting point.
                    if (lastSeq.TryGetValue(view, out int last) && s > last + 1) Gaps += s - last - 1;
                    if (!lastSeq.TryGetValue(view, out last) || s > last) lastSeq[view] = s;
                }
                break;
        }
    }

    /// <summary>Streams missing at the end: for each sender seen, what it sent beyond the last one that arrived.</summary>
    public long Missing(IEnumerable<BenchClient> senders)
    {
        long missing = 0;
        foreach (var s in senders)
        {
            if (s == this) continue;
            // A sender never heard from leaves last at 0, so all its writes count as missing.
            lastSeq.TryGetValue(s.View, out int last);
            missing += Math.Max(0, s.Sent - last);
        }
        return missing;
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer p) => Connected = true;
    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info)
    {
        Connected = false;
        InRoom = false;
        // A reason that is set tells a closed connection from one still being made; FuzzBench
        // refills its slots by this.
        DropReason = info.Reason.ToString();
    }
    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer p, object userData) { }
}
