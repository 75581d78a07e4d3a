using Game.core;
using Game.progression;
using Platform.Core;
using Platform.Notifications;
using Platform.UI;

namespace Game.Tests.progression;

/// <summary>Records what would have been shown to the player.</summary>
internal sealed class RecordingPresenter : INotificationPresenter
{
    public readonly List<(string title, string body, DateTime at, int thread)> shown = new();
    public Func<DateTime> now = () => default;
    public void Show(string title, string body) => shown.Add((title, body, now(), Environment.CurrentManagedThreadId));
}

/// <summary>An advert controller whose views complete at once, paying back the way the real one does.</summary>
internal sealed class InstantAdverts : Behaviour, IProgressionAdverts
{
    public readonly List<string> asked = new();
    public bool pays = true;
    public void ShowRewardFuelAd() { asked.Add("FUEL_REWARD"); if (pays) FuelSystem.RewardAd(Engine); }
    public Action? onContinue = null, onX2 = null;
    public void ShowRewardDailyRewardContinue() { asked.Add("DAILY_REWARD_MISSED"); if (pays) onContinue?.Invoke(); }
    public void ShowRewardDailyRewardX2() { asked.Add("DAILY_REWARD_X2"); if (pays) onX2?.Invoke(); }
}

/// <summary>A test game on a hand-set clock (24 December 2026, 10:00 local) with a notifications controller.</summary>
internal sealed class EconomyFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 24, 10, 0, 0);

    public EconomyFixture()
    {
        Game = new TestGame();
        Clock = new ManualClock(Start);
        Engine.Services.Set<IClock>(Clock);
        Presenter.now = () => Clock.Now;
        var services = new GameObject(Engine, "global_manager");
        Engine.DontDestroyOnLoad(services);
        Manager = services.AddComponent<LocalNotificationsManager>();
        Manager.Presenter = Presenter;
        Notifications = services.AddComponent<NotificationsControllerSingleton>();
        Notifications.manager = Manager;
    }

    public TestGame Game { get; }
    public Engine Engine => Game.Engine;
    public ManualClock Clock { get; }
    public RecordingPresenter Presenter { get; } = new();
    public LocalNotificationsManager Manager { get; }
    public NotificationsControllerSingleton Notifications { get; }

    public long NowMinutes => Clock.MinuteCount();

    /// <summary>A fuel component with its labels and popup; started by the next frame.</summary>
    public FuelSystem AddFuel()
    {
        var fuel = new GameObject(Engine, "Fuel").AddComponent<FuelSystem>();
        fuel.fuelCountText = new GameObject(Engine, "FuelCount").AddComponent<Text>();
        fuel.lowFuelPopup = new GameObject(Engine, "LowFuelPopup");
        fuel.popupHeaderText = new GameObject(Engine, "PopupHeader").AddComponent<Text>();
        fuel.timeToUpdateFuelText = new GameObject(Engine, "PopupTime").AddComponent<Text>();
        fuel.popupHeaderText.transform.SetParent(fuel.lowFuelPopup.transform, false);
        fuel.timeToUpdateFuelText.transform.SetParent(fuel.lowFuelPopup.transform, false);
        fuel.lowFuelPopup.SetActive(false);
        return fuel;
    }

    /// <summary>Saved fuel as a returning player left it: a count and a mark <paramref name="markAgeMinutes"/> before now.</summary>
    public void SavedFuel(int count, long markAgeMinutes)
    {
        Game.Prefs.SetInt(SaveKeys.fuelCount, count);
        Game.Prefs.SetLong(SaveKeys.lastZeroFuelTime, NowMinutes - markAgeMinutes);
    }

    public int StoredFuel => Game.Prefs.GetInt(SaveKeys.fuelCount, -1);
    public long StoredMark => Game.Prefs.GetLong(SaveKeys.lastZeroFuelTime, 0);

    public void Dispose() => Game.Dispose();
}
