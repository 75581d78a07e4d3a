/*
 * Turns a press or drag into a value and shows that value through anchors. UpdateDrag converts the
 * pointer's place on the track to a fraction and assigns normalizedValue, which leads through
 * value to Set. Every change of value or range goes through Set, which limits and stores it,
 * refreshes the anchors and then may raise onValueChanged.
 */
using System.Numerics;
using Platform.Math;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the track.
/// The fill rectangle's anchors stretch to the value and the handle's anchors sit at it. The track is the fill's
/// parent (or the handle's, or the slider itself).
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float valueField;
    float min, max = 1f;
    bool whole;

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;
    public UnityEvent<float> onValueChanged { get; set; } = new();

    /// <summary>
    /// A new bound can move the stored value, but listeners are not told.
    /// </summary>
    public float minValue { get => min; set { min = value; Set(valueField, false); } }
    public float maxValue { get => max; set { max = value; Set(valueField, false); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(valueField, false); } }

    public float value
    {
        get => whole ? MathF.Round(valueField) : valueField;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(min, max) ? 0f : Mathf.InverseLerp(min, max, value);
        set => this.value = Mathf.Lerp(min, max, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    void Set(float input, bool notify)
    {
        // The bounds may be given in reverse, and Math.Clamp throws when its lower bound exceeds
        // the upper: min 10 and max 0 give lo 0 and hi 10.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float v = System.Math.Clamp(input, lo, hi);
        if (whole) v = MathF.Round(v);
        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        // Compared after clamping and rounding, so moving a whole-number slider from 2 to 2.4
        // raises nothing. The value is stored first, so listeners read the new one.
        if (changed && notify && IsAttached) onValueChanged.InvokeSafely(Engine, this, v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // UpdateVisuals does nothing while detached, so values set before then first show here.
        UpdateVisuals();
    }

    bool Horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    void UpdateVisuals()
    {
        if (!IsAttached) return;
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect is { } fill)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) aMin[axis] = 1f - n; else aMax[axis] = n;
            fill.anchorMin = aMin;
            fill.anchorMax = aMax;
        }
        if (handleRect is { } handle)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float at = Reversed ? 1f - n : n;
            aMin[axis] = at;
            aMax[axis] = at;
            handle.anchorMin = aMin;
            handle.anchorMax = aMax;
        }
    }

    /// <summary>
    /// The parent is measured because the fill and handle themselves move with the value.
    /// </summary>
    RectTransform Track => fillRect?.parentRect ?? handleRect?.parentRect ?? RectTransform.Of(gameObject);

    void UpdateDrag(PointerEventData e)
    {
        var track = Track;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, null, out var local)) return;
        var r = track.rect;
        int axis = Horizontal ? 0 : 1;
        float size = r.size[axis];
        if (size <= 0f) return;
        // With a track starting at -50 and 200 long, a pointer at 30 gives 80 / 200 = 0.4, or 0.6
        // when reversed.
        float n = Mathf.Clamp01((local[axis] - r.min[axis]) / size);
        normalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each drag event, so a slider disabled in mid-drag stops following the
        // pointer.
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable()) UpdateDrag(eventData);
    }
}
