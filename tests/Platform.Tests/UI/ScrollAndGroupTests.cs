/*
 * Checks scrolling and group opacity through a headless UI driven by a scripted mouse. The scroll
 * tests share Setup, which builds a viewport with larger or smaller content, runs one frame and
 * hands back the harness, the scroller and the content; they then drag, wheel or set the position
 * and compare the content's anchored position with hand-computed numbers. The group test builds
 * nested boxes instead and reads the combined alpha after a layout pass. Tests build their own
 * harness, so no UI state passes from one to another.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class ScrollRectTests
{
    // A 300 × 200 viewport at (100, 100) with content 300 × 1000 pinned to its top.
    static (UiHarness h, ScrollRect scroll, RectTransform content) Setup(bool horizontal = false, bool vertical = true, float contentHeight = 1000f)
    {
        // The content is 600 wide in a 300 wide view, so it can travel 300 sideways. With the
        // default height it can travel 1000 - 200 = 800 vertically. Anchors and pivot sit at the
        // top left, so an anchored position of (0, 0) means scrolled to the top; Y grows as the
        // content moves up and X goes negative as it moves left.
        var h = new UiHarness();
        var view = h.Box("View", 100f, 100f, 300f, 200f);
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiFactory.Element(view.transform, "Content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 1f);
        content.sizeDelta = new Vector2(600f, contentHeight);
        content.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = vertical;
        h.Frame();
        return (h, scroll, content);
    }

    [Fact]
    public void Drag_PansTheContent_AndStopsAtEitherEnd()
    {
        var (h, scroll, content) = Setup();
        // A normalized position of 1 is the top and 0 the bottom. The 100 unit upward drag below
        // uses 100 of the 800 units of travel, which leaves 0.875.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        h.Drag(new Vector2(200f, 150f), new Vector2(200f, 250f));
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        Assert.Equal(1f - 100f / 800f, scroll.verticalNormalizedPosition, 3);

        // Five drags of 180 ask for 900 more on top of the 100 already scrolled, well past the
        // limit of 800, so the end value comes from clamping. The pointer stays between 110 and
        // 290 because the viewport spans 100 to 300 on screen.
        h.Drag(new Vector2(200f, 110f), new Vector2(200f, 290f));
        h.Drag(new Vector2(200f, 110f), new Vector2(200f, 290f));
        h.Drag(new Vector2(200f, 110f), new Vector2(200f, 290f));
        h.Drag(new Vector2(200f, 110f), new Vector2(200f, 290f));
        h.Drag(new Vector2(200f, 110f), new Vector2(200f, 290f));
        Assert.Equal(800f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // Going back also asks for 900, more than the 800 available, so the content must stop at
        // 0. X is checked too, since horizontal scrolling is off in this setup.
        h.Drag(new Vector2(200f, 290f), new Vector2(200f, 110f));
        h.Drag(new Vector2(200f, 290f), new Vector2(200f, 110f));
        h.Drag(new Vector2(200f, 290f), new Vector2(200f, 110f));
        h.Drag(new Vector2(200f, 290f), new Vector2(200f, 110f));
        h.Drag(new Vector2(200f, 290f), new Vector2(200f, 110f));
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, content.anchoredPosition.X, 2);
    }

    [Theory]
    [InlineData(false, true, 0f, -150f, 0f, 0f)]     // vertical only: sideways drags do nothing, upward past the top clamps
    [InlineData(true, false, -150f, 50f, -150f, 0f)] // horizontal only: 600 wide in 300 moves up to 300 left
    [InlineData(true, true, -500f, 100f, -300f, 100f)]
    public void DragAxes_FollowTheFlagsAndClamp(bool horizontal, bool vertical, float dx, float dy, float expectX, float expectY)
    {
        // In the last row the drag asks for 500 left but only 300 is available, so X stops at
        // -300, while 100 up fits within the 800 of vertical travel and is kept whole.
        var (h, _, content) = Setup(horizontal, vertical);
        h.Drag(new Vector2(250f, 200f), new Vector2(250f + dx, 200f + dy));
        Assert.Equal(new Vector2(expectX, expectY), content.anchoredPosition);
    }

    [Fact]
    public void NormalizedPosition_SetsAndReadsBack_AndTheWheelScrolls()
    {
        var (h, scroll, content) = Setup();
        // Setting 0.25 places the content at (1 - 0.25) * 800 = 600. Setting 7 is held to 1, which
        // is the top, so the anchored Y returns to 0.
        scroll.verticalNormalizedPosition = 0.25f;
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 7f;
        Assert.Equal(0f, content.anchoredPosition.Y, 2);

        // The pointer is put inside the viewport before the wheel turns. A negative wheel step
        // moves down the content, raising Y by the sensitivity per step; the later 10 steps up
        // exceed the 2 steps down, so the result clamps at the top.
        h.Input.MousePosition = new Vector2(200f, 200f);
        h.Input.Scroll(-2f);
        h.Frame();
        Assert.Equal(2f * scroll.scrollSensitivity, content.anchoredPosition.Y, 2);
        h.Input.Scroll(10f);
        h.Frame();
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void ContentSmallerThanTheViewport_StaysPinned()
    {
        // Content 120 high in a 200 high view has no travel, so an upward drag of 130 must leave
        // it at the top.
        var (h, scroll, content) = Setup(contentHeight: 120f);
        h.Drag(new Vector2(200f, 150f), new Vector2(200f, 280f));
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        // This places the content out of range by hand and calls Clamp directly, without a frame,
        // to show that Clamp alone brings it back.
        content.anchoredPosition = new Vector2(0f, -40f);
        scroll.Clamp();
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void DraggingAListRow_ScrollsInsteadOfClickingIt()
    {
        var (h, _, content) = Setup();
        // The row's bottom is 900 above the content's bottom, so it fills the top 100 units of the
        // content. On screen that is y 200 to 300, which is why the click at y 250 lands on it.
        var row = h.Box("Row", 0f, 900f, 300f, 100f, content.transform);
        int clicks = 0;
        row.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        h.Click(150f, 250f);
        Assert.Equal(1, clicks);
        h.Drag(new Vector2(150f, 150f), new Vector2(150f, 250f));
        Assert.Equal(1, clicks);
        Assert.NotEqual(0f, content.anchoredPosition.Y);
    }
}

public class CanvasGroupTests
{
    [Fact]
    public void GroupAlpha_MultipliesDownTheTree_UnlessAGroupIgnoresItsParents()
    {
        var h = new UiHarness();
        var outer = h.Box("Outer", 0f, 0f, 400f, 400f);
        // Outer and middle each halve what lies below them, so the leaf ends at 0.5 * 0.5 * 0.8 =
        // 0.2, its own colour alpha included. The free box ignores both parents and keeps just its
        // own group's 0.9.
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var middle = h.Box("Middle", 0f, 0f, 300f, 300f, outer.transform);
        middle.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var leaf = h.Box("Leaf", 0f, 0f, 100f, 100f, middle.transform);
        var leafImage = leaf.GetComponent<Image>()!;
        leafImage.color = new Platform.Math.Color(1f, 1f, 1f, 0.8f);
        var free = h.Box("Free", 0f, 0f, 50f, 50f, middle.transform);
        var freeGroup = free.gameObject.AddComponent<CanvasGroup>();
        freeGroup.alpha = 0.9f;
        freeGroup.ignoreParentGroups = true;

        h.Ui.Layout(1280, 720);
        Assert.Equal(0.5f, h.Ui.EffectiveAlpha(outer.GetComponent<Image>()!), 4);
        Assert.Equal(0.25f * 0.8f, h.Ui.EffectiveAlpha(leafImage), 4);
        Assert.Equal(0.9f, h.Ui.EffectiveAlpha(free.GetComponent<Image>()!), 4);

        // With the outer group opaque, the leaf rises to 0.5 * 0.8 = 0.4. Layout runs again before
        // the value is read.
        outer.GetComponent<CanvasGroup>()!.alpha = 1f;
        h.Ui.Layout(1280, 720);
        Assert.Equal(0.5f * 0.8f, h.Ui.EffectiveAlpha(leafImage), 4);
    }
}
