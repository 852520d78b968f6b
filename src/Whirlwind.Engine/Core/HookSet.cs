/*
 * Reflects over a component type when it is first asked about and caches the hooks it overrides as
 * flags, which the scene's destruction code tests to know which updater lists to notify.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Whirlwind.Engine;

/// <summary>Which hooks a component type overrides; found once per type so inert components cost nothing per frame.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Triggers = 8,
    Collisions = 16,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Find);

    private static HookSet Find(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, "Update")) set |= HookSet.Update;
        if (Overrides(type, "LateUpdate")) set |= HookSet.LateUpdate;
        if (Overrides(type, "FixedUpdate")) set |= HookSet.FixedUpdate;
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit")) set |= HookSet.Triggers;
        if (Overrides(type, "OnCollisionEnter")) set |= HookSet.Collisions;
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The base definition must lie in Component, so a method that merely shares the name or
        // hides the hook does not count; the last test rejects a hook inherited untouched. An
        // override in an intermediate base class counts for its subclasses.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
