namespace Game.vehicle;

/// <summary>Whether the room service is connected; until a room client is set up as a service, the game is offline.</summary>
public interface IRoomConnection
{
    bool connected { get; }
}
