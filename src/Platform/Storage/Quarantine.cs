using System.Globalization;
using Platform.Core;

namespace Platform.Storage;

/// <summary>Renames an unusable file (or a folder squatting on its name) out of the way, keeping it for a later look.</summary>
internal static class Quarantine
{
    /// <summary>Moves <paramref name="path"/> to "path.unreadable-STAMP" (plus a counter if taken) and returns the new path.</summary>
    public static string MoveAside(string path, IClock clock)
    {
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.unreadable-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }
}
