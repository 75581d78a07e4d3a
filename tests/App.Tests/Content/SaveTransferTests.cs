/*
 * Covers the export and import of saved data from end to end. PlayedSave lets the game itself
 * produce a store and exports it; FreshStore makes a small target with other values. Contents
 * turns a store into sorted lines of text, and comparing those lists before and after shows
 * whether an import replaced everything or touched nothing. The last test asks the catalogue
 * directly which entries it accepts.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Content.Settings;
using Game.core;
using Platform.Core;
using Platform.Hosting;
using Platform.Math;
using Platform.Storage;

namespace App.Tests.Content;

/// <summary>Export and import of the saved data: a round trip keeps every key, and a bad file changes nothing.</summary>
public class SaveTransferTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "citydrift-transfer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Catalogue cases never create this directory; the DirectoryNotFoundException that follows
        // is an IOException, so it is caught here too.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives one line per entry, such as "Bank:Int=777" or "plain Language:String=en", so key,
    /// type, value and side all count in a comparison. The arms for float and double must stay
    /// above IFormattable, which would match them as well. The invariant culture keeps the text the
    /// same on every machine.
    /// </summary>
    static string Describe(SavedEntry e) => $"{(e.Plain ? "plain " : "")}{e.Key}:{e.Type}=" + e.Value switch
    {
        byte[] b => Convert.ToBase64String(b),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        var v => v.ToString(),
    };

    /// <summary>
    /// Ordinal sorting makes two stores equal by content, whatever order ReadAll returns.
    /// </summary>
    static List<string> Contents(PreferenceStore s) => s.ReadAll().Select(Describe).Order(StringComparer.Ordinal).ToList();

    /// <summary>A save as the game leaves it: a tuned car in the garage, then a visit to the city, and a chosen language.</summary>
    string PlayedSave(out List<string> contents)
    {
        string dir = Path.Combine(root, "played");
        using (var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir }))
        {
            foreach (var scene in new[] { "performance_test", "open_city" })
            {
                engine.SceneManager.LoadImmediately(scene);
                var loop = new GameLoop(engine);
                for (int i = 0; i < 20; i++) loop.RunHeadlessFrame(1f / 60f);
            }
            global::Content.Strings.GameLanguage.Choose(engine, "en");
            // A vector and a byte array are added by hand, so the round trip is sure to include
            // those two types.
            var store = engine.Services.Find<PreferenceStore>()!;
            store.SetVector2("CAR_0VinylPos0", new Vector2(0.25f, -0.5f));
            store.SetBytes(SaveKeys.indexArray, [3, 1, 4]);
            // Taken from the live store just before the export, with no frame in between that
            // could alter it.
            contents = Contents(store);
            string file = Path.Combine(root, "played" + SaveTransfer.Extension);
            SaveTransfer.Export(store, file);
            return file;
        }
    }

    /// <summary>
    /// Holds 777 and "Before", which differ from the 5000 and "After" of the valid file below, so
    /// an import that got through would show. The caller disposes of the store.
    /// </summary>
    PreferenceStore FreshStore(string name)
    {
        var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = Path.Combine(root, name) }, new DebugLog(echoToConsole: false));
        store.SetInt(SaveKeys.Bank, 777);
        store.SetString(SaveKeys.PlayerName, "Before");
        return store;
    }

    [Fact]
    public void ExportThenImport_GivesBackEveryKey_AndKeepsABackup()
    {
        string file = PlayedSave(out var played);
        // Guards the comparison below, which would prove little if the played save were nearly
        // empty.
        Assert.True(played.Count > 40, $"the played save holds only {played.Count} keys");
        Assert.True(played.Any(l => l.StartsWith("Event0Pos:Int", StringComparison.Ordinal)), string.Join("\n", played));
        Assert.True(played.Any(l => l.StartsWith("plain Language:String=en", StringComparison.Ordinal)), string.Join("\n", played));

        using var target = FreshStore("target");
        var before = Contents(target);
        var outcome = SaveTransfer.Import(target, file, Path.Combine(root, "backups"), new DateTime(2026, 12, 24, 20, 0, 0));
        Assert.True(outcome.Applied, outcome.Message);
        // Full equality means the import replaces rather than merges: a key that only the target
        // had must be gone.
        Assert.Equal(played, Contents(target));

        // The backup is itself a save file that brings the old state back.
        var undo = SaveTransfer.Import(target, outcome.BackupPath!, Path.Combine(root, "backups2"), new DateTime(2026, 12, 24, 20, 1, 0));
        Assert.True(undo.Applied, undo.Message);
        Assert.Equal(before, Contents(target));
    }

    public static TheoryData<string> BadFiles => new() { "truncated", "checksum", "type", "unknown", "range", "oversized", "not json" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFile_IsRefused_AndNothingChanges(string kind)
    {
        // Both entries are valid, so each case below is spoilt only by its own fault.
        var good = new List<SavedEntry> { new(SaveKeys.Bank, StoredType.Int, 5000), new(SaveKeys.PlayerName, StoredType.String, "After") };
        string text = SaveArchive.Write(good);
        // Truncated and checksum damage the finished text, the latter by changing a value after it
        // was written. Type, unknown and range go through SaveArchive.Write, so the file is well
        // formed and only an entry is wrong. Oversized is one byte over the limit. "not json"
        // takes the default arm, so a new kind needs an arm of its own.
        byte[] bytes = kind switch
        {
            "truncated" => Encoding.UTF8.GetBytes(text[..(text.Length / 2)]),
            "checksum" => Encoding.UTF8.GetBytes(text.Replace("5000", "9999999")),
            "type" => Encoding.UTF8.GetBytes(SaveArchive.Write([.. good, new(SaveKeys.fuelCount, StoredType.String, "lots")])),
            "unknown" => Encoding.UTF8.GetBytes(SaveArchive.Write([.. good, new("FreeMoneyForever", StoredType.Int, 5)])),
            "range" => Encoding.UTF8.GetBytes(SaveArchive.Write([new(SaveKeys.Bank, StoredType.Int, -5), good[1]])),
            "oversized" => new byte[SaveArchive.MaxBytes + 1],
            _ => Encoding.UTF8.GetBytes("PK\u0003\u0004 not a save"),
        };
        string file = Path.Combine(root, kind + SaveTransfer.Extension);
        Directory.CreateDirectory(root);
        File.WriteAllBytes(file, bytes);

        using var target = FreshStore("target-" + kind.Replace(' ', '-'));
        var before = Contents(target);
        var outcome = SaveTransfer.Import(target, file, Path.Combine(root, "backups-" + kind), DateTime.Now);
        Assert.False(outcome.Applied, $"a {kind} file was imported");
        Assert.False(string.IsNullOrWhiteSpace(outcome.Message));
        Assert.Equal(before, Contents(target));
        // A refusal has to come before the backup step, so not even the folder may exist.
        Assert.False(Directory.Exists(Path.Combine(root, "backups-" + kind)), "a refused file made a backup");
        // The same good entries do import, so it was the fault that was refused.
        File.WriteAllText(file, text);
        // Overwrites the same path and imports into the same store, which shows that the earlier
        // refusal left the store usable.
        Assert.True(SaveTransfer.Import(target, file, Path.Combine(root, "ok-" + kind), DateTime.Now).Applied);
    }

    /// <summary>
    /// The cases work best in pairs: CAR_3 passes as a string but not as an integer, and
    /// Event12Reward passes with 1500 but not with -1. Bank is refused as a Long, though the import
    /// test above accepts it as an Int.
    /// </summary>
    [Theory]
    [InlineData("plain", "Language", StoredType.String, "zh", true)]
    [InlineData("plain", "MasterVolume", StoredType.Float, 1.5, false)]
    [InlineData("", "car_rot", StoredType.Quaternion, null, true)]
    [InlineData("", "CAR_3", StoredType.String, "Kaze", true)]
    [InlineData("", "CAR_3", StoredType.Int, 4, false)]
    [InlineData("", "Event12Reward", StoredType.Int, 1500, true)]
    [InlineData("", "Event12Reward", StoredType.Int, -1, false)]
    [InlineData("", "Bank", StoredType.Long, 5L, false)]
    public void TheCatalogue_ChecksTypesAndRanges(string side, string key, StoredType type, object? value, bool allowed)
    {
        // Attribute arguments must be constants, so the quaternion case passes null and gets its
        // value here.
        value ??= Quaternion.Identity;
        var entry = new SavedEntry(key, type, value, Plain: side == "plain");
        // Refuse returns null for an entry it accepts.
        Assert.Equal(allowed, new SaveCatalogue().Refuse(entry) is null);
    }
}
