using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// The unencrypted preferences, kept in a side table of the same database. Only the diagnostic switch "prints"
/// lives here; anything a player could care about belongs in the encrypted store.
/// </summary>
public sealed class PlainPreferences
{
    readonly PreferenceStore store;

    internal PlainPreferences(PreferenceStore store) => this.store = store;

    public int GetInt(string key, int defaultValue = 0) =>
        store.ReadPlain(key) is long v && v is >= int.MinValue and <= int.MaxValue ? (int)v : defaultValue;

    public void SetInt(string key, int value) => store.WritePlain(key, (long)value);

    public float GetFloat(string key, float defaultValue = 0f) => store.ReadPlain(key) is double v ? (float)v : defaultValue;

    public void SetFloat(string key, float value) => store.WritePlain(key, (double)value);

    public string GetString(string key, string defaultValue = "") => store.ReadPlain(key) is string v ? v : defaultValue;

    public void SetString(string key, string value) => store.WritePlain(key, value ?? "");

    public bool HasKey(string key) => store.ReadPlain(key) is not null;

    public void DeleteKey(string key) => store.WritePlain(key, null);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"PlainPreferences({store.DatabasePath})");
}
