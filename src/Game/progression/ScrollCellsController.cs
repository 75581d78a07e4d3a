using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.progression;

/// <summary>
/// Scales the calendar's cells by their distance from the middle of the viewport (the middle one at full size) and
/// scrolls a given cell into view. The content is anchored at the viewport's left edge.
/// </summary>
public sealed class ScrollCellsController : Behaviour
{
    public ScrollRect? scrollRect;
    public List<DailyRewardCell> cells = new();
    /// <summary>Fraction of the content's width over which a cell shrinks from full size to nothing.</summary>
    public float sizeFactor = 0.35f;

    float contentWidth, halfOfViewport;

    protected override void Start()
    {
        Measure();
        ScaleCells();
    }

    protected override void Update() => ScaleCells();

    void Measure()
    {
        if (scrollRect?.content is not { } content) return;
        contentWidth = content.rect.width;
        var view = scrollRect.viewport ?? RectTransform.Of(scrollRect.gameObject);
        halfOfViewport = view.rect.width * 0.5f;
    }

    public void ScaleCells()
    {
        if (scrollRect?.content is not { } content) return;
        if (contentWidth <= 0f) Measure();
        if (contentWidth <= 0f || sizeFactor <= 0f) return;
        float contentX = content.anchoredPosition.X;
        foreach (var cell in cells)
        {
            if (cell.sizePanelRect is null || cell.cellRect is null) continue;
            float d = Mathf.Clamp01(MathF.Abs((halfOfViewport - contentX - cell.cellRect.anchoredPosition.X) / (contentWidth * sizeFactor)));
            float s = 1f - d;
            cell.sizePanelRect.transform.localScale = new System.Numerics.Vector3(s, s, s);
        }
    }

    /// <summary>Puts cell <paramref name="index"/> in view at once.</summary>
    public void ScrollToCell(int index)
    {
        int n = cells.Count;
        if (index < 0 || index >= n || scrollRect is null) return;
        float a = (index + 1f) / n;
        scrollRect.horizontalNormalizedPosition = (index - Mathf.Lerp(-0.33f, 0.33f, a) + a) / n;
        ScaleCells();
    }
}
