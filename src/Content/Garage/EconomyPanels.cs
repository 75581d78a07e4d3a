/*
 * Builds the garage's fuel and daily-reward interface and wires it to the components that run it.
 * Build paints the icons, creates the component objects, then passes each component to the methods
 * that lay out its widgets. Those methods store labels, buttons and popups in the component's
 * fields and bind its methods as click handlers, so control runs from a button into FuelSystem or
 * DailyRewardController, which hold the widgets to update. The menu's Main panel must exist before
 * Build runs, because the calendar button is placed inside it. The calendar and the popups are
 * left inactive until a component opens them.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Game.progression;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The garage's economy screens: the fuel count in the top bar with its low-fuel popup, the daily calendar with its
/// button on the main menu and its skip popup, and the components behind them (fuel, calendar, notifications).
/// </summary>
public static class EconomyPanels
{
    /// <summary>Horizontal distance between calendar cells, and a cell's size.</summary>
    public const float CellSpacing = 300f;
    /// <summary>
    /// With 300 units between centres, a 270-unit card leaves a 30-unit gap. The highlight frame
    /// sticks out 6 units on either side, so it still clears the next card by 24.
    /// </summary>
    public static readonly Vector2 CellSize = new(270f, 430f);
    /// <summary>
    /// Leaves 50 units on either side inside the 1760-unit calendar panel and shows about five and
    /// a half cells. The padding sum in CalendarPanel reads it too, so the cells stay centred if it
    /// changes.
    /// </summary>
    const float ViewportWidth = 1660f;

    /// <summary>
    /// Anchors are fractions of the parent, from (0, 0) at the bottom left to (1, 1) at the top
    /// right. Offsets run from the anchor with y upwards, so an element hung from TopRight needs a
    /// negative x and y to move inwards.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Requires m.Main to be set, since CalendarButton dereferences it. The call order also decides
    /// the layering under root: the low-fuel popup is added after the calendar and so lies above
    /// it.
    /// </summary>
    public static void Build(Engine engine, Transform root, Menu m, UiTheme theme)
    {
        // Each EconomyIcons call paints a new texture, so the sprites are made once here and
        // shared by the counter, the popup and the calendar cells.
        var fuelIcon = EconomyIcons.FuelCan();
        var coinIcon = EconomyIcons.Coin();
        var giftIcon = EconomyIcons.Gift();

        // Scheduling needs a controller; the one on the services object wins and this one then goes away.
        new GameObject(engine, "Notifications").AddComponent<NotificationsControllerSingleton>();

        // The component comes before its widgets because FuelCounter and LowFuelPopup write into
        // its fields and bind its methods to their buttons.
        var fuel = new GameObject(engine, "Fuel System").AddComponent<FuelSystem>();
        FuelCounter(root, fuel, fuelIcon, theme);
        var calendar = new GameObject(engine, "Daily Reward").AddComponent<DailyRewardController>();
        calendar.garage = m;
        CalendarButton(root, m, calendar, giftIcon, theme);
        CalendarPanel(root, calendar, coinIcon, fuelIcon, giftIcon, theme);
        LowFuelPopup(root, fuel, fuelIcon, theme);
    }

    /// <summary>
    /// Gets from a component to its object's RectTransform, so that a freshly made button can be
    /// placed in the same expression.
    /// </summary>
    static RectTransform Rect(this Component c) => RectTransform.Of(c.gameObject);

    /// <summary>
    /// Adds a square picture that ignores the pointer, so a click on an icon inside a button still
    /// reaches the button.
    /// </summary>
    static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 at, float size)
    {
        var image = UiFactory.Element(parent, name).Place(anchor, at, new Vector2(size, size)).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A full-screen dimmer that takes the clicks meant for what is behind a popup.</summary>
    static RectTransform Backdrop(Transform root, string name, float alpha)
    {
        var cover = UiFactory.Element(root, name).Stretch();
        // Unlike the icons, this Image keeps its raycast target, and that is what stops clicks
        // from passing through. Alpha only sets how dark the screen behind looks.
        cover.gameObject.AddComponent<Image>().color = new Color(0.01f, 0.015f, 0.03f, alpha);
        return cover;
    }

    // ---- fuel ----

    static void FuelCounter(Transform root, FuelSystem fuel, Sprite icon, UiTheme theme)
    {
        // The counter is itself a button that opens the low-fuel popup. At x = -800 it continues
        // the top bar's row: the level panel ends 780 units from the right edge, which leaves a
        // gap of 20.
        var button = UiFactory.Button(root, "", () => fuel.FuelPopupToggle(true), new Vector2(300f, 96f), theme: theme);
        button.gameObject.name = "Fuel";
        button.Rect().Place(TopRight, new Vector2(-800f, -32f), new Vector2(300f, 96f));
        Icon(button.transform, "Fuel Icon", icon, Left, new Vector2(16f, 0f), 64f);
        // The button was created with an empty caption, and its own label is reused as the fuel
        // count. The icon added before this carries no Text, so the search still finds that label.
        fuel.fuelCountText = button.GetComponentInChildren<Text>();
        fuel.fuelCountText!.alignment = TextAnchor.MiddleRight;
        fuel.fuelCountText.fontSize = theme.BodySize + 4;
        // Insetting by 24 units and aligning right keeps the number away from the can, which takes
        // up the button's left 80 units (16 + 64).
        fuel.fuelCountText.rectTransform.Stretch(24f);
        fuel.fuelCountText.gameObject.name = "Fuel Count";
    }

    /// <summary>
    /// Lays out the popup from the top down (picture, header, time, explanation) and from the
    /// bottom up (close, advert). Header and time start empty, because their wording belongs to
    /// FuelSystem, which receives both labels.
    /// </summary>
    static void LowFuelPopup(Transform root, FuelSystem fuel, Sprite icon, UiTheme theme)
    {
        var cover = Backdrop(root, "Low Fuel", 0.72f);
        var panel = UiFactory.Panel(cover.transform, "Low Fuel Panel", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, new Vector2(940f, 600f));
        Icon(panel.transform, "Fuel Picture", icon, Top, new Vector2(0f, -36f), 140f);
        fuel.popupHeaderText = UiFactory.Label(panel.transform, "", theme.TitleSize - 4, TextAnchor.MiddleCenter, theme.Text, new Vector2(860f, 80f), theme);
        fuel.popupHeaderText.rectTransform.Place(Top, new Vector2(0f, -190f), new Vector2(860f, 80f));
        fuel.popupHeaderText.gameObject.name = "Fuel Popup Header";
        fuel.timeToUpdateFuelText = UiFactory.Label(panel.transform, "", theme.BodySize, TextAnchor.MiddleCenter, theme.AccentSoft, new Vector2(860f, 60f), theme);
        fuel.timeToUpdateFuelText.rectTransform.Place(Top, new Vector2(0f, -280f), new Vector2(860f, 60f));
        fuel.timeToUpdateFuelText.gameObject.name = "Fuel Popup Time";
        UiFactory.Label(panel.transform, "每分钟免费恢复 1 单位燃料  One unit refills free every minute", theme.SmallSize, TextAnchor.MiddleCenter,
                theme.TextMuted, new Vector2(860f, 44f), theme)
            .rectTransform.Place(Top, new Vector2(0f, -340f), new Vector2(860f, 44f));
        var ad = UiFactory.Button(panel.transform, "观看广告 +1  WATCH AD +1", fuel.ShowRewardAd, new Vector2(520f, 96f), accent: true, theme: theme);
        ad.Rect().Place(Bottom, new Vector2(0f, 150f), new Vector2(520f, 96f));
        fuel.rewardAdButton = ad.gameObject;
        UiFactory.Button(panel.transform, "关闭  CLOSE", () => fuel.FuelPopupToggle(false), new Vector2(300f, 80f), theme: theme)
            .Rect().Place(Bottom, new Vector2(0f, 40f), new Vector2(300f, 80f));
        // The popup handed over is the whole cover, not just the panel. Toggling it therefore also
        // shows or removes the dimmer; toggling the panel alone would leave the screen blocked.
        fuel.lowFuelPopup = cover.gameObject;
        cover.gameObject.SetActive(false);
    }

    // ---- daily calendar ----

    static void CalendarButton(Transform root, Menu m, DailyRewardController calendar, Sprite icon, UiTheme theme)
    {
        // Parented to the main panel instead of root, so the button disappears with the main menu,
        // while the fuel counter stays on the canvas.
        var main = m.Main!.transform;
        var button = UiFactory.Button(main, "每日奖励  DAILY", () => calendar.DailyRewardPanelToggle(true), new Vector2(400f, 96f), accent: true, theme: theme);
        button.Rect().Place(Right, new Vector2(-48f, 200f), new Vector2(400f, 96f));
        var label = button.GetComponentInChildren<Text>()!;
        // Stretch comes first because it sets the label's offsets on all sides; the left one is
        // then moved to 80 units to make room for the gift picture.
        label.rectTransform.Stretch(0f);
        label.rectTransform.offsetMin = new Vector2(80f, 0f);
        Icon(button.transform, "Gift", icon, Left, new Vector2(18f, 0f), 64f);
        button.gameObject.AddComponent<DailyRewardUnlockedChecker>();
    }

    /// <summary>
    /// Builds the calendar and gives the controller its parts. The controller's rewards and cells,
    /// and the scaler's cells, are parallel lists: index i means day i + 1 in all of them, so they
    /// must be filled in the same order and to the same length.
    /// </summary>
    static void CalendarPanel(Transform root, DailyRewardController c, Sprite coinIcon, Sprite fuelIcon, Sprite giftIcon, UiTheme theme)
    {
        var cover = Backdrop(root, "Daily Reward Panel", 0.78f);
        c.dailyRewardPanel = cover.gameObject;
        var panel = UiFactory.Panel(cover.transform, "Calendar", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, new Vector2(1760f, 920f));
        UiFactory.Label(panel.transform, "每日奖励  DAILY REWARDS", theme.TitleSize - 6, TextAnchor.MiddleLeft, theme.Text, new Vector2(900f, 80f), theme)
            .rectTransform.Place(TopLeft, new Vector2(56f, -28f), new Vector2(900f, 80f));
        c.dayText = UiFactory.Label(panel.transform, "", theme.TitleSize - 6, TextAnchor.MiddleRight, theme.Accent, new Vector2(500f, 80f), theme);
        c.dayText.rectTransform.Place(TopRight, new Vector2(-56f, -28f), new Vector2(500f, 80f));
        c.dayText.gameObject.name = "Calendar Day";

        // The strip: cells side by side on a content anchored at the viewport's left edge.
        var viewport = UiFactory.Element(panel.transform, "Viewport").Place(Centre, new Vector2(0f, 40f), new Vector2(ViewportWidth, 480f));
        viewport.gameObject.AddComponent<RectMask2D>();
        // The almost invisible Image gives the viewport a surface to hit, so a drag that starts in
        // the gap between two cards can still scroll the strip.
        viewport.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.001f);
        // The gift picture goes in as the big picture, which Build uses for coin prizes of 5000 or
        // more: days 7, 11 and 14 show the gift, while the 2000 coins of day 4 show the coin.
        var days = DailyRewardCalendar.Build(coinIcon, fuelIcon, giftIcon);
        // Side padding that makes the scroll rule put cell i in the middle of the viewport: the rule's positions
        // step by (1 + 0.34 / N) / N per cell, so the scrolled range must be N·spacing / (1 + 0.34 / N).
        int n = days.Count;
        // For 14 days this is 4200 / (1 + 0.34 / 14), about 4100.4 units of travel. The 0.34 has
        // to match the scroll rule described above, or the cells drift off centre.
        float range = n * CellSpacing / (1f + 0.34f / n);
        // For 14 days this is (4100.4 + 1660 - 4200) / 2, about 780.2 on either side. The floor at
        // zero would only take effect with a viewport narrower than about 100 units.
        float padding = System.MathF.Max(0f, (range + ViewportWidth - n * CellSpacing) * 0.5f);
        // The width comes to 4200 + 2 × 780.2, about 5760.4, which is the range plus the viewport,
        // so exactly the wanted range is left to scroll. Cell 0 is centred after about 100 units
        // of travel, not at zero.
        var content = UiFactory.Element(viewport.transform, "Content").Place(Left, Vector2.Zero, new Vector2(n * CellSpacing + 2f * padding, 460f));
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.vertical = false;
        var scaler = viewport.gameObject.AddComponent<ScrollCellsController>();
        scaler.scrollRect = scroll;
        scaler.sizeFactor = 0.3f;
        c.scrollCellsController = scaler;
        c.rewards = days;
        for (int i = 0; i < days.Count; i++)
        {
            var cell = Cell(content.transform, i, padding, coinIcon, fuelIcon, theme);
            c.cells.Add(cell);
            scaler.cells.Add(cell);
        }

        // Claim and the double-reward button below occupy the same rectangle, so showing both
        // would hide the first under the second. The controller gets both objects to switch
        // between them.
        var claim = UiFactory.Button(panel.transform, "领取奖励  CLAIM", c.GetReward, new Vector2(480f, 100f), accent: true, theme: theme);
        claim.Rect().Place(Bottom, new Vector2(0f, 150f), new Vector2(480f, 100f));
        c.buttonGetReward = claim.gameObject;
        var x2 = UiFactory.Button(panel.transform, "观看广告 双倍  x2 REWARD", c.GetRewardX2, new Vector2(480f, 100f), accent: true, theme: theme);
        x2.Rect().Place(Bottom, new Vector2(0f, 150f), new Vector2(480f, 100f));
        c.buttonGetRewardX2 = x2.gameObject;
        c.timerText = UiFactory.Label(panel.transform, "", theme.TitleSize - 8, TextAnchor.MiddleCenter, theme.Accent, new Vector2(600f, 70f), theme);
        c.timerText.rectTransform.Place(Bottom, new Vector2(0f, 140f), new Vector2(600f, 70f));
        c.timerText.gameObject.name = "Calendar Timer";
        // The caption is a child of the timer label and sits just above it, so hiding the timer
        // hides the caption as well.
        UiFactory.Label(c.timerText.transform, "下一个奖励  NEXT REWARD IN", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(600f, 40f), theme)
            .rectTransform.Place(Top, new Vector2(0f, 40f), new Vector2(600f, 40f));
        UiFactory.Button(panel.transform, "关闭  CLOSE", () => c.DailyRewardPanelToggle(false), new Vector2(300f, 84f), theme: theme)
            .Rect().Place(Bottom, new Vector2(0f, 36f), new Vector2(300f, 84f));

        // Parented to the calendar's cover and added after its panel, so the popup lies over the
        // calendar and is visible only while the calendar is open.
        SkipPopup(cover.transform, c, theme);
        cover.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one day card and returns its component with the widget fields filled in. Day number,
    /// amounts and prize name stay blank, since no reward is passed in here; index only sets the
    /// object's name and position.
    /// </summary>
    static DailyRewardCell Cell(Transform content, int index, float padding, Sprite coinIcon, Sprite fuelIcon, UiTheme theme)
    {
        var rect = UiFactory.Element(content, "Day " + (index + 1)).Place(Left, Vector2.Zero, CellSize);
        // Scaled about its middle: the measured position is the cell's centre.
        rect.pivot = new Vector2(0.5f, 0.5f);
        // The centre lies half a spacing into the cell's slot. With a padding of 780.2, cell 0 is
        // at 930.2 and cell 1 at 1230.2.
        rect.anchoredPosition = new Vector2(padding + index * CellSpacing + CellSpacing * 0.5f, 0f);
        var cell = rect.gameObject.AddComponent<DailyRewardCell>();
        cell.cellRect = rect;
        // The card's visible parts hang from this inner rectangle, so it can be resized as a whole
        // without changing cellRect, which marks the place in the strip.
        var size = UiFactory.Element(rect.transform, "Size").Stretch();
        cell.sizePanelRect = size;

        var frame = UiFactory.Panel(size.transform, "Current", null, theme);
        frame.color = theme.Accent;
        // The negative inset makes the frame 6 units larger than the card on all sides. The card
        // is added afterwards and covers the middle, leaving only a coloured rim.
        frame.rectTransform.Stretch(-6f);
        frame.raycastTarget = false;
        cell.currentFrame = frame.gameObject;
        var bg = UiFactory.Panel(size.transform, "Card", null, theme, raised: true);
        bg.color = new Color(0.2f, 0.23f, 0.3f, 1f);
        bg.rectTransform.Stretch();
        bg.raycastTarget = false;

        cell.dayText = UiFactory.Label(size.transform, "", theme.BodySize, TextAnchor.MiddleCenter, theme.Text, new Vector2(250f, 50f), theme);
        cell.dayText.rectTransform.Place(Top, new Vector2(0f, -10f), new Vector2(250f, 50f));

        // The coin and fuel rows share one layout: a 48-unit icon from x = 10, the amount from x =
        // 66, and the smaller x2 line beneath. Each row is its own object, so a day without that
        // prize can hide it whole.
        var coins = UiFactory.Element(size.transform, "Coins").Place(Top, new Vector2(0f, -70f), new Vector2(250f, 84f));
        cell.coinsPrizeGO = coins.gameObject;
        Icon(coins.transform, "Coin", coinIcon, TopLeft, new Vector2(10f, 0f), 48f);
        cell.coinsCountText = UiFactory.Label(coins.transform, "", theme.SmallSize + 2, TextAnchor.MiddleLeft, theme.Text, new Vector2(180f, 48f), theme);
        cell.coinsCountText.rectTransform.Place(TopLeft, new Vector2(66f, 0f), new Vector2(180f, 48f));
        cell.coinsX2CountText = UiFactory.Label(coins.transform, "", theme.SmallSize - 4, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(180f, 32f), theme);
        cell.coinsX2CountText.rectTransform.Place(TopLeft, new Vector2(66f, -46f), new Vector2(180f, 32f));

        var fuel = UiFactory.Element(size.transform, "Fuel").Place(Top, new Vector2(0f, -160f), new Vector2(250f, 84f));
        cell.fuelPrizeGO = fuel.gameObject;
        Icon(fuel.transform, "Can", fuelIcon, TopLeft, new Vector2(10f, 0f), 48f);
        cell.fuelCountText = UiFactory.Label(fuel.transform, "", theme.SmallSize + 2, TextAnchor.MiddleLeft, theme.Text, new Vector2(180f, 48f), theme);
        cell.fuelCountText.rectTransform.Place(TopLeft, new Vector2(66f, 0f), new Vector2(180f, 48f));
        cell.fuelX2CountText = UiFactory.Label(fuel.transform, "", theme.SmallSize - 4, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(180f, 32f), theme);
        cell.fuelX2CountText.rectTransform.Place(TopLeft, new Vector2(66f, -46f), new Vector2(180f, 32f));

        // Measured from the bottom: 16 + 160 puts its top edge 254 units below the top of the
        // 430-unit card, 10 units under the fuel row, which ends at 244.
        var special = UiFactory.Element(size.transform, "Special").Place(Bottom, new Vector2(0f, 16f), new Vector2(250f, 160f));
        cell.specialPrizeGO = special.gameObject;
        var holder = UiFactory.Element(special.transform, "Picture Holder").Place(Top, Vector2.Zero, new Vector2(100f, 100f));
        cell.specialPrizeImage = Icon(holder.transform, "Picture", coinIcon, Centre, Vector2.Zero, 96f);
        cell.specialPrizeText = UiFactory.Label(special.transform, "", theme.SmallSize - 2, TextAnchor.MiddleCenter, theme.AccentSoft, new Vector2(250f, 40f), theme);
        cell.specialPrizeText.rectTransform.Place(Bottom, Vector2.Zero, new Vector2(250f, 40f));

        // Added after the prizes so that the tilted stamp is drawn across the special prize.
        var claimed = UiFactory.Panel(size.transform, "Claimed", null, theme);
        claimed.color = new Color(theme.Positive.r, theme.Positive.g, theme.Positive.b, 0.92f);
        claimed.rectTransform.Place(Bottom, new Vector2(0f, 40f), new Vector2(230f, 60f));
        claimed.transform.localRotation = Rotations.Euler(0f, 0f, 8f);
        claimed.raycastTarget = false;
        UiFactory.Label(claimed.transform, "已领取  CLAIMED", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextOnAccent, theme: theme).rectTransform.Stretch(4f);
        cell.claimedMark = claimed.gameObject;

        // Added last so that the dark sheet lies over everything on the card, the claimed stamp
        // included. It ignores the pointer, so a locked card does not get in the way of dragging.
        var locked = UiFactory.Panel(size.transform, "Cover", null, theme);
        locked.color = new Color(0.02f, 0.025f, 0.04f, 0.86f);
        locked.rectTransform.Stretch();
        locked.raycastTarget = false;
        UiFactory.Label(locked.transform, "未解锁\nLOCKED", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(250f, 90f), theme)
            .rectTransform.Place(Centre, new Vector2(0f, -20f), new Vector2(250f, 90f));
        cell.cover = locked.gameObject;
        return cell;
    }

    /// <summary>
    /// Asks the player how to go on after a missed day. There are just two buttons, continue and
    /// restart, and no close button; the shade blocks the calendar's own controls until the popup
    /// is hidden.
    /// </summary>
    static void SkipPopup(Transform cover, DailyRewardController c, UiTheme theme)
    {
        var shade = Backdrop(cover, "Reward Skipped", 0.6f);
        var panel = UiFactory.Panel(shade.transform, "Skipped Panel", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, new Vector2(1000f, 520f));
        UiFactory.Label(panel.transform, "你错过了一天!  YOU MISSED A DAY!", theme.TitleSize - 10, TextAnchor.MiddleCenter, theme.Text, new Vector2(940f, 80f), theme)
            .rectTransform.Place(Top, new Vector2(0f, -40f), new Vector2(940f, 80f));
        UiFactory.Label(panel.transform, "继续连胜, 或从第一天重新开始\nKeep your streak, or start again from day 1", theme.BodySize - 4, TextAnchor.MiddleCenter,
                theme.TextMuted, new Vector2(940f, 110f), theme)
            .rectTransform.Place(Top, new Vector2(0f, -140f), new Vector2(940f, 110f));
        // Two 440-unit buttons with 40-unit margins leave a 40-unit gap in the 1000-unit panel.
        // Only this one is stored in the controller, which can thus show or hide it apart from
        // restart.
        var cont = UiFactory.Button(panel.transform, "观看广告继续  CONTINUE", c.TryContinueFromCurrentDay, new Vector2(440f, 96f), accent: true, theme: theme);
        cont.Rect().Place(BottomLeft, new Vector2(40f, 50f), new Vector2(440f, 96f));
        c.continueButton = cont.gameObject;
        UiFactory.Button(panel.transform, "重新开始  RESTART", c.ResetProgress, new Vector2(440f, 96f), theme: theme)
            .Rect().Place(BottomRight, new Vector2(-40f, 50f), new Vector2(440f, 96f));
        c.rewardSkippedPopup = shade.gameObject;
        shade.gameObject.SetActive(false);
    }
}
