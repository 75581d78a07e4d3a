/*
 * Creates the livery editor's widgets, wires their buttons straight to Menu methods and stores the
 * parts the Menu needs later in its fields. Build makes the root and runs one private builder per
 * area, in an order that also decides what is drawn on top. Strip and RowList are shared by the
 * shop and the car's own list, which differ in tile size and delete button. The own list, move
 * handle, decal panel and keep button start hidden, while the shop and share bar start visible. No
 * decals are loaded here: the lists hold nothing but a template row.
 */
using System.Numerics;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The livery editor's screen: the decal shop (category tabs over a strip of decals three high) and the car's own
/// decal list along the bottom right, the selected decal's panel on the left (tint picker, mirror, buy or save),
/// the move handle with its scale-and-rotate knob, and the share and import bar at the top right. Tab names and
/// the row sizes live here.
/// </summary>
public static class LiveryEditorPanel
{
    /// <summary>Tab captions, in the order of <see cref="VinylCategories.Names"/>.</summary>
    public static readonly string[] TabCaptions = ["形状  SHAPES", "标志  LOGOS", "图案  PATTERNS", "其他  OTHER", "表情  EMOJIS"];

    /// <summary>
    /// Tiles are square. The strips get their height from Menu's spacings, ShopColumnSpacing for
    /// each shop row and OwnRowSpacing plus 10 for the own list, so a tile larger than that is
    /// clipped by the strip's mask.
    /// </summary>
    const float RowSize = 108f, OwnRowSize = 132f;

    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Left = new(0f, 0.5f), Right = new(1f, 0.5f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Returns the root object still active, so showing and hiding the screen as a whole is up to
    /// the caller. The Menu must already exist, since its methods are bound to the buttons here.
    /// </summary>
    public static GameObject Build(Transform root, Menu m, UiTheme theme)
    {
        var panel = UiFactory.Element(root, "Livery");
        panel.Stretch();
        var title = UiFactory.Label(panel.transform, "贴纸  LIVERY", theme.TitleSize, TextAnchor.UpperLeft, theme.Text, new Vector2(900f, 80f), theme);
        title.rectTransform.Place(TopLeft, new Vector2(56f, -36f), new Vector2(900f, 80f));
        UiFactory.Button(panel.transform, "返回  BACK", m.Back, new Vector2(260f, 84f), theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(BottomLeft, new Vector2(48f, 40f), new Vector2(260f, 84f));

        Shop(panel.transform, m, theme);
        OwnList(panel.transform, m, theme);
        // Built after both lists so that the handle is drawn over them, and before the decal panel
        // and share bar so that those stay on top of it.
        Handle(panel.transform, m, theme);
        DecalInfo(panel.transform, m, theme);
        ShareBar(panel.transform, m, theme);
        return panel.gameObject;
    }

    /// <summary>
    /// Gives the rectangle of the object a component sits on, for factory results such as buttons
    /// and input fields that are not rectangles themselves.
    /// </summary>
    static RectTransform Rt(Component c) => RectTransform.Of(c.gameObject);

    /// <summary>The shop: its first five children are the tabs, then the strip, the caption and the way to the own list.</summary>
    static void Shop(Transform parent, Menu m, UiTheme theme)
    {
        // The panel grows with the number of rows. Of the extra 130, 20 lies below the strip and
        // 110 above it, where the tabs take up the first 82.
        float height = Menu.ShopRowsPerColumn * Menu.ShopColumnSpacing + 130f;
        var shop = UiFactory.Panel(parent, "Decal Shop", null, theme).rectTransform.Place(BottomRight, new Vector2(-40f, 40f), new Vector2(1340f, height));
        m.vinyls_browser = shop.gameObject;
        // Runs over the category names but also indexes TabCaptions, so a category added without a
        // caption throws here. The tabs must be created before anything else in the shop to remain
        // its first children.
        for (int i = 0; i < VinylCategories.Names.Length; i++)
        {
            // A fresh local for each pass. If the click handler used i instead, all tabs would
            // share the loop variable and read its final value, one past the end.
            string name = VinylCategories.Names[i];
            var tab = UiFactory.Button(shop.transform, TabCaptions[i], () => m.GoVinylCategory(name), new Vector2(232f, 66f), theme: theme);
            tab.gameObject.name = name;
            // Tabs are 232 wide and 12 apart. The fifth runs from 996 to 1228 and the button for
            // the own list starts at 1248, so a sixth tab at 1240 would overlap it.
            Rt(tab).Place(TopLeft, new Vector2(20f + i * 244f, -16f), new Vector2(232f, 66f));
        }
        var strip = Strip(shop.transform, new Vector2(1300f, Menu.ShopRowsPerColumn * Menu.ShopColumnSpacing), new Vector2(0f, 20f));
        m.vinyls_browser_list = RowList(strip, RowSize, withDelete: false, theme);
        var caption = UiFactory.Label(shop.transform, "每个 " + Menu.VinylPrice + " 金币 · 左右拖动浏览", theme.SmallSize, TextAnchor.MiddleRight, theme.TextMuted, new Vector2(520f, 40f), theme);
        caption.rectTransform.Place(TopRight, new Vector2(-24f, -100f), new Vector2(520f, 40f));
        // the way back to the own list, beside the tabs
        var mine = UiFactory.Button(shop.transform, "我的", m.GoMyVinylsList, new Vector2(76f, 66f), theme: theme);
        Rt(mine).Place(TopRight, new Vector2(-16f, -16f), new Vector2(76f, 66f));
    }

    /// <summary>
    /// Takes the same corner and width as the shop, so only one of the two should be visible at a
    /// time. This one starts hidden; each panel carries the button that leads to the other.
    /// </summary>
    static void OwnList(Transform parent, Menu m, UiTheme theme)
    {
        var own = UiFactory.Panel(parent, "My Decals", null, theme).rectTransform.Place(BottomRight, new Vector2(-40f, 40f), new Vector2(1340f, 290f));
        m.my_vinyls_browser = own.gameObject;
        var caption = UiFactory.Label(own.transform, "我的贴纸  MY DECALS · 点一下编辑", theme.BodySize, TextAnchor.MiddleLeft, theme.Text, new Vector2(800f, 56f), theme);
        caption.rectTransform.Place(TopLeft, new Vector2(28f, -10f), new Vector2(800f, 56f));
        var add = UiFactory.Button(own.transform, "+ 新贴纸  NEW", m.OpenVinylsBrowser, new Vector2(280f, 60f), accent: true, theme: theme);
        Rt(add).Place(TopRight, new Vector2(-20f, -10f), new Vector2(280f, 60f));
        var strip = Strip(own.transform, new Vector2(1300f, Menu.OwnRowSpacing + 10f), new Vector2(0f, 14f));
        m.my_vinyls_browser_list = RowList(strip, OwnRowSize, withDelete: true, theme);
        own.gameObject.SetActive(false);
    }

    /// <summary>A clipping holder along the panel's bottom whose list is anchored at its centre (the list starts at x = −600).</summary>
    static Transform Strip(Transform parent, Vector2 size, Vector2 position)
    {
        var holder = UiFactory.Element(parent, "Strip").Place(Bottom, position, size);
        holder.gameObject.AddComponent<RectMask2D>();
        return holder.transform;
    }

    /// <summary>The list and its hidden row template: a tile with the decal picture "vinyl" and, for own decals, a "delete" button.</summary>
    static Transform RowList(Transform strip, float size, bool withDelete, UiTheme theme)
    {
        // The list is only an origin for its rows, which extend far beyond its 10 units and are
        // clipped by the strip. In a strip 1300 wide, a start at x = -600 from the centre leaves
        // 50 units free at the left edge.
        var list = UiFactory.Element(strip, "List", new Vector2(10f, 10f));
        list.anchorMin = list.anchorMax = Centre;
        list.pivot = new Vector2(0f, 0.5f);
        var row = UiFactory.Element(list.transform, "Template", new Vector2(size, size));
        row.anchorMin = row.anchorMax = new Vector2(0f, 0.5f);
        var tile = row.gameObject.AddComponent<Image>();
        tile.sprite = theme.RoundedSprite;
        // Slicing stretches the middle of the sprite and keeps its corners undistorted, so the
        // same sprite serves both tile sizes.
        tile.type = Image.Type.Sliced;
        tile.color = new Color(0.2f, 0.22f, 0.28f, 0.95f);
        // The inset of 12 on each side leaves a picture of 84 in a shop tile and 108 in an own
        // tile.
        var picture = UiFactory.Element(row.transform, "vinyl").Stretch(12f);
        var img = picture.gameObject.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        if (withDelete)
        {
            // Sits 8 units beyond the tile's corner. The dot keeps its raycast target, unlike the
            // cross on it, so a press there lands on the dot and not on the tile.
            var delete = UiFactory.Element(row.transform, "delete", new Vector2(46f, 46f)).Place(TopRight, new Vector2(8f, 8f), new Vector2(46f, 46f));
            var dot = delete.gameObject.AddComponent<Image>();
            dot.sprite = theme.CircleSprite;
            dot.color = theme.Negative;
            var x = UiFactory.Label(delete.transform, "×", theme.BodySize, TextAnchor.MiddleCenter, Color.white, theme: theme);
            x.rectTransform.Stretch();
            x.raycastTarget = false;
        }
        // Stays inactive so that the empty template does not appear as a tile in the list.
        row.gameObject.SetActive(false);
        return list.transform;
    }

    /// <summary>The move handle: a ring the decal follows, and outside it to the right the knob that scales and turns it.</summary>
    static void Handle(Transform parent, Menu m, UiTheme theme)
    {
        var handle = UiFactory.Element(parent, "Decal Handle", new Vector2(120f, 120f)).Place(Centre, Vector2.Zero, new Vector2(120f, 120f));
        // a dark rim with a pale face, so the ring shows on light and dark paint alike
        var ring = handle.gameObject.AddComponent<Image>();
        // The ring image remains the handle's raycast target while the face and centre dot give
        // theirs up, so a press on any of them counts as a press on the handle.
        ring.sprite = theme.CircleSprite;
        ring.color = new Color(0.04f, 0.06f, 0.1f, 0.7f);
        var face = UiFactory.Element(handle.transform, "Face").Stretch(7f);
        var faceImg = face.gameObject.AddComponent<Image>();
        faceImg.sprite = theme.CircleSprite;
        faceImg.color = new Color(1f, 1f, 1f, 0.22f);
        faceImg.raycastTarget = false;
        var dot = UiFactory.Element(handle.transform, "Centre", new Vector2(18f, 18f)).Place(Centre, Vector2.Zero, new Vector2(18f, 18f));
        var dotImg = dot.gameObject.AddComponent<Image>();
        dotImg.sprite = theme.CircleSprite;
        dotImg.color = Color.white;
        dotImg.raycastTarget = false;
        // The offset of 58 exceeds the knob's width of 56, so the knob clears the ring by 2 units.
        // It keeps its own raycast target, which separates scaling and turning from moving.
        var scale = UiFactory.Element(handle.transform, "scale", new Vector2(56f, 56f)).Place(Right, new Vector2(58f, 0f), new Vector2(56f, 56f));
        var knob = scale.gameObject.AddComponent<Image>();
        knob.sprite = theme.CircleSprite;
        knob.color = new Color(0.25f, 0.6f, 1f, 0.95f);
        var glyph = UiFactory.Label(scale.transform, "↻", theme.BodySize, TextAnchor.MiddleCenter, Color.white, theme: theme);
        glyph.rectTransform.Stretch();
        glyph.raycastTarget = false;
        m.vinyl_controller = handle;
        handle.gameObject.SetActive(false);
    }

    /// <summary>The selected decal's panel, inside the left quarter of the screen where a press does not turn the camera.</summary>
    static void DecalInfo(Transform parent, Menu m, UiTheme theme)
    {
        // The right edge lies at 24 + 436 = 460. On a canvas 1920 units wide a quarter is 480, so
        // there is little room to widen the panel before presses on it would turn the camera too.
        var info = UiFactory.Panel(parent, "Decal Info", null, theme, raised: true).rectTransform.Place(Left, new Vector2(24f, 10f), new Vector2(436f, 820f));
        m.vinyl_info = info.gameObject;
        var caption = UiFactory.Label(info.transform, "贴纸颜色  TINT", theme.BodySize, TextAnchor.MiddleLeft, theme.Text, new Vector2(380f, 56f), theme);
        caption.rectTransform.Place(TopLeft, new Vector2(28f, -16f), new Vector2(380f, 56f));
        // The picker fills 84 to 536 from the top, and the mirror button begins at 584. The
        // controls below are anchored to the bottom edge, so a taller picker or shorter panel
        // closes that gap.
        var holder = UiFactory.Element(info.transform, "Picker", new Vector2(380f, 452f)).Place(Top, new Vector2(0f, -84f), new Vector2(380f, 452f));
        var picker = ColorPickerView.Build(holder.transform, 380f, theme);
        // Connects the picker to the Menu directly, so a newly selected colour goes to
        // SetVinylTint without passing through this class again.
        picker.OnNewColorSelected += m.SetVinylTint;
        m.vinyl_picker = picker;

        var mirror = UiFactory.Button(info.transform, "镜像  MIRROR", m.SetMirror, new Vector2(380f, 76f), theme: theme);
        Rt(mirror).Place(Bottom, new Vector2(0f, 160f), new Vector2(380f, 76f));
        var lamp = UiFactory.Element(mirror.transform, "Lamp", new Vector2(30f, 30f)).Place(Left, new Vector2(22f, 0f), new Vector2(30f, 30f));
        var lampImg = lamp.gameObject.AddComponent<Image>();
        lampImg.sprite = theme.CircleSprite;
        lampImg.raycastTarget = false;
        // Nearly transparent, so the lamp looks unlit at first, while the stronger ring still
        // marks where it is. The Menu receives this image as mirror_active.
        lampImg.color = new Color(1f, 1f, 1f, 0.025f);
        // A negative inset makes the ring larger than its parent: 3 units more on each side turn
        // 30 into 36.
        var lampRing = UiFactory.Element(lamp.transform, "Ring").Stretch(-3f);
        var ringImg = lampRing.gameObject.AddComponent<Image>();
        ringImg.sprite = theme.CircleSprite;
        ringImg.color = new Color(1f, 1f, 1f, 0.25f);
        ringImg.raycastTarget = false;
        lampRing.transform.SetSiblingIndex(0);
        m.mirror_active = lampImg;

        var buy = UiFactory.Button(info.transform, "购买  " + Menu.VinylPrice + " 金币", m.BuyVinyl, new Vector2(380f, 84f), accent: true, theme: theme);
        Rt(buy).Place(Bottom, new Vector2(0f, 56f), new Vector2(380f, 84f));
        // The Menu keeps the label because the one button serves for both buying and saving; the
        // price caption is just its initial text.
        m.vinyl_buy_text = buy.GetComponentInChildren<Text>();
        var help = UiFactory.Label(info.transform, "拖圆环移动 · 拖蓝钮缩放旋转", theme.SmallSize - 4, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(400f, 36f), theme);
        help.rectTransform.Place(Bottom, new Vector2(0f, 12f), new Vector2(400f, 36f));
        info.gameObject.SetActive(false);
    }

    /// <summary>Share the shown car's look, or paste a code and preview it; the keep button appears with its price.</summary>
    static void ShareBar(Transform parent, Menu m, UiTheme theme)
    {
        // The bar's 1000 units hold the field from 0 to 480, Import from 496 to 736 and Share from
        // 760 to 1000.
        var bar = UiFactory.Element(parent, "Share Bar", new Vector2(1000f, 80f)).Place(TopRight, new Vector2(-40f, -150f), new Vector2(1000f, 80f));
        var field = UiFactory.InputField(bar.transform, "粘贴分享码  paste a code", new Vector2(480f, 76f), theme);
        Rt(field).Place(Left, Vector2.Zero, new Vector2(480f, 76f));
        // Taken from the share code format itself, so the field has room for the longest code. A
        // smaller number here would cut valid codes short.
        field.characterLimit = LiveryShareCode.MaxChars;
        m.share_code_field = field;
        var import = UiFactory.Button(bar.transform, "导入  Import", m.ImportLivery, new Vector2(240f, 76f), theme: theme);
        Rt(import).Place(Left, new Vector2(496f, 0f), new Vector2(240f, 76f));
        var share = UiFactory.Button(bar.transform, "分享  Share", m.ShareLivery, new Vector2(240f, 76f), accent: true, theme: theme);
        Rt(share).Place(Right, Vector2.Zero, new Vector2(240f, 76f));

        var keep = UiFactory.Button(parent, "保留  KEEP", m.ConfirmImport, new Vector2(480f, 80f), accent: true, theme: theme);
        // Hangs from the screen and not from the bar, so it is switched independently. The bar
        // ends 230 below the top edge, which leaves 14 units above this button.
        Rt(keep).Place(TopRight, new Vector2(-40f, -244f), new Vector2(480f, 80f));
        m.import_confirm = keep.gameObject;
        m.import_confirm_text = keep.GetComponentInChildren<Text>();
        // Hidden until there is an import to confirm; the Menu holds the object to show it and the
        // label to write the price.
        keep.gameObject.SetActive(false);
    }
}
