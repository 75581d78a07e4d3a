using System.Numerics;
using Platform.Core;
using Platform.Math;

namespace Platform.Storage;

/// <summary>
/// The saved player state as game code sees it (reached with <c>engine.Services.Get&lt;PlayerPrefs&gt;()</c>).
/// Every set is committed before it returns, so there is nothing to flush; a missing key reads as the default.
/// </summary>
public sealed class PlayerPrefs
{
    public PlayerPrefs(PreferenceStore store)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
    }

    public PreferenceStore Store { get; }

    /// <summary>
    /// Opens the store under the engine's data directory (unless <paramref name="options"/> says otherwise) and
    /// registers it, this facade and the plain preferences as services. The caller disposes the returned store.
    /// </summary>
    public static PreferenceStore Install(Engine engine, PreferenceStoreOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = new PreferenceStore(options ?? new PreferenceStoreOptions { DataDirectory = engine.Application.DataDirectory }, engine.Log);
        engine.Services.Set(store);
        engine.Services.Set(new PlayerPrefs(store));
        engine.Services.Set(store.Plain);
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Store.SetInt(key, value);

    public long GetLong(string key, long defaultValue = 0) => Store.GetLong(key, defaultValue);
    public void SetLong(string key, long value) => Store.SetLong(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);
    public void SetBool(string key, bool value) => Store.SetBool(key, value);

    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public void SetString(string key, string value) => Store.SetString(key, value);

    public Vector2 GetVector2(string key) => Store.GetVector2(key);
    public Vector2 GetVector2(string key, Vector2 defaultValue) => Store.GetVector2(key, defaultValue);
    public void SetVector2(string key, Vector2 value) => Store.SetVector2(key, value);

    public Vector3 GetVector3(string key) => Store.GetVector3(key);
    public Vector3 GetVector3(string key, Vector3 defaultValue) => Store.GetVector3(key, defaultValue);
    public void SetVector3(string key, Vector3 value) => Store.SetVector3(key, value);

    public Quaternion GetQuaternion(string key) => Store.GetQuaternion(key);
    public Quaternion GetQuaternion(string key, Quaternion defaultValue) => Store.GetQuaternion(key, defaultValue);
    public void SetQuaternion(string key, Quaternion value) => Store.SetQuaternion(key, value);

    public Color32 GetColor(string key) => Store.GetColor32(key);
    public Color32 GetColor(string key, Color32 defaultValue) => Store.GetColor32(key, defaultValue);
    public void SetColor(string key, Color32 value) => Store.SetColor32(key, value);

    public byte[] GetBytes(string key) => Store.GetBytes(key);
    public byte[] GetBytes(string key, byte[] defaultValue) => Store.GetBytes(key, defaultValue);
    public void SetBytes(string key, byte[] value) => Store.SetBytes(key, value);

    public bool HasKey(string key) => Store.HasKey(key);
    public void DeleteKey(string key) => Store.DeleteKey(key);
    public void DeleteAll() => Store.DeleteAll();

    /// <summary>Runs <paramref name="body"/> as one all-or-nothing write; see <see cref="PreferenceStore.RunInTransaction"/>.</summary>
    public bool RunInTransaction(Action body) => Store.RunInTransaction(body);

    /// <summary>Nothing to do: every set is already on disk. Kept so familiar call sites read naturally.</summary>
    public void Save() { }
}
