using System.Diagnostics.CodeAnalysis;
using LastWaypoint.Engine;

namespace LastWaypoint.Content.Tests;

public class SceneCatalogTests
{
    // The catalogue is written out for the native build: a scene class left out of it could not open by name.
    [Fact]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A test on the JIT.")]
    public void The_catalogue_holds_every_scene_class_once()
    {
        var defined = typeof(SceneCatalog).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(SceneDefinition)) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => t.FullName).Order().ToList();
        var listed = SceneCatalog.All.Select(s => s.GetType().FullName).Order().ToList();
        Assert.Equal(defined, listed);
        Assert.Equal(SceneCatalog.All.Count, SceneCatalog.All.Select(s => s.Name).Distinct().Count());
        Assert.Contains(SceneCatalog.All, s => s.Name == "Loading");
    }

    // The layer rules are the game's, given with its scenes: zombies' colliders and their head triggers never meet.
    [Fact]
    public void Registering_the_scenes_gives_the_engine_the_games_layer_table()
    {
        foreach (var (a, b) in Layers.Table.Apart) Physics.IgnoreLayerCollision(a, b, false);
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Scenes);
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Zombie, Layers.Zombie));
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Zombie, Layers.HeadTrigger));
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.HeadTrigger, Layers.HeadTrigger));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Zombie, Layers.Player));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.HeadTrigger, Layers.Level));
        Assert.Equal(Layers.HeadTrigger, LayerMask.NameToLayer("HeadTrigger"));
    }
}
