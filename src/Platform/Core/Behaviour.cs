using System.Collections;

namespace Platform.Core;

/// <summary>
/// A component with engine callbacks. Order for one component: <see cref="Awake"/> when its object first becomes
/// active, <see cref="OnEnable"/>, <see cref="Start"/> just before its first fixed step or frame update, then each
/// fixed step <see cref="FixedUpdate"/> and each frame <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> when disabled or deactivated, <see cref="OnDestroy"/> when destroyed (only if it woke).
/// Exceptions from callbacks are logged and the game goes on.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabledFlag = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Registered;
    internal bool StartQueued;
    internal int FixedSlot = -1, UpdateSlot = -1, LateSlot = -1;
    internal List<Coroutine>? Routines;

    internal void ResetForCopy()
    {
        Awoken = Started = Registered = StartQueued = false;
        FixedSlot = UpdateSlot = LateSlot = -1;
        Routines = null;
    }

    /// <summary>Enabled components receive updates while their object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (IsAttached && !IsDestroyed) Engine.Lifecycle.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && Registered;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Frame and step clock of the engine.</summary>
    protected GameTime Time => Engine.Time;
    /// <summary>The plain debug log.</summary>
    protected DebugLog Debug => Engine.Log;
    /// <summary>Keyboard, mouse, touch and tilt.</summary>
    protected Platform.Input.InputState Input => Engine.Input;
    /// <summary>The seedable random source.</summary>
    protected GameRandom Random => Engine.Random;

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Engine.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>Calls a method by delegate after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectOfType<T>(includeInactive);
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectsOfType<T>(includeInactive);
    public GameObject Instantiate(GameObject original) => Engine.Instantiate(original);
    public GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) => Engine.Instantiate(original, parent, worldPositionStays);
    public GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) => Engine.Instantiate(original, position, rotation, parent);
    public void Destroy(EngineObject? obj, float delaySeconds = 0f) => Engine.Destroy(obj, delaySeconds);
}
