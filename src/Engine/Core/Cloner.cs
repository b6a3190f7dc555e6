using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace LastWaypoint.Engine;

/// <summary>
/// Copies a template's hierarchy. Component fields are copied member by member; references to objects,
/// transforms and components inside the copied hierarchy are remapped to their copies, and arrays and
/// lists are copied so that copies never share them. Hooks run only after the whole copy exists.
/// </summary>
internal static class Cloner
{
    private const DynamicallyAccessedMemberTypes Fields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, ValueKind> KindCache = new();
    private static readonly Func<object, object> ShallowCopy = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    // What a copy does with a value of a type, found once per type (a level's load copies thousands of them).
    private enum ValueKind { Shared, Reference, PlainArray, Array, List, Record }

    // The copy's bookkeeping, kept for the next copy of the thread (a hook that copies again takes fresh ones).
    [ThreadStatic] private static Dictionary<object, object>? spareMap;
    [ThreadStatic] private static List<(Component Source, Component Copy)>? spareCopies;

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // A link is copied as its template standing where the link stands.
        var source = TemplateLink.Resolve(template);
        if (!ReferenceEquals(source, template))
        {
            position ??= template.Transform.Position;
            rotation ??= template.Transform.Rotation;
            template = source;
        }
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = spareCopies ?? new List<(Component Source, Component Copy)>();
        spareMap = null;
        spareCopies = null;
        try
        {
            return Clone(template, parent, position, rotation, map, copies);
        }
        finally
        {
            map.Clear();
            copies.Clear();
            spareMap = map;
            spareCopies = copies;
        }
    }

    private static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation,
        Dictionary<object, object> map, List<(Component Source, Component Copy)> copies)
    {
        var root = CopyObject(template, map, copies);

        // The copy starts unparented and inactive so nothing runs before it is complete.
        bool rootActive = template.ActiveSelf;
        root.SetActiveSelfSilently(rootActive);
        root.ActiveInHierarchy = false;
        MarkInactive(root);

        foreach (var (src, copy) in copies) Remap(copy, map);
        foreach (var (_, copy) in copies) copy.CallOnCopiedFromTemplate();

        if (parent is not null) root.Transform.SetParentRaw(parent);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        if (!position.HasValue && parent is null)
        {
            root.Transform.Position = template.Transform.Position;
            root.Transform.Rotation = template.Transform.Rotation;
        }

        Runtime.Current.RefreshActive(root);
        return root;
    }

    public static Component FindCounterpart(Component source, GameObject copyRoot)
    {
        var path = new Stack<int>();
        for (var t = source.Transform; t.Parent is not null && t.GameObject != source.GameObject.Transform.Root.GameObject; t = t.Parent)
            path.Push(t.GetSiblingIndex());
        var node = copyRoot.Transform;
        while (path.Count > 0) node = node.GetChild(path.Pop());
        int index = source.GameObject.components.IndexOf(source);
        return node.GameObject.components[index];
    }

    private static void MarkInactive(GameObject go)
    {
        go.ActiveInHierarchy = false;
        // By index: a foreach over the read-only list would box its enumerator for every node of every copy.
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkInactive(t.GetChild(i).GameObject);
    }

    private static GameObject CopyObject(GameObject src, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var go = new GameObject(src.Name, null, src.components.Count) { Tag = src.Tag, Layer = src.Layer, IsStatic = src.IsStatic };
        if (src.Transform.ChildCount > 0) go.Transform.EnsureChildCapacity(src.Transform.ChildCount);
        go.SetActiveSelfSilently(src.ActiveSelf);
        go.ActiveInHierarchy = false;
        map[src] = go;
        map[src.Transform] = go.Transform;
        var t = go.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;

        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)ShallowCopy(c);
            copy.ResetRuntimeState();
            copy.GameObject = go;
            copy.hooks = c.hooks;
            go.components.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }

        var from = src.Transform;
        for (int i = 0; i < from.ChildCount; i++)
        {
            var childCopy = CopyObject(from.GetChild(i).GameObject, map, copies);
            childCopy.Transform.SetParentRaw(t);
        }
        return go;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var remapped = RemapValue(value, f.FieldType, map);
            if (!ReferenceEquals(remapped, value)) f.SetValue(copy, remapped);
        }
    }

    private static object? RemapValue(object value, Type declared, Dictionary<object, object> map)
    {
        var type = value.GetType();
        switch (KindOf(type))
        {
            case ValueKind.Reference:
                return map.TryGetValue(value, out var m) ? m : value;
            case ValueKind.PlainArray:
                return ((Array)value).Clone();
            case ValueKind.Array:
            {
                var copy = (Array)((Array)value).Clone();
                if (copy is object?[] refs)
                {
                    for (int i = 0; i < refs.Length; i++)
                        if (refs[i] is { } e) refs[i] = RemapValue(e, e.GetType(), map);
                }
                else
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(RemapValue(e, e.GetType(), map), i);
                    }
                }
                return copy;
            }
            case ValueKind.List:
            {
                var list = NewList(type, ((ICollection)value).Count);
                if (list is null) return value;
                foreach (var e in (IList)value) list.Add(e is null ? null : RemapValue(e, e.GetType(), map));
                return list;
            }
            case ValueKind.Record:
            {
                // Designer records (waves and the like) are copied too, so that their references remap.
                var rec = ShallowCopy(value);
                foreach (var f in RecordFields(type))
                {
                    var v = f.GetValue(rec);
                    if (v is not null) f.SetValue(rec, RemapValue(v, f.FieldType, map));
                }
                return rec;
            }
            default:
                return value;
        }
    }

    private static ValueKind KindOf(Type type) => KindCache.GetOrAdd(type, static t =>
    {
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)) return ValueKind.Reference;
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            // Structs (a copy never looks inside them) and shared leaves need no remapping: the array alone is copied.
            return element.IsValueType || IsLeaf(element) ? ValueKind.PlainArray : ValueKind.Array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (t.IsClass && t.GetCustomAttribute<SerializableRecordAttribute>() is not null) return ValueKind.Record;
        return ValueKind.Shared;
    });

    // A sealed class that a copy shares as it is (a mesh, a material, a clip): an array of them needs no walk.
    private static bool IsLeaf(Type t) => t.IsClass && t.IsSealed && !t.IsArray && KindOf(t) == ValueKind.Shared;

    // The list types component fields hold come from the component tables; reflection only for the rest.
    private static IList? NewList(Type type, int count)
    {
        if (ComponentTypes.ListMaker(type) is { } make) return make(count);
        if (ReflectionLookups.Enabled) return (IList)Activator.CreateInstance(type, count)!;
        ComponentTypes.ReportMissing(type, "list copy");
        return null;
    }

    // A record's fields stay visible to a trimmed build through the dependency its assembly's table declares.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Every [SerializableRecord] class is kept with its fields by its component table.")]
    private static FieldInfo[] RecordFields(Type type) => FieldsOf(type);

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Fields)] Type type)
    {
        if (FieldCache.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        for (Type? x = type; x is not null && x != typeof(Component) && x != typeof(object); x = BaseOf(x))
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Values copy with the object, and no copy looks inside a struct: only references need a look.
                if (f.FieldType.IsValueType) continue;
                if (f.GetCustomAttribute<NonCopiedAttribute>() is not null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        return FieldCache[type] = list.ToArray();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "The bases walked are component classes, whose fields the annotation on Component keeps, or a record's own bases.")]
    [return: DynamicallyAccessedMembers(Fields)]
    private static Type? BaseOf([DynamicallyAccessedMembers(Fields)] Type type) => type.BaseType;
}

/// <summary>Marks a plain designer record (a class of fields) to be copied with the component that holds it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SerializableRecordAttribute : Attribute;

/// <summary>A field that a template copy does not take over (runtime caches, native handles): it is shared as is.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute;
