/*
 * Checks the daily reward calendar: claiming, doubling, waiting for the next day, skipped days,
 * the desktop edition, damaged saves and clock changes. The nested Calendar builds a wired
 * DailyRewardController on an EconomyFixture, with an advert fake that calls straight back into
 * the controller. A typical test calls Start, sets a saved position with Saved, moves the clock
 * with Later, then refreshes the panel through Initialize or DailyRewardPanelToggle. Results are
 * read back from the state keeper, prefs and the panel's objects. Day numbers are zero-based
 * indexes, and waits are counted in minutes, 1440 to a day.
 */
using Game.core;
using Game.progression;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.progression;

public sealed class DailyRewardTests
{
    const int Days = 14;

    /// <summary>
    /// Owns the fixture and disposes of it. The controller and adverts stay null until Start has
    /// run, so Start comes first in each test.
    /// </summary>
    sealed class Calendar : IDisposable
    {
        public readonly EconomyFixture f = new();
        public DailyRewardController c = null!;
        public InstantAdverts ads = null!;

        public Engine Engine => f.Engine;
        public DailyRewardStateKeeper Keeper => DailyRewardStateKeeper.Of(Engine);
        public int Bank => f.Game.Prefs.GetInt(SaveKeys.Bank);
        public int Fuel => FuelSystem.State(Engine).FuelCount;

        /// <summary>Builds the panel (phone edition unless <paramref name="desktop"/>) and runs its first frame.</summary>
        public Calendar Start(bool unlocked = true, bool desktop = false, Action<Calendar>? before = null)
        {
            var e = Engine;
            f.Game.Prefs.SetBool(SaveKeys.dailyRewardUnlocked, unlocked);
            new GameObject(e, "Edition").AddComponent<DesktopEdition>().isDesktop = desktop;
            ads = new GameObject(e, "Ads").AddComponent<InstantAdverts>();
            c = new GameObject(e, "Daily Reward").AddComponent<DailyRewardController>();
            // These close the advert loop: GetRewardX2 asks for an advert, the fake completes it
            // at once and RewardX2 pays, all within one call. Continuing after a skipped day takes
            // the same path through ContinueFromCurrentDay.
            ads.onX2 = c.RewardX2;
            ads.onContinue = c.ContinueFromCurrentDay;
            c.dailyRewardPanel = new GameObject(e, "Panel");
            c.dayText = Label("Day");
            c.buttonGetReward = new GameObject(e, "Claim");
            c.buttonGetRewardX2 = new GameObject(e, "ClaimX2");
            c.timerText = Label("Timer");
            c.rewardSkippedPopup = new GameObject(e, "Skipped");
            c.rewardSkippedPopup.SetActive(false);
            c.continueButton = new GameObject(e, "Continue");
            var picture = Sprite.Create(new Texture2D(2, 2, "prize"));
            for (int i = 0; i < Days; i++)
            {
                // Indexes 2, 5, 8 and 11 carry a 1000-coin bonus. The last index, 13, would have
                // no prize by this rule, so the next line gives it the fuel tank.
                DailySpecialPrize? prize = i % 3 == 2 ? new CoinsPrize { prizeName = "bonus", prizeSprite = picture, coins = 1000 } : null;
                if (i == Days - 1) prize = new FuelPrize { prizeName = "tank", prizeSprite = picture, units = 50 };
                // The amounts differ by day so that a payment from the wrong day shows up: index 2
                // pays 300 coins and no fuel, index 13 pays 1400 coins and 1 fuel.
                c.rewards.Add(new DayReward { coinsCount = 100 * (i + 1), fuelCount = i % 2, specialPrize = prize });
                c.cells.Add(Cell(i));
            }
            // The hook runs when the panel is wired but before its first frame, so objects added
            // here start together with the controller.
            before?.Invoke(this);
            f.Game.Frames(1);
            return this;
        }

        /// <summary>
        /// Gives the cell a separate object for each part, so a test can tell which one was shown,
        /// hidden or relabelled.
        /// </summary>
        DailyRewardCell Cell(int i)
        {
            var cell = new GameObject(Engine, "Cell " + i).AddComponent<DailyRewardCell>();
            cell.dayText = Label("CellDay" + i);
            cell.cover = new GameObject(Engine, "Cover" + i);
            cell.coinsPrizeGO = new GameObject(Engine, "Coins" + i);
            cell.coinsCountText = Label("CoinsCount" + i);
            cell.coinsX2CountText = Label("CoinsX2" + i);
            cell.fuelPrizeGO = new GameObject(Engine, "Fuel" + i);
            cell.fuelCountText = Label("FuelCount" + i);
            cell.fuelX2CountText = Label("FuelX2" + i);
            cell.specialPrizeGO = new GameObject(Engine, "Special" + i);
            cell.specialPrizeText = Label("SpecialText" + i);
            cell.specialPrizeImage = new GameObject(Engine, "SpecialImage" + i).AddComponent<Image>();
            cell.claimedMark = new GameObject(Engine, "Claimed" + i);
            cell.currentFrame = new GameObject(Engine, "Current" + i);
            return cell;
        }

        Text Label(string name) => new GameObject(Engine, name).AddComponent<Text>();

        /// <summary>The saved calendar as a returning player left it: a day, its state and a claim some minutes ago.</summary>
        public void Saved(int day, DailyRewardState state, long claimedMinutesAgo)
        {
            // Only the saved values change here. The panel keeps showing the old position until
            // Initialize or DailyRewardPanelToggle is called.
            Keeper.CurrentDay = day;
            Keeper.State = state;
            Keeper.TimeMarkInMinutes = f.NowMinutes - claimedMinutesAgo;
        }

        /// <summary>
        /// Moves the clock without running a frame, so nothing reacts until the test refreshes the
        /// panel or lets game time pass. Negative minutes set the clock back.
        /// </summary>
        public void Later(double minutes) => f.Clock.Advance(TimeSpan.FromMinutes(minutes));

        public (int day, DailyRewardState state) Now => (Keeper.CurrentDay, Keeper.State);

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void FirstOpeningAfterTheFirstCityVisit_OpensOnDayOneWithTheClaimButton()
    {
        using var k = new Calendar().Start();
        Assert.True(k.c.dailyRewardPanel!.activeSelf);
        Assert.Equal((0, DailyRewardState.NotRecived), k.Now);
        Assert.True(k.c.buttonGetReward!.activeSelf);
        Assert.False(k.c.buttonGetRewardX2!.activeSelf);
        Assert.False(k.c.timerText!.gameObject.activeSelf);
        // The stored index 0 is shown to the player as day 1.
        Assert.Equal("DAY <i>1</i>", k.c.dayText!.text);
    }

    [Fact]
    public void BeforeTheFirstCityVisit_ThePanelAndItsButtonStayHidden()
    {
        using var k = new Calendar().Start(unlocked: false, before: k =>
            new GameObject(k.Engine, "Calendar Button").AddComponent<DailyRewardUnlockedChecker>());
        Assert.False(k.c.dailyRewardPanel!.activeSelf);
        // -1 means that no day has been opened yet; the first unlocked opening moves it to 0.
        Assert.Equal(-1, k.Keeper.CurrentDay);
        Assert.Null(k.Engine.Find("Calendar Button"));
    }

    [Fact]
    public void Claim_PaysCoinsFuelAndSpecialPrize_Once()
    {
        using var k = new Calendar().Start();
        // 2000 minutes is more than a day but less than two, and the day is still unclaimed, so
        // Initialize leaves day 2 open for claiming.
        k.Saved(2, DailyRewardState.NotRecived, 2000);
        k.c.Initialize();
        int bank = k.Bank, fuel = k.Fuel;

        k.c.GetReward();
        k.c.GetReward();

        // Index 2 pays 300 coins plus the 1000-coin prize and no fuel. The second GetReward finds
        // the state already Received and adds nothing.
        Assert.Equal(bank + 300 + 1000, k.Bank);
        Assert.Equal(fuel + 0, k.Fuel);
        Assert.Equal((2, DailyRewardState.Received), k.Now);
        Assert.Equal(k.f.NowMinutes, k.Keeper.TimeMarkInMinutes);
        Assert.False(k.c.buttonGetReward!.activeSelf);
        Assert.True(k.c.buttonGetRewardX2!.activeSelf);
    }

    [Fact]
    public void DoubleUp_PaysTheCoinsAndFuelAgain_ButNotThePrize_AndOnlyOnce()
    {
        using var k = new Calendar().Start();
        // The prize borrowed from index 2 is worth 1000 coins, so a doubling that wrongly repeated
        // it would show in the bank. The balances are read after the first claim to isolate what
        // the doubling pays.
        k.c.rewards[0] = new DayReward { coinsCount = 500, fuelCount = 2, specialPrize = k.c.rewards[2].specialPrize };
        k.c.GetReward();
        int bank = k.Bank, fuel = k.Fuel;

        k.c.GetRewardX2();
        // The advert has already called RewardX2 once, so this direct call is a second payout
        // attempt and must change nothing.
        k.c.RewardX2();

        Assert.Equal(["DAILY_REWARD_X2"], k.ads.asked);
        Assert.Equal(bank + 500, k.Bank);
        Assert.Equal(fuel + 2, k.Fuel);
        Assert.Equal((0, DailyRewardState.ReceivedX2), k.Now);
        Assert.True(k.c.timerText!.gameObject.activeSelf);
        // The clock has not moved since the claim, so the full 1440 minutes remain.
        Assert.Equal("24H 0M", k.c.timerText.text);
    }

    [Fact]
    public void ClaimedAtTen_TheDayDoesNotAdvanceAtTenNextDay_ButAtOneMinutePast()
    {
        using var k = new Calendar().Start();
        k.c.GetReward();

        // Exactly 1440 minutes is not enough when the panel is refreshed through Initialize; the
        // wait has to be exceeded, so 1441 is the first minute that advances the day.
        k.Later(1440);
        k.c.Initialize();
        Assert.Equal((0, DailyRewardState.Received), k.Now);

        k.Later(1);
        k.c.Initialize();
        Assert.Equal((1, DailyRewardState.NotRecived), k.Now);
        Assert.True(k.c.buttonGetReward!.activeSelf);
    }

    [Fact]
    public void AfterADoubleUp_APanelLeftOpenAdvancesThroughItsTimerAtTen()
    {
        using var k = new Calendar().Start();
        k.c.GetReward();
        k.c.GetRewardX2();
        k.Later(1439);
        // Later moves only the clock; the second of game time lets the open panel update its
        // countdown. 1440 - 1439 leaves one minute.
        k.f.Game.Seconds(1f);
        Assert.Equal("0H 1M", k.c.timerText!.text);
        Assert.Equal((0, DailyRewardState.ReceivedX2), k.Now);

        // The running countdown moves the day on as soon as it reaches zero, at 1440 minutes, one
        // minute sooner than a refresh through Initialize does.
        k.Later(1);
        k.f.Game.Seconds(1f);

        Assert.Equal((1, DailyRewardState.NotRecived), k.Now);
        Assert.True(k.c.buttonGetReward!.activeSelf);
        Assert.False(k.c.timerText.gameObject.activeSelf);
    }

    /// <summary>
    /// At 47 hours the day simply advances, while at 49 the skip popup opens and the day stays put.
    /// Index 0 is exempt: it moves on to 1 even after 1000 hours.
    /// </summary>
    [Theory]
    [InlineData(3, 47 * 60, false, 4)]
    [InlineData(3, 49 * 60, true, 3)]
    [InlineData(0, 49 * 60, false, 1)]
    [InlineData(0, 1000 * 60, false, 1)]
    public void ReturningAfterAClaim_AdvancesOrOffersTheSkipPopup(int day, long minutesAway, bool skipped, int dayAfter)
    {
        using var k = new Calendar().Start();
        k.Saved(day, DailyRewardState.Received, 0);
        k.Later(minutesAway);

        k.c.DailyRewardPanelToggle(true);

        Assert.Equal(skipped, k.c.rewardSkippedPopup!.activeSelf);
        Assert.Equal(dayAfter, k.Keeper.CurrentDay);
    }

    [Fact]
    public void SkipPopup_ContinueKeepsTheDayForADayFromNow_RestartGoesBackToTheFirstDayClaimed()
    {
        using var k = new Calendar().Start();
        k.Saved(5, DailyRewardState.Received, 49 * 60);
        k.c.Initialize();
        Assert.True(k.c.rewardSkippedPopup!.activeSelf);
        Assert.True(k.c.continueButton!.activeSelf);

        // Continuing keeps day 5 as Received but renews the time mark. With the old mark, the 1441
        // minutes added below would make the claim 73 hours old and bring the popup back instead
        // of day 6.
        k.c.TryContinueFromCurrentDay();
        Assert.Equal(["DAILY_REWARD_MISSED"], k.ads.asked);
        Assert.False(k.c.rewardSkippedPopup.activeSelf);
        Assert.Equal((5, DailyRewardState.Received), k.Now);
        k.Later(1441);
        k.c.Initialize();
        Assert.Equal((6, DailyRewardState.NotRecived), k.Now);

        k.Saved(6, DailyRewardState.Received, 49 * 60);
        k.c.Initialize();
        // Restarting lands on index 0 as already Received, so the first day cannot be paid again
        // and the next claim is index 1 after the usual wait.
        k.c.ResetProgress();
        Assert.Equal((0, DailyRewardState.Received), k.Now);
        k.Later(1441);
        k.c.Initialize();
        Assert.Equal((1, DailyRewardState.NotRecived), k.Now);
    }

    [Fact]
    public void OnTheDesktop_NoDoubleUpOrContinueAdvert_TheTimeLeftShowsInstead()
    {
        using var k = new Calendar().Start(desktop: true);
        k.c.GetReward();
        Assert.False(k.c.buttonGetRewardX2!.activeSelf);
        Assert.True(k.c.timerText!.gameObject.activeSelf);
        Assert.Equal("24H 0M", k.c.timerText.text);

        // 3000 minutes is 50 hours, late enough for the skip popup. Without the advert button,
        // restarting is the choice that remains on the desktop.
        k.Saved(4, DailyRewardState.Received, 3000);
        k.c.Initialize();
        Assert.True(k.c.rewardSkippedPopup!.activeSelf);
        Assert.False(k.c.continueButton!.activeSelf);
    }

    [Fact]
    public void ClaimingTheLastDay_EndsTheCalendarOnTheLastIndex()
    {
        using var k = new Calendar().Start();
        k.Saved(Days - 1, DailyRewardState.NotRecived, 1500);
        k.c.Initialize();
        int fuel = k.Fuel;
        k.c.GetReward();
        // Index 13 pays 13 % 2 = 1 fuel, plus 50 from the tank.
        Assert.Equal(fuel + 1 + 50, k.Fuel);

        // Three days would normally bring up the skip popup. After the last claim there is no next
        // day to miss, so the calendar goes to End and keeps its index.
        k.Later(3 * 1440);
        k.c.DailyRewardPanelToggle(true);

        Assert.Equal((Days - 1, DailyRewardState.End), k.Now);
        Assert.False(k.c.buttonGetReward!.activeSelf || k.c.buttonGetRewardX2!.activeSelf || k.c.timerText!.gameObject.activeSelf);
        Assert.False(k.c.rewardSkippedPopup!.activeSelf);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void ADamagedStoredState_IsResetToTheFirstState_WithOneLogLine(int stored)
    {
        using var k = new Calendar().Start();
        k.Saved(2, DailyRewardState.NotRecived, 0);
        // Written straight to prefs, after Saved, because Saved stores a valid state that would
        // overwrite the damaged number.
        k.f.Game.Prefs.SetInt(SaveKeys.dayState, stored);
        // Lines logged while the panel was being built are counted first, so that only those added
        // by the reopening are judged.
        int logged = k.f.Game.Log.Lines.Count;

        k.c.DailyRewardPanelToggle(true);

        // Only the state is repaired; the player keeps day 2.
        Assert.Equal((2, DailyRewardState.NotRecived), k.Now);
        Assert.Equal(0, k.f.Game.Prefs.GetInt(SaveKeys.dayState));
        Assert.True(k.c.buttonGetReward!.activeSelf);
        var added = k.f.Game.Log.Lines.Skip(logged).ToList();
        Assert.Contains("damaged", Assert.Single(added));
    }

    [Fact]
    public void AClockSetBack_NeitherPaysTwiceNorShortensTheWait()
    {
        using var k = new Calendar().Start();
        k.c.GetReward();
        int bank = k.Bank;

        // Three days back: nothing opens, and the claim cannot be repeated.
        k.Later(-3 * 1440);
        k.c.DailyRewardPanelToggle(true);
        Assert.Equal((0, DailyRewardState.Received), k.Now);
        Assert.False(k.c.buttonGetReward!.activeSelf);
        Assert.False(k.c.rewardSkippedPopup!.activeSelf);
        // Called directly, since a hidden button alone would not prove that the claim itself is
        // refused.
        k.c.GetReward();
        Assert.Equal(bank, k.Bank);

        // Back to the real time plus almost a day: still the same day; the mark did not move with the clock.
        k.Later(3 * 1440 + 1439);
        k.c.Initialize();
        Assert.Equal((0, DailyRewardState.Received), k.Now);
        // The claim is now 1439 + 2 = 1441 minutes old, the first minute past the wait.
        k.Later(2);
        k.c.Initialize();
        Assert.Equal((1, DailyRewardState.NotRecived), k.Now);
    }

    [Fact]
    public void AClockSetFarForward_AdvancesOrOffersTheSkip_WithoutFailing()
    {
        using var k = new Calendar().Start();
        k.c.GetReward();
        // One minute before the end of the DateTime range, where adding a day to the current time
        // would overflow. The skip does not apply at index 0, so the day advances to 1.
        k.f.Clock.Now = new DateTime(9999, 12, 31, 23, 59, 0);
        k.c.Initialize();
        Assert.Equal((1, DailyRewardState.NotRecived), k.Now);
        k.c.GetReward();
        // The fuel component shares this clock, so it is started at the extreme date too and must
        // still show the saved 10 units.
        k.f.SavedFuel(10, 0);
        var fuel = k.f.AddFuel();
        k.f.Game.Frames(1);
        Assert.Equal("10", fuel.fuelCountText!.text);

        // Back to the real date: the claim made "in 9999" holds the next day until that date is a day old.
        k.f.Clock.Now = EconomyFixture.Start.AddDays(3);
        k.c.Initialize();
        Assert.Equal((1, DailyRewardState.Received), k.Now);
        // The mark lies far ahead of the clock, so the remaining wait is longer than the usual
        // full day.
        Assert.True(k.Keeper.MinutesToNextPrize() > 1440);
    }

    [Fact]
    public void Cells_ShowTheirDayAmountsAndPrize_CoveredAfterTheCurrentDay()
    {
        using var k = new Calendar().Start();
        k.Saved(2, DailyRewardState.Received, 0);
        k.c.Initialize();

        // Index 2 has no fuel, so its fuel part is hidden, and the doubled label shows 2 * 300 =
        // 600 without the prize. Index 3, checked below, is the reverse: 1 fuel and no prize.
        var open = k.c.cells[2];
        Assert.Equal("日期 3", open.dayText!.text);
        Assert.False(open.cover!.activeSelf);
        Assert.Equal("300 金币", open.coinsCountText!.text);
        Assert.Equal("600 金币 <i>x2</i>", open.coinsX2CountText!.text);
        Assert.False(open.fuelPrizeGO!.activeSelf);
        Assert.True(open.specialPrizeGO!.activeSelf);
        Assert.Equal("bonus", open.specialPrizeText!.text);
        var locked = k.c.cells[3];
        Assert.True(locked.cover!.activeSelf);
        Assert.True(locked.fuelPrizeGO!.activeSelf);
        Assert.Equal("1", locked.fuelCountText!.text);
        Assert.Equal("2 <i>x2</i>", locked.fuelX2CountText!.text);
        Assert.False(locked.specialPrizeGO!.activeSelf);
        // With day 2 already received, the claimed marks run up to and including the current
        // index, the covers begin right after it, and only the current cell has the frame.
        Assert.Equal([false, false, false, true, true], k.c.cells.Take(5).Select(c => c.cover!.activeSelf).ToArray());
        Assert.Equal([true, true, true, false, false], k.c.cells.Take(5).Select(c => c.claimedMark!.activeSelf).ToArray());
        Assert.Equal([false, false, true, false, false], k.c.cells.Take(5).Select(c => c.currentFrame!.activeSelf).ToArray());
    }
}
