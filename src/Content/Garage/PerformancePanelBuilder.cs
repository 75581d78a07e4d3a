/*
 * Builds the contents of the performance screen from the part table in PerformanceBoard. Fill sets
 * the stage colour and torque curve in Menu, then adds the board, the dialog and the dyno; that
 * order matters, because later siblings are drawn over earlier ones. Board paints the icons in
 * parallel and then creates one tile per part, each carrying its numbers in a
 * Performance_Part_Info. Dialog and Dyno create empty texts, buttons and graph lines and store
 * them in Menu fields, to be filled later. The dialog is built complete and then hidden.
 */
using System.Numerics;
using Content.Vinyls;
using Game.garage;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The performance panel's content: the board of part tiles (panned and zoomed inside its window), the dyno graph
/// with the power and weight read-outs, and the upgrade dialog. Laid out for the 1920 × 1080 canvas.
/// </summary>
public static class PerformancePanelBuilder
{
    /// <summary>
    /// Also sizes the dialog's icon holder, so the enlarged picture keeps the tile's proportions.
    /// </summary>
    public static readonly Vector2 TileSize = new(210f, 250f);
    /// <summary>
    /// Distance between tile centres, not the gap: with tiles of 210 × 250 it leaves 22 units
    /// between columns and 26 between rows.
    /// </summary>
    const float TileStepX = 232f, TileStepY = 276f;
    const int TilesPerRow = 5;
    /// <summary>
    /// Shared by the tile icon and the dialog icon; changing them moves or resizes both.
    /// </summary>
    static readonly Vector2 IconPos = new(0f, 22f), IconSize = new(120f, 120f);
    /// <summary>
    /// The grid, axes, tick labels and line scale are all derived from this size. The dyno box
    /// around the graph has its own fixed size and does not grow with it.
    /// </summary>
    static readonly Vector2 GraphSize = new(500f, 280f);

    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f), Centre = new(0.5f, 0.5f), TopRight = new(1f, 1f);

    /// <summary>
    /// Each colour is used for both a graph line and its legend entry, which keeps the two matched.
    /// </summary>
    public static readonly Color PowerLine = new(1f, 0.55f, 0.12f), TorqueLine = new(0.35f, 0.75f, 1f);

    /// <summary>Fills <paramref name="panel"/> (already titled, with its back button) and wires the garage's fields.</summary>
    public static void Fill(GameObject panel, Menu m, UiTheme theme)
    {
        m.stage_color = PerformanceBoard.StageColor;
        m.nm_curve = PerformanceBoard.NmCurve();
        Board(panel.transform, m, theme);
        // The dialog's cover dims and blocks the board; the dyno, drawn over it, stays readable beside the dialog.
        Dialog(panel.transform, m, theme);
        Dyno(panel.transform, m, theme);
        var hint = UiFactory.Label(panel.transform, "拖动移动 · 滚轮缩放 · 点击部件升级\nDrag to move · wheel to zoom · click a part to upgrade",
            theme.SmallSize, TextAnchor.LowerRight, theme.TextMuted, new Vector2(900f, 80f), theme);
        hint.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-48f, 40f), new Vector2(900f, 80f));
    }

    // ---- the board ----

    static void Board(Transform panel, Menu m, UiTheme theme)
    {
        // The window the board moves in; what is panned or zoomed out of it is cut off.
        var window = UiFactory.Element(panel, "Board Window").Place(Left, new Vector2(40f, -10f), new Vector2(1240f, 720f));
        window.gameObject.AddComponent<RectMask2D>();
        // Integer division rounded up: the 10 parts give (10 + 4) / 5 = 2 rows, and an eleventh
        // would give 15 / 5 = 3.
        int rows = (PerformanceBoard.Parts.Length + TilesPerRow - 1) / TilesPerRow;
        // Two rows make a board of 5 × 232 = 1160 by 2 × 276 = 552 units, which fits the 1240 ×
        // 720 window before any zooming.
        var board = UiFactory.Element(window.transform, "Parts Board", new Vector2(TilesPerRow * TileStepX, rows * TileStepY))
            .Place(Centre, Vector2.Zero, new Vector2(TilesPerRow * TileStepX, rows * TileStepY));
        m.parts_slot_list = board.gameObject;

        var sprites = new Sprite[PerformanceBoard.Parts.Length];
        // Parallel.For returns only when every icon is done, so the tile loop below finds the
        // array full. Each pass writes only its own index and needs no lock. The Icon delegates,
        // texture and sprite creation run on worker threads, so an Icon must draw only on the
        // painter it is given and touch no shared state. An exception in one surfaces here as an
        // AggregateException.
        Parallel.For(0, sprites.Length, i =>
        {
            var painter = new Painter(128);
            PerformanceBoard.Parts[i].Icon(painter);
            sprites[i] = Sprite.Create(painter.ToTexture("part_" + PerformanceBoard.Parts[i].Key));
        });

        // The tiles are created one after another on the calling thread, since they all join the
        // same parent and their order follows the table.
        for (int i = 0; i < PerformanceBoard.Parts.Length; i++)
        {
            var part = PerformanceBoard.Parts[i];
            int col = i % TilesPerRow, row = i / TilesPerRow;
            // Centres the grid on the board, with row 0 at the top because y grows upwards. Part 0
            // lands at (-464, 138); part 7, in column 2 of row 1, lands at (0, -138). The 2f
            // matters: with two rows, integer division would turn the half-row offset into 0.
            var at = new Vector2((col - (TilesPerRow - 1) / 2f) * TileStepX, ((rows - 1) / 2f - row) * TileStepY);
            Tile(board.transform, part, sprites[i], at, theme);
        }
    }

    static void Tile(Transform board, PerformancePartData part, Sprite sprite, Vector2 at, UiTheme theme)
    {
        // The part's key becomes the name of the tile object.
        var tile = UiFactory.Panel(board, part.Key, TileSize, theme, raised: true);
        tile.rectTransform.Place(Centre, at, TileSize);
        // The tile takes the pointer; the garage's click dispatch opens its dialog.
        tile.gameObject.AddComponent<EventTrigger>();

        var icon = UiFactory.Element(tile.transform, "icon").Place(Centre, IconPos, IconSize).gameObject.AddComponent<Image>();
        icon.sprite = sprite;
        // The part that carries nitrous stands out in light blue; the others share the theme's
        // soft accent.
        icon.color = part.Nos ? new Color(0.45f, 0.8f, 1f) : theme.AccentSoft;
        // The icon and the value plate let the pointer through, so that a press on them reaches
        // the tile behind, which holds the EventTrigger.
        icon.raycastTarget = false;

        var title = UiFactory.Element(tile.transform, "title").Place(Top, new Vector2(0f, -8f), new Vector2(200f, 44f));
        var titleText = UiFactory.Label(title.transform, part.Title, theme.SmallSize - 2, TextAnchor.MiddleCenter, theme.Text, new Vector2(200f, 44f), theme);
        titleText.gameObject.name = "Text";
        titleText.rectTransform.Stretch();
        // A long title runs past the 200 unit box on one line and does not wrap into the icon.
        titleText.horizontalOverflow = HorizontalWrapMode.Overflow;

        var value = UiFactory.Element(tile.transform, "value").Place(Bottom, new Vector2(0f, 10f), new Vector2(190f, 46f));
        var plate = value.gameObject.AddComponent<Image>();
        plate.sprite = theme.RoundedSprite;
        plate.type = Image.Type.Sliced;
        plate.pixelsPerUnitMultiplier = 2f;
        plate.color = theme.Panel;
        plate.raycastTarget = false;
        var stage = UiFactory.Label(value.transform, "进度", theme.SmallSize, TextAnchor.MiddleCenter, Color.white, new Vector2(190f, 46f), theme);
        stage.gameObject.name = "value";
        stage.rectTransform.Stretch();

        // Copies the table entry onto the tile, so later code can work from the component alone.
        // The price is the base price, and the other numbers are what a single stage adds.
        var info = tile.gameObject.AddComponent<Performance_Part_Info>();
        info.power_increase = part.Power;
        info.price = part.Price;
        info.brake_power = part.Brake;
        info.weight_reduce = part.Weight;
        info.grip_increase = part.Grip;
        info.shift_time_reduce = part.ShiftTime;
        info.nos = part.Nos;
        // Called last, when the named children and all the numbers above are in place for it to
        // read.
        info.ReadTile();
    }

    // ---- the dyno ----

    static void Dyno(Transform panel, Menu m, UiTheme theme)
    {
        var box = UiFactory.Panel(panel, "Dyno", new Vector2(600f, 560f), theme).rectTransform.Place(Right, new Vector2(-40f, 40f), new Vector2(600f, 560f));
        UiFactory.Label(box.transform, "测功机  DYNO", theme.BodySize, TextAnchor.MiddleLeft, theme.Text, new Vector2(540f, 50f), theme)
            .rectTransform.Place(TopLeft, new Vector2(30f, -18f), new Vector2(540f, 50f));
        // Both read-outs start empty; their text is written through the menu fields.
        m.performance_power = UiFactory.Label(box.transform, "", theme.BodySize - 2, TextAnchor.MiddleLeft, theme.Accent, new Vector2(540f, 44f), theme);
        m.performance_power.rectTransform.Place(TopLeft, new Vector2(30f, -72f), new Vector2(540f, 44f));
        m.performance_power.gameObject.name = "Power";
        m.weight_text = UiFactory.Label(box.transform, "", theme.BodySize - 2, TextAnchor.MiddleLeft, theme.Text, new Vector2(540f, 44f), theme);
        m.weight_text.rectTransform.Place(TopLeft, new Vector2(30f, -118f), new Vector2(540f, 44f));
        m.weight_text.gameObject.name = "Weight";

        // The offset of 64 by 84 leaves room inside the box for the turned axis label on the left
        // and for the tick numbers and the rpm caption below.
        var graph = UiFactory.Element(box.transform, "Graph").Place(BottomLeft, new Vector2(64f, 84f), GraphSize);
        var back = graph.gameObject.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.25f);
        back.raycastTarget = false;
        // Lines at a quarter, half and three quarters of the height: 70, 140 and 210 of 280. The
        // bottom edge is drawn by the X axis.
        for (int i = 1; i <= 3; i++) Rule(graph.transform, "Grid " + i, new Vector2(0f, GraphSize.Y * i / 4f), new Vector2(GraphSize.X, 1.5f), new Color(1f, 1f, 1f, 0.1f));
        Rule(graph.transform, "X Axis", Vector2.Zero, new Vector2(GraphSize.X, 3f), theme.TextMuted);
        Rule(graph.transform, "Y Axis", Vector2.Zero, new Vector2(3f, GraphSize.Y), theme.TextMuted);
        // Eight labels for 0 to 7, spread over the full width: 0 sits at the origin, 1 at about
        // 71.4 and 7 at 500.
        for (int k = 0; k <= 7; k++)
        {
            var tick = UiFactory.Label(graph.transform, k.ToString(System.Globalization.CultureInfo.InvariantCulture), theme.SmallSize - 6, TextAnchor.UpperCenter, theme.TextMuted, new Vector2(40f, 30f), theme);
            // Anchored to the graph's bottom left corner but pivoted at the label's own top
            // centre, so each number hangs centred 6 units under its position on the axis.
            tick.rectTransform.anchorMin = tick.rectTransform.anchorMax = Vector2.Zero;
            tick.rectTransform.pivot = new Vector2(0.5f, 1f);
            tick.rectTransform.anchoredPosition = new Vector2(GraphSize.X * k / 7f, -6f);
        }
        UiFactory.Label(box.transform, "rpm × 1000", theme.SmallSize - 6, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(300f, 30f), theme)
            .rectTransform.Place(Bottom, new Vector2(14f, 12f), new Vector2(300f, 30f));
        var axis = UiFactory.Label(box.transform, "hp · nm", theme.SmallSize - 6, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(200f, 30f), theme);
        axis.rectTransform.anchorMin = axis.rectTransform.anchorMax = Vector2.Zero;
        axis.rectTransform.pivot = Centre;
        // Half of 280 added to the graph's offset of 84 gives 224, the middle of the graph, while
        // x = 38 keeps the label left of the graph's edge at 64. The centre pivot makes the label
        // turn in place.
        axis.rectTransform.anchoredPosition = new Vector2(38f, 84f + GraphSize.Y / 2f);
        // A quarter turn anticlockwise, so the text reads from bottom to top.
        axis.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        // The torque line is added first, so the power line is drawn over it where they cross.
        m.dyno_nm = Line(graph.transform, "Dyno nm", TorqueLine);
        m.dyno_hp = Line(graph.transform, "Dyno hp", PowerLine);
        Legend(box.transform, "功率 hp", PowerLine, new Vector2(-330f, -178f), theme);
        Legend(box.transform, "扭矩 nm", TorqueLine, new Vector2(-170f, -178f), theme);
    }

    static UiLineRenderer Line(Transform graph, string name, Color color)
    {
        // Stretched over the graph, so both lines share one origin and one size.
        var rt = UiFactory.Element(graph, name).Stretch();
        var line = rt.gameObject.AddComponent<UiLineRenderer>();
        line.positionCount = PerformanceBoard.DynoPoints;
        // The horizontal step is the graph width over the point count, 500 / 48 ≈ 10.42, so it
        // adapts if either changes. The vertical factor is a fixed 10 and does not follow the
        // graph's height.
        line.pointScale = new Vector2(GraphSize.X / PerformanceBoard.DynoPoints, 10f);
        line.width = 4f;
        line.color = color;
        return line;
    }

    static void Rule(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var rt = UiFactory.Element(parent, name, size);
        // With anchors and pivot all at the bottom left, the given position is the bar's lower
        // left corner and the bar grows right and up from there. Both axes can therefore start at
        // zero.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = at;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
    }

    static void Legend(Transform box, string text, Color color, Vector2 at, UiTheme theme)
    {
        var swatch = UiFactory.Element(box, "Legend " + text, new Vector2(28f, 8f)).Place(TopRight, at, new Vector2(28f, 8f));
        var img = swatch.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        // The offset puts the text just right of its swatch and on the same middle line: the
        // swatch is 8 high from -178 and the text 40 high from -162, so both centre on -182.
        UiFactory.Label(box, text, theme.SmallSize - 4, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(120f, 40f), theme)
            .rectTransform.Place(TopRight, at + new Vector2(130f, 16f), new Vector2(120f, 40f));
    }

    // ---- the upgrade dialog ----

    static void Dialog(Transform panel, Menu m, UiTheme theme)
    {
        // A dim cover over the whole panel keeps the dialog readable and catches taps meant for the board.
        var cover = UiFactory.Element(panel, "Upgrade Dialog").Stretch();
        var dim = cover.gameObject.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.5f);
        // Over the board's window, clear of the dyno.
        var box = UiFactory.Panel(cover.transform, "Dialog Box", new Vector2(900f, 580f), theme, raised: true).rectTransform.Place(Left, new Vector2(210f, -10f), new Vector2(900f, 580f));

        var frame = UiFactory.Panel(box.transform, "Icon Frame", new Vector2(260f, 260f), theme).rectTransform.Place(TopLeft, new Vector2(40f, -40f), new Vector2(260f, 260f));
        // The dialog's picture copies the tile picture's place and size; the holder shows it half as large again.
        var holder = UiFactory.Element(frame.transform, "Icon Holder", new Vector2(TileSize.X, TileSize.Y)).Place(Centre, new Vector2(0f, -30f), TileSize);
        // Scaled by 1.5 the icon grows from 120 to 180 units within the 260 frame. Its offset of
        // 22 becomes 33, and the holder's -30 brings that back to 3 units above the frame's
        // centre.
        holder.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        // Has no sprite yet; one must be assigned before the dialog is shown with a picture.
        m.dialog_icon = UiFactory.Element(holder.transform, "Dialog Icon").Place(Centre, IconPos, IconSize).gameObject.AddComponent<Image>();
        m.dialog_icon.raycastTarget = false;

        m.stage_part_name_text = UiFactory.Label(box.transform, "", theme.TitleSize - 14, TextAnchor.MiddleLeft, theme.Text, new Vector2(540f, 64f), theme);
        m.stage_part_name_text.rectTransform.Place(TopLeft, new Vector2(330f, -40f), new Vector2(540f, 64f));
        // Keeps a long part name on one line, running past its box if needed.
        m.stage_part_name_text.horizontalOverflow = HorizontalWrapMode.Overflow;
        m.stage_top_text = UiFactory.Label(box.transform, "", theme.BodySize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(120f, 56f), theme);
        m.stage_top_text.rectTransform.Place(TopLeft, new Vector2(330f, -116f), new Vector2(120f, 56f));
        m.stage_text = UiFactory.Label(box.transform, "", theme.TitleSize - 6, TextAnchor.MiddleLeft, theme.Accent, new Vector2(100f, 64f), theme);
        m.stage_text.rectTransform.Place(TopLeft, new Vector2(440f, -112f), new Vector2(100f, 64f));

        var track = UiFactory.Panel(box.transform, "Stage Track", new Vector2(520f, 28f), theme).rectTransform.Place(TopLeft, new Vector2(330f, -190f), new Vector2(520f, 28f));
        track.GetComponent<Image>()!.color = theme.Track;
        // Built at the full track width and held at the left end, so the bar stands for all five
        // stages until it is resized.
        var fill = UiFactory.Element(track.transform, "Stage Bar", new Vector2(520f, 28f)).Place(Left, Vector2.Zero, new Vector2(520f, 28f));
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = theme.RoundedSprite;
        fillImage.type = Image.Type.Sliced;
        fillImage.color = theme.Accent;
        fillImage.raycastTarget = false;
        m.stage_bar = fill.gameObject;
        // Four notches split the track into five equal stages, at 104, 208, 312 and 416 of 520;
        // the ends need none. They are added after the bar and so stay visible on top of it.
        for (int k = 1; k < 5; k++)
        {
            var notch = UiFactory.Element(track.transform, "Notch " + k, new Vector2(3f, 28f)).Place(Left, new Vector2(520f * k / 5f, 0f), new Vector2(3f, 28f));
            var n = notch.gameObject.AddComponent<Image>();
            n.color = new Color(0f, 0f, 0f, 0.5f);
            n.raycastTarget = false;
        }

        // The name, stage, effect and price texts are created blank, so the dialog has nothing to
        // show until they are filled.
        m.spec_1_text = UiFactory.Label(box.transform, "", theme.BodySize + 4, TextAnchor.MiddleLeft, theme.Positive, new Vector2(540f, 60f), theme);
        m.spec_1_text.rectTransform.Place(TopLeft, new Vector2(330f, -236f), new Vector2(540f, 60f));
        m.stage_price_text = UiFactory.Label(box.transform, "", theme.TitleSize - 14, TextAnchor.MiddleLeft, theme.Text, new Vector2(540f, 64f), theme);
        m.stage_price_text.rectTransform.Place(TopLeft, new Vector2(330f, -306f), new Vector2(540f, 64f));

        m.upgrade_button = UiFactory.Button(box.transform, "升级  UPGRADE", m.UpgradeStage, new Vector2(300f, 92f), accent: true, theme: theme);
        RectTransform.Of(m.upgrade_button.gameObject).Place(BottomLeft, new Vector2(40f, 130f), new Vector2(300f, 92f));
        m.downgrade_button = UiFactory.Button(box.transform, "降级  DOWNGRADE", m.DowngradeStage, new Vector2(300f, 92f), theme: theme);
        RectTransform.Of(m.downgrade_button.gameObject).Place(BottomLeft, new Vector2(360f, 130f), new Vector2(300f, 92f));
        // Replaces the colour the button factory gave, so that downgrading looks quieter than the
        // accented upgrade button.
        m.downgrade_button.GetComponent<Image>()!.color = theme.Track;
        m.free_upgrade_button = UiFactory.Button(box.transform, "免费升级  FREE ▶", m.FreeUpgrade_WatchAd, new Vector2(300f, 80f), theme: theme);
        RectTransform.Of(m.free_upgrade_button.gameObject).Place(BottomLeft, new Vector2(40f, 32f), new Vector2(300f, 80f));
        m.free_upgrade_button.GetComponent<Image>()!.color = theme.Positive;
        // The button's label is looked up because the factory returns only the button; its text is
        // recoloured for the changed background and made smaller for the long caption.
        var freeLabel = m.free_upgrade_button.GetComponentInChildren<Text>()!;
        freeLabel.color = theme.TextOnAccent;
        freeLabel.fontSize = theme.BodySize - 4;
        var close = UiFactory.Button(box.transform, "关闭  CLOSE", m.CloseStageDialog, new Vector2(220f, 80f), theme: theme);
        RectTransform.Of(close.gameObject).Place(new Vector2(1f, 0f), new Vector2(-40f, 32f), new Vector2(220f, 80f));

        // The menu holds the cover and not the box, so one switch shows or hides the dimming, the
        // pointer block and the dialog together.
        m.upgrade_dialog = cover.gameObject;
        // Hidden only after everything inside has been built and stored, so the panel opens with
        // the board uncovered.
        cover.gameObject.SetActive(false);
    }
}
