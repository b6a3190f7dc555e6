/*
 * Checks that held weapons are drawn in a pass of their own, so that world geometry can't cut into
 * them. The test builds the draw lists of the world camera and the view model camera in the
 * running game and looks for the gun's renderers in each.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Content.Tests;

/// <summary>Nothing the player fights or holds ever cuts into the view.</summary>
public sealed class NoClippingTests
{
    /// <summary>
    /// Opaque and blended entries both count, since a gun may have parts in either. Entries without
    /// a renderer are skipped.
    /// </summary>
    private static List<MeshRenderer> Renderers(DrawList list)
    {
        var all = new List<MeshRenderer>();
        for (int i = 0; i < list.OpaqueCount; i++) if (list.Opaque(i).Renderer is { } r) all.Add(r);
        for (int i = 0; i < list.BlendedCount; i++) if (list.Blended(i).Renderer is { } r) all.Add(r);
        return all;
    }

    [Fact]
    public void The_held_weapons_are_drawn_by_their_own_camera_after_the_world_over_a_cleared_depth()
    {
        using var game = new GameScope();
        game.Step(3);
        var render = RenderSystem.Of(game.Host.Runtime);
        var world = Camera.Main!;
        var held = Runtime.Current.FindByName("ViewModelCamera")!.GetComponent<Camera>()!;
        Assert.Equal(CameraClearFlags.DepthOnly, held.ClearFlags);
        // The higher depth draws later, and DepthOnly keeps the world's colours while dropping its
        // depth, so no wall can hide the gun.
        Assert.True(held.Depth > world.Depth);
        Assert.Same(world, Camera.Main); // aiming, sound and the HUD still follow the world camera

        var gun = EngineObject.FindObjectOfType<GunFireUI>()!.gun!;
        // Taken from the gun's parent to include what is held along with it. Disabled renderers
        // are left out because they are in no draw list.
        var gunRenderers = gun.Transform.Parent!.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled).ToHashSet();
        Assert.NotEmpty(gunRenderers);
        var worldList = new DrawList();
        render.BuildDrawList(world, worldList);
        var heldList = new DrawList();
        render.BuildDrawList(held, heldList);
        Assert.DoesNotContain(Renderers(worldList), r => gunRenderers.Contains(r));
        Assert.Contains(Renderers(heldList), r => gunRenderers.Contains(r));
        Assert.All(Renderers(heldList), r => Assert.Equal(Layers.ViewModel, r.GameObject.Layer));
    }
}
