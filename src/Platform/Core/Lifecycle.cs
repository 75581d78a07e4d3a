/*
 * Moves behaviours through the flags Awoken, Registered, StartQueued and Started, which keep
 * callbacks from repeating. Adding a component, activating a tree or ending a suspension leads to
 * Wake, which runs Awake once and passes enabled behaviours to Enable; that adds them to the
 * update lists and queues Start. FlushStarts empties this queue ahead of the fixed and normal
 * update runs. Callbacks can re-enter this class, so Awoken, Registered and Started are set before
 * the matching callback runs.
 */
namespace Platform.Core;

/// <summary>
/// Drives the creation, enable, start and teardown callbacks. While suspended (a scene being built, a copy being
/// made) new behaviours wait, then wake together in creation order so their Awake can find each other.
/// </summary>
internal sealed class Lifecycle(Engine engine)
{
    readonly CallbackList fixedList = new(CallbackKind.Fixed);
    readonly CallbackList updateList = new(CallbackKind.Update);
    readonly CallbackList lateList = new(CallbackKind.Late);
    readonly List<Behaviour> pendingStart = new();
    readonly List<Behaviour> pendingWake = new();
    /// <summary>
    /// Nesting depth of Suspend calls. With two open, the first Resume goes from 2 to 1 and
    /// returns; the second reaches 0 and wakes the queue.
    /// </summary>
    int suspended;

    internal int FixedCount => fixedList.Count;
    internal int UpdateCount => updateList.Count;

    static readonly Action<Behaviour> callFixed = static b => b.FixedUpdate();
    static readonly Action<Behaviour> callUpdate = static b => b.Update();
    static readonly Action<Behaviour> callLate = static b => b.LateUpdate();

    public void RunFixedUpdate() { FlushStarts(); fixedList.Run(engine, callFixed); }
    public void RunUpdate() { FlushStarts(); updateList.Run(engine, callUpdate); }
    public void RunLateUpdate() => lateList.Run(engine, callLate);

    /// <summary>Holds back Awake/OnEnable of new behaviours until the matching <see cref="Resume"/>.</summary>
    public void Suspend() => suspended++;

    public void Resume()
    {
        if (--suspended > 0) return;
        // Wake in creation order; waking may create more, which wake in turn.
        for (int i = 0; i < pendingWake.Count; i++)
        {
            var b = pendingWake[i];
            // Activity is tested now, not when queued, so an object switched off during the
            // suspension is passed over and wakes when it is next activated.
            if (!b.IsDestroyed && b.gameObject.activeInHierarchy) Wake(b);
        }
        pendingWake.Clear();
    }

    public void ComponentAdded(Component c)
    {
        // A behaviour on an inactive object is not queued; ActivateTree or CollectForWake picks it
        // up when the object is activated.
        if (c is not Behaviour b || !b.gameObject.activeInHierarchy) return;
        if (suspended > 0) { pendingWake.Add(b); return; }
        Wake(b);
    }

    /// <summary>Registers a copied or built behaviour for waking once the current suspension ends.</summary>
    public void QueueWake(Behaviour b) => pendingWake.Add(b);

    void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.Awake());
            // Awake may have destroyed the behaviour or deactivated its object, in which case
            // OnEnable must not follow.
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        // A disabled behaviour still gets Awake, but its OnEnable waits for
        // BehaviourEnabledChanged. Registered is tested because Awake itself may have toggled
        // enabled and registered it already.
        if (b.enabled && !b.Registered) Enable(b);
    }

    public void BehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake nothing needs doing, since Wake reads the enabled flag itself; while
        // inactive, the next activation does.
        if (!b.gameObject.activeInHierarchy || !b.Awoken) return;
        if (b.enabled && !b.Registered) Enable(b);
        else if (!b.enabled && b.Registered) Disable(b);
    }

    public void HierarchyActivationChanged(GameObject go, bool nowActive)
    {
        if (nowActive)
        {
            // Only activation is deferred by a suspension; deactivation takes effect at once.
            if (suspended > 0) { CollectForWake(go); return; }
            ActivateTree(go);
        }
        else DeactivateTree(go);
    }

    void CollectForWake(GameObject go)
    {
        if (!go.activeSelf) return;
        foreach (var c in go.Components) if (c is Behaviour b && !b.Registered) pendingWake.Add(b);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) CollectForWake(t.GetChild(i).gameObject);
    }

    void ActivateTree(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        // Count and activity are read again on each pass, because a callback may add components or
        // switch the object off.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && go.activeInHierarchy) Wake(b);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) ActivateTree(t.GetChild(i).gameObject);
    }

    void DeactivateTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            if (b.Registered) Disable(b);
            // Routines stop even for behaviours that are not registered. Disable does not stop
            // them, so clearing only the enabled flag leaves this call out.
            engine.Coroutines.StopAll(b);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // A child that is itself inactive was already inactive in the hierarchy, so its
            // subtree needs no callbacks.
            if (child.activeSelf) DeactivateTree(child);
        }
    }

    public void ParentChanged(Transform t) => engine.NotifyHierarchyChanged(t);

    void Enable(Behaviour b)
    {
        // Set, along with the list entries, before OnEnable, so a behaviour that disables itself
        // in that callback is properly removed again.
        b.Registered = true;
        var mask = CallbackMask.For(b.GetType());
        if (mask.fixedStep) fixedList.Add(b);
        if (mask.update) updateList.Add(b);
        if (mask.late) lateList.Add(b);
        Call(b, static x => x.OnEnable());
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            pendingStart.Add(b);
        }
    }

    void Disable(Behaviour b)
    {
        b.Registered = false;
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
        Call(b, static x => x.OnDisable());
    }

    /// <summary>Runs Start for behaviours enabled since the last flush, before their first update of any kind.</summary>
    public void FlushStarts()
    {
        // Start may enable further behaviours, which are appended and reached in this same flush.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            // Cleared before the checks, so a behaviour skipped because it is disabled can be
            // queued again by its next Enable.
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started || !b.Registered) continue;
            b.Started = true;
            Call(b, static x => x.Start());
        }
        pendingStart.Clear();
    }

    /// <summary>Tears one component down now: disable, destroy callback, routines stopped.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.Registered) Disable(b);
            engine.Coroutines.StopAll(b);
            // A behaviour that never woke gets no OnDestroy.
            if (b.Awoken) Call(b, static x => x.OnDestroy());
        }
        engine.NotifyComponentDestroyed(c);
        // Set last, because a destroyed object compares equal to null and the teardown callbacks
        // still need to use it.
        c.IsDestroyed = true;
    }

    public void ApplicationPause(bool paused)
    {
        foreach (var b in engine.FindObjectsOfType<Behaviour>())
            if (b.Registered) Call(b, x => x.OnApplicationPause(paused));
    }

    public void ApplicationQuit()
    {
        foreach (var b in engine.FindObjectsOfType<Behaviour>())
            if (b.Registered) Call(b, static x => x.OnApplicationQuit());
    }

    /// <summary>
    /// An exception is reported and swallowed, so one failing callback does not keep other
    /// behaviours from theirs. After a failed Awake, Wake still goes on to Enable.
    /// </summary>
    void Call(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { engine.ReportException(e, b); }
    }
}
