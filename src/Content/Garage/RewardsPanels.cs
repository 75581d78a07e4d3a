/*
 * Builds the garage's reward screens once, hidden, and hands them to the Menu, which opens them
 * later. Build makes the prize pictures first, then the menu buttons, then four full-screen covers
 * in drawing order, storing each in a Menu field. Buttons call back into the Menu, the reveal
 * controller or the offer popup, so those objects exist before their buttons are made. The code
 * here fixes layout, timing and links between components; the labels left empty are for the
 * running game to fill.
 */
using System.Numerics;
using Content.Wheels;
using Game.garage;
using Game.progression;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The garage's reward screens: the race result window, the free-coins and box buttons of the main menu, the box
/// panel with the three sizes, the reveal of a box (box, spinning strip, flash, prize card) and the offer popup.
/// </summary>
public static class RewardsPanels
{
    /// <summary>
    /// These are the anchors passed to Place. Offsets are measured from them with y upward, so
    /// moving inward means a negative y from the top, a positive y from the bottom and a negative x
    /// from the right.
    /// </summary>
    static readonly Vector2 TopRight = new(1f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>Cards on the reveal strip; odd, so one sits in the middle when it stops.</summary>
    public const int StripCells = 9;
    /// <summary>
    /// Distance from one card to the next on the reveal strip. Cards are 270 wide, which leaves 30
    /// between neighbours. The window, content width and scroll scale are all worked out from this
    /// value.
    /// </summary>
    public const float CellPitch = 300f;
    /// <summary>The strip's window shows three cards.</summary>
    public const float StripWidth = 3 * CellPitch;
    static readonly Vector2 CellSize = new(270f, 330f);
    static readonly Vector2 PictureSize = new(200f, 200f);
    /// <summary>Bodies this many body-part groups get a picture; rims get one per rim of the collection.</summary>
    const int BodyGroupPictures = 12;

    // The reveal's authored timing: about three and a half seconds of spin, then the creep into place.
    const float ScrollSpeed = 2.2f, StopSpeed = 0.55f, CellFalloff = 0.75f;

    /// <summary>
    /// Expects the Menu's main screen to be in place already, because the buttons are added to it.
    /// It makes new objects on each call and overwrites the Menu's fields, so it is meant to run
    /// once per garage.
    /// </summary>
    public static void Build(Transform root, Menu m, UiTheme theme)
    {
        var pictures = new GameObject(m.Engine, "Prize Pictures").AddComponent<PrizePictures>();
        // One picture per rim name, in the same order, so an index into RimCollection.Names also
        // finds its picture.
        pictures.rims = PrizeArt.Rims(RimCollection.Names.Length);
        // PrizeArt knows eight body areas, so of these twelve pictures groups 8 to 11 show the
        // same areas as groups 0 to 3.
        pictures.body_groups = PrizeArt.BodyGroups(BodyGroupPictures);
        m.iconsToMisteryBox = pictures;

        MainButtons(m, theme);
        // Later screens draw over earlier ones: the result window over the offer, the reveal over everything.
        m.boxOfferPopup = OfferPopup(root, m, theme);
        m.racing_results = ResultWindow(root, m, theme);
        m.misteryBoxPanel = BoxPanel(root, m, theme);
        m.boxController = Reveal(root, m, theme);
    }

    static RectTransform Rect(this Component c) => RectTransform.Of(c.gameObject);

    // ---- main menu ----

    static void MainButtons(Menu m, UiTheme theme)
    {
        // Without a main screen neither button is made and free_cash_button is left as it was.
        if (m.Main is not { } main) return;
        var boxes = UiFactory.Button(main.transform, "宝箱  BOXES", () => m.BuyMisteryBoxPanelToggle(true), new Vector2(420f, 84f), accent: true, theme: theme);
        boxes.Rect().Place(TopRight, new Vector2(-40f, -150f), new Vector2(420f, 84f));
        // The +600 is only text. The coins come from watch_video_cash, so a change to the amount
        // there needs a change here.
        var free = UiFactory.Button(main.transform, "免费金币 +600", m.watch_video_cash, new Vector2(300f, 84f), theme: theme);
        // The 480 is the other button's margin of 40 plus its width of 420 and a gap of 20.
        // Widening the boxes button means moving this one.
        free.Rect().Place(TopRight, new Vector2(-480f, -150f), new Vector2(300f, 84f));
        m.free_cash_button = free.gameObject;
        // Starts hidden; the Menu holds the object and can show it when the offer applies.
        free.gameObject.SetActive(false);
    }

    // ---- the result window ----

    static GameObject ResultWindow(Transform root, Menu m, UiTheme theme)
    {
        var window = Cover(root, "Racing Results");
        var panel = UiFactory.Panel(window.transform, "Window", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, new Vector2(900f, 600f));
        UiFactory.Label(panel.transform, "比赛奖励  RACE REWARD", theme.TitleSize - 8, TextAnchor.MiddleCenter, theme.Text, new Vector2(820f, 80f), theme)
            .rectTransform.Place(Top, new Vector2(0f, -30f), new Vector2(820f, 80f));
        // "info" hangs straight under the window, where the garage looks for its labels; it lies over the panel.
        var info = UiFactory.Element(window.transform, "info").Stretch();
        var coin = UiFactory.Element(info.transform, "Coin", new Vector2(72f, 72f)).Place(Centre, new Vector2(-300f, 90f), new Vector2(72f, 72f)).gameObject.AddComponent<Image>();
        coin.sprite = theme.CircleSprite;
        coin.color = new Color(1f, 0.8f, 0.2f);
        var reward = UiFactory.Label(info.transform, "", theme.TitleSize + 8, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.35f), new Vector2(700f, 110f), theme);
        reward.rectTransform.Place(Centre, new Vector2(20f, 90f), new Vector2(700f, 110f));
        // Only the window object is returned, so the object names "info", "reward", "yes" and
        // "double_reward" are the link to the code that fills these labels. Renaming one breaks
        // that link without a compile error.
        reward.gameObject.name = "reward";
        UiFactory.Label(info.transform, "已存入金币  Added to your coins", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(700f, 40f), theme)
            .rectTransform.Place(Centre, new Vector2(0f, 20f), new Vector2(700f, 40f));

        var yes = UiFactory.Button(info.transform, "", m.Double_Reward, new Vector2(560f, 110f), accent: true, theme: theme);
        yes.gameObject.name = "yes";
        yes.Rect().Place(Centre, new Vector2(0f, -90f), new Vector2(560f, 110f));
        // Fetches the button's own label, and does so before the second label is added below,
        // while there is just one Text to find.
        var caption = yes.GetComponentInChildren<Text>()!;
        caption.text = "观看广告 双倍  WATCH AD ×2";
        caption.fontSize = theme.SmallSize;
        // The two lines fill the button's height of 110 exactly: 6 of margin and 40 for the
        // caption, then 56 for the doubled amount and 8 below it.
        caption.rectTransform.Place(Top, new Vector2(0f, -6f), new Vector2(540f, 40f));
        var twice = UiFactory.Label(yes.transform, "", theme.BodySize + 4, TextAnchor.MiddleCenter, theme.TextOnAccent, new Vector2(540f, 56f), theme);
        twice.rectTransform.Place(Bottom, new Vector2(0f, 8f), new Vector2(540f, 56f));
        twice.gameObject.name = "double_reward";

        UiFactory.Button(panel.transform, "领取  COLLECT", m.CloseRacingResults, new Vector2(320f, 84f), theme: theme)
            .Rect().Place(Bottom, new Vector2(0f, 32f), new Vector2(320f, 84f));
        // Drawing order follows sibling order, so info has to stay after the panel or its labels
        // would vanish behind it.
        info.transform.SetAsLastSibling();
        window.gameObject.SetActive(false);
        return window.gameObject;
    }

    /// <summary>A full-screen dimmer that takes the pointer, so nothing behind a window reacts.</summary>
    static RectTransform Cover(Transform root, string name)
    {
        var cover = UiFactory.Element(root, name).Stretch();
        // The raycastTarget flag is left alone here, unlike on the pictures in this class, because
        // this image is what catches the pointer.
        cover.gameObject.AddComponent<Image>().color = new Color(0.01f, 0.015f, 0.025f, 0.86f);
        return cover;
    }

    // ---- the box panel ----

    static readonly string[] SizeContents =
    [
        "车身部件 · 轮毂\nBody parts · rims",
        "车身部件 · 二段引擎 · 轮毂\nBody parts · stage 2 · rims",
        "三四段引擎 · 轮毂 · 整车!\nStages 3 and 4 · rims · cars!",
    ];

    static GameObject BoxPanel(Transform root, Menu m, UiTheme theme)
    {
        var cover = Cover(root, "Mystery Boxes");
        var panel = UiFactory.Panel(cover.transform, "Window", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, new Vector2(1500f, 780f));
        UiFactory.Label(panel.transform, "神秘宝箱  MYSTERY BOXES", theme.TitleSize - 8, TextAnchor.MiddleLeft, theme.Text, new Vector2(1000f, 80f), theme)
            .rectTransform.Place(TopLeft, new Vector2(48f, -24f), new Vector2(1000f, 80f));
        UiFactory.Label(panel.transform, "每个宝箱抽三次, 奖品不重复  Three draws a box, never the same prize twice", theme.SmallSize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(1300f, 44f), theme)
            .rectTransform.Place(TopLeft, new Vector2(50f, -100f), new Vector2(1300f, 44f));
        for (int i = 0; i < 3; i++)
        {
            // The click handler needs its own copy. All passes of a for loop share one i, so a
            // handler using i itself would ask for box 3 on every button.
            int size = i;
            // The columns sit at x = -470, 0 and 470. At 440 wide they leave gaps of 30 and take
            // up 1380 of the window's 1500.
            var column = UiFactory.Panel(panel.transform, "Box " + (BoxType)i, null, theme).rectTransform.Place(Centre, new Vector2((i - 1) * 470f, -30f), new Vector2(440f, 540f));
            // The chest drawings share one outline, so the growth in size comes from here: 200,
            // 220 and 240.
            var chest = UiFactory.Element(column.transform, "Chest").Place(Top, new Vector2(0f, -20f), new Vector2(200f + i * 20f, 200f + i * 20f)).gameObject.AddComponent<Image>();
            chest.sprite = PrizeArt.Chest(i);
            chest.raycastTarget = false;
            UiFactory.Label(column.transform, MysteryBoxes.Title((BoxType)i), theme.BodySize + 4, TextAnchor.MiddleCenter, theme.Text, new Vector2(420f, 56f), theme)
                .rectTransform.Place(Top, new Vector2(0f, -262f), new Vector2(420f, 56f));
            // SizeContents is read by the same index as BoxType, so the two must keep the same
            // order and length.
            UiFactory.Label(column.transform, SizeContents[i], theme.SmallSize - 2, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(420f, 80f), theme)
                .rectTransform.Place(Top, new Vector2(0f, -322f), new Vector2(420f, 80f));
            // The price text is read once, while the panel is being built, and isn't refreshed
            // from here.
            var buy = UiFactory.Button(column.transform, Menu.BoxPriceText((BoxType)i), () => m.BuyMisteryBox(size), new Vector2(340f, 90f), accent: true, theme: theme);
            buy.Rect().Place(Bottom, new Vector2(0f, 24f), new Vector2(340f, 90f));
        }
        UiFactory.Button(panel.transform, "返回  BACK", () => m.BuyMisteryBoxPanelToggle(false), new Vector2(260f, 76f), theme: theme)
            .Rect().Place(TopRight, new Vector2(-40f, -26f), new Vector2(260f, 76f));
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    // ---- prize cards ----

    /// <summary>A prize card: frame, picture slot and name. The reveal scales the card, the popup its frame.</summary>
    static InfiniteScrollCell Card(Transform parent, string name, UiTheme theme, float sizeFactor)
    {
        // The root keeps the card's place in a row, while the visible panel is a child stretched
        // over it. Scaling can then act on the child without moving the root.
        var root = UiFactory.Element(parent, name, CellSize);
        root.sizeDelta = CellSize;
        var card = UiFactory.Panel(root.transform, "card", CellSize, theme, raised: true);
        card.rectTransform.Stretch();
        // The frame and the picture ignore the pointer, so a drag that starts on a card can reach
        // the scroll area behind it.
        card.raycastTarget = false;
        var holder = UiFactory.Element(card.transform, "picture").Place(Centre, new Vector2(0f, 36f), PictureSize);
        var picture = UiFactory.Element(holder.transform, "icon").Place(Centre, Vector2.Zero, PictureSize).gameObject.AddComponent<Image>();
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var label = UiFactory.Label(card.transform, "", theme.SmallSize, TextAnchor.MiddleCenter, theme.Text, new Vector2(250f, 60f), theme);
        // Long part names ("WeightReduction 段位 3") take a second line rather than run off the card.
        label.rectTransform.Place(Bottom, new Vector2(0f, 10f), new Vector2(250f, 64f));
        var cell = root.gameObject.AddComponent<InfiniteScrollCell>();
        cell.sizeFactor = sizeFactor;
        cell.prizeInfo = label;
        cell.prizeImage = picture;
        // Both fields point at the same inner panel. The two users of a card each scale through
        // their own field, and neither touches the root.
        cell.cellRect = card.rectTransform;
        cell.sizePanelRect = card.rectTransform;
        cell.iconRect = picture.rectTransform;
        // The picture's unscaled size. It has to match the size given to the icon above, or
        // scaling would start from the wrong base.
        cell.defaultSizeDelta = PictureSize;
        return cell;
    }

    // ---- the reveal ----

    static MisteryBoxController Reveal(Transform root, Menu m, UiTheme theme)
    {
        // The cover holds three stages (box, strip and prize) as full-screen siblings, with the
        // flash added last so that it draws over them. The controller sits on the cover and gets a
        // reference to each part.
        var cover = Cover(root, "Mystery Box Reveal");
        var controller = cover.gameObject.AddComponent<MisteryBoxController>();

        // The box: it drops in, swells and its lid lifts.
        var boxPanel = UiFactory.Element(cover.transform, "Box").Stretch();
        var title = UiFactory.Label(boxPanel.transform, "", 30, TextAnchor.MiddleCenter, theme.Text, new Vector2(1200f, 90f), theme);
        title.rectTransform.Place(Top, new Vector2(0f, -170f), new Vector2(1200f, 90f));
        var chestRect = UiFactory.Element(boxPanel.transform, "Chest").Place(Centre, new Vector2(0f, -40f), new Vector2(380f, 380f));
        var chest = chestRect.gameObject.AddComponent<Image>();
        // The same chest picture serves every box size; only the title above it is handed to the
        // controller for naming the size.
        chest.sprite = PrizeArt.Chest(2);
        chest.raycastTarget = false;
        // A child of the chest, so it falls, swells and shakes along with it without any code of
        // its own.
        var glow = UiFactory.Element(chestRect.transform, "Glow").Place(Centre, new Vector2(0f, 60f), new Vector2(300f, 300f)).gameObject.AddComponent<Image>();
        glow.sprite = theme.CircleSprite;
        glow.raycastTarget = false;
        var boxAnim = boxPanel.gameObject.AddComponent<TriggerAnimation>();
        boxAnim.trigger = MisteryBoxController.SHOW_TRIGGER;
        boxAnim.length = 1.1f;
        // The pose is written for t running from 0 to 1 over the animation. It sets absolute
        // values from t alone, so playing it again starts cleanly from the top.
        boxAnim.pose = t =>
        {
            // The fall takes the first 35 percent, and drop stays at 1 afterwards.
            float drop = Mathf.Clamp01(t / 0.35f);
            // Half a sine wave between t = 0.35 and 0.75: the swell peaks at 1.18 when t is 0.55
            // and is back to 1 at the end.
            float bounce = 1f + 0.18f * MathF.Sin(Mathf.Clamp01((t - 0.35f) / 0.4f) * MathF.PI);
            // Squaring the remaining distance slows the chest as it lands. It starts 500 above its
            // rest height of -40; halfway through the fall, with drop at 0.5, it is still 125
            // above.
            chestRect.anchoredPosition = new Vector2(0f, -40f + (1f - drop) * (1f - drop) * 500f);
            float s = (0.6f + 0.4f * drop) * bounce;
            chestRect.transform.localScale = new Vector3(s, s, 1f);
            // Rattles by up to 6 degrees either way, only while the swell lasts, so the chest
            // comes to rest upright.
            float shake = t > 0.35f && t < 0.75f ? MathF.Sin(t * 90f) * 6f : 0f;
            chestRect.transform.localRotation = Platform.Math.Rotations.Euler(0f, 0f, shake);
            // The glow stays invisible until t = 0.6, then rises to an alpha of 0.8 at the end.
            glow.color = new Color(1f, 0.9f, 0.5f, Mathf.Clamp01((t - 0.6f) / 0.4f) * 0.8f);
        };
        controller.caseSizeText = title;
        controller.boxAnimator = boxAnim;
        controller.boxPanel = boxPanel.gameObject;

        // The strip.
        var scrollPanel = UiFactory.Element(cover.transform, "Strip").Stretch();
        UiFactory.Label(scrollPanel.transform, "抽奖中…  DRAWING…", theme.TitleSize - 16, TextAnchor.MiddleCenter, theme.Text, new Vector2(1200f, 90f), theme)
            .rectTransform.Place(Top, new Vector2(0f, -170f), new Vector2(1200f, 90f));
        var frame = UiFactory.Panel(scrollPanel.transform, "Frame", null, theme).rectTransform.Place(Centre, Vector2.Zero, new Vector2(StripWidth + 40f, CellSize.Y + 60f));
        var viewport = UiFactory.Element(frame.transform, "Viewport").Place(Centre, Vector2.Zero, new Vector2(StripWidth, CellSize.Y + 40f));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiFactory.Element(viewport.transform, "Content");
        // Anchored and pivoted at the left edge, so the content's x is simply how far the row has
        // moved: at 0 its left edge lines up with the window's.
        content.anchorMin = content.anchorMax = new Vector2(0f, 0.5f);
        content.pivot = new Vector2(0f, 0.5f);
        content.sizeDelta = new Vector2(StripCells * CellPitch, CellSize.Y);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        // Both directions are off so that the player can't drag the strip and change where it
        // stops; the strip component moves it instead.
        scroll.horizontal = false;
        scroll.vertical = false;
        // Unrestricted keeps the scroll view from clamping the content or springing it back while
        // the strip component is driving it.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        for (int i = 0; i < StripCells; i++) Card(content.transform, "Cell " + i, theme, CellFalloff);
        // The markers sit at y = 195 and -195, half the frame's height of 390, so they straddle
        // its upper and lower edges and point at the middle card.
        foreach (float y in new[] { 1f, -1f })
        {
            var pointer = UiFactory.Element(frame.transform, y > 0 ? "Pointer Top" : "Pointer Bottom").Place(Centre, new Vector2(0f, y * (CellSize.Y / 2f + 30f)), new Vector2(8f, 40f)).gameObject.AddComponent<Image>();
            pointer.color = theme.Accent;
            pointer.raycastTarget = false;
        }
        // Speed lines over the cards, strong while the strip races and gone once it creeps.
        var streaks = UiFactory.Element(viewport.transform, "Streaks").Stretch().gameObject.AddComponent<Image>();
        streaks.sprite = PrizeArt.Streaks();
        streaks.raycastTarget = false;
        // Transparent until the first speed report, so no streaks show on a strip that isn't
        // moving.
        streaks.color = new Color(1f, 1f, 1f, 0f);
        var strip = scrollPanel.gameObject.AddComponent<InfiniteScrollToMisteryBox>();
        var cells = content.transform;
        // The strip reports its speed as a share of full speed. At 1 the streaks have an alpha of
        // 0.55, pictures 0.3 and names 0.15; at 0 the streaks are gone and the cards are fully
        // visible.
        strip.onSpeed = share =>
        {
            // Clamped so that a share outside 0 to 1 can't push an alpha out of range.
            float fast = Mathf.Clamp01(share);
            streaks.color = new Color(1f, 1f, 1f, 0.55f * fast);
            // Pictures and names blur out at speed and sharpen as the strip slows.
            for (int i = 0; i < cells.childCount; i++)
                if (cells.GetChild(i).gameObject.GetComponent<InfiniteScrollCell>() is { } c)
                {
                    // Colours are set outright, not multiplied, so repeated calls don't fade a
                    // card further and each one recovers fully at rest.
                    if (c.prizeImage is { } img) img.color = new Color(1f, 1f, 1f, 1f - 0.7f * fast);
                    if (c.prizeInfo is { } txt) txt.color = new Color(theme.Text.r, theme.Text.g, theme.Text.b, 1f - 0.85f * fast);
                }
        };
        strip.scroll = scroll;
        strip.scrollSpeed = ScrollSpeed;
        strip.stopSpeed = StopSpeed;
        strip.scrollRectWidth = StripWidth;
        // Must equal the pitch used for the content width. One card is 300 of the 1800 units the
        // row can scroll (2700 less the 900 window), a sixth of the range; that is its ninth of
        // the content times the scale of 1.5 set next.
        strip.cellPitch = CellPitch;
        // Content width over the scroll range, so stepping back by one card's share keeps the row where it was.
        strip.physicalScaleValue = StripCells * CellPitch / (StripCells * CellPitch - StripWidth);
        controller.infiniteScrollToMisteryBox = strip;
        controller.scrollPanel = scrollPanel.gameObject;

        // The prize card.
        var prizePanel = UiFactory.Element(cover.transform, "Prize").Stretch();
        UiFactory.Label(prizePanel.transform, "恭喜获得!  YOU WON", theme.TitleSize - 8, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.35f), new Vector2(1200f, 90f), theme)
            .rectTransform.Place(Top, new Vector2(0f, -110f), new Vector2(1200f, 90f));
        var big = UiFactory.Panel(prizePanel.transform, "Card", null, theme, raised: true).rectTransform.Place(Centre, new Vector2(0f, 10f), new Vector2(640f, 640f));
        var slot = UiFactory.Element(big.transform, "picture").Place(Centre, new Vector2(0f, 50f), new Vector2(440f, 440f));
        var prizeImage = UiFactory.Element(slot.transform, "icon").Place(Centre, Vector2.Zero, new Vector2(440f, 440f)).gameObject.AddComponent<Image>();
        prizeImage.preserveAspect = true;
        prizeImage.raycastTarget = false;
        var prizeName = UiFactory.Label(big.transform, "", theme.TitleSize - 8, TextAnchor.MiddleCenter, theme.Text, new Vector2(600f, 80f), theme);
        prizeName.rectTransform.Place(Bottom, new Vector2(0f, 40f), new Vector2(600f, 80f));
        // Closing the prize goes through the controller, not the Menu, so the prize is applied on
        // the same click that leaves the screen.
        UiFactory.Button(prizePanel.transform, "继续  CONTINUE", controller.ApplyPrizeAndContinue, new Vector2(380f, 96f), accent: true, theme: theme)
            .Rect().Place(Bottom, new Vector2(0f, 40f), new Vector2(380f, 96f));
        controller.showingPrizePanel = prizePanel.gameObject;
        controller.prizeImage = prizeImage;
        controller.prizeNameTextInShowPrizePanel = prizeName;
        // The same 440 as the icon and its slot above; the three have to change together.
        controller.defaultPrizeImageSizeDelta = new Vector2(440f, 440f);

        // The flash over everything, fading out.
        var flash = UiFactory.Element(cover.transform, "Flash").Stretch();
        var white = flash.gameObject.AddComponent<Image>();
        white.color = new Color(1f, 1f, 1f, 0f);
        // The flash covers the whole screen and stays there, transparent, after it has played. If
        // it took the pointer, the CONTINUE button beneath it couldn't be pressed.
        white.raycastTarget = false;
        var flashAnim = flash.gameObject.AddComponent<TriggerAnimation>();
        flashAnim.trigger = MisteryBoxController.FLASH_TRIGGER;
        flashAnim.length = 0.6f;
        // Alpha climbs to 0.9 over the first 15 percent, then falls in a straight line to 0 at t =
        // 1. Both branches give 0.9 at the join, so there is no jump.
        flashAnim.pose = t => white.color = new Color(1f, 0.97f, 0.85f, t < 0.15f ? t / 0.15f * 0.9f : 0.9f * (1f - (t - 0.15f) / 0.85f));
        controller.flashAnimator = flashAnim;
        controller.flashTimeInMs = 300;

        // The three stages are hidden one by one as well as through the cover, so showing the
        // cover alone reveals no stage. The flash object stays active, since it is invisible until
        // its pose runs.
        boxPanel.gameObject.SetActive(false);
        scrollPanel.gameObject.SetActive(false);
        prizePanel.gameObject.SetActive(false);
        cover.gameObject.SetActive(false);
        return controller;
    }

    // ---- the offer popup ----

    static BoxOfferPopup OfferPopup(Transform root, Menu m, UiTheme theme)
    {
        var cover = Cover(root, "Box Offer");
        var panel = UiFactory.Panel(cover.transform, "Window", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, new Vector2(1400f, 720f));
        UiFactory.Label(panel.transform, "大宝箱里有什么?  WHAT'S IN A BIG BOX?", theme.TitleSize - 12, TextAnchor.MiddleLeft, theme.Text, new Vector2(1100f, 80f), theme)
            .rectTransform.Place(TopLeft, new Vector2(48f, -24f), new Vector2(1100f, 80f));
        var viewport = UiFactory.Element(panel.transform, "Viewport").Place(Centre, new Vector2(0f, 10f), new Vector2(1300f, CellSize.Y + 40f));
        viewport.gameObject.AddComponent<RectMask2D>();
        // Besides tinting the background, this image gives drags something to land on, because the
        // cards' frames and pictures ignore the pointer.
        viewport.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.25f);
        var content = UiFactory.Element(viewport.transform, "Content");
        content.anchorMin = content.anchorMax = new Vector2(0f, 0.5f);
        content.pivot = new Vector2(0f, 0.5f);
        // The width starts at 0 because no cards exist yet; it has to grow with the cards before
        // there is anything to scroll.
        content.sizeDelta = new Vector2(0f, CellSize.Y);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        // Only vertical movement is switched off, so the player can drag this row sideways, unlike
        // the reveal strip.
        scroll.vertical = false;

        // The template hangs under the panel, not in the scrolled content, and is switched off, so
        // it never shows up as a card in the row. Its falloff of 0.25 is milder than the strip's
        // 0.75.
        var template = Card(panel.transform, "Offer Cell", theme, 0.25f);
        template.gameObject.SetActive(false);

        var popup = cover.gameObject.AddComponent<BoxOfferPopup>();
        popup.menu = m;
        // The popup component sits on the very object it is given to show and hide.
        popup.popup = cover.gameObject;
        popup.scroll = scroll;
        popup.cellTemplate = template.gameObject;
        // Tighter than the reveal strip: 270-wide cards at a pitch of 280 leave 10 between them.
        popup.cellPitch = 280f;
        UiFactory.Button(panel.transform, "查看宝箱  SEE THE BOXES", popup.OpenMiteryBoxesList, new Vector2(460f, 96f), accent: true, theme: theme)
            .Rect().Place(Bottom, new Vector2(140f, 32f), new Vector2(460f, 96f));
        UiFactory.Button(panel.transform, "以后  LATER", () => popup.Toggle(false), new Vector2(260f, 96f), theme: theme)
            .Rect().Place(Bottom, new Vector2(-260f, 32f), new Vector2(260f, 96f));
        cover.gameObject.SetActive(false);
        return popup;
    }
}
