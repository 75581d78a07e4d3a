namespace Game.city;

/// <summary>The advert controller (garage or city) as campaign levels use it: a named placement, then (when it asks for one) the callback.</summary>
public interface ILevelAdverts
{
    public const string LevelStart = "level_start", LevelWin = "level_win", LevelLose = "level_lose", LevelRestart = "level_restart";

    /// <summary>Shows the placement; <paramref name="done"/>, when given, runs once the placement has finished.</summary>
    void ShowLevelPlacement(string placement, Action? done = null);
}
