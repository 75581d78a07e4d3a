namespace Platform.Core;

/// <summary>
/// A scene object: a name, tag, layer, active flag, transform and a list of components.
/// Created live in the engine's active scene; <see cref="Engine.CreateTemplate"/> makes one that never runs and is
/// only copied.
/// </summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> components = new(4);
    string objectName;
    bool activeFlag = true;

    /// <summary>Creates a live object at the world origin in the active scene.</summary>
    public GameObject(Engine engine, string name = "GameObject")
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        objectName = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        engine.Objects.Register(this);
    }

    public Engine Engine { get; }

    /// <summary>Templates sit outside any scene under an inactive store: they are copied with Instantiate, never run and are never found.</summary>
    public bool IsTemplate => ReferenceEquals(transform.root, Engine.TemplateStore.transform) && !ReferenceEquals(this, Engine.TemplateStore);

    /// <summary>Survives scene loads (set through <see cref="Engine.DontDestroyOnLoad"/>).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public override string name { get => objectName; set => objectName = value ?? ""; }
    public string tag { get; set; } = "Untagged";

    /// <summary>Physics/render layer, 0–31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            layerValue = value;
        }
    }
    int layerValue;

    public Transform transform { get; }
    public GameObject gameObject => this;
    public bool activeSelf => activeFlag;

    /// <summary>Active itself and every parent active; a template is never active in a hierarchy.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (Transform? t = transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string t) => tag == t;

    internal IReadOnlyList<Component> Components => components;

    /// <summary>Shows or hides the object and its children; components get enable/disable callbacks as the hierarchy changes.</summary>
    public void SetActive(bool value)
    {
        if (activeFlag == value) return;
        bool wasActive = activeInHierarchy;
        activeFlag = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Engine.Lifecycle.HierarchyActivationChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool runLifecycle = true)
    {
        c.Attach(this);
        components.Add(c);
        if (runLifecycle) Engine.Lifecycle.ComponentAdded(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or any descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
