using Game.city;
using Game.core;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.city;

public class DriftScoringTests
{
    /// <summary>A started city whose scoring is stepped by hand: the car is parked so it never reports on its own.</summary>
    static CityFixture City(Action<TestGame>? before = null)
    {
        var city = new CityFixture(g => { CityFixture.OwnHatch(g); before?.Invoke(g); });
        city.Game.Frames(1);
        city.Car!.Driveble = false;
        return city;
    }

    const int CoastSteps = 201;

    static void Drift(Gameplay_UI ui, float angle, int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            ui.drifting = true;
            ui.car!.drift_angle = angle;
            ui.DriftScore();
        }
    }

    static void Coast(Gameplay_UI ui, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            ui.drifting = false;
            ui.DriftScore();
        }
    }

    [Theory]
    [InlineData(new[] { 30f }, 1)]                         // first large slip of the visit: no side to change from
    [InlineData(new[] { 30f, -30f }, 2)]
    [InlineData(new[] { 30f, -30f, -40f, -50f }, 2)]      // same side again adds nothing
    [InlineData(new[] { 30f, -30f, 10f, -30f }, 2)]       // back under 25 without a side change adds nothing
    [InlineData(new[] { 30f, -30f, 10f, 30f }, 3)]
    [InlineData(new[] { 30f, 20f, -20f, 30f }, 1)]        // small slips never count as a swing
    [InlineData(new[] { 30f, -25f, 30f }, 1)]             // exactly 25 is not above it
    [InlineData(new[] { 30f, -26f, 30f, -26f, 30f }, 2)]  // side to side with no small slip between is one swing
    [InlineData(new[] { 30f, 0f, -26f, 0f, 30f, 0f, -26f, 0f, 30f }, 5)]
    public void Combo_GrowsOncePerSwingAboveTwentyFiveDegrees(float[] angles, int combo)
    {
        using var city = City();
        foreach (var a in angles) Drift(city.UI, a);
        Assert.Equal(combo, city.UI.drift_combo);
    }

    [Fact]
    public void Combo_StopsAtFifty()
    {
        using var city = City();
        for (int i = 0; i < 120; i++)
        {
            Drift(city.UI, i % 2 == 0 ? 40f : -40f);
            Drift(city.UI, 0f);
        }
        Assert.Equal(50, city.UI.drift_combo);
        Drift(city.UI, 40f);
        Assert.True(city.UI.combo_gained);
    }

    [Theory]
    [InlineData(76, false, 0, 9)]     // 9.88 points: no coins, but counted
    [InlineData(500, false, 6, 65)]   // ten seconds at combo 1: 65 points, 6 coins
    [InlineData(500, true, 0, 0)]     // a campaign level pays nothing and saves nothing
    public void Banking_PaysATenthOfTheRun_OutsideCampaignLevels(int steps, bool campaign, int coins, int savedTotal)
    {
        using var city = City(g => g.Prefs.SetInt(SaveKeys.Bank, 1000));
        var ui = city.UI;
        var prefs = city.Game.Prefs;
        ui.campaignLevelPlaying = campaign;
        Drift(ui, 0f, steps);
        float run = ui.drift_score;
        Assert.Equal(steps * 0.13f, run, 2);

        // Four seconds of coasting keep the run alive; counting 0.02 down from 4 in single precision takes one
        // step more than 200 to reach zero, so the run is banked at the 202nd step without a drift.
        Coast(ui, CoastSteps);
        Assert.Equal(run, ui.drift_score);
        Assert.Equal(0f, ui.total_drift_score);
        Coast(ui, 1);

        Assert.Equal(run, ui.total_drift_score, 3);
        Assert.Equal(0f, ui.drift_score);
        Assert.Equal(1, ui.drift_combo);
        Assert.Equal(1000 + coins, prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(coins, ui.total_reward);
        Assert.Equal(!campaign, prefs.HasKey(SaveKeys.TotalDriftScore));
        Assert.Equal(!campaign, prefs.HasKey(SaveKeys.TotalReward));
        Assert.Equal(savedTotal, prefs.GetInt(SaveKeys.TotalDriftScore));
        Assert.Equal(coins, prefs.GetInt(SaveKeys.TotalReward));
    }

    [Fact]
    public void DriftingWhileCoasting_ResumesTheSameRun()
    {
        using var city = City();
        var ui = city.UI;
        Drift(ui, 30f);
        Drift(ui, -30f, 10);
        Coast(ui, 150);
        Drift(ui, -30f, 10);
        Assert.Equal(2, ui.drift_combo);
        Assert.Equal(0.13f + 20 * 0.26f, ui.drift_score, 3);
        Assert.Equal(4f, ui.drift_timer);
    }

    [Fact]
    public void LastDriftAngle_CarriesIntoTheNextRun()
    {
        using var city = City();
        var ui = city.UI;
        Drift(ui, 30f);
        Drift(ui, -35f);
        Coast(ui, CoastSteps + 1);
        Assert.Equal(1, ui.drift_combo);
        Assert.Equal(-35f, ui.last_drift_angle);
        Drift(ui, 30f); // the new run's first large slip is to the other side
        Assert.Equal(2, ui.drift_combo);
    }

    [Fact]
    public void Display_ShowsComboAndScore_GrowsWhileDrifting_AndFadesAfterBanking()
    {
        using var city = City();
        var ui = city.UI;
        var group = new GameObject(city.Engine, "group").AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.transform.localScale = new System.Numerics.Vector3(0.8f);
        ui.drift_score_group = group;
        ui.drift_combo_text = new GameObject(city.Engine, "combo").AddComponent<Text>();
        ui.drift_score_text = new GameObject(city.Engine, "score").AddComponent<Text>();
        ui.drift_combo_fill = new GameObject(city.Engine, "fill").AddComponent<Image>();
        ui.drift_combo_fill.fillAmount = 0f;

        Drift(ui, 30f);
        Assert.Equal(0.15f, group.alpha, 4);
        Assert.Equal(0.84f, group.transform.localScale.X, 4);
        Assert.Equal(0.2f, ui.drift_combo_fill.fillAmount, 4);
        for (int i = 0; i < 4000; i++) Drift(ui, (i % 4) switch { 0 => -30f, 2 => 30f, _ => 0f });
        Assert.Equal("X50", ui.drift_combo_text.text);
        Assert.Equal(((int)ui.drift_score).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), ui.drift_score_text.text);
        Assert.Contains(",", ui.drift_score_text.text);
        Assert.Equal(1f, group.alpha, 3);

        Coast(ui, 100); // half-way through coasting: the bar follows the time left, the group dims toward 0.6
        Assert.Equal(0.5f, ui.drift_combo_fill.fillAmount, 1);
        Assert.Equal(0.6f, group.alpha, 2);
        Assert.Equal(0.8f, group.transform.localScale.X, 2);
        Coast(ui, 200);
        Assert.Equal(0f, ui.drift_combo_fill.fillAmount);
        Assert.True(group.alpha < 0.01f, $"alpha {group.alpha}");
    }

    [Fact]
    public void TurningDriftModeOff_StopsTheReports_AndTheRunIsBankedFourSecondsLater()
    {
        using var city = new CityFixture(g => { CityFixture.OwnHatch(g); g.Prefs.SetInt(SaveKeys.DriftMode, 1); });
        city.Game.Frames(1);
        var ui = city.UI;
        Assert.True(ui.car!.drift_mode_active);
        ui.drifting = true;
        ui.drift_score = 50f;
        ui.SetDriftMode();
        Assert.Equal(0, city.Game.Prefs.GetInt(SaveKeys.DriftMode));
        city.Game.Frames(150);
        Assert.False(ui.drifting);
        Assert.True(ui.drift_score >= 50f);
        city.Game.Frames(60);
        Assert.Equal(0f, ui.drift_score);
        Assert.True(ui.total_drift_score >= 50f);
    }
}
