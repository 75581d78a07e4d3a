using Platform.Analytics;
using Platform.Core;

namespace Game.core;

/// <summary>The game's four progression events, all with status start; the strings are what the analytics reports count on.</summary>
public static class ProgressionEvents
{
    public const string GameFlow = "GAME_FLOW";
    public const string StartGameName = "START_GAME";
    public const string StartRaceName = "START RACE";
    public const string Racing = "RACING";
    public const string DriftLevels = "DRIFT_LEVELS";
    public const string PurchaseCarName = "PURCHASE CAR";

    /// <summary>The loading scene came up (right after the analytics service started).</summary>
    public static void StartGame(AnalyticsService analytics) => analytics.NewProgressionEvent(ProgressionStatus.Start, GameFlow, StartGameName);

    /// <summary>A campaign level's timer started: two events, the second scored with the 0-based level index.</summary>
    public static void StartDriftLevel(Engine engine, int levelIndex)
    {
        var analytics = engine.Services.Find<AnalyticsService>();
        if (analytics is null) return;
        analytics.NewProgressionEvent(ProgressionStatus.Start, GameFlow, StartRaceName);
        analytics.NewProgressionEvent(ProgressionStatus.Start, Racing, DriftLevels, levelIndex);
    }

    /// <summary>A car was bought with coins in the garage shop.</summary>
    public static void PurchaseCar(Engine engine) =>
        engine.Services.Find<AnalyticsService>()?.NewProgressionEvent(ProgressionStatus.Start, GameFlow, PurchaseCarName);
}
