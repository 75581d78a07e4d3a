namespace Game.vehicle;

/// <summary>Whoever scores drifting: the player's car writes its drift signal here every step.</summary>
public interface IDriftFlag
{
    bool drifting { get; set; }
}
