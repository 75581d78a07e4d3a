using System.Security.Cryptography;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// The per-install value key: 32 random bytes in a file only the user may read. Made on first use; a file of the
/// wrong size is moved aside (never deleted) and replaced.
/// </summary>
internal static class KeyFile
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The key, and whether it was made just now. Null only when no key file can be read or written.</summary>
    public static (byte[]? key, bool created) LoadOrCreate(string path, IClock clock, DebugLog log)
    {
        try
        {
            if (File.Exists(path))
            {
                byte[] bytes = File.ReadAllBytes(path);
                if (bytes.Length == ValueCipher.KeySize)
                {
                    RestrictToOwner(path);
                    return (bytes, false);
                }
                string aside = Quarantine.MoveAside(path, clock);
                log.Log($"Preference store: key file {path} is not a valid key ({bytes.Length} bytes); moved it to {aside}, saved values will read as missing");
            }
            return (Create(path), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Preference store: cannot use key file {path} ({e.Message}); values written now will not survive this run");
            return (null, false);
        }
    }

    static byte[] Create(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        byte[] key = RandomNumberGenerator.GetBytes(ValueCipher.KeySize);
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(key);
            stream.Flush(flushToDisk: true);
        }
        try
        {
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another copy of the game made its key first: both must use the same one.
            File.Delete(temp);
            byte[] theirs = File.ReadAllBytes(path);
            if (theirs.Length == ValueCipher.KeySize) return theirs;
            throw;
        }
        return key;
    }

    static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
    }
}
