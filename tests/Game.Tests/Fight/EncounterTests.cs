/*
 * Plays out set pieces of a level frame by frame: zombies with a spawn delay, ambushes sprung by
 * the walking player, a rise out of the ground, an exploding tank, and a gate and a blast timed to
 * a wave. Each test builds its scene by hand on a FightFixture, then alternates stepping the host
 * with killing zombies or dealing damage, and checks the state in between.
 * LevelManager.activeZombies is static, so the helpers reach the zombies through it and not
 * through the director. The fixture is disposed after each test, and a scene has to be stepped at
 * least once before its zombies can be expected there.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

/// <summary>Zombies that come later in a wave or meet the walking player, and the set pieces that blow up or give way.</summary>
public sealed class EncounterTests : IDisposable
{
    private readonly FightFixture f = new();

    public void Dispose() => f.Dispose();

    private LevelManager Director(params LevelManager.Wave[] waves)
    {
        // The waves are set before any frame is stepped, so the director finds them when it first
        // runs.
        var d = new GameObject("Level").AddComponent<LevelManager>();
        d.waves = waves;
        return d;
    }

    private static void KillAll()
    {
        // ToArray takes a copy first, so a death that changes activeZombies cannot upset the loop.
        // Only zombies already out are hit; one still waiting for its delay or its trigger is
        // untouched, which the tests below depend on.
        foreach (var z in LevelManager.activeZombies.ToArray()) z.TakeDamage(1000f);
    }

    [Fact]
    public void A_zombie_sent_later_comes_out_at_its_time_and_holds_the_wave_open_till_then()
    {
        f.AddPlayer(Vector3.Zero);
        var anchor = new GameObject("Anchor").Transform;
        // The delays pair with the spawn points by index: the point at x = -3 sends its zombie at
        // 0 s, the one at x = 3 after 5 s.
        var d = Director(new LevelManager.Wave
        {
            zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(-3, 0, 30)), FightFixture.SpawnPoint(anchor, new Vector3(3, 0, 30))],
            spawnDelays = [0f, 5f],
            waypoints = [FightFixture.Waypoint(anchor, new Vector3(0, 0, 6))],
        });
        f.Host.Step(2);
        Assert.Single(LevelManager.activeZombies);
        // ZombiesLeft also counts those not yet sent: one out and one to come make 2.
        Assert.Equal(2, d.ZombiesLeft);
        KillAll();
        f.Host.StepSeconds(2f);
        Assert.False(d.waitingForNextWave); // one is still to come
        // 2 s and 3.2 s make 5.2 s, just past the 5 s delay.
        f.Host.StepSeconds(3.2f);
        Assert.Single(LevelManager.activeZombies);
        // The x of 3 tells that this is the delayed zombie from the second spawn point and not a
        // leftover of the first.
        Assert.Equal(3f, LevelManager.activeZombies[0].Transform.Position.X, 2);
        KillAll();
        f.Host.Step();
        Assert.True(d.waitingForNextWave);
    }

    [Fact]
    public void Zombies_met_on_the_way_come_out_at_their_trigger_stop_the_rail_while_near_and_the_level_waits_for_them()
    {
        f.AddPlayer(Vector3.Zero);
        f.AddResultScreens();
        var anchor = new GameObject("Anchor").Transform;
        var trigger = FightFixture.Waypoint(anchor, new Vector3(0, 0, 8));
        // From the trigger at z = 8 this zombie stands about 12.6 away (4 across, 12 ahead), well
        // inside its detection radius of 60, so it comes for the player at once. The last test of
        // the rail uses a radius of 1 for the opposite effect.
        var ambusher = FightFixture.SpawnPoint(anchor, new Vector3(4, 0, 20), tune: e => e.detectionRadius = 60f);
        var ambush = new LevelManager.Ambush { trigger = trigger, spawnPoints = [ambusher] };
        var d = Director(new LevelManager.Wave
        {
            zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(0, 0, 30))],
            waypoints = [FightFixture.Waypoint(anchor, new Vector3(0, 0, 16)), FightFixture.Waypoint(anchor, new Vector3(0, 0, 26))],
            ambushes = [ambush],
        });
        bool sprung = false;
        // The event is the only sign of the exact frame of the ambush, so the test subscribes
        // before the first step.
        d.AmbushSprung += _ => sprung = true;
        f.Host.Step(2);
        // Clears the wave's own zombie, which frees the player to walk towards the trigger.
        KillAll();
        Assert.True(f.Host.StepUntil(() => sprung, 2000));
        // The position is read after the frame that sprang the ambush has run, hence the 0.1 of
        // slack on AmbushReach.
        Assert.True(Vector3.Distance(f.Player.Transform.Position, trigger.Position) <= LevelManager.AmbushReach + 0.1f);
        Assert.Single(LevelManager.activeZombies);
        // It closes in: the walk holds where the player is until it is dead.
        Assert.True(f.Host.StepUntil(() => f.Mover.held, 2000));
        f.Host.StepSeconds(0.5f); // it brakes to a stop
        var heldAt = f.Player.Transform.Position;
        f.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(heldAt, f.Player.Transform.Position) < 0.05f);
        KillAll();
        Assert.True(f.Host.StepUntil(() => d.IsLevelComplete(), 3000));
        Assert.False(f.Mover.held);
        // The last waypoint is at z = 26, so a z above 25 proves that the walk went on after the
        // hold and was carried to its end.
        Assert.True(f.Player.Transform.Position.Z > 25f);
        Assert.Equal(1, f.Log.Count("All waves completed!"));
    }

    [Fact]
    public void The_end_of_the_rail_waits_for_the_last_of_those_met_on_the_way()
    {
        f.AddPlayer(Vector3.Zero);
        f.AddResultScreens();
        var anchor = new GameObject("Anchor").Transform;
        // Far off and idle: it never comes near enough to stop the rail, and the walk ends with it alive.
        var far = FightFixture.SpawnPoint(anchor, new Vector3(15, 0, 45), tune: e => e.detectionRadius = 1f);
        var d = Director(new LevelManager.Wave
        {
            zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(0, 0, 30))],
            waypoints = [FightFixture.Waypoint(anchor, new Vector3(0, 0, 6))],
            ambushes = [new LevelManager.Ambush { trigger = FightFixture.Waypoint(anchor, new Vector3(0, 0, 2)), spawnPoints = [far] }],
        });
        f.Host.Step(2);
        KillAll();
        // All three must be true together: the walk is over, the wave counts as done, and the
        // ambusher still lives. It shows that an ambusher does not keep its wave open, only the
        // level. From the end of the rail at z = 6 it is about 42 away, far beyond its radius of
        // 1.
        Assert.True(f.Host.StepUntil(() => f.Mover.IsDoneMoving() && d.waitingForNextWave && LevelManager.activeZombies.Count == 1, 2000));
        f.Host.StepSeconds(2f);
        Assert.False(d.IsLevelComplete());
        Assert.Equal(0, f.Log.Count("All waves completed!"));
        KillAll();
        // The walk is already over, so the last death alone must complete the level, within 60
        // frames.
        Assert.True(f.Host.StepUntil(() => d.IsLevelComplete(), 60));
    }

    [Fact]
    public void A_zombie_out_of_a_grave_comes_up_from_below_and_only_then_turns_on_the_player()
    {
        var go = new GameObject("Zombie");
        // The model hangs under the zombie as a child, so the rise can be read from its local
        // height while the enemy's own object stays the reference.
        var model = new GameObject("Model", go.Transform);
        go.AddComponent<NavMeshAgent>();
        var enemy = go.AddComponent<Enemy>();
        var animator = model.AddComponent<Animator>();
        enemy.anim = animator;
        f.Host.Step();
        // Begin acts at once, without a frame in between: the enemy is switched off and the model
        // already sits more than 1.5 below its place.
        ZombieRise.Begin(enemy);
        Assert.False(enemy.Enabled);
        Assert.True(model.Transform.LocalPosition.Y < -1.5f);
        // After 0.8 s the model must be part of the way up, and after 1.8 s in all it must be at
        // exactly 0 with the enemy switched on again. A jump straight to the top would fail the
        // first check.
        f.Host.StepSeconds(0.8f);
        Assert.InRange(model.Transform.LocalPosition.Y, -1.2f, -0.1f);
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, model.Transform.LocalPosition.Y, 3);
        Assert.True(enemy.Enabled);
    }

    private static Enemy Zombie(Vector3 at)
    {
        var go = new GameObject("Zombie") { Tag = "Zombie" };
        go.Transform.Position = at;
        var e = go.AddComponent<Enemy>();
        // No director runs in the tank test, so the helper enters the zombie in the shared list
        // itself.
        LevelManager.activeZombies.Add(e);
        return e;
    }

    [Fact]
    public void A_tank_shot_enough_blows_up_killing_the_zombies_round_it_and_sparing_those_further_off()
    {
        var tank = new GameObject("Tank").AddComponent<Explosive>();
        tank.radius = 6f;
        tank.damage = 400f;
        tank.health = 30f;
        var intact = new GameObject("Intact", tank.Transform);
        var wreck = new GameObject("Wreck", tank.Transform);
        tank.intact = intact;
        tank.wreck = wreck;
        // The distances are 2, 5.5 and 9 against a radius of 6. The one at 5.5 is near the rim,
        // where the blast must still be strong enough to kill.
        var near = Zombie(new Vector3(2, 0, 0));
        var edge = Zombie(new Vector3(0, 0, 5.5f));
        var far = Zombie(new Vector3(0, 0, 9));
        f.Host.Step();
        Assert.False(wreck.ActiveSelf);
        // 20 of the 30 health leaves 10, so the tank holds; the second 20 uses up the rest.
        tank.TakeDamage(20f);
        Assert.False(tank.exploded);
        tank.TakeDamage(20f);
        Assert.True(tank.exploded);
        Assert.True(near.isDead && edge.isDead);
        Assert.False(far.isDead);
        Assert.False(intact.ActiveSelf);
        Assert.True(wreck.ActiveSelf);
        Assert.Contains(f.Log.Entries, e => e.Text == "Explosion: 2 zombies caught");
        // No frame is stepped between the blast and this line, so the beat must carry exactly the
        // current game time.
        Assert.Equal(Time.GameTime, FightBeats.LastAt);
        tank.TakeDamage(100f); // once only
        Assert.Equal(1, f.Log.Count("Explosion: 2 zombies caught"));
    }

    [Fact]
    public void A_gate_gives_way_and_a_blast_goes_at_their_moment_of_their_wave_and_not_before()
    {
        f.AddPlayer(Vector3.Zero);
        var anchor = new GameObject("Anchor").Transform;
        // Neither wave has waypoints, so there is no walk between them and the second starts
        // within two frames of the first one's last death.
        var d = Director(
            new LevelManager.Wave { zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(0, 0, 30))], waypoints = [] },
            new LevelManager.Wave { zombieSpawnPoints = [FightFixture.SpawnPoint(anchor, new Vector3(0, 0, 35))], waypoints = [] });
        var gateObject = new GameObject("Gate");
        var panel = new GameObject("Panel", gateObject.Transform);
        var blocker = new GameObject("Blocker", gateObject.Transform).AddComponent<BoxCollider>();
        var gate = gateObject.AddComponent<Gate>();
        gate.panel = panel.Transform;
        gate.blocker = blocker;
        // Wave numbers on gates and blasts count from 1, while the director's currentWave counts
        // from 0: wave 2 here is the wave for which currentWave reads 1 below.
        gate.wave = 2;
        gate.after = 3f;
        gate.director = d;
        var blast = new GameObject("Blast").AddComponent<Explosive>();
        blast.wave = 2;
        blast.after = 1f;
        blast.director = d;
        f.Host.Step(2);
        blast.TakeDamage(1000f); // a timed blast is not set off by shots
        // 5 s is longer than both delays, 1 s and 3 s, so a clock that ran from the start of the
        // level would set off both here.
        f.Host.StepSeconds(5f);
        Assert.False(gate.open || blast.exploded); // still the first wave
        KillAll();
        f.Host.Step(2);
        Assert.Equal(1, d.currentWave);
        // 1.2 s into the second wave lies between the two delays: the blast at 1 s has gone, the
        // gate at 3 s still stands. Another 2 s makes 3.2 s and brings the gate down.
        f.Host.StepSeconds(1.2f);
        Assert.True(blast.exploded);
        Assert.False(gate.open);
        f.Host.StepSeconds(2f);
        Assert.True(gate.open);
        Assert.False(blocker.Enabled);
        f.Host.StepSeconds(1f);
        // The panel's up axis has a Y of 1 when upright and 0 after a quarter turn, so a value
        // under 0.05 means it has fallen all the way.
        Assert.True(Vector3.Transform(Vector3.UnitY, panel.Transform.LocalRotation).Y < 0.05f); // lying flat
        Assert.Contains(f.Log.Entries, e => e.Text == "The gate gives way");
    }
}
