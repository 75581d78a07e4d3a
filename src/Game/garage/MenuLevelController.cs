using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.core;
using Game.progression;
using Platform.Core;
using Platform.Host;
using Platform.Math;
using Platform.Storage;
using Platform.UI;

namespace Game.garage;

/// <summary>
/// The garage's campaign list: a horizontal strip of level cells (the middle one largest), the chosen level's
/// details, Play, and back from the city the prize and the unlock of the next level.
/// </summary>
public sealed class MenuLevelController : Behaviour
{
    public LevelsSO? levelsSO;
    public Menu? menu;
    public List<LevelCell> levelViews = new();
    public GameObject? levelsPanel;
    public ScrollRect? scrollView;
    public RectTransform? content, viewport;
    public Text? titleText, rewardText, timeText, pointsText;
    public Button? startButton;
    public GameObject? specialPrize;
    public Image? specialPrizeImage;
    public Text? specialPrizeText;

    /// <summary>Share of the content's width over which a cell shrinks from full size to nothing.</summary>
    public float sizeFactor = 0.3f;
    public float smothScrollSpeed = 8f;
    /// <summary>Below this distance (in normalised scroll position) the scroll snaps to its target.</summary>
    public float cutoffScrollValue = 0.0005f;

    public int lastLevel, currentSelectedLevel;
    public float contentWidth, halfOfViewport;

    bool started;
    Coroutine? scrolling;
    Vector2 prizeImageSize;

    LevelsSO Levels => levelsSO ??= LevelsSO.Of(Engine);

    /// <summary>True while the smooth scroll is still moving.</summary>
    public bool Scrolling => scrolling is not null;

    protected override void Awake()
    {
        if (specialPrizeImage is not null) prizeImageSize = specialPrizeImage.rectTransform.sizeDelta;
    }

    protected override void Start() => EnsureStarted();

    /// <summary>The list's start; the garage may need it before this component's own start has come round.</summary>
    public void EnsureStarted()
    {
        if (started) return;
        started = true;
        if (content is not null) contentWidth = content.rect.width;
        var view = viewport ?? (scrollView is null ? null : RectTransform.Of(scrollView.gameObject));
        if (view is not null) halfOfViewport = view.rect.width * 0.5f;
        Levels.LevelIsOnNow = false;
        lastLevel = currentSelectedLevel = Levels.LastOpenLevelIndex;
        FillCells();
        SelectAndScroll(lastLevel);
    }

    void FillCells()
    {
        int count = Levels.levelsCount;
        bool allDone = lastLevel + 1 == count;
        for (int a = 0; a < levelViews.Count; a++)
        {
            var cell = levelViews[a];
            bool used = a < count;
            cell.gameObject.SetActive(used);
            if (!used) continue;
            cell.cover?.SetActive(a > lastLevel);
            cell.checkMark?.SetActive(a < lastLevel || allDone);
            if (cell.levelButton is null) continue;
            cell.levelButton.onClick.RemoveAllListeners();
            int index = a;
            cell.levelButton.onClick.AddListener(() => SelectAndScroll(index));
        }
    }

    void SelectAndScroll(int index)
    {
        currentSelectedLevel = index;
        ApplySelectedLevel();
        ScrollToCell(index);
    }

    public void ApplySelectedLevel()
    {
        var c = CultureInfo.InvariantCulture;
        int i = currentSelectedLevel;
        if (titleText is not null) titleText.text = "关卡1 " + (i + 1).ToString(c) + "/" + Levels.levelsCount.ToString(c);
        if (startButton is not null) startButton.interactable = lastLevel >= i;
        var level = Levels.LevelAt(i);
        if (level is null)
        {
            specialPrize?.SetActive(false);
            return;
        }
        if (rewardText is not null) rewardText.text = level.coinsReward.ToString(c) + " 元";
        if (timeText is not null) timeText.text = level.timeInSeconds.ToString(c) + " 秒.";
        if (pointsText is not null) pointsText.text = level.pointsToWin.ToString(c) + " 点.";
        LevelPrize.Show(level.prize, specialPrize, specialPrizeImage, specialPrizeText, prizeImageSize);
    }

    public void Next()
    {
        if (currentSelectedLevel < Levels.levelsCount - 1) SelectAndScroll(currentSelectedLevel + 1);
    }

    public void Prev()
    {
        if (currentSelectedLevel > 0) SelectAndScroll(currentSelectedLevel - 1);
    }

    /// <summary>The horizontal scroll position that puts cell <paramref name="index"/> of <paramref name="cells"/> in the middle.</summary>
    public static float ScrollTarget(int index, int cells)
    {
        float a = (index + 1f) / cells;
        return (index - Mathf.Lerp(-0.33f, 0.33f, a) + a) / cells;
    }

    public void ScrollToCell(int index)
    {
        if (index < 0 || index >= levelViews.Count || scrollView is null) return;
        if (scrolling is not null) StopCoroutine(scrolling);
        scrolling = StartCoroutine(SmoothScroll(ScrollTarget(index, levelViews.Count)));
    }

    IEnumerator SmoothScroll(float target)
    {
        var view = scrollView!;
        while (true)
        {
            float position = Mathf.Lerp(view.horizontalNormalizedPosition, target, Mathf.Clamp01(Time.deltaTime * smothScrollSpeed));
            if (MathF.Abs(target - position) < cutoffScrollValue)
            {
                view.horizontalNormalizedPosition = target;
                break;
            }
            view.horizontalNormalizedPosition = position;
            yield return null;
        }
        scrolling = null;
    }

    protected override void Update() => SizeCells();

    /// <summary>Scales each cell by its distance from the middle of the viewport: full size there, smaller further out.</summary>
    public void SizeCells()
    {
        if (content is null || contentWidth <= 0f || sizeFactor <= 0f) return;
        float contentX = content.anchoredPosition.X;
        foreach (var cell in levelViews)
        {
            if (cell.sizePanelRect is null || cell.cellRect is null) continue;
            float d = Mathf.Clamp01(MathF.Abs((halfOfViewport - contentX - cell.cellRect.anchoredPosition.X) / (contentWidth * sizeFactor)));
            float s = 1f - d;
            cell.sizePanelRect.transform.localScale = new Vector3(s, s, s);
        }
    }

    public bool LevelsPanelToggle
    {
        set
        {
            EnsureStarted();
            if (value)
            {
                levelsPanel?.SetActive(true);
                if (menu is not null) menu.levels_mode = true;
                HostBridge.For(Engine).ShowInterstitial();
                SelectAndScroll(lastLevel);
            }
            else
            {
                levelsPanel?.SetActive(false);
                if (menu is not null) menu.levels_mode = false;
                menu?.car?.shadow?.SetActive(false);
            }
        }
    }

    /// <summary>Play: marks the level as running and leaves through the garage's single-player way (which costs fuel).</summary>
    public void PlayLevelButtonClickHandler()
    {
        if (currentSelectedLevel > lastLevel) return;
        Levels.CurrentPlayableLevelIndex = currentSelectedLevel;
        Levels.LevelIsOnNow = true;
        Engine.Services.Find<PlayerPrefs>()?.SetInt(SaveKeys.LevelMode, 1);
        if (Engine.Application.platform != RuntimePlatform.OSXPlayer)
            FindObjectOfType<Game.city.ILevelAdverts>()?.ShowLevelPlacement(Game.city.ILevelAdverts.LevelStart);
        menu?.GoSingle();
    }

    /// <summary>Run at the end of every garage start: a won level's prize, and the next level when it was the furthest.</summary>
    public void GiveSpecialPrizeAndChangeLevelIfPlayerWon()
    {
        EnsureStarted();
        if (!Levels.PlayerWonCurrentLevel) return;
        // Cleared before granting, so a crash part-way can never grant the same win twice.
        Levels.PlayerWonCurrentLevel = false;
        int played = Levels.CurrentPlayableLevelIndex;
        var level = Levels.LevelAt(played);
        if (level?.prize is { prizeSprite: not null } prize && menu is not null) prize.Grant(menu);
        int open = Levels.LastOpenLevelIndex;
        if (played != open || open + 1 >= Levels.levelsCount) return;
        Levels.LastOpenLevelIndex = open + 1;
        lastLevel = Levels.LastOpenLevelIndex;
        FillCells();
        SelectAndScroll(lastLevel);
    }
}
