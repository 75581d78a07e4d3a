using Platform.Math;

namespace Platform.Rendering;

/// <summary>Pictures for colour choosers, drawn into a texture the caller keeps, so redrawing allocates nothing.</summary>
public static class ColorTextures
{
    /// <summary>
    /// The saturation/value square of <paramref name="hue"/> (0 to 1): saturation 0 to 1 from the left column to
    /// the right, value 0 to 1 from the bottom row to the top. Corner pixels hold the exact corner colours.
    /// </summary>
    public static void SaturationValue(Texture2D target, float hue)
    {
        ArgumentNullException.ThrowIfNull(target);
        int w = target.width, h = target.height;
        var px = target.Pixels;
        float sx = w > 1 ? 1f / (w - 1) : 0f, sy = h > 1 ? 1f / (h - 1) : 0f;
        for (int y = 0; y < h; y++)
        {
            float v = 1f - y * sy;
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                var c = Color.HSVToRGB(hue, x * sx, v);
                int i = row + x * 4;
                px[i] = ToByte(c.r);
                px[i + 1] = ToByte(c.g);
                px[i + 2] = ToByte(c.b);
                px[i + 3] = 255;
            }
        }
        target.Apply();
    }

    /// <summary>The rainbow of hues 0 to 1 at full saturation and value, left to right (every row the same).</summary>
    public static void HueStrip(Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int w = target.width, h = target.height;
        var px = target.Pixels;
        float sx = w > 1 ? 1f / (w - 1) : 0f;
        for (int x = 0; x < w; x++)
        {
            var c = Color.HSVToRGB(x * sx, 1f, 1f);
            for (int y = 0; y < h; y++)
            {
                int i = (y * w + x) * 4;
                px[i] = ToByte(c.r);
                px[i + 1] = ToByte(c.g);
                px[i + 2] = ToByte(c.b);
                px[i + 3] = 255;
            }
        }
        target.Apply();
    }

    static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
