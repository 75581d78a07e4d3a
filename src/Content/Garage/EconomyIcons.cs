using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Content.Garage;

/// <summary>Small pictures of the economy, drawn once per engine: a fuel can, a coin and a gift box.</summary>
public static class EconomyIcons
{
    const int Size = 96;

    public static Sprite FuelCan() => Draw("fuel-can", (x, y) =>
    {
        // Body with a cut corner at the top right, a handle slot at the top left and a spout.
        bool body = x >= 18 && x <= 78 && y >= 8 && y <= 80 && !(x - 58 > 80 - y + 0 && y > 60);
        bool slot = x >= 28 && x <= 46 && y >= 66 && y <= 74;
        bool spout = x >= 70 && x <= 88 && y >= 78 && y <= 90 && MathF.Abs((x - 70) - (y - 78)) < 7;
        bool stripe = body && MathF.Abs((x - 18) - (y - 8)) < 4 && y < 58;
        bool stripe2 = body && MathF.Abs((x - 18) + (y - 58)) < 4 && y < 58;
        if (slot) return null;
        if (stripe || stripe2) return new Color(0.55f, 0.07f, 0.05f);
        if (body) return new Color(0.92f, 0.2f, 0.14f);
        if (spout) return new Color(0.35f, 0.35f, 0.38f);
        return null;
    });

    public static Sprite Coin() => Draw("coin", (x, y) =>
    {
        float d = MathF.Sqrt((x - 47.5f) * (x - 47.5f) + (y - 47.5f) * (y - 47.5f));
        if (d > 44f) return null;
        if (d > 38f) return new Color(0.78f, 0.52f, 0.08f);
        if (d > 30f && d < 33f) return new Color(0.86f, 0.62f, 0.12f);
        bool bar = MathF.Abs(x - 47.5f) < 5f && MathF.Abs(y - 47.5f) < 18f;
        return bar ? new Color(0.86f, 0.6f, 0.1f) : new Color(1f, 0.82f, 0.25f);
    });

    public static Sprite Gift() => Draw("gift", (x, y) =>
    {
        bool box = x >= 14 && x <= 82 && y >= 8 && y <= 62;
        bool lid = x >= 8 && x <= 88 && y >= 62 && y <= 76;
        bool ribbonV = MathF.Abs(x - 48f) < 7f && y >= 8 && y <= 76;
        float bx = MathF.Abs(x - 48f), by = y - 82f;
        bool bow = y > 74 && y < 92 && bx < 28 && MathF.Abs(by) < 10f - bx * 0.25f && bx > 3;
        if (ribbonV || bow) return new Color(1f, 0.82f, 0.25f);
        if (lid) return new Color(0.62f, 0.3f, 0.9f);
        if (box) return new Color(0.5f, 0.22f, 0.78f);
        return null;
    });

    static Sprite Draw(string name, Func<int, int, Color?> paint)
    {
        var tex = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                // Painted with y up; the texture's first row is the top.
                tex.SetPixel(x, Size - 1 - y, paint(x, y) ?? new Color(0f, 0f, 0f, 0f));
        tex.Apply();
        return Sprite.Create(tex);
    }
}
