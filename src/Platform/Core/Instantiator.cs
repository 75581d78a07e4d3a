/*
 * Copies a GameObject tree in two passes that share one map from original to copy. CopyTree first
 * builds the new objects and attaches shallow component copies; RemapAll then rewrites the
 * component fields through Remap. The split lets a field refer to an object that is reached later
 * in the walk. Copy keeps the lifecycle suspended throughout, so the copied behaviours wake only
 * once the tree is named, remapped, parented and placed. A new instance serves each copy, because
 * a reused map would hand back objects from the earlier one.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Deep copy of an object hierarchy. Components are copied field by field; references to objects, components,
/// delegates and <see cref="IInstantiateCopy"/> data inside the original hierarchy are remapped into the copy,
/// arrays and lists are copied, and everything else (meshes, materials, outside objects) is shared.
/// </summary>
internal sealed class Instantiator
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// Keys are compared by reference, since EngineObject.Equals treats two destroyed objects as
    /// equal and would merge their entries.
    /// </summary>
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    readonly Engine engine;
    readonly Func<object?, object?> remap;

    Instantiator(Engine engine)
    {
        this.engine = engine;
        remap = Remap;
    }

    public static GameObject Copy(Engine engine, GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var copier = new Instantiator(engine);
        engine.Lifecycle.Suspend();
        GameObject root;
        try
        {
            root = copier.CopyTree(original, null);
            root.name = original.name + "(Clone)";
            copier.RemapAll();
            // For a template SetParent gets false whatever the caller asked, so its stored local
            // placement is applied relative to the parent.
            if (parent is not null) root.transform.SetParent(parent, worldPositionStays && !original.IsTemplate);
            // A rotation takes effect only together with a position; a position alone resets the
            // rotation to identity.
            if (position is not null) root.transform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
            // The components were attached without lifecycle handling, so their behaviours are
            // queued here, parents before children. Resume skips those that are inactive.
            copier.QueueBehaviours(root);
        }
        finally
        {
            // The count must drop even when copying throws, or behaviours created later would stay
            // suspended.
            engine.Lifecycle.Resume();
        }
        return root;
    }

    GameObject CopyTree(GameObject source, Transform? parent)
    {
        var copy = new GameObject(engine, source.name) { tag = source.tag, layer = source.layer };
        if (!source.activeSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.transform] = copy.transform;
        if (parent is not null) copy.transform.SetParent(parent, false);
        // Local values are set after parenting, so the child keeps the same offset from its copied
        // parent as in the source.
        copy.transform.SetLocalPositionAndRotation(source.transform.localPosition, source.transform.localRotation);
        copy.transform.localScale = source.transform.localScale;
        var comps = source.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.ShallowCopy();
            copy.AttachComponent(cc, runLifecycle: false);
            map[c] = cc;
        }
        var st = source.transform;
        for (int i = 0; i < st.childCount; i++) CopyTree(st.GetChild(i).gameObject, copy.transform);
        return copy;
    }

    void RemapAll()
    {
        // Remap adds arrays, lists and data objects to the map while this loop runs, so it walks a
        // snapshot.
        foreach (var (src, dst) in map.ToArray())
        {
            if (src is not Component || src is Transform) continue;
            // Fields are remapped before AfterCopy, but other components of the copy may still
            // hold references into the original at that point.
            foreach (var f in FieldsOf(dst.GetType()))
                f.SetValue(dst, Remap(f.GetValue(dst)));
            ((Component)dst).AfterCopy();
        }
    }

    void QueueBehaviours(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Behaviour b) engine.Lifecycle.QueueWake(b);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) QueueBehaviours(t.GetChild(i).gameObject);
    }

    object? Remap(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // An object outside the copied tree has no entry and is returned itself, so it
                // stays shared.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate d:
                return RemapDelegate(d);
            case IInstantiateCopy data:
                if (map.TryGetValue(data, out var copied)) return copied;
                var dataCopy = data.CopyForInstantiate(remap);
                map[data] = dataCopy;
                return dataCopy;
            case Array array:
                return CopyArray(array);
            // Only List<T> itself matches; a class derived from it, or a dictionary, falls through
            // to default and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                return CopyList(list);
            default:
                return value;
        }
    }

    object CopyArray(Array array)
    {
        if (map.TryGetValue(array, out var existing)) return existing;
        var copy = (Array)array.Clone();
        // Registered before its elements are visited, so an object array that contains itself
        // resolves to the copy instead of recursing without end. Two fields sharing one array also
        // share one copy.
        map[array] = copy;
        if (NeedsRemap(array.GetType().GetElementType()!))
            for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i)), i);
        return copy;
    }

    object CopyList(IList list)
    {
        if (map.TryGetValue(list, out var existing)) return existing;
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        map[list] = copy;
        bool remapItems = NeedsRemap(list.GetType().GetGenericArguments()[0]);
        foreach (var item in list) copy.Add(remapItems ? Remap(item) : item);
        return copy;
    }

    /// <summary>
    /// Value types and strings are carried over by the plain element copy, which spares a Remap
    /// call per item.
    /// </summary>
    static bool NeedsRemap(Type element) => !element.IsValueType && element != typeof(string);

    Delegate RemapDelegate(Delegate d)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var part in parts)
        {
            var target = part.Target;
            // Only a handler whose target is already in the map is rebound; static handlers and
            // outside targets stay as they are, and the invocation order is kept.
            Delegate next = part;
            if (target is not null && map.TryGetValue(target, out var mappedTarget))
                next = Delegate.CreateDelegate(part.GetType(), mappedTarget, part.Method);
            result = Delegate.Combine(result, next);
        }
        return result!;
    }

    /// <summary>
    /// Walks up the base classes with DeclaredOnly because reflection does not return private
    /// fields inherited from a base. It stops at the engine base types, leaving their state alone.
    /// Readonly reference fields are included, so a readonly list is replaced by its copy too.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || !f.FieldType.IsValueType));
        return list.ToArray();
    });
}
