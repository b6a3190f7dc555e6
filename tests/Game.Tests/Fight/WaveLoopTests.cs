/*
 * Drives LevelManager on a stepped host and checks how it goes from wave to wave: spawn, wait for
 * the list of living zombies to empty, walk the waypoints, then spawn again or complete the level.
 * Most tests place a player, build waves with the fixture's helpers, hand them to Director, then
 * alternate kills with host steps. Results are read from the static LevelManager.activeZombies,
 * the director's own fields, the captured log and the stored preferences. Nothing moves between
 * steps, so a check made right after a kill still sees the state before the director has reacted.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class WaveLoopTests : IDisposable
{
    private readonly FightFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Sets the waves before the host next steps, so the director already has them when it first
    /// runs. It is returned only for tests that read its fields.
    /// </summary>
    private LevelManager Director(params LevelManager.Wave[] waves)
    {
        var root = new GameObject("Level");
        var d = root.AddComponent<LevelManager>();
        d.waves = waves;
        return d;
    }

    private static void KillAll()
    {
        // Loops over a copy, because a zombie that dies takes itself off the list, and changing a
        // list while it is enumerated throws. 1000 is far above the 100 health a zombie has by
        // default, so one blow each is enough.
        foreach (var z in LevelManager.activeZombies.ToArray()) z.TakeDamage(1000f);
    }

    [Fact]
    public void Cleared_wave_walks_the_path_and_the_next_wave_spawns_on_arrival_then_the_level_completes_once()
    {
        f.AddPlayer(new Vector3(0, 0, 0));
        f.AddResultScreens();
        var anchor = new GameObject("Anchor").Transform;
        var w1 = new LevelManager.Wave
        {
            zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(-3, 0, 30)), FightFixture.SpawnPoint(anchor, new Vector3(3, 0, 30))],
            waypoints = [FightFixture.Waypoint(anchor, new Vector3(0, 0, 6)), FightFixture.Waypoint(anchor, new Vector3(0, 0, 12))],
        };
        var w2 = new LevelManager.Wave
        {
            zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(0, 0, 40))],
            waypoints = [FightFixture.Waypoint(anchor, new Vector3(0, 0, 16))],
        };
        var d = Director(w1, w2);
        f.Host.Step(2);
        Assert.Equal(2, LevelManager.activeZombies.Count);
        Assert.True(f.Log.Contains("Spawning Wave 1"));

        KillAll();
        f.Host.Step();
        Assert.True(d.waitingForNextWave);
        // The walk has begun in the same step that saw the wave cleared.
        Assert.False(f.Mover.IsDoneMoving());
        Assert.Empty(LevelManager.activeZombies); // nothing spawns while the player walks

        Assert.True(f.Host.StepUntil(() => LevelManager.activeZombies.Count == 1, 2000));
        // Wave 2 must wait for the last waypoint: at the first one, z = 6, the player would still
        // be 6 units short and fail the 0.6 tolerance.
        Assert.True(Vector3.Distance(f.Player.Transform.Position, new Vector3(0, 0, 12)) < 0.6f);
        Assert.True(f.Log.Contains("Spawning Wave 2"));

        KillAll();
        Assert.True(f.Host.StepUntil(() => d.IsLevelComplete(), 2000));
        // Thirty more steps give a repeated completion the chance to show itself in the two counts
        // below.
        f.Host.Step(30);
        Assert.Equal(1, f.Log.Count("All waves completed!"));
        Assert.Equal(1, f.Log.Count("Level Completed! Unlocked next level."));
        // The 1 passed here is what an unset key returns, so reading 2 proves that the unlock was
        // written.
        Assert.Equal(2, Prefs.GetInt("UnlockedLevels", 1));
        Assert.False(Prefs.Store.IsDirty); // saved
    }

    [Fact]
    public void A_path_is_walked_at_its_waves_speed_and_a_path_with_none_at_the_players_own()
    {
        f.AddPlayer(Vector3.Zero);
        var anchor = new GameObject("Anchor").Transform;
        var agent = f.Player.GetComponent<NavMeshAgent>()!;
        var slow = new LevelManager.Wave
        {
            zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(0, 0, 40))],
            waypoints = [FightFixture.Waypoint(anchor, new Vector3(0, 0, 10))],
            walkSpeed = 2f,
        };
        // No walkSpeed here, so the agent must get back its own speed after wave one's 2.
        var own = new LevelManager.Wave
        {
            zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(0, 0, 60))],
            waypoints = [FightFixture.Waypoint(anchor, new Vector3(0, 0, 30))],
        };
        Director(slow, own);
        f.Host.Step(2);
        KillAll();
        // At 2 units a second the player covers at most 4 of the 10 units here and 6 by the end of
        // the next second, so the measurement ends well before the waypoint.
        f.Host.StepSeconds(2f); // up to its pace
        float z = f.Player.Transform.Position.Z;
        f.Host.StepSeconds(1f);
        Assert.Equal(2f, f.Player.Transform.Position.Z - z, 1);
        Assert.True(f.Host.StepUntil(() => LevelManager.activeZombies.Count == 1, 2000));
        KillAll();
        // The walk runs from about z = 10 to z = 30. At most 15 units pass in these 2.5 seconds,
        // so this measurement also ends before arrival.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(6f, agent.Speed); // the fixture's player walks at 6
        z = f.Player.Transform.Position.Z;
        f.Host.StepSeconds(1f);
        Assert.Equal(6f, f.Player.Transform.Position.Z - z, 1);
    }

    [Fact]
    public void A_wave_without_waypoints_moves_on_in_the_step_that_sees_it_cleared_and_empty_spawn_points_warn()
    {
        f.AddPlayer(Vector3.Zero);
        var anchor = new GameObject("Anchor").Transform;
        // The first spawn point has no template, so wave one never holds a zombie and counts as
        // cleared without a kill. The first step logs the warning; the second both advances the
        // wave and spawns the next zombie.
        var d = Director(
            new LevelManager.Wave { zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(0, 0, 20), withTemplate: false)], waypoints = [] },
            new LevelManager.Wave { zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(0, 0, 25))], waypoints = [] });
        f.Host.Step();
        Assert.Contains(f.Log.Warnings, e => e.Text == "Spawn point 'Spawn' has no child prefab.");
        f.Host.Step();
        Assert.Equal(1, d.currentWave);
        Assert.Single(LevelManager.activeZombies);
    }

    [Fact]
    public void Without_a_player_the_director_logs_the_error_and_waits_for_ever()
    {
        var anchor = new GameObject("Anchor").Transform;
        // An empty first wave would otherwise count as cleared at once, so currentWave staying at
        // 0 shows that the missing player is what holds the director.
        var d = Director(new LevelManager.Wave { zombieSpawnPoints = [], waypoints = [] }, new LevelManager.Wave());
        f.Host.Step(5);
        Assert.Contains(f.Log.Errors, e => e.Text == "Player not found in the scene! Make sure it has the 'Player' tag.");
        Assert.Equal(0, d.currentWave);
        Assert.True(d.waitingForNextWave);
    }

    [Fact]
    public void A_copy_destroyed_while_listed_leaves_the_list_and_says_how_many_remain()
    {
        f.AddPlayer(Vector3.Zero);
        var anchor = new GameObject("Anchor").Transform;
        Director(new LevelManager.Wave { zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(2, 0, 30)), FightFixture.SpawnPoint(anchor, new Vector3(-2, 0, 30))] });
        f.Host.Step();
        var first = LevelManager.activeZombies[0];
        // Destroyed without dying, so leaving the list has to come from the destruction itself.
        EngineObject.Destroy(first.GameObject);
        f.Host.Step();
        Assert.Single(LevelManager.activeZombies);
        Assert.True(f.Log.Contains("Zombie removed. Remaining: 1"));
        // A zombie that died first is no longer listed and logs nothing when destroyed.
        var second = LevelManager.activeZombies[0];
        second.Die();
        EngineObject.Destroy(second.GameObject);
        f.Host.Step();
        // The count matches part of a line, so the single hit is the first zombie's "Remaining: 1"
        // line.
        Assert.Equal(1, f.Log.Count("Zombie removed."));
    }
}
