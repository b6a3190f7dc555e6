/*
 * Tells which lifecycle hooks a component type overrides, as one boolean per hook. A lookup goes
 * through a shared cache; on a miss the flags come from the component tables, or from reflection
 * where that is enabled, and are unpacked into the fields. Callers share the cached instance, so
 * its fields must stay unchanged.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace LastWaypoint.Engine;

/// <summary>Which lifecycle hooks a component type overrides, found once per type.</summary>
internal sealed class HookSet
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();
    private static readonly Func<Type, HookSet> Make = Discover;

    public bool Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnTriggerEnter, OnTriggerExit, OnDisable, OnDestroy;

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Make);

    private static HookSet Discover(Type type)
    {
        if (ComponentTypes.TryGetHooks(type, out var hooks)) return From(hooks);
        if (ReflectionLookups.Enabled) return From(Reflect(type));
        ComponentTypes.ReportMissing(type, "hooks");
        // This empty set is cached too, so later lookups of the type find no hooks and report
        // nothing.
        return From(ComponentHooks.None);
    }

    internal static HookSet From(ComponentHooks h) => new()
    {
        Awake = (h & ComponentHooks.Awake) != 0,
        OnEnable = (h & ComponentHooks.OnEnable) != 0,
        Start = (h & ComponentHooks.Start) != 0,
        Update = (h & ComponentHooks.Update) != 0,
        LateUpdate = (h & ComponentHooks.LateUpdate) != 0,
        FixedUpdate = (h & ComponentHooks.FixedUpdate) != 0,
        OnTriggerEnter = (h & ComponentHooks.OnTriggerEnter) != 0,
        OnTriggerExit = (h & ComponentHooks.OnTriggerExit) != 0,
        OnDisable = (h & ComponentHooks.OnDisable) != 0,
        OnDestroy = (h & ComponentHooks.OnDestroy) != 0,
    };

    /// <summary>The hooks found by reflection: for types without a table, and to check the tables against.</summary>
    [RequiresUnreferencedCode("Reads the methods of the type and its bases.")]
    internal static ComponentHooks Reflect(Type type)
    {
        var hooks = ComponentHooks.None;
        foreach (ComponentHooks hook in Enum.GetValues<ComponentHooks>())
        {
            if (hook == ComponentHooks.None) continue;
            // The flag's name is the method name searched for, so both must be spelled alike.
            string name = hook.ToString();
            // Stops before Component, whose own declarations are not overrides; one inherited from
            // a class in between counts.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
                // An override leads back to Component's declaration; a method that only shares the
                // name, or hides the hook with "new", does not.
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    hooks |= hook;
                    break;
                }
            }
        }
        return hooks;
    }
}
