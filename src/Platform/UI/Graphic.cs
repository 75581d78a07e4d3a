using System.Numerics;
using Platform.Core;
using Platform.Math;

namespace Platform.UI;

/// <summary>
/// Something drawn in a UI rectangle. Its final colour is <see cref="color"/> × the control-state tint × the alpha
/// of the canvas groups above it. With <see cref="raycastTarget"/> it takes pointer hits.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color colorValue = Color.white;
    Color tintFrom = Color.white, tintTo = Color.white;
    float tintStart, tintDuration;

    public virtual Color color { get => colorValue; set => colorValue = value; }
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The root canvas this graphic is drawn on, or null when it is not under one.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The control-state tint now (fading toward its target).</summary>
    internal Color CurrentTint(float now)
    {
        if (tintDuration <= 0f || now >= tintStart + tintDuration) return tintTo;
        return Color.Lerp(tintFrom, tintTo, (now - tintStart) / tintDuration);
    }

    /// <summary>Fades the state tint (not <see cref="color"/>) to <paramref name="target"/> over <paramref name="duration"/> seconds of unscaled time.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        float now = Engine.Time.unscaledTime;
        tintFrom = CurrentTint(now);
        if (!useAlpha) target.a = tintFrom.a;
        tintTo = target;
        tintStart = now;
        tintDuration = duration;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = CurrentTint(Engine.Time.unscaledTime);
        c.a = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true);
    }

    /// <summary>Draws into <paramref name="sink"/> for a rectangle <paramref name="rect"/>; <paramref name="pixelsPerUnit"/> is window pixels per canvas unit.</summary>
    internal abstract void Populate(IUiSink sink, Rect rect, Color color, float pixelsPerUnit);

    /// <summary>Whether a point in the graphic's own space counts as a hit (the whole rectangle by default).</summary>
    internal virtual bool HitTest(Vector2 localPoint, Rect rect) => rect.Contains(localPoint);
}
