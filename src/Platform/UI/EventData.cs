using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>What an event handler is told. <see cref="used"/> lets a handler mark it handled.</summary>
public class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>One hit of a pointer raycast: the graphic hit and where it sits in the draw order.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Canvas canvas, int depth, Vector2 screenPosition)
{
    public bool isValid => gameObject is not null;
}

/// <summary>The pointer's state for an event. Positions are window pixels, bottom-left origin, y up.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId { get; internal set; }
    public InputButton button { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public bool dragging { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>The topmost hit under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    /// <summary>The topmost hit when the pointer went down.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (the handler of pointer-down or click).</summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Pressed and released on the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
