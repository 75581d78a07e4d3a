using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// The per-install value key: 32 random bytes in a file only the user may read. Made on first use; a file of the
/// wrong size is moved aside (never deleted) and replaced.
/// </summary>
internal static partial class KeyFile
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The key, and whether it was made just now. Null only when no key file can be read or written.</summary>
    public static (byte[]? key, bool created) LoadOrCreate(string path, IClock clock, DebugLog log) =>
        LoadOrCreate(path, clock, log, out _);

    /// <summary>
    /// As above; when the key is null, <paramref name="unreadable"/> says whether a key file is there but could not
    /// be read (it may still hold the key to every saved value, so nothing may be written under another key).
    /// </summary>

    public static (byte[]? key, bool created) LoadOrCreate(string path, IClock clock, DebugLog log, out bool unreadable)
    {
        unreadable = false;
        try
        {
            if (Directory.Exists(path))
            {
                unreadable = true;
                log.Log($"Preference store: the key file {path} is a folder; nothing will be saved this run");
                return (null, false);
            }
            if (File.Exists(path))
            {
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    unreadable = true;
                    log.Log($"Preference store: cannot read the key file {path} ({e.Message}); nothing will be saved this run");
                    return (null, false);
                }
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
        string temp = $"{path}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(key);
            stream.Flush(flushToDisk: true);
        }
        if (PublishWithoutReplacing(temp, path)) return key;

        // Another copy of the game made its key first: both must use the same one.
        File.Delete(temp);
        byte[] theirs = File.ReadAllBytes(path);
        if (theirs.Length == ValueCipher.KeySize) return theirs;
        throw new IOException($"key file {path} made by another copy of the game has {theirs.Length} bytes");
    }

    /// <summary>
    /// Puts the finished file in place only if nothing is there yet, in one step. File.Move checks and then renames,
    /// so two copies starting together could each think they won and end up with different keys.
    /// </summary>
    static bool PublishWithoutReplacing(string temp, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                File.Move(temp, path, overwrite: false); // MoveFileEx without replace: atomic there
                return true;
            }
            catch (IOException) when (File.Exists(path))
            {
                return false;
            }
        }
        if (link(temp, path) == 0)
        {
            File.Delete(temp);
            return true;
        }
        int error = Marshal.GetLastPInvokeError();
        if (error == EEXIST) return false;
        throw new IOException($"cannot put the key file in place at {path} (error {error})");
    }

    const int EEXIST = 17;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int link(string existingPath, string newPath);

    static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
    }
}
