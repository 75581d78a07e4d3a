using Microsoft.Data.Sqlite;

namespace Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>Seals and commits one value. False (with a log line) when the database refused the write.</summary>
    internal bool Write(string key, StoredType type, byte[] plain)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            byte[] sealedValue = cipher.Seal(key, type, plain);
            try
            {
                upsertValue.Parameters[0].Value = key;
                upsertValue.Parameters[1].Value = (long)type;
                upsertValue.Parameters[2].Value = sealedValue;
                upsertValue.ExecuteNonQuery();
                reportedUnreadable.Remove(key);
                return true;
            }
            catch (SqliteException e)
            {
                log.Log($"Preference store: could not save '{key}' ({e.Message})");
                NoteFailedWrite();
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
            if (!TryReadRow(key, out StoredType storedType, out byte[] sealedValue)) return false;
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
            return TryReadRow(key, out StoredType type, out byte[] sealedValue) && Enum.IsDefined(type) &&
                   cipher.TryOpen(key, type, sealedValue, out _);
        }
    }

    /// <summary>Removes <paramref name="key"/>; nothing happens when it is missing.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            try
            {
                deleteValue.Parameters[0].Value = key;
                deleteValue.ExecuteNonQuery();
                reportedUnreadable.Remove(key);
            }
            catch (SqliteException e)
            {
                log.Log($"Preference store: could not delete '{key}' ({e.Message})");
                NoteFailedWrite();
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
