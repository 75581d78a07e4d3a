namespace Platform.Storage;

/// <summary>
/// One saved value with its type: int, long, float, bool, string, Vector2, Vector3, Quaternion, Color32 or byte[]
/// in <see cref="Value"/> as <see cref="Type"/> says. <see cref="Plain"/> entries live in the unencrypted side
/// table and hold a long, a double or a string.
/// </summary>
public sealed record SavedEntry(string Key, StoredType Type, object Value, bool Plain = false);

/// <summary>What may be saved: the game's catalogue of keys, their types and sane ranges.</summary>
public interface ISaveCatalogue
{
    /// <summary>Why <paramref name="entry"/> may not be saved (unknown key, wrong type, out of range), or null when it may.</summary>
    string? Refuse(SavedEntry entry);
}
