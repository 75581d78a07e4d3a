/*
 * Ties the advert network's events to the game: handlers log each event, silence the listener
 * while an advert plays, and pass earned rewards to Response, which pays by the pending flags.
 * StartRoutine subscribes before it asks for the first interstitial, and OnDestroy unsubscribes.
 * Each interstitial that closes requests the next one.
 */
using Platform.Adverts;

namespace Game.progression;

// The network's events: log lines, muting while an advert plays, the payout and the next interstitial.
public sealed partial class Ads
{
    void Subscribe()
    {
        // The flag keeps a second call from attaching the handlers twice, which would run each of
        // them twice per event.
        if (network is null || subscribed) return;
        subscribed = true;
        network.RewardedVideoOpened += OnRewardedOpened;
        network.RewardedVideoStarted += OnRewardedStarted;
        network.RewardedVideoEnded += OnRewardedEnded;
        network.RewardedVideoRewarded += OnRewarded;
        network.RewardedVideoClosed += OnRewardedClosed;
        network.RewardedVideoAvailabilityChanged += OnAvailability;
        network.RewardedVideoShowFailed += OnRewardedShowFailed;
        network.InterstitialReady += OnInterstitialReady;
        network.InterstitialLoadFailed += OnInterstitialLoadFailed;
        network.InterstitialOpened += OnInterstitialOpened;
        network.InterstitialShowSucceeded += OnInterstitialShown;
        network.InterstitialShowFailed += OnInterstitialShowFailed;
        network.InterstitialClicked += OnInterstitialClicked;
        network.InterstitialClosed += OnInterstitialClosed;
    }

    /// <summary>
    /// Must mirror Subscribe: a handler added there but not removed here would still be called by
    /// the network after this controller is destroyed. Does nothing if Subscribe never ran, as on
    /// the desktop edition.
    /// </summary>
    void Unsubscribe()
    {
        if (network is null || !subscribed) return;
        subscribed = false;
        network.RewardedVideoOpened -= OnRewardedOpened;
        network.RewardedVideoStarted -= OnRewardedStarted;
        network.RewardedVideoEnded -= OnRewardedEnded;
        network.RewardedVideoRewarded -= OnRewarded;
        network.RewardedVideoClosed -= OnRewardedClosed;
        network.RewardedVideoAvailabilityChanged -= OnAvailability;
        network.RewardedVideoShowFailed -= OnRewardedShowFailed;
        network.InterstitialReady -= OnInterstitialReady;
        network.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        network.InterstitialOpened -= OnInterstitialOpened;
        network.InterstitialShowSucceeded -= OnInterstitialShown;
        network.InterstitialShowFailed -= OnInterstitialShowFailed;
        network.InterstitialClicked -= OnInterstitialClicked;
        network.InterstitialClosed -= OnInterstitialClosed;
    }

    void OnRewardedOpened() => Print("ADS: rewarded video opened");

    void OnRewardedStarted()
    {
        Mute(true);
        Print("ADS: rewarded video started");
    }

    void OnRewardedEnded()
    {
        Print("ADS: rewarded video ended");
        Mute(false);
    }

    void OnRewarded(string placement)
    {
        Print("ADS: rewarded video rewarded " + placement);
        // The "x10" payout is only noted here and made in OnRewardedClosed; other placements pay
        // at once. Response uses the placement just for its log line and clears reward_got, so a
        // repeated call pays nothing until ShowAd sets it again.
        if (placement == "x10") x10giveaway = true;
        else Response(placement);
        Mute(false);
    }

    void OnRewardedClosed()
    {
        Print("ADS: rewarded video closed");
        if (x10giveaway)
        {
            Response("x10");
            // ClearPending does not touch this flag, so it is reset here; otherwise the next video
            // to close would call Response for "x10" again.
            x10giveaway = false;
        }
        // Mute sets the volume to 0 or 1 and keeps no count, so unmuting again after the ended or
        // rewarded event does no harm.
        Mute(false);
    }

    void OnAvailability(bool available) => Print("ADS: rewarded video available " + available);
    void OnRewardedShowFailed(string error) => Print("ADS: rewarded video show failed " + error);
    void OnInterstitialReady() => Print("ADS: interstitial ready");
    void OnInterstitialLoadFailed(string error) => Print("ADS: interstitial load failed " + error);

    void OnInterstitialOpened()
    {
        Print("ADS: interstitial opened");
        Mute(true);
    }

    void OnInterstitialShown() => Print("ADS: interstitial show succeeded");
    void OnInterstitialShowFailed(string error) => Print("ADS: interstitial show failed " + error);

    void OnInterstitialClicked()
    {
        Print("ADS: interstitial clicked");
        Mute(false);
    }

    void OnInterstitialClosed()
    {
        Print("ADS: interstitial closed");
        // ShowInterestial skips its placement unless an interstitial is ready, so the next one is
        // requested as soon as this one closes.
        network?.LoadInterstitial();
        Mute(false);
    }
}
