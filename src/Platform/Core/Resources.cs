namespace Platform.Core;

/// <summary>
/// Named resources ("Cars/" + model name, "WheelAsset"). A resource is made on first load by its factory and kept;
/// object resources are templates, copied with Instantiate.
/// </summary>
public sealed class Resources
{
    readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    /// <summary>Registers how to make the resource at <paramref name="path"/>; replaces an earlier registration.</summary>
    public void Register(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        factories[path] = factory;
        loaded.Remove(path);
    }

    public bool Contains(string path) => factories.ContainsKey(path);

    /// <summary>The resource at <paramref name="path"/> as T, or null when there is none or it is of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!loaded.TryGetValue(path, out var value))
        {
            if (!factories.TryGetValue(path, out var factory)) return null;
            value = factory();
            loaded[path] = value;
        }
        return value as T;
    }

    /// <summary>Every loaded-or-loadable resource whose path starts with <paramref name="folder"/> + "/", as T.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        string prefix = folder.TrimEnd('/') + "/";
        return factories.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal)
            .Select(Load<T>).OfType<T>().ToArray();
    }
}
