/*
 * Compares the sandbox's listed scenes with the concrete scene types that reflection finds in its
 * assembly, then checks that names are unique across both catalogues and that a requested zombie
 * count reaches the horde scene.
 */
using System.Diagnostics.CodeAnalysis;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Sandbox.Tests;

public class SandboxCatalogTests
{
    // Written out for the native build, as the game's catalogue is: a scene left out could not open by name.
    [Fact]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A test on the JIT.")]
    public void The_catalogue_holds_every_developer_scene_once_and_none_shares_a_name_with_the_games()
    {
        var defined = typeof(SandboxCatalog).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(SceneDefinition)))
            .Select(t => t.FullName).Order().ToList();
        var listed = SandboxCatalog.All().Select(s => s.GetType().FullName).Order().ToList();
        // Both lists are sorted and keep duplicates, so a scene left out and a scene listed twice
        // each fail here.
        Assert.Equal(defined, listed);
        var names = SandboxCatalog.All().Select(s => s.Name).Concat(SceneCatalog.All.Select(s => s.Name)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("Horde", names);
        Assert.Equal(12, Assert.IsType<HordeScene>(SandboxCatalog.All(zombies: 12).Single(s => s.Name == "Horde")).Zombies);
    }
}
