/*
 * Checks the text and image parts of the UI: splitting rich text into styled runs, wrapping and
 * measuring lines, font coverage, and the shapes that filled or aspect-preserving images produce.
 * The layout tests build a label with MakeText, force its layout and read the line count or
 * preferred width. The image tests skip rendering: they call Populate with a small sink that
 * records the emitted quads, then check the area or the corner positions.
 */
using System.Numerics;
using Platform.Math;
using Platform.UI;

namespace Platform.Tests.UI;

public class RichTextTests
{
    // Runs written as text|size|italic, joined by ';' (size '-' for the text's own).
    [Theory]
    [InlineData("plain", true, "plain|-|False")]
    [InlineData("a<i>b</i>c", true, "a|-|False;b|-|True;c|-|False")]
    [InlineData("a<i>b</i>c", false, "a<i>b</i>c|-|False")]
    [InlineData("<size=40>大</size>字", true, "大|40|False;字|-|False")]
    [InlineData("<size=40>大</size>字", false, "<size=40>大</size>字|-|False")]
    [InlineData("<i><size=20>x</size>y</i>", true, "x|20|True;y|-|True")]
    [InlineData("</i>stray", true, "</i>stray|-|False")]
    [InlineData("<u>unknown</u>", true, "<u>unknown</u>|-|False")]
    [InlineData("<size=abc>x", true, "<size=abc>x|-|False")]
    [InlineData("1 < 2 > 0", true, "1 < 2 > 0|-|False")]
    public void Parse_SplitsRunsByStyle_OrShowsMarkupAsTyped(string input, bool rich, string expected)
    {
        // Markup takes effect only when rich is true and the tag is known and well formed. A stray
        // closing tag, an unknown tag or a size that is not a number stays in the run as plain
        // characters.
        var runs = RichText.Parse(input, rich);
        // A run without its own size has a null size and prints as a dash. The invariant culture
        // keeps the expected strings independent of the machine's number format.
        string actual = string.Join(";", runs.Select(r => $"{r.text}|{(r.size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}|{r.italic}"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Parse_ReadsColours()
    {
        // The space between the tags forms a run of its own, so three runs come back; its colour
        // is null because no tag covers it. Hex 80 is 128, hence 128 / 255 for green.
        var runs = RichText.Parse("<color=#FF8000>hot</color> <color=red>r</color>", true);
        Assert.Equal(new Color(1f, 128f / 255f, 0f), runs[0].color);
        Assert.Null(runs[1].color);
        Assert.Equal(Color.red, runs[2].color);
    }
}

public class TextLayoutTests
{
    /// <summary>
    /// The box gets no image because the Text is added as its graphic. It is 400 high, so width is
    /// the limit these tests vary.
    /// </summary>
    static Text MakeText(UiHarness h, string s, float width, int size = 20, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap)
    {
        var rt = h.Box("Text", 0f, 0f, width, 400f, graphic: false);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = size;
        t.horizontalOverflow = wrap;
        t.text = s;
        return t;
    }

    [Theory]
    [InlineData("欢迎回来欢迎回来", 1000f, 1)]
    [InlineData("欢迎回来欢迎回来", 85f, 2)]   // four 20-unit characters a line
    [InlineData("欢迎回来欢迎回来", 45f, 4)]
    [InlineData("drift king", 1000f, 1)]
    [InlineData("drift king", 60f, 2)]          // breaks at the space, not inside a word
    [InlineData("one\ntwo\nthree", 1000f, 3)]
    public void Wrap_BreaksLatinAtSpacesAndChineseBetweenCharacters(string s, float width, int lines)
    {
        var h = new UiHarness();
        var t = MakeText(h, s, width);
        // Layout is forced here instead of running a frame, and LineCount is read from its result.
        // For example, 85 units hold four characters of 20, so eight characters take two lines,
        // and 45 units hold two, so they take four.
        t.EnsureLayout(t.rectTransform.rect, 1f, measureOnly: false);
        Assert.Equal(lines, t.LineCount);
    }

    [Fact]
    public void Overflow_KeepsOneLine_AndPreferredWidthGrowsWithTheText()
    {
        var h = new UiHarness();
        var t = MakeText(h, "欢迎回来欢迎回来", 45f, wrap: HorizontalWrapMode.Overflow);
        t.EnsureLayout(t.rectTransform.rect, 1f, measureOnly: false);
        Assert.Equal(1, t.LineCount);
        // Chinese characters are about one em wide (advances are whole pixels of the page): eight of them at 20 units.
        Assert.InRange(t.preferredWidth, 150f, 162f);
        // preferredWidth is read again straight after the text changes, without another
        // EnsureLayout call, so it has to reflect the new text by itself.
        float shortWidth = t.preferredWidth;
        t.text = "欢迎回来欢迎回来, player_123456";
        Assert.True(t.preferredWidth > shortWidth + 100f, $"{t.preferredWidth} is not wider than {shortWidth}");
    }

    [Fact]
    public void Font_MergesLatinAndChinese_AndMarksMissingCharacters()
    {
        var h = new UiHarness();
        var font = h.Ui.DefaultFont;
        Assert.True(font.HasCharacter('A'));
        Assert.True(font.HasCharacter('金'));
        Assert.True(font.HasCharacter('，'));
        Assert.False(font.HasCharacter(0xE000), "a private-use character is in no file");
        // Characters are requested before the page is fetched. The ideographic space U+3000 is
        // requested as well and must not be listed as missing; U+E000 alone is.
        font.RequestCharacters("欢迎回来 25,000 金币\u3000\uE000");
        var page = font.PageFor(28f);
        Assert.Equal(["U+E000"], page.Missing.Select(c => $"U+{c:X4}"));
        Assert.True(page.Has('欢') && page.Has('A') && page.Has('币'));
        Assert.True(page.Glyph(0xE000).Advance > 0f, "a missing character draws the replacement glyph");
    }
}

public class ImageFillTests
{
    /// <summary>Collects quads and adds up their area (triangles drawn as quads with a repeated corner count right).</summary>
    sealed class AreaSink : IUiSink
    {
        public float Area;
        public int Quads;
        public void Quad(object? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color)
        {
            // Splits the quad along p0 to p2 and adds both triangles, each half the absolute cross
            // product of two edges. Taking the absolute value makes winding order irrelevant, and
            // a repeated corner gives one triangle of zero area.
            Quads++;
            Area += MathF.Abs(Cross(p1 - p0, p2 - p0)) * 0.5f + MathF.Abs(Cross(p2 - p0, p3 - p0)) * 0.5f;
        }

        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 0.125f)] // radial fills go by angle: at eighths the share of area is the share of turn
    [InlineData(Image.FillMethod.Radial360, 0.375f)]
    [InlineData(Image.FillMethod.Radial360, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0.875f)]
    [InlineData(Image.FillMethod.Radial360, 1f)]
    public void Fill_CoversTheShareOfTheRectangle(Image.FillMethod method, float amount)
    {
        // The rectangle covers 40,000 square units, so a horizontal fill of 0.3 should give
        // 12,000. A radial fill of 0.125 turns 45 degrees and cuts out a triangle with two legs of
        // 100, which is 5,000, again an eighth.
        var h = new UiHarness();
        var img = h.Box("Bar", 0f, 0f, 200f, 200f).GetComponent<Image>()!;
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        var sink = new AreaSink();
        img.Populate(sink, new Rect(0f, 0f, 200f, 200f), Color.white, 1f);
        Assert.Equal(amount * 200f * 200f, sink.Area, 0);
    }

    [Fact]
    public void RadialFill_StartsAtTheBottomAndTurnsClockwise()
    {
        var h = new UiHarness();
        var img = h.Box("Gauge", 0f, 0f, 100f, 100f).GetComponent<Image>()!;
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillAmount = 0.25f;
        var pts = new List<Vector2>();
        var sink = new PointSink(pts);
        // The rectangle is centred on the origin, so the signs of a point's coordinates tell which
        // quarter it lies in. The 0.01 in the check absorbs rounding.
        img.Populate(sink, new Rect(-50f, -50f, 100f, 100f), Color.white, 1f);
        // A quarter turn clockwise from the bottom covers the lower-left quarter only.
        Assert.All(pts, p => Assert.True(p.X <= 0.01f && p.Y <= 0.01f, $"point {p} is outside the lower-left quarter"));
    }

    /// <summary>
    /// Appends the four corners of each quad to a list owned by the caller, which reads it after
    /// Populate returns. Texture coordinates and colour are dropped.
    /// </summary>
    sealed class PointSink(List<Vector2> points) : IUiSink
    {
        public void Quad(object? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color) =>
            points.AddRange([p0, p1, p2, p3]);
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteInsideTheRectangle()
    {
        var h = new UiHarness();
        var img = h.Box("Icon", 0f, 0f, 300f, 100f).GetComponent<Image>()!;
        // The sprite is twice as wide as it is high. In a 300 by 100 rectangle the height is the
        // limit, so it is drawn 200 by 100 and centred, leaving 50 units on either side.
        img.sprite = Sprite.Create(new Platform.Rendering.Texture2D(64, 32));
        img.preserveAspect = true;
        var pts = new List<Vector2>();
        img.Populate(new PointSink(pts), new Rect(0f, 0f, 300f, 100f), Color.white, 1f);
        Assert.Equal(50f, pts.Min(p => p.X), 2);
        Assert.Equal(250f, pts.Max(p => p.X), 2);
        Assert.Equal(0f, pts.Min(p => p.Y), 2);
        Assert.Equal(100f, pts.Max(p => p.Y), 2);
    }
}
