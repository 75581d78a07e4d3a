/*
 * Builds the contents of three garage panels and hands the live pieces to the Menu. Each Fill
 * method creates its widgets, wires buttons and slider to Menu methods, and stores the texts,
 * lists and objects that change in Menu fields. Many captions start empty, and the carousel tiles
 * start hidden. The group and browser methods append to Menu lists whose positions serve as
 * indexes, so each should run once per Menu and keep its creation order.
 */
using System.Numerics;
using Content.Vinyls;
using Game.garage;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The body-part list, the slot browser of variants and rims, and the wheel adjustment panel, laid out for the
/// 1920 × 1080 canvas. Each fills a panel that already has its title and back button.
/// </summary>
public static class BodyPanelBuilder
{
    /// <summary>Group buttons on the list: more than any car has groups.</summary>
    public const int GroupButtons = 8;
    /// <summary>Carousel slots of the browser: more than the longest list (the rims).</summary>
    public const int BrowserSlots = 40;
    /// <summary>The adjustment slider's range: the whole range the wheel accepts.</summary>
    public const float AdjustMin = -0.5f, AdjustMax = 0.5f;

    /// <summary>
    /// Anchor points as fractions of the parent, with y = 1 at the top. Offsets from a top or right
    /// edge are therefore negative to move inwards.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f), Centre = new(0.5f, 0.5f);

    // ---- the group list ----

    public static void FillGroups(GameObject panel, Menu m, UiTheme theme)
    {
        // Eight buttons at a 96 pitch fit the 800 height: the last starts at 24 + 7 × 96 = 696 and
        // ends at 780. Raising GroupButtons needs a taller panel or a smaller pitch.
        var list = UiFactory.Panel(panel.transform, "Groups", null, theme).rectTransform.Place(Left, new Vector2(48f, -30f), new Vector2(520f, 800f));
        for (int i = 0; i < GroupButtons; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy every button
            // would call SelectPart(8), the value after the loop.
            int index = i;
            var b = UiFactory.Button(list.transform, "", () => m.SelectPart(index), new Vector2(460f, 84f), theme: theme);
            RectTransform.Of(b.gameObject).Place(Top, new Vector2(0f, -24f - i * 96f), new Vector2(460f, 84f));
            // The button's caption is the child "Text"; the icon sits in a frame at its left.
            var caption = b.GetComponentInChildren<Text>()!;
            // Frame and picture below are both called "icon", so from the button the image's path
            // is "icon/icon" and the caption's is "Text". Keep these names for lookups by path.
            caption.gameObject.name = "Text";
            caption.alignment = TextAnchor.MiddleLeft;
            caption.rectTransform.Place(Left, new Vector2(96f, 0f), new Vector2(350f, 84f));
            var frame = UiFactory.Element(b.transform, "icon").Place(Left, new Vector2(14f, 0f), new Vector2(64f, 64f));
            var icon = UiFactory.Element(frame.transform, "icon").Stretch().gameObject.AddComponent<Image>();
            icon.color = theme.AccentSoft;
            // Lets a press on the icon reach the button beneath it.
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            // The place in ui_parts equals the index the button passes to SelectPart.
            m.ui_parts.Add(b.gameObject);
        }
        // GroupIcons is an iterator, so the sprites are painted here, as AddRange runs through it.
        m.parts_icons.AddRange(GroupIcons());
    }

    /// <summary>Icons named for the words of the group names they go with; a later, longer name wins over an earlier one.</summary>
    static IEnumerable<Sprite> GroupIcons()
    {
        (string name, Action<Painter> draw)[] icons =
        [
            ("Bumper", p => p.Paint(Painter.Union(Painter.Rect(0.12f, 0.34f, 0.88f, 0.56f), Painter.Rect(0.2f, 0.22f, 0.8f, 0.3f)))
                .Erase(Painter.Rect(0.36f, 0.39f, 0.64f, 0.5f))),
            ("Rear Bumper", p => p.Paint(Painter.Union(Painter.Rect(0.12f, 0.34f, 0.88f, 0.56f), Painter.Rect(0.22f, 0.2f, 0.36f, 0.3f), Painter.Rect(0.64f, 0.2f, 0.78f, 0.3f)))
                .Erase(Painter.Union(Painter.Circle(new Vector2(0.29f, 0.25f), 0.04f), Painter.Circle(new Vector2(0.71f, 0.25f), 0.04f)))),
            ("Skirts", p => p.Paint(Painter.Union(Painter.Rect(0.1f, 0.3f, 0.9f, 0.4f), Painter.Circle(new Vector2(0.22f, 0.52f), 0.1f), Painter.Circle(new Vector2(0.78f, 0.52f), 0.1f)))),
            ("Spoiler", p => p.Paint(Painter.Union(Painter.Rect(0.1f, 0.62f, 0.9f, 0.72f), Painter.Rect(0.28f, 0.3f, 0.36f, 0.62f), Painter.Rect(0.64f, 0.3f, 0.72f, 0.62f), Painter.Rect(0.1f, 0.52f, 0.14f, 0.78f), Painter.Rect(0.86f, 0.52f, 0.9f, 0.78f)))),
            ("Bonnet", p => p.Paint(Painter.Polygon(new Vector2(0.15f, 0.3f), new Vector2(0.85f, 0.3f), new Vector2(0.75f, 0.72f), new Vector2(0.25f, 0.72f)))
                .Erase(Painter.Union(Painter.Rect(0.36f, 0.45f, 0.46f, 0.6f), Painter.Rect(0.54f, 0.45f, 0.64f, 0.6f)))),
            ("Wide", p => p.Paint(Painter.Minus(Painter.Union(Painter.Circle(new Vector2(0.5f, 0.4f), 0.36f)), Painter.Union(Painter.Circle(new Vector2(0.5f, 0.4f), 0.24f), Painter.Rect(0f, 0f, 1f, 0.4f))))
                .Paint(Painter.Ring(new Vector2(0.5f, 0.4f), 0.12f, 0.2f))),
        ];
        foreach (var (name, draw) in icons)
        {
            // A fresh 96-pixel painter for each icon, so no shape carries over from the one
            // before.
            var painter = new Painter(96);
            draw(painter);
            var sprite = Sprite.Create(painter.ToTexture("part_group_" + name));
            // The texture has a prefixed name, but the sprite carries the bare word, such as
            // "Spoiler", because that is what gets matched against group names.
            sprite.name = name;
            yield return sprite;
        }
    }

    // ---- the slot browser ----

    public static void FillBrowser(GameObject panel, Menu m, UiTheme theme)
    {
        // On a 1920 wide panel the card covers x 1252 to 1872 and the carousel holder below covers
        // 130 to 1030, so the two stay clear of each other.
        var card = UiFactory.Panel(panel.transform, "Part Card", null, theme, raised: true).rectTransform.Place(BottomRight, new Vector2(-48f, 40f), new Vector2(620f, 300f));
        m.part_name_text = UiFactory.Label(card.transform, "", theme.TitleSize - 10, TextAnchor.MiddleLeft, theme.Text, new Vector2(540f, 70f), theme);
        m.part_name_text.rectTransform.Place(TopLeft, new Vector2(40f, -16f), new Vector2(540f, 70f));
        m.part_price_text = UiFactory.Label(card.transform, "", theme.TitleSize - 14, TextAnchor.MiddleLeft, theme.Accent, new Vector2(400f, 64f), theme);
        m.part_price_text.rectTransform.Place(TopLeft, new Vector2(40f, -84f), new Vector2(400f, 64f));

        // The position bar: its horizontal scale is the selected entry's place in the list, growing from the left.
        var track = UiFactory.Element(card.transform, "Position Track").Place(TopLeft, new Vector2(40f, -160f), new Vector2(540f, 12f));
        var trackImage = track.gameObject.AddComponent<Image>();
        trackImage.color = new Color(1f, 1f, 1f, 0.12f);
        trackImage.raycastTarget = false;
        // Anchored at the track's left and built at full width, so a horizontal scale of 0.25
        // shows 135 of the 540 units.
        var bar = UiFactory.Element(track.transform, "Position").Place(Left, Vector2.Zero, new Vector2(540f, 12f));
        var barImage = bar.gameObject.AddComponent<Image>();
        barImage.color = theme.Accent;
        barImage.raycastTarget = false;
        // The Menu gets the bar, not the track; scaling the track would shrink the background
        // along with it.
        m.part_style = bar.gameObject;

        // The bottom row is tight: this button covers x 40 to 150, the next one 166 to 276, and
        // INSTALL 280 to 580 on the 620 wide card. Widening one means moving the others.
        var prev = UiFactory.Button(card.transform, "‹", m.PrevSlot, new Vector2(110f, 90f), theme: theme);
        RectTransform.Of(prev.gameObject).Place(new Vector2(0f, 0f), new Vector2(40f, 26f), new Vector2(110f, 90f));
        var next = UiFactory.Button(card.transform, "›", m.NextSlot, new Vector2(110f, 90f), theme: theme);
        RectTransform.Of(next.gameObject).Place(new Vector2(0f, 0f), new Vector2(166f, 26f), new Vector2(110f, 90f));
        foreach (var arrow in new[] { prev, next }) arrow.GetComponentInChildren<Text>()!.fontSize = 72;
        var install = UiFactory.Button(card.transform, "安装  INSTALL", m.InstallPart, new Vector2(300f, 90f), accent: true, theme: theme);
        RectTransform.Of(install.gameObject).Place(BottomRight, new Vector2(-40f, 26f), new Vector2(300f, 90f));

        // The carousel: one small tile per entry, the selected one full size in the middle.
        var holder = UiFactory.Element(panel.transform, "Slot Strip Holder").Place(Bottom, new Vector2(-380f, 60f), new Vector2(900f, 70f));
        // Clips tiles that lie outside the 900 wide holder as the strip moves.
        holder.gameObject.AddComponent<RectMask2D>();
        var strip = UiFactory.Element(holder.transform, "Slot Strip", new Vector2(60f, 60f));
        // The tiles are children of the strip, so shifting this one object scrolls them together.
        m.slot_list_parent = strip.gameObject;
        // The whole pool of tiles is made up front and hidden; the ones a list needs have to be
        // activated later.
        for (int i = 0; i < BrowserSlots; i++)
        {
            // Tile i sits i spacings right of the strip's centre, so moving the strip left by i ×
            // Carousel.Spacing brings that tile to the middle.
            var slot = UiFactory.Element(strip.transform, "Slot " + i, new Vector2(52f, 52f)).Place(Centre, new Vector2(i * Carousel.Spacing, 0f), new Vector2(52f, 52f));
            var img = slot.gameObject.AddComponent<Image>();
            img.sprite = theme.RoundedSprite;
            img.type = Image.Type.Sliced;
            img.pixelsPerUnitMultiplier = 3f;
            img.color = i % 2 == 0 ? theme.Accent : theme.AccentSoft;
            img.raycastTarget = false;
            // Labels count from 1 while slot_list counts from 0: tile 0 reads "1".
            var number = UiFactory.Label(slot.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), theme.SmallSize, TextAnchor.MiddleCenter, theme.TextOnAccent, new Vector2(52f, 52f), theme);
            number.rectTransform.Stretch();
            number.raycastTarget = false;
            // Every tile starts at the small size, including the first; the full size for the
            // selected one is applied elsewhere.
            slot.transform.localScale = new Vector3(Carousel.SmallScale, Carousel.SmallScale, 1f);
            slot.gameObject.SetActive(false);
            m.slot_list.Add(slot.gameObject);
        }
    }

    // ---- wheel adjustment ----

    public static void FillAdjust(GameObject panel, Menu m, UiTheme theme)
    {
        // On a 1080 high panel this list covers 300 to 860 from the bottom, above the slider bar
        // at 36 to 226.
        var types = UiFactory.Panel(panel.transform, "Adjust Types", null, theme).rectTransform.Place(Left, new Vector2(48f, 40f), new Vector2(460f, 560f));
        (string label, Action go)[] entries =
        [
            ("车轮外倾  CAMBER", m.SetAdjustCamber), ("底盘高度  HEIGHT", m.SetAdjustHeight),
            ("轮轴宽度  SPACER", m.SetAdjustSpacer), ("抬车头  WHEEL SIZE", m.SetAdjustRadius),
        ];
        // Rows step by 100 with 84 high buttons, leaving gaps of 16; the fourth row ends 412 below
        // the panel's top.
        for (int i = 0; i < entries.Length; i++)
            RectTransform.Of(UiFactory.Button(types.transform, entries[i].label, entries[i].go, new Vector2(400f, 84f), theme: theme).gameObject)
                .Place(Top, new Vector2(0f, -28f - i * 100f), new Vector2(400f, 84f));
        // Switches the axle being adjusted rather than the kind of adjustment, hence the accent
        // colour and wider gap.
        var axle = UiFactory.Button(types.transform, "前轴 / 后轴  AXLE", m.SetAdjustTarget, new Vector2(400f, 84f), accent: true, theme: theme);
        // The 4 stands for the number of entries above and must change with it. The button starts
        // at 448 and ends at 532 of the panel's 560, so a fifth entry also needs a taller panel.
        RectTransform.Of(axle.gameObject).Place(Top, new Vector2(0f, -28f - 4 * 100f - 20f), new Vector2(400f, 84f));

        // The slider sits in the bottom band, where a drag does not turn the camera.
        var bottom = UiFactory.Panel(panel.transform, "Adjust Bar", null, theme, raised: true).rectTransform.Place(Bottom, new Vector2(120f, 36f), new Vector2(1240f, 190f));
        // This text, the target and the value are created empty and kept by the Menu, which has to
        // fill them in.
        m.adjust_type_text = UiFactory.Label(bottom.transform, "", theme.BodySize + 4, TextAnchor.MiddleLeft, theme.Text, new Vector2(360f, 60f), theme);
        m.adjust_type_text.rectTransform.Place(TopLeft, new Vector2(40f, -16f), new Vector2(360f, 60f));
        m.adjust_target_text = UiFactory.Label(bottom.transform, "", theme.BodySize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(300f, 60f), theme);
        m.adjust_target_text.rectTransform.Place(Top, new Vector2(0f, -16f), new Vector2(300f, 60f));
        m.adjust_value_text = UiFactory.Label(bottom.transform, "", theme.BodySize + 8, TextAnchor.MiddleRight, theme.Accent, new Vector2(300f, 60f), theme);
        m.adjust_value_text.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -16f), new Vector2(300f, 60f));
        // Starts at 0, the middle of the range. The listener is attached only afterwards, so
        // creating the slider does not call SetAdjustValue.
        var slider = UiFactory.Slider(bottom.transform, AdjustMin, AdjustMax, 0f, new Vector2(1140f, 56f), theme: theme);
        RectTransform.Of(slider.gameObject).Place(Bottom, new Vector2(0f, 26f), new Vector2(1140f, 56f));
        slider.onValueChanged.AddListener(m.SetAdjustValue);
        // Kept so the Menu can move the handle to match the setting being adjusted.
        m.adjust_slider = slider;
    }
}
