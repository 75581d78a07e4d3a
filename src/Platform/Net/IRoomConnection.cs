using System.Numerics;
using RoomProtocol;

namespace Platform.Net;

/// <summary>
/// The room service as the game uses it: connect, lobby and room list, rooms with properties, the master client,
/// networked creation, one stream per object, calls by name, room scene loading and server time.
/// Requests return at once; their outcome arrives as an <see cref="IRoomCallbacks"/> event on the main thread.
/// </summary>
public interface IRoomConnection
{
    /// <summary>Connected to the server (in the lobby, in a room, or between).</summary>
    bool connected { get; }
    bool InLobby { get; }
    bool InRoom { get; }
    bool IsMasterClient { get; }
    /// <summary>This client's actor number in the current room; 0 outside a room.</summary>
    int LocalActorNumber { get; }
    /// <summary>The name the server accepted (cleaned of control characters and cut to length).</summary>
    string NickName { get; }
    /// <summary>Players connected to the server, as last reported in the lobby.</summary>
    int CountOfPlayers { get; }
    /// <summary>Server time in seconds; the same clock on every client (within half a round trip).</summary>
    double Time { get; }
    RoomState? CurrentRoom { get; }
    /// <summary>Whether a room's scene requests are followed; the garage sets it at its start.</summary>
    bool AutomaticallySyncScene { get; set; }
    /// <summary>The address requests go to, "host:port".</summary>
    string ServerAddress { get; }

    void AddCallbackTarget(IRoomCallbacks target);
    void RemoveCallbackTarget(IRoomCallbacks target);

    /// <summary>Connects under <paramref name="playerName"/>; ends in OnConnectedToMaster or OnDisconnected.</summary>
    void Connect(string playerName);
    /// <summary>Leaves the room and the server at once; raises OnDisconnected with <see cref="DisconnectCause.ByClient"/>. Never reconnects by itself.</summary>
    void Disconnect();
    void JoinLobby();
    void CreateRoom(string name, RoomOptions options);
    void JoinRoom(string name);
    void JoinRandomRoom();
    void LeaveRoom();
    /// <summary>The master asks every member of the room to load the scene (itself included).</summary>
    void LoadLevel(string scene);

    /// <summary>Creates an object owned by this client on every member; returns its view id. In-room only.</summary>
    int Instantiate(string resourcePath, Vector3 position, Quaternion rotation, byte group = 0);
    void Destroy(int viewId);
    /// <summary>Writes the stream of an object this client owns (unreliable, sequenced; the server passes writes on in batches every 10 ms). Values must be finite.</summary>
    void WriteStream(int viewId, ReadOnlySpan<float> values);
    /// <summary>A call by name as the object <paramref name="viewId"/>; to one player when <paramref name="target"/> is One.</summary>
    void Call(int viewId, string method, CallTarget target, int targetActor, params object?[] args);
    /// <summary>Routes the stream and calls of <paramref name="viewId"/> to <paramref name="receiver"/> (null to stop).</summary>
    void SetViewReceiver(int viewId, IViewReceiver? receiver);
}
