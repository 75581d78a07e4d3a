namespace Platform.Adverts;

/// <summary>How the local test network behaves: fill, failures, lengths and the interstitial cap. Times in seconds.</summary>
public sealed class LocalAdvertOptions
{
    /// <summary>Chance, 0 to 1, that a load finds an advert.</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Chance, 0 to 1, that showing a ready advert fails.</summary>
    public double FailureRate { get; init; }
    public float LoadSeconds { get; init; } = 1f;
    /// <summary>Wait before a rewarded load that found nothing is tried again.</summary>
    public float RetrySeconds { get; init; } = 5f;
    public float RewardedSeconds { get; init; } = 6f;
    public float InterstitialSeconds { get; init; } = 4f;
    /// <summary>A rewarded video may be skipped (unpaid) after this long.</summary>
    public float RewardedSkipAfter { get; init; } = 2f;
    /// <summary>Shortest time between two shown interstitials; 0 or less switches the cap off.</summary>
    public float InterstitialCapSeconds { get; init; } = 90f;
    public int Seed { get; init; } = 1;
}

public enum AdvertKind { Interstitial, Rewarded }

/// <summary>The advert on screen: what it is, how far it has played and whether the player may close it.</summary>
public sealed class ShowingAdvert
{
    internal ShowingAdvert(AdvertKind kind, string placement, float duration, float closableAfter, int product)
    {
        Kind = kind;
        Placement = placement;
        Duration = duration;
        ClosableAfter = closableAfter;
        Product = product;
    }

    public AdvertKind Kind { get; }
    public string Placement { get; }
    /// <summary>Seconds the advert plays.</summary>
    public float Duration { get; }
    public float ClosableAfter { get; }
    /// <summary>Which of the invented products is shown.</summary>
    public int Product { get; }
    /// <summary>Seconds played so far (the application's pause stops the count).</summary>
    public float Elapsed { get; internal set; }
    /// <summary>Played to the end (a rewarded video has then paid).</summary>
    public bool Finished { get; internal set; }
    public bool CanClose => Finished || Elapsed >= ClosableAfter;
    /// <summary>Whole seconds left of the countdown, 0 when finished.</summary>
    public int SecondsLeft => Finished ? 0 : (int)MathF.Ceiling(Duration - Elapsed);
}

/// <summary>
/// An advert network that runs on this machine: it "loads" interstitials and rewarded videos with a configurable fill
/// rate, shows them as an in-game full-screen advert (see <see cref="LocalAdvertScreen"/>), and reports the same events
/// a real network reports, on the main thread during <see cref="Advance"/>. A rewarded video pays only when played
/// to the end; closing it earlier pays nothing. Interstitials are capped to one per
/// <see cref="LocalAdvertOptions.InterstitialCapSeconds"/>.
/// </summary>
public sealed class LocalAdvertNetwork : IAdvertNetwork
{
    enum Load { None, Loading, Ready }

    readonly Random random;
    readonly Queue<Action> outbox = new();
    Load interstitial, rewarded;
    float interstitialTimer, rewardedTimer;
    double now;
    double lastInterstitialAt = double.NegativeInfinity;
    int products;

    public LocalAdvertNetwork(LocalAdvertOptions? options = null)
    {
        Options = options ?? new LocalAdvertOptions();
        random = new Random(Options.Seed);
    }

    public LocalAdvertOptions Options { get; }
    public bool Initialised { get; private set; }
    public string AppKey { get; private set; } = "";
    public bool Paused { get; private set; }
    public bool Consent { get; private set; }
    public bool Validated { get; private set; }
    /// <summary>The advert on screen, or null.</summary>
    public ShowingAdvert? Showing { get; private set; }
    /// <summary>Interstitials shown so far.</summary>
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<string>? RewardedVideoRewarded;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<string>? RewardedVideoShowFailed;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialShowSucceeded;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialClosed;

    public void Init(string appKey, params AdvertUnit[] units)
    {
        Initialised = true;
        AppKey = appKey;
        if (units.Contains(AdvertUnit.RewardedVideo) && rewarded == Load.None) StartRewardedLoad(Options.LoadSeconds);
    }

    public void ValidateIntegration() => Validated = true;
    public void SetConsent(bool consent) => Consent = consent;
    public void OnApplicationPause(bool paused) => Paused = paused;

    public void LoadInterstitial()
    {
        if (!Initialised)
        {
            outbox.Enqueue(() => InterstitialLoadFailed?.Invoke("network not initialised"));
            return;
        }
        if (interstitial != Load.None) return;
        interstitial = Load.Loading;
        interstitialTimer = Options.LoadSeconds;
    }

    /// <summary>Seconds until the cap lets the next interstitial show; 0 when it may show now.</summary>
    public double CapRemaining => Options.InterstitialCapSeconds <= 0f ? 0 : System.Math.Max(0, lastInterstitialAt + Options.InterstitialCapSeconds - now);

    public bool IsInterstitialReady() => Initialised && interstitial == Load.Ready && Showing is null && CapRemaining <= 0;

    public void ShowInterstitial(string placement)
    {
        if (!IsInterstitialReady())
        {
            string why = CapRemaining > 0 ? "capped" : "no interstitial ready";
            outbox.Enqueue(() => InterstitialShowFailed?.Invoke(why));
            return;
        }
        interstitial = Load.None;
        if (random.NextDouble() < Options.FailureRate)
        {
            outbox.Enqueue(() => InterstitialShowFailed?.Invoke("show failed"));
            return;
        }
        lastInterstitialAt = now;
        InterstitialsShown++;
        Showing = new ShowingAdvert(AdvertKind.Interstitial, placement, Options.InterstitialSeconds, Options.InterstitialSeconds, products++);
        outbox.Enqueue(() => InterstitialOpened?.Invoke());
        outbox.Enqueue(() => InterstitialShowSucceeded?.Invoke());
    }

    public bool IsRewardedVideoAvailable() => Initialised && rewarded == Load.Ready && Showing is null;

    public void ShowRewardedVideo(string placement)
    {
        if (!IsRewardedVideoAvailable())
        {
            outbox.Enqueue(() => RewardedVideoShowFailed?.Invoke("no rewarded video available"));
            return;
        }
        if (random.NextDouble() < Options.FailureRate)
        {
            outbox.Enqueue(() => RewardedVideoShowFailed?.Invoke("show failed"));
            SetRewardedUnavailable();
            return;
        }
        RewardedShown++;
        Showing = new ShowingAdvert(AdvertKind.Rewarded, placement, Options.RewardedSeconds, Options.RewardedSkipAfter, products++);
        // The next video loads once this one has closed.
        rewarded = Load.None;
        outbox.Enqueue(() => RewardedVideoAvailabilityChanged?.Invoke(false));
        outbox.Enqueue(() => RewardedVideoOpened?.Invoke());
        outbox.Enqueue(() => RewardedVideoStarted?.Invoke());
    }

    /// <summary>The player pressed close. Ignored until the advert may be closed; true when it closed.</summary>
    public bool Close()
    {
        var shown = Showing;
        if (shown is null || !shown.CanClose) return false;
        Showing = null;
        if (shown.Kind == AdvertKind.Interstitial) outbox.Enqueue(() => InterstitialClosed?.Invoke());
        else
        {
            outbox.Enqueue(() => RewardedVideoClosed?.Invoke());
            StartRewardedLoad(Options.LoadSeconds);
        }
        return true;
    }

    /// <summary>The player pressed the product card of an interstitial.</summary>
    public void Click()
    {
        if (Showing is { Kind: AdvertKind.Interstitial }) outbox.Enqueue(() => InterstitialClicked?.Invoke());
    }

    /// <summary>Moves the network's time on and delivers the events that are due. Called once a frame.</summary>
    public void Advance(float seconds)
    {
        if (!Paused && seconds > 0f)
        {
            now += seconds;
            if (interstitial == Load.Loading && (interstitialTimer -= seconds) <= 0f)
            {
                if (random.NextDouble() < Options.FillRate)
                {
                    interstitial = Load.Ready;
                    outbox.Enqueue(() => InterstitialReady?.Invoke());
                }
                else
                {
                    interstitial = Load.None;
                    outbox.Enqueue(() => InterstitialLoadFailed?.Invoke("no fill"));
                }
            }
            if (rewarded == Load.Loading && (rewardedTimer -= seconds) <= 0f)
            {
                if (random.NextDouble() < Options.FillRate)
                {
                    rewarded = Load.Ready;
                    outbox.Enqueue(() => RewardedVideoAvailabilityChanged?.Invoke(true));
                }
                else StartRewardedLoad(Options.RetrySeconds);
            }
            if (Showing is { Finished: false } shown)
            {
                shown.Elapsed += seconds;
                if (shown.Elapsed >= shown.Duration)
                {
                    shown.Finished = true;
                    if (shown.Kind == AdvertKind.Rewarded)
                    {
                        string placement = shown.Placement;
                        outbox.Enqueue(() => RewardedVideoEnded?.Invoke());
                        outbox.Enqueue(() => RewardedVideoRewarded?.Invoke(placement));
                    }
                }
            }
        }
        // Handlers may call back in (a closed interstitial asks for the next), so only what is queued now goes out.
        for (int n = outbox.Count; n > 0; n--) outbox.Dequeue()();
    }

    void SetRewardedUnavailable()
    {
        bool was = rewarded == Load.Ready;
        StartRewardedLoad(Options.LoadSeconds);
        if (was) outbox.Enqueue(() => RewardedVideoAvailabilityChanged?.Invoke(false));
    }

    void StartRewardedLoad(float after)
    {
        rewarded = Load.Loading;
        rewardedTimer = after;
    }
}
