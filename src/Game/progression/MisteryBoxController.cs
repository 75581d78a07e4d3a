using System.Collections;
using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.UI;

namespace Game.progression;

/// <summary>
/// Plays the draws of a mystery box: the box opens, the strip spins to the won prize, a flash, the prize shown
/// large; the player's confirm hands the prize to the garage and starts the next draw. No prize is drawn twice.
/// </summary>
public sealed class MisteryBoxController : Behaviour
{
    public const string SHOW_TRIGGER = "Show";
    public const string FLASH_TRIGGER = "Flash";
    /// <summary>Engine pictures are small on their tile; on the prize card they are drawn this much larger.</summary>
    public const float hardcodeScale = 4.3f;

    public InfiniteScrollToMisteryBox? infiniteScrollToMisteryBox;
    public TriggerAnimation? boxAnimator, flashAnimator;
    public int flashTimeInMs = 350;
    public GameObject? boxPanel, scrollPanel, showingPrizePanel;
    public Text? caseSizeText;
    public Image? prizeImage;
    public Text? prizeNameTextInShowPrizePanel;
    public Box? currentBox;
    public Prize? currentWonPrize;
    public int attemptsMade;
    public GameObject? currentActivePanel;
    public Vector2 defaultPrizeImageSizeDelta;
    /// <summary>Grants a won prize; the garage sets it.</summary>
    public Action<Prize>? grantPrize;

    readonly List<Action> onAllAttemptsEnded = new();

    protected override void Awake()
    {
        if (prizeImage is not null) defaultPrizeImageSizeDelta = prizeImage.rectTransform.sizeDelta;
    }

    /// <summary>The title of the box panel: Unlock "Big case", the name in large italics.</summary>
    public static string CaseTitle(BoxType type) => "Unlock <i><size=35>\"" + type + " case\"</size></i>";

    public void SetBox(Box box)
    {
        currentBox = box;
        attemptsMade = 0;
        currentWonPrize = null;
        if (caseSizeText is not null) caseSizeText.text = CaseTitle(box.boxType);
        boxPanel?.SetActive(false);
        scrollPanel?.SetActive(false);
        showingPrizePanel?.SetActive(false);
        currentActivePanel = null;
    }

    public void OnAllAttemptsEndedAddListner(Action listener) => onAllAttemptsEnded.Add(listener);
    public void OnAllAttemptsEndedRemoveListner(Action listener) => onAllAttemptsEnded.Remove(listener);

    /// <summary>The next draw; when the box's draws are used up, or it holds nothing more to draw, the box closes.</summary>
    public void StartNewAttempt()
    {
        if (currentBox is null || attemptsMade >= currentBox.numberOfAttempts || currentBox.prizes.Count == 0)
        {
            gameObject.SetActive(false);
            foreach (var listener in onAllAttemptsEnded.ToArray()) listener();
            return;
        }
        gameObject.SetActive(true);
        StartCoroutine(Attempt());
    }

    IEnumerator Attempt()
    {
        attemptsMade++;
        MakeActive(boxPanel);
        boxAnimator?.SetTrigger(SHOW_TRIGGER);
        while (boxAnimator is not null && boxAnimator.normalizedTime < 1f) yield return null;

        MakeActive(scrollPanel);
        var box = currentBox!;
        currentWonPrize = box.TakeRandomPrize(Random);
        if (currentWonPrize is null) yield break;
        bool done = false;
        if (infiniteScrollToMisteryBox is not null) infiniteScrollToMisteryBox.StartScroll(box, currentWonPrize, () => done = true);
        else done = true;
        while (!done) yield return null;

        flashAnimator?.SetTrigger(FLASH_TRIGGER);
        yield return new WaitForSeconds(flashTimeInMs / 1000f);
        MakeActive(showingPrizePanel);
        ShowWonPrize(currentWonPrize);
    }

    void ShowWonPrize(Prize prize)
    {
        if (prizeNameTextInShowPrizePanel is not null) prizeNameTextInShowPrizePanel.text = prize.prizeName;
        if (prizeImage is null) return;
        prizeImage.sprite = prize.prizeSprite;
        var rt = prizeImage.rectTransform;
        bool engine = prize.type == PrizeType.Engine;
        rt.anchoredPosition = engine ? prize.iconPostion : Vector2.Zero;
        rt.sizeDelta = engine ? prize.iconSizeDelta : defaultPrizeImageSizeDelta;
        float s = engine ? hardcodeScale : 1f;
        rt.transform.localScale = new Vector3(s, s, s);
    }

    /// <summary>The prize panel's continue button: the prize goes to the garage and the next draw starts.</summary>
    public void ApplyPrizeAndContinue()
    {
        if (currentWonPrize is null) throw new ArgumentNullException(nameof(currentWonPrize), "currentWonPrize is null!");
        boxPanel?.SetActive(false);
        scrollPanel?.SetActive(false);
        showingPrizePanel?.SetActive(false);
        var won = currentWonPrize;
        currentWonPrize = null;
        grantPrize?.Invoke(won);
        StartNewAttempt();
    }

    void MakeActive(GameObject? panel)
    {
        if (currentActivePanel is not null && currentActivePanel != panel && currentActivePanel.activeSelf) currentActivePanel.SetActive(false);
        panel?.SetActive(true);
        currentActivePanel = panel;
    }
}
