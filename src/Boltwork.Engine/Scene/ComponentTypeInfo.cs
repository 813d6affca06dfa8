/*
 * Reflects over a component's class for the hooks it overrides and caches the answers per type,
 * which the Component constructor fetches through Of with its runtime type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Boltwork.Engine;

/// <summary>
/// Which hooks a component type overrides, found once per type, so that the frame driver only
/// visits the components that do something in a phase.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_Cache = new();

    public bool HasStart { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasApplicationHooks { get; }

    private ComponentTypeInfo(Type type)
    {
        HasStart = Overrides(type, "Start", Type.EmptyTypes);
        HasUpdate = Overrides(type, "Update", Type.EmptyTypes);
        HasLateUpdate = Overrides(type, "LateUpdate", Type.EmptyTypes);
        // One flag covers both hooks: overriding either sets it, without telling which.
        HasApplicationHooks = Overrides(type, "OnApplicationPause", [typeof(bool)])
                              || Overrides(type, "OnApplicationFocus", [typeof(bool)]);
    }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but all get the one stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => s_Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs so that an override inherited from an intermediate class counts, and stops before
        // Component, whose own empty hooks must not.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, null, parameters, null);
            // A method that only shares the name, such as a non-virtual or `new` Update(), fails
            // here because calls through Component never reach it.
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
