/*
 * Builds the campaign screens once as a tree of UI objects and hands the parts to a
 * MenuLevelController, which it creates and links with the Menu in both directions. Build is the
 * only way in and runs the private builders in turn; the controller is what they fill between
 * them. Buttons act by calling the controller's methods or by setting its LevelsPanelToggle. The
 * Menu's single-player submenu has to exist before Build runs, because the way into the campaign
 * is added to it. The code here creates and places widgets but does not refresh their texts, locks
 * or scroll position afterwards.
 */
using System.Numerics;
using Content.Campaign;
using Game.garage;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The garage's campaign screens: the level list (a strip of level cells scrolled so the chosen one sits in the
/// middle at full size, the chosen level's details, Play, Prev and Next) and, on the single-player choice, the way
/// in with the two progress bars.
/// </summary>
public static class LevelListPanel
{
    /// <summary>
    /// CellSpacing runs from centre to centre, so cells 260 wide leave a gap of 40 and the viewport
    /// shows a little over five and a half of them. Strip derives the padding from it and Cell the
    /// positions, so both must keep using the same value.
    /// </summary>
    const float ViewportWidth = 1700f, CellSpacing = 300f;
    static readonly Vector2 CellSize = new(260f, 320f);
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and y growing upwards.
    /// Offsets from a top anchor therefore need a negative y to move down, and offsets from a right
    /// anchor a negative x to move inwards.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>The four tiers of the campaign, five levels each: the cell's caption and colour.</summary>
    static readonly (string name, Color color)[] Tiers =
    [
        ("新手  ROOKIE", new Color(0.35f, 0.8f, 0.45f)),
        ("街头  STREET", new Color(0.3f, 0.65f, 1f)),
        ("专业  PRO", new Color(1f, 0.55f, 0.12f)),
        ("传奇  LEGEND", new Color(0.9f, 0.25f, 0.35f)),
    ];

    public static MenuLevelController Build(Engine engine, Transform root, Menu m, UiTheme theme)
    {
        // Comes first because levelsCount decides how many cells Strip makes, and
        // SinglePlayerEntry reads the same object back through the controller.
        var levels = CampaignLevels.Install(engine);
        var c = new GameObject(engine, "MenuLevelController").AddComponent<MenuLevelController>();
        c.levelsSO = levels;
        c.menu = m;
        m.levelController = c;

        // The controller's levelsPanel and the menu's levels_menu are this one object, so
        // switching it through either field affects the same screen. Its stretched image also
        // catches presses beside the panel, which would otherwise reach the screens underneath.
        var cover = UiFactory.Element(root, "Levels Panel").Stretch();
        cover.gameObject.AddComponent<Image>().color = new Color(0.01f, 0.015f, 0.03f, 0.82f);
        c.levelsPanel = cover.gameObject;
        m.levels_menu = cover.gameObject;
        var panel = UiFactory.Panel(cover.transform, "Levels", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, new Vector2(1820f, 960f));
        UiFactory.Label(panel.transform, "关卡  CAMPAIGN", theme.TitleSize - 4, TextAnchor.MiddleLeft, theme.Text, new Vector2(900f, 80f), theme)
            .rectTransform.Place(TopLeft, new Vector2(56f, -26f), new Vector2(900f, 80f));

        Strip(panel.transform, c, levels.levelsCount, theme);
        Details(panel.transform, c, theme);
        UiFactory.Button(panel.transform, "关闭  CLOSE", () => c.LevelsPanelToggle = false, new Vector2(300f, 84f), theme: theme)
            .Rect().Place(BottomLeft, new Vector2(48f, 36f), new Vector2(300f, 84f));
        // Hiding the cover hides everything built under it. Its Close button sets
        // LevelsPanelToggle to false, and the campaign button made by SinglePlayerEntry sets it to
        // true.
        cover.gameObject.SetActive(false);

        // Has to follow the assignment of levelsSO above, since the campaign bar takes its level
        // count from there and would fall back to 0.
        SinglePlayerEntry(m, c, theme);
        return c;
    }

    /// <summary>
    /// Buttons and sliders come back from the factory as components, so this fetches the rectangle
    /// of their object and lets Place follow in the same chain.
    /// </summary>
    static RectTransform Rect(this Component c) => RectTransform.Of(c.gameObject);

    static void Strip(Transform panel, MenuLevelController c, int n, UiTheme theme)
    {
        var viewport = UiFactory.Element(panel, "Viewport").Place(Top, new Vector2(0f, -120f), new Vector2(ViewportWidth, 400f));
        viewport.gameObject.AddComponent<RectMask2D>();
        // Practically invisible, but it gives the viewport a graphic that presses can hit, so a
        // drag that begins in the gap between two cells still scrolls.
        viewport.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.001f);
        // Side padding that makes the scroll rule put cell i in the middle of the viewport (the rule's positions step
        // by (1 + 0.34 / N) / N per cell, so the scrolled range must be N·spacing / (1 + 0.34 / N)).
        float range = n * CellSpacing / (1f + 0.34f / n);
        // With 20 levels the range is 6000 / 1.017, about 5899.7, the padding about 799.9 and the
        // content about 7599.7 wide; less the 1700 viewport, that is the range again. One step of
        // the rule, 1.017 / 20 = 0.05085, then moves the content by 300, exactly one cell. With no
        // levels the float division yields infinity, the range becomes 0 and the padding 850, so
        // the content is just as wide as the viewport and there is nothing to scroll.
        float padding = MathF.Max(0f, (range + ViewportWidth - n * CellSpacing) * 0.5f);
        var content = UiFactory.Element(viewport.transform, "Content").Place(Left, Vector2.Zero, new Vector2(n * CellSpacing + 2f * padding, 380f));
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.vertical = false;
        c.scrollView = scroll;
        c.content = content;
        c.viewport = viewport;
        c.sizeFactor = 0.28f;
        c.smothScrollSpeed = 7f;
        c.cutoffScrollValue = 0.0005f;
        // Cells are added in level order, so the position in levelViews is the zero-based level
        // index, one less than the number on the badge.
        for (int i = 0; i < n; i++) c.levelViews.Add(Cell(content.transform, i, padding, theme));
    }

    static LevelCell Cell(Transform content, int index, float padding, UiTheme theme)
    {
        var rect = UiFactory.Element(content, "Level " + (index + 1)).Place(Left, Vector2.Zero, CellSize);
        // Scaled about its middle: the measured position is the cell's centre.
        rect.pivot = new Vector2(0.5f, 0.5f);
        // Replaces the zero offset given to Place. The extra half spacing puts the centre in the
        // middle of its slot: with 20 levels, index 2 lands at about 799.9 + 600 + 150 = 1549.9.
        rect.anchoredPosition = new Vector2(padding + index * CellSpacing + CellSpacing * 0.5f, 0f);
        var cell = rect.gameObject.AddComponent<LevelCell>();
        cell.cellRect = rect;
        // Everything visible hangs under this child while the root keeps the slot, so scaling the
        // child leaves the measured position and the neighbouring cells alone.
        var size = UiFactory.Element(rect.transform, "Size").Stretch();
        cell.sizePanelRect = size;
        // Integer division groups the levels in fives: index 7 gives tier 1, STREET. The Min keeps
        // longer campaigns inside the array, so index 23 would give 4 and is held at 3, LEGEND.
        var (tier, color) = Tiers[System.Math.Min(index / 5, Tiers.Length - 1)];

        var card = UiFactory.Panel(size.transform, "Card", null, theme, raised: true);
        card.color = new Color(0.18f, 0.2f, 0.27f, 1f);
        card.rectTransform.Stretch();
        cell.levelButton = card.gameObject.AddComponent<Button>();
        cell.levelButton.targetGraphic = card;

        var badge = UiFactory.Element(size.transform, "icon", new Vector2(150f, 150f)).Place(Top, new Vector2(0f, -24f), new Vector2(150f, 150f));
        cell.icon = badge.gameObject.AddComponent<Image>();
        cell.icon.sprite = theme.CircleSprite;
        cell.icon.color = color;
        // The badge, title, tick and cover are siblings of the card, not its children, and lie on
        // top of it. Each gives up its raycast target so that a press anywhere on the cell reaches
        // the card's button.
        cell.icon.raycastTarget = false;
        var number = UiFactory.Label(badge.transform, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 84, TextAnchor.MiddleCenter, theme.TextOnAccent, theme: theme);
        number.rectTransform.Stretch();
        number.raycastTarget = false;
        cell.title = UiFactory.Label(size.transform, tier, theme.SmallSize + 2, TextAnchor.MiddleCenter, theme.Text, new Vector2(240f, 50f), theme);
        cell.title.rectTransform.Place(Bottom, new Vector2(0f, 56f), new Vector2(240f, 50f));
        cell.title.raycastTarget = false;

        var check = UiFactory.Element(size.transform, "checkMark", new Vector2(72f, 72f)).Place(new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(72f, 72f));
        var tick = check.gameObject.AddComponent<Image>();
        tick.sprite = theme.CircleSprite;
        tick.color = theme.Positive;
        tick.raycastTarget = false;
        var tickMark = UiFactory.Label(check.transform, "✓", 52, TextAnchor.MiddleCenter, theme.TextOnAccent, theme: theme);
        tickMark.rectTransform.Stretch();
        tickMark.raycastTarget = false;
        cell.checkMark = check.gameObject;

        // Created last under Size so that it is drawn over the card, badge, title and tick and
        // dims them together. A part added after it would show through the lock undimmed.
        var locked = UiFactory.Panel(size.transform, "cover", null, theme);
        locked.color = new Color(0.02f, 0.02f, 0.04f, 0.78f);
        locked.rectTransform.Stretch();
        locked.raycastTarget = false;
        var lockText = UiFactory.Label(locked.transform, "锁定  LOCKED", theme.SmallSize + 2, TextAnchor.MiddleCenter, theme.Text, new Vector2(240f, 50f), theme);
        lockText.rectTransform.Place(Bottom, new Vector2(0f, 56f), new Vector2(240f, 50f));
        lockText.raycastTarget = false;
        cell.cover = locked.gameObject;
        return cell;
    }

    /// <summary>
    /// Creates the value texts empty and leaves their content to the controller. The box starts 150
    /// above the panel's bottom edge, which clears the Close button, ending at 120, and the Play
    /// button, ending at 136.
    /// </summary>
    static void Details(Transform panel, MenuLevelController c, UiTheme theme)
    {
        var box = UiFactory.Panel(panel, "Level Details", null, theme).rectTransform.Place(Bottom, new Vector2(0f, 150f), new Vector2(1100f, 300f));
        c.titleText = Line(box.transform, theme.TitleSize - 8, theme.Text, new Vector2(40f, -26f), "titleText", theme);
        c.rewardText = Line(box.transform, theme.BodySize, theme.AccentSoft, new Vector2(40f, -104f), "rewardText", theme);
        c.timeText = Line(box.transform, theme.BodySize, theme.Text, new Vector2(40f, -160f), "timeText", theme);
        c.pointsText = Line(box.transform, theme.BodySize, theme.Text, new Vector2(40f, -216f), "pointsText", theme);
        // Each caption repeats the y of its value line, so the two must be moved together. Values
        // start at x = 40 and captions at 280, which leaves a value 240 units before it runs into
        // its caption.
        Caption(box.transform, "奖励  REWARD", new Vector2(280f, -104f), theme);
        Caption(box.transform, "时间  TIME", new Vector2(280f, -160f), theme);
        Caption(box.transform, "目标  TARGET", new Vector2(280f, -216f), theme);

        var prize = UiFactory.Panel(box.transform, "specialPrize", null, theme, raised: true).rectTransform.Place(Right, new Vector2(-36f, 0f), new Vector2(300f, 240f));
        UiFactory.Label(prize.transform, "特别奖励  SPECIAL PRIZE", theme.SmallSize - 2, TextAnchor.MiddleCenter, theme.AccentSoft, new Vector2(280f, 36f), theme)
            .rectTransform.Place(Top, new Vector2(0f, -16f), new Vector2(280f, 36f));
        c.specialPrizeImage = UiFactory.Element(prize.transform, "specialPrizeImage", new Vector2(110f, 110f)).Place(Centre, Vector2.Zero, new Vector2(110f, 110f)).gameObject.AddComponent<Image>();
        c.specialPrizeImage.preserveAspect = true;
        c.specialPrizeImage.raycastTarget = false;
        c.specialPrizeText = UiFactory.Label(prize.transform, "", theme.SmallSize, TextAnchor.MiddleCenter, theme.Text, new Vector2(280f, 40f), theme);
        c.specialPrizeText.rectTransform.Place(Bottom, new Vector2(0f, 16f), new Vector2(280f, 40f));
        // Refers to the whole box, so switching it off takes the heading, picture and text with
        // it.
        c.specialPrize = prize.gameObject;

        c.startButton = UiFactory.Button(panel, "开始  PLAY", c.PlayLevelButtonClickHandler, new Vector2(360f, 100f), accent: true, theme: theme);
        c.startButton.Rect().Place(BottomRight, new Vector2(-48f, 36f), new Vector2(360f, 100f));
        // The arrows must be made after the strip, because they overlap it: the viewport begins 60
        // units inside the panel, while an arrow spans 20 to 120.
        Arrow(panel, "‹", c.Prev, Left, new Vector2(20f, 200f), theme);
        Arrow(panel, "›", c.Next, Right, new Vector2(-20f, 200f), theme);
    }

    static Text Line(Transform parent, int size, Color color, Vector2 at, string name, UiTheme theme)
    {
        var t = UiFactory.Label(parent, "", size, TextAnchor.MiddleLeft, color, new Vector2(400f, 56f), theme);
        t.rectTransform.Place(TopLeft, at, new Vector2(400f, 56f));
        t.gameObject.name = name;
        return t;
    }

    static void Caption(Transform parent, string text, Vector2 at, UiTheme theme) =>
        UiFactory.Label(parent, text, theme.SmallSize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(300f, 56f), theme)
            .rectTransform.Place(TopLeft, at, new Vector2(300f, 56f));

    static void Arrow(Transform parent, string glyph, Action onClick, Vector2 anchor, Vector2 position, UiTheme theme)
    {
        var b = UiFactory.Button(parent, glyph, onClick, new Vector2(100f, 140f), theme: theme);
        b.Rect().Place(anchor, position, new Vector2(100f, 140f));
        // The factory takes no font size here, so the label is enlarged afterwards; this relies on
        // the button having a Text below it.
        b.GetComponentInChildren<Text>()!.fontSize = 84;
    }

    /// <summary>The single-player choice gains the campaign button and the two progress bars.</summary>
    static void SinglePlayerEntry(Menu m, MenuLevelController c, UiTheme theme)
    {
        // Without the submenu the method gives up quietly: the level list still exists, but no
        // campaign button and no progress bars are made.
        if (m.playsingleSubmenu is not { } single) return;
        var rect = RectTransform.Of(single);
        // Enlarges the submenu to hold the additions. Measured from its centre, the lower bar ends
        // at -208, well inside the half height of 340.
        rect.sizeDelta = new Vector2(700f, 680f);
        UiFactory.Button(single.transform, "关卡模式  CAMPAIGN", () => c.LevelsPanelToggle = true, new Vector2(480f, 96f), accent: true, theme: theme)
            .Rect().Place(Centre, new Vector2(0f, 130f), new Vector2(480f, 96f));
        var progress = single.AddComponent<SingleplayerSubmenuUI>();
        progress.levelsCount = c.levelsSO?.levelsCount ?? 0;
        progress.eventsCount = 400;
        progress.openWorldBar = Bar(single.transform, "城市进度  CITY", new Vector2(0f, -110f), theme);
        progress.levelsBar = Bar(single.transform, "关卡进度  CAMPAIGN", new Vector2(0f, -180f), theme);
    }

    /// <summary>
    /// The row is 600 wide and divided without overlap: caption from 0 to 300, slider from 300 to
    /// 480, percentage from 490 to 600. The slider runs from 0 to 1 and only displays, so it is not
    /// interactable.
    /// </summary>
    static SliderWithPercent Bar(Transform parent, string caption, Vector2 at, UiTheme theme)
    {
        var row = UiFactory.Element(parent, caption).Place(Centre, at, new Vector2(600f, 56f));
        UiFactory.Label(row.transform, caption, theme.SmallSize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(300f, 56f), theme)
            .rectTransform.Place(Left, Vector2.Zero, new Vector2(300f, 56f));
        var slider = UiFactory.Slider(row.transform, 0f, 1f, 0f, new Vector2(180f, 24f), theme: theme);
        slider.Rect().Place(Right, new Vector2(-120f, 0f), new Vector2(180f, 24f));
        slider.interactable = false;
        var percent = UiFactory.Label(row.transform, "", theme.SmallSize, TextAnchor.MiddleRight, theme.Text, new Vector2(110f, 56f), theme);
        percent.rectTransform.Place(Right, Vector2.Zero, new Vector2(110f, 56f));
        var bar = row.gameObject.AddComponent<SliderWithPercent>();
        bar.slider = slider;
        bar.percentText = percent;
        return bar;
    }
}
