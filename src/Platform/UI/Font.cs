using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Platform.UI;

/// <summary>
/// A family of font files merged into one set of glyphs: each character comes from the first file that has it
/// (Latin from DejaVu Sans, Chinese from Droid Sans Fallback in the default font), and characters no file has show
/// as the replacement glyph. Glyph pages are rasterised at a few pixel sizes on first use, for the characters asked
/// for so far (ASCII and common CJK punctuation always; game strings through <see cref="RequestCharacters"/>, which
/// texts call themselves). Sizes are em sizes in pixels, so a font size of 36 draws letters 36 pixels to the em.
/// </summary>
public sealed class Font : IDisposable
{
    /// <summary>Em sizes, pixels, that pages are built at; a text uses the smallest at least as large as it needs.</summary>
    public static readonly int[] PageSizes = [14, 20, 28, 40, 56, 80, 112];

    internal const int Replacement = 0xFFFD;
    static readonly ConcurrentDictionary<string, byte[]> fileCache = new();

    readonly HashSet<int> codepoints = new();
    readonly FontPage?[] pages = new FontPage?[PageSizes.Length];
    internal readonly FontFile[] Files;

    public Font(string name, params string[] files)
    {
        if (files.Length == 0) throw new ArgumentException("a font needs at least one file", nameof(files));
        this.name = name;
        Files = files.Select(f => new FontFile(f, fileCache.GetOrAdd(Path.GetFullPath(f), File.ReadAllBytes))).ToArray();
        for (int c = 0x20; c < 0x7F; c++) codepoints.Add(c);
        foreach (char c in "，。、！？：；（）《》「」【】—…·“”‘’￥　") codepoints.Add(c);
        codepoints.Add(Replacement);
    }

    public string name { get; }

    /// <summary>Rises whenever characters are added; glyph pages and text layouts rebuild when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Number of characters the pages will hold.</summary>
    public int CharacterCount => codepoints.Count;

    /// <summary>Folder the shipped fonts are copied to next to the program.</summary>
    public static string FontsDirectory => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>DejaVu Sans for Latin, Droid Sans Fallback for Chinese.</summary>
    public static Font CreateDefault() => new("Default",
        Path.Combine(FontsDirectory, "DejaVuSans.ttf"), Path.Combine(FontsDirectory, "DroidSansFallbackFull.ttf"));

    /// <summary>Makes sure every character of <paramref name="text"/> is in the pages (built again on next use when new ones appear).</summary>
    public void RequestCharacters(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            else if (char.IsSurrogate(text[i]) || cp < 0x20) continue;
            if (codepoints.Add(cp)) added = true;
        }
        if (added) Version++;
    }

    /// <summary>True when one of the files has a glyph for the character.</summary>
    public bool HasCharacter(int codepoint)
    {
        foreach (var f in Files) if (f.HasGlyph(codepoint)) return true;
        return false;
    }

    /// <summary>The page for drawing at <paramref name="pixelsPerEm"/>, built or rebuilt as needed.</summary>
    internal FontPage PageFor(float pixelsPerEm)
    {
        int index = PageSizes.Length - 1;
        for (int i = 0; i < PageSizes.Length; i++)
            if (PageSizes[i] >= pixelsPerEm * 0.92f) { index = i; break; }
        var page = pages[index];
        if (page is null || page.BuiltVersion != Version)
        {
            page ??= pages[index] = new FontPage(this, PageSizes[index]);
            page.Build(codepoints, Version);
        }
        return page;
    }

    /// <summary>Builds (if needed) the page used at <paramref name="pixelsPerEm"/> and describes its atlas: "WIDTHxHEIGHT".</summary>
    public string DescribePage(float pixelsPerEm)
    {
        var page = PageFor(pixelsPerEm);
        return $"{page.AtlasWidth}x{page.AtlasHeight}";
    }

    /// <summary>Line height as a multiple of the em (from the first file's metrics).</summary>
    public float LineHeightEm => Files[0].LineHeightEm;

    /// <summary>Baseline below the line's top as a multiple of the em.</summary>
    public float AscentEm => Files[0].AscentEm;

    public void Dispose()
    {
        foreach (var p in pages) p?.Dispose();
        Array.Clear(pages);
    }
}

/// <summary>One font file's bytes and the vertical metrics and character map needed to merge it with others.</summary>
internal sealed class FontFile
{
    readonly Dictionary<int, bool> hasGlyphCache = new();
    readonly int cmapOffset;

    public FontFile(string path, byte[] data)
    {
        Path = path;
        Data = data;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        int head = 0, hhea = 0;
        for (int i = 0; i < tables; i++)
        {
            var rec = data.AsSpan(12 + 16 * i);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            if (tag == 0x68656164) head = offset;       // 'head'
            else if (tag == 0x68686561) hhea = offset;  // 'hhea'
            else if (tag == 0x636D6170) cmapOffset = offset; // 'cmap'
        }
        if (head == 0 || hhea == 0 || cmapOffset == 0) throw new InvalidDataException($"{path} is not a TrueType font with head, hhea and cmap tables");
        float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        float ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        float descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        float gap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        AscentEm = ascender / unitsPerEm;
        HeightEm = (ascender - descender) / unitsPerEm;
        LineHeightEm = (ascender - descender + gap) / unitsPerEm;
    }

    public string Path { get; }
    public byte[] Data { get; }
    /// <summary>Ascender over the em.</summary>
    public float AscentEm { get; }
    /// <summary>Ascender minus descender over the em: what the rasteriser's pixel height spans.</summary>
    public float HeightEm { get; }
    public float LineHeightEm { get; }

    /// <summary>Whether the character map names a glyph for the character (formats 4 and 12).</summary>
    public bool HasGlyph(int cp)
    {
        if (hasGlyphCache.TryGetValue(cp, out bool known)) return known;
        bool has = LookUp(cp);
        hasGlyphCache[cp] = has;
        return has;
    }

    bool LookUp(int cp)
    {
        var d = Data.AsSpan();
        int count = BinaryPrimitives.ReadUInt16BigEndian(d[(cmapOffset + 2)..]);
        for (int i = 0; i < count; i++)
        {
            int rec = cmapOffset + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 2)..]);
            int sub = cmapOffset + (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            if (!(platform == 3 && (encoding == 1 || encoding == 10)) && platform != 0) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(d[sub..]);
            if (format == 12) return LookUp12(d, sub, cp) || (cp <= 0xFFFF && TryFormat4(d, cp));
            if (format == 4 && cp <= 0xFFFF) return LookUp4(d, sub, cp);
        }
        return false;
    }

    bool TryFormat4(ReadOnlySpan<byte> d, int cp)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(d[(cmapOffset + 2)..]);
        for (int i = 0; i < count; i++)
        {
            int rec = cmapOffset + 4 + 8 * i;
            int sub = cmapOffset + (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            if (BinaryPrimitives.ReadUInt16BigEndian(d[sub..]) == 4) return LookUp4(d, sub, cp);
        }
        return false;
    }

    static bool LookUp4(ReadOnlySpan<byte> d, int sub, int cp)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d[(sub + 6)..]);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2; s += 2)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + s)..]);
            if (cp > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + s)..]);
            if (cp < start) return false;
            int delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(d[(offsets + s)..]);
            int glyph;
            if (rangeOffset == 0) glyph = (cp + delta) & 0xFFFF;
            else
            {
                int at = offsets + s + rangeOffset + 2 * (cp - start);
                glyph = BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
                if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
            }
            return glyph != 0;
        }
        return false;
    }

    static bool LookUp12(ReadOnlySpan<byte> d, int sub, int cp)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(sub + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            int rec = sub + 16 + 12 * g;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(d[rec..]);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            if (cp >= start && cp <= end) return BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]) + (uint)(cp - start) != 0;
        }
        return false;
    }
}
