/*
 * Checks how the store treats files it can't read, can't write or doesn't recognise, and which
 * notice it gives the player. Most tests save known progress, spoil access to the key, the
 * database or the folder, work with the store in that state, then restore access and check that
 * the saved values are unchanged. Locks come from a second SQLite connection that keeps a
 * transaction open until it is disposed. The fixed clock makes the names of set-aside files
 * predictable.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>
/// The attribute informs the platform analyzer, which then accepts the Unix file mode calls below.
/// It doesn't skip anything at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
/// <summary>The store on a real folder that turns against it: unreadable key, locked or read-only files, files not ours.</summary>
public sealed class PreferenceStoreTrustTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly DebugLog log = new(echoToConsole: false, capture: true);
    readonly ManualClock clock = new(new DateTime(2026, 12, 22, 23, 5, 9));

    PreferenceStoreOptions Options => new() { DataDirectory = dir.Path, Clock = clock };
    PreferenceStore Open(PreferenceStoreOptions? options = null) => new(options ?? Options, log);
    string Db => dir.File("prefs.db");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Leaves a bank of 25000 and one car on disk. The store is disposed before returning, so
    /// callers can move the files or change their permissions.
    /// </summary>
    void SaveProgress()
    {
        using var store = Open();
        store.SetInt("Bank", 25000);
        store.SetString("CAR_0", "R34");
    }

    /// <summary>
    /// A missing file counts as empty, so comparisons don't throw when there is none.
    /// </summary>
    static byte[] Bytes(string path) => File.Exists(path) ? File.ReadAllBytes(path) : [];

    [Fact]
    public void KeyFileThatCannotBeRead_LeavesTheDatabaseAlone_AndRunsInMemory()
    {
        SaveProgress();
        string key = dir.File("prefs.key");
        File.Move(key, key + ".real");
        Directory.CreateDirectory(key); // a folder where the key file should be: there, but unreadable
        byte[] dbBefore = Bytes(Db);

        using (var store = Open())
        {
            Assert.False(store.IsPersistent);
            Assert.Equal(PreferenceStore.NoticeKeyUnreadable, store.Notice);
            // In memory mode a write succeeds and reads back, although nothing reaches the disk.
            Assert.True(store.SetInt("Bank", 1));
            Assert.Equal(1, store.GetInt("Bank"));
            store.SetString("CAR_0", "Lada");
        }
        Assert.Equal(dbBefore, Bytes(Db));
        // The log may be absent or empty. Any content would be a change waiting to enter the
        // database, which the byte comparison above would not show.
        Assert.False(File.Exists(Db + "-wal") && new FileInfo(Db + "-wal").Length > 0);
        Assert.True(Directory.Exists(key));

        // With the original key back, the old values must still open; a database rewritten under a
        // new key would fail here.
        Directory.Delete(key);
        File.Move(key + ".real", key);
        using (var store = Open())
        {
            Assert.Equal(25000, store.GetInt("Bank"));
            Assert.Equal("R34", store.GetString("CAR_0"));
            Assert.Null(store.Notice);
        }
    }

    [SkippableFact]
    public void KeyFileWithoutReadPermission_LeavesTheDatabaseAlone()
    {
        Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "root reads any file whatever its mode");
        SaveProgress();
        string key = dir.File("prefs.key");
        File.SetUnixFileMode(key, UnixFileMode.None);
        try
        {
            using (var store = Open())
            {
                Assert.False(store.IsPersistent);
                Assert.Equal(PreferenceStore.NoticeKeyUnreadable, store.Notice);
                store.SetInt("Bank", 1);
            }
        }
        finally
        {
            // Restored in a finally block so that the key is readable again even when an assertion
            // fails.
            File.SetUnixFileMode(key, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        using var again = Open();
        Assert.Equal(25000, again.GetInt("Bank"));
    }

    /// <summary>
    /// Takes the write lock at once, where a plain BEGIN would wait for the first write. The update
    /// leaves the values as they are. The transaction belongs to the connection, so it outlives the
    /// command, and the caller releases the lock by disposing the returned connection.
    /// </summary>
    SqliteConnection HoldWriteLock()
    {
        var holder = new SqliteConnection($"Data Source={Db};Pooling=False");
        holder.Open();
        using var cmd = holder.CreateCommand();
        cmd.CommandText = "BEGIN IMMEDIATE; UPDATE plain SET value = value;";
        cmd.ExecuteNonQuery();
        return holder;
    }

    [Fact]
    public void WriteWhileAnotherProgramHoldsTheLock_IsReportedAsFailed_WithoutLongWaits()
    {
        using var store = Open();
        store.SetInt("Bank", 25000);
        using (HoldWriteLock())
        {
            var watch = Stopwatch.StartNew();
            Assert.False(store.SetInt("Bank", 1));
            var first = watch.Elapsed;
            watch.Restart();
            for (int i = 0; i < 10; i++) Assert.False(store.SetInt("Bank", i));
            Assert.False(store.DeleteKey("Bank"));
            var next = watch.Elapsed;
            // Before, each write waited out the five-second busy timeout; now none waits for the lock.
            Assert.True(first < TimeSpan.FromMilliseconds(100), $"first refused write took {first}");
            Assert.True(next < TimeSpan.FromMilliseconds(100), $"eleven more refused writes took {next}");
            // One write, ten in the loop and one delete make 12; refused writes are counted one by
            // one, even for the same key.
            Assert.Equal(12, store.FailedWrites);
            // The last refused write (the delete) is what the game reads back until it can be written.
            Assert.False(store.HasKey("Bank"));
            // All twelve concern 'Bank', and a newer change replaces the held one, so a single
            // entry remains.
            Assert.Equal(1, store.HeldWrites);
        }
        Assert.Contains(log.Lines, l => l.Contains("could not save 'Bank'"));
    }

    [Fact]
    public void WriteTogether_CommitsAllOrNothing()
    {
        using (var store = Open())
        {
            store.SetInt("Bank", 25000);
            Assert.True(store.WriteTogether(() =>
            {
                store.SetInt("Bank", 5000);
                store.SetString("CAR_1", "R34");
                Assert.Equal(5000, store.GetInt("Bank"));
            }));
            // The bank is emptied and a car added before the exception. Both must be undone, back
            // to the 5000 committed by the first group and not to the 25000 before it.
            Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
            {
                store.SetInt("Bank", 0);
                store.SetString("CAR_2", "Supra");
                throw new InvalidOperationException("killed half way");
            }));
            Assert.Equal(5000, store.GetInt("Bank"));
            Assert.False(store.HasKey("CAR_2"));
        }
        using (var store = Open())
        {
            Assert.Equal(5000, store.GetInt("Bank"));
            Assert.Equal("R34", store.GetString("CAR_1"));
            Assert.False(store.HasKey("CAR_2"));
        }
    }

    [Fact]
    public void WriteTogether_WhileLocked_FailsAndChangesNothing()
    {
        using var store = Open();
        store.SetInt("Bank", 25000);
        using (HoldWriteLock())
        {
            bool ran = false;
            Assert.False(store.WriteTogether(() =>
            {
                ran = true;
                store.SetInt("Bank", 0);
            }));
            // Allows for either behaviour: the body may be skipped because the lock was refused,
            // or run and be undone. It fails only if the body ran and its 0 can still be read.
            Assert.False(ran && store.GetInt("Bank") == 0);
        }
        // Checked after the lock is gone, so a grouped write that had been held back for later
        // would be noticed.
        Assert.Equal(25000, store.GetInt("Bank"));
        Assert.True(store.FailedWrites > 0);
    }

    public enum Unwritable { DatabaseFile, DataFolder }

    [SkippableTheory]
    [InlineData(Unwritable.DatabaseFile)]
    [InlineData(Unwritable.DataFolder)]
    public void DatabaseThatCannotBeWritten_IsReadIntoMemory_AndThePlayerIsTold(Unwritable what)
    {
        SaveProgress();
        // A read-only folder also stops writing to a writable database, because SQLite has to
        // create its journal or log files beside it.
        using (ReadOnlyPath.Make(what == Unwritable.DataFolder ? dir.Path : Db))
        {
            using var store = Open();
            Assert.False(store.IsPersistent);
            Assert.True(store.IsReadOnlyCopy);
            Assert.Equal(PreferenceStore.NoticeReadOnly, store.Notice);
            Assert.Equal(25000, store.GetInt("Bank"));
            Assert.Equal("R34", store.GetString("CAR_0"));
            store.SetInt("Bank", 3);
            Assert.Equal(3, store.GetInt("Bank"));
            // Changes to the memory copy are not counted as failed writes, though they are lost on
            // closing: the next open reads 25000, not 3.
            Assert.Equal(0, store.FailedWrites);
        }
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(25000, store.GetInt("Bank"));
        }
    }

    [SkippableFact]
    public void ReadOnlyFolderWithNoDatabase_RunsInMemory_AndSaysSo()
    {
        using (ReadOnlyPath.Make(dir.Path))
        {
            using var store = Open();
            Assert.False(store.IsPersistent);
            // Asks for some notice without fixing which, as there was no database here to read
            // into memory.
            Assert.NotNull(store.Notice);
            store.SetInt("Bank", 3);
            Assert.Equal(3, store.GetInt("Bank"));
        }
    }

    public enum NotOurs { EmptyFile, AnotherInstallsDatabase, ValuesUnderAnotherKeyWithoutCheck }

    [Theory]
    [InlineData(NotOurs.EmptyFile)]
    [InlineData(NotOurs.AnotherInstallsDatabase)]
    [InlineData(NotOurs.ValuesUnderAnotherKeyWithoutCheck)]
    public void DatabaseThatIsNotOurs_IsKeptAside_AndThePlayerIsTold(NotOurs what)
    {
        using (Open()) { } // our key file
        File.Delete(Db);
        // SQLite itself takes a zero-length file for a new, empty database, so opening it raises
        // no error; the store has to notice this case by itself.
        if (what == NotOurs.EmptyFile) File.WriteAllBytes(Db, []);
        else
        {
            using var other = new TempDataDir();
            using (var theirs = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = other.Path }, new DebugLog(false)))
                theirs.SetInt("Bank", 999999);
            if (what == NotOurs.ValuesUnderAnotherKeyWithoutCheck)
            {
                using var c = new SqliteConnection($"Data Source={other.File("prefs.db")};Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                // Empties the meta table but leaves the value stored under the other install's
                // key, so the store can't rely on a row in meta to see that the database is
                // foreign.
                cmd.CommandText = "DELETE FROM meta";
                cmd.ExecuteNonQuery();
            }
            File.Copy(other.File("prefs.db"), Db);
        }
        // Taken before the store opens, so the set-aside copy can be compared byte for byte.
        byte[] original = Bytes(Db);

        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(PreferenceStore.NoticeSetAside, store.Notice);
            Assert.Equal(0, store.Count);
            store.SetInt("Bank", 7);
        }
        string aside = Db + ".unreadable-20261222-230509";
        Assert.Equal(original, File.ReadAllBytes(aside));
        using (var store = Open())
        {
            Assert.Equal(7, store.GetInt("Bank"));
            // The notice belongs to the open that moved the file; the next one finds its own
            // database and has nothing to report.
            Assert.Null(store.Notice);
        }
    }
}
