using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Core;

/// <summary>Which update callbacks a behaviour type overrides; types that leave one alone are never called for it.</summary>
internal static class CallbackMask
{
    static readonly ConcurrentDictionary<Type, (bool fixedStep, bool update, bool late)> cache = new();

    public static (bool fixedStep, bool update, bool late) For(Type type) => cache.GetOrAdd(type, static t => (
        Overrides(t, nameof(Behaviour.FixedUpdate)),
        Overrides(t, nameof(Behaviour.Update)),
        Overrides(t, nameof(Behaviour.LateUpdate))));

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
