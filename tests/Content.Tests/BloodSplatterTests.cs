/*
 * Spawns the flesh impact straight from the weapon effects, with no gun or zombie involved, and
 * reads back the splats that its BloodSplatter keeps in a ring. Each test builds the effects and
 * static boxes on the level layer, steps the host once, then spawns impacts whose rotation gives
 * the direction of the shot. One test checks where a splat lands and how it is turned, the other
 * that the ring reuses its splats instead of growing.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Content.Tests;

/// <summary>Blood from a flesh hit lands on what is behind the zombie, from a pool that caps how many show.</summary>
public sealed class BloodSplatterTests : IDisposable
{
    private readonly HostScope scope = new();

    public void Dispose() => scope.Dispose();

    private static GameObject Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Wall") { Layer = Layers.Level, IsStatic = true };
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>
    /// Splats that are not showing are in the ring too, so the filter is on ActiveSelf. The query
    /// is lazy and runs anew at each use, so call it after the step whose result is wanted.
    /// </summary>
    private static IEnumerable<GameObject> ShownSplats(WeaponEffects effects) =>
        effects.FleshImpact.GetComponent<BloodSplatter>()!.ring!.Splats.Where(o => o.ActiveSelf);

    [Fact]
    public void A_flesh_hit_leaves_a_splat_on_the_wall_behind_facing_out_of_it_and_on_the_ground_when_nothing_is_behind()
    {
        var effects = WeaponEffects.Build(WeaponSounds.Prepare());
        // Centred on z = 3 and 0.2 thick, so the face towards the hit at z = 1 is at z = 2.9,
        // inside the range asserted below.
        Wall(new Vector3(0f, 1f, 3f), new Vector3(6f, 2f, 0.2f));
        Wall(new Vector3(0f, -0.1f, 0f), new Vector3(40f, 0.2f, 40f));
        scope.Step();

        Spawner.Spawn(effects.FleshImpact, new Vector3(0f, 1.4f, 1f), Mathx.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        scope.Step();
        var onWall = Assert.Single(ShownSplats(effects));
        Assert.InRange(onWall.Transform.Position.Z, 2.8f, 2.95f);
        Assert.True(Vector3.Dot(onWall.Transform.Up, -Vector3.UnitZ) > 0.99f, "the splat faces out of the wall");

        // Shot the other way: nothing behind but the road.
        Spawner.Spawn(effects.FleshImpact, new Vector3(0f, 1.4f, 1f), Mathx.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        scope.Step();
        // Single also proves that the second hit left exactly one new splat, as the wall's is
        // still showing and is filtered out.
        var onGround = ShownSplats(effects).Single(s => s != onWall);
        Assert.InRange(onGround.Transform.Position.Y, -0.05f, 0.05f);
        Assert.True(onGround.Transform.Position.Z < 1f);
        Assert.Empty(scope.Capture.Errors);
    }

    [Fact]
    public void However_many_hits_land_no_more_splats_show_than_the_pool_holds()
    {
        var effects = WeaponEffects.Build(WeaponSounds.Prepare());
        Wall(new Vector3(0f, -0.1f, 0f), new Vector3(40f, 0.2f, 40f));
        scope.Step();
        // Hits walk along x from -5 in steps of 0.1, so the first ten are spawned left of x = -4,
        // the strip that must end up bare.
        for (int i = 0; i < WeaponEffects.SplatPool * 3; i++)
        {
            Spawner.Spawn(effects.FleshImpact, new Vector3(i * 0.1f - 5f, 1f, 0f), Mathx.LookRotation(Vector3.UnitZ, Vector3.UnitY));
            // As fast as the fastest gun hits: the impacts' own pool keeps up.
            scope.StepSeconds(0.06f);
        }
        Assert.Equal(WeaponEffects.SplatPool, ShownSplats(effects).Count());
        // The oldest moved on: the first hits' places are bare again.
        Assert.DoesNotContain(ShownSplats(effects), s => s.Transform.Position.X < -4f);
        Assert.Empty(scope.Capture.Errors);
        Assert.Empty(scope.Capture.Warnings);
    }
}
