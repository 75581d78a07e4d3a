namespace RoomProtocol;

/// <summary>The first byte of every message. Client requests sit below 64, server messages at 64 and above.</summary>
public enum Op : byte
{
    JoinLobby = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    JoinRandom = 4,
    LeaveRoom = 5,
    Instantiate = 6,
    Destroy = 7,
    Stream = 8,
    Call = 9,
    LoadScene = 10,
    Ping = 11,

    Welcome = 64,
    LobbyJoined = 65,
    RoomList = 66,
    PlayersOnline = 67,
    JoinedRoom = 68,
    CreateFailed = 69,
    JoinFailed = 70,
    JoinRandomFailed = 71,
    PlayerEntered = 72,
    PlayerLeft = 73,
    MasterChanged = 74,
    Instantiated = 75,
    Destroyed = 76,
    StreamData = 77,
    CallData = 78,
    SceneLoad = 79,
    Pong = 80,
    LeftRoom = 81,
}

/// <summary>Who receives a remote call.</summary>
public enum CallTarget : byte
{
    /// <summary>Every player in the room, the sender included (through the server, so all see one order).</summary>
    All = 0,
    Others = 1,
    /// <summary>The one player whose actor number the call names.</summary>
    One = 2,
}
