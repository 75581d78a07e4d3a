using Platform.Core;
using Platform.Hosting;

namespace Platform.Tests.Core;

/// <summary>An engine that fails loudly, with a loop tests step frame by frame.</summary>
internal sealed class EngineHarness
{
    public EngineHarness(int seed = 1)
    {
        Engine = new Engine(new EngineOptions { Seed = seed, RethrowExceptions = true, Log = new DebugLog(echoToConsole: false, capture: true) });
        Loop = new GameLoop(Engine);
    }

    public Engine Engine { get; }
    public GameLoop Loop { get; }

    /// <summary>Runs whole frames of <paramref name="dt"/> seconds.</summary>
    public void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) Loop.RunHeadlessFrame(dt);
    }
}

/// <summary>Writes every callback it receives into a shared journal as "name:Callback".</summary>
internal sealed class Recorder : Behaviour
{
    public List<string>? Journal;
    public string Label = "";

    void Note(string what) => Journal?.Add($"{Label}:{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
}
