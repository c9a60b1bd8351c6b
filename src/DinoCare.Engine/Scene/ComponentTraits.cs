/*
 * Finds by reflection which of four frame callbacks a component type overrides, and remembers the
 * flags per type. Component.Bind stores them on the component; Lifecycle reads them to pick its
 * pass lists and to decide whether to call OnStart.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace DinoCare.Engine.Scene;

/// <summary>Which per-frame callbacks a component type overrides, so that only those are called.</summary>
[Flags]
internal enum ComponentTraits
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
}

internal static class ComponentTraitsCache
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public static ComponentTraits Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentTraits Compute(Type type)
    {
        var traits = ComponentTraits.None;
        if (Overrides(type, "OnStart"))
        {
            traits |= ComponentTraits.Start;
        }

        if (Overrides(type, "OnFixedUpdate"))
        {
            traits |= ComponentTraits.FixedUpdate;
        }

        if (Overrides(type, "OnUpdate"))
        {
            traits |= ComponentTraits.Update;
        }

        if (Overrides(type, "OnLateUpdate"))
        {
            traits |= ComponentTraits.LateUpdate;
        }

        return traits;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetBaseDefinition leads back to Component only for a real override, so a method hidden
        // with "new" does not count. An override inherited from an intermediate class does, as
        // DeclaringType is then that class.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
