using System.Text;

namespace RoomProtocol;

/// <summary>Player and room names as the server keeps them.</summary>
public static class Names
{
    /// <summary>Drops control and format characters, trims, and cuts to <paramref name="maxChars"/> (never inside a surrogate pair).</summary>
    public static string Clean(string? raw, int maxChars)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var sb = new StringBuilder(Math.Min(raw.Length, maxChars));
        foreach (char c in raw)
        {
            var cat = char.GetUnicodeCategory(c);
            if (cat is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator) continue;
            sb.Append(c);
        }
        string s = sb.ToString().Trim();
        if (s.Length > maxChars)
        {
            int cut = maxChars;
            if (char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s[..cut];
        }
        return s;
    }
}
