namespace Platform.Core;

/// <summary>
/// Scenes registered by name, in build order (their index). Loading replaces the current scene at the end of the
/// frame: every object not kept across loads is destroyed, then the new scene is built and its objects wake
/// together.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly List<(string name, Action<Engine> build)> scenes = new();
    string? pendingScene;
    AsyncOperation? pendingOperation;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>The scene now shown: its name and build index (−1 before any load).</summary>
    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;
    public int SceneCount => scenes.Count;

    /// <summary>Raised after a scene has been built and woken, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Adds a scene at the next build index; <paramref name="build"/> creates its objects.</summary>
    public void Register(string name, Action<Engine> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (scenes.Any(s => s.name == name)) throw new ArgumentException($"Scene '{name}' is registered already", nameof(name));
        scenes.Add((name, build));
    }

    public bool Contains(string name) => scenes.Any(s => s.name == name);

    public string NameOf(int index) => scenes[index].name;

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        RequireScene(name);
        pendingScene = name;
    }

    public void LoadScene(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, scenes.Count);
        LoadScene(scenes[index].name);
    }

    /// <summary>Loads over the next frames; the swap happens once progress reaches 0.9 and activation is allowed.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        RequireScene(name);
        pendingOperation = new AsyncOperation(name);
        return pendingOperation;
    }

    public AsyncOperation LoadSceneAsync(int index) => LoadSceneAsync(scenes[index].name);

    void RequireScene(string name)
    {
        if (!Contains(name)) throw new ArgumentException($"Scene '{name}' is not registered (known: {string.Join(", ", scenes.Select(s => s.name))})", nameof(name));
    }

    /// <summary>Builds a scene immediately; hosts and tests call this for the first scene.</summary>
    public void LoadImmediately(string name)
    {
        RequireScene(name);
        Swap(name);
    }

    internal void EndOfFrame()
    {
        if (pendingOperation is { } op)
        {
            if (op.progress < 0.9f) op.progress = 0.9f;
            else if (op.allowSceneActivation)
            {
                pendingOperation = null;
                Swap(op.SceneName);
                op.progress = 1f;
                op.isDone = true;
                op.RaiseCompleted();
            }
        }
        if (pendingScene is { } name)
        {
            pendingScene = null;
            Swap(name);
        }
    }

    void Swap(string name)
    {
        engine.UnloadSceneObjects();
        int index = scenes.FindIndex(s => s.name == name);
        ActiveSceneName = name;
        ActiveSceneIndex = index;
        engine.Lifecycle.Suspend();
        try
        {
            scenes[index].build(engine);
        }
        finally
        {
            engine.Lifecycle.Resume();
        }
        SceneLoaded?.Invoke(name);
    }
}

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false the load waits at 0.9 progress.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}
