using System.Collections;
using System.Globalization;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Game.progression;

/// <summary>
/// The daily calendar panel in the garage: claim the current day once, double its coins and fuel with an advert,
/// come back 24 hours later for the next day; more than 48 hours after a claim the streak must be continued (advert)
/// or restarted. Hidden until the player has entered the city once; over after its last day.
/// </summary>
public sealed class DailyRewardController : Behaviour
{
    public Menu? garage;
    public GameObject? dailyRewardPanel;
    public List<DailyRewardCell> cells = new();
    public List<DayReward> rewards = new();
    public ScrollCellsController? scrollCellsController;
    public Text? dayText;
    public GameObject? buttonGetReward;
    public GameObject? buttonGetRewardX2;
    public Text? timerText;
    public GameObject? rewardSkippedPopup;
    /// <summary>The skip popup's advert button; shown only where an advert can pay for it.</summary>
    public GameObject? continueButton;
    public bool changeDay;
    public bool isDesktop;

    Coroutine? timer;

    DailyRewardStateKeeper Keeper => DailyRewardStateKeeper.Of(Engine);

    protected override void Start()
    {
        garage ??= FindObjectOfType<Menu>();
        isDesktop = DesktopEdition.IsSet(Engine);
        var keeper = Keeper;
        bool unlocked = Engine.Services.Get<PlayerPrefs>().GetBool(SaveKeys.dailyRewardUnlocked);
        DailyRewardPanelToggle(unlocked && (keeper.RewardTimeHasCome() || !keeper.RewardWasTaken));
    }

    public void DailyRewardPanelToggle(bool show)
    {
        dailyRewardPanel?.SetActive(show);
        if (garage is not null) garage.daily_reward_mode = show;
        if (show) Initialize();
        else StopTimer();
    }

    public void Initialize()
    {
        StopTimer();
        CheckAndChangeStateAndDay();
        ApplyState();
        InitializeCells();
        if (dayText is not null) dayText.text = "DAY <i>" + (Keeper.CurrentDay + 1).ToString(CultureInfo.InvariantCulture) + "</i>";
    }

    /// <summary>Moves to the next day when a claimed day is more than a day old, ends after the last, or offers to continue a broken streak.</summary>
    public void CheckAndChangeStateAndDay()
    {
        var keeper = Keeper;
        int d = keeper.CurrentDay;
        int days = rewards.Count;
        if (d + 1 >= days && keeper.RewardWasTaken)
        {
            keeper.State = DailyRewardState.End;
            keeper.CurrentDay = days - 1;
            return;
        }
        if (d >= 1 && keeper.RewardTimeHasSkipped())
        {
            rewardSkippedPopup?.SetActive(true);
            continueButton?.SetActive(AdvertsAvailable);
            return;
        }
        if (changeDay)
        {
            keeper.ChangeDay(d + 1);
            changeDay = false;
        }
        if (keeper.RewardTimeHasCome() && keeper.RewardWasTaken)
        {
            if (d == -1 || d < days - 1) keeper.ChangeDay(d + 1);
        }
        else if (d == -1) keeper.ChangeDay(0);
    }

    bool AdvertsAvailable => !isDesktop && FindObjectOfType<IProgressionAdverts>() is not null;

    void ApplyState()
    {
        scrollCellsController?.ScrollToCell(Keeper.CurrentDay);
        switch (Keeper.State)
        {
            case DailyRewardState.NotRecived:
                Show(true, false, false);
                break;
            case DailyRewardState.Received:
                // No adverts on the desktop: the time to the next day is shown instead of the double-up.
                Show(false, !isDesktop, isDesktop);
                if (isDesktop) ShowTimeLeft();
                break;
            case DailyRewardState.ReceivedX2:
                Show(false, false, true);
                ShowTimeLeft();
                timer = StartCoroutine(Timer());
                break;
            case DailyRewardState.End:
                Show(false, false, false);
                StopTimer();
                break;
        }
    }

    void Show(bool claim, bool x2, bool time)
    {
        buttonGetReward?.SetActive(claim);
        buttonGetRewardX2?.SetActive(x2);
        timerText?.gameObject.SetActive(time);
    }

    IEnumerator Timer()
    {
        while (true)
        {
            if (Keeper.MinutesToNextPrize() <= 0)
            {
                timer = null;
                changeDay = true;
                Initialize();
                yield break;
            }
            ShowTimeLeft();
            yield return new WaitForSeconds(0.5f);
        }
    }

    void ShowTimeLeft()
    {
        long m = Keeper.MinutesToNextPrize();
        if (timerText is not null && m > 0)
            timerText.text = (m / 60).ToString(CultureInfo.InvariantCulture) + "H " + (m % 60).ToString(CultureInfo.InvariantCulture) + "M";
    }

    void StopTimer()
    {
        if (timer is not null) StopCoroutine(timer);
        timer = null;
    }

    public void InitializeCells()
    {
        var keeper = Keeper;
        int day = keeper.CurrentDay;
        bool taken = keeper.RewardWasTaken;
        for (int b = 0; b < cells.Count; b++)
        {
            bool has = b < rewards.Count;
            cells[b].gameObject.SetActive(has);
            if (!has) continue;
            cells[b].Fill(b + 1, rewards[b], open: day >= b, showDoubled: true, current: b == day, claimed: b < day || (b == day && taken));
        }
    }

    /// <summary>Pays the current day once: its coins, fuel and special prize.</summary>
    public void GetReward()
    {
        var keeper = Keeper;
        int day = keeper.CurrentDay;
        // The claim button is the only way here; a second press in the same frame must not pay twice.
        if (keeper.State != DailyRewardState.NotRecived || day < 0 || day >= rewards.Count) return;
        var reward = rewards[day];
        if (reward.coinsCount != 0) AddCoins(reward.coinsCount);
        if (reward.fuelCount != 0) FuelSystem.State(Engine).Add(reward.fuelCount);
        if (reward.specialPrize is { prizeSprite: not null } prize) prize.Grant(this);
        keeper.RememberCurrentTimeInTimeMark();
        keeper.State = DailyRewardState.Received;
        ApplyState();
        InitializeCells();
    }

    public void GetRewardX2() => FindObjectOfType<IProgressionAdverts>()?.ShowRewardDailyRewardX2();

    /// <summary>The double-up advert paid out: the day's coins and fuel once more (not the special prize).</summary>
    public void RewardX2()
    {
        var keeper = Keeper;
        int day = keeper.CurrentDay;
        if (keeper.State != DailyRewardState.Received || day < 0 || day >= rewards.Count) return;
        var reward = rewards[day];
        if (reward.coinsCount != 0) AddCoins(reward.coinsCount);
        if (reward.fuelCount != 0) FuelSystem.State(Engine).Add(reward.fuelCount);
        keeper.State = DailyRewardState.ReceivedX2;
        Initialize();
    }

    public void TryContinueFromCurrentDay() => FindObjectOfType<IProgressionAdverts>()?.ShowRewardDailyRewardContinue();

    /// <summary>The continue advert paid out: the streak goes on from the stored day, its next step a day from now.</summary>
    public void ContinueFromCurrentDay()
    {
        rewardSkippedPopup?.SetActive(false);
        Keeper.RememberCurrentTimeInTimeMark();
        Initialize();
    }

    /// <summary>Back to the first day; a claimed state stays, so the first day counts as claimed.</summary>
    public void ResetProgress()
    {
        rewardSkippedPopup?.SetActive(false);
        var keeper = Keeper;
        keeper.RememberCurrentTimeInTimeMark();
        keeper.CurrentDay = 0;
        Initialize();
    }

    /// <summary>Coins into the bank, through the garage when there is one.</summary>
    public void AddCoins(int coins)
    {
        if (garage is not null) { garage.AddCashToBank(coins); return; }
        var prefs = Engine.Services.Get<PlayerPrefs>();
        prefs.SetInt(SaveKeys.Bank, prefs.GetInt(SaveKeys.Bank) + coins);
    }
}
