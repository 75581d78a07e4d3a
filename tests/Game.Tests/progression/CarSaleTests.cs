/*
 * Checks the rotating car discount: a 72-hour cycle in which the chosen cars are discounted for
 * one day, the first or the last depending on discountInEndOfPeriod. Most tests write a cycle's
 * start mark and car indexes into prefs through Started, then question the running CarSaleSystem;
 * others begin with no stored cycle. The clock is set by hand, so an age such as 60 hours is
 * exact. The later tests cover the time helpers and the popup, which needs both a live sale and a
 * start count kept in prefs.
 */
using Game.core;
using Game.progression;
using Game.vehicle;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.progression;

public sealed class CarSaleTests
{
    const long Hour = 3600;

    /// <summary>A sale system whose cycle began <paramref name="startedHoursAgo"/> hours ago with cars 4 and 7 on sale.</summary>
    static CarSaleSystem Started(EconomyFixture f, long startedHoursAgo, bool endOfPeriod = true)
    {
        // The stored cycle and the settings below must be in place before Begin, which resumes
        // that cycle or replaces it if it has run out. The mark is in whole seconds: 60 hours ago
        // is now minus 216,000.
        f.Game.Prefs.SetLong(CarSaleSystem.START_COUNTING_PPK, Extensions.TimeInSeconds(f.Clock.Now) - startedHoursAgo * Hour);
        f.Game.Prefs.SetBytes(CarSaleSystem.DISCOUNTED_CAR_INDICES_PPK, [4, 7]);
        var sale = new GameObject(f.Engine, "Sales").AddComponent<CarSaleSystem>();
        sale.salesCount = 2;
        sale.saleCarsIndexes = [4, 7, 9];
        sale.discountInEndOfPeriod = endOfPeriod;
        sale.Begin();
        return sale;
    }

    [Fact]
    public void EndOfPeriod_SixtyHoursIn_IsLiveForTheLastTwelveHours_AndTheBadgeShows()
    {
        using var f = new EconomyFixture();
        var sale = Started(f, 60);
        var badge = new GameObject(f.Engine, "Badge").AddComponent<SalesIndicator>();
        // The sale is already running after Begin; the frames are for the badge, which has to
        // start and look at the sale before its state means anything.
        f.Game.Frames(2);

        // 72 - 60 = 12 hours. Both figures agree here because in this mode the live day ends
        // together with the cycle.
        Assert.Equal(12 * Hour, sale.TimeLeft());
        Assert.Equal(12 * Hour, sale.RemainingDiscountTimeInSeconds);
        Assert.True(sale.CarDiscount(7));
        Assert.False(sale.CarDiscount(9));
        Assert.True(badge.gameObject.activeSelf, "the badge shows while the discounts are live");
        Assert.Equal([4, 7], sale.CurrentSalesCars);
    }

    [Fact]
    public void EndOfPeriod_FortySevenHoursIn_IsNotLive_AndTheBadgeHides()
    {
        using var f = new EconomyFixture();
        var sale = Started(f, 47);
        var badge = new GameObject(f.Engine, "Badge").AddComponent<SalesIndicator>();
        f.Game.Frames(2);

        Assert.Equal(0, sale.RemainingDiscountTimeInSeconds);
        Assert.False(sale.DiscountsAreActive);
        // The range takes in the stored cars 4 and 7, the eligible but unchosen 9, and cars on
        // neither list.
        for (int car = 0; car < 12; car++) Assert.False(sale.CarDiscount(car), "no car is discounted before the live day, car " + car);
        Assert.False(badge.gameObject.activeSelf);
    }

    /// <summary>
    /// Hour 1 of a first live day leaves 24 - 1 = 23 hours. Hour 49 is one hour into a last day
    /// that began at 48, so it also leaves 23.
    /// </summary>
    [Theory]
    [InlineData(1, false, 23 * Hour)]   // start-of-period: the first day is live
    [InlineData(25, false, 0)]
    [InlineData(49, true, 23 * Hour)]
    [InlineData(0, true, 0)]            // a cycle that just began in end-of-period mode waits two days
    public void RemainingDiscountTime_FollowsTheMode(long hoursIn, bool endOfPeriod, long expected)
    {
        using var f = new EconomyFixture();
        var sale = Started(f, hoursIn, endOfPeriod);
        Assert.Equal(expected, sale.RemainingDiscountTimeInSeconds);
    }

    [Fact]
    public void ARunOutCycle_RestartsAtLoad_WithTwoDistinctEligibleCars()
    {
        using var f = new EconomyFixture();
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 20; seed++)
        {
            f.Engine.Random.Reseed(seed);
            // Started stores cars 4 and 7 again on each pass, and 73 hours is one past the cycle's
            // end, so Begin has to draw afresh with the new seed.
            var sale = Started(f, 73);
            var stored = f.Game.Prefs.GetBytes(CarSaleSystem.DISCOUNTED_CAR_INDICES_PPK);
            Assert.Equal(2, stored.Length);
            Assert.NotEqual(stored[0], stored[1]);
            Assert.All(stored, b => Assert.Contains((int)b, new[] { 4, 7, 9 }));
            Assert.Equal(stored.Select(b => (int)b), sale.CurrentSalesCars);
            Assert.Equal(CarSaleSystem.RESTART_TIMER_INTERVAL_IN_SECONDS, sale.TimeLeft());
            seen.UnionWith(sale.CurrentSalesCars);
        }
        // A single draw gives only two cars, so seeing three shows that the choice varies with the
        // seed.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void AFirstGarage_StartsACycleAtOnce()
    {
        using var f = new EconomyFixture();
        var sale = new GameObject(f.Engine, "Sales").AddComponent<CarSaleSystem>();
        sale.salesCount = 1;
        sale.saleCarsIndexes = [3];
        // With no stored mark and no direct call to Begin, the component's own start in this frame
        // must open the cycle.
        f.Game.Frames(1);
        Assert.Equal(Extensions.TimeInSeconds(f.Clock.Now), f.Game.Prefs.GetLong(CarSaleSystem.START_COUNTING_PPK));
        Assert.Equal([3], sale.CurrentSalesCars);
        // The extra second steps just past the 48-hour boundary. discountInEndOfPeriod is left at
        // its default here, so this also depends on that default being the last-day mode.
        f.Clock.Advance(TimeSpan.FromHours(48) + TimeSpan.FromSeconds(1));
        Assert.True(sale.CarDiscount(3), "the discount goes live 48 hours after the first garage");
    }

    [Fact]
    public void MoreSalesThanEligibleCars_PutsEveryEligibleCarOnSale_AndLogsIt()
    {
        using var f = new EconomyFixture();
        var sale = new GameObject(f.Engine, "Sales").AddComponent<CarSaleSystem>();
        sale.salesCount = 5;
        sale.saleCarsIndexes = [4, 7, 9];
        sale.Begin();
        // Sorted first, because the order in which the cars are drawn is not part of the rule.
        Assert.Equal([4, 7, 9], sale.CurrentSalesCars.Order());
        Assert.Single(f.Game.Log.Lines, l => l.Contains("salesCount 5"));
    }

    /// <summary>
    /// Days and hours are left out when zero, while minutes and seconds stay, padded to two digits:
    /// 3725 = 3600 + 2 * 60 + 5 gives "1 hours 02:05". The words do not change with the number.
    /// </summary>
    [Theory]
    [InlineData(86400 + 3600 + 60 + 1, "1 day 1 hours 01:01")]
    [InlineData(3725, "1 hours 02:05")]
    [InlineData(59, "00:59")]
    [InlineData(2 * 86400 + 5, "2 day 00:05")]
    public void IntSeconndsToTimeString_ReadsDaysHoursMinutesSeconds(int seconds, string expected) =>
        Assert.Equal(expected, Extensions.IntSeconndsToTimeString(seconds));

    /// <summary>
    /// A tick is 100 nanoseconds, and the whole-number division drops the 999 milliseconds.
    /// </summary>
    [Fact]
    public void TimeInSeconds_IsTicksOverTenMillion() =>
        Assert.Equal(new DateTime(2026, 12, 24, 10, 0, 7).Ticks / 10_000_000, Extensions.TimeInSeconds(new DateTime(2026, 12, 24, 10, 0, 7, 999)));

    [Fact]
    public void Popup_OpensOnTheThirdStartWithALiveSale_NamesTheCars_AndClosingResetsTheCount()
    {
        using var f = new EconomyFixture();
        var list = new GameObject(f.Engine, "Car List").AddComponent<Car_List>();
        list.cars = Enumerable.Range(0, 10).Select(i => "car" + i).ToArray();
        Started(f, 60);
        // Each call stands for one garage start: a new controller with a closed popup, run for one
        // frame. The count carries over between controllers because it lives in prefs.
        CarSalePopupController Open()
        {
            var popup = new GameObject(f.Engine, "Popup").AddComponent<CarSalePopupController>();
            popup.salesPopup = new GameObject(f.Engine, "Sales Popup");
            popup.salesPopup.SetActive(false);
            popup.salesText = new GameObject(f.Engine, "Sales Text").AddComponent<Text>();
            f.Game.Frames(1);
            return popup;
        }
        Assert.False(Open().salesPopup!.activeSelf);
        Assert.False(Open().salesPopup!.activeSelf);
        var third = Open();
        Assert.True(third.salesPopup!.activeSelf, "the third garage start with a live sale opens the popup");
        Assert.Equal("car4, car7", third.salesText!.text);
        Assert.Equal(3, f.Game.Prefs.GetInt(SaveKeys.sceneOpenCount_1));
        third.ClosePopup();
        Assert.False(third.salesPopup.activeSelf);
        Assert.Equal(0, f.Game.Prefs.GetInt(SaveKeys.sceneOpenCount_1));
    }
}
