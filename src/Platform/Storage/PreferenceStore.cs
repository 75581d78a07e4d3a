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
    const int SqliteError = 1, SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteNotADatabase = 26;

    readonly object gate = new();
    readonly PreferenceStoreOptions options;
    readonly DebugLog log;
    readonly HashSet<string> reportedUnreadable = new(StringComparer.Ordinal);
    readonly ValueCipher cipher;
    SqliteConnection connection = null!;
    SqliteCommand selectValue = null!, upsertValue = null!, deleteValue = null!;
    SqliteCommand selectPlain = null!, upsertPlain = null!, deletePlain = null!;
    bool disposed;

    public PreferenceStore(PreferenceStoreOptions options, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        this.options = options;
        this.log = log;
        OpenDatabase();

        var (key, created) = KeyFile.LoadOrCreate(KeyFilePath, options.Clock, log);
        cipher = new ValueCipher(key ?? System.Security.Cryptography.RandomNumberGenerator.GetBytes(ValueCipher.KeySize));
        CheckKeyMatchesDatabase(created);
        Plain = new PlainPreferences(this);
    }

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
            OpenInMemory($"cannot create {options.DataDirectory} ({e.Message})");
            return;
        }

        // SQLite discards a log it cannot use when it closes the file; keep a copy until the file proves readable.
        string? walCopy = CopyOfLog(path);
        try
        {
            ConnectPatiently(path);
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
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                OpenInMemory($"could not open {path} ({reason}) nor move it aside ({moveError.Message})");
                return;
            }
        }
        catch (SqliteException e)
        {
            // Locked, read-only, disk full, I/O trouble: the file may well be fine, so it stays where it is.
            CloseConnection();
            DeleteQuietly(walCopy);
            OpenInMemory($"cannot use {path} now ({e.Message})");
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
            OpenInMemory($"could not start a fresh {path} ({e.Message})");
        }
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

    void OpenInMemory(string why)
    {
        log.Log($"Preference store: {why}; saved values will last for this run only");
        Connect(":memory:");
        IsPersistent = false;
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

    void Connect(string path)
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
        upsertValue = Prepare("INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                              "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value", "$key", "$type", "$value");
        deleteValue = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        selectPlain = Prepare("SELECT value FROM plain WHERE key = $key", "$key");
        upsertPlain = Prepare("INSERT INTO plain (key, value) VALUES ($key, $value) " +
                              "ON CONFLICT (key) DO UPDATE SET value = excluded.value", "$key", "$value");
        deletePlain = Prepare("DELETE FROM plain WHERE key = $key", "$key");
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

    void CheckKeyMatchesDatabase(bool keyCreated)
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
                bool hasValues = Scalar("SELECT EXISTS (SELECT 1 FROM prefs)") == "1";
                if (stored is not null && cipher.TryOpen(checkName, StoredType.Bytes, stored, out _)) return;
                if (stored is not null || (hasValues && keyCreated))
                    log.Log($"Preference store: key file {KeyFilePath} does not match {DatabasePath}; values saved before will read as missing");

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

    // ---- SQL helpers ----

    void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    string Scalar(string sql)
    {
        using var command = connection.CreateCommand();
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
        foreach (var c in new[] { selectValue, upsertValue, deleteValue, selectPlain, upsertPlain, deletePlain }) c?.Dispose();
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
