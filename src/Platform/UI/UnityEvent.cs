using Platform.Core;

namespace Platform.UI;

/// <summary>
/// A list of listeners a control calls (a click, a changed value). Listeners run in the order added; one that
/// throws is logged by the caller's engine and the rest still run. Copied with its object on instantiate, with
/// listeners on objects inside the copied tree pointed at their copies.
/// </summary>
public class UnityEvent : IInstantiateCopy
{
    readonly List<Action> listeners = new();

    public int GetListenerCount() => listeners.Count;
    public void AddListener(Action call) => listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action call) => listeners.Remove(call);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    /// <summary>Calls every listener, reporting a throwing one to <paramref name="engine"/> and going on.</summary>
    internal void InvokeSafely(Engine engine, EngineObject context)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { engine.ReportException(e, context); }
        }
    }

    public object CopyForInstantiate(Func<object?, object?> remap)
    {
        var copy = (UnityEvent)Activator.CreateInstance(GetType())!;
        foreach (var l in listeners) copy.listeners.Add((Action)remap(l)!);
        return copy;
    }
}

/// <summary>A list of listeners taking one argument (a slider's value, a toggle's state, an input field's text).</summary>
public class UnityEvent<T> : IInstantiateCopy
{
    readonly List<Action<T>> listeners = new();

    public int GetListenerCount() => listeners.Count;
    public void AddListener(Action<T> call) => listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action<T> call) => listeners.Remove(call);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](value);
    }

    internal void InvokeSafely(Engine engine, EngineObject context, T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { engine.ReportException(e, context); }
        }
    }

    public object CopyForInstantiate(Func<object?, object?> remap)
    {
        var copy = (UnityEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var l in listeners) copy.listeners.Add((Action<T>)remap(l)!);
        return copy;
    }
}
