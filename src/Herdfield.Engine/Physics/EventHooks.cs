using System.Collections.Concurrent;
using System.Reflection;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Physics;

/// <summary>
/// Which contact and trigger hooks a component type overrides, worked out once per type. Pairs that
/// no component on either side listens to are never tracked, which keeps crowds of pets cheap.
/// </summary>
internal static class EventHooks
{
    private static readonly ConcurrentDictionary<Type, ColliderFlags> Cache = new();

    public static ColliderFlags Of(Type type) => Cache.GetOrAdd(type, static t => Find(t));

    private static ColliderFlags Find(Type type)
    {
        var flags = ColliderFlags.None;
        if (Overrides(type, nameof(Component.OnContactEnter)) || Overrides(type, nameof(Component.OnContactExit)))
            flags |= ColliderFlags.ListensContact;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay)) || Overrides(type, nameof(Component.OnTriggerExit)))
            flags |= ColliderFlags.ListensTrigger;
        return flags;
    }

    private static bool Overrides(Type type, string method)
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(any))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
