namespace Game.vehicle;

/// <summary>Whether the room service is connected; until a room client is set up as a service, the game is offline.</summary>
public interface IRoomConnection
{
    bool connected { get; }

    /// <summary>Calls <paramref name="method"/> on every other player's copy of <paramref name="car"/>; offline it goes nowhere.</summary>
    void CallOthers(Car car, string method) { }
}
