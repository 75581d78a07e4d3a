using System.Globalization;

namespace Platform.Hosting;

/// <summary>
/// Where the window was and how: position of its top-left corner and size in screen pixels, and whether it filled
/// the monitor borderless. Saved as one plain preference text "x,y,width,height,windowed|borderless".
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Borderless)
{
    public const string PreferenceKey = "Window";

    /// <summary>Smallest window kept; a saved size below it (or past <see cref="MaxSide"/>) is not used.</summary>
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{(Borderless ? "borderless" : "windowed")}");

    /// <summary>The placement in <paramref name="text"/>, or null when it is not one we wrote or its size is unusable.</summary>
    public static WindowPlacement? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 5) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[2] < MinWidth || n[3] < MinHeight || n[2] > MaxSide || n[3] > MaxSide) return null;
        if (System.Math.Abs(n[0]) > MaxSide || System.Math.Abs(n[1]) > MaxSide) return null;
        bool? borderless = parts[4] switch { "borderless" => true, "windowed" => false, _ => null };
        return borderless is null ? null : new WindowPlacement(n[0], n[1], n[2], n[3], borderless.Value);
    }
}
