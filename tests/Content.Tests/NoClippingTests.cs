/*
 * Measures how close zombies come to the player's eye, and checks which camera draws the held gun.
 * The first test runs a crowded horde scene at a coarse frame time and keeps the smallest
 * distances seen over all frames, because a single bad frame is enough to show clipping. The
 * second builds the draw lists of the world camera and the view model camera without needing a
 * picture, and compares the renderers in each. The horde size is a static setting, saved first and
 * restored in a finally block.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Content.Tests;

/// <summary>Nothing the player fights or holds ever cuts into the view.</summary>
public sealed class NoClippingTests
{
    [Fact]
    public void A_crowd_at_ten_frames_a_second_never_comes_inside_the_players_space_nor_the_cameras_near_plane()
    {
        // Saved before the change and set before the scene is loaded, since the scene reads it
        // while it builds the crowd.
        int before = HordeScene.ZombieCount;
        HordeScene.ZombieCount = 100;
        try
        {
            // A tenth of a second per frame makes each zombie move far in one step, which is where
            // a distance rule applied once per frame is most likely to be overshot.
            using var scope = new HostScope(new HostOptions { FrameTime = 0.1f });
            SceneCatalog.RegisterAll(scope.Host.Scenes);
            LongLivedServices.Ensure();
            scope.Host.Scenes.LoadSceneNow(HordeScene.SceneName);
            var camera = Camera.Main!;
            var player = Runtime.Current.FindWithTag("Player")!.Transform;
            float keep = player.GameObject.GetComponent<PersonalSpace>()!.minimumDistance;
            float nearest = float.MaxValue, nearestGeometry = float.MaxValue;
            int attacks = 0;
            // At most 400 frames, or 40 seconds of play. The loop ends sooner if the time scale
            // drops to zero, as nothing would move from then on.
            for (int frame = 0; frame < 400 && Time.TimeScale > 0f; frame++)
            {
                scope.Step();
                var eye = camera.Transform.Position;
                foreach (var z in LevelManager.activeZombies)
                {
                    var d = z.Transform.Position - player.Position;
                    // Height is dropped so that the distance is measured along the ground, the way
                    // personal space is compared below.
                    d.Y = 0f;
                    nearest = MathF.Min(nearest, d.Length());
                    // The bounds of far zombies cannot decide the result, so the costly walk over
                    // their renderers is skipped. The ground distance above has already been
                    // counted.
                    if (d.Length() > 3f) continue;
                    foreach (var r in z.GetComponentsInChildren<MeshRenderer>())
                    {
                        var b = r.Bounds;
                        // Clamping the eye into the box gives the box's nearest point. With the
                        // eye at x = 0 and a box from 0.4 to 1 on that axis, the gap is 0.4; an
                        // eye inside the box gives 0, which fails the test.
                        nearestGeometry = MathF.Min(nearestGeometry, Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max)));
                    }
                }
                attacks = scope.Capture.Count("Zombie attacked the player");
            }
            // Checked first because the two distances prove nothing if the crowd never arrived.
            Assert.True(attacks > 0, "the crowd reached the player and fought");
            Assert.True(nearest >= keep - 0.01f, $"a zombie came to {nearest:0.00} m");
            Assert.True(nearestGeometry > camera.NearClip * 3f, $"zombie geometry came to {nearestGeometry:0.000} m of the eye");
        }
        finally
        {
            HordeScene.ZombieCount = before;
        }
    }

    private static List<MeshRenderer> Renderers(DrawList list)
    {
        var all = new List<MeshRenderer>();
        // Entries without a renderer are left out, since there is no game object whose layer or
        // owner could be compared.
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
        Assert.True(held.Depth > world.Depth);
        Assert.Same(world, Camera.Main); // aiming, sound and the HUD still follow the world camera

        var gun = EngineObject.FindObjectOfType<GunFireUI>()!.gun!;
        // Goes up to the gun's parent to take in everything held beside it, then drops the
        // inactive renderers, which would not be in a draw list anyway.
        var gunRenderers = gun.Transform.Parent!.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled).ToHashSet();
        Assert.NotEmpty(gunRenderers);
        var worldList = new DrawList();
        render.BuildDrawList(world, worldList);
        var heldList = new DrawList();
        render.BuildDrawList(held, heldList);
        Assert.DoesNotContain(Renderers(worldList), r => gunRenderers.Contains(r));
        Assert.Contains(Renderers(heldList), r => gunRenderers.Contains(r));
        // The converse of the two checks above: the second camera must not pull in anything from
        // the world either.
        Assert.All(Renderers(heldList), r => Assert.Equal(Layers.ViewModel, r.GameObject.Layer));
    }
}
