namespace App;

/// <summary>Checks the data folder before anything is opened in it, and holds the one-copy-at-a-time lock on it.</summary>
public static class DataFolder
{
    public const string LockFileName = "game.lock";

    /// <summary>
    /// Null when <paramref name="dir"/> can hold the game's data (made when missing); otherwise why not, in one line.
    /// A folder that cannot be written but already holds saved data is usable: the game then runs read-only.
    /// </summary>
    public static string? Problem(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) return "the data folder is empty";
        string full;
        try
        {
            full = Path.GetFullPath(dir);
            if (File.Exists(full)) return $"the data folder {full} is a file";
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot make the data folder {dir} ({e.Message})";
        }
        string probe = Path.Combine(full, $".probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(Path.Combine(full, "prefs.db"))) return null;
            return $"cannot write in the data folder {full} ({e.Message})";
        }
    }

    /// <summary>
    /// Takes the lock that keeps a second copy of the game off the same data folder: the open lock file, or null
    /// when another copy holds it. A folder where no lock file can be made (read-only) is not locked.
    /// </summary>
    public static FileStream? TryLock(string dir, out bool heldByAnother)
    {
        heldByAnother = false;
        try
        {
            // FileShare.None takes an exclusive lock on the file that the system drops when the process ends,
            // however it ends, so a crash never leaves the folder locked.
            return new FileStream(Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(Path.Combine(dir, LockFileName)))
        {
            heldByAnother = IsHeld(Path.Combine(dir, LockFileName));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static bool IsHeld(string path)
    {
        try
        {
            using var again = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
