using LiteNetLib;

namespace RoomServer;

/// <summary>One connected player as the server sees it.</summary>
sealed class Session(LiteNetPeer peer, string name)
{
    public readonly LiteNetPeer Peer = peer;
    public readonly string Name = name;
    public Room? Room;
    public int Actor;
    public bool InLobby;
    public int ObjectCount;
    /// <summary>Stream writes of others waiting for the next flush to this client.</summary>
    public RoomProtocol.PacketWriter? Batch;
    /// <summary>This player's chat allowance, made on the first line.</summary>
    public ChatGate? Chat;

    // The budget window: counts since the start of the current second.
    public long WindowStart;
    public int WindowMessages;
    public int WindowBytes;
}
