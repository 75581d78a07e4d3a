namespace Game.garage;

/// <summary>The player-level record the garage shows under the coin balance.</summary>
public interface IPlayerLevel
{
    int level { get; }
    int exp { get; }
    /// <summary>Experience needed to finish the current level.</summary>
    int expNeeded { get; }
}
