using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over the window after the 3D scene, sized to the window divided by the scale factor.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn into <see cref="Canvas.worldCamera"/>'s target texture (or over the window when it has none).</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the 3D world by its transform, seen through the main camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Everything under it with a <see cref="RectTransform"/> is laid out in its rectangle and
/// drawn in hierarchy order (later siblings on top). Canvases draw in ascending <see cref="sortingOrder"/>.
/// A canvas under another canvas is only a group of its parent's.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal int RegistrationIndex;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder { get; set; }
    /// <summary>The off-screen camera whose target texture a <see cref="RenderMode.ScreenSpaceCamera"/> canvas is drawn into.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Window pixels per canvas unit; set by a <see cref="CanvasScaler"/> (1 without one).</summary>
    public float scaleFactor { get; set; } = 1f;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>True for the canvas at the top of its tree (nested canvases are drawn by their root).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    /// <summary>The render texture this canvas is drawn into, or null for the window.</summary>
    public RenderTexture? TargetTexture => renderMode == RenderMode.ScreenSpaceCamera ? worldCamera?.targetTexture : null;

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>Sizes a screen canvas to the window as last laid out (or as the input reports it before any layout).</summary>
    internal void FitToScreen()
    {
        if (!IsScreenSized) return;
        var (w, h) = UiSystem.Of(Engine).ScreenSize;
        if (TargetTexture is { } rt) (w, h) = (rt.width, rt.height);
        FitTo(w, h);
    }

    protected internal override void OnEnable() => UiSystem.Of(Engine).Register(this);
    protected internal override void OnDisable() => UiSystem.Of(Engine).Unregister(this);

    internal bool IsScreenSized => renderMode != RenderMode.WorldSpace;

    /// <summary>Sizes a screen canvas to a target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    internal void FitTo(int width, int height)
    {
        GetComponent<CanvasScaler>()?.UpdateScale(this, width, height);
        float s = scaleFactor <= 0f ? 1f : scaleFactor;
        var rt = rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width / s, height / s);
        var t = transform;
        var wanted = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (t.localPosition != wanted) t.localPosition = wanted;
        if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
        var scale = new Vector3(s, s, 1f);
        if (t.localScale != scale) t.localScale = scale;
    }
}
