namespace Platform.Core;

/// <summary>Engine-wide services by type (preference store, physics world, renderer, clock...), set up by the host.</summary>
public sealed class Services
{
    readonly Dictionary<Type, object> byType = new();

    public void Set<T>(T service) where T : class => byType[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Find<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of type T; throws when the host did not provide one.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service was set up on this engine");

    public void Remove<T>() where T : class => byType.Remove(typeof(T));
}
