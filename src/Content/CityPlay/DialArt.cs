using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Content.CityPlay;

/// <summary>Pictures of the dashboard drawn in code: the rev dial with its red zone, and the needle.</summary>
internal static class DialArt
{
    /// <summary>Needle angle (degrees, counter-clockwise from straight up) for an engine pitch; 1.0 is 7000 rpm.</summary>
    public static float AngleFor(float pitch) => pitch * -165f + 141f;

    public static Sprite Dial(UiTheme theme, int size = 256)
    {
        var tex = new Texture2D(size, size, "hud-dial");
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = c - (y + 0.5f);
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                // Angle counter-clockwise from up, like the needle.
                float a = MathF.Atan2(-dx, dy) * Mathf.Rad2Deg;
                float pitch = (141f - a) / 165f;
                if (pitch < -0.05f) pitch += 360f / 165f;
                var col = Color.clear;
                float disc = Mathf.Clamp01((0.98f - r) * c);
                col = Color.Lerp(col, new Color(0.04f, 0.05f, 0.08f, 0.78f), disc);
                bool onScale = pitch >= 0f && pitch <= 1.3f;
                if (onScale && r > 0.78f && r < 0.9f)
                {
                    var band = pitch > 1.05f ? theme.Negative : new Color(0.85f, 0.88f, 0.95f, 0.35f);
                    col = Color.Lerp(col, band, 0.9f);
                }
                if (onScale && r > 0.66f && r < 0.9f)
                {
                    // A tick every 1000 rpm (1/7 of pitch), thin and antialiased.
                    float k = pitch * 7f;
                    float dist = MathF.Abs(k - MathF.Round(k)) / 7f * 165f * Mathf.Deg2Rad * r * c;
                    float tick = Mathf.Clamp01(1.6f - dist);
                    col = Color.Lerp(col, theme.Text, tick);
                }
                float rim = Mathf.Clamp01(1f - MathF.Abs(r - 0.965f) * c / 1.5f);
                col = Color.Lerp(col, theme.Accent, rim * 0.9f);
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>A tapered needle pointing up from the bottom centre of its picture.</summary>
    public static Sprite Needle(UiTheme theme, int w = 16, int h = 128)
    {
        var tex = new Texture2D(w, h, "hud-needle");
        for (int y = 0; y < h; y++)
        {
            float t = 1f - y / (float)(h - 1);         // 0 at the tip (top row), 1 at the base
            float half = 1.2f + t * (w * 0.5f - 1.5f);
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Abs(x + 0.5f - w * 0.5f);
                tex.SetPixel(x, y, new Color(theme.Accent.r, theme.Accent.g, theme.Accent.b, Mathf.Clamp01(half - d)));
            }
        }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
