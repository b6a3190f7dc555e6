using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Sandbox;

/// <summary>
/// The developers' scenes, opened by name (<c>--scene NAME</c>) in the developer build: the stress case, the
/// renderer's demo and the sandboxes. Written out, as the game's own catalogue is; a test holds it to every
/// scene class of the assembly.
/// </summary>
public static class SandboxCatalog
{
    /// <summary>Every developer scene, the stress case fielding <paramref name="zombies"/> zombies.</summary>
    public static IReadOnlyList<SceneDefinition> All(int zombies = HordeScene.DefaultZombies) =>
    [
        new AnimationSandbox(),
        new DemoScene(),
        new EffectsSandbox(),
        new HordeScene(zombies),
        new PhysicsSandbox(),
        new WeaponSandbox(),
        new WidgetSandbox(),
        new ZombieSandbox(),
    ];

    public static void RegisterAll(SceneManager scenes, int zombies = HordeScene.DefaultZombies)
    {
        Physics.UseLayers(Layers.Table);
        foreach (var s in All(zombies)) scenes.Register(s);
    }
}
