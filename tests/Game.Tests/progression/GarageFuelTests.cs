/*
 * Runs the fuel component inside a started garage and checks what leaving for the city costs and
 * what a garage start grants. The Garage helper prepares the clock, an owned car and any saved
 * values before the garage starts, and the tests then act through the menu and read the
 * preferences.
 */
using Game.core;
using Game.progression;
using Game.Tests.garage;
using Platform.Core;

namespace Game.Tests.progression;

/// <summary>The real fuel component in the garage: the way into the city and the phones' grant.</summary>
public sealed class GarageFuelTests
{
    /// <summary>
    /// The clock and the saved values are in place before g.Start, so the component's first frame
    /// already sees them. The fuel variable is filled by the Author callback, which has to run
    /// during the start for the returned component to be usable.
    /// </summary>
    static (GarageHarness g, FuelSystem fuel, ManualClock clock) Garage(Edition edition = Edition.Desktop, Action<GarageHarness, ManualClock>? saved = null)
    {
        var g = new GarageHarness(edition);
        var clock = new ManualClock(new DateTime(2026, 12, 24, 10, 0, 0));
        g.Engine.Services.Set<IClock>(clock);
        g.Own("Hatch");
        saved?.Invoke(g, clock);
        FuelSystem fuel = null!;
        g.Author = m =>
        {
            fuel = new GameObject(g.Engine, "Fuel").AddComponent<FuelSystem>();
            fuel.lowFuelPopup = new GameObject(g.Engine, "Low Fuel");
            fuel.lowFuelPopup.SetActive(false);
        };
        g.Start();
        g.Game.Frames(1);
        return (g, fuel, clock);
    }

    [Fact]
    public void FreeRoam_TakesOneUnit_AndUnlocksTheCalendar()
    {
        var (g, fuel, _) = Garage();
        using var _g = g;

        g.Menu.GoSingle();

        Assert.Equal(99_999, g.Game.Prefs.GetInt(SaveKeys.fuelCount));
        Assert.True(g.Game.Prefs.GetBool(SaveKeys.dailyRewardUnlocked));
        Assert.False(fuel.lowFuelPopup!.activeSelf);
        g.Game.Frames(3);
        Assert.Equal(Game.garage.Menu.CityScene, g.Engine.SceneManager.ActiveSceneName);
    }

    [Fact]
    public void FreeRoam_WithAnEmptyTank_StaysInTheGarageWithThePopup()
    {
        var (g, fuel, _) = Garage(saved: (g, clock) =>
        {
            g.Game.Prefs.SetInt(SaveKeys.fuelCount, 0);
            // A one-minute-old mark is too young for a credit, so the empty tank stays empty.
            g.Game.Prefs.SetLong(SaveKeys.lastZeroFuelTime, clock.MinuteCount() - 1);
        });
        using var _g = g;

        g.Menu.GoSingle();
        g.Game.Frames(3);

        Assert.Equal("menu", g.Engine.SceneManager.ActiveSceneName);
        Assert.True(fuel.lowFuelPopup!.activeSelf);
        Assert.False(g.Game.Prefs.GetBool(SaveKeys.dailyRewardUnlocked));
    }

    /// <summary>
    /// A new tank starts with 100,000. On the phone edition the start adds 1,000,000 to that, on
    /// the desktop nothing.
    /// </summary>
    [Theory]
    [InlineData(Edition.Phone, 1_100_000)]
    [InlineData(Edition.Desktop, 100_000)]
    public void WhereTheAdvertEconomyIsOff_EachGarageStartGrantsAMillionUnits(Edition edition, int expected)
    {
        var (g, _, _) = Garage(edition);
        using var _g = g;
        Assert.Equal(expected, g.Game.Prefs.GetInt(SaveKeys.fuelCount));
    }
}
