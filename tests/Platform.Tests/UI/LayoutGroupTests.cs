/*
 * Checks the rectangles that the vertical, horizontal and grid layout groups give their children.
 * Each test builds a container and children with the harness, runs one layout pass directly at
 * 1280 × 720 and compares world corners. The expected numbers follow from padding, spacing and
 * sizes, with y growing upward, so the first row has the highest y.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Reduces a rectangle to its bottom-left and top-right corners, c[0] and c[2]. Rounding to two
    /// decimals lets the tuples be compared exactly despite float error.
    /// </summary>
    static (float x0, float y0, float x1, float y1) Box(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (MathF.Round(c[0].X, 2), MathF.Round(c[0].Y, 2), MathF.Round(c[2].X, 2), MathF.Round(c[2].Y, 2));
    }

    [Fact]
    public void VerticalGroup_StacksRowsFromTheTop_AndTheFitterGrowsTheContent()
    {
        var h = new UiHarness();
        var list = h.Box("List", 100f, 100f, 300f, 50f);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10f, 10f, 5f, 5f);
        group.spacing = 4f;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++) rows.Add(h.Box("Row" + i, 0f, 0f, 50f, 20f + 10f * i, list.transform));
        // An inactive child must take no space: its 500 units would show at once in the height of
        // the list.
        var hidden = h.Box("Hidden", 0f, 0f, 50f, 500f, list.transform);
        hidden.gameObject.SetActive(false);

        h.Ui.Layout(1280, 720);
        // Content: 5 + 20 + 4 + 30 + 4 + 40 + 5 = 108 tall, grown upward from its bottom-left pivot at (100, 100).
        Assert.Equal((100f, 100f, 400f, 208f), Box(list));
        // Rows are placed down from the top edge: 208 - 5 = 203 is the first row's top, and 183 -
        // 4 = 179 the second's. Their width grows from 50 to 280, the list's 300 less 10 of
        // padding on each side.
        Assert.Equal((110f, 183f, 390f, 203f), Box(rows[0]));
        Assert.Equal((110f, 149f, 390f, 179f), Box(rows[1]));
        Assert.Equal((110f, 105f, 390f, 145f), Box(rows[2]));
    }

    [Fact]
    public void HorizontalGroup_ExpandsChildrenToShareTheWidth()
    {
        var h = new UiHarness();
        var bar = h.Box("Bar", 0f, 0f, 320f, 40f);
        var group = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10f;
        group.childForceExpandWidth = true;
        var a = h.Box("A", 0f, 0f, 50f, 10f, bar.transform);
        var b = h.Box("B", 0f, 0f, 150f, 10f, bar.transform);
        h.Ui.Layout(1280, 720);
        // 310 usable, 200 taken: 55 extra each.
        Assert.Equal((0f, 0f, 105f, 40f), Box(a));
        Assert.Equal((115f, 0f, 320f, 40f), Box(b));
    }

    [Fact]
    public void Grid_FillsRowsOfEqualCells()
    {
        var h = new UiHarness();
        var grid = h.Box("Grid", 0f, 0f, 330f, 400f);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100f, 50f);
        g.spacing = new Vector2(10f, 10f);
        var cells = Enumerable.Range(0, 5).Select(i => h.Box("Cell" + i, 0f, 0f, 1f, 1f, grid.transform)).ToList();
        h.Ui.Layout(1280, 720);
        // Three cells and two gaps need 320 of the 330 units, and a fourth would need 430, so each
        // row holds three. Cell 4 is therefore second in the second row, at x = 110 and with its
        // top at 400 - 50 - 10 = 340. The cells' own size of 1 × 1 is ignored.
        Assert.Equal((0f, 350f, 100f, 400f), Box(cells[0]));
        Assert.Equal((220f, 350f, 320f, 400f), Box(cells[2]));
        Assert.Equal((110f, 290f, 210f, 340f), Box(cells[4]));
    }
}
