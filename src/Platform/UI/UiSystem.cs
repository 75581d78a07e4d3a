using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The engine's UI: it lays out every canvas, answers pointer raycasts (every hit, topmost first), routes the
/// pointer's press, release, click, drag and scroll to handlers, and draws the canvases with Raylib after the 3D
/// scene (as a screen overlay of the renderer, or through <see cref="Draw"/>). One per engine: <see cref="Of"/>.
/// Screen positions are window pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed partial class UiSystem : IFrameSystem, IScreenOverlay
{
    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<UiNode> nodes = new(512);
    readonly List<(Canvas canvas, int start, int end)> spans = new();
    int registrations;
    Font? defaultFont;
    bool overlayAttached;
    Camera? worldCamera;
    int lastWidth = -1, lastHeight = -1;

    /// <summary>The window size of the last layout, or the input's before any.</summary>
    public (int width, int height) ScreenSize => lastWidth > 0 ? (lastWidth, lastHeight) : (engine.Input.ScreenWidth, engine.Input.ScreenHeight);

    UiSystem(Engine engine)
    {
        this.engine = engine;
        engine.AddSystem((IFrameSystem)this);
        engine.Input.FrameStarted += OnInputFrame;
        AttachToRenderer();
    }

    /// <summary>The engine's UI system, made on first use.</summary>
    public static UiSystem Of(Engine engine)
    {
        var existing = engine.Services.Find<UiSystem>();
        if (existing is not null) return existing;
        var ui = new UiSystem(engine);
        engine.Services.Set(ui);
        return ui;
    }

    public int Order => 1000;

    /// <summary>The font texts use when given none.</summary>
    public Font DefaultFont => defaultFont ??= Font.CreateDefault();

    /// <summary>Canvases enabled now, in draw order after the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Elements placed by the last layout (drawn or hit-testable).</summary>
    public int LaidOutCount => nodes.Count;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = registrations++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    void IFrameSystem.FrameUpdate() => AttachToRenderer();

    void AttachToRenderer()
    {
        if (overlayAttached) return;
        if (engine.Services.Find<IRenderer>() is { } r && r is not NullRenderer)
        {
            r.Overlays.Add(this);
            overlayAttached = true;
        }
    }

    void IScreenOverlay.DrawOverlay(int width, int height) => Draw(width, height);

    /// <summary>
    /// Lays out every canvas for a window of <paramref name="width"/> × <paramref name="height"/> pixels: sizes screen
    /// canvases, places every rectangle and collects what is drawn and hit, in draw order. Allocation-free once warm.
    /// </summary>
    public void Layout(int width, int height)
    {
        lastWidth = width;
        lastHeight = height;
        nodes.Clear();
        spans.Clear();
        SortCanvases();
        worldCamera = null;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            if (canvas.TargetTexture is { } rt) canvas.FitTo(rt.width, rt.height);
            else if (canvas.IsScreenSized) canvas.FitTo(width, height);
            else worldCamera ??= Camera.MainOf(engine);
            int start = nodes.Count;
            Visit(canvas.transform, canvas, default, true, 1f, true, true, false, default, null, default);
            spans.Add((canvas, start, nodes.Count));
        }
    }

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always already in order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.RegistrationIndex < b.RegistrationIndex;

    void Visit(Transform t, Canvas canvas, Rect parentRect, bool isRoot, float alpha, bool interactable, bool blocks, bool clipped, Rect clip,
        Sprite? shape, Rect shapeBounds)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
        {
            for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), canvas, parentRect, false, alpha, interactable, blocks, clipped, clip, shape, shapeBounds);
            return;
        }
        var layout = go.GetComponent<LayoutGroup>();
        if (layout is { enabled: true } && go.GetComponent<ContentSizeFitter>() is { enabled: true } fitter) fitter.Fit(rt, layout, parentRect);
        var rect = rt.Apply(parentRect, isRoot);
        if (layout is { enabled: true }) layout.Arrange(rect);
        if (go.GetComponent<CanvasGroup>() is { } group)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            interactable = (group.ignoreParentGroups || interactable) && group.interactable;
            blocks = (group.ignoreParentGroups || blocks) && group.blocksRaycasts;
        }
        var node = new UiNode
        {
            Rect = rt,
            Canvas = canvas,
            LocalRect = rect,
            Matrix = t.localToWorldMatrix,
            Alpha = alpha,
            Interactable = interactable,
            Blocks = blocks,
            Clipped = clipped,
            Clip = clip,
            Shape = shape,
            ShapeBounds = shapeBounds,
        };
        node.World = canvas.renderMode == RenderMode.WorldSpace;
        node.Camera = node.World ? worldCamera : null;
        node.C0 = node.ToScreen(new Vector2(rect.xMin, rect.yMin));
        node.C1 = node.ToScreen(new Vector2(rect.xMin, rect.yMax));
        node.C2 = node.ToScreen(new Vector2(rect.xMax, rect.yMax));
        node.C3 = node.ToScreen(new Vector2(rect.xMax, rect.yMin));

        var mask = go.GetComponent<Mask>();
        bool masks = (mask is not null && mask.enabled) || go.GetComponent<RectMask2D>() is { enabled: true };
        if (go.GetComponent<Graphic>() is { enabled: true } graphic)
        {
            node.Graphic = graphic;
            node.Hidden = mask is { enabled: true, showMaskGraphic: false };
            nodes.Add(node);
        }
        if (masks)
        {
            var bounds = node.ScreenBounds;
            clip = clipped ? Rect.Intersect(clip, bounds) : bounds;
            clipped = true;
            // A mask with a sprite cuts its children to the sprite's shape (the innermost such mask wins).
            if (mask is { enabled: true } && node.Graphic is Image { sprite: { } maskSprite })
            {
                shape = maskSprite;
                shapeBounds = bounds;
            }
        }
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), canvas, rect, false, alpha, interactable, blocks, clipped, clip, shape, shapeBounds);
    }

    /// <summary>Every graphic under <paramref name="screenPoint"/> that takes pointer hits, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(screenPoint, results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> with every hit under <paramref name="screenPoint"/>, topmost first (lays out first).</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        Layout(engine.Input.ScreenWidth, engine.Input.ScreenHeight);
        Hits(screenPoint, results);
    }

    void Hits(Vector2 p, List<RaycastResult> results)
    {
        results.Clear();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Canvas.TargetTexture is not null) continue;
            var g = n.Graphic!;
            if (!g.raycastTarget || !n.Blocks || !g.gameObject.activeInHierarchy) continue;
            if (n.Clipped && !n.Clip.Contains(p)) continue;
            if (n.Shape is { } shape && !InsideShape(shape, n.ShapeBounds, p)) continue;
            if (!n.Contains(p)) continue;
            if (g.gameObject.GetComponent<ICanvasRaycastFilter>() is { } filter && !filter.IsRaycastLocationValid(p)) continue;
            results.Add(new RaycastResult(g.gameObject, g, n.Canvas, i, p));
        }
    }

    /// <summary>Whether a screen point falls on an opaque part of a mask sprite stretched over <paramref name="bounds"/>.</summary>
    static bool InsideShape(Sprite sprite, Rect bounds, Vector2 p)
    {
        if (bounds.width <= 0f || bounds.height <= 0f) return false;
        float fx = (p.X - bounds.x) / bounds.width, fy = (p.Y - bounds.y) / bounds.height;
        if (fx < 0f || fx > 1f || fy < 0f || fy > 1f) return false;
        var r = sprite.rect;
        int x = (int)(r.x + fx * (r.width - 1f) + 0.5f);
        int yFromBottom = (int)(r.y + fy * (r.height - 1f) + 0.5f);
        return sprite.texture.GetPixel(x, sprite.texture.height - 1 - yFromBottom).a >= 0.5f;
    }

    /// <summary>True when the pointer is over a UI graphic that takes hits.</summary>
    public bool IsPointerOverGameObject()
    {
        var m = engine.Input.mousePosition;
        RaycastAll(new Vector2(m.X, m.Y), hitScratch);
        return hitScratch.Count > 0;
    }

    /// <summary>Whether <paramref name="go"/> is drawn by the last layout and how: its screen corners (bottom-left, top-left, top-right, bottom-right).</summary>
    internal bool TryGetNode(GameObject go, out UiNode node)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (ReferenceEquals(nodes[i].Rect.gameObject, go)) { node = nodes[i]; return true; }
        node = default;
        return false;
    }

    /// <summary>The final colour alpha of a graphic after canvas groups, from the last layout (1 when not laid out).</summary>
    public float EffectiveAlpha(Graphic graphic) => TryGetNode(graphic.gameObject, out var n) ? n.Alpha * graphic.color.a : 1f;
}

/// <summary>One laid-out element: its rectangle, how its space maps to the screen, and what it inherits.</summary>
internal struct UiNode
{
    public RectTransform Rect;
    public Graphic? Graphic;
    public Canvas Canvas;
    public Rect LocalRect;
    public Matrix4x4 Matrix;
    public bool World;
    public Camera? Camera;
    public Vector2 C0, C1, C2, C3;
    public float Alpha;
    public bool Interactable, Blocks, Hidden, Clipped;
    public Rect Clip;
    /// <summary>The sprite of the innermost shape mask above (null for none) and its screen bounds.</summary>
    public Sprite? Shape;
    public Rect ShapeBounds;

    /// <summary>A point in the element's own space to screen pixels (y up).</summary>
    public readonly Vector2 ToScreen(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), Matrix);
        if (!World) return new Vector2(w.X, w.Y);
        if (Camera is null) return new Vector2(float.NaN, float.NaN);
        var s = Camera.WorldToScreenPoint(w);
        return s.Z <= 0f ? new Vector2(float.NaN, float.NaN) : new Vector2(s.X, s.Y);
    }

    public readonly Rect ScreenBounds
    {
        get
        {
            float x0 = MathF.Min(MathF.Min(C0.X, C1.X), MathF.Min(C2.X, C3.X)), x1 = MathF.Max(MathF.Max(C0.X, C1.X), MathF.Max(C2.X, C3.X));
            float y0 = MathF.Min(MathF.Min(C0.Y, C1.Y), MathF.Min(C2.Y, C3.Y)), y1 = MathF.Max(MathF.Max(C0.Y, C1.Y), MathF.Max(C2.Y, C3.Y));
            return float.IsNaN(x0) ? default : Platform.UI.Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>Point inside the (convex) screen quad, either winding.</summary>
    public readonly bool Contains(Vector2 p)
    {
        float a = Cross(C0, C1, p), b = Cross(C1, C2, p), c = Cross(C2, C3, p), d = Cross(C3, C0, p);
        bool neg = a < 0 || b < 0 || c < 0 || d < 0, pos = a > 0 || b > 0 || c > 0 || d > 0;
        return !(neg && pos) && (neg || pos);
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Screen pixels per canvas unit along the element's x axis.</summary>
    public readonly float PixelsPerUnit => LocalRect.width > 0f ? Vector2.Distance(C0, C3) / LocalRect.width : Vector2.Distance(C0, C1) / MathF.Max(LocalRect.height, 1e-6f);
}
