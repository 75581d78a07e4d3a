/*
 * Builds the paint panel and fills the menu's lists of prices, paint types and targets. Build lays
 * out the title, the control column and the price row, storing in Menu the labels whose text
 * changes, while Swatches makes the colour strip and fills Menu.color_list. The CarPaintController
 * is attached last, once the picker it needs exists, and the white button is wired to it after
 * that. Clicks and holds go straight to Menu methods, so this class keeps no state of its own
 * beyond its constants.
 */
using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The paint panel: target and paint type on the right with the colour picker, the price and the pay button; the
/// swatch strip with its hold-to-repeat arrows along the bottom. Prices and type names live here.
/// </summary>
public static class PaintPanel
{
    /// <summary>Coins to paint the body, the rims and the neon.</summary>
    public static readonly int[] Prices = [2000, 1000, 1500];
    /// <summary>Paint types; the first is what the panel opens on.</summary>
    public static readonly string[] Types = ["Gloss", Menu.PaintChameleon];

    /// <summary>
    /// At a spacing of 60 units the first and last slot centres lie 127 × 60 = 7620 units apart,
    /// far more than the 520 units visible at once.
    /// </summary>
    const int SwatchCount = 128;

    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f), Centre = new(0.5f, 0.5f);

    public static GameObject Build(Transform root, Menu m, UiTheme theme)
    {
        // The spread makes new collections, so a change to the menu's copy leaves the shared
        // static arrays as they are.
        m.paintprices = [.. Prices];
        m.paint_types = [.. Types];
        // The order must match Prices: index 0 is the body at 2000, index 1 the wheels at 1000 and
        // index 2 the neon at 1500.
        m.paint_targets = [Menu.PaintBody, Menu.PaintWheels, Menu.PaintNeon];

        var panel = UiFactory.Element(root, "Paint");
        panel.Stretch();
        var title = UiFactory.Label(panel.transform, "喷漆  PAINT", theme.TitleSize, TextAnchor.UpperLeft, theme.Text, new Vector2(900f, 80f), theme);
        title.rectTransform.Place(TopLeft, new Vector2(56f, -36f), new Vector2(900f, 80f));
        UiFactory.Button(panel.transform, "返回  BACK", m.Back, new Vector2(260f, 84f), theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(BottomLeft, new Vector2(48f, 40f), new Vector2(260f, 84f));

        var column = UiFactory.Panel(panel.transform, "Paint Controls", null, theme).rectTransform.Place(Right, new Vector2(-48f, 0f), new Vector2(600f, 800f));
        // The two rows start 88 units apart and are 76 high, which leaves a gap of 12. The
        // returned labels begin empty.
        m.paint_target_text = Cycler(column.transform, "部位", m.SetPaintTarget, -24f, theme);
        m.paint_type_text = Cycler(column.transform, "漆面", m.SetPaintType, -112f, theme);

        var group = UiFactory.Element(column.transform, "Picker", new Vector2(540f, 472f)).Place(Top, new Vector2(0f, -208f), new Vector2(540f, 472f));
        // The group holds both the picker and the white button, so switching this one object shows
        // or hides them together.
        m.paint_picker_group = group.gameObject;
        var picker = ColorPickerView.Build(group.transform, 400f, theme);
        // Created without an action because the controller that handles the click does not exist
        // yet; the listener is added near the end of Build.
        var white = UiFactory.Button(group.transform, "白", null, new Vector2(110f, 110f), theme: theme);
        RectTransform.Of(white.gameObject).Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(110f, 110f));

        var priceRow = UiFactory.Element(column.transform, "Price Row", new Vector2(540f, 80f)).Place(Bottom, new Vector2(0f, 24f), new Vector2(540f, 80f));
        m.paint_price_text = UiFactory.Label(priceRow.transform, "0 金币", theme.BodySize + 4, TextAnchor.MiddleLeft, theme.AccentSoft, new Vector2(240f, 80f), theme);
        m.paint_price_text.rectTransform.Place(Left, new Vector2(8f, 0f), new Vector2(240f, 80f));
        var buy = UiFactory.Button(priceRow.transform, "购买  BUY", m.SaveColor, new Vector2(280f, 80f), accent: true, theme: theme);
        RectTransform.Of(buy.gameObject).Place(Right, Vector2.Zero, new Vector2(280f, 80f));

        Swatches(panel.transform, m, theme);

        var controller = panel.gameObject.AddComponent<CarPaintController>();
        // These fields are set only after the component has been added, so nothing it runs during
        // AddComponent can rely on them.
        controller.menu = m;
        controller.colorPicker = picker;
        white.onClick.AddListener(controller.ResetColorToWhite);
        return panel.gameObject;
    }

    /// <summary>A caption and a wide button that cycles a choice; returns the button's label, which shows the choice.</summary>
    static Text Cycler(Transform parent, string caption, Action onClick, float top, UiTheme theme)
    {
        var label = UiFactory.Label(parent, caption, theme.SmallSize + 2, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(110f, 76f), theme);
        label.rectTransform.Place(TopLeft, new Vector2(30f, top), new Vector2(110f, 76f));
        var b = UiFactory.Button(parent, "", onClick, new Vector2(410f, 76f), theme: theme);
        RectTransform.Of(b.gameObject).Place(new Vector2(1f, 1f), new Vector2(-30f, top), new Vector2(410f, 76f));
        // Fetched before the arrow label is added, so the search cannot return the arrow's text
        // instead of the choice.
        var text = b.GetComponentInChildren<Text>()!;
        var arrow = UiFactory.Label(b.transform, "›", theme.BodySize + 8, TextAnchor.MiddleRight, theme.TextMuted, new Vector2(60f, 76f), theme);
        arrow.rectTransform.Place(Right, new Vector2(-16f, 0f), new Vector2(60f, 76f));
        return text;
    }

    /// <summary>The swatch strip: slots 60 units apart under a clipping holder, an arrow at each end held to repeat.</summary>
    static void Swatches(Transform panel, Menu m, UiTheme theme)
    {
        // Shifted left of centre to fit between its neighbours: on a 1920 wide canvas it covers
        // 430 to 1190, between the back button ending at 308 and the control column starting at
        // 1272.
        var bar = UiFactory.Panel(panel, "Swatches", null, theme).rectTransform.Place(Bottom, new Vector2(-150f, 40f), new Vector2(760f, 150f));
        var caption = UiFactory.Label(bar.transform, "色板 · 第二颜色与霓虹  SWATCH", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(700f, 36f), theme);
        caption.rectTransform.Place(Top, new Vector2(0f, -6f), new Vector2(700f, 36f));
        var holder = UiFactory.Element(bar.transform, "Swatch Strip Holder").Place(Bottom, new Vector2(0f, 16f), new Vector2(520f, 84f));
        holder.gameObject.AddComponent<RectMask2D>();
        // Every slot is a child of this strip, so moving the strip scrolls them all under the
        // mask.
        var strip = UiFactory.Element(holder.transform, "Swatch Strip", new Vector2(60f, 60f));
        m.color_list_parent = strip.gameObject;
        // The list is emptied first so that building again does not append to old slots; list
        // index and swatch number then stay equal.
        m.color_list.Clear();
        for (int i = 0; i < SwatchCount; i++)
        {
            // Slot 0 sits on the strip's centre and slot i lies i spacings to its right, so slot 3
            // is at 180 with a spacing of 60.
            var slot = UiFactory.Element(strip.transform, "Swatch " + i, new Vector2(56f, 56f)).Place(Centre, new Vector2(i * Carousel.Spacing, 0f), new Vector2(56f, 56f));
            var img = slot.gameObject.AddComponent<Image>();
            img.sprite = theme.RoundedSprite;
            img.type = Image.Type.Sliced;
            img.pixelsPerUnitMultiplier = 3f;
            // The swatches ignore the pointer; choosing goes through the arrows.
            img.raycastTarget = false;
            // Every slot starts at the small scale, with none enlarged yet.
            slot.transform.localScale = new Vector3(Carousel.SmallScale, Carousel.SmallScale, 1f);
            m.color_list.Add(slot.gameObject);
        }
        HoldArrow(bar.transform, "‹", m.PrevColor, m.ReleaseColorButton, Left, new Vector2(14f, -14f), theme);
        HoldArrow(bar.transform, "›", m.NextColor, m.ReleaseColorButton, Right, new Vector2(-14f, -14f), theme);
    }

    /// <summary>
    /// Uses an EventTrigger in place of a button because press and release must be reported
    /// separately. Nothing repeats here: the press callback starts the action and the release
    /// callback has to end it.
    /// </summary>
    static void HoldArrow(Transform parent, string glyph, Action press, Action release, Vector2 anchor, Vector2 position, UiTheme theme)
    {
        var rt = UiFactory.Element(parent, "Arrow " + glyph, new Vector2(96f, 96f)).Place(anchor, position, new Vector2(96f, 96f));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = theme.RoundedSprite;
        img.type = Image.Type.Sliced;
        img.color = theme.PanelRaised;
        var label = UiFactory.Label(rt.transform, glyph, 72, TextAnchor.MiddleCenter, theme.Text, theme: theme);
        label.rectTransform.Stretch();
        var trigger = rt.gameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => press());
        trigger.AddListener(EventTriggerType.PointerUp, _ => release());
    }
}
