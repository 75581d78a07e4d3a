/*
 * Checks where the layout code puts rectangles on screen, and how the canvas scale reacts to the
 * window size. Each test builds a UiHarness, sets anchors, pivot, offsets or scale on elements
 * below its canvas, then reads the result back as world corners or as the element's own rect. The
 * expected numbers are worked out by hand in screen pixels, with y growing upwards. Tests that
 * depend on the window size call Layout with that size before they read; the others read straight
 * after setting the values.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Index 0 is the corner at the rect's own minimum x and y and index 2 the one at its maximum,
    /// so those two describe an upright box. On a turned element they follow the rotation and need
    /// not be the screen's lower left and upper right.
    /// </summary>
    static Vector3[] Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }

    /// <summary>
    /// Allows a hundredth of a unit, since anchor fractions and scale factors leave small float
    /// errors; the label says which edge was off.
    /// </summary>
    static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 0.01f, $"{what}: expected {expected}, got {actual}");

    // Parent is 400 × 200 at screen (100, 100). Expected: the child's screen box.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 175f, 350f, 225f)]   // centred point anchor
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 110f, 120f, 210f, 170f)]               // bottom-left anchor and pivot
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 390f, 230f, 490f, 280f)]             // top-right anchor and pivot
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f, 100f, 50f, 500f, 300f, 600f, 350f)]                 // top-right anchor, bottom-left pivot
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 110f, 120f, 490f, 280f)]            // stretched with a 10/20 inset
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 30f, 100f, 105f, 500f, 135f)]                  // stretched along the bottom edge
    [InlineData(0.25f, 0f, 0.75f, 1f, 0.5f, 0.5f, 10f, 0f, 0f, 0f, 210f, 100f, 410f, 300f)]          // middle half, nudged right
    public void Anchors_PivotAndOffsets_PlaceTheChildInItsParent(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x0, float y0, float x1, float y1)
    {
        var h = new UiHarness();
        var parent = h.Box("Parent", 100f, 100f, 400f, 200f);
        var child = UiFactory.Element(parent.transform, "Child");
        // The size is the anchor span times the parent size plus sizeDelta, and the pivot point
        // lands at anchoredPosition from the anchors. For the 10/20 inset row the width is 400 -
        // 20 = 380 and the height 200 - 40 = 160, centred on (300, 200), giving 110..490 by
        // 120..280.
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(sizeX, sizeY);

        var c = Corners(child);
        Near(x0, c[0].X, "left"); Near(y0, c[0].Y, "bottom");
        Near(x1, c[2].X, "right"); Near(y1, c[2].Y, "top");
        Near(x1 - x0, child.rect.width, "rect width");
        // The rect is local and measured from the pivot, so a 100 wide child with pivot 0.5 starts
        // at x = -50, wherever it sits on screen.
        Near(-pivotX * (x1 - x0), child.rect.x, "rect x is minus the pivot share of the width");
    }

    [Fact]
    public void NestedParents_WithScaleAndRotation_ComposeAboutEachPivot()
    {
        var h = new UiHarness();
        var outer = h.Box("Outer", 200f, 100f, 400f, 400f);
        outer.transform.localScale = new Vector3(2f, 2f, 1f); // about its bottom-left pivot at (200, 100)
        var inner = UiFactory.Element(outer.transform, "Inner");
        inner.anchorMin = inner.anchorMax = new Vector2(0.5f, 0.5f); // centre of outer, at local (200, 200)
        inner.sizeDelta = new Vector2(40f, 20f);
        inner.transform.localEulerAngles = new Vector3(0f, 0f, 90f);

        var c = Corners(inner);
        // Centre: (200, 100) + 2 × (200, 200) = (600, 500). Rotated a quarter turn and doubled: 40 tall, 80 wide.
        var centre = (c[0] + c[2]) / 2f;
        Near(600f, centre.X, "centre x");
        Near(500f, centre.Y, "centre y");
        // The quarter turn takes the local corner (-20, -10) to (10, -20) and (20, 10) to (-10,
        // 20), so corner 2 ends up left of corner 0. Abs is needed because the x difference is
        // negative: -20, doubled to -40.
        float width = MathF.Abs(c[2].X - c[0].X), height = MathF.Abs(c[2].Y - c[0].Y);
        Near(40f, width, "turned width (the 20 side, doubled)");
        Near(80f, height, "turned height (the 40 side, doubled)");
    }

    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(3840, 2160, 0f, 2f)]
    [InlineData(1920, 540, 0f, 1f)]     // width matched: height does not count
    [InlineData(1920, 540, 1f, 0.5f)]   // height matched
    [InlineData(960, 2160, 0.5f, 1f)]   // half the width, twice the height: the geometric blend is 1
    public void CanvasScaler_ScalesWithTheWindow(int width, int height, float match, float expected)
    {
        var h = new UiHarness();
        var scaler = h.Canvas.GetComponent<CanvasScaler>()!;
        // In this mode the factor blends window width / 1920 with window height / 1080, and match
        // picks the share of the height. A 1280 × 720 window gives 0.6667 for both; 1920 × 540
        // gives 1 or 0.5, depending on match.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = match;
        // The fake input reports the same window size that Layout is given below, so the frame and
        // the explicit layout agree on the scale.
        h.Input.ScreenWidth = width;
        h.Input.ScreenHeight = height;
        h.Frame();
        h.Ui.Layout(width, height);

        Assert.True(MathF.Abs(expected - h.Canvas.scaleFactor) < 1e-3f, $"scale factor {h.Canvas.scaleFactor}, expected {expected}");
        var rect = h.Canvas.rectTransform.rect;
        // The canvas rect is in units before scaling, so it grows as the factor shrinks: 1920 ×
        // 540 at factor 0.5 makes a canvas of 3840 × 1080 units.
        Near(width / h.Canvas.scaleFactor, rect.width, "canvas width in canvas units");
        Near(height / h.Canvas.scaleFactor, rect.height, "canvas height in canvas units");
    }

    [Fact]
    public void WindowResize_MovesCornerAnchoredElementsWithTheCorner()
    {
        var h = new UiHarness();
        // Anchor and pivot both sit in the top-right corner, so the offset of -10 is the gap
        // between the element's own corner and the window's.
        var topRight = UiFactory.Element(h.Canvas.transform, "TopRight").Place(Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 40f));
        var bar = UiFactory.Element(h.Canvas.transform, "Bar").Stretch();
        // The anchors span the whole bottom edge, so a sizeDelta x of -40 means 40 narrower than
        // the canvas. With the pivot at the left and a position of 20, the bar runs from 20 to w -
        // 20, for example 20..780 in an 800 wide window.
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1f, 0f);
        bar.pivot = Vector2.Zero;
        bar.sizeDelta = new Vector2(-40f, 50f);
        bar.anchoredPosition = new Vector2(20f, 0f);

        // One harness goes through a smaller and then a larger window, so a position left over
        // from the previous size would show up as a wrong edge.
        foreach (var (w, hgt) in new[] { (1280, 720), (800, 600), (1920, 1080) })
        {
            h.Ui.Layout(w, hgt);
            var c = Corners(topRight);
            Near(w - 10f, c[2].X, $"right edge at {w}x{hgt}");
            Near(hgt - 10f, c[2].Y, $"top edge at {w}x{hgt}");
            var b = Corners(bar);
            Near(20f, b[0].X, "bar left");
            Near(w - 20f, b[2].X, $"bar right at {w}");
            Near(50f, b[2].Y, "bar top");
        }
    }

    [Fact]
    public void MovingTheTransform_ShiftsTheAnchoredPosition()
    {
        var h = new UiHarness();
        var box = h.Box("Box", 100f, 100f, 50f, 50f);
        h.Ui.Layout(1280, 720);
        box.transform.localPosition += new Vector3(30f, -20f, 0f);
        // Read before the next layout: the move must reach anchoredPosition at once, as (100 + 30,
        // 100 - 20).
        Assert.Equal(new Vector2(130f, 80f), box.anchoredPosition);
        // Layout places elements from their anchored position, so this second pass would put the
        // box back at 100 if the move had not been carried over.
        h.Ui.Layout(1280, 720);
        Near(130f, Corners(box)[0].X, "left after layout keeps the move");
    }

    [Fact]
    public void OffsetMinAndMax_MoveEdgesIndependently()
    {
        var h = new UiHarness();
        var parent = h.Box("Parent", 0f, 0f, 400f, 200f);
        var child = UiFactory.Element(parent.transform, "Child").Stretch();
        // With stretched anchors, offsetMin is measured from the parent's bottom-left corner and
        // offsetMax from its top-right one. The edges come to 10 and 20, then 400 - 30 = 370 and
        // 200 - 40 = 160.
        child.offsetMin = new Vector2(10f, 20f);
        child.offsetMax = new Vector2(-30f, -40f);
        var c = Corners(child);
        Assert.Equal((10f, 20f, 370f, 160f), (c[0].X, c[0].Y, c[2].X, c[2].Y));
        // Both offsets are derived from the same position and size, so reading them back shows
        // that setting the maximum left the minimum alone.
        Assert.Equal(new Vector2(10f, 20f), child.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.offsetMax);
    }
}
