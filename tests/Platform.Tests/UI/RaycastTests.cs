/*
 * Checks which elements lie under a screen point and in what order. The tests place overlapping
 * boxes through UiHarness and compare the names from HitNames, which come topmost first, with the
 * stack expected at chosen points. Order comes from hierarchy, sibling position and canvas sorting
 * order; filters, masks, groups and disabled parts take elements out. A second class aims at a
 * canvas in the world, where the point has to go through the camera.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void RaycastAll_ReturnsEveryHitTopmostFirst()
    {
        var h = new UiHarness();
        var back = h.Box("Back", 0f, 0f, 500f, 500f);
        // Placed relative to Back, whose corner is at the origin, so it covers 50..250 on screen.
        // A child lies above its parent, but Front, a later sibling of Back, lies above both.
        h.Box("Child", 50f, 50f, 200f, 200f, back.transform);
        h.Box("Front", 100f, 100f, 300f, 300f);
        h.Box("Elsewhere", 800f, 100f, 50f, 50f);

        Assert.Equal(["Front", "Child", "Back"], h.HitNames(150f, 150f));
        // Left of and below Front, which starts at 100, but inside the other two.
        Assert.Equal(["Child", "Back"], h.HitNames(60f, 60f));
        Assert.Equal(["Back"], h.HitNames(450f, 20f));
        Assert.Empty(h.HitNames(700f, 600f));
    }

    [Fact]
    public void SiblingOrderAndCanvasSortingOrder_DecideWhatIsOnTop()
    {
        var h = new UiHarness();
        var a = h.Box("A", 0f, 0f, 100f, 100f);
        h.Box("B", 0f, 0f, 100f, 100f);
        Assert.Equal(["B", "A"], h.HitNames(50f, 50f));
        a.transform.SetAsLastSibling();
        Assert.Equal(["A", "B"], h.HitNames(50f, 50f));

        var popup = UiFactory.Canvas(h.Engine, "Popup", sortingOrder: 5);
        var p = UiFactory.Element(popup.transform, "Dialog").Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        p.gameObject.AddComponent<Image>();
        // With a constant pixel size the 100 × 100 dialog covers the same pixels as A and B
        // whatever the window size.
        popup.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        Assert.Equal("Dialog", h.HitNames(50f, 50f)[0]);
        popup.sortingOrder = -1;
        // Only the first name is compared, as the dialog is still under the point, now beneath the
        // other canvas.
        Assert.Equal("A", h.HitNames(50f, 50f)[0]);
    }

    /// <summary>
    /// The filter works on screen coordinates, not local ones; 50 is the middle only because the
    /// box it is added to spans 0..100 on screen.
    /// </summary>
    sealed class LeftHalfOnly : Platform.Core.Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => screenPoint.X < 50f;
    }

    [Fact]
    public void ARaycastFilter_LetsThePointerThroughWhereItSaysNo()
    {
        var h = new UiHarness();
        h.Box("Under", 0f, 0f, 100f, 100f);
        var over = h.Box("Over", 0f, 0f, 100f, 100f);
        over.gameObject.AddComponent<LeftHalfOnly>();
        Assert.Equal(["Over", "Under"], h.HitNames(20f, 20f));
        Assert.Equal(["Under"], h.HitNames(80f, 20f));
    }

    public enum Blocker { Inactive, InactiveParent, RaycastTargetOff, GroupNotBlocking, GraphicDisabled }

    [Theory]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.InactiveParent)]
    [InlineData(Blocker.RaycastTargetOff)]
    [InlineData(Blocker.GroupNotBlocking)]
    [InlineData(Blocker.GraphicDisabled)]
    public void HiddenOrNonBlockingElements_LetThePointerThrough(Blocker how)
    {
        var h = new UiHarness();
        h.Box("Under", 0f, 0f, 300f, 300f);
        // Has no graphic, so it is not a hit itself and the final list can be exactly Under. It
        // exists to carry the settings that act on Over through its parent.
        var holder = h.Box("Holder", 0f, 0f, 300f, 300f, graphic: false);
        var over = h.Box("Over", 0f, 0f, 300f, 300f, holder.transform);
        // Confirms that Over is hit to begin with; otherwise the last check could pass without the
        // switch having any effect.
        Assert.Equal("Over", h.HitNames(10f, 10f)[0]);

        switch (how)
        {
            case Blocker.Inactive: over.gameObject.SetActive(false); break;
            case Blocker.InactiveParent: holder.gameObject.SetActive(false); break;
            case Blocker.RaycastTargetOff: over.GetComponent<Image>()!.raycastTarget = false; break;
            case Blocker.GroupNotBlocking: holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Blocker.GraphicDisabled: over.GetComponent<Image>()!.enabled = false; break;
        }
        Assert.Equal(["Under"], h.HitNames(10f, 10f));
    }

    [Fact]
    public void RectMask_ClipsHitsToItsRectangle()
    {
        var h = new UiHarness();
        var viewport = h.Box("Viewport", 100f, 100f, 200f, 200f, graphic: false);
        viewport.gameObject.AddComponent<RectMask2D>();
        h.Box("Content", 0f, 0f, 200f, 600f, viewport.transform); // spans y 100..700 on screen
        Assert.Equal(["Content"], h.HitNames(150f, 250f));
        // Inside Content, which reaches up to 700, but above the viewport's top edge at 300.
        Assert.Empty(h.HitNames(150f, 500f));
    }

    [Fact]
    public void SpriteMask_ClipsHitsToTheSpriteShape()
    {
        var h = new UiHarness();
        var round = h.Box("Round", 100f, 100f, 200f, 200f);
        // The disc has its centre at (200, 200) and a radius of 100. The point (200, 295) is 95
        // from the centre; (110, 110) is about 127 away, yet still within the square map.
        round.GetComponent<Image>()!.sprite = UiTheme.Default.CircleSprite;
        round.gameObject.AddComponent<Mask>();
        h.Box("Map", 0f, 0f, 200f, 200f, round.transform);
        Assert.Equal("Map", h.HitNames(200f, 200f)[0]);
        Assert.Equal("Map", h.HitNames(200f, 295f)[0]);   // just inside the disc's top
        Assert.DoesNotContain("Map", h.HitNames(110f, 110f)); // the square's corner lies outside the disc
    }

    [Fact]
    public void RotatedElement_IsHitOnItsTurnedShapeOnly()
    {
        var h = new UiHarness();
        var box = UiFactory.Element(h.Canvas.transform, "Diamond").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        box.pivot = new Vector2(0.5f, 0.5f);
        box.gameObject.AddComponent<Image>();
        // Turned by 45°, the square reaches 141 from its centre along the axes. A point 130 above
        // is therefore a hit, though the unturned square ends at 100; a point 90 right and 90 up
        // is a miss, though the unturned square would contain it.
        box.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        // Centre (640, 360); the corner region of the unturned square lies outside the diamond.
        Assert.Equal(["Diamond"], h.HitNames(640f, 360f + 130f));
        Assert.Empty(h.HitNames(640f + 90f, 360f + 90f));
    }

    [Fact]
    public void IsPointerOverGameObject_FollowsTheMouse()
    {
        var h = new UiHarness();
        h.Box("Panel", 0f, 0f, 100f, 100f);
        // The answer has to change with each move, first over the panel and then off it.
        h.MoveTo(50f, 50f);
        Assert.True(h.Ui.IsPointerOverGameObject());
        h.MoveTo(500f, 500f);
        Assert.False(h.Ui.IsPointerOverGameObject());
    }
}

/// <summary>
/// Tests hits on a canvas that stands in the scene, so its size on screen depends on the camera and
/// the distance.
/// </summary>
public class WorldCanvasTests
{
    [Fact]
    public void WorldSpaceCanvas_IsHitThroughTheMainCamera()
    {
        var h = new UiHarness();
        // The tag is what makes this the main camera; the canvas is given no camera of its own.
        var camGo = new Platform.Core.GameObject(h.Engine, "Camera") { tag = "MainCamera" };
        camGo.AddComponent<Platform.Rendering.Camera>();
        var go = new Platform.Core.GameObject(h.Engine, "Sign");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200f, 100f);
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        go.transform.position = new Vector3(0f, 0f, 10f);
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f); // 2 × 1 world units
        var face = UiFactory.Element(go.transform, "Face").Stretch();
        face.gameObject.AddComponent<Image>();

        // Centred in view 10 units away, where a 60° view shows 11.5 units in 720 pixels: 2 units are about 125 pixels.
        Assert.Equal(["Face"], h.HitNames(640f, 360f));
        // About 62 pixels per world unit put the sign's side edges 62 pixels from the centre and
        // its top and bottom 31 away. The offsets 55 and 28 fall just inside, 70 and 36 just
        // outside.
        Assert.Equal(["Face"], h.HitNames(640f + 55f, 360f));
        Assert.Empty(h.HitNames(640f + 70f, 360f));
        Assert.Equal(["Face"], h.HitNames(640f, 360f - 28f));
        Assert.Empty(h.HitNames(640f, 360f - 36f));
        // With null for the camera, the point must still be mapped through the main one. The
        // result is in the canvas's own units, so the 0.5 allowed below is 0.005 in the world.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(face, new Vector2(640f, 360f), null, out var local));
        Assert.True(local.Length() < 0.5f, $"the centre of the screen is the sign's centre, got {local}");
    }
}
