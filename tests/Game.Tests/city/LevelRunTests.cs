/*
 * Runs campaign levels from set-up to result in the miniature city. LevelCity saves the chosen
 * level index, fills the shared level list, and wires a controller and its display layer to the
 * city's UI, all before the first frame. Tests then step time: a level sets up, holds the car for
 * a countdown, starts its timer, and judges score and time once a second until it is won or lost.
 * Scores are written straight into the UI's drift fields instead of being driven for.
 */
using System.Numerics;
using Game.city;
using Game.core;
using Game.progression;
using Platform.Analytics;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.Tests.city;

/// <summary>The miniature city with a campaign level on: a controller, its layer and two start points.</summary>
sealed class LevelCity : IDisposable
{
    /// <summary>
    /// A level's mapIndex picks one of these, so mapIndex 1 starts the car at (-120, 0.79, 60).
    /// Both lie far from the city's own spawn points, which lets a test tell the two apart.
    /// </summary>
    public static readonly Vector3[] Starts = [new(100f, 0.79f, 100f), new(-120f, 0.79f, 60f)];

    /// <summary>
    /// Index defaults to 1 because level 0 waits for its tutorial to be closed, which would keep
    /// the timer from starting. Only 0 and 1 are valid, as the list below holds two levels.
    /// </summary>
    public LevelCity(Level level, int index = 1, bool levelOn = true, Action<TestGame>? before = null)
    {
        City = EventCity.Make(g =>
        {
            // Written ahead of the caller's own saves, so those can replace it.
            g.Prefs.SetInt(LevelsSO.CurrentPlayableLevelKey, index);
            before?.Invoke(g);
        });
        var e = City.Engine;
        var levels = LevelsSO.Of(e);
        levels.levels = [new Level { timeInSeconds = 30, pointsToWin = 10 }, new Level { timeInSeconds = 40, pointsToWin = 20 }];
        // Replaces one of the two filler levels; the other stays so that the list has a neighbour
        // for the level under test.
        levels.levels[index] = level;
        // Must be set before the first frame: with it off, the controller and its layer remove
        // themselves.
        levels.LevelIsOnNow = levelOn;

        Controller = new GameObject(e, "Level Controller").AddComponent<GameLevelContorller>();
        Controller.gameplayUI = City.UI;
        for (int i = 0; i < Starts.Length; i++)
        {
            var p = new GameObject(e, "level start " + i).transform;
            p.SetPositionAndRotation(Starts[i], Rotations.Euler(0f, 45f * i, 0f));
            Controller.spawns.Add(p);
        }
        Layer = new GameObject(e, "Level Layer").AddComponent<GameLevelUI>();
        Layer.controller = Controller;
        Controller.gameLevelUI = Layer;
        Layer.levelUI = new GameObject(e, "layer");
        Layer.pointsText = Label("points");
        Layer.levelText = Label("level");
        Layer.timeText = Label("time");
        Layer.titleText = Label("title");
        Layer.winPopup = Hidden("win");
        Layer.coinsRewardText = Label("coins");
        Layer.specialPrize = Hidden("prize");
        Layer.specialPrizeText = Label("prize name");
        Layer.specialPrizeImage = new GameObject(e, "prize image").AddComponent<Image>();
        Layer.losePopup = Hidden("lose");
        Layer.restartLevelButton = new GameObject(e, "restart");
        Layer.tutorialPopup = Hidden("tutorial");
        City.UI.gameLevelContorller = Controller;
        City.UI.reset_button = new GameObject(e, "reset");
        City.UI.engine_popup = Hidden("engine popup");
    }

    Text Label(string name) => new GameObject(City.Engine, name).AddComponent<Text>();

    /// <summary>
    /// For popups, which have to start inactive so that a test can see the level open them.
    /// </summary>
    GameObject Hidden(string name)
    {
        var go = new GameObject(City.Engine, name);
        go.SetActive(false);
        return go;
    }

    public CityFixture City { get; }
    public TestGame Game => City.Game;
    public GameLevelContorller Controller { get; }
    public GameLevelUI Layer { get; }

    /// <summary>Runs until the level's timer has made its first pass (set-up and the 3-second hold behind it).</summary>
    public void UntilTimerRuns()
    {
        // Gives up after 1000 frames, or 20 seconds, so a level that never starts fails the
        // assertion below instead of hanging. A level with no time left is already Lost when the
        // loop ends, so callers must not assume Running.
        for (int i = 0; i < 1000 && Controller.State == GameLevelContorller.Outcome.Pending; i++) Game.Frames(1);
        Assert.NotEqual(GameLevelContorller.Outcome.Pending, Controller.State);
    }

    public void Dispose() => City.Dispose();
}

/// <summary>Records the placements asked for and finishes each at once.</summary>
sealed class RecordingLevelAdverts : Behaviour, ILevelAdverts
{
    public List<string> shown = new();
    public void ShowLevelPlacement(string placement, Action? done = null)
    {
        // Recorded before the callback runs, so the order stays right even if the callback asks
        // for another placement.
        shown.Add(placement);
        done?.Invoke();
    }
}

public sealed class LevelRunTests
{
    [Fact]
    public void ALoss_ShowsTheLosePlacementAndTheEngineSuggestion_AndRestartReloadsTheCityAfterItsPlacement()
    {
        // Zero seconds makes the timer's first pass a loss, which saves the test from waiting a
        // level out.
        using var run = new LevelCity(new Level { timeInSeconds = 0, pointsToWin = 10 });
        // Added before the first frame, so it is in the scene by the time the level ends.
        var ads = new GameObject(run.City.Engine, "Ads").AddComponent<RecordingLevelAdverts>();
        run.UntilTimerRuns();
        Assert.Equal(["level_lose"], ads.shown);
        Assert.True(run.City.UI.engine_popup!.activeSelf, "the first loss suggests the engine upgrade");
        // The recorder finishes the placement inside this call, so the reload cover can be checked
        // without stepping a frame.
        run.Controller.RetartLevel();
        Assert.Equal(["level_lose", "level_restart"], ads.shown);
        Assert.True(run.City.UI.global_loading!.activeSelf, "the city reloads");
        Assert.True(LevelsSO.Of(run.City.Engine).LevelIsOnNow, "the same level runs again");
    }

    [Fact]
    public void NoTimeAtAll_LosesOnTheTimersFirstPass()
    {
        // A score of 0 already meets a goal of 0, so only the order of the checks decides: time is
        // looked at before points, and the level is lost.
        using var run = new LevelCity(new Level { timeInSeconds = 0, pointsToWin = 0 });
        run.UntilTimerRuns();
        Assert.Equal(GameLevelContorller.Outcome.Lost, run.Controller.State);
        Assert.True(run.Layer.losePopup!.activeSelf);
        Assert.False(run.Layer.winPopup!.activeSelf);
        Assert.False(LevelsSO.Of(run.City.Engine).PlayerWonCurrentLevel);
    }

    [Theory]
    // The timer starts at 3 s and passes once a second; the score arrives half-way through a second.
    [InlineData(0.5f, GameLevelContorller.Outcome.Won)]
    [InlineData(1.5f, GameLevelContorller.Outcome.Won)]
    [InlineData(2.5f, GameLevelContorller.Outcome.Lost)]   // reached in the last second: the next pass has no time left
    public void TheScoreIsJudgedOncePerSecond_AndRunningOutOfTimeComesFirst(float scoredAfter, GameLevelContorller.Outcome expected)
    {
        using var run = new LevelCity(new Level { timeInSeconds = 3, pointsToWin = 100, coinsReward = 250 });
        // Returns on the first pass, with 3 seconds left; later passes come 1, 2 and 3 seconds
        // after it. A score set at 1.5 is seen by the pass at 2, with a second left, while one set
        // at 2.5 is first seen at 3, when time is up.
        run.UntilTimerRuns();
        run.Game.Seconds(scoredAfter);
        Assert.Equal(GameLevelContorller.Outcome.Running, run.Controller.State);
        run.City.UI.total_drift_score = 60f;
        // Banked and running points count together: 60 + 40.5 passes the goal of 100, which
        // neither reaches alone.
        run.City.UI.drift_score = 40.5f;
        run.Game.Seconds(3f);
        Assert.Equal(expected, run.Controller.State);
        Assert.Equal(expected == GameLevelContorller.Outcome.Won, LevelsSO.Of(run.City.Engine).PlayerWonCurrentLevel);
        Assert.Equal(expected == GameLevelContorller.Outcome.Lost, run.Layer.losePopup!.activeSelf);
    }

    [Fact]
    public void AWin_PaysTheLevelsCoins_SavesTheResultForTheGarage_AndShowsThePrize()
    {
        // The prize's 1000 coins differ from the level's 300 so that the balance shows which was
        // paid: 1000 + 300 = 1300, with the prize itself only displayed.
        var prize = new CoinsLevelPrize { prizeName = "奖金", prizeSprite = Sprite.Create(new Platform.Rendering.Texture2D(4, 4)), coins = 1000 };
        using var run = new LevelCity(new Level { timeInSeconds = 20, pointsToWin = 50, coinsReward = 300, prize = prize },
            before: g => g.Prefs.SetInt(SaveKeys.Bank, 1000));
        run.UntilTimerRuns();
        // The fraction is dropped on saving, not rounded, so 57.9 is stored as 57.
        run.City.UI.total_drift_score = 57.9f;
        // Slightly more than a second, so that one further pass judges the new score.
        run.Game.Seconds(1.1f);
        Assert.Equal(GameLevelContorller.Outcome.Won, run.Controller.State);
        var prefs = run.Game.Prefs;
        Assert.Equal(1300, prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(300, prefs.GetInt(SaveKeys.TotalReward));
        Assert.Equal(57, prefs.GetInt(SaveKeys.TotalDriftScore));
        Assert.True(run.Layer.winPopup!.activeSelf);
        Assert.Equal("300 金币", run.Layer.coinsRewardText!.text);
        Assert.True(run.Layer.specialPrize!.activeSelf);
        Assert.Equal("奖金", run.Layer.specialPrizeText!.text);
        Assert.Equal(1, prefs.GetInt(LevelsSO.PlayerWonLevelKey));
    }

    [Fact]
    public void WhileALevelIsOn_TheCarStartsAtTheLevelsPoint_AndTheCityKeepsNothingAndPaysNoDriftCoins()
    {
        using var run = new LevelCity(new Level { timeInSeconds = 60, pointsToWin = 500, mapIndex = 1 }, before: g =>
        {
            // A pose saved from free roam; the level must neither start the car there nor
            // overwrite it.
            g.Prefs.SetVector3(SaveKeys.car_pos, new Vector3(5f, 1f, 5f));
            g.Prefs.SetInt(SaveKeys.Bank, 100);
        });
        run.Game.Frames(2);
        var ui = run.City.UI;
        Assert.True(Vector3.Distance(LevelCity.Starts[1], ui.car!.transform.position) < 0.5f, $"the car starts at the level's point, not at {ui.car.transform.position}");
        Assert.False(ui.reset_button!.activeSelf);
        Assert.True(ui.drift_mode_global, "a level switches drift mode on");
        Assert.Equal(1, run.Game.Prefs.GetInt(SaveKeys.DriftMode));
        Assert.All(ui.events, e => Assert.False(e.activeSelf));
        Assert.False(run.Layer.tutorialPopup!.activeSelf, "the tutorial is for the first level only");

        ui.drift_score = 250f;
        ui.drifting = false;
        // With no drift and no coasting time left, the single DriftScore call below banks the run
        // at once. Outside a level, 250 points would pay a tenth, 25 coins; here the balance stays
        // at 100.
        ui.drift_timer = 0f;
        ui.DriftScore();
        Assert.Equal(250f, ui.total_drift_score);
        Assert.Equal(100, run.Game.Prefs.GetInt(SaveKeys.Bank));
        // Called directly while a level is on, and expected to leave the free-roam pose as it was.
        ui.SaveCarPosition();
        Assert.Equal(new Vector3(5f, 1f, 5f), run.Game.Prefs.GetVector3(SaveKeys.car_pos));
    }

    [Fact]
    public void TheFirstLevel_WaitsForItsTutorial_ThenHoldsTheCarForTheCountdown()
    {
        using var run = new LevelCity(new Level { timeInSeconds = 60, pointsToWin = 500 }, index: 0);
        // Well past set-up, yet the level is still Pending: the countdown does not begin while the
        // tutorial is open.
        run.Game.Seconds(2f);
        Assert.True(run.Layer.tutorialPopup!.activeSelf);
        Assert.False(run.City.UI.car!.Driveble, "the car is held while the tutorial is read");
        Assert.Equal(GameLevelContorller.Outcome.Pending, run.Controller.State);
        Assert.Equal("", run.Layer.levelText!.text);

        // Hiding the popup is all it takes to dismiss the tutorial; the level notices on a
        // following frame.
        run.Layer.tutorialPopup.SetActive(false);
        run.Game.Frames(3);
        Assert.False(run.City.UI.car!.Driveble, "the car waits out the countdown");
        Assert.Equal("关卡 1", run.Layer.levelText.text);
        Assert.Equal("3", run.Layer.titleText!.text);
        Assert.Equal("0/500", run.Layer.pointsText!.text);
        run.Game.Seconds(1f);
        Assert.Equal("2", run.Layer.titleText.text);
        run.UntilTimerRuns();
        Assert.True(run.City.UI.car.Driveble);
        Assert.Equal("GO", run.Layer.titleText.text);
        run.City.UI.total_drift_score = 123.7f;
        // Lets the labels catch up with the new score, shown without its fraction. Under a tenth
        // of a second has passed since the timer's first pass, so all 60 seconds are still
        // displayed.
        run.Game.Frames(2);
        Assert.Equal("60 S", run.Layer.timeText!.text);
        Assert.Equal("<size=26>123</size>/500", run.Layer.pointsText.text);
        // Two more passes fit into this time, taking 60 to 58, and GO has been cleared by then.
        run.Game.Seconds(2.1f);
        Assert.Equal("", run.Layer.titleText.text);
        Assert.Equal("58 S", run.Layer.timeText.text);
    }

    [Fact]
    public void TheTimersStart_IsReportedAsTwoProgressionEvents_ScoredWithTheLevelIndex()
    {
        using var run = new LevelCity(new Level { timeInSeconds = 60, pointsToWin = 500 });
        var analytics = new AnalyticsService(run.Game.DataDir, new ManualClock(new DateTime(2026, 12, 24, 10, 0, 0)), run.Game.Log);
        // Registered after the scene is built but before the first frame, so the service is there
        // when the timer starts and reports.
        run.City.Engine.Services.Set(analytics);
        analytics.Initialize();
        // Still inside the set-up and 3-second hold, so the event file must be missing or empty.
        run.Game.Seconds(2f);
        Assert.False(File.Exists(analytics.FilePath) && File.ReadAllLines(analytics.FilePath).Length > 0, "nothing is sent before the clock runs");
        run.UntilTimerRuns();
        // The file holds one JSON object per line; an event without a score is read as null, so a
        // missing score is told apart from a score of 0.
        var events = File.ReadAllLines(analytics.FilePath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("progression01").GetString(), e.GetProperty("progression02").GetString(),
                e.TryGetProperty("score", out var v) ? v.GetInt32() : (int?)null)).ToArray();
        // The 1 is the level index the fixture uses by default, and the order of the two events
        // matters.
        Assert.Equal([("GAME_FLOW", "START RACE", null), ("RACING", "DRIFT_LEVELS", 1)], events);
    }

    [Fact]
    public void WithoutALevel_TheControllerAndItsLayerRemoveThemselves_AndTheCityIsFreeRoam()
    {
        using var run = new LevelCity(new Level { timeInSeconds = 60, pointsToWin = 500, mapIndex = 1 }, levelOn: false);
        // Fetched now because the component that holds this reference is destroyed during the
        // frames below.
        var layer = run.Layer.levelUI!;
        run.Game.Frames(3);
        // The fixture never clears its reference, so this relies on the engine's == treating a
        // destroyed object as null; Assert.Null would test the reference itself and fail.
        Assert.True(run.Controller == null, "the controller's object is gone");
        Assert.True(run.Layer == null, "the layer is gone");
        Assert.False(layer.activeSelf);
        Assert.True(run.City.UI.reset_button!.activeSelf);
        Assert.False(run.City.UI.CampaignLevelOn);
    }
}
