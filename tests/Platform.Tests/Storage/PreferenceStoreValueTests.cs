/*
 * Checks that the typed values of a PreferenceStore survive on disk, using a temporary data folder
 * in place of real data. A table of cases holds, per value type, the calls that set and get it;
 * the theories look a case up by name and run the same steps for it. Tests of persistence write
 * through one store, dispose it and open a second on the same folder, so the second can know the
 * values only from disk. The remaining facts cover deletion, key names, array copying, the plain
 * preferences and PlayerPrefs on top of an engine.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreValueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the captured
    /// log start empty and no case sees another's keys.
    /// </summary>
    readonly TempDataDir dir = new();
    readonly DebugLog log = new(echoToConsole: false, capture: true);

    /// <summary>
    /// Every store opened within one test shares the same folder and log, which is what makes
    /// reopening meaningful. The caller disposes the store, and has to do so before Dispose deletes
    /// the folder.
    /// </summary>
    PreferenceStore Open() => new(new PreferenceStoreOptions { DataDirectory = dir.Path }, log);

    public void Dispose() => dir.Dispose();

    /// <summary>Per type: how to set, how to get without and with a default, a value worth keeping, the zero value and a default.</summary>
    sealed record Case(
        Action<PreferenceStore, string, object> Set,
        Func<PreferenceStore, string, object> Get,
        Func<PreferenceStore, string, object, object> GetOr,
        object Sample, object Zero, object Fallback);

    /// <summary>
    /// The values travel as object and the lambdas unbox them, so Sample, Zero and Fallback must
    /// have the exact type of the cast: a plain 0 in the "long" row would throw
    /// InvalidCastException, hence 0L. Where Sample equals Zero, as in "string-empty", Fallback
    /// must differ, since only the read with a default and HasKey can then tell a saved empty value
    /// from a missing one.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["int"] = new((s, k, v) => s.SetInt(k, (int)v), (s, k) => s.GetInt(k), (s, k, d) => s.GetInt(k, (int)d), int.MinValue, 0, -1),
        ["int-large"] = new((s, k, v) => s.SetInt(k, (int)v), (s, k) => s.GetInt(k), (s, k, d) => s.GetInt(k, (int)d), 25000, 0, 100000),
        ["long"] = new((s, k, v) => s.SetLong(k, (long)v), (s, k) => s.GetLong(k), (s, k, d) => s.GetLong(k, (long)d), 1_065_000_000_123L, 0L, -7L),
        ["float"] = new((s, k, v) => s.SetFloat(k, (float)v), (s, k) => s.GetFloat(k), (s, k, d) => s.GetFloat(k, (float)d), -0.4999f, 0f, 0.5f),
        ["float-tiny"] = new((s, k, v) => s.SetFloat(k, (float)v), (s, k) => s.GetFloat(k), (s, k, d) => s.GetFloat(k, (float)d), float.Epsilon, 0f, 1f),
        ["bool"] = new((s, k, v) => s.SetBool(k, (bool)v), (s, k) => s.GetBool(k), (s, k, d) => s.GetBool(k, (bool)d), true, false, true),
        ["string"] = new((s, k, v) => s.SetString(k, (string)v), (s, k) => s.GetString(k), (s, k, d) => s.GetString(k, (string)d), "player_123456 开始按钮", "", "none"),
        ["string-empty"] = new((s, k, v) => s.SetString(k, (string)v), (s, k) => s.GetString(k), (s, k, d) => s.GetString(k, (string)d), "", "", "x"),
        ["vector2"] = new((s, k, v) => s.SetVector2(k, (Vector2)v), (s, k) => s.GetVector2(k), (s, k, d) => s.GetVector2(k, (Vector2)d), new Vector2(0.25f, -0.75f), Vector2.Zero, Vector2.One),
        ["vector3"] = new((s, k, v) => s.SetVector3(k, (Vector3)v), (s, k) => s.GetVector3(k), (s, k, d) => s.GetVector3(k, (Vector3)d), new Vector3(1234.5f, -2f, 0.001f), Vector3.Zero, Vector3.One),
        ["quaternion"] = new((s, k, v) => s.SetQuaternion(k, (Quaternion)v), (s, k) => s.GetQuaternion(k), (s, k, d) => s.GetQuaternion(k, (Quaternion)d),
            Quaternion.CreateFromYawPitchRoll(1f, 0.2f, -0.3f), default(Quaternion), Quaternion.Identity),
        ["color"] = new((s, k, v) => s.SetColor32(k, (Color32)v), (s, k) => s.GetColor32(k), (s, k, d) => s.GetColor32(k, (Color32)d),
            new Color32(255, 0, 128, 7), default(Color32), new Color32(1, 2, 3, 4)),
        ["bytes"] = new((s, k, v) => s.SetBytes(k, (byte[])v), (s, k) => s.GetBytes(k), (s, k, d) => s.GetBytes(k, (byte[])d),
            new byte[] { 0, 3, 255, 17, 0 }, Array.Empty<byte>(), new byte[] { 9 }),
        ["bytes-empty"] = new((s, k, v) => s.SetBytes(k, (byte[])v), (s, k) => s.GetBytes(k), (s, k, d) => s.GetBytes(k, (byte[])d),
            Array.Empty<byte>(), Array.Empty<byte>(), new byte[] { 9 }),
    };

    /// <summary>
    /// Theories receive the names rather than the cases, because delegates cannot be serialized as
    /// test data. A new row in Cases is picked up by both theories that use this.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Value_SurvivesReopening(string name)
    {
        var c = Cases[name];
        using (var store = Open()) c.Set(store, "Key", c.Sample);
        using (var store = Open())
        {
            Assert.Equal(c.Sample, c.Get(store, "Key"));
            Assert.Equal(c.Sample, c.GetOr(store, "Key", c.Fallback));
            Assert.True(store.HasKey("Key"));
        }
        // The log captures both sessions, so even a warning that leaves the value intact fails the
        // test.
        Assert.Empty(log.Lines);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void MissingKey_ReadsAsZeroOrTheGivenDefault(string name)
    {
        var c = Cases[name];
        using var store = Open();
        // Zero is what the getter without a default returns for an absent key. For a quaternion
        // that is default(Quaternion), with all four components 0, not Identity.
        Assert.Equal(c.Zero, c.Get(store, "Absent"));
        Assert.Equal(c.Fallback, c.GetOr(store, "Absent", c.Fallback));
        Assert.False(store.HasKey("Absent"));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("float", "int")]
    [InlineData("int", "long")]
    [InlineData("string", "bytes")]
    [InlineData("vector3", "quaternion")]
    [InlineData("color", "int")]
    [InlineData("bool", "int")]
    public void ValueOfAnotherType_ReadsAsMissing(string savedAs, string readAs)
    {
        using var store = Open();
        // A stored int.MinValue read as a float must give the float case's fallback, 0.5, and not
        // a converted number. Reading the key again as its own type then shows that the mismatched
        // read left the value in place.
        Cases[savedAs].Set(store, "Key", Cases[savedAs].Sample);
        var reader = Cases[readAs];
        Assert.Equal(reader.Fallback, reader.GetOr(store, "Key", reader.Fallback));
        Assert.Equal(Cases[savedAs].Sample, Cases[savedAs].Get(store, "Key"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Overwrite_WithAnotherType_ReplacesTheValue()
    {
        using var store = Open();
        store.SetInt("K", 5);
        store.SetString("K", "five");
        // The key now holds a string, so the int read falls back to -1. The count of 1 shows that
        // a key has one entry whatever its type, not one per type.
        Assert.Equal(-1, store.GetInt("K", -1));
        Assert.Equal("five", store.GetString("K"));
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void DeleteKey_RemovesOnlyThatKey_AndDeleteAllRemovesEverything()
    {
        using (var store = Open())
        {
            store.SetInt("Bank", 25000);
            store.SetString("CAR_0", "R34");
            store.DeleteKey("Bank");
            // Deleting a key that was never saved must pass quietly.
            store.DeleteKey("NeverSaved");
        }
        using (var store = Open())
        {
            // Reopening proves that the deletion itself reached the disk and did not just change
            // the state of the first store.
            Assert.False(store.HasKey("Bank"));
            Assert.Equal(0, store.GetInt("Bank"));
            Assert.Equal("R34", store.GetString("CAR_0"));
            store.DeleteAll();
            Assert.False(store.HasKey("CAR_0"));
            Assert.Equal(0, store.Count);
        }
    }

    [Theory]
    [InlineData("'; DROP TABLE prefs; --")]
    [InlineData("Key\" OR 1=1 --")]
    [InlineData("$key")]
    [InlineData("")]
    [InlineData("车_0BodyColor")]
    public void OddKeyNames_AreOrdinaryKeys(string key)
    {
        using var store = Open();
        // The second key is a witness: a key name that leaked into a query could overwrite or
        // delete it. The count of 2 and the read after DeleteKey both depend on it being
        // untouched.
        store.SetInt("Other", 1);
        store.SetInt(key, 42);
        Assert.Equal(42, store.GetInt(key));
        Assert.Equal(1, store.GetInt("Other"));
        Assert.Equal(2, store.Count);
        store.DeleteKey(key);
        Assert.Equal(1, store.GetInt("Other"));
        Assert.False(store.HasKey(key));
    }

    [Fact]
    public void Keys_AreCaseSensitive()
    {
        using var store = Open();
        store.SetInt("fuelCount", 3);
        store.SetInt("FuelCount", 4);
        Assert.Equal(3, store.GetInt("fuelCount"));
        Assert.Equal(4, store.GetInt("FuelCount"));
    }

    [Fact]
    public void SavedBytes_AreCopied()
    {
        using var store = Open();
        byte[] data = [1, 2, 3];
        store.SetBytes("indexArray", data);
        // Changing the caller's array after saving tests the copy made on the way in; changing
        // read[1] below tests the one on the way out. Without either copy the last read would show
        // 99 or 98.
        data[0] = 99;
        byte[] read = store.GetBytes("indexArray");
        read[1] = 98;
        Assert.Equal(new byte[] { 1, 2, 3 }, store.GetBytes("indexArray"));
    }

    [Fact]
    public void PlainPreferences_KeepPrintsApartFromTheEncryptedValues()
    {
        using (var store = Open())
        {
            Assert.Equal(0, store.Plain.GetInt("prints"));
            store.Plain.SetInt("prints", 1);
            // The same key name in the plain preferences must not be visible through the store
            // itself.
            Assert.False(store.HasKey("prints"));
        }
        using (var store = Open())
        {
            Assert.True(store.Plain.HasKey("prints"));
            Assert.Equal(1, store.Plain.GetInt("prints"));
            // DeleteAll clears the store's own values only; the plain value stays until it is
            // deleted through Plain.
            store.DeleteAll();
            Assert.Equal(1, store.Plain.GetInt("prints"));
            store.Plain.DeleteKey("prints");
            Assert.False(store.Plain.HasKey("prints"));
            Assert.Equal(7, store.Plain.GetInt("prints", 7));
        }
    }

    [Fact]
    public void PlayerPrefs_Install_RegistersTheServicesOverTheEngineDataDirectory()
    {
        var engine = new Engine(new EngineOptions { Log = log, Application = new Application { DataDirectory = dir.Path } });
        // Disposing the result of Install ends this session before the store below opens the same
        // folder, so the two never hold the database at once.
        using (PlayerPrefs.Install(engine))
        {
            var prefs = engine.Services.Get<PlayerPrefs>();
            prefs.SetInt("Bank", 25000);
            prefs.SetColor("Event3Color", new Color32(0, 255, 0));
            engine.Services.Get<PlainPreferences>().SetInt("prints", 1);
            Assert.Equal(25000, prefs.GetInt("Bank"));
            Assert.Equal(-1, prefs.GetInt("fuelCount", -1));
        }
        Assert.True(File.Exists(dir.File("prefs.db")));
        // Reading through a bare PreferenceStore shows that PlayerPrefs and PlainPreferences write
        // the same database and value types, with SetColor matching GetColor32.
        using var reopened = Open();
        Assert.Equal(new Color32(0, 255, 0), reopened.GetColor32("Event3Color"));
        Assert.Equal(1, reopened.Plain.GetInt("prints"));
    }
}
