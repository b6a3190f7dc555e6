/*
 * Reflects over a component class to find the hooks it really overrides, so that Runtime calls and
 * lists a component only for those. Runtime.AttachComponent gets the set through For before
 * activating the component. Components of one type share the instance, so its flags must stay
 * unchanged after Discover.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace LastWaypoint.Engine;

/// <summary>Which lifecycle hooks a component type overrides, discovered once per type.</summary>
internal sealed class HookSet
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public bool Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnTriggerEnter, OnTriggerExit, OnDisable, OnDestroy;

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Discover);

    private static HookSet Discover(Type type)
    {
        bool Overrides(string name)
        {
            // DeclaredOnly sees one class at a time, so the walk climbs to reach overrides
            // inherited from intermediate bases, stopping before Component's own declarations.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
                // An override's base definition is Component's method; a same-named method hiding
                // it with new leads back to itself, so the search goes on upwards.
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            }
            return false;
        }

        return new HookSet
        {
            Awake = Overrides("Awake"),
            OnEnable = Overrides("OnEnable"),
            Start = Overrides("Start"),
            Update = Overrides("Update"),
            LateUpdate = Overrides("LateUpdate"),
            FixedUpdate = Overrides("FixedUpdate"),
            OnTriggerEnter = Overrides("OnTriggerEnter"),
            OnTriggerExit = Overrides("OnTriggerExit"),
            OnDisable = Overrides("OnDisable"),
            OnDestroy = Overrides("OnDestroy"),
        };
    }
}
