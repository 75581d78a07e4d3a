/*
 * Checks the player's level record and the screens that display it. Levels and experience are
 * saved first, then the component or the garage is started and its fields, bars and texts are
 * compared. The last test does the same for the progress screen, whose bars are built by the Bar
 * helper.
 */
using Game.core;
using Game.progression;
using Game.Tests.garage;
using Platform.Core;

namespace Game.Tests.progression;

public sealed class PlayerLevelTests
{
    /// <summary>
    /// The goal follows the level: 1,100 at level 2 and 1,400 at level 3. After the level-up, 1,100
    /// points must no longer suffice, as they would with a goal left over from level 2. Another 300
    /// reach 1,400 exactly, which raises the level and leaves 0 points.
    /// </summary>
    [Fact]
    public void LevelUp_RecomputesTheExperienceGoal_SoTheNextLevelNeedsItsOwnAmount()
    {
        using var game = new TestGame();
        game.Prefs.SetInt(SaveKeys.PlayerLevel, 2);
        game.Prefs.SetInt(SaveKeys.PlayerExp, 400);
        var levels = new GameObject(game.Engine, "LevelManager").AddComponent<LevelManager>();
        game.Frames(1);
        Assert.Equal(1100, levels.max_exp);

        levels.LevelUp(1);
        Assert.Equal((3, 0, 1400), (levels.player_lever, levels.player_exp, levels.max_exp));
        levels.AddExp(1100);
        Assert.Equal(3, levels.player_lever);
        levels.AddExp(300);
        Assert.Equal((4, 0), (levels.player_lever, levels.player_exp));
        Assert.Equal(4, game.Prefs.GetInt(SaveKeys.PlayerLevel));
    }

    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(3, 350, 0.25f)]   // level 3 is filled by 1,400 points
    [InlineData(2, 990, 0.9f)]    // level 2 by 1,100
    public void TheGaragesExperienceBar_ShowsTheSavedLevelRecord(int level, int exp, float fraction)
    {
        using var g = new GarageHarness();
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.PlayerLevel, level);
        g.Game.Prefs.SetInt(SaveKeys.PlayerExp, exp);
        var menu = g.Start();
        Assert.Equal(level + " 等级", menu.level_text!.text);
        Assert.Equal(fraction, menu.exp_bar!.value, 3);
    }

    [Fact]
    public void TheProgressScreen_ShowsThePassedEventsAndTheOpenedLevels_AsPercentages()
    {
        using var game = new TestGame();
        foreach (int n in new[] { 0, 3, 7 }) game.Prefs.SetInt(SaveKeys.Event(n, SaveKeys.EventSuffix.Passed), 1);
        // A stored value of 2 does not count as passed. Only events 0, 3 and 7 do, so the bar
        // shows 3 / 8 = 0.375.
        game.Prefs.SetInt(SaveKeys.Event(5, SaveKeys.EventSuffix.Passed), 2);
        // 5 opened levels out of 20 give the 25 % below.
        game.Prefs.SetInt(LevelsSO.LastOpenLevelKey, 5);
        var screen = new GameObject(game.Engine, "Single").AddComponent<Game.garage.SingleplayerSubmenuUI>();
        screen.eventsCount = 8;
        screen.levelsCount = 20;
        screen.openWorldBar = Bar(game.Engine, "world");
        screen.levelsBar = Bar(game.Engine, "levels");
        game.Frames(1);
        Assert.Equal(0.375f, screen.openWorldBar.value, 4);
        Assert.Equal("37.50 %", screen.openWorldBar.percentText!.text);
        Assert.Equal("25.00 %", screen.levelsBar.percentText!.text);
    }

    /// <summary>
    /// Slider and text are assigned here because the screen writes to both when it starts.
    /// </summary>
    static Game.garage.SliderWithPercent Bar(Engine e, string name)
    {
        var go = new GameObject(e, name);
        var bar = go.AddComponent<Game.garage.SliderWithPercent>();
        bar.slider = go.AddComponent<Platform.UI.Slider>();
        bar.percentText = new GameObject(e, name + " text").AddComponent<Platform.UI.Text>();
        return bar;
    }
}
