using System.Collections;
using System.Globalization;
using Game.core;
using Platform.Core;
using Platform.UI;

namespace Game.garage;

// The result window for the coins of the last visit to the city, its double-up and the free-coins button.
public sealed partial class Menu
{
    /// <summary>Coins a watched free-coins advert pays.</summary>
    public const int FreeCashReward = 600;
    /// <summary>Seconds the free-coins button stays hidden after a press.</summary>
    public const int FreeCashCooldown = 10;

    /// <summary>The coins of the last visit, while the result window is open.</summary>
    public int total_reward;
    /// <summary>The result window; its labels are the children "info/reward" and "info/yes/double_reward".</summary>
    public GameObject? racing_results;
    public IRewardAdverts? reward_adverts;

    /// <summary>Rewarded adverts can play here: never in the desktop edition, which has no advert network.</summary>
    public bool AdvertsCanPlay => !DesktopEdition.IsSet(Engine);

    /// <summary>"+ 1,500 金币".</summary>
    public static string RewardText(int coins) => "+ " + coins.ToString("#,##0", CultureInfo.InvariantCulture) + " 金币";

    partial void ShowRaceResult() => ShowRacingResults();

    /// <summary>
    /// Reports the coins the city recorded for the visit and consumes the record, so the window shows once. The
    /// coins are already in the bank; the window only tells of them and offers to double them.
    /// </summary>
    public void ShowRacingResults()
    {
        total_reward = Prefs.GetInt(SaveKeys.TotalReward);
        Prefs.SetInt(SaveKeys.TotalReward, 0);
        if (total_reward <= 0)
        {
            total_reward = 0;
            return;
        }
        if (racing_results is null) return;
        var root = racing_results.transform;
        if (root.Find("info/reward")?.gameObject.GetComponent<Text>() is { } reward) reward.text = RewardText(total_reward);
        if (root.Find("info/yes/double_reward")?.gameObject.GetComponent<Text>() is { } twice) twice.text = RewardText(2 * total_reward);
        // No advert can pay out here, so the double-up is not offered rather than offered and dead.
        root.Find("info/yes")?.gameObject.SetActive(AdvertsCanPlay);
        racing_results.SetActive(true);
    }

    public void CloseRacingResults()
    {
        total_reward = 0;
        racing_results?.SetActive(false);
    }

    public void Double_Reward()
    {
        if (!AdvertsCanPlay) return;
        (reward_adverts ?? FindObjectOfType<IRewardAdverts>())?.ShowDoubleRewardAd();
    }

    /// <summary>The double-reward advert was watched: the visit's coins once more, so the player ends with double.</summary>
    public void Double_Rewarded()
    {
        bank += total_reward;
        total_reward = 0;
        ResetBank();
        racing_results?.SetActive(false);
    }

    public void watch_video_cash()
    {
        if (!AdvertsCanPlay) return;
        (reward_adverts ?? FindObjectOfType<IRewardAdverts>())?.ShowFreeCashAd();
        free_cash_button?.SetActive(false);
        StartCoroutine(restore_video_button(FreeCashCooldown));
    }

    public IEnumerator restore_video_button(int sec)
    {
        yield return new WaitForSeconds(sec);
        free_cash_button?.SetActive(AdvertsCanPlay);
    }

    public void video_cash_reward()
    {
        bank += FreeCashReward;
        ResetBank();
    }

    /// <summary>Where no advert can play the free-coins button is not offered at all.</summary>
    void OfferFreeCash() => free_cash_button?.SetActive(AdvertsCanPlay);
}
