/*
 * Checks how fuel is regenerated by elapsed minutes, spent on races, stored and announced, with a
 * clock the tests move by hand. An EconomyFixture holds the engine, the saved values, the clock
 * and the notification manager, and the component under test is added to it. Order matters: the
 * first frame fills a tank that has no saved state, so a test either saves its count and mark
 * after that frame, or saves them before adding the component to have start-up work from them. The
 * mark is the minute from which regeneration is counted. Results are read back from the saved
 * values, the labels and the pending notifications.
 */
using Game.core;
using Game.progression;

namespace Game.Tests.progression;

public sealed class FuelSystemTests
{
    /// <summary>
    /// Nothing is saved here, so the first frame takes the new-player path. A full tank has no
    /// refill to wait for, which is why the pending list must be empty.
    /// </summary>
    [Fact]
    public void FirstRun_FillsTheTankTo100000_SetsTheMarkToNow_AndSchedulesNothing()
    {
        using var f = new EconomyFixture();
        var fuel = f.AddFuel();
        f.Game.Frames(1);

        Assert.Equal("100000", fuel.fuelCountText!.text);
        Assert.Equal(100000, f.StoredFuel);
        Assert.Equal(f.NowMinutes, f.StoredMark);
        Assert.Empty(f.Manager.Pending);
    }

    /// <summary>
    /// Regeneration comes first, one unit a minute once two minutes have passed, then one unit is
    /// taken. Count 0 with a mark 3 minutes old gives 0 + 3 - 1 = 2, while 1 minute credits nothing
    /// and the race is refused. 99,990 with 500 minutes stops at 100,000 and leaves 99,999.
    /// 1,000,000 is above the free limit, so it only loses its one unit.
    /// </summary>
    [Theory]
    // count, mark age (minutes), answer, count after, popup open
    [InlineData(0, 3, true, 2, false)]
    [InlineData(0, 1, false, 0, true)]
    [InlineData(0, 0, false, 0, true)]
    [InlineData(5, 1, true, 4, false)]
    [InlineData(99_990, 500, true, 99_999, false)]
    [InlineData(1_000_000, 5, true, 999_999, false)]
    public void CanStartRace_RegeneratesThenTakesOneOrRefuses(int count, long markAge, bool answer, int after, bool popup)
    {
        using var f = new EconomyFixture();
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        // Saved after the first frame, which would otherwise fill the tank and overwrite these
        // values.
        f.SavedFuel(count, markAge);
        long markBefore = f.StoredMark;

        Assert.Equal(answer, fuel.CanStartRace());
        Assert.Equal(after, f.StoredFuel);
        Assert.Equal(popup, fuel.lowFuelPopup!.activeSelf);
        // The mark may move only when minutes were credited. With count 5 and age 1 it keeps its
        // old value, so the minute already waited still counts towards the next credit.
        bool credited = markAge >= 2 && count <= FuelSystem.MAX_FREE_FUEL_VALUE;
        Assert.Equal(credited ? f.NowMinutes : markBefore, f.StoredMark);
    }

    [Fact]
    public void EmptyTankWithTheMarkAMinuteOld_RefusesWithNotEnoughFuel_AndZeroHoursZeroMinutes()
    {
        using var f = new EconomyFixture();
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        // One minute is below the two needed for a credit, so the tank stays empty and the refusal
        // path opens the popup.
        f.SavedFuel(0, 1);

        Assert.False(fuel.CanStartRace());
        Assert.True(fuel.lowFuelPopup!.activeSelf);
        Assert.Equal("not enough fuel!", fuel.popupHeaderText!.text);
        Assert.Equal("Refill fuel free in <i>0h 0m</i>", fuel.timeToUpdateFuelText!.text);
    }

    [Fact]
    public void PopupOpenedWithFuelLeft_SaysReplenish_WithNoTimeLine()
    {
        using var f = new EconomyFixture();
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        f.SavedFuel(7, 0);
        // A leftover text is planted so that the empty string below proves the line was cleared,
        // not merely never written.
        fuel.timeToUpdateFuelText!.text = "stale";

        fuel.FuelPopupToggle(true);

        Assert.Equal("replenish fuel", fuel.popupHeaderText!.text);
        Assert.Equal("", fuel.timeToUpdateFuelText.text);
        fuel.FuelPopupToggle(false);
        Assert.False(fuel.lowFuelPopup!.activeSelf);
    }

    /// <summary>
    /// Whole hours are split off and the rest stays as minutes without padding: 125 is 2 × 60 + 5,
    /// shown as 2h 5m.
    /// </summary>
    [Theory]
    [InlineData(0L, "Refill fuel free in <i>0h 0m</i>")]
    [InlineData(1L, "Refill fuel free in <i>0h 1m</i>")]
    [InlineData(125L, "Refill fuel free in <i>2h 5m</i>")]
    public void RefillLine_SplitsHoursAndMinutes(long minutes, string expected) => Assert.Equal(expected, FuelSystem.RefillLine(minutes));

    [Fact]
    public void AMillionUnits_DoNotRegenerate_OrSchedule_AndTheRaceTakesOne()
    {
        using var f = new EconomyFixture();
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        f.SavedFuel(1_000_000, 0);

        // A count above the free limit neither grows nor waits for a refill, so nothing may be
        // scheduled before or after the race.
        fuel.TryFreeUpgradeFuel();
        Assert.Empty(f.Manager.Pending);
        Assert.True(fuel.CanStartRace());
        Assert.Equal(999_999, f.StoredFuel);
        Assert.Empty(f.Manager.Pending);
    }

    [Fact]
    public void SettingMinusFive_StoresZero_AndRaisesTheEventWithZero()
    {
        using var f = new EconomyFixture();
        var state = FuelSystem.State(f.Engine);
        var raised = new List<int>();
        // Subscribed before the assignment so the event is caught. It must carry the value as
        // stored after clamping, 0, and not the -5 that was assigned.
        state.FuelCountUpdated += raised.Add;

        state.FuelCount = -5;

        Assert.Equal(0, f.StoredFuel);
        Assert.Equal([0], raised);
    }

    /// <summary>
    /// A mark in the future gives a negative elapsed time, which must not be charged to the player.
    /// Moving the mark to now restarts the count: 500 units and 10 minutes forward then give 510,
    /// while 100,000 stays at the limit.
    /// </summary>
    [Theory]
    [InlineData(500, 10)]
    [InlineData(0, 3)]
    [InlineData(100000, 60)]
    public void ClockSetBack_CreditsAndTakesNothing_AndMovesTheMarkToNow(int count, long minutesBack)
    {
        using var f = new EconomyFixture();
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        // The mark was set later than "now": the device clock has since been turned back.
        f.SavedFuel(count, -minutesBack);

        fuel.TryFreeUpgradeFuel();

        Assert.Equal(count, f.StoredFuel);
        Assert.Equal(f.NowMinutes, f.StoredMark);
        Assert.Empty(f.Manager.Pending);
        // Turning it forward again to where it was pays only the minutes that really passed since the reset.
        f.Clock.Advance(TimeSpan.FromMinutes(minutesBack));
        fuel.TryFreeUpgradeFuel();
        Assert.Equal(System.Math.Min(count + (minutesBack >= 2 ? minutesBack : 0), 100000), f.StoredFuel);
    }

    /// <summary>
    /// The text depends on whether the next unit fills the tank. 99,998 + 1 is still short of
    /// 100,000, so it gets the +1 message with id 1. 99,999 + 1 is full, so it gets the other title
    /// and id 2, two minutes ahead.
    /// </summary>
    [Theory]
    [InlineData(500, 1, "Fuel refilled!", "+1 Fuel, you can join the race again!", 1)]
    [InlineData(99_998, 1, "Fuel refilled!", "+1 Fuel, you can join the race again!", 1)]
    [InlineData(99_999, 2, "Full Fuel Tank!", "You can join the race again!", 2)]
    public void NothingToCreditYet_SchedulesTheRefillNotification(int count, int inMinutes, string title, string body, int id)
    {
        using var f = new EconomyFixture();
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        f.SavedFuel(count, 0);

        fuel.TryFreeUpgradeFuel();

        var pending = Assert.Single(f.Manager.Pending).Notification;
        Assert.Equal((title, body, id), (pending.Title, pending.Body, pending.Id));
        Assert.Equal(f.Clock.Now.AddMinutes(inMinutes), pending.FireTime);
    }

    [Fact]
    public void RefilledNotification_IsDeliveredAtItsTime_WithItsTitleAndBody()
    {
        using var f = new EconomyFixture();
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        f.SavedFuel(500, 0);
        fuel.TryFreeUpgradeFuel();

        // One second short of the fire time, to show that the notification is not delivered early.
        f.Clock.Advance(TimeSpan.FromSeconds(59));
        f.Game.Frames(2);
        Assert.Empty(f.Presenter.shown);

        f.Clock.Advance(TimeSpan.FromSeconds(1));
        f.Game.Frames(1);
        var shown = Assert.Single(f.Presenter.shown);
        Assert.Equal(("Fuel refilled!", "+1 Fuel, you can join the race again!"), (shown.title, shown.body));
        Assert.Equal(EconomyFixture.Start.AddMinutes(1), shown.at);
        Assert.Empty(f.Manager.Pending);
    }

    [Fact]
    public void AsyncTimer_RegeneratesOnceItsWaitEnds_OnTheMainThread()
    {
        using var f = new EconomyFixture();
        // Saved before the component is added, so start-up finds an empty tank with a fresh mark
        // and has something to wait for.
        f.SavedFuel(0, 0);
        var fuel = f.AddFuel();
        var threads = new List<int>();
        FuelSystem.State(f.Engine).FuelCountUpdated += _ => threads.Add(Environment.CurrentManagedThreadId);
        f.Game.Frames(1);
        int main = Environment.CurrentManagedThreadId;
        Assert.Equal(0, f.StoredFuel);
        // Drops whatever the first frame raised, leaving only the thread of the later regeneration
        // to be compared.
        threads.Clear();

        // The delay ends on a pool thread; the regeneration must wait for the main thread's next frame.
        var mover = new Thread(() => f.Clock.Advance(TimeSpan.FromMinutes(2)));
        // The clock is moved from another thread so that work run directly by the ending delay
        // could not pass for work on the main thread.
        mover.Start();
        mover.Join();
        // The pool thread may be long in coming when the machine is busy; only its never coming is a fault.
        Assert.True(SpinWait.SpinUntil(() => f.Engine.MainThread.Pending > 0, 30_000), "the regeneration was never queued for the main thread");
        // The work is queued but no frame has run yet, so the count must not have changed.
        Assert.Equal(0, f.StoredFuel);
        f.Game.Frames(1);

        Assert.Equal(2, f.StoredFuel);
        Assert.Equal("2", fuel.fuelCountText!.text);
        Assert.Equal([main], threads);
        // It is not restarted.
        f.Clock.Advance(TimeSpan.FromMinutes(5));
        f.Game.Frames(3);
        Assert.Equal(2, f.StoredFuel);
    }

    [Fact]
    public void DestroyedBeforeItsTimerEnds_TheTimerDoesNothing_AndTheLabelIsNoLongerFed()
    {
        using var f = new EconomyFixture();
        f.SavedFuel(0, 0);
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        // The label is kept in a local because it is still read after the component's object has
        // been destroyed.
        var label = fuel.fuelCountText!;
        f.Engine.Destroy(fuel.gameObject);
        f.Game.Frames(1);

        f.Clock.Advance(TimeSpan.FromMinutes(2));
        f.Game.Frames(2);
        Assert.Equal(0, f.StoredFuel);
        // The shared state is reached through the engine and outlives the component. The label
        // staying at 0 shows that the destroyed component no longer listens to it.
        FuelSystem.State(f.Engine).FuelCount = 42;
        Assert.Equal("0", label.text);
    }

    [Fact]
    public void CountLabel_FollowsEveryChange_AndAFullTankClosesThePopup()
    {
        using var f = new EconomyFixture();
        f.SavedFuel(0, 1);
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        Assert.False(fuel.CanStartRace());
        Assert.True(fuel.lowFuelPopup!.activeSelf);

        // Three units are enough to race but do not fill the tank, so the popup stays open. Only
        // the full count set below closes it.
        fuel.AddFuel(3);
        Assert.Equal("3", fuel.fuelCountText!.text);
        Assert.True(fuel.lowFuelPopup.activeSelf);
        fuel.FuelCount = 100000;
        Assert.False(fuel.lowFuelPopup.activeSelf);
    }

    [Fact]
    public void AdvertButton_PaysOneUnitThroughTheAdvertController()
    {
        using var f = new EconomyFixture();
        f.SavedFuel(0, 1);
        var fuel = f.AddFuel();
        var ads = new Platform.Core.GameObject(f.Engine, "Ads").AddComponent<InstantAdverts>();
        f.Game.Frames(1);

        fuel.ShowRewardAd();

        Assert.Equal(["FUEL_REWARD"], ads.asked);
        Assert.Equal(1, f.StoredFuel);
        // The one-minute-old mark credits nothing, so this race can only be paid for with the unit
        // the advert gave.
        Assert.True(fuel.CanStartRace());
    }

    [Fact]
    public void GrantsPastTheIntegerMaximum_Saturate()
    {
        using var f = new EconomyFixture();
        var fuel = f.AddFuel();
        f.Game.Frames(1);
        f.SavedFuel(int.MaxValue - 10, 0);

        // 2,147,483,637 + 1,000,000 does not fit in an int and would wrap to a negative number, so
        // the sum has to stop at int.MaxValue.
        fuel.AddFuel(1_000_000);

        Assert.Equal(int.MaxValue, f.StoredFuel);
    }
}
