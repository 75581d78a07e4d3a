/*
 * Tests how advert requests turn into rewards, breaks and callbacks, using a local network in
 * place of a real one. AdvertGarage builds the garage with that network, its screen, the keys and
 * the audio, and lets simulated time run so that the first video is loaded. A test then calls a
 * method of Ads, advances time, closes the video and compares fuel, the saved bank, the sound
 * volume and the log. The waits are chosen against the load, video and cap lengths in
 * LocalAdvertOptions, so changing one of those lengths means checking the waits too.
 */
using Game.core;
using Game.garage;
using Game.progression;
using Game.Tests.garage;
using Platform.Adverts;
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.progression;

public sealed class AdsTests
{
    /// <summary>A garage with fuel, an advert controller and the local network (instant loads, 6 s videos).</summary>
    sealed class AdvertGarage : IDisposable
    {
        /// <summary>
        /// Network, keys and audio are installed before Start, since the Ads component made in the
        /// Author callback works with them from the beginning. Both editions get the same set-up,
        /// so a difference between them comes from the edition alone.
        /// </summary>
        public AdvertGarage(bool desktop, LocalAdvertOptions? options = null)
        {
            Harness = new GarageHarness(desktop ? Edition.Desktop : Edition.Phone, desktopFlag: desktop);
            Harness.Own("Hatch");
            Network = new LocalAdvertNetwork(options ?? new LocalAdvertOptions { LoadSeconds = 0.1f, RewardedSeconds = 6f, RewardedSkipAfter = 2f });
            Screen = LocalAdvertScreen.Install(Engine, Network);
            Engine.Services.Set(new AdvertKeys { iPhone = "key-iphone", Android = "key-android" });
            Audio = AudioSystem.Install(Engine);
            Harness.Author = m =>
            {
                Fuel = new GameObject(Engine, "Fuel System").AddComponent<FuelSystem>();
                Fuel.fuelCountText = new GameObject(Engine, "Fuel Count").AddComponent<Text>();
                Ads = new GameObject(Engine, "Ads").AddComponent<Ads>();
            };
            Menu = Harness.Start();
            // Longer than the 0.1 s load of the default options, so a video is ready when the
            // constructor returns.
            Harness.Game.Seconds(0.5f);
            // Set after the start so that tests count from a known 5, whatever the start-up left
            // there.
            Fuel.FuelCount = 5;
        }

        public GarageHarness Harness { get; }
        public Engine Engine => Harness.Engine;
        public LocalAdvertNetwork Network { get; }
        public LocalAdvertScreen Screen { get; }
        public AudioSystem Audio { get; }
        /// <summary>
        /// Filled in by the Author callback, so it has no value until the harness has started.
        /// </summary>
        public FuelSystem Fuel { get; private set; } = null!;
        public Ads Ads { get; private set; } = null!;
        public Menu Menu { get; }
        /// <summary>
        /// Reads the saved balance and not the menu's field, so a reward counts only once it is
        /// stored.
        /// </summary>
        public int Bank => Harness.Game.Prefs.GetInt(SaveKeys.Bank);

        public void Seconds(float s) => Harness.Game.Seconds(s);

        /// <summary>Plays the video on screen to its end and closes it with the close button.</summary>
        public void WatchToTheEnd()
        {
            // A video must already be on screen. Time advances 0.2 s past its full length, so the
            // close counts as watched. The video has to advance even though the game's time scale
            // is 0 meanwhile.
            Assert.NotNull(Network.Showing);
            Seconds(Network.Options.RewardedSeconds + 0.2f);
            Screen.CloseButton!.onClick.Invoke();
            // Lets the close reach Ads, so that the reward and the restored sound can be checked
            // straight after.
            Seconds(0.1f);
            Assert.Null(Network.Showing);
        }

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void DesktopEdition_StartsNoNetwork_ShowsNothing_AndPaysNothing()
    {
        using var g = new AdvertGarage(desktop: true);
        int bank = g.Bank, fuel = g.Fuel.FuelCount;
        var a = g.Ads;
        // Asks for rewards and breaks one after another, to show that none of these entry points
        // gets past the edition check.
        a.rewardGarage(); a.ShowRewardFuelAd(); a.ShowRewardDailyRewardContinue(); a.ShowUnlockCarAd();
        a.ShowRewardDailyRewardX2(); a.freeUpgradeAd(); a.RewardEvent(); a.rewardDouble();
        a.online_join(); a.single_back_to_menu(); a.win_race(); a.lose_race(); a.exit_race();
        a.level_win(); a.level_lose(); a.level_start();
        // Longer than the 6 s video, so a late reward would have shown up by now.
        g.Seconds(8f);
        a.Response("FUEL_REWARD");

        Assert.False(g.Network.Initialised, "the desktop edition never starts the advert network");
        Assert.Equal(0, g.Network.InterstitialsShown + g.Network.RewardedShown);
        Assert.Null(g.Network.Showing);
        Assert.Equal(bank, g.Bank);
        Assert.Equal(fuel, g.Fuel.FuelCount);
        Assert.False(a.reward_got);
    }

    [Fact]
    public void AFuelVideo_PaysExactlyOneUnit_AndALaterUnrelatedVideoDoesNotPayFuelAgain()
    {
        using var g = new AdvertGarage(desktop: false);
        Assert.True(g.Network.Initialised);
        Assert.Equal("key-android", g.Network.AppKey); // the phone edition reports Android
        Assert.True(g.Network.Consent && g.Network.Validated);
        g.Ads.ShowRewardFuelAd();
        g.Seconds(0.1f);
        Assert.Equal(0f, g.Audio.ListenerVolume); // muted while the video plays
        Assert.Equal(0f, g.Engine.Time.timeScale); // and the game behind it stands still
        g.WatchToTheEnd();
        // 5 units at the start plus one.
        Assert.Equal(6, g.Fuel.FuelCount);
        Assert.Equal(1f, g.Audio.ListenerVolume);
        Assert.Equal(1f, g.Engine.Time.timeScale);

        int bank = g.Bank;
        // Gives the network time to load the next video; without the wait the request below might
        // find none ready.
        g.Seconds(0.5f);
        g.Ads.rewardGarage();
        g.WatchToTheEnd();
        // Fuel staying at 6 shows that the first request was used up when it was paid.
        Assert.Equal(6, g.Fuel.FuelCount);
        Assert.Equal(bank + Menu.FreeCashReward, g.Bank);
    }

    [Fact]
    public void AResponseWithoutARequest_GrantsNothing()
    {
        using var g = new AdvertGarage(desktop: false);
        int bank = g.Bank;
        // The flags are raised by hand with no video requested, so the response must depend on
        // more than the flags.
        g.Ads.fuel_rewarding = true;
        g.Ads.cash_rewarding = true;
        g.Ads.Response("FUEL_REWARD");
        Assert.Equal(5, g.Fuel.FuelCount);
        Assert.Equal(bank, g.Bank);
    }

    [Fact]
    public void ARequestWhoseVideoNeverPlayed_IsNotPaidWithTheNextVideo()
    {
        // No video has loaded yet when fuel is asked for, so nothing plays; the free coins video then plays in full.
        using var g = new AdvertGarage(desktop: false, new LocalAdvertOptions { LoadSeconds = 3f, RewardedSeconds = 6f });
        g.Ads.ShowRewardFuelAd();
        // With the 0.5 s from the constructor, 0.7 s have passed, well short of the 3 s load.
        g.Seconds(0.2f);
        Assert.Null(g.Network.Showing);
        // The flag stays up after the failed request, which is what makes the next video a real
        // test.
        Assert.True(g.Ads.fuel_rewarding);
        // Brings the total to 3.7 s, past the 3 s load, so the coins video can play.
        g.Seconds(3f);
        int bank = g.Bank;
        g.Ads.rewardGarage();
        g.WatchToTheEnd();
        Assert.Equal(bank + Menu.FreeCashReward, g.Bank);
        Assert.Equal(5, g.Fuel.FuelCount);
    }

    [Fact]
    public void AVideoClosedBeforeItsEnd_PaysNothing()
    {
        using var g = new AdvertGarage(desktop: false);
        g.Ads.ShowRewardFuelAd();
        g.Seconds(1f);
        // Gives the button only if it exists and is visible, so the assertion passes when it is
        // missing or hidden. At 1 s it must not be offered yet.
        Assert.Null(g.Screen.CloseButton is { } early && early.gameObject.activeSelf ? early : null);
        // Now 2.5 s into the video, past the 2 s skip limit but far from the 6 s end.
        g.Seconds(1.5f);
        Assert.True(g.Screen.CloseButton!.gameObject.activeSelf, "a rewarded video may be skipped after 2 s");
        g.Screen.CloseButton.onClick.Invoke();
        // Waits beyond the point where the full video would have ended, to catch a reward that
        // comes late.
        g.Seconds(8f);
        Assert.Null(g.Network.Showing);
        Assert.Equal(5, g.Fuel.FuelCount);
        Assert.Equal(1f, g.Audio.ListenerVolume);
    }

    [Fact]
    public void Interstitials_ShowAtABreak_MuteMeanwhile_AndTheNextIsLoadedButCapped()
    {
        using var g = new AdvertGarage(desktop: false, new LocalAdvertOptions { LoadSeconds = 0.1f, InterstitialSeconds = 3f, InterstitialCapSeconds = 90f });
        g.Ads.win_race();
        g.Seconds(0.1f);
        Assert.Equal(AdvertKind.Interstitial, g.Network.Showing?.Kind);
        Assert.Equal("single_win", g.Network.Showing?.Placement);
        Assert.Equal(0f, g.Audio.ListenerVolume);
        // Just over the 3 s length, so the interstitial has run its course before it is closed.
        g.Seconds(3.2f);
        g.Network.Close();
        g.Seconds(1f);
        Assert.Equal(1f, g.Audio.ListenerVolume);
        // Only a few seconds after the first one, so the 90 s cap still holds. The log line below
        // proves that the request was made and that it was the network that showed nothing.
        g.Ads.lose_race();
        g.Seconds(0.2f);
        Assert.Null(g.Network.Showing);
        Assert.Contains(g.Harness.Game.Log.Lines, l => l.Contains("INTERESTIAL AD PLACEMENT: single_lose"));
        // 90 s more puts the next request beyond the cap, whether counted from the showing or from
        // the closing.
        g.Seconds(90f);
        g.Ads.lose_race();
        g.Seconds(0.1f);
        Assert.Equal("single_lose", g.Network.Showing?.Placement);
        // The capped request is not counted as shown.
        Assert.Equal(2, g.Network.InterstitialsShown);
    }

    [Fact]
    public void ThePrintsKey_SilencesTheLog()
    {
        using var g = new AdvertGarage(desktop: false);
        // The key works in reverse of its name: 1 keeps the log quiet and 0 lets it write.
        g.Engine.Services.Get<Platform.Storage.PlainPreferences>().SetInt(SaveKeys.prints, 1);
        g.Ads.ShowRewardFuelAd();
        g.Seconds(0.2f);
        // Must be checked before the second request, because the log keeps its lines and that
        // request is expected to write this very text.
        Assert.DoesNotContain(g.Harness.Game.Log.Lines, l => l.Contains("SHOWADDPLACEMENT +FUEL_REWARD"));
        g.Engine.Services.Get<Platform.Storage.PlainPreferences>().SetInt(SaveKeys.prints, 0);
        g.Ads.ShowRewardFuelAd();
        Assert.Contains(g.Harness.Game.Log.Lines, l => l.Contains("SHOWADDPLACEMENT +FUEL_REWARD"));
    }

    [Fact]
    public void OnThePhoneWithANetwork_TheAdvertCarIsUnlockedByThreeWatchedVideos()
    {
        using var g = new AdvertGarage(desktop: false);
        g.Menu.GoNewCars(2);
        g.Seconds(0.2f);
        Assert.True(g.Menu.car!.isPriceInVideoViews, "with a network to pay, the advert car stays an advert car on the phone");
        for (int view = 1; view <= 3; view++)
        {
            // Each round needs a freshly loaded video, and loading takes 0.1 s.
            g.Seconds(0.5f);
            g.Menu.ViewVideoToUnlockCar();
            g.WatchToTheEnd();
            // The third view is left out because it unlocks the car and sets the counter back to
            // 0, as checked below.
            if (view < 3) Assert.Equal(view, g.Harness.Game.Prefs.GetInt(SaveKeys.AdViews("Van")));
        }
        g.Menu.CountMyCars();
        // The owned "Hatch" and the car just unlocked.
        Assert.Equal(2, g.Menu.my_cars);
        Assert.Equal(0, g.Harness.Game.Prefs.GetInt(SaveKeys.AdViews("Van")));
    }

    [Fact]
    public void ApplicationPause_IsPassedToTheNetwork_AndStopsTheVideo()
    {
        using var g = new AdvertGarage(desktop: false);
        g.Ads.ShowRewardFuelAd();
        g.Seconds(1f);
        g.Engine.SetApplicationPaused(true);
        Assert.True(g.Network.Paused);
        Assert.Contains(g.Harness.Game.Log.Lines, l => l.Contains("DEBUG PAUSED123->True"));
        // Longer than the whole video, so an unfinished state shows that the pause stopped its
        // clock.
        g.Seconds(10f);
        Assert.False(g.Network.Showing!.Finished);
        g.Engine.SetApplicationPaused(false);
        Assert.False(g.Network.Paused);
        // About 5 s of the video remain, and the 6.2 s wait in the helper covers them.
        g.WatchToTheEnd();
        Assert.Equal(6, g.Fuel.FuelCount);
    }

    [Theory]
    [InlineData("level_win")]
    [InlineData("level_lose")]
    [InlineData("level_start")]
    public void CampaignPlacements_ShowTheirInterstitial_ThenCallBack(string placement)
    {
        using var g = new AdvertGarage(desktop: false, new LocalAdvertOptions { LoadSeconds = 0.1f });
        int done = 0;
        ((Game.city.ILevelAdverts)g.Ads).ShowLevelPlacement(placement, () => done++);
        g.Seconds(0.1f);
        Assert.Equal(placement, g.Network.Showing?.Placement);
        // The callback has run while the interstitial is still on screen, so the campaign does not
        // wait for it to be closed.
        Assert.Equal(1, done);
    }

    [Fact]
    public void TheLobbyJoin_ShowsTheOnlineJoinInterstitial_AndTheLevelRestartOnlyCallsBack()
    {
        using var g = new AdvertGarage(desktop: false, new LocalAdvertOptions { LoadSeconds = 0.1f });
        int restarted = 0;
        ((Game.city.ILevelAdverts)g.Ads).ShowLevelPlacement("level_restart", () => restarted++);
        g.Seconds(0.1f);
        Assert.Equal(1, restarted);
        // Checked before the lobby request, so the interstitial seen afterwards can only come from
        // "online_join".
        Assert.Null(g.Network.Showing);
        ((IInterstitialAdverts)g.Ads).ShowInterstitial("online_join");
        g.Seconds(0.1f);
        Assert.Equal("online_join", g.Network.Showing?.Placement);
    }

    [Fact]
    public void ImmediatePlacements_CallBackAtOnce()
    {
        using var g = new AdvertGarage(desktop: true);
        int calls = 0;
        g.Ads.try_again_race(() => calls++);
        g.Ads.start_race_ad(() => calls++);
        g.Ads.level_restart(() => calls++);
        g.Ads.AcceptTeleport(() => calls++);
        // No time passes between the calls and this check, so a callback put off to a later frame
        // would fail it.
        Assert.Equal(4, calls);
    }
}
