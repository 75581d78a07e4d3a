using System.Numerics;
using Platform.Math;

namespace Platform.UI;

/// <summary>A whole texture (or render texture: a map, a camera's picture) in the rectangle, with a UV window.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A <see cref="Rendering.Texture2D"/> or <see cref="Rendering.RenderTexture"/>; null draws plain colour.</summary>
    public object? texture { get; set; }
    /// <summary>The part of the texture shown, in UV units (0..1, v from the bottom).</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Populate(IUiSink sink, Rect r, Color c, float pixelsPerUnit)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        var uv = uvRect;
        // A camera's picture holds its rows bottom-up; plain textures and canvas targets top-down.
        bool bottomUp = texture is Rendering.RenderTexture rt && !UiSystem.Of(Engine).IsCanvasTarget(rt);
        float vb = bottomUp ? uv.yMin : 1f - uv.yMin, vt = bottomUp ? uv.yMax : 1f - uv.yMax;
        sink.Quad(texture,
            new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin),
            new Vector2(uv.xMin, vb), new Vector2(uv.xMin, vt), new Vector2(uv.xMax, vt), new Vector2(uv.xMax, vb), c);
    }
}
