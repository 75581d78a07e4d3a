namespace Game.vehicle;

/// <summary>The five decal categories the livery editor offers, by name and by the code saved with a decal.</summary>
public static class VinylCategories
{
    public static readonly string[] Names = ["shapes", "logos", "patterns", "other", "emojis"];
    public static readonly int[] Codes = [0, 2, 3, 4, 5];

    /// <summary>The code of category <paramref name="name"/>; false for a name that is none of the five.</summary>
    public static bool TryCode(string? name, out int code)
    {
        int i = Array.IndexOf(Names, name);
        code = i < 0 ? -1 : Codes[i];
        return i >= 0;
    }

    /// <summary>The name of category code <paramref name="code"/>, or null for a code that is none of the five.</summary>
    public static string? NameOf(int code)
    {
        int i = Array.IndexOf(Codes, code);
        return i < 0 ? null : Names[i];
    }
}
