using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Every scene the game defines, so that any of them opens by name (<c>--scene NAME</c>). The list is
/// written out rather than found by reflection, which a trimmed or native build cannot do; a test holds it
/// to every scene class of the assembly.
/// </summary>
public static class SceneCatalog
{
    public static IReadOnlyList<SceneDefinition> All { get; } = Sorted(
    [
        new LoadingScene(),
        new MainMenuScene(),
        new CutSceneScene(),
        new GamePlayScene(),
        new EndlessScene(),
    ]);

    /// <summary>Gives a host the game's scenes, and the engine the layers they are built on.</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        Physics.UseLayers(Layers.Table);
        foreach (var s in All) scenes.Register(s);
    }

    private static List<SceneDefinition> Sorted(List<SceneDefinition> list)
    {
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }
}
