using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Scales a screen canvas with the window: a layout authored for <see cref="referenceResolution"/> keeps its
/// proportions at any size. The factor blends (geometrically) between fitting the width and fitting the height by
/// <see cref="matchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1920f, 1080f);
    public float matchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The scale factor for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ScaleFor(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var r = referenceResolution;
        if (r.X <= 0f || r.Y <= 0f || width <= 0 || height <= 0) return 1f;
        float logW = MathF.Log2(width / r.X), logH = MathF.Log2(height / r.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Mathf.Clamp01(matchWidthOrHeight));
    }

    internal void UpdateScale(Canvas canvas, int width, int height) => canvas.scaleFactor = ScaleFor(width, height);
}
