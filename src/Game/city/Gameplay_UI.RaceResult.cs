/*
 * Settles a race once it is over. Finish banks the event's payout straight away, the full reward
 * for a win and a sixth for any other place, then opens the result window with that amount. From
 * there control comes back through GetDoubleReward, which asks for the rewarded advert and relies
 * on DoubleReward to bank a second copy, or through CloseDoubleReward, which adds nothing. The
 * amounts and race_losed are fields because these later calls carry no word of how the race went.
 */
using System.Globalization;
using Game.core;
using Platform.UI;

namespace Game.city;

// The finish: titles, payouts, experience, the finish list and doubling the reward.
public sealed partial class Gameplay_UI
{
    /// <summary>
    /// Leaves current_race and race_mode set, so EndRace or TyAgain still has a race to clear up.
    /// Without a current_event nothing is paid or listed; only the read-outs, reset button and
    /// traffic change.
    /// </summary>
    public void Finish(int place, float time)
    {
        if (current_race == null) return;
        if (current_event is { } ev)
        {
            if (total_time_text is not null) total_time_text.text = time_to_string(time);
            try_again_button_pause?.SetActive(false);
            var prefs = Prefs;
            int reward = ev.reward;
            if (place == 1)
            {
                if (race_title is not null) race_title.text = "你赢了";
                try_again_button?.SetActive(false);
                SetOkText("继续");
                ok_button?.SetActive(true);
                race_losed = false;
                prefs?.SetInt(SaveKeys.Event(ev.event_index, SaveKeys.EventSuffix.Passed), 1);
                if (race_reward_text is not null) race_reward_text.text = "+ " + Coins(reward) + " 金币";
                total_reward += reward;
                AddToBank(reward);
                prefs?.SetInt(SaveKeys.TotalReward, 0);
                ShowDoubleRewardWindow(reward);
                RaceEndAdvert(won: true);
                if (levelManager != null && !boss_race) levelManager.AddExp(levelManager.max_exp / 7);
                PlayerWonTheRace();
            }
            else
            {
                race_losed = true;
                if (race_title is not null) race_title.text = "你输了";
                try_again_button?.SetActive(true);
                if (race_reward_text is not null) race_reward_text.text = "";
                // The result window carries the only refusal; this button just leaves.
                SetOkText("继续");
                ok_button?.SetActive(true);
                // Whole-number division drops the remainder: a reward of 1000 pays 166, and one
                // below 6 pays 0.
                AddToBank(reward / 6);
                prefs?.SetInt(SaveKeys.TotalReward, 0);
                ShowDoubleRewardWindow(reward / 6);
                RaceEndAdvert(won: false);
            }
            if (finishPlayerListController != null)
            {
                // Places count from 1, while the list gets a position from 0, so the winner is 0.
                finishPlayerListController.FillList(current_race.cars, place - 1);
                finishPlayerListController.ToggleList(true);
            }
            restartEventButton?.SetActive(false);
            finishEventButton?.SetActive(false);
            resultWindow?.ShowResult(place, current_race.cars.Length, time);
        }
        // The result stands on its own: the running lap, place and clock bar goes.
        race_readouts?.SetActive(false);
        reset_button?.SetActive(true);
        SetTraffic(true);
    }

    static string Coins(int amount) => amount.ToString("#,##0", CultureInfo.InvariantCulture);

    void SetOkText(string text)
    {
        if (ok_button?.transform.Find("Text")?.GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>
    /// Adds to the saved balance by reading and rewriting it; without Prefs the amount is dropped
    /// silently.
    /// </summary>
    void AddToBank(int amount)
    {
        var prefs = Prefs;
        if (prefs is null) return;
        prefs.SetInt(SaveKeys.Bank, prefs.GetInt(SaveKeys.Bank) + amount);
    }

    public void ShowDoubleRewardWindow(int reward)
    {
        // Kept before the window check, so GetDoubleReward has its amount even without a window.
        double_reward_amount = reward;
        if (resultWindow == null) return;
        resultWindow.Toggle(true);
        resultWindow.Initialize(reward);
    }

    public void GetDoubleReward() => TryDoubleReward(double_reward_amount);

    /// <summary>Remembers the amount for the rewarded advert; with no advert controller in the scene nothing follows.</summary>
    public void TryDoubleReward(int reward)
    {
        // Must be set before the advert is requested, since DoubleReward takes its amount from
        // here.
        currentRaceReward = reward;
        Adverts?.RewardEvent();
    }

    /// <summary>A completed rewarded view: a second copy of the reward.</summary>
    public void DoubleReward()
    {
        // Finish already banked the first copy, so one more makes the doubled total shown: 600
        // reads + 1,200.
        AddToBank(currentRaceReward);
        if (race_reward_text is not null) race_reward_text.text = "+ " + Coins(2 * currentRaceReward) + " 金币";
        resultWindow?.Toggle(false);
        double_reward_amount = 0;
        if (race_losed) SuggestEngineUpgrade();
    }

    public void CloseDoubleReward()
    {
        resultWindow?.Toggle(false);
        if (race_losed) SuggestEngineUpgrade();
    }
}
