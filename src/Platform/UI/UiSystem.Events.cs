/*
 * Turns each frame's mouse state into UI events and tracks the selected object. OnInputFrame lays
 * out the UI, hit-tests the pointer, refills the shared pointer data, then runs hover, press,
 * drag, release, scroll and controller navigation in that order. Targets are found by walking from
 * the topmost hit up through its parents to the nearest enabled handler, and Send delivers the
 * call to that object's components. A press spans frames: Press records its targets, Held may turn
 * it into a drag, and Release ends it and clears them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.UI;

public sealed partial class UiSystem
{
    readonly List<RaycastResult> hitScratch = new();
    readonly List<GameObject> hovered = new();
    readonly List<GameObject> hoverScratch = new();
    /// <summary>
    /// One instance serves every pointer event and is refilled each frame, so a handler that needs
    /// values later must copy them. Held and Release read the press position, targets and drag flag
    /// set in earlier frames, so those have to survive Reset.
    /// </summary>
    readonly PointerEventData pointer = new();
    readonly BaseEventData selectData = new();
    GameObject? clickCandidate;
    bool pressed;
    Vector2 lastPosition;
    bool hasLastPosition;

    /// <summary>Pixels the pointer must move with the button held before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Route the pointer to the UI each frame (on by default).</summary>
    public bool sendPointerEvents { get; set; } = true;

    /// <summary>The selected control (an input field being typed into), or null.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        var old = currentSelectedGameObject;
        // Assigned before either event goes out, so a handler that reads the selection sees the
        // new object, and one that selects the same object again returns at the check above.
        currentSelectedGameObject = go;
        if (old is not null && !old.IsDestroyed) Send<IDeselectHandler>(old, h => h.OnDeselect(selectData));
        if (go is not null) Send<ISelectHandler>(go, h => h.OnSelect(selectData));
    }

    void OnInputFrame(InputState input)
    {
        // Returning here also skips NavigationInput and leaves hover and press state as they were.
        if (!sendPointerEvents || canvases.Count == 0) return;
        Layout(input.ScreenWidth, input.ScreenHeight);
        var m = input.mousePosition;
        var pos = new Vector2(m.X, m.Y);
        Hits(pos, hitScratch);
        var top = hitScratch.Count > 0 ? hitScratch[0] : default;
        pointer.Reset();
        pointer.pointerId = -1;
        pointer.button = PointerEventData.InputButton.Left;
        // Zero on the first frame, since there is no earlier position to measure from.
        pointer.delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        pointer.position = pos;
        pointer.pointerCurrentRaycast = top;
        pointer.scrollDelta = input.mouseScrollDelta;
        lastPosition = pos;
        hasLastPosition = true;

        UpdateHover(top.gameObject);
        bool down = input.GetMouseButtonDown(0), held = input.GetMouseButton(0);
        // Let go and pressed again within one frame: the earlier press ends before the new one starts.
        if (pressed && down && input.GetMouseButtonUp(0)) Release(top);
        // With down and up in one frame, held is already false: Press runs here, Held is skipped,
        // and the check below releases at once.
        if (down) Press(top);
        else if (pressed && held) Held();
        // A click shorter than a frame is pressed and released in the same frame.
        if (pressed && !held) Release(top);
        if (pointer.scrollDelta != Vector2.Zero && top.isValid)
        {
            var target = HandlerObject<IScrollHandler>(top.gameObject);
            if (target is not null) Send<IScrollHandler>(target, h => h.OnScroll(pointer));
        }
        NavigationInput(input);
    }

    void Press(RaycastResult top)
    {
        pressed = true;
        pointer.pressPosition = pointer.position;
        pointer.pointerPressRaycast = top;
        pointer.dragging = false;
        var go = top.gameObject;
        var down = HandlerObject<IPointerDownHandler>(go);
        clickCandidate = HandlerObject<IPointerClickHandler>(go);
        // Falls back to the click target so that an object with only a click handler can still
        // have its press cancelled by a drag in Held.
        pointer.pointerPress = down ?? clickCandidate;
        pointer.pointerDrag = HandlerObject<IDragHandler>(go);
        pointer.clickCount = 1;
        // Pressing where no parent takes selection passes null, which clears the current
        // selection.
        SetSelectedGameObject(HandlerObject<ISelectHandler>(go));
        if (down is not null) Send<IPointerDownHandler>(down, h => h.OnPointerDown(pointer));
    }

    void Held()
    {
        var drag = pointer.pointerDrag;
        if (drag is null || !drag.activeInHierarchy) return;
        if (!pointer.dragging)
        {
            // With the default of 10, moving from (100, 100) to (106, 108) is a distance of
            // exactly 10 and starts the drag.
            if (Vector2.Distance(pointer.position, pointer.pressPosition) < dragThreshold) return;
            pointer.dragging = true;
            // A drag taken by something else (a scroll view under a button) cancels the press.
            if (pointer.pointerPress is { } press && !ReferenceEquals(press, drag))
            {
                Send<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
                // Cleared so Release sends neither a second pointer-up nor a click.
                pointer.pointerPress = null;
                clickCandidate = null;
            }
            Send<IBeginDragHandler>(drag, h => h.OnBeginDrag(pointer));
        }
        if (pointer.delta != Vector2.Zero) Send<IDragHandler>(drag, h => h.OnDrag(pointer));
    }

    void Release(RaycastResult top)
    {
        pressed = false;
        if (pointer.pointerPress is { } press) Send<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
        var releasedOn = HandlerObject<IPointerClickHandler>(top.gameObject);
        // Compares resolved handlers, not raw hits: pressing a button's label and releasing on its
        // icon still clicks the button.
        if (clickCandidate is not null && ReferenceEquals(releasedOn, clickCandidate))
            Send<IPointerClickHandler>(clickCandidate, h => h.OnPointerClick(pointer));
        if (pointer.dragging && pointer.pointerDrag is { } drag) Send<IEndDragHandler>(drag, h => h.OnEndDrag(pointer));
        pointer.dragging = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        clickCandidate = null;
    }

    void UpdateHover(GameObject? top)
    {
        hoverScratch.Clear();
        for (var t = top?.transform; t is not null; t = t.parent) hoverScratch.Add(t.gameObject);
        pointer.pointerEnter = top;
        // Both lists run from leaf to root, so exits go child first and the reversed loop below
        // enters parent first. Moving between two buttons in one panel leaves the panel hovered
        // and sends it nothing.
        for (int i = 0; i < hovered.Count; i++)
            if (!hoverScratch.Contains(hovered[i]) && !hovered[i].IsDestroyed) Send<IPointerExitHandler>(hovered[i], h => h.OnPointerExit(pointer));
        for (int i = hoverScratch.Count - 1; i >= 0; i--)
            if (!hovered.Contains(hoverScratch[i])) Send<IPointerEnterHandler>(hoverScratch[i], h => h.OnPointerEnter(pointer));
        hovered.Clear();
        hovered.AddRange(hoverScratch);
    }

    /// <summary>The nearest object from <paramref name="go"/> up that has an enabled handler of type T.</summary>
    static GameObject? HandlerObject<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.enabled)) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of type T on <paramref name="go"/>; a throwing handler is reported and the rest still run.</summary>
    void Send<T>(GameObject go, Action<T> call) where T : class
    {
        // Checked again here because an earlier handler in the same frame may have destroyed or
        // deactivated the target after it was looked up.
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || comps[i].IsDestroyed || (comps[i] is Behaviour b && !b.enabled)) continue;
            try { call(handler); }
            catch (Exception e) { engine.ReportException(e, comps[i]); }
        }
    }
}
