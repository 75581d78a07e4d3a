/*
 * Checks a translation table that is parsed from tab-separated text and looked up by exact source
 * text or by a pattern with number holes. The first two tests exercise parsing and lookup
 * directly; the last installs a table on a headless UI and watches what a label shows while its
 * stored text stays the same.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public class StringTableTests
{
    /// <summary>
    /// One entry per line, source then tab then target, with # starting a comment line. The doubled
    /// backslash leaves a literal \n inside the entry, which parsing turns into a real line break;
    /// the lookup case for it passes a real one.
    /// </summary>
    const string Table = "# comment\n返回  BACK\tBACK\n{0} 金币\t{0} coins\n第 {0} 名，共 {1} 人\t{1} drivers, you are {0}\n两行\\n第二行\tTwo lines\\nsecond\n<color=#FF0000>危险</color>\t<color=#FF0000>Danger</color>\n";

    [Theory]
    [InlineData("返回  BACK", "BACK")]
    [InlineData("25,000 金币", "25,000 coins")]
    [InlineData("0 金币", "0 coins")]
    [InlineData("1.5 金币", "1.5 coins")]
    [InlineData("第 3 名，共 12 人", "12 drivers, you are 3")]      // the English word order moves the numbers
    [InlineData("两行\n第二行", "Two lines\nsecond")]
    [InlineData("<color=#FF0000>危险</color>", "<color=#FF0000>Danger</color>")] // digits inside tags are not holes
    [InlineData("没有这个", null)]
    [InlineData("金币", null)]
    public void Find_MatchesExactTextsAndNumberPatterns(string source, string? expected)
    {
        var t = StringTable.Parse(Table);
        // Find gives null when nothing matches, while Translate falls back to the source. The bare
        // 金币 case shows that a hole needs a number to match.
        Assert.Equal(expected, t.Find(source));
        Assert.Equal(expected ?? source, t.Translate(source));
    }

    [Fact]
    public void Parse_RefusesALineWithoutATab_SayingWhichLine()
    {
        var e = Assert.Throws<FormatException>(() => StringTable.Parse("a\tb\nbroken line\n"));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void ALanguageSwitch_ChangesWhatIsDrawnAtOnce_ButNotTheTextItself()
    {
        var h = new UiHarness();
        var rt = h.Box("Label", 0f, 0f, 400f, 60f, graphic: false);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = "返回  BACK";
        var typed = h.Box("Typed", 0f, 100f, 400f, 60f, graphic: false).gameObject.AddComponent<Text>();
        typed.text = "返回  BACK";
        typed.translate = false;
        h.Frame();
        Assert.Equal("返回  BACK", label.shownText);

        h.Ui.Translation = StringTable.Parse(Table);
        h.Frame();
        Assert.Equal("BACK", label.shownText);
        Assert.Equal("返回  BACK", label.text);
        Assert.Equal("返回  BACK", typed.shownText);
        label.EnsureLayout(label.rectTransform.rect, 1f, measureOnly: false);
        Assert.Equal(1, label.LineCount);

        // No frame runs between clearing the table and reading shownText, so the label must follow
        // the switch at once.
        h.Ui.Translation = null;
        Assert.Equal("返回  BACK", label.shownText);
    }
}
