using System.Diagnostics;

namespace Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>
    /// Lets one copy of the game at a time through opening the database. SQLite makes a new file empty and writes its
    /// first page only with the first change, so a second copy starting at the same moment would find an empty file,
    /// take it for something else's and set it aside under the first copy. Null when no lock file can be made there
    /// (read-only folder and the like); opening then goes ahead unguarded, as the database itself will be read-only.
    /// </summary>
    static FileStream? TakeOpeningLock(string databasePath, TimeSpan timeout)
    {
        string path = databasePath + ".opening";
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                string? folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                // FileShare.None is an exclusive advisory lock on Unix, released by the system if the process dies.
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsHeldElsewhere(e) && waited.Elapsed < timeout)
            {
                Thread.Sleep(20);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    // The lock's "would block" (EAGAIN on Linux, EWOULDBLOCK on macOS) or Windows' sharing violation.
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) == 32;
}
