/*
 * Reflects over a component type and caches the answer for later instances; Lifecycle.Register
 * reads it to decide which per-frame lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvo.Platform.Scenes;

/// <summary>Per component type: which frame steps it overrides, so the loop calls only those.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "OnUpdate");
        HasLateUpdate = Overrides(type, "OnLateUpdate");
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo For(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>
    /// The lookup returns the most derived version, so an override inherited from an intermediate
    /// base counts too. A name matching no method gives null, which also compares as true, so the
    /// strings must follow Component's method names.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
