using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Math;

namespace Platform.UI;

/// <summary>A step of focus navigation.</summary>
public enum NavigationMove { Up, Down, Left, Right }

public sealed partial class UiSystem
{
    readonly List<(Selectable selectable, Rect bounds, ScrollRect? scroll)> navigable = new();
    readonly List<RaycastResult> navHits = new();
    RectTransform? focusFrame;

    /// <summary>Whether the focused control shows its frame: after a move by controller, until the mouse is used.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Raised when the player asks to go back (the controller's back button); screens close their dialog or panel on it.</summary>
    public event Action? Cancelled;

    /// <summary>The focused control, if it still takes input.</summary>
    public Selectable? Focused =>
        currentSelectedGameObject is { IsDestroyed: false, activeInHierarchy: true } go && go.GetComponent<Selectable>() is { } s && s.IsInteractable() ? s : null;

    /// <summary>
    /// Moves the focus to the nearest control the player can reach in that direction (what is on top at its centre;
    /// in a scroll list, items scrolled out of view too, which are then scrolled into it). With nothing focused, the
    /// control nearest the top-left is focused. A focused slider takes left and right as a tenth of its range.
    /// Returns whether something is focused after the move.
    /// </summary>
    public bool Navigate(NavigationMove move)
    {
        Layout(engine.Input.ScreenWidth, engine.Input.ScreenHeight);
        FocusVisible = true;
        var from = Focused;
        if (from is Slider slider && move is NavigationMove.Left or NavigationMove.Right)
        {
            float step = (slider.maxValue - slider.minValue) * (slider.wholeNumbers ? 0f : 0.1f);
            if (slider.wholeNumbers) step = 1f;
            slider.value += move == NavigationMove.Right ? step : -step;
            return true;
        }
        Navigable();
        if (navigable.Count == 0) return from is not null;
        int best = -1;
        float bestScore = float.MaxValue;
        Vector2 start;
        if (from is null || IndexOf(from) is not int at)
        {
            // Nothing focused: start at the top-left.
            for (int i = 0; i < navigable.Count; i++)
            {
                var b = navigable[i].bounds;
                float score = -b.yMax * 4f + b.xMin;
                if (score < bestScore) { bestScore = score; best = i; }
            }
            return Focus(best);
        }
        else start = navigable[at].bounds.center;
        var dir = move switch { NavigationMove.Up => Vector2.UnitY, NavigationMove.Down => -Vector2.UnitY, NavigationMove.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        for (int i = 0; i < navigable.Count; i++)
        {
            if (i == at) continue;
            var b = navigable[i].bounds;
            // Nearest point of the candidate to the start, so a wide button beside a narrow one counts as level with it.
            var p = new Vector2(System.Math.Clamp(start.X, b.xMin, b.xMax), System.Math.Clamp(start.Y, b.yMin, b.yMax));
            var d = p - start;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = System.Math.Abs(dir.X != 0f ? d.Y : d.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best < 0 || Focus(best);
    }

    /// <summary>Presses the focused control: a button clicks, a toggle flips. Returns whether anything was pressed.</summary>
    public bool Submit()
    {
        switch (Focused)
        {
            case Button b: b.Press(); return true;
            case Toggle t: t.isOn = !t.isOn; return true;
            default: return false;
        }
    }

    /// <summary>The player asked to go back.</summary>
    public void Cancel() => Cancelled?.Invoke();

    int? IndexOf(Selectable s)
    {
        for (int i = 0; i < navigable.Count; i++)
            if (ReferenceEquals(navigable[i].selectable, s)) return i;
        return null;
    }

    bool Focus(int index)
    {
        if (index < 0) return false;
        var (s, _, scroll) = navigable[index];
        SetSelectedGameObject(s.gameObject);
        if (scroll is not null) ScrollIntoView(s, scroll);
        return true;
    }

    /// <summary>Every control the player could reach now, with its screen bounds from the last layout.</summary>
    void Navigable()
    {
        navigable.Clear();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.World || n.Canvas.TargetTexture is not null || n.Graphic is null) continue;
            var go = n.Rect.gameObject;
            if (go.GetComponent<Selectable>() is not { } s || !s.isActiveAndEnabled || !s.IsInteractable() || !n.Interactable || !n.Blocks) continue;
            // Controls of the same object are laid out once; a selectable whose target graphic is a child is found by its own rectangle.
            if (IndexOf(s) is not null) continue;
            var bounds = n.ScreenBounds;
            var scroll = ScrollAbove(go);
            if (scroll is not null && n.Clipped && !n.Clip.Contains(bounds.center))
            {
                // Scrolled out of view: reachable when its list is.
                if (!OnTop(n.Clip.center, scroll.gameObject)) continue;
            }
            else if (!OnTop(bounds.center, go)) continue;
            navigable.Add((s, bounds, scroll));
        }
    }

    /// <summary>Whether the topmost hit at <paramref name="p"/> is <paramref name="root"/> or inside it.</summary>
    bool OnTop(Vector2 p, GameObject root)
    {
        Hits(p, navHits);
        if (navHits.Count == 0) return false;
        for (var t = navHits[0].gameObject.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, root)) return true;
        return false;
    }

    static ScrollRect? ScrollAbove(GameObject go)
    {
        for (var t = go.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { } s) return s;
        return null;
    }

    /// <summary>Moves the list's content so the control is inside the viewport (the layout after shows it).</summary>
    void ScrollIntoView(Selectable s, ScrollRect scroll)
    {
        if (scroll.content is not { } content) return;
        if (!TryGetNode(s.gameObject, out var item) || !item.Clipped) return;
        var ib = item.ScreenBounds;
        var vb = item.Clip;
        float scale = item.Canvas.scaleFactor > 0f ? item.Canvas.scaleFactor : 1f;
        var shift = Vector2.Zero;
        if (scroll.vertical)
        {
            if (ib.yMax > vb.yMax) shift.Y = -(ib.yMax - vb.yMax);
            else if (ib.yMin < vb.yMin) shift.Y = vb.yMin - ib.yMin;
        }
        if (scroll.horizontal)
        {
            if (ib.xMax > vb.xMax) shift.X = -(ib.xMax - vb.xMax);
            else if (ib.xMin < vb.xMin) shift.X = vb.xMin - ib.xMin;
        }
        if (shift == Vector2.Zero) return;
        content.anchoredPosition += shift / scale;
        scroll.Clamp();
        Layout(engine.Input.ScreenWidth, engine.Input.ScreenHeight);
    }

    /// <summary>The controller's d-pad moves the focus, its bottom face button presses, its right one goes back.</summary>
    void NavigationInput(InputState input)
    {
        if (input.GetMouseButtonDown(0) || input.MouseDelta.LengthSquared() > 4f) FocusVisible = false;
        if (!input.gamepadConnected) { UpdateFocusFrame(); return; }
        if (input.GetGamepadButtonDown(GamepadButton.DpadUp)) Navigate(NavigationMove.Up);
        if (input.GetGamepadButtonDown(GamepadButton.DpadDown)) Navigate(NavigationMove.Down);
        if (input.GetGamepadButtonDown(GamepadButton.DpadLeft)) Navigate(NavigationMove.Left);
        if (input.GetGamepadButtonDown(GamepadButton.DpadRight)) Navigate(NavigationMove.Right);
        // Pressing needs a visible focus, so the same button can do its driving job while nothing is focused.
        if (FocusVisible && input.GetGamepadButtonDown(GamepadButton.FaceDown)) Submit();
        if (input.GetGamepadButtonDown(GamepadButton.FaceRight)) Cancel();
        UpdateFocusFrame();
    }

    /// <summary>An outline over the focused control while the focus is visible, on a canvas above every other.</summary>
    void UpdateFocusFrame()
    {
        bool show = FocusVisible && Focused is { } f && TryGetNode(f.gameObject, out _);
        if (!show)
        {
            if (focusFrame is { IsDestroyed: false }) focusFrame.gameObject.SetActive(false);
            return;
        }
        if (focusFrame is null || focusFrame.IsDestroyed) focusFrame = BuildFocusFrame();
        TryGetNode(Focused!.gameObject, out var node);
        var b = node.ScreenBounds;
        const float Pad = 4f;
        focusFrame.gameObject.SetActive(true);
        focusFrame.anchoredPosition = new Vector2(b.xMin - Pad, b.yMin - Pad);
        focusFrame.sizeDelta = new Vector2(b.width + Pad * 2f, b.height + Pad * 2f);
    }

    RectTransform BuildFocusFrame()
    {
        var go = new GameObject(engine, "Focus Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        go.AddComponent<Canvas>().sortingOrder = short.MaxValue;
        var frame = UiFactory.Element(go.transform, "Focus Frame");
        frame.anchorMin = frame.anchorMax = frame.pivot = Vector2.Zero;
        const float T = 4f;
        var accent = UiTheme.Default.Accent;
        foreach (var (min, max, offMin, offMax) in new[]
                 {
                     (new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, T)), (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -T), Vector2.Zero),
                     (new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(T, 0)), (new Vector2(1, 0), new Vector2(1, 1), new Vector2(-T, 0), Vector2.Zero),
                 })
        {
            var edge = UiFactory.Element(frame.transform, "Edge");
            edge.anchorMin = min;
            edge.anchorMax = max;
            edge.offsetMin = offMin;
            edge.offsetMax = offMax;
            var img = edge.gameObject.AddComponent<Image>();
            img.color = new Color(accent.r, accent.g, accent.b, 1f);
            img.raycastTarget = false;
        }
        return frame;
    }
}
