using System.Numerics;
using Platform.Math;

namespace Platform.UI;

/// <summary>
/// A text in the rectangle: font, size (canvas units per em), colour, alignment, word wrap (Latin at spaces,
/// Chinese between characters) and, unless <see cref="supportRichText"/> is off, the markup of <see cref="RichText"/>.
/// Layout is cached and redone only when the text, its settings, the rectangle, the scale or the font change.
/// </summary>
public sealed class Text : Graphic
{
    const float ItalicSlant = 0.2f;

    string textValue = "";
    Font? fontValue;
    readonly List<StyledChar> chars = new();
    readonly List<(int start, int end, float width, float size)> lines = new();
    readonly List<GlyphQuad> quads = new();

    // What the cached layout was made for.
    string? laidText;
    Rect laidRect;
    float laidScale, laidSize, laidSpacing;
    int laidFontVersion = -1;
    TextAnchor laidAlignment;
    HorizontalWrapMode laidWrap;
    VerticalWrapMode laidVertical;
    bool laidRich;
    FontStyle laidStyle;
    Font? laidFont;

    internal struct GlyphQuad
    {
        public FontPage Page;
        public Vector2 P0, P1, P2, P3;
        public float U0, V0, U1, V1;
        public bool HasColor;
        public Color Color;
    }

    public string text
    {
        get => textValue;
        set
        {
            textValue = value ?? "";
            if (IsAttached) font.RequestCharacters(shownText);
        }
    }

    /// <summary>
    /// Whether the text is shown through the UI's string table (off for what players type: names, chat). The
    /// <see cref="text"/> property always holds the source text; only what is drawn changes with the language.
    /// </summary>
    public bool translate { get; set; } = true;

    string? shownSource;
    string shownValue = "";
    int shownVersion = -1;

    /// <summary>What is drawn: <see cref="text"/> through the UI's string table when there is one.</summary>
    public string shownText
    {
        get
        {
            if (!translate || !IsAttached) return textValue;
            var ui = UiSystem.Of(Engine);
            if (ui.Translation is not { } table) return textValue;
            if (!ReferenceEquals(shownSource, textValue) || shownVersion != ui.TranslationVersion)
            {
                shownSource = textValue;
                shownVersion = ui.TranslationVersion;
                shownValue = table.Translate(textValue);
            }
            return shownValue;
        }
    }

    /// <summary>The font; the UI system's default (DejaVu Sans with Droid Sans Fallback) when not set.</summary>
    public Font font
    {
        get => fontValue ?? UiSystem.Of(Engine).DefaultFont;
        set => fontValue = value;
    }

    /// <summary>Em size in canvas units.</summary>
    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public bool supportRichText { get; set; } = true;
    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;
    /// <summary>Shrinking to fit is not done: texts keep their size.</summary>
    public bool resizeTextForBestFit { get; set; }

    /// <summary>Width of the widest line without wrapping, canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureLayout(new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity), LastScale, measureOnly: true);
            float w = 0f;
            foreach (var l in lines) w = MathF.Max(w, l.width);
            InvalidateLayout();
            return w;
        }
    }

    /// <summary>Height of all lines at the current width, canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var r = rectTransform.rect;
            EnsureLayout(new Rect(0, 0, horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity, float.PositiveInfinity), LastScale, measureOnly: true);
            float h = 0f;
            foreach (var l in lines) h += LineHeight(l.size);
            InvalidateLayout();
            return h;
        }
    }

    float LastScale => laidScale > 0f ? laidScale : 1f;

    internal void InvalidateLayout() => laidText = null;

    /// <summary>Laid-out lines (for tests and the input field): count after the last layout.</summary>
    internal int LineCount => lines.Count;

    /// <summary>The caret's place before character <paramref name="sourceIndex"/> of the text (its end when past it): x and baseline in the rectangle's space, and the line height.</summary>
    internal Vector3 CaretPosition(int sourceIndex)
    {
        if (chars.Count == 0)
        {
            float size = fontSize;
            float top = laidRect.yMax;
            float x = alignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter ? laidRect.center.X
                : alignment is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? laidRect.xMax : laidRect.xMin;
            float lh = LineHeight(size);
            float y = alignment switch
            {
                TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => laidRect.center.Y + lh * 0.5f,
                TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => laidRect.yMin + lh,
                _ => top,
            };
            return new Vector3(x, y - size * font.AscentEm, lh);
        }
        for (int i = 0; i < chars.Count; i++)
            if (chars[i].Source >= sourceIndex) return new Vector3(chars[i].X, chars[i].Baseline, LineHeight(chars[i].Size));
        var last = chars[^1];
        return new Vector3(last.X + last.Advance, last.Baseline, LineHeight(last.Size));
    }

    float LineHeight(float size) => size * font.LineHeightEm * lineSpacing;

    internal override void Populate(IUiSink sink, Rect rect, Color color, float pixelsPerUnit)
    {
        EnsureLayout(rect, pixelsPerUnit, measureOnly: false);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var c = q.HasColor ? new Color(q.Color.r, q.Color.g, q.Color.b, q.Color.a * color.a) : color;
            sink.Quad(q.Page, q.P0, q.P1, q.P2, q.P3,
                new Vector2(q.U0, q.V1), new Vector2(q.U0, q.V0), new Vector2(q.U1, q.V0), new Vector2(q.U1, q.V1), c);
        }
    }

    internal void EnsureLayout(Rect rect, float scale, bool measureOnly)
    {
        var f = font;
        string shown = shownText;
        if (ReferenceEquals(laidText, shown) && laidRect == rect && laidScale == scale && laidSize == fontSize && laidFontVersion == f.Version
            && laidAlignment == alignment && laidWrap == horizontalOverflow && laidVertical == verticalOverflow && laidRich == supportRichText
            && laidSpacing == lineSpacing && laidStyle == fontStyle && ReferenceEquals(laidFont, f))
            return;
        if (!ReferenceEquals(laidText, shown)) f.RequestCharacters(shown);
        Layout(f, shown, rect, scale, measureOnly);
        laidText = measureOnly ? null : shown;
        laidRect = rect;
        laidScale = scale;
        laidSize = fontSize;
        laidFontVersion = f.Version;
        laidAlignment = alignment;
        laidWrap = horizontalOverflow;
        laidVertical = verticalOverflow;
        laidRich = supportRichText;
        laidSpacing = lineSpacing;
        laidStyle = fontStyle;
        laidFont = f;
    }

    void Layout(Font f, string source, Rect rect, float scale, bool measureOnly)
    {
        RichText.Parse(source, supportRichText, fontSize, chars);
        bool styleItalic = fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        bool styleBold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n') { c.Advance = 0f; chars[i] = c; continue; }
            var page = f.PageFor(c.Size * scale);
            c.Advance = page.Glyph(c.Codepoint).Advance * (c.Size / page.Em);
            c.Italic |= styleItalic;
            c.Bold |= styleBold;
            chars[i] = c;
        }

        BreakLines(horizontalOverflow == HorizontalWrapMode.Wrap ? rect.width : float.PositiveInfinity);
        quads.Clear();
        if (measureOnly) return;

        float total = 0f;
        int shown = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            float lh = LineHeight(lines[li].size);
            if (verticalOverflow == VerticalWrapMode.Truncate && li > 0 && total + lh > rect.height + 0.01f) break;
            total += lh;
            shown++;
        }
        float top = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.center.Y + total * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.yMin + total,
            _ => rect.yMax,
        };
        float lineTop = top;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end, width, size) = lines[li];
            float lh = LineHeight(size);
            // Half the line's spare height above the tallest glyphs, so mixed sizes sit on one baseline.
            float baseline = lineTop - (lh - size * f.LineHeightEm) * 0.5f - size * f.AscentEm;
            float x = alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.center.X - width * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.xMax - width,
                _ => rect.xMin,
            };
            for (int i = start; i < end; i++)
            {
                var c = chars[i];
                c.X = x;
                c.Baseline = baseline;
                c.Line = li;
                chars[i] = c;
                if (li < shown) EmitGlyph(f, c, x, baseline, scale);
                x += c.Advance;
            }
            lineTop -= lh;
        }
        // Characters dropped at line breaks (spaces) sit at the end of their line for the caret.
        for (int i = 0; i < chars.Count; i++)
            if (chars[i].Line < 0) { var c = chars[i]; c.Line = 0; chars[i] = c; }
    }

    void EmitGlyph(Font f, in StyledChar c, float x, float baseline, float scale)
    {
        if (c.Codepoint == ' ' || c.Codepoint == '\n' || c.Codepoint == '\t') return;
        var page = f.PageFor(c.Size * scale);
        ref readonly var g = ref page.Glyph(c.Codepoint);
        if (g.Width <= 0f || g.Height <= 0f) return;
        float k = c.Size / page.Em;
        float ascentPx = f.AscentEm * page.Em;
        float left = x + g.OffsetX * k;
        float topY = baseline + (ascentPx - g.OffsetY) * k;
        float right = left + g.Width * k, bottomY = topY - g.Height * k;
        float slantTop = c.Italic ? (topY - baseline) * ItalicSlant : 0f;
        float slantBottom = c.Italic ? (bottomY - baseline) * ItalicSlant : 0f;
        var q = new GlyphQuad
        {
            Page = page,
            P0 = new Vector2(left + slantBottom, bottomY), P1 = new Vector2(left + slantTop, topY),
            P2 = new Vector2(right + slantTop, topY), P3 = new Vector2(right + slantBottom, bottomY),
            U0 = g.U0, V0 = g.V0, U1 = g.U1, V1 = g.V1,
            HasColor = c.HasColor, Color = c.Color,
        };
        quads.Add(q);
        if (c.Bold)
        {
            // A second pass a hair to the right thickens the strokes.
            float d = MathF.Max(c.Size * 0.04f, 1f / MathF.Max(scale, 1e-3f));
            q.P0.X += d; q.P1.X += d; q.P2.X += d; q.P3.X += d;
            quads.Add(q);
        }
    }

    /// <summary>Greedy line breaking: at spaces for words, between Chinese characters, never before closing punctuation.</summary>
    void BreakLines(float maxWidth)
    {
        lines.Clear();
        int lineStart = 0;
        float x = 0f;
        int lastBreak = -1; // index of the first character of the next line if broken at the last opportunity
        float lineSize = 0f;
        int i = 0;
        while (i < chars.Count)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                lines.Add((lineStart, i, x, lineSize > 0f ? lineSize : c.Size));
                MarkLine(i, -1);
                i++;
                lineStart = i; x = 0f; lastBreak = -1; lineSize = 0f;
                continue;
            }
            if (i > lineStart && x + c.Advance > maxWidth + 0.01f && c.Codepoint != ' ')
            {
                int breakAt = lastBreak > lineStart ? lastBreak : (CanBreakBefore(i) ? i : -1);
                if (breakAt < 0) breakAt = i;
                int end = breakAt;
                while (end > lineStart && chars[end - 1].Codepoint == ' ') end--;
                lines.Add((lineStart, end, Width(lineStart, end), MaxSize(lineStart, end)));
                i = breakAt;
                while (i < chars.Count && chars[i].Codepoint == ' ') { MarkLine(i, -1); i++; }
                lineStart = i; x = 0f; lastBreak = -1; lineSize = 0f;
                continue;
            }
            x += c.Advance;
            lineSize = MathF.Max(lineSize, c.Size);
            if (c.Codepoint == ' ') lastBreak = i + 1;
            else if (i + 1 < chars.Count && IsCjk(c.Codepoint) && CanBreakBefore(i + 1)) lastBreak = i + 1;
            else if (i + 1 < chars.Count && IsCjk(chars[i + 1].Codepoint) && CanBreakBefore(i + 1)) lastBreak = i + 1;
            i++;
        }
        if (lineStart < chars.Count || lines.Count == 0 || (chars.Count > 0 && chars[^1].Codepoint == '\n'))
            lines.Add((lineStart, chars.Count, Width(lineStart, chars.Count), lineSize > 0f ? lineSize : fontSize));
    }

    void MarkLine(int i, int line)
    {
        var c = chars[i];
        c.Line = line;
        chars[i] = c;
    }

    float Width(int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += chars[i].Advance;
        return w;
    }

    float MaxSize(int start, int end)
    {
        float s = 0f;
        for (int i = start; i < end; i++) s = MathF.Max(s, chars[i].Size);
        return s > 0f ? s : fontSize;
    }

    bool CanBreakBefore(int i) => i >= chars.Count || "，。、！？：；）》」』】…,.!?:;)".IndexOf((char)chars[i].Codepoint) < 0;

    static bool IsCjk(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF || cp >= 0x20000;
}
