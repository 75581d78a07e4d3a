/*
 * Draws one calendar day from a DayReward: its label, cover, coins, fuel and special prize. Awake
 * notes the authored picture size, and DailyRewardController.InitializeCells calls Fill whenever
 * the calendar is refreshed. Fill only displays what it is given; claiming and saving stay in the
 * controller. UI references left null are skipped.
 */
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Game.progression;

/// <summary>One day of the calendar strip.</summary>
public sealed class DailyRewardCell : Behaviour
{
    public Text? dayText;
    public GameObject? cover;
    public GameObject? coinsPrizeGO;
    public Text? coinsCountText, coinsX2CountText;
    public GameObject? fuelPrizeGO;
    public Text? fuelCountText, fuelX2CountText;
    public GameObject? specialPrizeGO;
    public Text? specialPrizeText;
    public Image? specialPrizeImage;
    public RectTransform? sizePanelRect;
    public RectTransform? cellRect;
    public Vector2 defaultSizeDelta;
    /// <summary>Frame around the current day, and the stamp on a day already claimed.</summary>
    public GameObject? currentFrame, claimedMark;

    protected override void Awake()
    {
        // Fill overwrites the picture's size, so the authored one is kept here for prizes that
        // bring no placement of their own.
        if (specialPrizeImage is not null) defaultSizeDelta = specialPrizeImage.rectTransform.sizeDelta;
    }

    /// <summary>Shows day <paramref name="dayNumber"/> (1-based) with its reward; the x2 labels stay empty unless <paramref name="showDoubled"/>.</summary>
    public void Fill(int dayNumber, DayReward reward, bool open, bool showDoubled, bool current = false, bool claimed = false)
    {
        var c = CultureInfo.InvariantCulture;
        if (dayText is not null) dayText.text = "日期 " + dayNumber.ToString(c);
        cover?.SetActive(!open);
        currentFrame?.SetActive(current);
        claimedMark?.SetActive(claimed);

        coinsPrizeGO?.SetActive(reward.coinsCount > 0);
        if (reward.coinsCount > 0)
        {
            if (coinsCountText is not null) coinsCountText.text = reward.coinsCount.ToString(c) + " 金币";
            // The label shows the doubled total, not the base amount: 500 coins read as 1000 with
            // the x2 tag.
            if (coinsX2CountText is not null) coinsX2CountText.text = showDoubled ? (reward.coinsCount * 2).ToString(c) + " 金币 <i>x2</i>" : "";
        }

        fuelPrizeGO?.SetActive(reward.fuelCount > 0);
        if (reward.fuelCount > 0)
        {
            if (fuelCountText is not null) fuelCountText.text = reward.fuelCount.ToString(c);
            if (fuelX2CountText is not null) fuelX2CountText.text = showDoubled ? (reward.fuelCount * 2).ToString(c) + " <i>x2</i>" : "";
        }

        var prize = reward.specialPrize;
        // A prize without a picture counts as none, the same test GetReward makes before granting
        // it. True also implies prize is not null, which the code below relies on.
        bool hasPrize = prize?.prizeSprite is not null;
        specialPrizeGO?.SetActive(hasPrize);
        if (!hasPrize) return;
        if (specialPrizeText is not null) specialPrizeText.text = prize!.prizeName;
        if (specialPrizeImage is null) return;
        specialPrizeImage.sprite = prize!.prizeSprite;
        var rt = specialPrizeImage.rectTransform;
        // Position and size are both written on each fill, so an earlier prize's placement can't
        // carry over to one without its own.
        rt.anchoredPosition = prize.placesIcon ? prize.iconPostion : Vector2.Zero;
        rt.sizeDelta = prize.placesIcon ? prize.iconSizeDelta : defaultSizeDelta;
    }
}
