using System.Collections;
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace LastWaypoint.Engine;

/// <summary>The lifecycle hooks a component type overrides, as the component tables record them.</summary>
[Flags]
public enum ComponentHooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnTriggerEnter = 1 << 6,
    OnTriggerExit = 1 << 7,
    OnDisable = 1 << 8,
    OnDestroy = 1 << 9,
}

/// <summary>
/// What the engine knows about each component type without reflection: written at compile time by the
/// component table generator (src/Engine.Generators) for every component class of every assembly that uses
/// it, and registered when that assembly loads. Hooks, delayed calls, messages and animation events by name,
/// and template copies of lists all read it, so a trimmed or native build works as the JIT build does.
/// </summary>
public static class ComponentTypes
{
    private sealed record Table(ComponentHooks Hooks, Func<string, Action<Component>?>? Calls, Func<string, Type, Delegate?>? ArgCalls);

    private static readonly ConcurrentDictionary<Type, Table> Tables = new();
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> ListMakers = new();
    private static readonly ConcurrentDictionary<Type, bool> Reported = new();

    /// <summary>Called by generated code: the table of one component type.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Add(Type type, ComponentHooks hooks, Func<string, Action<Component>?>? calls, Func<string, Type, Delegate?>? argCalls)
        => Tables[type] = new Table(hooks, calls, argCalls);

    /// <summary>Called by generated code: how to make a list of a type that component fields hold.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddList(Type listType, Func<int, IList> make) => ListMakers[listType] = make;

    /// <summary>Component types with a table (every component class of the assemblies the generator ran on).</summary>
    public static ICollection<Type> Known => Tables.Keys;

    /// <summary>Whether every type from <paramref name="type"/> up to <see cref="Component"/> has a table.</summary>
    public static bool Covers(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (!Tables.ContainsKey(t)) return false;
        return true;
    }

    /// <summary>The hooks <paramref name="type"/> overrides; false when it has no table.</summary>
    internal static bool TryGetHooks(Type type, out ComponentHooks hooks)
    {
        if (Tables.TryGetValue(type, out var table))
        {
            hooks = table.Hooks;
            return true;
        }
        hooks = ComponentHooks.None;
        return false;
    }

    /// <summary>The call of the parameterless method <paramref name="name"/>, the most derived declaration first.</summary>
    internal static Action<Component>? FindCall(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (Tables.TryGetValue(t, out var table) && table.Calls?.Invoke(name) is { } call) return call;
        return null;
    }

    /// <summary>
    /// The call of a method <paramref name="name"/> taking one <paramref name="argType"/>: an
    /// <c>Action&lt;Component, argType&gt;</c> for an exact parameter, or an <c>Action&lt;Component, object&gt;</c>
    /// for a parameter the argument converts to.
    /// </summary>
    internal static Delegate? FindArgCall(Type type, string name, Type argType)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (Tables.TryGetValue(t, out var table) && table.ArgCalls?.Invoke(name, argType) is { } call) return call;
        return null;
    }

    internal static Func<int, IList>? ListMaker(Type listType) => ListMakers.TryGetValue(listType, out var make) ? make : null;

    /// <summary>One error per type that a build without reflection lookups cannot serve.</summary>
    internal static void ReportMissing(Type type, string what)
    {
        if (Reported.TryAdd(type, true))
            Log.Error($"{type.FullName} has no component table ({what}): build its assembly with the component table generator");
    }
}

/// <summary>
/// Whether the engine may fall back to reflection for a component type that has no generated table (test
/// fixtures nested out of the generated code's reach). A trimmed or native build turns it off, so the
/// fallback is trimmed away with its reflection; there every game type has its table.
/// </summary>
internal static class ReflectionLookups
{
    public const string Switch = "LastWaypoint.Engine.ReflectionLookups";

    [FeatureSwitchDefinition(Switch)]
    [FeatureGuard(typeof(RequiresUnreferencedCodeAttribute))]
    [FeatureGuard(typeof(RequiresDynamicCodeAttribute))]
    [UnconditionalSuppressMessage("Trimming", "IL4000", Justification = "A trimmed build sets the switch off (App.csproj), and the trimmer then removes what it guards.")]
    public static bool Enabled => RuntimeFeature.IsDynamicCodeSupported && (!AppContext.TryGetSwitch(Switch, out bool enabled) || enabled);
}
