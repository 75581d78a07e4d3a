/*
 * Starts the garage menu through GarageHarness and checks what the menu, its labels and the saved
 * preferences hold afterwards. Each test builds its own harness, sets up owned cars, saved values
 * or the Author callback, and only then calls Start, because the start is what acts on them. The
 * panel flags on the returned menu tell which view was opened, and the preferences tell which
 * one-time flags were used up.
 */
using System.Text.RegularExpressions;
using Game.core;
using Platform.Core;

namespace Game.Tests.garage;

public sealed class GarageStartTests
{
    /// <summary>
    /// With no car owned and nothing saved, the start has to take its first-run path, so every
    /// value checked here was produced by Start itself.
    /// </summary>
    [Fact]
    public void FreshInstall_GrantsCoins_NamesThePlayer_AndOpensTheShopAtTheFirstCar()
    {
        using var g = new GarageHarness();
        var m = g.Start();

        Assert.Equal(25000, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(1, g.Game.Prefs.GetInt(SaveKeys.NewGame));
        Assert.Equal("25,000 金币", g.Label("Bank").text);
        // The first digit may not be zero, so the number runs from 100000 to 999999 and has six
        // digits in every case.
        Assert.Matches(new Regex("^player_[1-9][0-9]{5}$"), g.Game.Prefs.GetString(SaveKeys.PlayerName));
        Assert.Equal(g.Game.Prefs.GetString(SaveKeys.PlayerName), m.player_name!.text);

        Assert.Equal("欢迎, 买第一辆车!", g.Label("HintText").text);
        Assert.True(m.hint_active);
        Assert.True(m.cars_mode && m.new_car_mode, "the shop view of the car panel is open");
        Assert.False(m.main_mode);
        Assert.Equal(0, m.c_car);
        Assert.Equal("CAR_TEMP_Hatch", m.car!.name);
        Assert.False(m.car.Driveble, "the show car is never drivable");
        Assert.False(m.CarsMenu!.transform.Find("back")!.gameObject.activeSelf, "no way out of the shop before a car is owned");
        Assert.True(m.CarsMenu.activeSelf, "the panel follows its flag after a step");
        Assert.False(m.Main!.activeSelf);
    }

    [Fact]
    public void FreshInstall_BackDoesNotLeaveTheShop()
    {
        using var g = new GarageHarness();
        var m = g.Start();
        m.Back();
        Assert.True(m.cars_mode && m.new_car_mode);
        Assert.False(m.main_mode);
    }

    [Fact]
    public void LaterStart_WelcomesBackByName_AndShowsTheCurrentCar()
    {
        using var g = new GarageHarness();
        g.Own("Hatch", "Sedan");
        // The saved car number counts from zero: with Hatch and Sedan owned, 1 selects the Sedan,
        // which is why the car is named CAR_1.
        g.Game.Prefs.SetInt(SaveKeys.Car, 1);
        g.Game.Prefs.SetString(SaveKeys.PlayerName, "Ada");
        g.Game.Prefs.SetInt(SaveKeys.Bank, 1234567);
        var m = g.Start();

        Assert.Equal("欢迎回来, Ada", g.Label("HintText").text);
        Assert.True(m.main_mode);
        Assert.False(m.cars_mode);
        Assert.Equal("CAR_1", m.car!.name);
        Assert.Equal("Sedan", m.car.Car_Model);
        Assert.Equal("Sedan", g.Label("CurrentCar").text);
        Assert.Equal(2, m.my_cars);
        Assert.Equal("1,234,567 金币", g.Label("Bank").text);
        // A returning player keeps the exact balance; a repeated first-run grant would show up as
        // a changed number here.
        Assert.Equal(1234567, g.Game.Prefs.GetInt(SaveKeys.Bank));
    }

    [Fact]
    public void PerformancePopupAndLevelModeTogether_OnlyThePerformancePanelOpens()
    {
        using var g = new GarageHarness();
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.PerformancePopup, 1);
        g.Game.Prefs.SetInt(SaveKeys.LevelMode, 1);
        var m = g.Start();

        Assert.True(m.performance_mode);
        Assert.False(m.customization_mode || m.main_mode, "customisation was passed through to reach the performance panel");
        Assert.False(m.levels_mode, "the level list waits for the next start");
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.PerformancePopup));
        // Only the flag that was acted on is cleared. LevelMode stays 1, so the request for the
        // level list is still there at the next start.
        Assert.Equal(1, g.Game.Prefs.GetInt(SaveKeys.LevelMode));
    }

    [Fact]
    public void LevelModeAlone_OpensTheLevelList_AndIsReset()
    {
        using var g = new GarageHarness();
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.LevelMode, 1);
        var m = g.Start();
        Assert.True(m.levels_mode);
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.LevelMode));
    }

    [Theory]
    [InlineData(Edition.Phone, true)]
    [InlineData(Edition.Desktop, false)]
    public void AdvertEconomySwitch_GrantsFuelAndSwapsTheTwoObjectLists(Edition edition, bool noAdverts)
    {
        using var g = new GarageHarness(edition) { WithFuel = true };
        GameObject? hide = null, show = null;
        g.Author = m =>
        {
            hide = new GameObject(g.Engine, "pc only");
            show = new GameObject(g.Engine, "phone only");
            // Each list has one null slot, last in one and first in the other, so the swap must
            // step over an empty entry on either side of a real object.
            m.hidePCobjects = [hide, null];
            m.showPCobjects = [null, show];
        };
        g.Start();
        Assert.Equal(noAdverts ? 1_000_000 : 0, g.Fuel.added);
        Assert.Equal(!noAdverts, hide!.activeSelf);
        Assert.Equal(noAdverts, show!.activeSelf);
    }

    [Fact]
    public void LevelLine_ShowsLevelAndExperienceFraction()
    {
        using var g = new GarageHarness();
        g.Own("Hatch");
        var level = new FakeLevel { level = 7, exp = 30, expNeeded = 120 };
        g.Author = m => m.level_manager = level;
        var menu = g.Start();
        Assert.Equal("7 等级", g.Label("Level").text);
        // 30 of 120 is 0.25, which a float holds exactly, so no tolerance is needed.
        Assert.Equal(0.25f, menu.exp_bar!.value);
    }

    sealed class FakeLevel : Game.garage.IPlayerLevel
    {
        public int level { get; set; }
        public int exp { get; set; }
        public int expNeeded { get; set; }
    }
}
