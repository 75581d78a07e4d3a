/*
 * Shows a campaign level's countdown, clock, score and popups, and removes itself when no level is
 * on. GameLevelContorller drives it: after the intro it calls InitializeUI, which starts two
 * coroutines, one for the big title and one for the clock and score. The second polls the
 * controller each frame, so nothing has to push new values here. The popup buttons hand control
 * back to the controller, which leaves or reloads the city.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.progression;
using Platform.Core;
using Platform.UI;

namespace Game.city;

/// <summary>The campaign level's on-screen layer: countdown, time and score, the win, lose and tutorial popups.</summary>
public sealed class GameLevelUI : Behaviour
{
    public GameLevelContorller? controller;
    public GameObject? levelUI;
    public Text? pointsText, levelText, timeText, titleText;
    public GameObject? winPopup;
    public Text? coinsRewardText;
    public GameObject? specialPrize;
    public Image? specialPrizeImage;
    public Text? specialPrizeText;
    public GameObject? losePopup;
    public GameObject? restartLevelButton;
    public GameObject? tutorialPopup;

    /// <summary>
    /// Size read in Awake, before a win popup can be filled, and passed to LevelPrize.Show as the
    /// reference size.
    /// </summary>
    Vector2 prizeImageSize;
    /// <summary>
    /// Last values drawn; the int.MinValue start differs from any normal reading, so the first pass
    /// writes both texts.
    /// </summary>
    int shownSeconds = int.MinValue, shownScore = int.MinValue;

    protected override void Awake()
    {
        if (specialPrizeImage is not null) prizeImageSize = specialPrizeImage.rectTransform.sizeDelta;
    }

    protected override void Start()
    {
        if (controller != null && controller.LevelIsOnNow) return;
        restartLevelButton?.SetActive(false);
        levelUI?.SetActive(false);
        Destroy(gameObject);
    }

    /// <summary>
    /// Needs a level that is on, otherwise it does nothing. The level index counts from 0, so index
    /// 0 is shown as 1.
    /// </summary>
    public void InitializeUI()
    {
        if (controller?.CurrentLevel is not { } level) return;
        var c = CultureInfo.InvariantCulture;
        if (pointsText is not null) pointsText.text = "0/" + level.pointsToWin.ToString(c);
        if (levelText is not null) levelText.text = "关卡 " + (controller.CurentLevelIndex + 1).ToString(c);
        StartCoroutine(TitleCountdown());
        StartCoroutine(Status(level));
    }

    /// <summary>
    /// Three one-second steps match the controller's HoldSeconds of 3, so "GO" appears about when
    /// the car is released; change both together.
    /// </summary>
    IEnumerator TitleCountdown()
    {
        foreach (var n in new[] { "3", "2", "1" })
        {
            if (titleText is not null) titleText.text = n;
            yield return new WaitForSeconds(1f);
        }
        if (titleText is not null) titleText.text = "GO";
        yield return new WaitForSeconds(2f);
        if (titleText is not null) titleText.text = "";
    }

    IEnumerator Status(Level level)
    {
        foreach (var n in new[] { "3", "2", "1" })
        {
            if (timeText is not null) timeText.text = n;
            yield return new WaitForSeconds(1f);
        }
        var c = CultureInfo.InvariantCulture;
        // The closing size tag comes before the slash, so only the score gets the special size:
        // 1200 of 5000 gives "<size=26>1200</size>/5000".
        string target = "</size>/" + level.pointsToWin.ToString(c);
        while (true)
        {
            // Ends the polling once the controller is gone; winning or losing does not end it.
            if (controller == null) yield break;
            // Rebuilt only when a number changes, so a steady second allocates nothing.
            int seconds = controller.SecondsToEndLevel, score = controller.Score;
            if (timeText is not null && seconds != shownSeconds) timeText.text = seconds.ToString(c) + " S";
            if (pointsText is not null && score != shownScore) pointsText.text = "<size=26>" + score.ToString(c) + target;
            shownSeconds = seconds;
            shownScore = score;
            yield return null;
        }
    }

    public void ShowWinPopup(int coins, LevelPrize? prize)
    {
        winPopup?.SetActive(true);
        if (coinsRewardText is not null) coinsRewardText.text = coins.ToString(CultureInfo.InvariantCulture) + " 金币";
        LevelPrize.Show(prize, specialPrize, specialPrizeImage, specialPrizeText, prizeImageSize);
    }

    public void OK() => controller?.GoToMenu();
    public void Restart() => controller?.RetartLevel();
}
