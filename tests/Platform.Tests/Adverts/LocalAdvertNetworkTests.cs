/*
 * Exercises the local advert network through loading, showing, rewarding, capping and pausing, on
 * simulated time only. Started returns an initialised network, Record turns its events into a list
 * of short texts, and Run moves time on in small steps. Events are queued and reach the handlers
 * during Advance, so a test has to advance once more after a call before it looks for that call's
 * events. Record is attached after Init and therefore sees only what is delivered from then on.
 */
using Platform.Adverts;

namespace Platform.Tests.Adverts;

public sealed class LocalAdvertNetworkTests
{
    /// <summary>Every event the network raised, in order.</summary>
    static List<string> Record(LocalAdvertNetwork n)
    {
        // The tests compare these texts literally, including the "True" and "False" of a printed
        // bool, so rewording one breaks them.
        var log = new List<string>();
        n.RewardedVideoOpened += () => log.Add("rv opened");
        n.RewardedVideoStarted += () => log.Add("rv started");
        n.RewardedVideoEnded += () => log.Add("rv ended");
        n.RewardedVideoRewarded += p => log.Add("rv rewarded " + p);
        n.RewardedVideoClosed += () => log.Add("rv closed");
        n.RewardedVideoAvailabilityChanged += a => log.Add("rv available " + a);
        n.RewardedVideoShowFailed += e => log.Add("rv failed " + e);
        n.InterstitialReady += () => log.Add("is ready");
        n.InterstitialLoadFailed += e => log.Add("is load failed " + e);
        n.InterstitialOpened += () => log.Add("is opened");
        n.InterstitialShowSucceeded += () => log.Add("is shown");
        n.InterstitialShowFailed += e => log.Add("is failed " + e);
        n.InterstitialClicked += () => log.Add("is clicked");
        n.InterstitialClosed += () => log.Add("is closed");
        return log;
    }

    static void Run(LocalAdvertNetwork n, float seconds, float dt = 0.05f)
    {
        // The small margin absorbs float rounding: 0.2 s at 0.05 takes four steps, where a sum
        // just short of 0.2 would otherwise add a fifth.
        for (float t = 0f; t < seconds - 1e-4f; t += dt) n.Advance(dt);
    }

    static LocalAdvertNetwork Started(LocalAdvertOptions options)
    {
        var n = new LocalAdvertNetwork(options);
        n.Init("key", AdvertUnit.RewardedVideo, AdvertUnit.Interstitial, AdvertUnit.Offerwall);
        return n;
    }

    [Fact]
    public void ARewardedVideoWatchedToTheEnd_ReportsLikeANetwork_AndPaysOnce()
    {
        var n = Started(new LocalAdvertOptions { LoadSeconds = 1f, RewardedSeconds = 5f });
        var log = Record(n);
        Assert.False(n.IsRewardedVideoAvailable());
        Run(n, 1.1f);
        Assert.True(n.IsRewardedVideoAvailable());
        n.ShowRewardedVideo("FUEL_REWARD");
        Assert.DoesNotContain("rv opened", log); // delivered on the next frame, not inside the call
        Run(n, 6f);
        // Six seconds outlast the five-second video, yet it stays on screen until Close is called.
        Assert.NotNull(n.Showing);
        Assert.True(n.Close());
        // Delivers the events that Close has queued; without this frame the log would lack the
        // closing ones.
        n.Advance(0.01f);
        // Availability drops before the video reports itself opened, and the reward comes between
        // the end and the close.
        Assert.Equal(["rv available True", "rv available False", "rv opened", "rv started", "rv ended", "rv rewarded FUEL_REWARD", "rv closed"], log);
    }

    [Fact]
    public void ARewardedVideoSkippedEarly_IsNotRewarded_AndCannotBeClosedBeforeItsSkipTime()
    {
        var n = Started(new LocalAdvertOptions { LoadSeconds = 0.1f, RewardedSeconds = 6f, RewardedSkipAfter = 2f });
        var log = Record(n);
        Run(n, 0.2f);
        n.ShowRewardedVideo("menu_free_cash");
        Run(n, 1f);
        Assert.False(n.Close(), "not closable in its first two seconds");
        Run(n, 1.5f);
        // About 2.5 of the 6 seconds have been watched; the 3.5 left are reported as the whole
        // number 4.
        Assert.Equal(4, n.Showing!.SecondsLeft);
        Assert.True(n.Close());
        // Runs well past the point where the full video would have ended, so a reward paid late
        // would be caught too.
        Run(n, 10f);
        Assert.DoesNotContain(log, l => l.StartsWith("rv rewarded"));
        Assert.Contains("rv closed", log);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 200)]
    public void FillRate_DecidesWhetherALoadFindsAnAdvert(double fill, int expectedReady)
    {
        // A cap of zero keeps the frequency limit from holding back adverts, so the fill rate
        // alone decides the counts.
        var n = Started(new LocalAdvertOptions { LoadSeconds = 0.1f, FillRate = fill, InterstitialCapSeconds = 0f });
        var log = Record(n);
        for (int i = 0; i < 200; i++)
        {
            n.LoadInterstitial();
            Run(n, 0.15f);
            // The advert is used up and closed so that the next round starts with a fresh load.
            if (n.IsInterstitialReady()) { n.ShowInterstitial("p"); Run(n, 10f); n.Close(); }
        }
        Assert.Equal(expectedReady, log.Count(l => l == "is ready"));
        // The two counts add up to 200: each load ends in exactly one of ready or no fill.
        Assert.Equal(200 - expectedReady, log.Count(l => l == "is load failed no fill"));
    }

    [Fact]
    public void AHalfFillRate_FillsAboutHalfTheLoads()
    {
        var n = Started(new LocalAdvertOptions { LoadSeconds = 0.1f, FillRate = 0.5, InterstitialCapSeconds = 0f, Seed = 7 });
        var log = Record(n);
        for (int i = 0; i < 400; i++)
        {
            n.LoadInterstitial();
            Run(n, 0.15f);
            if (n.IsInterstitialReady()) { n.ShowInterstitial("p"); Run(n, 5f); n.Close(); n.Advance(0.01f); }
        }
        int ready = log.Count(l => l == "is ready");
        // 400 draws at one half give 200 on average with a standard deviation of 10, so the range
        // is four deviations wide on either side. The fixed seed makes the draws repeatable.
        Assert.InRange(ready, 160, 240);
    }

    [Fact]
    public void AFailureRateOfOne_FailsEveryShow()
    {
        // Loads still succeed at this rate; only the shows fail, which is why both adverts are
        // loaded first.
        var n = Started(new LocalAdvertOptions { LoadSeconds = 0.1f, FailureRate = 1.0 });
        var log = Record(n);
        Run(n, 0.2f);
        n.ShowRewardedVideo("x");
        n.LoadInterstitial();
        Run(n, 0.2f);
        n.ShowInterstitial("y");
        Run(n, 0.2f);
        Assert.Null(n.Showing);
        Assert.Contains("rv failed show failed", log);
        Assert.Contains("is failed show failed", log);
        Assert.Equal(0, n.InterstitialsShown + n.RewardedShown);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(20f)]
    public void Interstitials_AreCappedToOnePerCapPeriod(float cap)
    {
        var n = Started(new LocalAdvertOptions { LoadSeconds = 0.1f, InterstitialSeconds = 3f, InterstitialCapSeconds = cap });
        var log = Record(n);
        n.LoadInterstitial();
        Run(n, 0.2f);
        n.ShowInterstitial("single_win");
        Run(n, 3.1f);
        Assert.True(n.Close());
        n.LoadInterstitial(); // as the controller does on close
        Run(n, 0.5f);
        // This advert has had time to load, so the refusal comes from the cap and not from a
        // missing advert.
        n.ShowInterstitial("single_lose");
        Run(n, 0.1f);
        Assert.Null(n.Showing);
        Assert.Contains("is failed capped", log);
        // 3.1 + 0.5 + 0.1 = 3.7 s have passed since the first show, so this stops 0.1 s short of
        // the cap. The 0.3 s run below ends 0.2 s beyond it, with no new load requested.
        Run(n, cap - 3.8f);
        Assert.False(n.IsInterstitialReady(), "still inside the cap");
        Run(n, 0.3f);
        Assert.True(n.IsInterstitialReady(), "the cap has passed");
        n.ShowInterstitial("single_lose");
        // The count goes up inside the show call, before any further Advance.
        Assert.Equal(2, n.InterstitialsShown);
    }

    [Fact]
    public void Pause_StopsTheCountdown_AndAnUninitialisedNetworkLoadsNothing()
    {
        var n = Started(new LocalAdvertOptions { LoadSeconds = 0.1f, RewardedSeconds = 5f });
        Run(n, 0.2f);
        n.ShowRewardedVideo("p");
        Run(n, 1f);
        n.OnApplicationPause(true);
        Run(n, 10f);
        Assert.False(n.Showing!.Finished);
        n.OnApplicationPause(false);
        // 1 s before the pause and 4.1 s after it make 5.1 s, just over the video's length; the 10
        // paused seconds count for nothing.
        Run(n, 4.1f);
        Assert.True(n.Showing!.Finished);

        // Init is never called here, so the load request is answered with a failure event on the
        // next Advance.
        var cold = new LocalAdvertNetwork();
        var log = Record(cold);
        cold.LoadInterstitial();
        cold.Advance(2f);
        Assert.Equal(["is load failed network not initialised"], log);
        Assert.False(cold.IsRewardedVideoAvailable());
    }
}
