/*
 * Runs the store's upserts, deletes and bare SQL through SQLite's C interface. PrepareRaw must
 * come before RawUpsert or RawDelete, which reuse its two compiled statements until FinishRaw
 * disposes them. Failures leave through Check as SqliteException, the type RetryHeld catches.
 */
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Platform.Storage;

// Writes go to SQLite directly: the driver retries a busy database for at least a whole second, on the game's
// frame; SQLite's own busy timeout alone keeps a refused write down to the write timeout.
public sealed partial class PreferenceStore
{
    const int SqliteDone = 101;

    sqlite3_stmt? rawUpsert, rawDelete;

    void PrepareRaw()
    {
        var db = connection.Handle!;
        Check(raw.sqlite3_prepare_v2(db, "INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
                                         "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value", out rawUpsert));
        Check(raw.sqlite3_prepare_v2(db, "DELETE FROM prefs WHERE key = ?1", out rawDelete));
    }

    void FinishRaw()
    {
        rawUpsert?.Dispose();
        rawDelete?.Dispose();
        rawUpsert = rawDelete = null;
    }

    void RawUpsert(string key, StoredType type, byte[] sealedValue)
    {
        var st = rawUpsert!;
        // The statement is shared, so the finally block resets it even after a failed step; a
        // reset alone keeps the bound values, hence the separate clearing.
        try
        {
            raw.sqlite3_bind_text(st, 1, key);
            raw.sqlite3_bind_int64(st, 2, (long)type);
            raw.sqlite3_bind_blob(st, 3, sealedValue);
            Step(st);
        }
        finally
        {
            raw.sqlite3_reset(st);
            raw.sqlite3_clear_bindings(st);
        }
    }

    void RawDelete(string key)
    {
        var st = rawDelete!;
        try
        {
            raw.sqlite3_bind_text(st, 1, key);
            Step(st);
        }
        finally
        {
            raw.sqlite3_reset(st);
            raw.sqlite3_clear_bindings(st);
        }
    }

    void RawExecute(string sql) => Check(raw.sqlite3_exec(connection.Handle!, sql));

    /// <summary>
    /// These statements return no rows, so success is "done" rather than "OK".
    /// </summary>
    void Step(sqlite3_stmt st)
    {
        int rc = raw.sqlite3_step(st);
        if (rc != SqliteDone) Check(rc);
    }

    void Check(int rc)
    {
        if (rc == raw.SQLITE_OK || rc == SqliteDone) return;
        string message = raw.sqlite3_errmsg(connection.Handle!).utf8_to_string() ?? $"error {rc}";
        // The low byte of an extended code is its primary code, which IsBusy compares: 517 gives
        // 5.
        throw new SqliteException($"SQLite Error {rc}: '{message}'.", rc & 0xFF, rc);
    }
}
