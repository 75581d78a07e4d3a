/*
 * Assembles the garage interface under one canvas and records in the Menu the widgets it works
 * with later. Build makes the top bar and the main panel, then the panels reached from there, has
 * other builders fill some of them, and adds the hint banner and loading cover last so that they
 * lie on top. The class keeps no state of its own: its methods create widgets, store the changing
 * ones in Menu fields and bind Menu methods to the buttons. The order inside Build matters,
 * because the fillers need their panels and the economy screens need Main.
 */
using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The garage's screens on one canvas (laid out for 1920 × 1080): the top bar with coins and level, the hint
/// banner, the main menu and every panel it leads to, the car panel with its carousel, and the loading cover.
/// Each panel's own controls for customisation arrive with that panel; here they get their frame and way back.
/// </summary>
public static class GaragePanels
{
    /// <summary>Car carousel slots; the garage holds at most this many cars.</summary>
    public const int CarSlots = 500;

    /// <summary>
    /// These serve as anchor points within the parent, and the offsets given with them point
    /// inwards by sign: from Top, y = -30 means 30 units down; from Bottom, y = 30 means 30 units
    /// up.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Creates the whole interface in one pass. Siblings added later are drawn over earlier ones,
    /// so moving a call also changes what covers what.
    /// </summary>
    public static void Build(Engine engine, Menu m, UiTheme theme)
    {
        var canvas = UiFactory.Canvas(engine, "Garage Canvas");
        var root = canvas.transform;
        m.myCanvas = canvas;

        TopBar(root, m, theme);
        // Has to come before EconomyPanels.Build, which reads m.Main to place the daily reward
        // button in it.
        m.Main = MainPanel(root, m, theme);
        m.Online = OnlinePanel.Build(root, m, theme);
        m.Settings = SettingsPanel(root, m, theme);
        m.CarsMenu = CarPanel(root, m, theme);
        m.Customization = CustomisationPanel(root, m, theme);
        // SubPanel gives only a title and a back button. The BodyPanelBuilder calls below add the
        // contents and take the panel object as an argument, so they must follow these
        // assignments.
        m.body_menu = SubPanel(root, "Body Parts", "车身  BODY", m, theme);
        m.Customization_Part = SubPanel(root, "Part Browser", "部件  PARTS", m, theme);
        m.paint_menu = PaintPanel.Build(root, m, theme);
        m.adjust_menu = SubPanel(root, "Wheel Adjust", "调校  ADJUST", m, theme);
        BodyPanelBuilder.FillGroups(m.body_menu, m, theme);
        BodyPanelBuilder.FillBrowser(m.Customization_Part, m, theme);
        BodyPanelBuilder.FillAdjust(m.adjust_menu, m, theme);
        m.performance_menu = PerformancePanel(root, m, theme);
        m.livery_editor_menu = LiveryEditorPanel.Build(root, m, theme);
        LevelListPanel.Build(engine, root, m, theme);
        EconomyPanels.Build(engine, root, m, theme);
        RewardsPanels.Build(root, m, theme);
        SalePanels.Build(engine, root, m, theme);
        // The banner and the loading cover go on after all the screens, so a hint shows above an
        // open panel and the loading cover hides the lot.
        Hint(root, m, theme);
        Loading(root, m, theme);

        // Panels are built active and switched off here in one go, after they have been filled.
        // Main is left out and so is the first screen shown. A panel that gets its field above but
        // is missing from this list would start open unless its builder hides it.
        foreach (var panel in new[] { m.Online, m.Settings, m.CarsMenu, m.Customization, m.body_menu, m.Customization_Part,
                     m.paint_menu, m.adjust_menu, m.performance_menu, m.livery_editor_menu })
            panel!.SetActive(false);
    }

    // ---- always shown ----

    static void TopBar(Transform root, Menu m, UiTheme theme)
    {
        // The bar is laid out from the right edge: coins cover 40 to 460 units, the level panel
        // 480 to 780, and the fuel counter from EconomyPanels starts at 800. Widening one means
        // shifting those to its left.
        var coins = UiFactory.Panel(root, "Coins", null, theme, raised: true).rectTransform.Place(TopRight, new Vector2(-40f, -32f), new Vector2(420f, 96f));
        var coinDot = UiFactory.Element(coins.transform, "Coin", new Vector2(52f, 52f)).Place(Left, new Vector2(26f, 0f), new Vector2(52f, 52f));
        var dot = coinDot.gameObject.AddComponent<Image>();
        dot.sprite = theme.CircleSprite;
        dot.color = new Color(1f, 0.8f, 0.2f);
        m.bank_text = UiFactory.Label(coins.transform, "0 金币", theme.BodySize + 4, TextAnchor.MiddleRight, theme.Text, theme: theme);
        m.bank_text.rectTransform.Stretch(24f);
        m.bank_text.gameObject.name = "Bank";

        var level = UiFactory.Panel(root, "Level", null, theme, raised: true).rectTransform.Place(TopRight, new Vector2(-480f, -32f), new Vector2(300f, 96f));
        m.level_text = UiFactory.Label(level.transform, "1 等级", theme.SmallSize + 4, TextAnchor.UpperCenter, theme.Text, new Vector2(260f, 44f), theme);
        m.level_text.rectTransform.Place(Top, new Vector2(0f, -10f), new Vector2(260f, 44f));
        // The slider only displays experience: it runs from 0 to 1, so the menu must set a
        // fraction, and it is made non-interactable below so that the player cannot drag it.
        var bar = UiFactory.Slider(level.transform, 0f, 1f, 0f, new Vector2(240f, 28f), theme: theme);
        bar.Rect().Place(Bottom, new Vector2(0f, 12f), new Vector2(240f, 28f));
        bar.interactable = false;
        m.exp_bar = bar;
    }

    /// <summary>
    /// A private twin of the helper in EconomyPanels; it lets a button or slider be placed directly
    /// after it is created.
    /// </summary>
    static RectTransform Rect(this Component c) => RectTransform.Of(c.gameObject);

    static void Hint(Transform root, Menu m, UiTheme theme)
    {
        var banner = UiFactory.Panel(root, "Hint", null, theme, raised: true);
        // Hung by its top edge 140 units above the canvas and 84 high, the banner's lower edge is
        // 56 units out of sight while parked.
        banner.color = theme.Accent;
        // Parked above the top edge; it slides down to the mirrored position while a hint is shown.
        banner.rectTransform.Place(Top, new Vector2(0f, 140f), new Vector2(900f, 84f));
        // The banner slides over the top of the screen, so it must not catch clicks meant for the
        // controls beneath it.
        banner.raycastTarget = false;
        m.global_hint = banner.gameObject;
        m.global_hint_text = UiFactory.Label(banner.transform, "", theme.BodySize, TextAnchor.MiddleCenter, theme.TextOnAccent, theme: theme);
        m.global_hint_text.rectTransform.Stretch(12f);
        // A hint wider than the 876 units left by the inset runs on past the banner on one line
        // and does not wrap into a second, which the 84-unit height has little room for.
        m.global_hint_text.horizontalOverflow = HorizontalWrapMode.Overflow;
    }

    /// <summary>
    /// Builds the cover that hides the garage while something loads. Its Image keeps the raycast
    /// target, so the screens underneath cannot be clicked while it is up.
    /// </summary>
    static void Loading(Transform root, Menu m, UiTheme theme)
    {
        var cover = UiFactory.Element(root, "Loading");
        cover.Stretch();
        var img = cover.gameObject.AddComponent<Image>();
        img.color = new Color(0.03f, 0.035f, 0.05f, 0.96f);
        var spinner = UiFactory.Element(cover.transform, "Spinner", new Vector2(120f, 120f)).Place(Centre, new Vector2(0f, 40f), new Vector2(120f, 120f));
        var arc = spinner.gameObject.AddComponent<Image>();
        arc.sprite = theme.CircleSprite;
        // A circle filled to 0.72 of a turn, about 259 degrees, leaves a gap that makes the
        // rotation visible; a full ring would look still.
        arc.type = Image.Type.Filled;
        arc.fillMethod = Image.FillMethod.Radial360;
        arc.fillAmount = 0.72f;
        arc.color = theme.Accent;
        // A smaller disc, inset by 16 units, turns the filled circle into a 16-unit ring. It has
        // the cover's colour but full opacity, since any transparency would let the arc show
        // through.
        var hole = UiFactory.Element(spinner.transform, "Hole").Stretch(16f).gameObject.AddComponent<Image>();
        hole.sprite = theme.CircleSprite;
        hole.color = new Color(0.03f, 0.035f, 0.05f, 1f);
        var label = UiFactory.Label(cover.transform, "加载中…  LOADING", theme.BodySize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(600f, 60f), theme);
        label.rectTransform.Place(Centre, new Vector2(0f, -70f), new Vector2(600f, 60f));
        m.global_loading = cover.gameObject;
        // The menu gets the arc's Image as well as the cover. The hole is a child of the arc and
        // moves with it, which cannot be seen because it is round and centred.
        m.global_loading_icon = arc;
        cover.gameObject.SetActive(false);
    }

    // ---- the main menu ----

    static GameObject MainPanel(Transform root, Menu m, UiTheme theme)
    {
        var panel = UiFactory.Element(root, "Main");
        panel.Stretch();

        var title = UiFactory.Label(panel.transform, "城市漂移  CITY DRIFT", theme.TitleSize + 8, TextAnchor.UpperLeft, theme.Text, new Vector2(900f, 90f), theme);
        title.rectTransform.Place(TopLeft, new Vector2(56f, -36f), new Vector2(900f, 90f));
        var nameRow = UiFactory.Label(panel.transform, "车手", theme.SmallSize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(100f, 60f), theme);
        nameRow.rectTransform.Place(TopLeft, new Vector2(60f, -142f), new Vector2(100f, 60f));
        m.player_name = UiFactory.InputField(panel.transform, "玩家名字", new Vector2(420f, 64f), theme);
        m.player_name.Rect().Place(TopLeft, new Vector2(140f, -140f), new Vector2(420f, 64f));

        var menu = UiFactory.Panel(panel.transform, "Main Buttons", null, theme).rectTransform.Place(Left, new Vector2(48f, -60f), new Vector2(460f, 640f));
        // Labels and actions are matched by index, so an entry has to be added or moved in both
        // arrays.
        string[] labels = ["单人游戏  SINGLE", "在线游戏  ONLINE", "我的车库  MY CARS", "汽车商店  CAR SHOP", "改装  CUSTOMISE", "设置  SETTINGS"];
        Action[] actions = [() => m.PlaySingleSubmenuToggle(true), m.GoOnline, m.GoCars, () => m.GoNewCars(0), m.GoCustomization, m.GoSettings];
        // Buttons step down by 100 units, and only the first is accented. The sixth spans 530 to
        // 614 units below the top of the 640-unit panel, so a seventh would need a taller panel.
        for (int i = 0; i < labels.Length; i++)
        {
            var b = UiFactory.Button(menu.transform, labels[i], actions[i], new Vector2(400f, 84f), accent: i == 0, theme: theme);
            b.Rect().Place(Top, new Vector2(0f, -30f - i * 100f), new Vector2(400f, 84f));
        }

        var carName = UiFactory.Panel(panel.transform, "Current Car", null, theme).rectTransform.Place(Bottom, new Vector2(0f, 40f), new Vector2(640f, 110f));
        var caption = UiFactory.Label(carName.transform, "当前车辆  CURRENT CAR", theme.SmallSize, TextAnchor.UpperCenter, theme.TextMuted, new Vector2(600f, 36f), theme);
        caption.rectTransform.Place(Top, new Vector2(0f, -8f), new Vector2(600f, 36f));
        m.current_car_text = UiFactory.Label(carName.transform, "", theme.TitleSize - 8, TextAnchor.LowerCenter, theme.Text, new Vector2(600f, 64f), theme);
        m.current_car_text.rectTransform.Place(Bottom, new Vector2(0f, 8f), new Vector2(600f, 64f));

        // How to look around: mouse on computers, fingers where there is no advert economy (the phones).
        var mouseHint = UiFactory.Label(panel.transform, "拖动鼠标旋转 · 滚轮缩放\nDrag to orbit · wheel to zoom", theme.SmallSize, TextAnchor.LowerRight, theme.TextMuted, new Vector2(560f, 80f), theme);
        // The mouse and touch hints share one rectangle, so only one may be visible. The mouse
        // hint starts visible and the touch hint hidden, and the two lists let the menu swap them.
        mouseHint.rectTransform.Place(BottomRight, new Vector2(-48f, 40f), new Vector2(560f, 80f));
        var touchHint = UiFactory.Label(panel.transform, "单指旋转 · 双指缩放\nSwipe to orbit · pinch to zoom", theme.SmallSize, TextAnchor.LowerRight, theme.TextMuted, new Vector2(560f, 80f), theme);
        touchHint.rectTransform.Place(BottomRight, new Vector2(-48f, 40f), new Vector2(560f, 80f));
        touchHint.gameObject.SetActive(false);
        m.hidePCobjects.Add(mouseHint.gameObject);
        m.showPCobjects.Add(touchHint.gameObject);

        // The single-player choice, over the main menu.
        var single = UiFactory.Panel(panel.transform, "Single Player", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, new Vector2(640f, 520f));
        var st = UiFactory.Label(single.transform, "单人游戏  SINGLE PLAYER", theme.TitleSize - 12, TextAnchor.MiddleCenter, theme.Text, new Vector2(600f, 70f), theme);
        st.rectTransform.Place(Top, new Vector2(0f, -30f), new Vector2(600f, 70f));
        UiFactory.Button(single.transform, "自由驾驶  FREE ROAM", m.GoSingle, new Vector2(480f, 96f), accent: true, theme: theme)
            .Rect().Place(Centre, new Vector2(0f, 40f), new Vector2(480f, 96f));
        UiFactory.Button(single.transform, "死亡竞赛  DEATHMATCH", m.GoDeathmatch, new Vector2(480f, 84f), theme: theme)
            .Rect().Place(Centre, new Vector2(0f, -70f), new Vector2(480f, 84f));
        UiFactory.Button(single.transform, "返回  BACK", () => m.PlaySingleSubmenuToggle(false), new Vector2(300f, 76f), theme: theme)
            .Rect().Place(Bottom, new Vector2(0f, 30f), new Vector2(300f, 76f));
        // The choice is a child of the main panel and vanishes with it. It stays hidden until the
        // first menu button calls PlaySingleSubmenuToggle(true).
        m.playsingleSubmenu = single.gameObject;
        single.gameObject.SetActive(false);
        return panel.gameObject;
    }

    // ---- car panel ----

    static GameObject CarPanel(Transform root, Menu m, UiTheme theme)
    {
        // Serves both the player's own cars and the shop: name, power, price, sale strip, arrows,
        // action buttons and carousel. The texts that depend on the shown car start blank and are
        // stored in the menu.
        var panel = UiFactory.Element(root, "CarsMenu");
        panel.Stretch();

        var info = UiFactory.Panel(panel.transform, "Car Info", null, theme).rectTransform.Place(Left, new Vector2(48f, 60f), new Vector2(520f, 360f));
        m.car_name_text = UiFactory.Label(info.transform, "", theme.TitleSize - 4, TextAnchor.MiddleLeft, theme.Text, new Vector2(470f, 80f), theme);
        m.car_name_text.rectTransform.Place(TopLeft, new Vector2(28f, -24f), new Vector2(470f, 80f));
        m.car_power_text = UiFactory.Label(info.transform, "", theme.BodySize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(470f, 50f), theme);
        m.car_power_text.rectTransform.Place(TopLeft, new Vector2(28f, -112f), new Vector2(470f, 50f));
        m.car_price_text = UiFactory.Label(info.transform, "", theme.TitleSize - 12, TextAnchor.MiddleLeft, theme.Text, new Vector2(470f, 70f), theme);
        m.car_price_text.rectTransform.Place(TopLeft, new Vector2(28f, -170f), new Vector2(470f, 70f));
        // The menu is given two price colours from the theme so that it can tell the kinds of
        // price apart without knowing the theme.
        m.simplePriceColor = theme.Text;
        m.videoPriceColor = theme.AccentSoft;

        var sale = UiFactory.Panel(info.transform, "Sale", null, theme, raised: true);
        sale.color = theme.Negative;
        sale.rectTransform.Place(BottomLeft, new Vector2(28f, 24f), new Vector2(460f, 60f));
        var saleCaption = UiFactory.Label(sale.transform, "半价!  -50%", theme.SmallSize + 2, TextAnchor.MiddleLeft, theme.Text, new Vector2(200f, 56f), theme);
        saleCaption.rectTransform.Place(Left, new Vector2(18f, 0f), new Vector2(200f, 56f));
        m.saleTimerText = UiFactory.Label(sale.transform, "", theme.SmallSize + 2, TextAnchor.MiddleRight, theme.Text, new Vector2(220f, 56f), theme);
        m.saleTimerText.rectTransform.Place(Right, new Vector2(-18f, 0f), new Vector2(220f, 56f));
        // Only the strip as a whole is handed over and hidden, and that takes its caption and
        // timer along.
        m.saleIndicator = sale.gameObject;
        sale.gameObject.SetActive(false);

        Arrow(panel.transform, "‹", m.PrevCar, Left, new Vector2(48f, -160f), theme);
        Arrow(panel.transform, "›", m.NextCar, Right, new Vector2(-48f, -160f), theme);

        var select = UiFactory.Button(panel.transform, "购买", m.SelectCar, new Vector2(360f, 100f), accent: true, theme: theme);
        // The select and advert buttons share this rectangle, so they must take turns. The advert
        // button starts hidden, which leaves select as the default.
        select.Rect().Place(BottomRight, new Vector2(-48f, 40f), new Vector2(360f, 100f));
        m.selectCarButton = select;
        // The label is kept separately so that the caption can change with the shown car while the
        // button and its handler stay the same.
        m.cars_select_text = select.GetComponentInChildren<Text>();
        var ad = UiFactory.Button(panel.transform, "观看广告  WATCH AD", m.ViewVideoToUnlockCar, new Vector2(360f, 100f), accent: true, theme: theme);
        ad.Rect().Place(BottomRight, new Vector2(-48f, 40f), new Vector2(360f, 100f));
        m.viewAdButton = ad;
        ad.gameObject.SetActive(false);
        var shop = UiFactory.Button(panel.transform, "汽车商店  SHOP", () => m.GoNewCars(0), new Vector2(360f, 84f), theme: theme);
        shop.Rect().Place(BottomRight, new Vector2(-48f, 160f), new Vector2(360f, 84f));
        m.new_cars_button = shop;

        var back = UiFactory.Button(panel.transform, "返回  BACK", m.Back, new Vector2(260f, 84f), theme: theme);
        back.Rect().Place(BottomLeft, new Vector2(48f, 40f), new Vector2(260f, 84f));
        back.gameObject.name = "back";

        var hint = UiFactory.Panel(panel.transform, "Cars Hint", null, theme, raised: true).rectTransform.Place(Top, new Vector2(0f, -150f), new Vector2(760f, 70f));
        UiFactory.Label(hint.transform, "挑选你的第一辆车  Pick your first car", theme.BodySize, TextAnchor.MiddleCenter, theme.Text, theme: theme).rectTransform.Stretch(8f);
        m.cars_hint = hint.gameObject;

        // The strip: slots 60 units apart; the garage slides it so the shown car's slot sits in the middle.
        var stripHolder = UiFactory.Element(panel.transform, "Car Strip Holder").Place(Bottom, new Vector2(0f, 170f), new Vector2(900f, 70f));
        // The mask cuts the strip to the 900-unit holder, which has room for 15 slots at 60 units
        // each; the rest of the long strip slides past unseen.
        stripHolder.gameObject.AddComponent<RectMask2D>();
        var strip = UiFactory.Element(stripHolder.transform, "Car Strip", new Vector2(60f, 60f));
        m.cars_list_parent = strip.gameObject;
        // All the slots are made up front and inactive, so showing a car only means switching one
        // on. The index in cars_list equals the slot's place in the strip.
        for (int i = 0; i < CarSlots; i++)
        {
            // Slot i lies i spacings to the right of the strip's own centre, so centring it means
            // sliding the strip left by the same amount: 600 units for slot 10.
            var slot = UiFactory.Element(strip.transform, "Slot " + i, new Vector2(52f, 52f)).Place(Centre, new Vector2(i * Carousel.Spacing, 0f), new Vector2(52f, 52f));
            var img = slot.gameObject.AddComponent<Image>();
            img.sprite = theme.RoundedSprite;
            img.type = Image.Type.Sliced;
            img.pixelsPerUnitMultiplier = 3f;
            img.color = i % 2 == 0 ? theme.Accent : theme.AccentSoft;
            img.raycastTarget = false;
            // Slots start at the small size so that the shown one can stand out by being enlarged;
            // z stays 1 because only the flat size matters.
            slot.transform.localScale = new Vector3(Carousel.SmallScale, Carousel.SmallScale, 1f);
            slot.gameObject.SetActive(false);
            m.cars_list.Add(slot.gameObject);
        }
        return panel.gameObject;
    }

    // ---- settings, customisation and its sub-panels ----

    static GameObject SettingsPanel(Transform root, Menu m, UiTheme theme)
    {
        var panel = Framed(root, "Settings", "设置  SETTINGS", m, theme, new Vector2(900f, 620f));
        var caption = UiFactory.Label(panel.transform, "画质  GRAPHICS", theme.BodySize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(400f, 56f), theme);
        caption.rectTransform.Place(TopLeft, new Vector2(48f, -130f), new Vector2(400f, 56f));
        m.settings_current_quality = UiFactory.Label(panel.transform, "", theme.BodySize + 6, TextAnchor.MiddleRight, theme.Accent, new Vector2(400f, 56f), theme);
        m.settings_current_quality.rectTransform.Place(TopRight, new Vector2(-48f, -130f), new Vector2(400f, 56f));
        var levels = Quality.QualityProfiles.Levels;
        // One button per quality profile, with the position in Levels used as the level number.
        // The current choice is not marked on the buttons but shown in the label above them.
        for (int i = 0; i < levels.Length; i++)
        {
            // The lambda needs its own copy. A for loop has a single i, so without the copy all
            // the buttons would pass its final value, levels.Length.
            int level = i;
            // Fills two columns row by row, with i / 2 as a whole-number division. Entry 3 gets x
            // = 48 + 420 = 468 and y = -220 - 110 = -330.
            UiFactory.Button(panel.transform, levels[i].name, () => m.SetQualityLevel(level), new Vector2(380f, 88f), theme: theme)
                .Rect().Place(TopLeft, new Vector2(48f + i % 2 * 420f, -220f - i / 2 * 110f), new Vector2(380f, 88f));
        }
        OnlinePanel.ServerField(panel.transform, m.Engine, theme);
        // The switch goes in the first row below the quality buttons. Adding 1 before halving
        // rounds an odd count up: 3 or 4 levels both take two rows, which gives y = -440.
        BodyDamageSwitch.Add(panel, m, theme, -220f - (levels.Length + 1) / 2 * 110f);
        var screen = Settings.SettingsScreen.Build(m.Engine, theme);
        // Placed at the bottom left, beside the centred back button: it ends at x = 288 and back
        // starts at 320 in the 900-unit frame, so a wider button would soon collide.
        UiFactory.Button(panel.transform, "更多设置  MORE", screen.Open, new Vector2(240f, 80f), theme: theme)
            .Rect().Place(new Vector2(0f, 0f), new Vector2(48f, 32f), new Vector2(240f, 80f));
        return panel;
    }

    static GameObject CustomisationPanel(Transform root, Menu m, UiTheme theme)
    {
        var panel = UiFactory.Element(root, "Customization");
        panel.Stretch();
        var title = UiFactory.Label(panel.transform, "改装  CUSTOMISE", theme.TitleSize, TextAnchor.UpperLeft, theme.Text, new Vector2(800f, 80f), theme);
        title.rectTransform.Place(TopLeft, new Vector2(56f, -36f), new Vector2(800f, 80f));
        var list = UiFactory.Panel(panel.transform, "Entries", null, theme).rectTransform.Place(Left, new Vector2(48f, -40f), new Vector2(460f, 700f));
        string[] labels = ["车身  BODY", "轮毂  WHEELS", "调校  ADJUST", "喷漆  PAINT", "性能  PERFORMANCE", "贴纸  LIVERY"];
        Action[] actions = [m.GoBody, m.GoWheels, m.GoAdjust, m.GoPaint, m.GoPerformance, m.GoLiveryEditor];
        // As in the main menu, the two arrays are matched by index. The sixth button ends 612
        // units down in the 700-unit panel.
        for (int i = 0; i < labels.Length; i++)
        {
            var b = UiFactory.Button(list.transform, labels[i], actions[i], new Vector2(400f, 84f), theme: theme);
            b.Rect().Place(Top, new Vector2(0f, -28f - i * 100f), new Vector2(400f, 84f));
            // Only the last entry goes on to receive a logo. Livery must therefore stay last, or
            // this test must change with the order.
            if (i != labels.Length - 1) continue;
            // The livery entry flips through the decal logos.
            var logo = UiFactory.Element(b.transform, "Logo", new Vector2(60f, 60f)).Place(Left, new Vector2(14f, 0f), new Vector2(60f, 60f));
            var image = logo.gameObject.AddComponent<Image>();
            image.raycastTarget = false;
            image.preserveAspect = true;
            // The component gets the Image it is to work on here; no sprite is assigned in this
            // method, so the picture depends on that component.
            logo.gameObject.AddComponent<Vinyls_Button>().image = image;
        }
        BackButton(panel.transform, m, theme);
        return panel.gameObject;
    }

    /// <summary>
    /// A plain sub-panel that is filled at once, so that Build gets it back complete, unlike the
    /// body panels, which are filled in a later step.
    /// </summary>
    static GameObject PerformancePanel(Transform root, Menu m, UiTheme theme)
    {
        var panel = SubPanel(root, "Performance", "性能  PERFORMANCE", m, theme);
        PerformancePanelBuilder.Fill(panel, m, theme);
        return panel;
    }

    /// <summary>
    /// Makes the shell for a full-screen panel, with a title at the top left and a back button. The
    /// root has no backing Image, so the car stays visible behind it.
    /// </summary>
    static GameObject SubPanel(Transform root, string name, string title, Menu m, UiTheme theme)
    {
        var panel = UiFactory.Element(root, name);
        panel.Stretch();
        var t = UiFactory.Label(panel.transform, title, theme.TitleSize, TextAnchor.UpperLeft, theme.Text, new Vector2(900f, 80f), theme);
        t.rectTransform.Place(TopLeft, new Vector2(56f, -36f), new Vector2(900f, 80f));
        BackButton(panel.transform, m, theme);
        return panel.gameObject;
    }

    static GameObject SimplePanel(Transform root, string name, string title, string body, Menu m, UiTheme theme)
    {
        var panel = Framed(root, name, title, m, theme, new Vector2(900f, 520f));
        UiFactory.Label(panel.transform, body, theme.BodySize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(800f, 120f), theme)
            .rectTransform.Place(Centre, Vector2.Zero, new Vector2(800f, 120f));
        return panel;
    }

    /// <summary>A centred raised panel with a title and a back button.</summary>
    static GameObject Framed(Transform root, string name, string title, Menu m, UiTheme theme, Vector2 size)
    {
        var panel = UiFactory.Panel(root, name, null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, size);
        // Taking 96 from the panel's width leaves a margin of 48 on both sides; a 900-unit panel
        // gets an 804-unit title.
        UiFactory.Label(panel.transform, title, theme.TitleSize - 8, TextAnchor.MiddleLeft, theme.Text, new Vector2(size.X - 96f, 80f), theme)
            .rectTransform.Place(TopLeft, new Vector2(48f, -24f), new Vector2(size.X - 96f, 80f));
        UiFactory.Button(panel.transform, "返回  BACK", m.Back, new Vector2(260f, 80f), theme: theme)
            .Rect().Place(Bottom, new Vector2(0f, 32f), new Vector2(260f, 80f));
        return panel.gameObject;
    }

    /// <summary>
    /// Makes one of the square carousel buttons. The glyph goes in as the caption, and its font is
    /// then enlarged to 84 to suit the 120-unit button.
    /// </summary>
    static void Arrow(Transform parent, string glyph, Action onClick, Vector2 anchor, Vector2 position, UiTheme theme)
    {
        var b = UiFactory.Button(parent, glyph, onClick, new Vector2(120f, 120f), theme: theme);
        b.Rect().Place(anchor, position, new Vector2(120f, 120f));
        b.GetComponentInChildren<Text>()!.fontSize = 84;
    }

    /// <summary>
    /// The handler is the menu's shared Back method and carries no target, so where the player
    /// returns to is decided by the menu and not by the panel.
    /// </summary>
    static void BackButton(Transform parent, Menu m, UiTheme theme) =>
        UiFactory.Button(parent, "返回  BACK", m.Back, new Vector2(260f, 84f), theme: theme)
            .Rect().Place(BottomLeft, new Vector2(48f, 40f), new Vector2(260f, 84f));
}
