namespace Platform.Adverts;

/// <summary>The kinds of advert a network is initialised for.</summary>
public enum AdvertUnit { RewardedVideo, Interstitial, Offerwall }

/// <summary>
/// An advert network SDK as the game's advert controller drives it. Events are raised on the main thread during a
/// frame, never from inside the call that caused them, as a real network delivers them after the fact.
/// </summary>
public interface IAdvertNetwork
{
    /// <summary>Starts the network with the application key and the units to serve.</summary>
    void Init(string appKey, params AdvertUnit[] units);
    void ValidateIntegration();
    void SetConsent(bool consent);
    /// <summary>Passes the application's pause state on (a paused application shows and counts nothing).</summary>
    void OnApplicationPause(bool paused);

    /// <summary>Asks for an interstitial; <see cref="InterstitialReady"/> or <see cref="InterstitialLoadFailed"/> follows.</summary>
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(string placement);

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string placement);

    event Action? RewardedVideoOpened;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoEnded;
    /// <summary>The video was watched to the end; the argument is its placement name.</summary>
    event Action<string>? RewardedVideoRewarded;
    event Action? RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action<string>? RewardedVideoShowFailed;
    event Action? InterstitialReady;
    event Action<string>? InterstitialLoadFailed;
    event Action? InterstitialOpened;
    event Action? InterstitialShowSucceeded;
    event Action<string>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialClosed;
}
