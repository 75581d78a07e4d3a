using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// The encrypted key-value store of the saved player state: one SQLite database in WAL mode, one row per key, each
/// value sealed with AES-256-GCM under a per-install key kept in a separate owner-only file.
/// Every set is its own committed transaction before it returns. Nothing here throws for bad data: an unopenable
/// database is moved aside and replaced, a value that fails its check reads as missing, and both write one log line.
/// Safe to call from any thread; several processes may share the same database.
/// </summary>
public sealed partial class PreferenceStore : IDisposable
{
    const int SqliteError = 1, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteNotADatabase = 26;

    readonly object gate = new();
    readonly PreferenceStoreOptions options;
    readonly DebugLog log;
    readonly HashSet<string> reportedUnreadable = new(StringComparer.Ordinal);
    readonly ValueCipher cipher;
    SqliteConnection connection = null!;
    SqliteCommand selectValue = null!;
    SqliteCommand selectPlain = null!, upsertPlain = null!, deletePlain = null!;
    bool disposed;

    public PreferenceStore(PreferenceStoreOptions options, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        this.options = options;
        this.log = log;

        // The key comes first: a key file that is there but unreadable may still hold the key to every saved value,
        // so the database is not even opened, let alone written under some other key.
        var (key, _) = KeyFile.LoadOrCreate(KeyFilePath, options.Clock, log, out bool keyUnreadable);
        cipher = new ValueCipher(key ?? System.Security.Cryptography.RandomNumberGenerator.GetBytes(ValueCipher.KeySize));
        if (key is null)
        {
            OpenInMemory(keyUnreadable ? $"the key file {KeyFilePath} is there but cannot be read, so {DatabasePath} is left untouched"
                                       : $"no key file can be made at {KeyFilePath}", keyUnreadable ? NoticeKeyUnreadable : NoticeNotSaved);
        }
        else
        {
            using var opening = TakeOpeningLock(DatabasePath, options.BusyTimeout);
            OpenDatabase();
            CheckKeyMatchesDatabase();
        }
        Plain = new PlainPreferences(this);
    }

    // What the player is told when saving is off or something was set aside; shown once, on screen.
    public const string NoticeKeyUnreadable = "存档密钥无法读取，本次进度不会保存";
    public const string NoticeNotSaved = "无法使用存档，本次进度不会保存";
    public const string NoticeReadOnly = "存档只能读取，本次进度不会保存";
    public const string NoticeInUse = "存档正被其他程序使用，本次进度不会保存";
    public const string NoticeSetAside = "存档文件无法使用，已另存备份，开始新的进度";

    /// <summary>Why saving is off this run, or what was set aside at start, in words for the player; null when all is well.</summary>
    public string? Notice { get; private set; }

    /// <summary>True when the saved values were copied from a database that cannot be written; changes last this run only.</summary>
    public bool IsReadOnlyCopy { get; private set; }

    public string DatabasePath => options.DatabasePath;
    public string KeyFilePath => options.ResolvedKeyFilePath;

    /// <summary>False when no database file could be used at all and values live in memory for this run only.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>The unencrypted side table (only the diagnostic key "prints" belongs there).</summary>
    public PlainPreferences Plain { get; }

    // ---- opening ----

    void OpenDatabase()
    {
        string path = DatabasePath;
        try
        {
            Directory.CreateDirectory(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OpenInMemory($"cannot create {options.DataDirectory} ({e.Message})", NoticeNotSaved);
            return;
        }

        // SQLite discards a log it cannot use when it closes the file; keep a copy until the file proves readable.
        string? walCopy = CopyOfLog(path);
        try
        {
            // SQLite takes an empty file for a new database; ours never are, so it is something else's.
            if (IsEmptyFile(path) && walCopy is null) throw new StoreUnreadableException("the file is empty");
            ConnectPatiently(path);
            if (IsConnectionReadOnly()) throw new SqliteException("the database file cannot be written", SqliteReadOnly);
            IsPersistent = true;
            DeleteQuietly(walCopy);
            return;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            CloseConnection();
            string reason = e.Message;
            try
            {
                string aside = MoveDatabaseAside(path, walCopy);
                log.Log($"Preference store: could not open {path} ({reason}); moved it to {aside} and started a fresh one");
                Notice = NoticeSetAside;
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                OpenInMemory($"could not open {path} ({reason}) nor move it aside ({moveError.Message})", NoticeNotSaved);
                return;
            }
        }
        catch (SqliteException e)
        {
            // Locked, read-only, disk full, I/O trouble: the file may well be fine, so it stays where it is.
            CloseConnection();
            DeleteQuietly(walCopy);
            if (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
            {
                OpenInMemory($"cannot use {path} now ({e.Message})", NoticeInUse);
                return;
            }
            if (File.Exists(path) && TryOpenReadOnlyCopy(path, e.Message)) return;
            OpenInMemory($"cannot use {path} now ({e.Message})", NoticeNotSaved);
            return;
        }

        try
        {
            ConnectPatiently(path);
            IsPersistent = true;
        }
        catch (Exception e) when (e is SqliteException or StoreUnreadableException)
        {
            CloseConnection();
            OpenInMemory($"could not start a fresh {path} ({e.Message})", NoticeNotSaved);
        }
    }

    static bool IsEmptyFile(string path)
    {
        try { return File.Exists(path) && new FileInfo(path).Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    bool IsConnectionReadOnly() => SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1;

    /// <summary>
    /// A database that can be read but not written (read-only file or folder) is copied into memory, so the player
    /// keeps their progress for this run and is told that changes will not be saved.
    /// </summary>
    bool TryOpenReadOnlyCopy(string path, string why)
    {
        // Without write access SQLite cannot make the log's index file beside a WAL database; "immutable" reads
        // the file as it is, which is what a read-only copy wants anyway.
        foreach (string source in new[] { $"Data Source={path};Mode=ReadOnly;Pooling=False", $"Data Source=file:{Uri.EscapeDataString(path).Replace("%2F", "/")}?immutable=1;Mode=ReadOnly;Pooling=False" })
        {
            try
            {
                using var original = new SqliteConnection(source);
                original.Open();
                if (Scalar(original, "PRAGMA quick_check") != "ok") continue;
                Connect(":memory:", original);
                IsPersistent = false;
                IsReadOnlyCopy = true;
                Notice = NoticeReadOnly;
                log.Log($"Preference store: {path} cannot be written ({why}); its values are read into memory and changes will last for this run only");
                return true;
            }
            catch (Exception e) when (e is SqliteException or StoreUnreadableException)
            {
                CloseConnection();
            }
        }
        return false;
    }

    /// <summary>True when the file itself is bad (damaged, not a database, someone else's tables, a folder in its place).</summary>
    bool IsUnreadable(Exception e) => e switch
    {
        StoreUnreadableException => true,
        SqliteException s => s.SqliteErrorCode switch
        {
            SqliteError or SqliteCorrupt or SqliteNotADatabase => true,
            SqliteCantOpen => Directory.Exists(DatabasePath),
            _ => false,
        },
        _ => false,
    };

    void OpenInMemory(string why, string notice)
    {
        log.Log($"Preference store: {why}; saved values will last for this run only");
        Connect(":memory:");
        IsPersistent = false;
        Notice = notice;
    }

    /// <summary>
    /// Some steps of opening (switching to WAL, creating the tables) can find another copy of the game mid-way
    /// through the same steps, and SQLite then answers busy without waiting; try again until the busy timeout.
    /// </summary>
    void ConnectPatiently(string path)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                Connect(path);
                return;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked && waited.Elapsed < options.BusyTimeout)
            {
                CloseConnection();
                Thread.Sleep(20);
            }
        }
    }

    void Connect(string path, SqliteConnection? copyFrom = null)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // The driver retries a busy database for this many seconds; 0 would mean forever.
            DefaultTimeout = System.Math.Max(1, (int)System.Math.Ceiling(options.BusyTimeout.TotalSeconds)),
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        bool inMemory = path == ":memory:";
        copyFrom?.BackupDatabase(connection);

        Execute($"PRAGMA busy_timeout = {(long)options.BusyTimeout.TotalMilliseconds}");
        // Look before changing anything, so a file that turns out unusable is moved aside as it was found.
        string check = Scalar("PRAGMA quick_check");
        if (check != "ok") throw new StoreUnreadableException($"integrity check said '{check}'");
        foreach (string probe in new[] { "SELECT key, type, value FROM prefs", "SELECT key, value FROM plain", "SELECT name, value FROM meta" })
        {
            string table = probe[(probe.LastIndexOf(' ') + 1)..];
            if (Scalar($"SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = '{table}'") != "0") Execute(probe + " LIMIT 0");
        }

        if (!inMemory)
        {
            string mode = Scalar("PRAGMA journal_mode = WAL");
            // Some file systems cannot share the log's memory map; the rollback journal is slower but just as safe.
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Log($"Preference store: {path} stays in journal mode '{mode}' instead of WAL");
        }
        Execute(options.Synchronous == StoreSync.Full ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = NORMAL");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value BLOB NOT NULL) WITHOUT ROWID");
        Execute("CREATE TABLE IF NOT EXISTS plain (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
        Execute("CREATE TABLE IF NOT EXISTS meta (name TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL) WITHOUT ROWID");

        selectValue = Prepare("SELECT type, value FROM prefs WHERE key = $key", "$key");
        selectPlain = Prepare("SELECT value FROM plain WHERE key = $key", "$key");
        upsertPlain = Prepare("INSERT INTO plain (key, value) VALUES ($key, $value) " +
                              "ON CONFLICT (key) DO UPDATE SET value = excluded.value", "$key", "$value");
        deletePlain = Prepare("DELETE FROM plain WHERE key = $key", "$key");
        // Opening may wait for another copy to finish its own start; a write on the game's frame may not.
        Execute($"PRAGMA busy_timeout = {(long)System.Math.Min(options.WriteTimeout.TotalMilliseconds, options.BusyTimeout.TotalMilliseconds)}");
        foreach (var c in new[] { selectValue, selectPlain, upsertPlain, deletePlain }) c.CommandTimeout = 1;
        connection.DefaultTimeout = 1;
        PrepareRaw();
    }

    string MoveDatabaseAside(string path, string? walCopy)
    {
        string aside = Quarantine.MoveAside(path, options.Clock);
        // A stale log beside a fresh database would be replayed into it, so the sidecars go along.
        foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        if (walCopy is not null && File.Exists(walCopy))
        {
            if (File.Exists(aside + "-wal")) File.Delete(walCopy);
            else File.Move(walCopy, aside + "-wal");
        }
        return aside;
    }

    static string? CopyOfLog(string path)
    {
        string wal = path + "-wal";
        try
        {
            if (!File.Exists(wal) || new FileInfo(wal).Length == 0) return null;
            string copy = path + "-wal.copy";
            File.Copy(wal, copy, overwrite: true);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void DeleteQuietly(string? path)
    {
        if (path is null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void CheckKeyMatchesDatabase()
    {
        const string checkName = "key-check";
        lock (gate)
        {
            try
            {
                using var read = connection.CreateCommand();
                read.CommandText = "SELECT value FROM meta WHERE name = $name";
                read.Parameters.AddWithValue("$name", checkName);
                byte[]? stored = read.ExecuteScalar() as byte[];
                if (stored is not null && cipher.TryOpen(checkName, StoredType.Bytes, stored, out _)) return;
                bool foreign = stored is not null || (Scalar("SELECT EXISTS (SELECT 1 FROM prefs)") == "1" && !AnyValueOpens());
                if (foreign)
                {
                    // Values sealed under another key: the file belongs to another install, or our key was lost.
                    // Either way it is kept whole beside a fresh one, in case the right key turns up.
                    string message = $"Preference store: key file {KeyFilePath} does not match {DatabasePath}; values saved before will read as missing";
                    if (IsPersistent && SetAsideForeignDatabase(out string? aside)) message += $"; moved it to {aside} and started a fresh one";
                    log.Log(message);
                    if (!IsPersistent) return;
                }

                using var write = connection.CreateCommand();
                write.CommandText = "INSERT INTO meta (name, value) VALUES ($name, $value) ON CONFLICT (name) DO UPDATE SET value = excluded.value";
                write.Parameters.AddWithValue("$name", checkName);
                write.Parameters.AddWithValue("$value", cipher.Seal(checkName, StoredType.Bytes, []));
                write.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                log.Log($"Preference store: could not check the value key against {DatabasePath} ({e.Message})");
            }
        }
    }

    bool AnyValueOpens()
    {
        using var rows = connection.CreateCommand();
        rows.CommandText = "SELECT key, type, value FROM prefs LIMIT 64";
        using var reader = rows.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(2) || reader.GetValue(2) is not byte[] blob) continue;
            if (cipher.TryOpen(reader.GetString(0), (StoredType)reader.GetInt64(1), blob, out _)) return true;
        }
        return false;
    }

    bool SetAsideForeignDatabase(out string? aside)
    {
        aside = null;
        string path = DatabasePath;
        CloseConnection();
        try
        {
            aside = MoveDatabaseAside(path, null);
            Notice = NoticeSetAside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OpenInMemory($"could not move {path} aside ({e.Message})", NoticeNotSaved);
            return false;
        }
        try
        {
            ConnectPatiently(path);
            return aside is not null;
        }
        catch (Exception e) when (e is SqliteException or StoreUnreadableException)
        {
            CloseConnection();
            OpenInMemory($"could not start a fresh {path} ({e.Message})", NoticeNotSaved);
            return false;
        }
    }

    // ---- SQL helpers ----

    void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    string Scalar(string sql) => Scalar(connection, sql);

    static string Scalar(SqliteConnection on, string sql)
    {
        using var command = on.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string p in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = p });
        command.Prepare();
        return command;
    }

    void CloseConnection()
    {
        FinishRaw();
        foreach (var c in new[] { selectValue, selectPlain, upsertPlain, deletePlain }) c?.Dispose();
        connection?.Dispose();
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            CloseConnection();
            cipher.Dispose();
        }
    }

    sealed class StoreUnreadableException(string message) : Exception(message);
}
