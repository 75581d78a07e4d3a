/*
 * Converts typed values to bytes and back on top of Write and TryRead. A setter encodes its value
 * through ValueCodec and hands the bytes to Write with a StoredType tag; false means the database
 * did not take the write. A getter without a default calls the one with a default, which calls the
 * TryGet method, so the reading happens in one place per type. These methods keep no state of
 * their own: Write and TryRead take the lock, reject a null key and throw once the store is
 * disposed.
 */
using System.Numerics;
using Platform.Math;

namespace Platform.Storage;

// Typed access. A Get without a default yields the zero value of its type (0, false, "", zero vectors, an all-zero
// quaternion and colour, an empty array) for a missing, unreadable or differently typed key.
public sealed partial class PreferenceStore
{
    /// <summary>
    /// A key has one row, and its tag is replaced along with its value. After SetInt("a", 1) and a
    /// successful SetLong("a", 2), GetInt("a", 7) returns 7, because the row is now tagged Long and
    /// nothing is converted.
    /// </summary>
    public bool SetInt(string key, int value) => Write(key, StoredType.Int, ValueCodec.Int(value));
    public int GetInt(string key) => GetInt(key, 0);
    public int GetInt(string key, int defaultValue) => TryGetInt(key, out int v) ? v : defaultValue;
    public bool TryGetInt(string key, out int value)
    {
        // Assigned first because && skips the codec when TryRead fails, and an out parameter must
        // be set on that path too.
        value = 0;
        return TryRead(key, StoredType.Int, out byte[] plain) && ValueCodec.TryInt(plain, out value);
    }

    public bool SetLong(string key, long value) => Write(key, StoredType.Long, ValueCodec.Long(value));
    public long GetLong(string key) => GetLong(key, 0L);
    public long GetLong(string key, long defaultValue) => TryGetLong(key, out long v) ? v : defaultValue;
    public bool TryGetLong(string key, out long value)
    {
        value = 0L;
        // The codec can also refuse: bytes that open under the right tag but that TryLong rejects
        // count as no value.
        return TryRead(key, StoredType.Long, out byte[] plain) && ValueCodec.TryLong(plain, out value);
    }

    public bool SetFloat(string key, float value) => Write(key, StoredType.Float, ValueCodec.Float(value));
    public float GetFloat(string key) => GetFloat(key, 0f);
    public float GetFloat(string key, float defaultValue) => TryGetFloat(key, out float v) ? v : defaultValue;
    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        return TryRead(key, StoredType.Float, out byte[] plain) && ValueCodec.TryFloat(plain, out value);
    }

    public bool SetBool(string key, bool value) => Write(key, StoredType.Bool, ValueCodec.Bool(value));
    public bool GetBool(string key) => GetBool(key, false);
    /// <summary>
    /// The choice rests on whether the read succeeded, not on the value, so a saved false is
    /// returned even when defaultValue is true.
    /// </summary>
    public bool GetBool(string key, bool defaultValue) => TryGetBool(key, out bool v) ? v : defaultValue;
    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        return TryRead(key, StoredType.Bool, out byte[] plain) && ValueCodec.TryBool(plain, out value);
    }

    /// <summary>
    /// A null is saved as an empty string and the key stays present; DeleteKey is the call that
    /// removes it.
    /// </summary>
    public bool SetString(string key, string value) => Write(key, StoredType.String, ValueCodec.String(value ?? ""));
    public string GetString(string key) => GetString(key, "");
    public string GetString(string key, string defaultValue) => TryGetString(key, out string v) ? v : defaultValue;
    public bool TryGetString(string key, out string value)
    {
        value = "";
        return TryRead(key, StoredType.String, out byte[] plain) && ValueCodec.TryString(plain, out value);
    }

    /// <summary>
    /// The component order is part of the saved format; changing it here alone would mix up the
    /// components on reading.
    /// </summary>
    public bool SetVector2(string key, Vector2 value) => Write(key, StoredType.Vector2, ValueCodec.Floats([value.X, value.Y]));
    public Vector2 GetVector2(string key) => GetVector2(key, Vector2.Zero);
    public Vector2 GetVector2(string key, Vector2 defaultValue) => TryGetVector2(key, out Vector2 v) ? v : defaultValue;
    public bool TryGetVector2(string key, out Vector2 value)
    {
        value = Vector2.Zero;
        return TryRead(key, StoredType.Vector2, out byte[] plain) && ValueCodec.TryVector2(plain, out value);
    }

    public bool SetVector3(string key, Vector3 value) => Write(key, StoredType.Vector3, ValueCodec.Floats([value.X, value.Y, value.Z]));
    public Vector3 GetVector3(string key) => GetVector3(key, Vector3.Zero);
    public Vector3 GetVector3(string key, Vector3 defaultValue) => TryGetVector3(key, out Vector3 v) ? v : defaultValue;
    public bool TryGetVector3(string key, out Vector3 value)
    {
        value = Vector3.Zero;
        return TryRead(key, StoredType.Vector3, out byte[] plain) && ValueCodec.TryVector3(plain, out value);
    }

    public bool SetQuaternion(string key, Quaternion value) => Write(key, StoredType.Quaternion, ValueCodec.Floats([value.X, value.Y, value.Z, value.W]));
    /// <summary>
    /// The default is not Quaternion.Identity, so a caller that needs a valid rotation for a
    /// missing key must pass one.
    /// </summary>
    public Quaternion GetQuaternion(string key) => GetQuaternion(key, default);
    public Quaternion GetQuaternion(string key, Quaternion defaultValue) => TryGetQuaternion(key, out Quaternion v) ? v : defaultValue;
    public bool TryGetQuaternion(string key, out Quaternion value)
    {
        value = default;
        return TryRead(key, StoredType.Quaternion, out byte[] plain) && ValueCodec.TryQuaternion(plain, out value);
    }

    public bool SetColor32(string key, Color32 value) => Write(key, StoredType.Color32, ValueCodec.Color32(value));
    public Color32 GetColor32(string key) => GetColor32(key, default);
    public Color32 GetColor32(string key, Color32 defaultValue) => TryGetColor32(key, out Color32 v) ? v : defaultValue;
    public bool TryGetColor32(string key, out Color32 value)
    {
        value = default;
        return TryRead(key, StoredType.Color32, out byte[] plain) && ValueCodec.TryColor32(plain, out value);
    }

    /// <summary>Saves a copy of <paramref name="value"/>.</summary>
    public bool SetBytes(string key, byte[] value) => Write(key, StoredType.Bytes, (byte[])(value ?? []).Clone());
    public byte[] GetBytes(string key) => GetBytes(key, []);
    /// <summary>
    /// The caller gets back the same defaultValue array, not a copy.
    /// </summary>
    public byte[] GetBytes(string key, byte[] defaultValue) => TryGetBytes(key, out byte[] v) ? v : defaultValue;
    /// <summary>
    /// There is no decoding step, as the opened bytes are the value. A saved empty array returns
    /// true with length zero, while a missing key returns false.
    /// </summary>
    public bool TryGetBytes(string key, out byte[] value) => TryRead(key, StoredType.Bytes, out value);
}
