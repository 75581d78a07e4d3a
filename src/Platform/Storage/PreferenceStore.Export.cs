/*
 * Copies the whole preference database out to a list and back in again. ReadAll walks the prefs
 * table, opening each value with the cipher and turning its bytes into a CLR object through
 * Decode, then the plain table, whose values need neither step. ReplaceAll goes the other way: it
 * encodes the entries, then clears both tables and writes the new rows inside WriteTogether.
 * Decode and Encode cover the same stored types, so a new type needs an arm in both.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Platform.Math;

namespace Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>Every readable saved value, encrypted and plain, ordered by key. Values that fail to open are left out (and logged).</summary>
    public List<SavedEntry> ReadAll()
    {
        var list = new List<SavedEntry>();
        // Held across both queries, so a RunInTransaction on another thread cannot change the
        // plain table after prefs has been read.
        lock (gate)
        {
            ThrowIfDisposed();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT key, type, value FROM prefs ORDER BY key";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    string key = reader.GetString(0);
                    var type = (StoredType)reader.GetInt64(1);
                    // The tests run in order and stop at the first failure: unknown type number,
                    // value that is not a blob, cipher refusal, undecodable bytes. One bad row is
                    // skipped without ending the export.
                    if (!Enum.IsDefined(type) || reader.GetValue(2) is not byte[] blob || !cipher.TryOpen(key, type, blob, out var plain)
                        || Decode(type, plain) is not { } value)
                    {
                        ReportUnreadable(key, "could not be opened for export");
                        continue;
                    }
                    list.Add(new SavedEntry(key, type, value));
                }
            }
            // Plain rows follow all the encrypted ones, so the list is two sorted runs: an
            // encrypted "b" comes before a plain "a".
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT key, value FROM plain ORDER BY key";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    string key = reader.GetString(0);
                    // This table has no type column, so SQLite's storage class decides: an int
                    // saved by SetInt returns as a Long entry, and a float as a Float entry
                    // holding a double. Blobs and nulls are passed over.
                    switch (reader.GetValue(1))
                    {
                        case long l: list.Add(new SavedEntry(key, StoredType.Long, l, Plain: true)); break;
                        case double d: list.Add(new SavedEntry(key, StoredType.Float, d, Plain: true)); break;
                        case string s: list.Add(new SavedEntry(key, StoredType.String, s, Plain: true)); break;
                    }
                }
            }
        }
        return list;
    }

    /// <summary>
    /// Replaces everything saved with <paramref name="entries"/> in one transaction: all of them or, when any write
    /// fails, nothing changed. Values must be of the CLR type their <see cref="SavedEntry.Type"/> names.
    /// </summary>
    public bool ReplaceAll(IReadOnlyList<SavedEntry> entries)
    {
        // Encoding comes before the transaction, so a mismatched entry throws while the old rows
        // are still untouched. Plain entries get an empty placeholder, as their value is bound
        // directly.
        var encoded = new List<(SavedEntry e, byte[] plain)>(entries.Count);
        foreach (var e in entries)
            encoded.Add((e, e.Plain ? [] : Encode(e.Type, e.Value)));
        return WriteTogether(() =>
        {
            try
            {
                Execute("DELETE FROM prefs");
                Execute("DELETE FROM plain");
            }
            catch (SqliteException ex)
            {
                WriteRefused("clearing for an import", ex);
                return;
            }
            // The rows behind earlier reports have just been deleted; RollBackQuietly clears this
            // as well.
            reportedUnreadable.Clear();
            foreach (var (e, plain) in encoded)
            {
                if (!e.Plain) Write(e.Key, e.Type, plain);
                else
                {
                    try
                    {
                        upsertPlain.Parameters[0].Value = e.Key;
                        upsertPlain.Parameters[1].Value = e.Value;
                        upsertPlain.ExecuteNonQuery();
                    }
                    catch (SqliteException ex) { WriteRefused($"plain '{e.Key}'", ex); }
                }
            }
        });
    }

    /// <summary>
    /// Null means the bytes do not fit the type. A stored 0 or false is boxed and so not null,
    /// which keeps it in the export.
    /// </summary>
    static object? Decode(StoredType type, byte[] b) => type switch
    {
        StoredType.Int => ValueCodec.TryInt(b, out int i) ? i : null,
        StoredType.Long => ValueCodec.TryLong(b, out long l) ? l : null,
        StoredType.Float => ValueCodec.TryFloat(b, out float f) ? f : null,
        StoredType.Bool => ValueCodec.TryBool(b, out bool x) ? x : null,
        StoredType.String => ValueCodec.TryString(b, out string s) ? s : null,
        StoredType.Vector2 => ValueCodec.TryVector2(b, out Vector2 v2) ? v2 : null,
        StoredType.Vector3 => ValueCodec.TryVector3(b, out Vector3 v3) ? v3 : null,
        StoredType.Quaternion => ValueCodec.TryQuaternion(b, out Quaternion q) ? q : null,
        StoredType.Color32 => ValueCodec.TryColor32(b, out Color32 c) ? c : null,
        StoredType.Bytes => b.ToArray(),
        _ => null,
    };

    /// <summary>
    /// Matches the stored type and the runtime type together with no numeric conversion: an Int
    /// entry holding 5L throws.
    /// </summary>
    static byte[] Encode(StoredType type, object value) => (type, value) switch
    {
        (StoredType.Int, int i) => ValueCodec.Int(i),
        (StoredType.Long, long l) => ValueCodec.Long(l),
        (StoredType.Float, float f) => ValueCodec.Float(f),
        (StoredType.Bool, bool x) => ValueCodec.Bool(x),
        (StoredType.String, string s) => ValueCodec.String(s),
        (StoredType.Vector2, Vector2 v) => ValueCodec.Floats([v.X, v.Y]),
        (StoredType.Vector3, Vector3 v) => ValueCodec.Floats([v.X, v.Y, v.Z]),
        (StoredType.Quaternion, Quaternion q) => ValueCodec.Floats([q.X, q.Y, q.Z, q.W]),
        (StoredType.Color32, Color32 c) => ValueCodec.Color32(c),
        (StoredType.Bytes, byte[] b) => b.ToArray(),
        _ => throw new ArgumentException($"a {type} entry cannot hold a {value.GetType().Name}"),
    };
}
