using Microsoft.Data.Sqlite;

namespace Platform.Storage;

// A single value refused because another program held the database's lock is held here, read back as if saved,
// and written at the next chance: the next write that gets through, the next transaction, or RetryHeld from the
// frame once the back-off is over. Nothing waits for the lock, so a locked database costs the frame nothing.
// Transactions (purchases) are never held: they fail, and the game does not confirm them.
public sealed partial class PreferenceStore
{
    readonly Dictionary<string, (StoredType type, byte[]? sealedValue)> held = new(StringComparer.Ordinal);

    /// <summary>Values refused while the database was locked that are still waiting to be written.</summary>
    public int HeldWrites
    {
        get { lock (gate) return held.Count; }
    }

    /// <summary>
    /// Writes the held values in one transaction once the back-off is over; true when none is left waiting.
    /// Cheap enough to call every frame: it only looks at the database when something waits and the wait is over.
    /// </summary>
    public bool RetryHeld()
    {
        lock (gate)
        {
            if (disposed) return false;
            if (held.Count == 0) return true;
            if (inTransaction || Environment.TickCount64 < backOffUntil) return false;
            bool begun = false;
            try
            {
                RawExecute("BEGIN IMMEDIATE");
                begun = true;
                WriteHeldRows();
                RawExecute("COMMIT");
                begun = false;
                log.Log($"Preference store: saved {held.Count} value(s) held back while the database was busy");
                held.Clear();
                return true;
            }
            catch (SqliteException e)
            {
                if (IsBusy(e)) backOffUntil = Environment.TickCount64 + (long)options.BusyBackOff.TotalMilliseconds;
                if (begun) RollBackQuietly();
                return false;
            }
        }
    }

    static bool IsBusy(SqliteException e) => e.SqliteErrorCode is SqliteBusy or SqliteLocked;

    void Hold(string key, StoredType type, byte[]? sealedValue)
    {
        if (!inTransaction) held[key] = (type, sealedValue);
    }

    void WriteHeldRows()
    {
        foreach (var (key, (type, sealedValue)) in held)
        {
            if (sealedValue is null) RawDelete(key);
            else RawUpsert(key, type, sealedValue);
        }
    }

    /// <summary>The held value of <paramref name="key"/>: found (true) with its row, or a held delete (row null).</summary>
    bool TryHeld(string key, out (StoredType type, byte[]? sealedValue) row) => held.TryGetValue(key, out row);
}
