using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using LiteNetLib;
using Platform.Core;
using RoomProtocol;

namespace Platform.Net;

/// <summary>
/// The room service client on LiteNetLib. Network threads only queue; <see cref="Service"/> (run each frame as a
/// frame system) dispatches, so every callback runs on the main thread.
/// </summary>
public sealed partial class RoomClient : IRoomConnection, IFrameSystem, ILiteNetEventListener, IDisposable
{
    string host;
    int port;
    readonly List<IRoomCallbacks> targets = new();
    readonly Dictionary<int, IViewReceiver> views = new();
    readonly PacketWriter w = new(256);
    readonly Stopwatch local = Stopwatch.StartNew();
    readonly Action<string>? loadScene;
    LiteNetManager? net;
    LiteNetPeer? peer;
    double timeOffset;
    double lastPing = double.NegativeInfinity;
    int nextSerial = 1;
    bool welcomed;

    /// <param name="address">"host:port" of the server.</param>
    /// <param name="loadScene">Loads a scene by name when the room's master asks for it and <see cref="AutomaticallySyncScene"/> is set.</param>
    public RoomClient(string address, Action<string>? loadScene = null)
    {
        (host, port) = ParseAddress(address);
        this.loadScene = loadScene;
    }

    /// <summary>Splits "host:port" (IPv6 hosts in brackets); throws <see cref="FormatException"/> naming the bad value.</summary>
    public static (string Host, int Port) ParseAddress(string address)
    {
        int colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int p) || p is < 1 or > 65535)
            throw new FormatException($"server address must be HOST:PORT, not '{address}'");
        return (address[..colon].Trim('[', ']'), p);
    }

    /// <summary>The plain preference that holds the "HOST:PORT" of the server the player chose in the settings.</summary>
    public const string ServerAddressKey = "RoomServer";

    /// <summary>Points later connections at <paramref name="address"/> ("HOST:PORT"); throws <see cref="FormatException"/> on a malformed one.</summary>
    public void SetServerAddress(string address)
    {
        var (h, p) = ParseAddress(address);
        host = h;
        port = p;
    }

    /// <summary>Application identity and version sent on connecting; a test changes it to see the refusal.</summary>
    internal string ConnectionKey { get; set; } = Limits.ConnectionKey;

    /// <summary>Runs just before each connection attempt (the game starts its embedded server here).</summary>
    public Action<string, int>? BeforeConnect { get; set; }
    /// <summary>Whether a room's scene requests are followed (the garage sets it at its start).</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>False while a scene loads: messages wait so that objects of the new scene are not made in the old one.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    public bool connected => welcomed && peer is not null;
    public bool InLobby { get; private set; }
    public bool InRoom => CurrentRoom is not null;
    public bool IsMasterClient => CurrentRoom is not null && MasterActorNumber == LocalActorNumber;
    public int MasterActorNumber { get; private set; }
    public int LocalActorNumber { get; private set; }
    public string NickName { get; private set; } = "";
    public int CountOfPlayers { get; private set; }
    public double Time => local.Elapsed.TotalSeconds + timeOffset;
    public RoomState? CurrentRoom { get; private set; }
    public string ServerAddress => host.Contains(':') ? $"[{host}]:{port}" : $"{host}:{port}";

    public int Order => -1000;
    public void FrameUpdate() => Service();

    public void AddCallbackTarget(IRoomCallbacks target) { if (!targets.Contains(target)) targets.Add(target); }
    public void RemoveCallbackTarget(IRoomCallbacks target) => targets.Remove(target);
    public void SetViewReceiver(int viewId, IViewReceiver? receiver)
    {
        if (receiver is null) views.Remove(viewId);
        else views[viewId] = receiver;
    }

    void Raise(Action<IRoomCallbacks> call)
    {
        // A copy: a callback may add or remove targets (a scene load replaces the listeners).
        foreach (var t in targets.ToArray()) call(t);
    }

    // ---- connection ----

    public void Connect(string playerName)
    {
        if (net is not null) return;
        BeforeConnect?.Invoke(host, port);
        net = new LiteNetManager(this) { UnsyncedEvents = false, DisconnectTimeout = 8000, IPv6Enabled = true };
        net.Start();
        w.Reset().String(ConnectionKey).String(playerName);
        peer = net.Connect(new IPEndPoint(Resolve(host), port), w.Span);
    }

    static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var ip)) return ip;
        if (host == "localhost") return IPAddress.Loopback;
        return Dns.GetHostAddresses(host).First(a => a.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6);
    }

    public void Disconnect()
    {
        if (net is null) return;
        Close();
        Raise(t => t.OnDisconnected(DisconnectCause.ByClient, "disconnected"));
    }

    void Close()
    {
        var n = net;
        net = null;
        peer = null;
        welcomed = false;
        InLobby = false;
        CurrentRoom = null;
        LocalActorNumber = 0;
        views.Clear();
        pendingObjects.Clear();
        held.Clear();
        n?.DisconnectAll();
        n?.Stop(true);
    }

    public void Dispose() => Close();

    /// <summary>Dispatches what arrived and keeps the clock in step. Call once per frame on the main thread.</summary>
    public void Service()
    {
        if (net is null || !IsMessageQueueRunning) return;
        if (pendingObjects.Count > 0)
        {
            var made = pendingObjects.ToArray();
            pendingObjects.Clear();
            foreach (var o in made) Raise(t => t.OnInstantiate(o));
        }
        ReleaseHeld();
        if (!IsMessageQueueRunning) return;
        net.PollEvents();
        if (connected && local.Elapsed.TotalSeconds - lastPing >= 1.0)
        {
            lastPing = local.Elapsed.TotalSeconds;
            w.Start(Op.Ping).Double(lastPing);
            Send(DeliveryMethod.Unreliable);
        }
    }

    void Send(DeliveryMethod method) => peer?.Send(w.Buffer, 0, w.Length, method);

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer p) { }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info)
    {
        if (p != peer) return;
        string extra = "";
        if (info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            var r = new PacketReader(data.GetRemainingBytesSpan());
            extra = Encoding.UTF8.GetString(r.Rest());
        }
        var (cause, message) = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => (DisconnectCause.Refused, extra.Length > 0 ? extra : "the server refused the connection"),
            DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable or DisconnectReason.UnknownHost
                => (DisconnectCause.ConnectionFailed, $"no room server answered at {ServerAddress}"),
            DisconnectReason.Timeout => (DisconnectCause.Lost, "the connection to the room server was lost"),
            _ => (DisconnectCause.ByServer, extra.Length > 0 ? extra : "the room server closed the connection"),
        };
        Close();
        Raise(t => t.OnDisconnected(cause, message));
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer p, object userData) { }
}
