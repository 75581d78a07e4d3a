/*
 * Drives the garage with a scripted mouse and checks what a press and release over canvas content
 * does to the Menu's state. Tests get their scene from Garage, which plants a board of tiles while
 * the scene is being built, then open the panel they need through the Menu's own navigation
 * methods before tapping. Handles and rows are added after the start with Box and handed to the
 * Menu through its public fields. Tap spreads one click over four frames, and CentreOf turns an
 * element's laid-out corners into the point to tap.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>Taps on garage content found by the interface hit test: performance tiles, decal handles and rows.</summary>
public sealed class GarageClickTests
{
    /// <summary>A garage whose canvas is in window pixels, with a parts board of three 100 × 100 tiles at x = 100, 200, 300.</summary>
    static (GarageHarness g, Menu m, Transform canvas) Garage(Edition edition = Edition.Desktop)
    {
        var g = new GarageHarness(edition);
        g.Own("Hatch");
        // Filled in by the Author callback, which runs inside g.Start(); until then it is null.
        Transform canvas = null!;
        g.Author = m =>
        {
            var c = UiFactory.Canvas(g.Engine, "Test Canvas");
            var scaler = c.GetComponent<CanvasScaler>()!;
            // Constant pixel size keeps a canvas unit equal to a window pixel, so positions given
            // to Box can be used directly as mouse positions.
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
            canvas = c.transform;
            // The board is no raycast target, so only the tiles on it can be hit, not the gaps
            // around them.
            var board = Box(canvas, "Board", new Vector2(0f, 0f), new Vector2(1280f, 720f), target: false);
            m.parts_slot_list = board.gameObject;
            // Tile i covers x from 100 + 100i to 200 + 100i and y from 300 to 400, so (250, 350)
            // is the middle of tile 1.
            for (int i = 0; i < 3; i++)
                Box(board, "Tile " + i, new Vector2(100f + i * 100f, 300f), new Vector2(100f, 100f)).gameObject.AddComponent<EventTrigger>();
        };
        var m = g.Start();
        return (g, m, canvas);
    }

    /// <summary>A rectangle with its lower-left corner at <paramref name="at"/> (pixels from the parent's lower-left).</summary>
    static Transform Box(Transform parent, string name, Vector2 at, Vector2 size, bool target = true)
    {
        var rt = UiFactory.Element(parent, name, size);
        // With anchors and pivot all at zero, the anchored position is the offset between the two
        // lower-left corners; a non-zero pivot would shift the box by part of its size.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = at;
        // The image gives the hit test something to find; with target false the box only groups
        // its children.
        var img = rt.gameObject.AddComponent<Image>();
        img.raycastTarget = target;
        return rt.transform;
    }

    /// <summary>The screen centre of <paramref name="t"/> after a frame, once the list has scrolled to where the editor keeps it.</summary>
    static Vector2 CentreOf(GarageHarness g, Transform t)
    {
        // Positions must be read after this frame, since a list that scrolls during it would leave
        // earlier corners out of date.
        g.Game.Frames(1);
        var corners = new Vector3[4];
        RectTransform.Of(t.gameObject).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their average is the centre.
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>
    /// Moves, presses, drags and releases the left button, with one frame after each change so that
    /// the game sees each as a separate event. Equal down and up points make a still click.
    /// </summary>
    static void Tap(GarageHarness g, Vector2 down, Vector2 up)
    {
        g.Input.MousePosition = down;
        g.Game.Frames(1);
        g.Input.SetButton(0, true);
        g.Game.Frames(1);
        // The pointer moves while the button is still held, so the release happens at a different
        // place from the press.
        g.Input.MousePosition = up;
        g.Game.Frames(1);
        g.Input.SetButton(0, false);
        g.Game.Frames(1);
    }

    /// <summary>
    /// The limit is exclusive and the same for both editions: 2.9 pixels is still a click, 3 is
    /// not. Even the 12 pixel case releases at x = 262, still on tile 1 (200 to 300), so it is the
    /// distance that refuses it and not leaving the tile.
    /// </summary>
    [Theory]
    [InlineData(Edition.Desktop, 0f, true)]
    [InlineData(Edition.Desktop, 2f, true)]
    [InlineData(Edition.Desktop, 2.9f, true)]
    [InlineData(Edition.Desktop, 3f, false)]
    [InlineData(Edition.Desktop, 12f, false)]
    [InlineData(Edition.Phone, 2f, true)]   // a finger tap
    [InlineData(Edition.Phone, 3f, false)]
    public void PressAndReleaseCloserThan3Pixels_IsAClick(Edition edition, float moved, bool click)
    {
        var (g, m, _) = Garage(edition);
        using var _g = g;
        m.GoCustomization();
        m.GoPerformance();
        Tap(g, new Vector2(250f, 350f), new Vector2(250f + moved, 350f));
        Assert.Equal(click, m.performance_part_selected);
        // The index stays at -1 while no part has been picked.
        Assert.Equal(click ? 1 : -1, m.p_part_index);
    }

    /// <summary>
    /// Uses the same point that selects tile 1 in the click test, but leaves the garage on its main
    /// panel, so the open panel is the only difference.
    /// </summary>
    [Fact]
    public void TapOnATile_OutsideThePanelsThatTakeClicks_DoesNothing()
    {
        var (g, m, _) = Garage();
        using var _g = g;
        Tap(g, new Vector2(250f, 350f), new Vector2(250f, 350f));
        Assert.False(m.performance_part_selected);
    }

    [Fact]
    public void OverlappingTiles_TheTopmostOpensTheDialog_TheOtherIsSkipped()
    {
        var (g, m, _) = Garage();
        using var _g = g;
        m.GoCustomization();
        m.GoPerformance();
        var board = m.parts_slot_list!.transform;
        // Tile 2 moved over tile 1: tile 2 is drawn later, so it is hit first.
        RectTransform.Of(board.GetChild(2).gameObject).anchoredPosition = new Vector2(150f, 300f);
        // x = 210 lies inside both tile 1 (200 to 300) and the moved tile 2 (150 to 250), so the
        // order of the hits decides the result.
        Tap(g, new Vector2(210f, 350f), new Vector2(210f, 350f));
        Assert.Equal(2, m.p_part_index);
    }

    [Fact]
    public void TileWithoutItsPointerTrigger_IsNotAPart()
    {
        var (g, m, _) = Garage();
        using var _g = g;
        m.GoCustomization();
        m.GoPerformance();
        var tile = m.parts_slot_list!.transform.GetChild(0).gameObject;
        // Only the trigger goes; the image stays and can still be hit, so the test shows that a
        // hit alone does not make a tile a part. It is removed at once, before the tap's first
        // frame.
        g.Engine.DestroyImmediate(tile.GetComponent<EventTrigger>());
        Tap(g, new Vector2(150f, 350f), new Vector2(150f, 350f));
        Assert.False(m.performance_part_selected);
    }

    [Fact]
    public void DecalHandles_PressOnTheHandleMoves_OnItsScaleKnobScales_ReleaseEnds()
    {
        var (g, m, canvas) = Garage();
        using var _g = g;
        m.GoCustomization();
        m.OpenVinylsBrowser();
        // The handle sits at the screen centre (640, 360), where a finished move puts it back.
        var handle = Box(canvas, "Handle", Vector2.Zero, new Vector2(120f, 120f));
        var handleRect = RectTransform.Of(handle.gameObject);
        // Replaces the lower-left anchoring from Box. The 120 pixel handle now covers x 580 to 700
        // and y 300 to 420.
        handleRect.anchorMin = handleRect.anchorMax = handleRect.pivot = new Vector2(0.5f, 0.5f);
        // Measured from the handle's lower-left corner (580, 300), the knob covers x 710 to 750
        // and y 430 to 470. It lies clear of the handle, so a press at (730, 450) can hit only the
        // knob.
        Box(handle, "scale", new Vector2(130f, 130f), new Vector2(40f, 40f));
        m.vinyl_controller = RectTransform.Of(handle.gameObject);
        m.vinyl = new GameObject(g.Engine, "decal").AddComponent<Image>();

        g.Input.MousePosition = new Vector2(640f, 360f);
        g.Game.Frames(1);
        g.Input.SetButton(0, true);
        g.Game.Frames(1);
        Assert.True(m.moving_vinyl && !m.scaling, "a press on the handle starts a move");
        g.Input.SetButton(0, false);
        g.Game.Frames(1);
        Assert.False(m.moving_vinyl);
        // The pointer was pressed on the handle's centre and never moved, so the finished move
        // leaves no offset.
        Assert.Equal(Vector2.Zero, m.moves_final);

        g.Input.MousePosition = new Vector2(730f, 450f);
        g.Game.Frames(1);
        g.Input.SetButton(0, true);
        g.Game.Frames(1);
        Assert.True(m.scaling && !m.moving_vinyl, "a press on the knob starts a scale");
        Assert.False(m.def_dist_got, "the scale takes its reference distance afresh");
        g.Input.SetButton(0, false);
        g.Game.Frames(1);
        Assert.False(m.scaling);
    }

    [Fact]
    public void DecalShopRow_SelectsTheDecalAtItsIndexLessTheTemplateRow()
    {
        var (g, m, canvas) = Garage();
        using var _g = g;
        m.GoCustomization();
        m.OpenVinylsBrowser();
        var shop = Box(canvas, "Shop", new Vector2(900f, 0f), new Vector2(300f, 720f), target: false);
        var list = Box(shop, "List", Vector2.Zero, new Vector2(300f, 720f), target: false);
        var template = Box(list, "Template", new Vector2(0f, 600f), new Vector2(300f, 100f));
        // The hidden template keeps its place as sibling 0, which is why a row's sibling number is
        // one more than its decal index.
        template.gameObject.SetActive(false);
        for (int i = 0; i < 3; i++) Box(list, "Row " + i, new Vector2(0f, 500f - i * 110f), new Vector2(300f, 100f));
        m.vinyls_browser = shop.gameObject;
        m.vinyls_browser_list = list;

        var second = CentreOf(g, list.GetChild(2)); // the second row: sibling 2
        Tap(g, second, second);
        // Sibling 2 less the template row gives decal 1.
        Assert.Equal(1, m.vinyl_index);
        Assert.False(shop.gameObject.activeSelf, "the shop closes once a decal is taken");
    }

    [Fact]
    public void OwnDecalRows_EditByRow_DeleteButtonRemovesAndMovesLaterDecalsDown()
    {
        var (g, m, canvas) = Garage();
        using var _g = g;
        string prefix = m.car!.name;
        for (int n = 0; n < 3; n++)
        {
            // Three saved decals with indexes 10, 11 and 12, so each can be recognised after a
            // delete shifts them. They are stored under the car's name before the browser opens.
            g.Game.Prefs.SetString(SaveKeys.PerCarIndexed(prefix, SaveKeys.VinylSuffix.VinylCategory, n), "shapes");
            g.Game.Prefs.SetInt(SaveKeys.PerCarIndexed(prefix, SaveKeys.VinylSuffix.VinylIndex, n), 10 + n);
        }
        m.GoCustomization();
        m.OpenVinylsBrowser();
        var own = Box(canvas, "Own", new Vector2(900f, 0f), new Vector2(380f, 720f), target: false);
        var list = Box(own, "List", Vector2.Zero, new Vector2(380f, 720f), target: false);
        Box(list, "Template", new Vector2(0f, 600f), new Vector2(300f, 100f)).gameObject.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            var row = Box(list, "Row " + i, new Vector2(0f, 500f - i * 110f), new Vector2(280f, 100f));
            // The button starts at x = 290, past the row's width of 280, so tapping it does not
            // also land on the row.
            Box(row, "delete", new Vector2(290f, 20f), new Vector2(60f, 60f));
        }
        m.my_vinyls_browser = own.gameObject;
        m.my_vinyls_browser_list = list;

        var delete = CentreOf(g, list.GetChild(2).Find("delete")!);
        Tap(g, delete, delete); // delete on row 1 (sibling 2): decal 1
        // Decal 2's index, 12, has moved down into slot 1, replacing the deleted 11.
        Assert.Equal(12, g.Game.Prefs.GetInt(SaveKeys.PerCarIndexed(prefix, SaveKeys.VinylSuffix.VinylIndex, 1)));
        // The last slot, vacated by the shift, reads back with an empty category.
        Assert.Equal("", g.Game.Prefs.GetString(SaveKeys.PerCarIndexed(prefix, SaveKeys.VinylSuffix.VinylCategory, 2)));
        Assert.True(own.gameObject.activeSelf);

        // the list is rebuilt after a delete: row 0 (sibling 1) is decal 0
        Assert.Equal(3, list.childCount);
        // The centre is worked out again because the rebuilt rows need not be the objects, or
        // stand in the places, used before the delete.
        var first = CentreOf(g, list.GetChild(1));
        Tap(g, first, first);
        Assert.Equal(0, m.vinyl_slot_index);
        // Choosing a row to edit closes the list, whereas the delete above left it open.
        Assert.False(own.gameObject.activeSelf);
    }
}
