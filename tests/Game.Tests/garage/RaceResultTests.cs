/*
 * Tests the window that reports the coins of a city visit, its advert-paid doubling and the
 * free-coins button. Returning saves a bank of 10,000 and a reward sum before the menu starts;
 * startup moves that sum into total_reward, clears the saved record and opens the window if there
 * is something to show. Adverts work in two steps: Double_Reward and watch_video_cash only ask,
 * while Double_Rewarded and video_cash_reward pay. The tests call the paying half themselves and
 * check the bank between the two.
 */
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>The result window for the coins of a city visit, its double-up and the free-coins button.</summary>
public sealed class RaceResultTests
{
    /// <summary>
    /// The path starts below racing_results. A node that does not exist ends the test with a null
    /// reference, since the lookups are not checked.
    /// </summary>
    static Text Label(Menu m, string path) => m.racing_results!.transform.Find(path)!.gameObject.GetComponent<Text>()!;

    /// <summary>
    /// The reward is saved separately from the bank and is not added to it.
    /// </summary>
    static (GarageHarness g, Menu m) Returning(int reward, Edition edition = Edition.Desktop, bool? desktopFlag = null, bool adverts = false) =>
        RewardsHarness.Start(edition: edition, desktopFlag: desktopFlag, adverts: adverts, saved: g =>
        {
            g.Game.Prefs.SetInt(SaveKeys.Bank, 10_000);
            g.Game.Prefs.SetInt(SaveKeys.TotalReward, reward);
        });

    /// <summary>
    /// Both figures use thousands separators, and the second is twice the first: 1500 gives 3,000.
    /// </summary>
    [Theory]
    [InlineData(1500, "+ 1,500 金币", "+ 3,000 金币")]
    [InlineData(7, "+ 7 金币", "+ 14 金币")]
    [InlineData(1_234_567, "+ 1,234,567 金币", "+ 2,469,134 金币")]
    public void ComingBackWithCoins_ShowsThemAndTheirDouble_AndConsumesTheRecord(int reward, string shown, string doubled)
    {
        var (g, m) = Returning(reward, Edition.Phone, desktopFlag: false);
        using var _ = g;
        Assert.True(m.racing_results!.activeSelf);
        Assert.Equal(shown, Label(m, "info/reward").text);
        Assert.Equal(doubled, Label(m, "info/yes/double_reward").text);
        Assert.Equal(reward, m.total_reward);
        // The record is cleared as soon as it is shown, so from here the sum lives only in
        // total_reward.
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.TotalReward));
        // The city already paid the coins; the window only reports them.
        Assert.Equal(10_000, m.bank);
    }

    [Fact]
    public void Doubling_AddsTheSumOnceMore_ClosesTheWindow_AndTheNextStartShowsNothing()
    {
        var (g, m) = Returning(1500, Edition.Phone, desktopFlag: false, adverts: true);
        using var _ = g;
        m.Double_Reward();
        Assert.Equal(1, g.Engine.FindObjectOfType<FakeRewardAdverts>()!.doubleAsked);
        // Until the advert pays out nothing changes and the window stays.
        Assert.Equal(10_000, m.bank);
        Assert.True(m.racing_results!.activeSelf);
        m.Double_Rewarded();
        // Adds the 1500 once to the 10,000, because the first 1500 is already in the bank.
        Assert.Equal(11_500, m.bank);
        Assert.Equal(11_500, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(0, m.total_reward);
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.TotalReward));
        Assert.False(m.racing_results.activeSelf);

        // A second payout call (a late advert callback) has nothing left to add.
        m.Double_Rewarded();
        Assert.Equal(11_500, m.bank);

        // Starts a second menu on the same saved data, where the cleared record must keep the
        // window shut.
        var again = g.Start();
        g.Game.Frames(2);
        Assert.False(again.racing_results!.activeSelf);
        Assert.Equal(0, again.total_reward);
    }

    [Fact]
    public void Closing_KeepsTheCoinsAsTheyWere_AndForgetsTheSum()
    {
        var (g, m) = Returning(1500, Edition.Phone, desktopFlag: false);
        using var _ = g;
        m.CloseRacingResults();
        Assert.False(m.racing_results!.activeSelf);
        Assert.Equal(0, m.total_reward);
        // Closing set the sum to 0, so a payout arriving afterwards adds nothing.
        m.Double_Rewarded();
        Assert.Equal(10_000, m.bank);
    }

    [Fact]
    public void NoCoinsRecorded_NoWindow()
    {
        var (g, m) = Returning(0);
        using var _ = g;
        Assert.False(m.racing_results!.activeSelf);
    }

    [Fact]
    public void DesktopEdition_ReportsTheCoins_ButOffersNeitherDoubleUpNorFreeCoins()
    {
        var (g, m) = Returning(1500, Edition.Desktop, adverts: true);
        using var _ = g;
        Assert.True(m.racing_results!.activeSelf);
        Assert.Equal("+ 1,500 金币", Label(m, "info/reward").text);
        Assert.False(m.racing_results.transform.Find("info/yes")!.gameObject.activeSelf);
        Assert.False(m.free_cash_button!.activeSelf);
        // Even called directly, no advert is asked for.
        m.Double_Reward();
        m.watch_video_cash();
        var ads = g.Engine.FindObjectOfType<FakeRewardAdverts>()!;
        Assert.Equal((0, 0), (ads.doubleAsked, ads.cashAsked));
        // Runs past the ten seconds after which the phone edition shows the button again; here it
        // must stay hidden.
        g.Game.Seconds(11f);
        Assert.False(m.free_cash_button.activeSelf);
    }

    [Fact]
    public void FreeCoins_OnThePhone_AsksTheAdvert_HidesTheButtonFor10Seconds_AndPays600WhenWatched()
    {
        var (g, m) = Returning(0, Edition.Phone, desktopFlag: false, adverts: true);
        using var _ = g;
        Assert.True(m.free_cash_button!.activeSelf);
        m.watch_video_cash();
        Assert.Equal(1, g.Engine.FindObjectOfType<FakeRewardAdverts>()!.cashAsked);
        Assert.False(m.free_cash_button.activeSelf);
        // 9.5 seconds and then one more bracket the ten-second wait from both sides.
        g.Game.Seconds(9.5f);
        Assert.False(m.free_cash_button.activeSelf);
        g.Game.Seconds(1f);
        Assert.True(m.free_cash_button.activeSelf);
        // The button's return pays nothing; the 600 coins come only with the reward call that
        // follows.
        Assert.Equal(10_000, m.bank);
        m.video_cash_reward();
        Assert.Equal(10_600, g.Game.Prefs.GetInt(SaveKeys.Bank));
    }
}
