/*
 * Runs a hundred zombies against a player who gets no input, at 0.1 s a frame, and keeps the
 * smallest distances seen over the whole run. The loop measures each active zombie against the
 * player and the near ones against the camera; the assertions then compare both minima with limits
 * read from the player and the camera.
 */
using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Sandbox.Tests;

/// <summary>The stress scene's crowd never cuts into the view.</summary>
public sealed class NoClippingTests
{
    [Fact]
    public void A_crowd_at_ten_frames_a_second_never_comes_inside_the_players_space_nor_the_cameras_near_plane()
    {
        using var scope = new HostScope(new HostOptions { FrameTime = 0.1f });
        SceneCatalog.RegisterAll(scope.Host.Scenes);
        scope.Host.Scenes.Register(new HordeScene(zombies: 100));
        LongLivedServices.Ensure();
        scope.Host.Scenes.LoadSceneNow(HordeScene.SceneName);
        var camera = Camera.Main!;
        var player = Runtime.Current.FindWithTag("Player")!.Transform;
        float keep = player.GameObject.GetComponent<PersonalSpace>()!.minimumDistance;
        float nearest = float.MaxValue, nearestGeometry = float.MaxValue;
        int attacks = 0;
        for (int frame = 0; frame < 400 && Time.TimeScale > 0f; frame++)
        {
            scope.Step();
            var eye = camera.Transform.Position;
            foreach (var z in LevelManager.activeZombies)
            {
                var d = z.Transform.Position - player.Position;
                d.Y = 0f;
                nearest = MathF.Min(nearest, d.Length());
                // Height is dropped above, so this is distance over the ground; only zombies
                // within 3 m have their renderers measured.
                if (d.Length() > 3f) continue;
                foreach (var r in z.GetComponentsInChildren<MeshRenderer>())
                {
                    var b = r.Bounds;
                    // Clamping the eye to the box gives the box's nearest point, or the eye itself
                    // when it is inside, which counts as distance 0.
                    nearestGeometry = MathF.Min(nearestGeometry, Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max)));
                }
            }
            attacks = scope.Capture.Count("Zombie attacked the player");
        }
        // Without an attack the distance checks could pass merely because no zombie came near.
        Assert.True(attacks > 0, "the crowd reached the player and fought");
        Assert.True(nearest >= keep - 0.01f, $"a zombie came to {nearest:0.00} m");
        Assert.True(nearestGeometry > camera.NearClip * 3f, $"zombie geometry came to {nearestGeometry:0.000} m of the eye");
    }
}
