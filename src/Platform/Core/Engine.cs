using System.Numerics;
using Platform.Input;

namespace Platform.Core;

/// <summary>Settings an engine is made with.</summary>
public sealed record EngineOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Rethrow exceptions from callbacks instead of logging them (tests use this to fail loudly).</summary>
    public bool RethrowExceptions { get; init; }
    public DebugLog? Log { get; init; }
    public Application? Application { get; init; }
}

/// <summary>
/// One running game: its objects, scenes, clock, random source, resources and services. Everything game code
/// reaches is hung off an engine, so several engines (tests) can run side by side on different threads.
/// </summary>
public sealed class Engine : IDisposable
{
    readonly List<(EngineObject target, double at)> delayedDestroys = new();
    readonly List<EngineObject> pendingDestroys = new();
    readonly List<IFixedStepSystem> fixedSystems = new();
    readonly List<IFrameSystem> frameSystems = new();
    readonly bool rethrow;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        rethrow = options.RethrowExceptions;
        Log = options.Log ?? new DebugLog();
        Application = options.Application ?? new Application();
        Input.SimulateTouchWithMouse = Application.Edition == Edition.Phone;
        Random = new GameRandom(options.Seed);
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        MainThread = new MainThreadContext(e => ReportException(e, null));
        SceneManager = new SceneManager(this);
        TemplateStore = new GameObject(this, "[templates]") { KeptAcrossLoads = true };
        TemplateStore.SetActive(false);
    }

    public GameTime Time { get; } = new();
    public Application Application { get; }
    /// <summary>Keyboard, mouse, touch and tilt for this frame; a scripted source until the host sets the window's.</summary>
    public InputState Input { get; } = new(new ScriptedInput());
    public GameRandom Random { get; }
    public DebugLog Log { get; }
    public SceneManager SceneManager { get; }
    public Resources Resources { get; } = new();
    public Services Services { get; } = new();
    /// <summary>Where awaited work resumes: current while the engine runs, pumped at the start of each frame update.</summary>
    public MainThreadContext MainThread { get; }

    internal ObjectRegistry Objects { get; }
    internal Lifecycle Lifecycle { get; }
    internal CoroutineScheduler Coroutines { get; }
    /// <summary>Inactive holder of templates: what sits under it never runs and is never found.</summary>
    internal GameObject TemplateStore { get; }

    /// <summary>Live behaviours receiving fixed steps, for diagnostics.</summary>
    public int FixedUpdateCount => Lifecycle.FixedCount;
    public int RunningRoutineCount => Coroutines.Count;

    /// <summary>Raised when an object is re-parented or reordered (the UI re-sorts on it).</summary>
    public event Action<Transform>? HierarchyChanged;
    /// <summary>Raised as a component is torn down (systems drop their references).</summary>
    public event Action<Component>? ComponentDestroyed;

    internal void NotifyHierarchyChanged(Transform t) => HierarchyChanged?.Invoke(t);
    internal void NotifyComponentDestroyed(Component c) => ComponentDestroyed?.Invoke(c);

    public void AddSystem(IFixedStepSystem system) { fixedSystems.Add(system); fixedSystems.Sort((a, b) => a.Order.CompareTo(b.Order)); }
    public void AddSystem(IFrameSystem system) { frameSystems.Add(system); frameSystems.Sort((a, b) => a.Order.CompareTo(b.Order)); }

    // ---- the step and the frame ----

    /// <summary>
    /// One fixed step: Start for new behaviours, every FixedUpdate, then the systems (physics), then routines
    /// waiting for the fixed step.
    /// </summary>
    public void RunFixedStep()
    {
        using var onMain = MainThread.Enter();
        Time.BeginFixedStep();
        Input.BeginFixedStep();
        Lifecycle.RunFixedUpdate();
        float dt = Time.fixedDeltaTime;
        for (int i = 0; i < fixedSystems.Count; i++) fixedSystems[i].FixedStep(dt);
        Input.EndFixedStep();
        Time.EndFixedStep();
        Coroutines.ResumeAfterFixedStep();
    }

    /// <summary>Begins a frame of <paramref name="unscaledDelta"/> seconds: advances the clock and reads input. Call before fixed steps.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
    }

    /// <summary>Frame update: Start, Update, routines, LateUpdate, then frame systems.</summary>
    public void RunFrameUpdate()
    {
        using var onMain = MainThread.Enter();
        MainThread.Pump();
        Lifecycle.RunUpdate();
        Coroutines.ResumeAfterFrame();
        Lifecycle.RunLateUpdate();
        for (int i = 0; i < frameSystems.Count; i++) frameSystems[i].FrameUpdate();
    }

    /// <summary>After drawing: end-of-frame routines, deferred destruction, pending scene loads.</summary>
    public void EndFrame()
    {
        using var onMain = MainThread.Enter();
        Coroutines.ResumeAtEndOfFrame();
        ProcessDestroys();
        SceneManager.EndOfFrame();
        Objects.Compact();
    }

    // ---- objects ----

    /// <summary>Creates a template object: it never runs and is never found; copy it with Instantiate.</summary>
    public GameObject CreateTemplate(string name)
    {
        var go = new GameObject(this, name);
        go.transform.SetParent(TemplateStore.transform, false);
        return go;
    }

    public GameObject Instantiate(GameObject original) => Instantiator.Copy(this, original, null, false, null, null);

    public GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Instantiator.Copy(this, original, parent, worldPositionStays, null, null);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiator.Copy(this, original, parent, false, position, rotation);

    /// <summary>Copies the object a component sits on and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.gameObject, parent);
        int index = original.gameObject.GetComponents<T>().ToList().IndexOf(original);
        return copy.GetComponents<T>()[System.Math.Max(0, index)];
    }

    /// <summary>Destroys an object or component at the end of the frame (or after <paramref name="delaySeconds"/> of scaled time).</summary>
    public void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object");
        if (delaySeconds > 0f) { delayedDestroys.Add((obj, Time.TimeExact + delaySeconds)); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        pendingDestroys.Add(obj);
    }

    /// <summary>Destroys now, with callbacks; prefer <see cref="Destroy"/> inside callbacks.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: DestroyTree(go, true); break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                c.gameObject.DetachComponent(c);
                break;
        }
    }

    void ProcessDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (Time.TimeExact + 1e-7 < at) continue;
            delayedDestroys.RemoveAt(i);
            Destroy(target);
        }
        for (int i = 0; i < pendingDestroys.Count; i++) DestroyImmediate(pendingDestroys[i]);
        pendingDestroys.Clear();
    }

    void DestroyTree(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).gameObject, false);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--) Lifecycle.DestroyComponent(comps[i]);
        if (detach && t.parent is not null) t.SetParent(null, false);
        go.IsDestroyed = true;
        Objects.Unregister(go);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.transform.parent is not null) go.transform.SetParent(null, true);
        go.KeptAcrossLoads = true;
    }

    internal void UnloadSceneObjects()
    {
        foreach (var go in Objects.Snapshot())
            if (go.transform.parent is null && !go.KeptAcrossLoads) DestroyTree(go, true);
        pendingDestroys.Clear();
        delayedDestroys.RemoveAll(d => d.target.IsDestroyed);
        Objects.Compact();
    }

    // ---- finding ----

    IEnumerable<GameObject> Live(bool includeInactive) =>
        Objects.All.Where(o => (includeInactive || o.activeInHierarchy) && !o.IsTemplate && !ReferenceEquals(o, TemplateStore));

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Live(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Live(includeInactive))
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>An active object by name, or by a path from a root object ("Canvas/Panel/Text").</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            string trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var go in Live(false))
            {
                if (go.transform.parent is not null || go.name != rootName) continue;
                var found = slash < 0 ? go.transform : go.transform.Find(trimmed[(slash + 1)..]);
                if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
            }
            return null;
        }
        return Live(false).FirstOrDefault(o => o.name == nameOrPath);
    }

    public GameObject? FindWithTag(string tag) => Live(false).FirstOrDefault(o => o.tag == tag);

    public GameObject[] FindGameObjectsWithTag(string tag) => Live(false).Where(o => o.tag == tag).ToArray();

    // ---- application ----

    public void SetApplicationPaused(bool paused) => Lifecycle.ApplicationPause(paused);

    public void Quit() => Lifecycle.ApplicationQuit();

    internal void ReportException(Exception e, EngineObject? context)
    {
        if (rethrow) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        Log.Log($"{e.GetType().Name} in {context?.name ?? "engine"}: {e.Message}\n{e.StackTrace}");
    }

    public void Dispose() => Log.Dispose();
}

/// <summary>A system run once per fixed step after every FixedUpdate (physics is one), in ascending <see cref="Order"/>.</summary>
public interface IFixedStepSystem
{
    int Order { get; }
    void FixedStep(float dt);
}

/// <summary>A system run once per frame after LateUpdate, in ascending <see cref="Order"/>.</summary>
public interface IFrameSystem
{
    int Order { get; }
    void FrameUpdate();
}
