using System.Globalization;
using Platform.Math;

namespace Platform.UI;

/// <summary>A stretch of text with one style; sizes are canvas units, null meaning the text's own size.</summary>
public readonly record struct TextRun(string text, float? size, bool italic, bool bold, Color? color);

/// <summary>One character to lay out, with its style and, after layout, its place.</summary>
internal struct StyledChar
{
    public int Codepoint;
    /// <summary>Index of the character's first UTF-16 unit in the source string.</summary>
    public int Source;
    public float Size;
    public bool Italic, Bold, HasColor;
    public Color Color;
    public float X, Baseline, Advance;
    public int Line;
}

/// <summary>
/// The markup texts understand: <c>&lt;i&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c> and
/// <c>&lt;color=#RRGGBB[AA]&gt;</c> or a colour name, each closed by its end tag. A tag that is not one of these, or
/// an end tag with nothing open, shows as typed. With markup off everything shows as typed.
/// </summary>
public static class RichText
{
    const int MaxDepth = 16;

    /// <summary>Splits <paramref name="text"/> into runs of one style (allocates; for tools and tests).</summary>
    public static List<TextRun> Parse(string text, bool supportRichText)
    {
        var chars = new List<StyledChar>();
        Parse(text ?? "", supportRichText, -1f, chars);
        var runs = new List<TextRun>();
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
            bool last = i == chars.Count - 1;
            if (last || !SameStyle(c, chars[i + 1]))
            {
                runs.Add(new TextRun(sb.ToString(), c.Size < 0f ? null : c.Size, c.Italic, c.Bold, c.HasColor ? c.Color : null));
                sb.Clear();
            }
        }
        return runs;
    }

    static bool SameStyle(in StyledChar a, in StyledChar b) =>
        a.Size == b.Size && a.Italic == b.Italic && a.Bold == b.Bold && a.HasColor == b.HasColor && (!a.HasColor || a.Color == b.Color);

    /// <summary>Fills <paramref name="into"/> with the characters to draw; <paramref name="baseSize"/> is the size outside size tags. No allocation once the list is large enough.</summary>
    internal static void Parse(string text, bool rich, float baseSize, List<StyledChar> into)
    {
        into.Clear();
        Span<float> sizes = stackalloc float[MaxDepth];
        Span<Color> colors = stackalloc Color[MaxDepth];
        int sizeDepth = 0, colorDepth = 0, italic = 0, bold = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    bool taken = true;
                    if (tag.SequenceEqual("i")) italic++;
                    else if (tag.SequenceEqual("/i") && italic > 0) italic--;
                    else if (tag.SequenceEqual("b")) bold++;
                    else if (tag.SequenceEqual("/b") && bold > 0) bold--;
                    else if (tag.StartsWith("size=") && sizeDepth < MaxDepth &&
                             float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0f)
                        sizes[sizeDepth++] = size;
                    else if (tag.SequenceEqual("/size") && sizeDepth > 0) sizeDepth--;
                    else if (tag.StartsWith("color=") && colorDepth < MaxDepth && TryColor(tag[6..], out var color))
                        colors[colorDepth++] = color;
                    else if (tag.SequenceEqual("/color") && colorDepth > 0) colorDepth--;
                    else taken = false;
                    if (taken) { i = close; continue; }
                }
            }
            int cp = ch;
            int source = i;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            into.Add(new StyledChar
            {
                Codepoint = cp,
                Source = source,
                Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize,
                Italic = italic > 0,
                Bold = bold > 0,
                HasColor = colorDepth > 0,
                Color = colorDepth > 0 ? colors[colorDepth - 1] : default,
            });
        }
    }

    static bool TryColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            if (hex.Length == 6) v = v << 8 | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        if (s.SequenceEqual("white")) color = Color.white;
        else if (s.SequenceEqual("black")) color = Color.black;
        else if (s.SequenceEqual("red")) color = Color.red;
        else if (s.SequenceEqual("green")) color = Color.green;
        else if (s.SequenceEqual("blue")) color = Color.blue;
        else if (s.SequenceEqual("yellow")) color = Color.yellow;
        else if (s.SequenceEqual("grey") || s.SequenceEqual("gray")) color = Color.gray;
        else if (s.SequenceEqual("orange")) color = new Color(1f, 0.65f, 0f);
        else return false;
        return true;
    }
}
