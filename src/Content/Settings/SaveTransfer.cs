using System.Globalization;
using Game.core;
using Platform.Storage;

namespace Content.Settings;

/// <summary>Exporting the saved data to a portable file and importing one: checked in full, backed up first, applied all at once.</summary>
public static class SaveTransfer
{
    public const string Extension = ".citydrift-save";

    /// <summary>Writes every saved key of <paramref name="store"/> to <paramref name="path"/> (through a temporary file, so a failed write leaves no half file).</summary>
    public static void Export(PreferenceStore store, string path)
    {
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        string temp = full + ".tmp";
        File.WriteAllText(temp, SaveArchive.Write(store.ReadAll()));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>The outcome of an import: done, or refused with the reason; the backup of what was there before.</summary>
    public sealed record Outcome(bool Applied, string Message, string? BackupPath);

    /// <summary>
    /// Reads <paramref name="path"/> as untrusted input and, when every entry is valid, backs the current saved data
    /// up into <paramref name="backupFolder"/> and replaces it with the file's. Nothing changes when any check fails.
    /// </summary>
    public static Outcome Import(PreferenceStore store, string path, string backupFolder, DateTime now)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new(false, $"there is no file {path}", null);
            if (info.Length > SaveArchive.MaxBytes) return new(false, $"the file is {info.Length:N0} bytes, more than a save can be ({SaveArchive.MaxBytes:N0})", null);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(false, $"the file could not be read ({e.Message})", null);
        }
        List<SavedEntry> entries;
        try { entries = SaveArchive.Read(bytes, new SaveCatalogue()); }
        catch (SaveFileException e) { return new(false, e.Message, null); }

        string backup = Path.Combine(backupFolder, "before-import-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + Extension);
        try { Export(store, backup); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(false, $"the current save could not be backed up first, so nothing was imported ({e.Message})", null);
        }
        if (!store.ReplaceAll(entries)) return new(false, "the store refused the import; nothing was changed", backup);
        return new(true, $"imported {entries.Count} saved values; the previous save is in {backup}", backup);
    }
}
