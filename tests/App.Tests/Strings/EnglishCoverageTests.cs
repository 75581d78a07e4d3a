/*
 * Loads a scene in a headless engine, gathers the distinct strings of its translatable text
 * components and checks them against the English table in two steps: a string that contains
 * Chinese must have an entry, and its translation must hold no Chinese. The theory runs once for
 * each scene name, and each run builds its own engine over a fresh temporary data directory.
 */
using Content.Strings;
using Platform.Core;
using Platform.Hosting;
using Platform.UI;

namespace App.Tests.Strings;

/// <summary>Every Chinese text the built scenes hold has an English entry, and the English shown is free of Chinese.</summary>
public class EnglishCoverageTests
{
    public static TheoryData<string> Scenes => new() { "loading", "menu", "open_city", "performance_test", "settings_test", "settings_keys_test" };

    /// <summary>The texts of a scene after a few frames, shown and hidden alike.</summary>
    internal static List<string> TextsOf(string scene, Action<Engine>? afterLoad = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-text-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir });
            engine.SceneManager.LoadImmediately(scene);
            var loop = new GameLoop(engine);
            for (int i = 0; i < 10; i++) loop.RunHeadlessFrame(1f / 60f);
            afterLoad?.Invoke(engine);
            for (int i = 0; i < 3; i++) loop.RunHeadlessFrame(1f / 60f);
            // Inactive objects count too, so the texts of a closed dialog are covered; components
            // with translate off are left out whatever they hold.
            return engine.FindObjectsOfType<Platform.UI.Text>(includeInactive: true)
                .Where(t => t.translate).Select(t => t.text).Distinct().ToList();
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryChineseText_HasAnEnglishEntry(string scene)
    {
        var table = GameLanguage.EnglishTable;
        var texts = TextsOf(scene);
        // Without this check, a scene that yielded no Chinese at all would pass both checks below
        // with nothing tested.
        Assert.Contains(texts, StringTable.HasChinese);
        var missing = texts.Where(StringTable.HasChinese).Where(t => table.Find(t) is null).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} texts of '{scene}' have no English entry in assets/text/english.tsv:\n" + string.Join("\n", missing.Select(Escape)));
        var stillChinese = texts.Where(StringTable.HasChinese).Select(t => (t, e: table.Translate(t))).Where(p => StringTable.HasChinese(p.e)).ToList();
        Assert.True(stillChinese.Count == 0, "English entries that still hold Chinese:\n" + string.Join("\n", stillChinese.Select(p => Escape(p.t) + " -> " + Escape(p.e))));
    }

    /// <summary>
    /// Backslashes are doubled first; done last, the step would double the ones just added for
    /// newline and tab. A text with a line break thus stays on one line of the failure message.
    /// </summary>
    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t");
}
