using System.Collections;
using Game.core;
using Game.garage;
using Game.city;
using Platform.Adverts;
using Platform.Audio;
using Platform.Core;
using Platform.Storage;

namespace Game.progression;

/// <summary>
/// The advert controller between the game and the advert network: interstitials at natural breaks, rewarded videos
/// whose payout is chosen by a pending flag, and a few placements that only call back. With the desktop-edition flag
/// set it starts no network, shows nothing and pays nothing.
/// </summary>
public sealed partial class Ads : Behaviour, IRewardedAdverts, IRewardAdverts, IFreeUpgradeAdvert, IProgressionAdverts, IInterstitialAdverts, ILevelAdverts
{
    public bool reward_got;
    public bool cash_rewarding, x2reward, free_upgrade, fuel_rewarding, dailyRewardContinue_rewarding, car_rewarding, dailyRewardX2_rewarding, eventReward;
    public bool x10giveaway;
    public DesktopEdition? marker;

    IAdvertNetwork? network;
    bool subscribed;

    /// <summary>The network this controller drives, once started (null on the desktop edition or without a network).</summary>
    public IAdvertNetwork? Network => network;

    bool Desktop => marker is null ? DesktopEdition.IsSet(Engine) : marker.isDesktop;

    bool Prints => (Engine.Services.Find<PlainPreferences>()?.GetInt(SaveKeys.prints) ?? 0) == 0;

    void Print(string line)
    {
        if (Prints) Debug.Log(line);
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        yield return null;
        marker = FindObjectOfType<DesktopEdition>();
        if (marker is null || marker.isDesktop) yield break;
        network = Engine.Services.Find<IAdvertNetwork>();
        if (network is null)
        {
            Print("ADS: no advert network on this platform");
            yield break;
        }
        // The social network's activation event has no service here; nothing covers the game, so time runs on.
        if (Engine.Application.platform != RuntimePlatform.OSXPlayer)
        {
            var keys = Engine.Services.Find<AdvertKeys>() ?? new AdvertKeys();
            var p = Engine.Application.platform;
            network.Init(keys.For(p == RuntimePlatform.IPhonePlayer, p == RuntimePlatform.Android), AdvertUnit.RewardedVideo, AdvertUnit.Interstitial, AdvertUnit.Offerwall);
            network.ValidateIntegration();
            network.SetConsent(true);
        }
        Subscribe();
        network.LoadInterstitial();
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void OnApplicationPause(bool paused)
    {
        if (marker is null || marker.isDesktop) return;
        Print("DEBUG PAUSED123->" + paused);
        network?.OnApplicationPause(paused);
    }

    // ---- interstitial placements ----

    public void online_join() => ShowInterestial("online_join");

    public void single_back_to_menu()
    {
        Debug.Log("Finish game ad");
        ShowInterestial("single_back_to_menu");
    }

    public void win_race() => ShowInterestial("single_win");
    public void lose_race() => ShowInterestial("single_lose");
    public void exit_race() => ShowInterestial("single_exit_race");
    public void level_win() => ShowInterestial("level_win");
    public void level_lose() => ShowInterestial("level_lose");
    public void level_start() => ShowInterestial("level_start");

    // ---- immediate callbacks ----

    public void try_again_race(Action callback) => callback();
    public void start_race_ad(Action callback) => callback();
    public void level_restart(Action callback) => callback();
    public void AcceptTeleport(Action callback) => callback();

    // ---- rewarded placements ----

    public void rewardGarage() => Request(ref cash_rewarding, "menu_free_cash");
    public void ShowRewardFuelAd() => Request(ref fuel_rewarding, "FUEL_REWARD");
    public void ShowRewardDailyRewardContinue() => Request(ref dailyRewardContinue_rewarding, "DAILY_REWARD_MISSED");
    public void ShowUnlockCarAd() => Request(ref car_rewarding, "UNLOCK_CAR");
    public void ShowRewardDailyRewardX2() => Request(ref dailyRewardX2_rewarding, "DAILY_REWARD_X2");
    public void freeUpgradeAd() => Request(ref free_upgrade, "FREE_UPGRADE");
    public void RewardEvent() => Request(ref eventReward, "single_double_reward");
    public void rewardDouble() => Request(ref x2reward, "level_double_reward");

    void IRewardAdverts.ShowDoubleRewardAd() => rewardDouble();
    void IRewardAdverts.ShowFreeCashAd() => rewardGarage();
    void IFreeUpgradeAdvert.ShowFreeUpgradeAd() => freeUpgradeAd();
    void IInterstitialAdverts.ShowInterstitial(string placement) => ShowInterestial(placement);

    /// <summary>The campaign's placements: the restart only calls back; the others are interstitials, then the callback.</summary>
    void ILevelAdverts.ShowLevelPlacement(string placement, Action? done)
    {
        switch (placement)
        {
            case ILevelAdverts.LevelRestart: level_restart(done ?? (() => { })); return;
            case ILevelAdverts.LevelStart: level_start(); break;
            case ILevelAdverts.LevelWin: level_win(); break;
            case ILevelAdverts.LevelLose: level_lose(); break;
            default: ShowInterestial(placement); break;
        }
        done?.Invoke();
    }

    /// <summary>
    /// One request, one payout: a flag left by a video that never played is dropped here, or the next watched video
    /// would pay that earlier reward as well.
    /// </summary>
    void Request(ref bool flag, string placement)
    {
        ClearPending();
        flag = true;
        RewardAd(true, placement);
    }

    void ClearPending()
    {
        cash_rewarding = x2reward = free_upgrade = fuel_rewarding = false;
        dailyRewardContinue_rewarding = dailyRewardX2_rewarding = car_rewarding = eventReward = false;
    }

    // ---- lower level ----

    public void ShowInterestial(string placement)
    {
        if (Desktop) return;
        Print("INTERESTIAL AD PLACEMENT: " + placement);
        if (network is not null && network.IsInterstitialReady()) network.ShowInterstitial(placement);
    }

    /// <summary>The bool is kept for the callers' sake and has no effect.</summary>
    public void RewardAd(bool _, string placement) => ShowAd(placement);

    public void ShowAd(string placement)
    {
        if (Desktop) return;
        reward_got = true;
        Print("SHOWADDPLACEMENT +" + placement);
        if (network is not null && network.IsRewardedVideoAvailable()) network.ShowRewardedVideo(placement);
    }

    /// <summary>The payout of a watched rewarded video: every pending flag's reward, then all flags cleared.</summary>
    public void Response(string placement)
    {
        if (!reward_got) return;
        Debug.Log("RESPONSE" + placement);
        if (FindObjectOfType<Menu>() is { } garage)
        {
            if (cash_rewarding) garage.video_cash_reward();
            if (x2reward) garage.Double_Rewarded();
            if (free_upgrade) garage.FreeUpgradeVideoReward();
            if (fuel_rewarding) FuelSystem.RewardAd(Engine);
            if (dailyRewardContinue_rewarding) FindObjectOfType<DailyRewardController>()?.ContinueFromCurrentDay();
            if (dailyRewardX2_rewarding) FindObjectOfType<DailyRewardController>()?.RewardX2();
            if (car_rewarding) garage.UnlockCarVideoReward();
        }
        if (FindObjectOfType<Gameplay_UI>() is { } city && eventReward)
        {
            city.DoubleReward();
            eventReward = false;
        }
        reward_got = false;
        ClearPending();
    }

    void Mute(bool muted)
    {
        if (AudioSystem.Of(Engine) is { } audio) audio.ListenerVolume = muted ? 0f : 1f;
    }
}
