using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A viewport onto a larger <see cref="content"/> (a direct child of the viewport), panned by dragging or the scroll
/// wheel along the allowed axes and held so the content always covers the viewport. Normalised position 0 is the
/// left / bottom end, 1 the right / top end.
/// </summary>
public class ScrollRect : Core.Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Clamped }

    Vector2 dragStartPointer, dragStartContent;
    bool dragging;
    Vector2 lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Clamped;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;
    public UnityEvent<Vector2> onValueChanged { get; set; } = new();

    RectTransform View => viewport ?? RectTransform.Of(gameObject);

    /// <summary>Content bounds in the viewport's space, grown to the viewport's size about the content's pivot when smaller.</summary>
    void Bounds(out Rect view, out Vector2 contentMin, out Vector2 contentSize)
    {
        var vp = View;
        view = vp.rect;
        contentMin = Vector2.Zero;
        contentSize = Vector2.Zero;
        if (content is null) return;
        var r = content.Compute(view, out var pivotPos);
        contentSize = r.size;
        contentMin = pivotPos + r.min;
        for (int axis = 0; axis < 2; axis++)
        {
            float excess = view.size[axis] - contentSize[axis];
            if (excess > 0f)
            {
                contentMin[axis] -= excess * content.pivot[axis];
                contentSize[axis] = view.size[axis];
            }
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    float GetNormalized(int axis)
    {
        Bounds(out var view, out var cMin, out var cSize);
        float range = cSize[axis] - view.size[axis];
        if (range <= 0.001f) return cMin[axis] > view.min[axis] + 0.001f ? 1f : 0f;
        return (view.min[axis] - cMin[axis]) / range;
    }

    void SetNormalized(int axis, float n)
    {
        if (content is null) return;
        Bounds(out var view, out var cMin, out var cSize);
        float range = cSize[axis] - view.size[axis];
        float wantedMin = view.min[axis] - n * range;
        var pos = content.anchoredPosition;
        pos[axis] += wantedMin - cMin[axis];
        content.anchoredPosition = pos;
        Clamp();
    }

    /// <summary>Moves the content back so it covers the viewport (clamped movement only).</summary>
    public void Clamp()
    {
        if (content is null || movementType != MovementType.Clamped) return;
        Bounds(out var view, out var cMin, out var cSize);
        var pos = content.anchoredPosition;
        var before = pos;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            float minOffset = view.min[axis] - cMin[axis];
            float maxOffset = view.max[axis] - (cMin[axis] + cSize[axis]);
            if (minOffset < -0.001f) pos[axis] += minOffset;
            else if (maxOffset > 0.001f) pos[axis] += maxOffset;
        }
        if (pos != before) content.anchoredPosition = pos;
    }

    protected internal override void LateUpdate()
    {
        Clamp();
        var n = normalizedPosition;
        if (n != lastNormalized)
        {
            bool first = float.IsNaN(lastNormalized.X);
            lastNormalized = n;
            if (!first) onValueChanged.InvokeSafely(Engine, this, n);
        }
    }

    bool LocalPoint(PointerEventData e, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, null, out local);

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // From the press, not from where the drag threshold was crossed, so the content stays under the finger.
        if (content is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.pressPosition, null, out var local)) return;
        dragStartPointer = local;
        dragStartContent = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || !LocalPoint(eventData, out var local)) return;
        var delta = local - dragStartPointer;
        var pos = dragStartContent + delta;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        content.anchoredPosition = pos;
        Clamp();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        var d = eventData.scrollDelta;
        // Wheel away from the user shows what is above: the content moves down.
        var move = Vector2.Zero;
        if (vertical) move.Y = -d.Y;
        if (horizontal) move.X = vertical ? d.X : d.Y + d.X;
        content.anchoredPosition += move * scrollSensitivity;
        Clamp();
    }

    /// <summary>Stops a drag in progress.</summary>
    public void StopMovement() => dragging = false;
}
