using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace LastWaypoint.Engine;

/// <summary>
/// Calls a method by name on the components of an object. Lookups are cached per type and name and come
/// from the component tables (<see cref="ComponentTypes"/>), whose calls are plain delegates, so a message
/// with a value argument does not box it.
/// </summary>
internal static class Messaging
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArg = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Delegate?> WithArg = new();

    // One factory each for every lookup: a lambda at each call site would make its delegate on that
    // site's first run, which can be a message's first send in a fight.
    private static readonly Func<(Type, string), Action<Component>?> MakeNoArg = static k => BuildNoArg(k.Item1, k.Item2);
    private static readonly Func<(Type, string, Type), Delegate?> MakeWithArg = static k => BuildWithArg(k.Item1, k.Item2, k.Item3);

    public static void Send(GameObject target, string method, SendMessageOptions options)
    {
        if (!Deliver(target, method) && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver!", target);
    }

    public static void Send<T>(GameObject target, string method, T arg, SendMessageOptions options)
    {
        if (!Deliver(target, method, arg) && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver!", target);
    }

    public static void SendUpwards(GameObject target, string method, SendMessageOptions options)
    {
        bool any = false;
        for (Transform? t = target.Transform; t is not null; t = t.Parent) any |= Deliver(t.GameObject, method);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver!", target);
    }

    public static void SendUpwards<T>(GameObject target, string method, T arg, SendMessageOptions options)
    {
        bool any = false;
        for (Transform? t = target.Transform; t is not null; t = t.Parent) any |= Deliver(t.GameObject, method, arg);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver!", target);
    }

    /// <summary>Calls the named parameterless method on the object's components; false when none has it (animation events).</summary>
    internal static bool TrySend(GameObject target, string method) => Deliver(target, method);

    /// <summary>Looks up what a send of <paramref name="method"/> with a <typeparamref name="T"/> finds on a component of <paramref name="type"/>, ahead of the first send.</summary>
    internal static void PrepareWithArg<T>(Type type, string method)
    {
        if (WithArg.GetOrAdd((type, method, typeof(T)), MakeWithArg) is null) NoArg.GetOrAdd((type, method), MakeNoArg);
    }

    /// <summary>The compiled call of a parameterless method by name (null when there is none), cached per type.</summary>
    internal static Action<Component>? NoArgCall(Type type, string method) => NoArg.GetOrAdd((type, method), MakeNoArg);

    private static bool Deliver(GameObject go, string method)
    {
        if (go.IsDestroyed) return false;
        bool any = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var call = NoArg.GetOrAdd((c.GetType(), method), MakeNoArg);
            if (call is null) continue;
            any = true;
            Guard(c, method, call);
        }
        return any;
    }

    private static bool Deliver<T>(GameObject go, string method, T arg)
    {
        if (go.IsDestroyed) return false;
        bool any = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var del = WithArg.GetOrAdd((c.GetType(), method, typeof(T)), MakeWithArg);
            if (del is null)
            {
                // A receiver without parameters accepts the message too.
                var bare = NoArg.GetOrAdd((c.GetType(), method), MakeNoArg);
                if (bare is null) continue;
                any = true;
                Guard(c, method, bare);
                continue;
            }
            any = true;
            try
            {
                if (del is Action<Component, T> exact) exact(c, arg);
                else ((Action<Component, object?>)del)(c, arg);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.{method} on '{go.Name}' failed: {e}", c);
            }
        }
        return any;
    }

    private static void Guard(Component c, string method, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{method} on '{c.GameObject.Name}' failed: {e}", c);
        }
    }

    private static Action<Component>? BuildNoArg(Type type, string name)
    {
        if (ComponentTypes.Covers(type)) return ComponentTypes.FindCall(type, name);
        if (ReflectionLookups.Enabled) return ReflectNoArg(type, name);
        ComponentTypes.ReportMissing(type, $"call {name}");
        return null;
    }

    private static Delegate? BuildWithArg(Type type, string name, Type argType)
    {
        if (ComponentTypes.Covers(type)) return ComponentTypes.FindArgCall(type, name, argType);
        if (ReflectionLookups.Enabled) return ReflectWithArg(type, name, argType);
        ComponentTypes.ReportMissing(type, $"call {name}({argType.Name})");
        return null;
    }

    // ---- the reflection fallback, for component types without a table (never in a trimmed build) ----

    [RequiresUnreferencedCode("Reads the methods of the type and its bases.")]
    private static MethodInfo? Find(Type type, string name, Type[] parameters)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, parameters, null);
            if (m is not null) return m;
        }
        return null;
    }

    [RequiresUnreferencedCode("Reads the methods of the type and its bases.")]
    [RequiresDynamicCode("Compiles a call.")]
    internal static Action<Component>? ReflectNoArg(Type type, string name)
    {
        var m = Find(type, name, Type.EmptyTypes);
        if (m is null) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        Expression call = Expression.Call(Expression.Convert(c, type), m);
        return Expression.Lambda<Action<Component>>(call, c).Compile();
    }

    [RequiresUnreferencedCode("Reads the methods of the type and its bases.")]
    [RequiresDynamicCode("Compiles a call.")]
    internal static Delegate? ReflectWithArg(Type type, string name, Type argType)
    {
        MethodInfo? m = Find(type, name, [argType]);
        Type? paramType = argType;
        if (m is null)
        {
            // Accept a method whose parameter the argument converts to (a derived class for its base).
            for (var t = type; t is not null && m is null && t != typeof(object); t = t.BaseType)
                foreach (var cand in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (cand.Name != name) continue;
                    var ps = cand.GetParameters();
                    if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) { m = cand; paramType = ps[0].ParameterType; break; }
                }
        }
        if (m is null) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(argType, "a");
        Expression arg = paramType == argType ? a : Expression.Convert(a, paramType!);
        var call = Expression.Call(Expression.Convert(c, type), m, arg);
        var delType = typeof(Action<,>).MakeGenericType(typeof(Component), argType);
        return Expression.Lambda(delType, call, c, a).Compile();
    }
}
