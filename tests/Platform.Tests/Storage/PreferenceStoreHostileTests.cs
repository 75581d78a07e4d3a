/*
 * Puts a preference store in a temporary folder, then alters, damages, locks or removes its files
 * and checks what the next open reads, logs and leaves on disk. A typical test writes through one
 * store, disposes it so the files are released, changes them with a raw SQLite connection or plain
 * file calls, and opens the folder again. The folder, the capturing log and the fixed clock are
 * fields, and xUnit builds a new instance per test case, so cases don't share them. Within one
 * test the log gathers lines from all stores opened through the helper, so a count of lines covers
 * the whole test.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreHostileTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly DebugLog log = new(echoToConsole: false, capture: true);
    /// <summary>
    /// The clock stands still, so the stamp in set-aside file names can be written out in the
    /// tests: 23:05:09 on 22 December 2026 becomes "20261222-230509".
    /// </summary>
    readonly ManualClock clock = new(new DateTime(2026, 12, 22, 23, 5, 9));

    /// <summary>
    /// Each read builds a new options object, and tests change single settings on it through
    /// "with". With no key path given, the key file lands in the data folder as prefs.key.
    /// </summary>
    PreferenceStoreOptions Options => new() { DataDirectory = dir.Path, Clock = clock };
    PreferenceStore Open(PreferenceStoreOptions? options = null) => new(options ?? Options, log);

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Joins the database with its write-ahead log and shared-memory file, skipping those that
    /// don't exist. Recent writes may still sit in the log, so searching the main file alone could
    /// miss them.
    /// </summary>
    static byte[] AllStoreBytes(string dbPath) =>
        new[] { "", "-wal", "-shm" }.Where(s => File.Exists(dbPath + s))
            .SelectMany(s =>
            {
                // The wide sharing flags let the file be read while a store still has it open for
                // writing; a stricter mode can fail on Windows.
                using var f = new FileStream(dbPath + s, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var m = new MemoryStream();
                f.CopyTo(m);
                return m.ToArray();
            }).ToArray();

    static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;

    /// <summary>
    /// Changes the database behind the store's back. Pooling is off so that disposing the
    /// connection really closes the file, which later moves, copies and opens depend on. SQLite
    /// creates the file if it is missing, and the foreign schema case relies on that.
    /// </summary>
    void Raw(string sql, params (string name, object value)[] parameters)
    {
        using var c = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void StoredStrings_DoNotAppearInTheDatabaseFiles_WhileOpenOrAfterClosing()
    {
        const string secret = "PlayerName-player_918273-漂移之王";
        byte[] utf8 = Encoding.UTF8.GetBytes(secret);
        using (var store = Open())
        {
            store.SetString("PlayerName", secret);
            // The same bytes go in through the binary setter too, so one search covers both ways
            // of storing them.
            store.SetBytes("indexArray", utf8);
            byte[] whileOpen = AllStoreBytes(store.DatabasePath);
            // Without this, an empty read would let the two negative searches below pass without
            // having looked at anything.
            Assert.True(whileOpen.Length > 0);
            Assert.False(Contains(whileOpen, utf8), "the open database (and its log) must not hold the plain value");
            Assert.False(Contains(whileOpen, Encoding.UTF8.GetBytes("漂移之王")), "not even a part of it");
        }
        Assert.False(Contains(AllStoreBytes(dir.File("prefs.db")), utf8), "the closed database must not hold the plain value");
        // The reference point: the same check does see plain text written to the side table.
        using (var store = Open()) store.Plain.SetString("probe", secret);
        Assert.True(Contains(AllStoreBytes(dir.File("prefs.db")), utf8), "the byte search must be able to find plain text");
    }

    public enum Tamper { FlipByte, Truncate, SwapWithAnotherKey, RelabelType, NotABlob }

    /// <summary>
    /// Three values are saved and only the row of 'Bank' is altered. The damaged row must fall back
    /// to the caller's default while its two neighbours still read normally, and the key must be
    /// usable again after a new write.
    /// </summary>
    [Theory]
    [InlineData(Tamper.FlipByte)]
    [InlineData(Tamper.Truncate)]
    [InlineData(Tamper.SwapWithAnotherKey)]
    [InlineData(Tamper.RelabelType)]
    [InlineData(Tamper.NotABlob)]
    public void TamperedValue_ReadsAsMissing_WithOneLogLine(Tamper how)
    {
        using (var store = Open())
        {
            store.SetInt("Bank", 25000);
            store.SetInt("PlayerExp", 10);
            store.SetInt("PlayerLevel", 3);
        }
        switch (how)
        {
            // substr counts from 1, so positions 1 to 14 and 16 onward are kept and position 15 is
            // replaced, leaving the length as it was.
            case Tamper.FlipByte: Raw("UPDATE prefs SET value = CAST(substr(value, 1, 14) AS BLOB) || CAST(X'FF' AS BLOB) || CAST(substr(value, 16) AS BLOB) WHERE key = 'Bank'"); break;
            case Tamper.Truncate: Raw("UPDATE prefs SET value = substr(value, 1, 20) WHERE key = 'Bank'"); break;
            // The copied value is intact and of the same type, but was written for another key.
            // Accepting it would give 10 instead of the default -1, so this case shows that a
            // value is tied to its key.
            case Tamper.SwapWithAnotherKey: Raw("UPDATE prefs SET value = (SELECT value FROM prefs WHERE key = 'PlayerExp') WHERE key = 'Bank'"); break;
            // Changes the type column and leaves the value untouched. The enum is cast to long so
            // that it is bound as an integer.
            case Tamper.RelabelType: Raw("UPDATE prefs SET type = $t WHERE key = 'Bank'", ("$t", (long)StoredType.Float)); break;
            case Tamper.NotABlob: Raw("UPDATE prefs SET value = 'plain text' WHERE key = 'Bank'"); break;
        }

        using var reopened = Open();
        // After relabelling, the row is asked for as a float, so that the request agrees with the
        // changed label. An int request could miss on the type alone and prove nothing about the
        // value.
        int read = how == Tamper.RelabelType ? (int)reopened.GetFloat("Bank", -1f) : reopened.GetInt("Bank", -1);
        Assert.Equal(-1, read);
        Assert.False(reopened.HasKey("Bank"));
        Assert.Equal(-1, reopened.GetInt("Bank", -1));
        Assert.Equal(10, reopened.GetInt("PlayerExp"));
        Assert.Equal(3, reopened.GetInt("PlayerLevel"));
        // The bad row has been looked up three times by now, yet one line is expected, so repeated
        // reads must not repeat the message. It also means the first session logged nothing.
        var line = Assert.Single(log.Lines);
        Assert.Contains("'Bank'", line);

        // A new write must replace the damaged row, not stay blocked by it.
        reopened.SetInt("Bank", 500);
        Assert.Equal(500, reopened.GetInt("Bank"));
    }

    public enum Damage { Garbage, HeaderThenGarbage, ForeignSchema, EmptyDirectoryInTheWay }

    /// <summary>
    /// Each case puts something unusable at the database path. The store must rename it with its
    /// content unchanged, start an empty persistent database under the usual name, and log this
    /// once.
    /// </summary>
    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.HeaderThenGarbage)]
    [InlineData(Damage.ForeignSchema)]
    [InlineData(Damage.EmptyDirectoryInTheWay)]
    public void UnopenableDatabase_IsMovedAsideIntact_AndAFreshOneStarts(Damage damage)
    {
        string db = dir.File("prefs.db");
        // Stays empty in the directory case, where the existence of the moved directory is checked
        // instead of bytes.
        byte[] original = [];
        switch (damage)
        {
            case Damage.Garbage:
                // Gives a repeatable pattern without a SQLite header: index 0 gives 11, index 1
                // gives 48, and index 7 gives 270, which the cast wraps to 14.
                original = Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 + 11)).ToArray();
                File.WriteAllBytes(db, original);
                break;
            case Damage.HeaderThenGarbage:
                // The 16 header bytes plus 8176 filler bytes make 8192, the same size as the
                // garbage case. The right signature means a check of the header alone would accept
                // this file.
                original = Encoding.ASCII.GetBytes("SQLite format 3\0").Concat(Enumerable.Repeat((byte)0xA5, 8176)).ToArray();
                File.WriteAllBytes(db, original);
                break;
            case Damage.ForeignSchema:
                // This is a valid SQLite file with a table of the expected name, but without the
                // key, value and type columns that the store's rows have.
                Raw("CREATE TABLE prefs (name TEXT, amount INTEGER)");
                original = File.ReadAllBytes(db);
                break;
            case Damage.EmptyDirectoryInTheWay:
                Directory.CreateDirectory(db);
                break;
        }
        // SQLite pairs a log with its database by name, so a log left behind would end up beside
        // the fresh database. It has to move along with the broken file, as the last assertion
        // checks.
        File.WriteAllBytes(db + "-wal", [1, 2, 3]);

        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            store.SetInt("Bank", 7);
            Assert.Equal(7, store.GetInt("Bank"));
        }
        // Opening again shows that the fresh database was really saved, and that it isn't itself
        // set aside; a second move would add a log line and break the count below.
        using (var store = Open()) Assert.Equal(7, store.GetInt("Bank"));

        string aside = db + ".unreadable-20261222-230509";
        var line = Assert.Single(log.Lines);
        Assert.Contains(aside, line);
        if (damage == Damage.EmptyDirectoryInTheWay) Assert.True(Directory.Exists(aside));
        else Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(aside + "-wal"));
    }

    /// <summary>
    /// A lock is not damage: the file must keep its name and content, and the store works in memory
    /// until the next open.
    /// </summary>
    [Fact]
    public void DatabaseLockedByAnotherProgram_IsLeftWhereItIs_AndThisRunUsesMemory()
    {
        using (var store = Open()) store.SetInt("Bank", 9);
        using (var holder = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False"))
        {
            holder.Open();
            using (var lockIt = holder.CreateCommand())
            {
                // In write-ahead mode an exclusive transaction still admits readers, so the
                // exclusive locking mode is set first to shut them out too. The update changes no
                // value, and the transaction stays open until the connection is disposed, which
                // rolls it back.
                lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE plain SET value = value;";
                lockIt.ExecuteNonQuery();
            }
            // The short busy timeout keeps the test from waiting long for a lock that won't be
            // released. This store is disposed before the holder, as it was declared later.
            using var store = Open(Options with { BusyTimeout = TimeSpan.FromMilliseconds(100) });
            Assert.False(store.IsPersistent);
            store.SetInt("Bank", 1);
            Assert.Contains(log.Lines, l => l.Contains("for this run only"));
        }
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.unreadable-*"));
        // Reads 9, not 1: the value set during the locked run lived in memory and went away with
        // that store.
        using (var store = Open()) Assert.Equal(9, store.GetInt("Bank"));
    }

    [Fact]
    public void MovingAsideTwiceInOneSecond_KeepsBothCopies()
    {
        string db = dir.File("prefs.db");
        File.WriteAllText(db, "first broken file, long enough to not be a database at all");
        // Opening is enough to trigger the move; disposing at once frees the files for the next
        // steps.
        using (Open()) { }
        // Removes a log the fresh database may have left, so it can't be paired with the second
        // broken file. File.Delete does nothing if the file is absent.
        File.Delete(db + "-wal");
        File.Delete(db);
        File.WriteAllText(db, "second broken file, also not a database in any way whatsoever");
        using (Open()) { }
        Assert.StartsWith("first", File.ReadAllText(db + ".unreadable-20261222-230509"));
        // With the clock standing still both moves want the same name, so the second gets "-2"
        // instead of overwriting the first.
        Assert.StartsWith("second", File.ReadAllText(db + ".unreadable-20261222-230509-2"));
    }

    [Fact]
    public void KeyFile_IsMadeOnce_OwnerOnly_WhereTheOptionsSay()
    {
        using var keyDir = new TempDataDir();
        // The "nested" folder doesn't exist yet, so the store has to create it before it can write
        // the key.
        string keyPath = keyDir.File("nested/value.key");
        var options = Options with { KeyFilePath = keyPath };
        using (var store = Open(options)) store.SetString("PlayerName", "player_100001");
        byte[] key = File.ReadAllBytes(keyPath);
        Assert.Equal(32, key.Length);
        Assert.False(File.Exists(dir.File("prefs.key")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));

        // Reading the name back needs the same key, and the byte comparison after it shows that
        // the second open didn't rewrite the file.
        using (var store = Open(options)) Assert.Equal("player_100001", store.GetString("PlayerName"));
        Assert.Equal(key, File.ReadAllBytes(keyPath));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task CopiesStartingTogether_AllEndUpWithTheSameKey()
    {
        // The outcome of a race depends on timing, so it is run 20 times, each in a new folder so
        // that creating the folder is contested as well.
        for (int round = 0; round < 20; round++)
        {
            string path = dir.File($"race{round}/prefs.key");
            using var go = new ManualResetEventSlim();
            // Long-running tasks get their own threads, so six blocked waiters don't hold up the
            // thread pool. The gate lets them go at nearly the same moment.
            var takers = Enumerable.Range(0, 6).Select(_ => Task.Factory.StartNew(() =>
            {
                go.Wait();
                return KeyFile.LoadOrCreate(path, clock, log).key;
            }, TaskCreationOptions.LongRunning)).ToArray();
            go.Set();
            byte[]?[] keys = await Task.WhenAll(takers);
            byte[] onDisk = File.ReadAllBytes(path);
            // Each caller must return the key that ended up on disk. One that kept its own losing
            // key, or got null, would fail here.
            Assert.All(keys, k => Assert.Equal(onDisk, k));
            // Only the key file may remain; a leftover temporary file from a losing caller would
            // make this fail.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void KeyFileWithWidePermissions_IsNarrowedToTheOwner()
    {
        // Unix file modes aren't supported on Windows, so there the test ends early and counts as
        // passed.
        if (OperatingSystem.IsWindows()) return;
        using (Open()) { }
        string keyPath = dir.File("prefs.key");
        File.SetUnixFileMode(keyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (Open()) { }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
    }

    public enum KeyLoss { Deleted, ReplacedByAnotherInstall, WrongSize }

    [Theory]
    [InlineData(KeyLoss.Deleted)]
    [InlineData(KeyLoss.ReplacedByAnotherInstall)]
    [InlineData(KeyLoss.WrongSize)]
    public void LostOrWrongKeyFile_MakesOldValuesReadAsMissing_AndTheStoreKeepsWorking(KeyLoss loss)
    {
        string keyPath = dir.File("prefs.key");
        using (var store = Open())
        {
            store.SetInt("Bank", 25000);
            store.SetString("CAR_0", "R34");
        }
        switch (loss)
        {
            case KeyLoss.Deleted: File.Delete(keyPath); break;
            case KeyLoss.ReplacedByAnotherInstall:
                using (var other = new TempDataDir())
                {
                    // The other install gets its own folder and log, so its key differs and its
                    // messages stay out of the lines checked below.
                    using (new PreferenceStore(new PreferenceStoreOptions { DataDirectory = other.Path }, new DebugLog(false))) { }
                    File.Copy(other.File("prefs.key"), keyPath, overwrite: true);
                }
                break;
            // Three bytes instead of 32, so the length alone shows it can't be a key.
            case KeyLoss.WrongSize: File.WriteAllBytes(keyPath, [1, 2, 3]); break;
        }

        using (var store = Open())
        {
            Assert.Equal(-1, store.GetInt("Bank", -1));
            Assert.Equal("", store.GetString("CAR_0"));
            Assert.False(store.HasKey("Bank"));
            store.SetInt("Bank", 12);
        }
        // The value written after the loss must survive another open, which shows that the
        // replacement key was saved and is used again.
        using (var store = Open()) Assert.Equal(12, store.GetInt("Bank"));

        Assert.Contains(log.Lines, l => l.Contains(keyPath) && l.Contains("read as missing"));
        if (loss == KeyLoss.WrongSize) Assert.True(File.Exists(keyPath + ".unreadable-20261222-230509"));
        Assert.Equal(32, File.ReadAllBytes(keyPath).Length);
    }

    [Fact]
    public void UnusableDataDirectory_FallsBackToMemory_WithoutThrowing()
    {
        string blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        // Both paths lie beneath an ordinary file, so neither the folder nor the key can be
        // created. Unlike a permission change, this also holds for root.
        using var store = Open(Options with { DataDirectory = Path.Combine(blocker, "data"), KeyFilePath = Path.Combine(blocker, "k") });
        Assert.False(store.IsPersistent);
        store.SetInt("Bank", 3);
        Assert.Equal(3, store.GetInt("Bank"));
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public async Task TwoRunningCopies_WriteTheSameDatabaseWithoutLosingOrCorruptingAnything()
    {
        const int perCopy = 300;
        // Two copies writing at once: each write waits for the other's commit.
        var waiting = Options with { WriteTimeout = TimeSpan.FromMilliseconds(250) };
        using var first = Open(waiting);
        using var second = Open(waiting);
        // The index from Select gives each writer its own keys and values: copy 1 stores 10 * 3 +
        // 1 = 31 under Copy1Key10, so a lost or mixed-up write shows up as a wrong number.
        var writers = new[] { first, second }.Select((store, copy) => Task.Run(() =>
        {
            for (int i = 0; i < perCopy; i++)
            {
                Assert.True(store.SetInt($"Copy{copy}Key{i}", i * 3 + copy));
                store.SetInt("Shared", i);
                // Reads the other writer's keys while it is writing. The result is dropped because
                // that key may not exist yet.
                _ = store.GetInt($"Copy{1 - copy}Key{i / 2}");
            }
        })).ToArray();
        await Task.WhenAll(writers);

        using var third = Open();
        for (int copy = 0; copy < 2; copy++)
            for (int i = 0; i < perCopy; i++)
                Assert.Equal(i * 3 + copy, third.GetInt($"Copy{copy}Key{i}", -1));
        // Both writers end by storing 299 here, so whichever commits last, the result is the same.
        Assert.Equal(perCopy - 1, third.GetInt("Shared"));
        Assert.Empty(log.Lines);

        using var c = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False");
        c.Open();
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", check.ExecuteScalar());
    }
}
