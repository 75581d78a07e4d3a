using RoomProtocol;

namespace Platform.Net;

/// <summary>Why the connection ended.</summary>
public enum DisconnectCause
{
    /// <summary>The game called <see cref="IRoomConnection.Disconnect"/>.</summary>
    ByClient,
    /// <summary>The server refused the connection (wrong version, bad name); the message says why.</summary>
    Refused,
    /// <summary>No server answered at the address.</summary>
    ConnectionFailed,
    /// <summary>The server stopped answering.</summary>
    Lost,
    /// <summary>The server closed the connection; the message says why.</summary>
    ByServer,
}

/// <summary>
/// Events of the room service. Every one is raised on the main thread, from the frame update of the client,
/// never from a network thread. Implement the ones you need; the others do nothing.
/// </summary>
public interface IRoomCallbacks
{
    void OnConnectedToMaster() { }
    void OnJoinedLobby() { }
    void OnDisconnected(DisconnectCause cause, string message) { }
    /// <summary>Rooms added, changed or closed (<see cref="RoomEntry.Removed"/>) since the last update; the first update lists all.</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomEntry> rooms) { }
    void OnCreateRoomFailed(string message) { }
    void OnJoinRoomFailed(string message) { }
    void OnJoinRandomFailed(string message) { }
    void OnJoinedRoom() { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(RoomPlayer player) { }
    void OnPlayerLeftRoom(RoomPlayer player) { }
    void OnMasterClientSwitched(RoomPlayer newMaster) { }
    /// <summary>The room's master asked every member to load <paramref name="scene"/>.</summary>
    void OnLoadScene(string scene) { }
    /// <summary>Another player created an object (or it existed when this client joined).</summary>
    void OnInstantiate(NetObjectInfo info) { }
    void OnDestroyObject(int viewId) { }
}

/// <summary>What a networked object's copy receives: its stream and the calls sent to it.</summary>
public interface IViewReceiver
{
    /// <summary>A stream write of the owner; <paramref name="values"/> is only valid during the call. <paramref name="sentTime"/> is server time, seconds.</summary>
    void OnStream(ReadOnlySpan<float> values, double sentTime);
    void OnCall(string method, object?[] args, RoomPlayer? sender);
}

/// <summary>A member of the current room. Actor numbers are given by the server, per room, from 1.</summary>
public sealed record RoomPlayer(int ActorNumber, string NickName);

/// <summary>An object created through the room: view id, owner's actor number, resource path and pose (world space).</summary>
public sealed record NetObjectInfo(int ViewId, int Owner, string Path, System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, byte Group);

/// <summary>Options of a new room.</summary>
public sealed record RoomOptions
{
    public int MaxPlayers { get; init; } = Limits.MaxPlayersPerRoom;
    public IReadOnlyDictionary<string, string> CustomRoomProperties { get; init; } = new Dictionary<string, string>();
    /// <summary>The keys of <see cref="CustomRoomProperties"/> that the lobby lists.</summary>
    public IReadOnlyList<string> CustomRoomPropertiesForLobby { get; init; } = [];
}

/// <summary>The room this client is in.</summary>
public sealed record RoomState(string Name, int MaxPlayers, IReadOnlyDictionary<string, string> CustomProperties)
{
    public List<RoomPlayer> Players { get; } = new();
    public int PlayerCount => Players.Count;
}
