/*
 * Finds by reflection which frame and application callbacks a behaviour type overrides, and caches
 * the flags per type. Behaviour.OnAttached stores them, and the scene reads them to choose
 * dispatch lists and pause or quit receivers.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrowfield.Engine;

internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourHooks Compute(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "Update")) hooks |= BehaviourHooks.Update;
        if (Overrides(type, "LateUpdate")) hooks |= BehaviourHooks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) hooks |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, "OnApplicationPause")) hooks |= BehaviourHooks.Pause;
        if (Overrides(type, "OnApplicationQuit")) hooks |= BehaviourHooks.Quit;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbs the base types, so an override inherited from an intermediate class counts too.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // The base definition check rejects a method that merely hides the callback with the
            // same name.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
