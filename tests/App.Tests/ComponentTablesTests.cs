/*
 * Compares the answers of ComponentTypes with what reflection finds on each class that
 * GameAssemblies lists. Reflection leads: hooks must be equal, and a method or list field it finds
 * must have its call or maker in the tables, unless Reachable says that generated code could not
 * name the types involved. Differences are collected as text and asserted empty at the end, so one
 * run names them together.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using LastWaypoint.Engine;

namespace LastWaypoint.App.Tests;

/// <summary>
/// The generated component tables stand in for reflection in a native build: every component class of the
/// game has one, and each says what reflection would have found (hooks, calls by name, list copies).
/// </summary>
public class ComponentTablesTests
{
    private static List<Type> GameComponentTypes() => GameAssemblies.ComponentTypes();

    [Fact]
    public void Every_component_class_of_the_game_has_a_table()
    {
        // A class without a table also stops the hook comparison in the next test at its first
        // assertion, so look at this result first.
        var missing = GameComponentTypes().Where(t => !ComponentTypes.Covers(t)).Select(t => t.FullName).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A test on the JIT.")]
    [UnconditionalSuppressMessage("Trimming", "IL3050", Justification = "A test on the JIT.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A test on the JIT.")]
    public void The_tables_say_what_reflection_finds()
    {
        var wrong = new List<string>();
        // DeclaredOnly limits each query to one class. The loops climb the base classes themselves
        // because reflection on a derived class does not return the private members of its bases.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in GameComponentTypes())
        {
            Assert.True(ComponentTypes.TryGetHooks(type, out var hooks));
            var reflected = HookSet.Reflect(type);
            if (hooks != reflected) wrong.Add($"{type.Name}: hooks {hooks}, reflection {reflected}");

            // The climb ends before Component, so the engine's own members are left out. It relies
            // on each listed type deriving from Component. The lookups below ask for type, not t,
            // so a class must also answer for the methods it inherits.
            for (var t = type; t != typeof(Component); t = t.BaseType!)
                foreach (var m in t.GetMethods(declared))
                {
                    // Leaves out what is not called by name here: property and event accessors,
                    // generic and abstract methods, methods returning by reference, and those the
                    // compiler made, such as lambda bodies.
                    if (m.IsSpecialName || m.IsGenericMethod || m.IsAbstract || m.ReturnType.IsByRef || m.GetCustomAttribute<CompilerGeneratedAttribute>() is not null) continue;
                    var ps = m.GetParameters();
                    // Generated code cannot name a private nested type, so such a method has no call.
                    if (!Reachable(m.ReturnType) || ps.Any(p => !Reachable(p.ParameterType))) continue;
                    if (ps.Length == 0)
                    {
                        if (ComponentTypes.FindCall(type, m.Name) is null) wrong.Add($"{type.Name}.{m.Name}(): no call");
                    }
                    else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef && !ps[0].ParameterType.IsByRefLike && !ps[0].ParameterType.IsPointer)
                    {
                        var call = ComponentTypes.FindArgCall(type, m.Name, ps[0].ParameterType);
                        // The delegate takes the component and the argument, so a method with an
                        // int parameter needs an Action<Component, int>. A result the method
                        // returns has no place in it. Methods with two or more parameters reach
                        // neither branch.
                        var exact = typeof(Action<,>).MakeGenericType(typeof(Component), ps[0].ParameterType);
                        if (call is null || !exact.IsInstanceOfType(call)) wrong.Add($"{type.Name}.{m.Name}({ps[0].ParameterType.Name}): {call?.GetType().Name ?? "no call"}");
                    }
                }
            // Nothing a table answers that the type lacks.
            if (ComponentTypes.FindCall(type, "NoSuchMethodAnywhere") is not null) wrong.Add($"{type.Name}: answers an unknown name");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Tells whether code elsewhere in the same assembly can write the type's name. It works
    /// inwards: an array or reference is judged by its element, a nested type also by the types
    /// around it, a generic type by its arguments. A List of a private nested class is therefore
    /// unreachable, although List itself is public.
    /// </summary>
    private static bool Reachable(Type t)
    {
        if (t.IsByRef || t.IsPointer || t.IsArray) return Reachable(t.GetElementType()!);
        if (t.IsGenericParameter) return false;
        if (t.IsNested && !(t.IsNestedPublic || t.IsNestedAssembly || t.IsNestedFamORAssem)) return false;
        if (t.IsNested && !Reachable(t.DeclaringType!)) return false;
        return !t.IsGenericType || t.GetGenericArguments().All(Reachable);
    }

    [Fact]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A test on the JIT.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A test on the JIT.")]
    public void Every_list_a_component_field_holds_has_a_maker()
    {
        // A field of a shared base class is met once for each class derived from it. The set keeps
        // one entry, since the text names the declaring class.
        var missing = new SortedSet<string>();
        foreach (var type in GameComponentTypes())
            for (var t = type; t != typeof(Component); t = t.BaseType!)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)
                        && Reachable(f.FieldType)
                        && ComponentTypes.ListMaker(f.FieldType) is null)
                        missing.Add($"{t.Name}.{f.Name}: {f.FieldType}");
        Assert.Empty(missing);
    }
}
