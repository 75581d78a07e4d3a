using Platform.Math;
using Platform.Rendering;

namespace Content.City;

/// <summary>
/// One window cell per texture, repeated over a wall: white wall (the vertex colour shows through) around a pane of
/// glass. The corners are wall, so a face with all-zero coordinates would read as plain wall. Glass is marked by
/// half alpha, which the lit shader reads on glass materials as where to reflect the sky and the sun.
/// </summary>
public static class FacadeTextures
{
    const int Size = 64;

    /// <summary>Alpha of a glass pixel; wall is opaque.</summary>
    public const float GlassAlpha = 0.5f;

    /// <summary>A facade material: the texture's glass reflects.</summary>
    public static Material Facade(string name, Texture2D texture)
    {
        var m = new Material(name) { mainTexture = texture };
        m.SetFloat("_Glass", 1f);
        return m;
    }

    /// <summary>Tall glass with a thin mullion: towers.</summary>
    public static Texture2D Tower() => Cell("tower windows", 5, 59, 9, 56, new Color(0.50f, 0.60f, 0.74f), new Color(0.30f, 0.38f, 0.50f), mullion: true);

    /// <summary>A band of windows with deeper piers: offices and mid-rise blocks.</summary>
    public static Texture2D Office() => Cell("office windows", 10, 54, 16, 50, new Color(0.46f, 0.52f, 0.60f), new Color(0.28f, 0.32f, 0.40f), mullion: false);

    /// <summary>A framed sash window on plain wall: houses.</summary>
    public static Texture2D House() => Cell("house windows", 20, 44, 18, 46, new Color(0.48f, 0.55f, 0.62f), new Color(0.30f, 0.34f, 0.40f), mullion: true, frame: true);

    static Texture2D Cell(string name, int x0, int x1, int y0, int y1, Color top, Color bottom, bool mullion, bool frame = false)
    {
        // Far towers would shimmer without the smaller copies.
        var t = new Texture2D(Size, Size, name) { Mipmaps = true };
        t.Fill(Color.white);
        for (int y = y0; y < y1; y++)
        {
            // The sky reflects in the upper part of each pane.
            var glass = Color.Lerp(top, bottom, (y - y0) / (float)(y1 - y0));
            glass.a = GlassAlpha;
            for (int x = x0; x < x1; x++) t.SetPixel(x, y, glass);
        }
        if (mullion)
        {
            int mid = (x0 + x1) / 2;
            var bar = frame ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.55f, 0.58f, 0.62f);
            for (int y = y0; y < y1; y++) { t.SetPixel(mid, y, bar); t.SetPixel(mid - 1, y, bar); }
        }
        if (frame)
        {
            var sill = new Color(0.85f, 0.85f, 0.85f);
            for (int x = x0 - 2; x < x1 + 2; x++) { t.SetPixel(x, y1, sill); t.SetPixel(x, y1 + 1, sill); }
        }
        t.Apply();
        return t;
    }
}
