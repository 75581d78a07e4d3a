using Platform.Math;
using Platform.Rendering;

namespace Platform.Effects;

/// <summary>Sprites made by code for particles.</summary>
public static class ParticleTextures
{
    /// <summary>A white disc whose alpha falls off smoothly to 0 at the rim.</summary>
    public static Texture2D MakeSoft(int n = 64)
    {
        var t = new Texture2D(n, n, "SoftParticle");
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Mathf.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }
}
