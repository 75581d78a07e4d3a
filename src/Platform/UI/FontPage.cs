using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;

namespace Platform.UI;

/// <summary>Where a glyph sits in a page and how it is placed: pixels at the page's em size, y down from the line's top.</summary>
internal struct GlyphMetrics
{
    public float OffsetX, OffsetY, Width, Height, Advance;
    public float U0, V0, U1, V1;
}

/// <summary>
/// The glyphs of a <see cref="Font"/> at one em size packed into one atlas. Rasterising and packing run on the CPU
/// (so layout works without a window); the atlas goes to the GPU on first draw.
/// </summary>
internal sealed unsafe class FontPage(Font font, int em) : IDisposable
{
    readonly Dictionary<int, int> index = new();
    GlyphMetrics[] glyphs = [];
    int replacement;
    RlImage atlas;
    bool hasAtlasImage;
    RlTexture texture;
    bool uploaded;

    public int Em { get; } = em;
    public int BuiltVersion { get; private set; } = -1;
    public int GlyphCount => glyphs.Length;
    public int AtlasWidth { get; private set; }
    public int AtlasHeight { get; private set; }
    /// <summary>Characters none of the font's files has (drawn as the replacement glyph).</summary>
    public int MissingCount => Missing.Count;
    public List<int> Missing { get; } = new();

    public ref readonly GlyphMetrics Glyph(int codepoint) =>
        ref glyphs[index.TryGetValue(codepoint, out int i) ? i : replacement];

    public bool Has(int codepoint) => index.ContainsKey(codepoint);

    // Raylib's font loading and atlas packing are not safe to run on two threads at once (engines in parallel
    // tests each build their own pages); a build is rare, so one lock for every page costs nothing.
    static readonly object nativeFontGate = new();

    public void Build(HashSet<int> codepoints, int version)
    {
        lock (nativeFontGate) BuildLocked(codepoints, version);
    }

    void BuildLocked(HashSet<int> codepoints, int version)
    {
        ReleaseAtlas();
        int[] cps = codepoints.Order().ToArray();
        int n = cps.Length;
        var chosen = new GlyphInfo[n];
        var found = new bool[n];
        var loaded = new List<(nint ptr, int count)>();
        float baseline = font.Files[0].AscentEm * Em;
        try
        {
            foreach (var file in font.Files)
            {
                var wanted = new List<int>();
                for (int i = 0; i < n; i++) if (!found[i]) wanted.Add(i);
                if (wanted.Count == 0) break;
                int[] ask = wanted.Select(i => cps[i]).ToArray();
                int pixelHeight = System.Math.Max(1, (int)MathF.Round(Em * file.HeightEm));
                GlyphInfo* g;
                fixed (byte* data = file.Data)
                fixed (int* askPtr = ask)
                    g = Raylib.LoadFontData(data, file.Data.Length, pixelHeight, askPtr, ask.Length, FontType.Default);
                if (g == null) continue;
                loaded.Add(((nint)g, ask.Length));
                // Each file's glyphs hang from its own baseline; line them up on the first file's.
                int shift = (int)MathF.Round(baseline - file.AscentEm / file.HeightEm * pixelHeight);
                for (int k = 0; k < ask.Length; k++)
                {
                    if (g[k].AdvanceX <= 0 && g[k].Image.Width <= 0) continue;
                    int i = wanted[k];
                    chosen[i] = g[k];
                    chosen[i].OffsetY += shift;
                    found[i] = true;
                }
            }

            // Spaces no file has (the ideographic space) still need their width.
            for (int i = 0; i < n; i++)
                if (!found[i] && cps[i] <= 0xFFFF && char.IsWhiteSpace((char)cps[i]))
                {
                    chosen[i] = new GlyphInfo { Value = cps[i], AdvanceX = cps[i] == 0x3000 ? Em : System.Math.Max(1, Em / 4) };
                    found[i] = true;
                }

            int replacementAt = Array.IndexOf(cps, Font.Replacement);
            Missing.Clear();
            index.Clear();
            var kept = new List<GlyphInfo>(n);
            for (int i = 0; i < n; i++)
            {
                if (!found[i]) { Missing.Add(cps[i]); continue; }
                index[cps[i]] = kept.Count;
                kept.Add(chosen[i]);
            }
            replacement = replacementAt >= 0 && found[replacementAt] ? index[Font.Replacement] : 0;

            int tallest = 1;
            foreach (var k in kept) tallest = System.Math.Max(tallest, System.Math.Max(k.Image.Height, k.Image.Width));
            var keptArray = kept.ToArray();
            Rectangle* recs = null;
            fixed (GlyphInfo* kp = keptArray)
                atlas = Raylib.GenImageFontAtlas(kp, &recs, keptArray.Length, tallest, 2, 1);
            hasAtlasImage = true;
            AtlasWidth = atlas.Width;
            AtlasHeight = atlas.Height;
            glyphs = new GlyphMetrics[keptArray.Length];
            float w = atlas.Width, h = atlas.Height;
            for (int i = 0; i < keptArray.Length; i++)
            {
                var r = recs[i];
                glyphs[i] = new GlyphMetrics
                {
                    OffsetX = keptArray[i].OffsetX,
                    OffsetY = keptArray[i].OffsetY,
                    Width = r.Width,
                    Height = r.Height,
                    Advance = keptArray[i].AdvanceX,
                    U0 = r.X / w, V0 = r.Y / h, U1 = (r.X + r.Width) / w, V1 = (r.Y + r.Height) / h,
                };
            }
            Raylib.MemFree(recs);
        }
        finally
        {
            foreach (var (ptr, count) in loaded) Raylib.UnloadFontData((GlyphInfo*)ptr, count);
        }
        BuiltVersion = version;
    }

    /// <summary>The atlas on the GPU; needs the window.</summary>
    public RlTexture Texture()
    {
        if (!uploaded && hasAtlasImage)
        {
            texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            uploaded = true;
            Raylib.UnloadImage(atlas);
            hasAtlasImage = false;
        }
        return texture;
    }

    void ReleaseAtlas()
    {
        if (hasAtlasImage) Raylib.UnloadImage(atlas);
        hasAtlasImage = false;
        if (uploaded && Raylib.IsWindowReady()) Raylib.UnloadTexture(texture);
        uploaded = false;
    }

    public void Dispose() => ReleaseAtlas();
}
