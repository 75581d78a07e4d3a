using System.Numerics;
using Platform.Math;

namespace Platform.UI;

/// <summary>
/// A sprite (or, without one, a plain colour) in the rectangle: stretched, sliced (corners kept), or filled part-way
/// (bars and radial gauges) by <see cref="fillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    float fill = 1f;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Share shown, 0 to 1 (clamped).</summary>
    public float fillAmount { get => fill; set => fill = Mathf.Clamp01(value); }
    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    /// <summary>Keep the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect { get; set; }
    /// <summary>Sliced corners scale by 1 / this (2 halves the corners).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;
    public bool fillCenter { get; set; } = true;

    /// <summary>Sliced drawing uses one canvas unit per sprite pixel at 100 pixels per unit.</summary>
    const float ReferencePixelsPerUnit = 100f;

    internal override void Populate(IUiSink sink, Rect rect, Color c, float pixelsPerUnit)
    {
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        object? tex = null;
        if (sprite is { } s)
        {
            tex = s.texture;
            s.Uv(out u0, out v0, out u1, out v1);
        }
        if (preserveAspect && sprite is { } sp && type != Type.Sliced) rect = FitAspect(rect, sp.rect.width / sp.rect.height);

        switch (type)
        {
            case Type.Sliced when sprite is { } sliced && sliced.border != Vector4.Zero:
                Sliced(sink, tex, rect, c, sliced, u0, v0, u1, v1);
                break;
            case Type.Filled:
                Filled(sink, tex, rect, c, u0, v0, u1, v1);
                break;
            default:
                QuadUv(sink, tex, rect, u0, v0, u1, v1, c);
                break;
        }
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0f || r.height <= 0f) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>An axis-aligned quad with texture coordinates (u0, vTop) at the top-left and (u1, vBottom) at the bottom-right.</summary>
    static void QuadUv(IUiSink sink, object? tex, Rect r, float u0, float vTop, float u1, float vBottom, Color c)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        sink.Quad(tex,
            new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin),
            new Vector2(u0, vBottom), new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom), c);
    }

    void Sliced(IUiSink sink, object? tex, Rect r, Color c, Sprite s, float u0, float vTop, float u1, float vBottom)
    {
        Vector4 b = s.border; // left, bottom, right, top in sprite pixels
        float unitsPerPixel = ReferencePixelsPerUnit / s.pixelsPerUnit / MathF.Max(pixelsPerUnitMultiplier, 1e-3f);
        float l = b.X * unitsPerPixel, bo = b.Y * unitsPerPixel, ri = b.Z * unitsPerPixel, t = b.W * unitsPerPixel;
        // Corners shrink together when the rectangle is smaller than they are.
        float sx = l + ri > r.width && l + ri > 0f ? r.width / (l + ri) : 1f;
        float sy = bo + t > r.height && bo + t > 0f ? r.height / (bo + t) : 1f;
        l *= sx; ri *= sx; bo *= sy; t *= sy;

        float tw = s.texture.width, th = s.texture.height;
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bo, r.yMax - t, r.yMax];
        Span<float> us = [u0, u0 + b.X / tw, u1 - b.Z / tw, u1];
        Span<float> vs = [vBottom, vBottom - b.Y / th, vTop + b.W / th, vTop];
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !fillCenter) continue;
                var cell = Rect.MinMaxRect(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]);
                QuadUv(sink, tex, cell, us[ix], vs[iy + 1], us[ix + 1], vs[iy], c);
            }
    }

    void Filled(IUiSink sink, object? tex, Rect r, Color c, float u0, float vTop, float u1, float vBottom)
    {
        if (fill <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.width * fill, du = (u1 - u0) * fill;
                    if (fillOrigin == (int)OriginHorizontal.Right)
                        QuadUv(sink, tex, new Rect(r.xMax - w, r.y, w, r.height), u1 - du, vTop, u1, vBottom, c);
                    else
                        QuadUv(sink, tex, new Rect(r.x, r.y, w, r.height), u0, vTop, u0 + du, vBottom, c);
                    break;
                }
            case FillMethod.Vertical:
                {
                    float h = r.height * fill, dv = (vBottom - vTop) * fill;
                    if (fillOrigin == (int)OriginVertical.Top)
                        QuadUv(sink, tex, new Rect(r.x, r.yMax - h, r.width, h), u0, vTop, u1, vTop + dv, c);
                    else
                        QuadUv(sink, tex, new Rect(r.x, r.y, r.width, h), u0, vBottom - dv, u1, vBottom, c);
                    break;
                }
            default:
                Radial(sink, tex, r, c, u0, vTop, u1, vBottom);
                break;
        }
    }

    /// <summary>
    /// A pie cut of the rectangle: the sweep from the origin side, worked out on the square [-1, 1]² where the
    /// corners sit at 45° + k·90°, so the fan's outer points are the sweep's ends and the corners between them.
    /// </summary>
    void Radial(IUiSink sink, object? tex, Rect r, Color c, float u0, float vTop, float u1, float vBottom)
    {
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * fill * (fillClockwise ? -1f : 1f);
        float end = start + sweep;
        var center = Map(Vector2.Zero, r, u0, vTop, u1, vBottom, out var centerUv);
        float prev = start;
        Vector2 prevPoint = Edge(prev);
        // Corners between start and end, in sweep order.
        float dir = MathF.Sign(sweep);
        float k = dir > 0 ? MathF.Floor((start - 45f) / 90f) + 1f : MathF.Ceiling((start - 45f) / 90f) - 1f;
        for (int guard = 0; guard < 6; guard++, k += dir)
        {
            float corner = 45f + 90f * k;
            bool inside = dir > 0 ? corner < end : corner > end;
            float next = inside ? corner : end;
            Vector2 nextPoint = Edge(next);
            var p1 = Map(prevPoint, r, u0, vTop, u1, vBottom, out var t1);
            var p2 = Map(nextPoint, r, u0, vTop, u1, vBottom, out var t2);
            sink.Quad(tex, center, p1, p2, p2, centerUv, t1, t2, t2, c);
            prevPoint = nextPoint;
            if (!inside) break;
        }
    }

    static Vector2 Edge(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    static Vector2 Map(Vector2 n, Rect r, float u0, float vTop, float u1, float vBottom, out Vector2 uv)
    {
        float fx = n.X * 0.5f + 0.5f, fy = n.Y * 0.5f + 0.5f;
        uv = new Vector2(u0 + (u1 - u0) * fx, vBottom + (vTop - vBottom) * fy);
        return new Vector2(r.x + r.width * fx, r.y + r.height * fy);
    }
}
