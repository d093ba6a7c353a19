/*
 * Finds by reflection which frame hooks a component type overrides and caches the flags by type,
 * so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Septet.Engine.Core;

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Table = new();

    /// <summary>
    /// Racing threads may both run Compute for a type, but they get the same flags and one result
    /// is kept.
    /// </summary>
    public static ComponentHooks For(Type type) => Table.GetOrAdd(type, Compute);

    private static ComponentHooks Compute(Type type)
    {
        var hooks = ComponentHooks.Known;
        if (Overrides(type, "Start"))
        {
            hooks |= ComponentHooks.Start;
        }

        if (Overrides(type, "FixedUpdate"))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }

        if (Overrides(type, "Update"))
        {
            hooks |= ComponentHooks.Update;
        }

        if (Overrides(type, "LateUpdate"))
        {
            hooks |= ComponentHooks.LateUpdate;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own method, so a method that merely hides a hook
        // with "new" does not count, while an override inherited from an intermediate class does.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
