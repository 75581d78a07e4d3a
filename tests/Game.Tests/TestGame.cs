using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests;

/// <summary>An engine with its own temporary saved data, stepped frame by frame. Dispose to delete the data.</summary>
internal sealed class TestGame : IDisposable
{
    readonly PreferenceStore store;

    public TestGame(Edition edition = Edition.Desktop, int seed = 1, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-game-" + Guid.NewGuid().ToString("N"));
        OwnsData = dataDir is null;
        Log = new DebugLog(echoToConsole: false, capture: true);
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            RethrowExceptions = true,
            Log = Log,
            Application = new Application { Edition = edition, DataDirectory = DataDir },
        });
        store = PlayerPrefs.Install(Engine);
        Prefs = Engine.Services.Get<PlayerPrefs>();
        Loop = new GameLoop(Engine);
    }

    public string DataDir { get; }
    bool OwnsData { get; }
    public Engine Engine { get; }
    public DebugLog Log { get; }
    public PlayerPrefs Prefs { get; }
    public GameLoop Loop { get; }

    /// <summary>Runs whole frames of <paramref name="dt"/> seconds (0.02 s: one physics step per frame).</summary>
    public void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) Loop.RunHeadlessFrame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds, float dt = 0.02f) => Frames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    public void Dispose()
    {
        store.Dispose();
        if (OwnsData) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
