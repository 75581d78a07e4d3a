using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// The rectangle of a UI element, placed relative to its parent's rectangle. Units are canvas units (reference
/// pixels on a scaled screen canvas), y up. The anchors are fractions of the parent's rectangle; the pivot is a
/// fraction of this one. The object's transform carries the pivot's position (kept in step by the layout), and its
/// local scale and rotation scale and turn the element about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMinValue = new(0.5f, 0.5f);
    Vector2 anchorMaxValue = new(0.5f, 0.5f);
    Vector2 pivotValue = new(0.5f, 0.5f);
    Vector2 anchoredPositionValue;
    Vector2 sizeDeltaValue = new(100f, 100f);
    // Where the layout last put the pivot; a different transform position means game code moved the object.
    Vector2 lastWrittenPosition;

    public enum Axis { Horizontal, Vertical }

    public Vector2 anchorMin { get => anchorMinValue; set => anchorMinValue = value; }
    public Vector2 anchorMax { get => anchorMaxValue; set => anchorMaxValue = value; }
    public Vector2 pivot { get => pivotValue; set => pivotValue = value; }

    /// <summary>Offset of the pivot from the anchor reference point, canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get { AdoptTransformMove(); return anchoredPositionValue; }
        set { AdoptTransformMove(); anchoredPositionValue = value; }
    }

    /// <summary>Size relative to the span between the anchors (the size itself for point anchors).</summary>
    public Vector2 sizeDelta { get => sizeDeltaValue; set => sizeDeltaValue = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            Vector2 delta = value - offsetMin;
            sizeDeltaValue -= delta;
            anchoredPositionValue += delta * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            Vector2 delta = value - offsetMax;
            sizeDeltaValue += delta;
            anchoredPositionValue += delta * pivotValue;
        }
    }

    /// <summary>The parent's rectangle transform, or null at a canvas root.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>This element's rectangle in its own space (the pivot at the origin), canvas units.</summary>
    public Rect rect
    {
        get
        {
            var p = parentRect;
            // A screen canvas's size follows the window: bring it up to date before anyone measures it.
            if (p is null && gameObject.GetComponent<Canvas>() is { } canvas && canvas.isActiveAndEnabled && canvas.isRootCanvas) canvas.FitToScreen();
            return Compute(p is null ? default : p.rect, out _);
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var p = parentRect;
        Vector2 parentSize = p is null ? Vector2.Zero : p.rect.size;
        int i = (int)axis;
        float span = (anchorMaxValue[i] - anchorMinValue[i]) * parentSize[i];
        var sd = sizeDeltaValue;
        sd[i] = size - span;
        sizeDeltaValue = sd;
    }

    /// <summary>Corners in world space (bottom-left, top-left, top-right, bottom-right); on a screen canvas world space is window pixels, y up.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException($"needs 4 corners, got {corners.Length}", nameof(corners));
        SyncChain();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>Lays this element out in a parent rectangle: returns its own rectangle and the pivot's position in the parent.</summary>
    internal Rect Compute(Rect parent, out Vector2 pivotPosition)
    {
        AdoptTransformMove();
        Vector2 pMin = parent.min, pSize = parent.size;
        Vector2 aMin = pMin + anchorMinValue * pSize;
        Vector2 aMax = pMin + anchorMaxValue * pSize;
        Vector2 size = aMax - aMin + sizeDeltaValue;
        pivotPosition = aMin + (aMax - aMin) * pivotValue + anchoredPositionValue;
        return new Rect(-pivotValue * size, size);
    }

    /// <summary>Lays out in the parent's rectangle and moves the transform to the pivot; returns the own rectangle.</summary>
    internal Rect Apply(Rect parent, bool isRoot)
    {
        var r = Compute(parent, out var pivotPos);
        if (!isRoot) WritePosition(pivotPos);
        return r;
    }

    void WritePosition(Vector2 pivotPos)
    {
        var t = transform;
        var lp = t.localPosition;
        if (lp.X != pivotPos.X || lp.Y != pivotPos.Y) t.localPosition = new Vector3(pivotPos.X, pivotPos.Y, lp.Z);
        lastWrittenPosition = pivotPos;
    }

    void AdoptTransformMove()
    {
        if (!IsAttached || parentRect is null) return;
        var lp = transform.localPosition;
        float dx = lp.X - lastWrittenPosition.X, dy = lp.Y - lastWrittenPosition.Y;
        if (MathF.Abs(dx) < 1e-4f && MathF.Abs(dy) < 1e-4f) return;
        anchoredPositionValue += new Vector2(dx, dy);
        lastWrittenPosition = new Vector2(lp.X, lp.Y);
    }

    /// <summary>Brings the transforms from the canvas root down to this one in line with the rectangles.</summary>
    internal void SyncChain()
    {
        var p = parentRect;
        if (p is null) return;
        p.SyncChain();
        Apply(p.rect, false);
    }

    /// <summary>The object's rectangle transform, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
