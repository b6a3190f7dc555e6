/*
 * Finds the scenes of its own assembly by reflection, once, before the list is first read, and
 * hands them to a scene manager; a new scene class needs no entry here.
 */
using System.Reflection;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Registers every scene this assembly defines, so that any of them opens by name (<c>--scene NAME</c>).</summary>
public static class SceneCatalog
{
    public static IReadOnlyList<SceneDefinition> All { get; } = Discover();

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var s in All) scenes.Register(s);
    }

    private static List<SceneDefinition> Discover()
    {
        var list = new List<SceneDefinition>();
        foreach (var t in typeof(SceneCatalog).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(SceneDefinition).IsAssignableFrom(t)) continue;
            // The instance is made below without arguments, so a scene lacking a public
            // parameterless constructor is passed over silently.
            if (t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null) continue;
            list.Add((SceneDefinition)Activator.CreateInstance(t)!);
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }
}
