/*
 * Sends progression events through a real AnalyticsService and reads them back from its file, one
 * JSON object per line. The comparison covers order, exact strings and the optional score, so a
 * changed spelling or an extra event fails.
 */
using System.Text.Json;
using Game.core;
using Platform.Analytics;
using Platform.Core;

namespace Game.Tests.core;

public sealed class ProgressionEventsTests
{
    [Fact]
    public void TheFourEvents_ReachTheAnalyticsFile_WithTheirExactStrings()
    {
        using var game = new TestGame();
        var analytics = new AnalyticsService(game.DataDir, new ManualClock(new DateTime(2026, 12, 24, 10, 0, 0)), game.Log);
        // Must come before the calls that receive only the engine, since they have to find the
        // service there.
        game.Engine.Services.Set(analytics);
        analytics.Initialize();

        ProgressionEvents.StartGame(analytics);
        ProgressionEvents.StartDriftLevel(game.Engine, 3);
        ProgressionEvents.PurchaseCar(game.Engine);

        var events = File.ReadAllLines(analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement).Select(e => (
            e.GetProperty("status").GetString(),
            e.GetProperty("progression01").GetString(),
            e.GetProperty("progression02").GetString(),
            e.TryGetProperty("score", out var s) ? s.GetInt32() : (int?)null)).ToArray();
        // Three calls give four lines: StartDriftLevel reports the race start and then the level,
        // and only the level carries a score.
        Assert.Equal(
        [
            ("start", "GAME_FLOW", "START_GAME", null),
            ("start", "GAME_FLOW", "START RACE", null),
            ("start", "RACING", "DRIFT_LEVELS", 3),
            ("start", "GAME_FLOW", "PURCHASE CAR", null),
        ], events);
    }
}
