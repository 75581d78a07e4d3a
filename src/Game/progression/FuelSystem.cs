using System.Globalization;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Game.progression;

/// <summary>
/// Fuel units gate the way into the city: each entry costs one, one comes back per minute up to the free maximum,
/// and with none left the low-fuel popup opens instead. The count and mark live in the saved state (see
/// <see cref="FuelState"/>), so this component can come and go with the garage scene.
/// </summary>
public sealed class FuelSystem : Behaviour, IRaceFuel
{
    public const int MAX_FREE_FUEL_VALUE = 100000;
    public const long INTERVAL_IN_MINUTES = 1;
    public const string FUEL_COUNT_PPK = SaveKeys.fuelCount;
    public const string LAST_TIME_MARK_IN_M_PPK = SaveKeys.lastZeroFuelTime;

    public const string RefilledTitle = "Fuel refilled!";
    public const string RefilledBody = "+1 Fuel, you can join the race again!";
    public const string FullTitle = "Full Fuel Tank!";
    public const string FullBody = "You can join the race again!";

    public Text? fuelCountText;
    public GameObject? lowFuelPopup;
    public Text? popupHeaderText;
    public Text? timeToUpdateFuelText;
    /// <summary>The popup's advert button; shown only where an advert controller can pay for it.</summary>
    public GameObject? rewardAdButton;

    CancellationTokenSource? timerCancel;
    FuelState? state;

    /// <summary>The run's shared count and mark (made on first use; needs the preference store).</summary>
    public static FuelState State(Engine engine)
    {
        if (engine.Services.Find<FuelState>() is { } found) return found;
        var made = new FuelState(engine.Services.Get<PlayerPrefs>(), engine.Clock());
        engine.Services.Set(made);
        return made;
    }

    FuelState Fuel => state ??= State(Engine);

    public int FuelCount { get => Fuel.FuelCount; set => Fuel.FuelCount = value; }

    public static long NowTimeInMinutes(Engine engine) => State(engine).NowTimeInMinutes();

    /// <summary>The fuel advert paid out: one unit.</summary>
    public static void RewardAd(Engine engine) => State(engine).Add(1);

    protected override void Start()
    {
        TryFreeUpgradeFuel();
        ShowCount(FuelCount);
        Fuel.FuelCountUpdated += ShowCount;
        StartAsyncTimer();
    }

    protected override void OnDestroy()
    {
        if (state is not null) state.FuelCountUpdated -= ShowCount;
        timerCancel?.Cancel();
    }

    public void AddFuel(int units) => Fuel.Add(units);

    public void ShowRewardAd() => FindObjectOfType<IProgressionAdverts>()?.ShowRewardFuelAd();

    public bool CanStartRace()
    {
        TryFreeUpgradeFuel();
        int count = FuelCount;
        if (count <= 0)
        {
            FuelPopupToggle(true);
            return false;
        }
        FuelCount = count - 1;
        return true;
    }

    public void FuelPopupToggle(bool show)
    {
        if (lowFuelPopup is null) return;
        lowFuelPopup.SetActive(show);
        if (!show) return;
        rewardAdButton?.SetActive(!DesktopEdition.IsSet(Engine) && FindObjectOfType<IProgressionAdverts>() is not null);
        if (FuelCount > 0)
        {
            if (timeToUpdateFuelText is not null) timeToUpdateFuelText.text = "";
            if (popupHeaderText is not null) popupHeaderText.text = "replenish fuel";
            return;
        }
        if (popupHeaderText is not null) popupHeaderText.text = "not enough fuel!";
        if (timeToUpdateFuelText is not null) timeToUpdateFuelText.text = RefillLine(Fuel.CalculateTimeInMinutesToUpdateFuel());
    }

    /// <summary>"Refill fuel free in <i>Hh Mm</i>" for a wait of <paramref name="minutes"/>.</summary>
    public static string RefillLine(long minutes) =>
        "Refill fuel free in <i>" + (minutes / 60).ToString(CultureInfo.InvariantCulture) + "h "
        + (minutes % 60).ToString(CultureInfo.InvariantCulture) + "m</i>";

    /// <summary>
    /// Credits the minutes since the mark, capped at the free maximum, and moves the mark to now. A clock that went
    /// back (negative elapsed) credits and takes nothing and only moves the mark, so turning the clock back and forth
    /// can neither drain the tank nor double-count minutes.
    /// </summary>
    public void TryFreeUpgradeFuel()
    {
        int count = FuelCount;
        if (count > MAX_FREE_FUEL_VALUE) return;
        long now = Fuel.NowTimeInMinutes();
        long elapsed = now - Fuel.TimeMark;
        if (elapsed < 0)
        {
            Fuel.TimeMark = now;
            return;
        }
        if (elapsed >= 2)
        {
            FuelCount = (int)System.Math.Min(count + elapsed, MAX_FREE_FUEL_VALUE);
            Fuel.TimeMark = now;
            return;
        }
        if (elapsed == 1 || count >= MAX_FREE_FUEL_VALUE) return;
        var notifications = NotificationsControllerSingleton.Instance(Engine);
        if (notifications is null) return;
        var local = Fuel.Clock.Now;
        // A clock set to the last minutes of year 9999 has no "later" to deliver at.
        if (local > DateTime.MaxValue.AddMinutes(-3)) return;
        if (count < MAX_FREE_FUEL_VALUE - 1)
            notifications.ScheduleNotification(RefilledTitle, RefilledBody, local.AddMinutes(1), 1);
        else
            notifications.ScheduleNotification(FullTitle, FullBody, local.AddMinutes(MAX_FREE_FUEL_VALUE + 1 - count), 2);
    }

    /// <summary>
    /// Waits until the next unit is due (plus 0.1 s), then regenerates once. The wait runs off the main thread; the
    /// rest resumes on it through the engine's synchronisation context.
    /// </summary>
    async void StartAsyncTimer()
    {
        long ms = Fuel.CalculateTimeInMinutesToUpdateFuel() * 60_000L + 100L;
        var wait = TimeSpan.FromMilliseconds(System.Math.Clamp(ms, 0L, int.MaxValue));
        timerCancel = new CancellationTokenSource();
        var main = Engine.MainThread;
        try
        {
            await Fuel.Clock.Delay(wait, timerCancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        await main.Switch();
        if (IsDestroyed) return;
        TryFreeUpgradeFuel();
    }

    void ShowCount(int count)
    {
        if (IsDestroyed) return;
        if (fuelCountText is not null) fuelCountText.text = count.ToString(CultureInfo.InvariantCulture);
        if (count == MAX_FREE_FUEL_VALUE) lowFuelPopup?.SetActive(false);
    }
}
