using Microsoft.Data.Sqlite;

namespace Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>
    /// Runs <paramref name="body"/>'s sets and deletes as one transaction: true when all of them were committed,
    /// false (nothing changed on disk) when any failed. Sets inside read back their new values while it runs.
    /// Nested calls join the outer one. Other threads wait until it ends.
    /// </summary>
    public bool WriteTogether(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        lock (gate)
        {
            ThrowIfDisposed();
            if (inTransaction)
            {
                body();
                return !transactionFailed;
            }
            if (!MayWrite("a transaction")) return false;
            try
            {
                RawExecute("BEGIN IMMEDIATE");
            }
            catch (SqliteException e)
            {
                WriteRefused("a transaction", e);
                return false;
            }
            inTransaction = true;
            transactionFailed = false;
            bool committed = false;
            try
            {
                WriteHeldRows();
                body();
                if (!transactionFailed)
                {
                    RawExecute("COMMIT");
                    committed = true;
                    held.Clear();
                }
            }
            catch (SqliteException e)
            {
                WriteRefused("a transaction", e);
            }
            finally
            {
                inTransaction = false;
                if (!committed) RollBackQuietly();
            }
            return committed;
        }
    }

    bool inTransaction, transactionFailed;
    long backOffUntil;
    int failedWrites;

    /// <summary>Writes the database refused since the store opened (the game shows a banner on the first).</summary>
    public int FailedWrites
    {
        get { lock (gate) return failedWrites; }
    }

    void RollBackQuietly()
    {
        try { if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute("ROLLBACK"); }
        catch (SqliteException e) { log.Log($"Preference store: could not roll back ({e.Message})"); }
    }

    /// <summary>
    /// After the database was found busy, writes fail at once for a while instead of each waiting out the lock on
    /// the game's frame.
    /// </summary>
    bool MayWrite(string what)
    {
        if (Environment.TickCount64 >= backOffUntil) return true;
        Refused();
        if (failedWrites <= ReportedFailures) log.Log($"Preference store: did not save {what}: the database was busy a moment ago");
        return false;
    }

    const int ReportedFailures = 20;

    void WriteRefused(string what, SqliteException e)
    {
        Refused();
        if (e.SqliteErrorCode is SqliteBusy or SqliteLocked) backOffUntil = Environment.TickCount64 + (long)options.BusyBackOff.TotalMilliseconds;
        // One line per failure at first, then one in a hundred: a broken disk must not fill the log.
        if (failedWrites <= ReportedFailures || failedWrites % 100 == 0)
            log.Log($"Preference store: could not save {what} ({e.Message}; {failedWrites} failed so far)");
    }

    void Refused()
    {
        failedWrites++;
        if (inTransaction) transactionFailed = true;
    }

    /// <summary>Seals and commits one value. False (with a log line) when the database refused the write.</summary>
    internal bool Write(string key, StoredType type, byte[] plain)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            byte[] sealedValue = cipher.Seal(key, type, plain);
            if (!MayWrite($"'{key}'"))
            {
                Hold(key, type, sealedValue);
                return false;
            }
            try
            {
                RawUpsert(key, type, sealedValue);
                reportedUnreadable.Remove(key);
                if (!inTransaction)
                {
                    // The lock is free again: whatever waited goes now.
                    held.Remove(key);
                    if (held.Count > 0) RetryHeld();
                }
                return true;
            }
            catch (SqliteException e)
            {
                WriteRefused($"'{key}'", e);
                if (IsBusy(e)) Hold(key, type, sealedValue);
                return false;
            }
        }
    }

    /// <summary>
    /// The plain bytes of <paramref name="key"/> when it holds a readable value saved as <paramref name="type"/>.
    /// A value that fails to open is reported once per key and reads as missing.
    /// </summary>
    internal bool TryRead(string key, StoredType type, out byte[] plain)
    {
        plain = [];
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            StoredType storedType;
            byte[] sealedValue;
            if (TryHeld(key, out var waiting))
            {
                if (waiting.sealedValue is null) return false;
                (storedType, sealedValue) = (waiting.type, waiting.sealedValue);
            }
            else if (!TryReadRow(key, out storedType, out sealedValue)) return false;
            if (storedType != type) return false;
            if (cipher.TryOpen(key, type, sealedValue, out plain)) return true;
            ReportUnreadable(key, "failed its integrity check");
            return false;
        }
    }

    bool TryReadRow(string key, out StoredType type, out byte[] sealedValue)
    {
        type = default;
        sealedValue = [];
        try
        {
            selectValue.Parameters[0].Value = key;
            using var reader = selectValue.ExecuteReader();
            if (!reader.Read()) return false;
            type = (StoredType)reader.GetInt64(0);
            if (reader.IsDBNull(1) || reader.GetValue(1) is not byte[] blob)
            {
                ReportUnreadable(key, "is not a sealed value");
                return false;
            }
            sealedValue = blob;
            return true;
        }
        catch (SqliteException e)
        {
            ReportUnreadable(key, $"could not be read ({e.Message})");
            return false;
        }
    }

    void ReportUnreadable(string key, string what)
    {
        if (reportedUnreadable.Add(key))
            log.Log($"Preference store: the saved value of '{key}' {what} and reads as missing");
    }

    /// <summary>True when <paramref name="key"/> holds a readable value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            if (TryHeld(key, out var waiting)) return waiting.sealedValue is not null;
            return TryReadRow(key, out StoredType type, out byte[] sealedValue) && Enum.IsDefined(type) &&
                   cipher.TryOpen(key, type, sealedValue, out _);
        }
    }

    /// <summary>Removes <paramref name="key"/>; nothing happens when it is missing. False when the database refused.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            if (!MayWrite($"'{key}'"))
            {
                Hold(key, default, null);
                return false;
            }
            try
            {
                RawDelete(key);
                reportedUnreadable.Remove(key);
                if (!inTransaction)
                {
                    // The lock is free again: whatever waited goes now.
                    held.Remove(key);
                    if (held.Count > 0) RetryHeld();
                }
                return true;
            }
            catch (SqliteException e)
            {
                WriteRefused($"'{key}'", e);
                if (IsBusy(e)) Hold(key, default, null);
                return false;
            }
        }
    }

    /// <summary>Removes every encrypted value (the plain side table is kept).</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            try
            {
                Execute("DELETE FROM prefs");
                reportedUnreadable.Clear();
                held.Clear();
            }
            catch (SqliteException e)
            {
                log.Log($"Preference store: could not delete the saved values ({e.Message})");
            }
        }
    }

    /// <summary>Number of stored rows, readable or not (diagnostics and tests).</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                ThrowIfDisposed();
                return int.Parse(Scalar("SELECT COUNT(*) FROM prefs"), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    // ---- plain side table ----

    internal object? ReadPlain(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            try
            {
                selectPlain.Parameters[0].Value = key;
                object? v = selectPlain.ExecuteScalar();
                return v is DBNull ? null : v;
            }
            catch (SqliteException e)
            {
                log.Log($"Preference store: could not read plain '{key}' ({e.Message})");
                return null;
            }
        }
    }

    internal void WritePlain(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            try
            {
                if (value is null)
                {
                    deletePlain.Parameters[0].Value = key;
                    deletePlain.ExecuteNonQuery();
                    return;
                }
                upsertPlain.Parameters[0].Value = key;
                upsertPlain.Parameters[1].Value = value;
                upsertPlain.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                log.Log($"Preference store: could not save plain '{key}' ({e.Message})");
            }
        }
    }
}
