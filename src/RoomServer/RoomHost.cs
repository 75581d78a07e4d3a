using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using LiteNetLib;
using RoomProtocol;

namespace RoomServer;

/// <summary>
/// The room server: lobby, rooms, relay and the checks on who may do what. Runs on its own thread after
/// <see cref="Start"/>; every callback of the transport is handled on that thread, so the state needs no locks.
/// </summary>
public sealed partial class RoomHost : ILiteNetEventListener, IDisposable
{
    readonly LiteNetManager net;
    readonly Dictionary<LiteNetPeer, Session> sessions = new();
    readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    readonly List<Session> lobby = new();
    readonly HashSet<string> lobbyChanges = new(StringComparer.Ordinal);
    readonly List<Session> batching = new();
    long lastBatchFlush;
    readonly PacketWriter w = new(1024);
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly TickStats ticks = new();
    Thread? thread;
    volatile bool running;
    long lastLobbyFlush, lastOnlineSent;
    int onlineShown = -1;

    long relayed, dropped, exceptions, droppedClients, handled, loopAllocated;

    /// <summary>Bytes allocated so far by the server loop's own thread (the transport's threads not included).</summary>
    public long LoopAllocatedBytes => Volatile.Read(ref loopAllocated);

    public RoomHost()
    {
        // The transport reports every malformed datagram on the console; a hostile flood would drown the log.
        NetDebug.Logger ??= QuietLog.Instance;
        net = new LiteNetManager(this)
        {
            MaxFragmentsCount = Limits.MaxFragments,
            // Relaying is one send per member per write; a small pool runs dry and every send then allocates.
            PacketPoolSize = 1 << 16,
            DisconnectTimeout = 8000,
            AutoRecycle = true,
            UnsyncedEvents = false,
        };
    }

    /// <summary>The UDP port the server listens on (chosen by the system when started with 0).</summary>
    public int Port => net.LocalPort;
    /// <summary>Seconds since the server started: the one clock every client reads.</summary>
    public double Time => clock.Elapsed.TotalSeconds;
    /// <summary>Messages from clients that reached the handler.</summary>
    public long HandledMessages => Interlocked.Read(ref handled);
    /// <summary>Messages relayed to other clients (streams, calls, creations).</summary>
    public long RelayedMessages => Interlocked.Read(ref relayed);
    /// <summary>Stream messages the server dropped for want of a sender right or a known object.</summary>
    public long DroppedMessages => Interlocked.Read(ref dropped);
    /// <summary>Exceptions caught while handling a message; each dropped its client. Should stay 0.</summary>
    public long Exceptions => Interlocked.Read(ref exceptions);
    /// <summary>Clients the server disconnected for a broken rule.</summary>
    public long DroppedClients => Interlocked.Read(ref droppedClients);
    public int SessionCount => Volatile.Read(ref sessionCount);
    int sessionCount;
    public TickStats Ticks => ticks;
    /// <summary>Called on the server thread with each client dropped and why (for logs and tests).</summary>
    public event Action<string>? ClientDropped;

    /// <summary>Listens on <paramref name="port"/> (0 for any free one) at <paramref name="bind"/> (loopback by default) and runs the loop on a new thread.</summary>
    public void Start(int port = 0, IPAddress? bind = null)
    {
        bind ??= IPAddress.Loopback;
        var bind6 = bind.Equals(IPAddress.Any) ? IPAddress.IPv6Any : IPAddress.IPv6Loopback;
        if (!net.Start(bind, bind6, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        running = true;
        thread = new Thread(Loop) { IsBackground = true, Name = "RoomHost" };
        thread.Start();
    }

    void Loop()
    {
        while (running)
        {
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                net.PollEvents();
                Tick();
            }
            catch (Exception e)
            {
                // Counted, never fatal: one bad turn must not stop the rooms of everyone else.
                Interlocked.Increment(ref exceptions);
                Console.Error.WriteLine("room server: " + e);
            }
            ticks.Add(Stopwatch.GetTimestamp() - t0);
            Volatile.Write(ref loopAllocated, GC.GetAllocatedBytesForCurrentThread());
            Thread.Sleep(1);
        }
    }

    public void Stop()
    {
        running = false;
        thread?.Join();
        thread = null;
        net.Stop(true);
    }

    public void Dispose() => Stop();

    long Now => clock.ElapsedMilliseconds;

    void Tick()
    {
        long now = Now;
        if (batching.Count > 0 && now - lastBatchFlush >= Limits.StreamBatchMilliseconds)
        {
            lastBatchFlush = now;
            FlushBatches();
        }
        if (lobbyChanges.Count > 0 && now - lastLobbyFlush >= 100)
        {
            lastLobbyFlush = now;
            FlushLobbyChanges();
        }
        if (onlineShown != sessions.Count && now - lastOnlineSent >= 1000)
        {
            lastOnlineSent = now;
            onlineShown = sessions.Count;
            w.Start(Op.PlayersOnline).Int(onlineShown);
            foreach (var s in lobby) Send(s, DeliveryMethod.ReliableOrdered);
        }
    }

    // ---- connection ----

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        var reader = new PacketReader(request.Data.GetRemainingBytesSpan());
        string key = reader.String(64);
        string name = Names.Clean(reader.String(Limits.MaxPlayerNameChars * 4), Limits.MaxPlayerNameChars);
        if (reader.Failed) { request.Reject(Encoding.UTF8.GetBytes("malformed connection request")); return; }
        if (key != Limits.ConnectionKey)
        {
            request.Reject(Encoding.UTF8.GetBytes($"version mismatch: this server runs {Limits.ConnectionKey}, the game is {key}"));
            return;
        }
        if (name.Length == 0) { request.Reject(Encoding.UTF8.GetBytes("player name is empty")); return; }
        var peer = request.Accept();
        sessions[peer] = new Session(peer, name) { WindowStart = Now };
        sessionCount = sessions.Count;
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (!sessions.TryGetValue(peer, out var s)) return;
        w.Start(Op.Welcome).String(s.Name).Double(Time);
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (!sessions.Remove(peer, out var s)) return;
        sessionCount = sessions.Count;
        lobby.Remove(s);
        LeaveRoom(s);
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (!sessions.TryGetValue(peer, out var s)) return;
        var data = reader.GetRemainingBytesSpan();
        handled++;
        try
        {
            if (!WithinBudget(s, data.Length)) return;
            Handle(s, data);
        }
        catch (Exception e)
        {
            Interlocked.Increment(ref exceptions);
            Drop(s, "server error: " + e.GetType().Name);
        }
    }

    bool WithinBudget(Session s, int bytes)
    {
        if (bytes > Limits.MaxMessageBytes) { Drop(s, $"message of {bytes} bytes is over {Limits.MaxMessageBytes}"); return false; }
        long now = Now;
        if (now - s.WindowStart >= 1000)
        {
            s.WindowStart = now;
            s.WindowMessages = 0;
            s.WindowBytes = 0;
        }
        s.WindowMessages++;
        s.WindowBytes += bytes;
        if (s.WindowMessages > Limits.MaxMessagesPerSecond) { Drop(s, "too many messages per second"); return false; }
        if (s.WindowBytes > Limits.MaxBytesPerSecond) { Drop(s, "too many bytes per second"); return false; }
        return true;
    }

    /// <summary>Disconnects a client with a reason it can show; the others are not touched.</summary>
    void Drop(Session s, string reason)
    {
        if (!sessions.Remove(s.Peer)) return;
        sessionCount = sessions.Count;
        Interlocked.Increment(ref droppedClients);
        lobby.Remove(s);
        LeaveRoom(s);
        ClientDropped?.Invoke(reason);
        net.DisconnectPeer(s.Peer, Encoding.UTF8.GetBytes(reason));
    }

    sealed class QuietLog : INetLogger
    {
        public static readonly QuietLog Instance = new();
        public void WriteNet(NetLogLevel level, string str, params object[] args) { }
    }

    void Send(Session s, DeliveryMethod method) => s.Peer.Send(w.Buffer, 0, w.Length, method);

    void SendToRoom(Room room, DeliveryMethod method, Session? except = null)
    {
        foreach (var m in room.Members)
        {
            if (m == except) continue;
            m.Peer.Send(w.Buffer, 0, w.Length, method);
            relayed++;
        }
    }
}
