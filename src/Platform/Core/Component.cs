namespace Platform.Core;

/// <summary>Something attached to a <see cref="GameObject"/>. Use <see cref="Behaviour"/> for components with callbacks.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    public Engine Engine => gameObject.Engine;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    internal bool IsAttached => owner is not null;

    internal virtual void Attach(GameObject go) => owner = go;

    /// <summary>Called on a fresh copy made by instantiation, after its references were remapped: drop live engine state.</summary>
    internal virtual void AfterCopy() { }

    /// <summary>A field-by-field copy with the engine's bookkeeping reset, for instantiation.</summary>
    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.IsDestroyed = false;
        copy.DestroyPending = false;
        if (copy is Behaviour b) b.ResetForCopy();
        return copy;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}
