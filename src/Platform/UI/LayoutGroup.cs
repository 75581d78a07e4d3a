using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>Space inside an element's edges, canvas units.</summary>
public record struct RectOffset(float left, float right, float top, float bottom)
{
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>Overrides the size a layout group gives an element (negative: not set).</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout { get; set; }
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    /// <summary>Share of left-over space (when the group does not force expansion), 0 for none.</summary>
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
}

/// <summary>
/// Places the active children of its element (those without <see cref="LayoutElement.ignoreLayout"/>) each layout,
/// before they lay out themselves. A child's size is its <see cref="LayoutElement"/> preference, else its own size.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Arranges the children inside <paramref name="rect"/> (this element's own rectangle).</summary>
    internal abstract void Arrange(Rect rect);

    /// <summary>The size the children need, padding included (for a <see cref="ContentSizeFitter"/>).</summary>
    internal abstract Vector2 PreferredSize(Rect rect);

    internal static bool Counts(Transform child, out RectTransform rt)
    {
        rt = child.gameObject.GetComponent<RectTransform>()!;
        if (rt is null || !child.gameObject.activeSelf) return false;
        return child.gameObject.GetComponent<LayoutElement>() is not { enabled: true, ignoreLayout: true };
    }

    internal static Vector2 SizeOf(RectTransform rt)
    {
        var size = rt.sizeDelta;
        // Stretched children have no size of their own along the stretched axis.
        if (rt.anchorMin.X != rt.anchorMax.X) size.X = 0f;
        if (rt.anchorMin.Y != rt.anchorMax.Y) size.Y = 0f;
        if (rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            if (le.preferredWidth >= 0f) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0f) size.Y = le.preferredHeight;
        }
        return size;
    }

    /// <summary>Puts a child's top-left corner at (x, −y) from the group's top-left, at the given size.</summary>
    internal static void Put(RectTransform rt, float x, float yDown, Vector2 size)
    {
        var topLeft = new Vector2(0f, 1f);
        if (rt.anchorMin != topLeft) rt.anchorMin = topLeft;
        if (rt.anchorMax != topLeft) rt.anchorMax = topLeft;
        var pivot = rt.pivot;
        var pos = new Vector2(x + pivot.X * size.X, -yDown - (1f - pivot.Y) * size.Y);
        if (rt.anchoredPosition != pos) rt.anchoredPosition = pos;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }

    internal float AlignX(float free) => childAlignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => free * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => free,
        _ => 0f,
    };

    internal float AlignY(float free) => childAlignment switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => free * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => free,
        _ => 0f,
    };
}

/// <summary>Children in a row (horizontal) or a column (vertical) with spacing; optionally sized to fill across or along.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    /// <summary>Size children across the group (width of a column, height of a row) to fill it.</summary>
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;
    /// <summary>Fill across the group, and share left-over space along it between the children.</summary>
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;

    internal abstract bool Vertical { get; }

    internal override Vector2 PreferredSize(Rect rect)
    {
        int axis = Vertical ? 1 : 0, across = 1 - axis;
        float along = 0f, wide = 0f;
        int n = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (!Counts(t.GetChild(i), out var rt)) continue;
            var s = SizeOf(rt);
            along += s[axis];
            wide = MathF.Max(wide, s[across]);
            n++;
        }
        along += spacing * MathF.Max(0, n - 1);
        var result = Vector2.Zero;
        result[axis] = along + (Vertical ? padding.vertical : padding.horizontal);
        result[across] = wide + (Vertical ? padding.horizontal : padding.vertical);
        return result;
    }

    internal override void Arrange(Rect rect)
    {
        bool vertical = Vertical;
        var t = transform;
        float innerW = rect.width - padding.horizontal, innerH = rect.height - padding.vertical;
        float inner = vertical ? innerH : innerW;
        float total = 0f;
        int n = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            if (!Counts(t.GetChild(i), out var rt)) continue;
            total += SizeOf(rt)[vertical ? 1 : 0];
            n++;
        }
        if (n == 0) return;
        total += spacing * (n - 1);
        bool expand = vertical ? childForceExpandHeight && childControlHeight : childForceExpandWidth && childControlWidth;
        float extra = expand ? MathF.Max(0f, inner - total) / n : 0f;
        float start = expand ? 0f : vertical ? AlignY(MathF.Max(0f, inner - total)) : AlignX(MathF.Max(0f, inner - total));
        float at = start;
        for (int i = 0; i < t.childCount; i++)
        {
            if (!Counts(t.GetChild(i), out var rt)) continue;
            var size = SizeOf(rt);
            if (vertical)
            {
                size.Y += extra;
                if (childControlWidth && (childForceExpandWidth || size.X <= 0f)) size.X = innerW;
                float x = padding.left + AlignX(MathF.Max(0f, innerW - size.X));
                Put(rt, x, padding.top + at, size);
                at += size.Y + spacing;
            }
            else
            {
                size.X += extra;
                if (childControlHeight && (childForceExpandHeight || size.Y <= 0f)) size.Y = innerH;
                float y = padding.top + AlignY(MathF.Max(0f, innerH - size.Y));
                Put(rt, padding.left + at, y, size);
                at += size.X + spacing;
            }
        }
    }
}

/// <summary>Children in a column from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool Vertical => true;
}

/// <summary>Children in a row from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool Vertical => false;
}

/// <summary>Children in a grid of equal cells, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100f, 100f);
    public Vector2 spacing { get; set; }
    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int constraintCount { get; set; }

    int Columns(Rect rect)
    {
        if (constraintCount > 0) return constraintCount;
        float inner = rect.width - padding.horizontal;
        return System.Math.Max(1, (int)MathF.Floor((inner + spacing.X) / (cellSize.X + spacing.X)));
    }

    internal override Vector2 PreferredSize(Rect rect)
    {
        int n = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) if (Counts(t.GetChild(i), out _)) n++;
        int cols = Columns(rect);
        int rows = (n + cols - 1) / cols;
        return new Vector2(
            padding.horizontal + System.Math.Min(n, cols) * (cellSize.X + spacing.X) - (n > 0 ? spacing.X : 0f),
            padding.vertical + rows * (cellSize.Y + spacing.Y) - (rows > 0 ? spacing.Y : 0f));
    }

    internal override void Arrange(Rect rect)
    {
        int cols = Columns(rect);
        int k = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (!Counts(t.GetChild(i), out var rt)) continue;
            int row = k / cols, col = k % cols;
            Put(rt, padding.left + col * (cellSize.X + spacing.X), padding.top + row * (cellSize.Y + spacing.Y), cellSize);
            k++;
        }
    }
}

/// <summary>Sizes its element to what its layout group needs along the chosen axes (a list's content growing with its rows).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, PreferredSize }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    /// <summary>Sets the element's size from its group's preferred size (before the element lays out).</summary>
    internal void Fit(RectTransform rt, LayoutGroup group, Rect parentRect)
    {
        var current = rt.Compute(parentRect, out _);
        var preferred = group.PreferredSize(current);
        var sd = rt.sizeDelta;
        var span = (rt.anchorMax - rt.anchorMin) * parentRect.size;
        if (horizontalFit == FitMode.PreferredSize) sd.X = preferred.X - span.X;
        if (verticalFit == FitMode.PreferredSize) sd.Y = preferred.Y - span.Y;
        if (sd != rt.sizeDelta) rt.sizeDelta = sd;
    }
}
