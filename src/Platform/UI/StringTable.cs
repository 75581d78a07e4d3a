using System.Globalization;
using System.Text;

namespace Platform.UI;

/// <summary>
/// Texts of the game's source language mapped to a second language. A text is found as it stands, or else as a
/// pattern: each run of digits (with its group commas and decimals) becomes <c>{0}</c>, <c>{1}</c> … in order, so
/// "+ 1,500 金币" finds the entry "+ {0} 金币" and the translation puts the numbers back where its own word order
/// wants them. Rich-text tags are kept as they stand. Read from tab-separated lines: source, tab, translation
/// (<c>\n</c>, <c>\t</c> and <c>\\</c> escaped; lines starting with <c>#</c> are comments).
/// </summary>
public sealed class StringTable
{
    readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);
    readonly List<string> numbers = new();
    readonly StringBuilder builder = new();

    /// <summary>Number of entries.</summary>
    public int Count => entries.Count;

    /// <summary>The source texts (patterns included, with their <c>{n}</c> holes).</summary>
    public IEnumerable<string> Sources => entries.Keys;

    /// <summary>Adds or replaces one entry.</summary>
    public void Add(string source, string translation)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(translation);
        entries[source] = translation;
        cache.Clear();
    }

    /// <summary>Reads the table's lines; a line without a tab throws with its number.</summary>
    public static StringTable Parse(string tsv)
    {
        var table = new StringTable();
        int lineNo = 0;
        foreach (var raw in tsv.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            int tab = line.IndexOf('\t');
            if (tab <= 0) throw new FormatException($"string table line {lineNo} has no tab between source and translation: '{line}'");
            table.entries[Unescape(line[..tab])] = Unescape(line[(tab + 1)..]);
        }
        return table;
    }

    static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                char n = s[++i];
                sb.Append(n switch { 'n' => '\n', 't' => '\t', _ => n });
            }
            else sb.Append(s[i]);
        }
        return sb.ToString();
    }

    /// <summary>The translation of <paramref name="source"/>, or null when the table has none.</summary>
    public string? Find(string source)
    {
        if (source.Length == 0) return null;
        if (entries.TryGetValue(source, out var exact)) return exact;
        if (cache.TryGetValue(source, out var cached)) return cached.Length == 0 ? null : cached;
        string? found = null;
        var pattern = Pattern(source, numbers);
        if (numbers.Count > 0 && entries.TryGetValue(pattern, out var template))
        {
            builder.Clear();
            for (int i = 0; i < template.Length; i++)
            {
                if (template[i] == '{' && i + 2 < template.Length && char.IsAsciiDigit(template[i + 1]) && template[i + 2] == '}'
                    && template[i + 1] - '0' < numbers.Count)
                {
                    builder.Append(numbers[template[i + 1] - '0']);
                    i += 2;
                }
                else builder.Append(template[i]);
            }
            found = builder.ToString();
        }
        // Texts that change every frame (timers, speeds) would grow the cache without end.
        if (cache.Count > 4096) cache.Clear();
        cache[source] = found ?? "";
        return found;
    }

    /// <summary>The translation, or the source itself when there is none.</summary>
    public string Translate(string source) => Find(source) ?? source;

    /// <summary>The text with each number replaced by its hole, the numbers in <paramref name="found"/>.</summary>
    public static string Pattern(string source, List<string> found)
    {
        found.Clear();
        var sb = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                int close = source.IndexOf('>', i);
                if (close > i && close - i < 40 && i + 1 < source.Length && (char.IsAsciiLetter(source[i + 1]) || source[i + 1] == '/'))
                {
                    sb.Append(source, i, close - i + 1);
                    i = close + 1;
                    continue;
                }
            }
            if (char.IsAsciiDigit(c) && found.Count < 10)
            {
                int start = i;
                while (i < source.Length && (char.IsAsciiDigit(source[i])
                    || (source[i] is ',' or '.' && i + 1 < source.Length && char.IsAsciiDigit(source[i + 1]) && i > start)))
                    i++;
                sb.Append('{').Append(found.Count.ToString(CultureInfo.InvariantCulture)).Append('}');
                found.Add(source[start..i]);
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>True when <paramref name="s"/> holds a Chinese character (the source language's texts do).</summary>
    public static bool HasChinese(string s)
    {
        foreach (char c in s)
            if (c >= 0x3400 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF) return true;
        return false;
    }
}
