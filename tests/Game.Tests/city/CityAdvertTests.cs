/*
 * Plays a race finish against a local advert network with short timings, and follows the bank
 * balance through the interstitial and the rewarded video that pays the same reward again.
 */
using Game.core;
using Game.progression;
using Platform.Adverts;
using Platform.Core;

namespace Game.Tests.city;

public class CityAdvertTests
{
    [Fact]
    public void ALostRace_ShowsItsInterstitial_ThenTheDoubleUpVideoPaysTheRewardOnceMore()
    {
        using var r = new RaceFixture();
        var network = new LocalAdvertNetwork(new LocalAdvertOptions { LoadSeconds = 0.1f, RewardedSeconds = 5f, InterstitialSeconds = 3f });
        LocalAdvertScreen.Install(r.Game.Engine, network);
        new GameObject(r.Game.Engine, "Edition").AddComponent<DesktopEdition>().isDesktop = false;
        new GameObject(r.Game.Engine, "Ads").AddComponent<Ads>();
        r.StartAndRunToGreen(reward: 1000);
        r.UI.Finish(3, 61.2f);
        r.Game.Seconds(0.1f);
        Assert.Equal("single_lose", network.Showing?.Placement);
        r.Game.Seconds(3.1f);
        Assert.True(network.Close());
        r.Game.Seconds(0.3f);

        r.UI.GetDoubleReward();
        r.Game.Seconds(0.1f);
        Assert.Equal("single_double_reward", network.Showing?.Placement);
        // The finish has paid 166 of the 1000 reward; the video on screen adds nothing until its 5
        // seconds have run and it is closed, which takes the bank to 332.
        Assert.Equal(166, r.Game.Prefs.GetInt(SaveKeys.Bank));
        r.Game.Seconds(5.2f);
        Assert.True(network.Close());
        r.Game.Seconds(0.1f);
        Assert.Equal(332, r.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.False(r.Window.gameObject.activeSelf);
    }
}
