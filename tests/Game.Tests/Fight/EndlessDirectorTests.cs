/*
 * Runs the endless mode through its first two waves: how zombies are let out, how the best wave
 * and the coins are kept, how the run ends, and how dead zombies are put away and used again.
 * Director() builds the player, the result screens, the wallet and a director with one zombie
 * template; the tests then step the host and read the director's counters, the log and Prefs.
 * Prefs and LevelManager.activeZombies are shared state, so a stored best has to be set before the
 * director runs its first frame.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class EndlessDirectorTests : IDisposable
{
    private readonly FightFixture f = new();

    public void Dispose() => f.Dispose();

    private EndlessDirector Director(int points = 3)
    {
        f.AddPlayer(Vector3.Zero);
        f.AddResultScreens();
        f.AddWallet();
        var root = new GameObject("Endless");
        // The root stays inactive until the template and the spawn points are in place, so the
        // director does not start with empty fields. The template is inactive in its own right and
        // therefore stays hidden when the root is switched on.
        root.SetActive(false);
        var template = new GameObject("Zombie", root.Transform) { Tag = "Zombie" };
        template.SetActive(false);
        template.AddComponent<NavMeshAgent>();
        template.AddComponent<Enemy>().detectionRadius = 60f;
        var d = root.AddComponent<EndlessDirector>();
        d.templates = [template];
        d.spawnPoints = new Transform?[points];
        // The points stand 6 apart from x = -6: three of them lie at -6, 0 and 6, and six reach to
        // 24.
        for (int i = 0; i < points; i++) d.spawnPoints[i] = FightFixture.Waypoint(root.Transform, new Vector3(-6 + i * 6, 0, 36));
        d.spawnInterval = 0.2f;
        d.breather = 2f;
        root.SetActive(true);
        return d;
    }

    private static void KillAll()
    {
        foreach (var z in LevelManager.activeZombies.ToArray()) z.TakeDamage(1000f);
    }

    [Fact]
    public void Waves_grow_trickle_in_from_the_spawn_points_and_the_best_wave_is_kept()
    {
        var d = Director();
        f.Host.Step(2);
        Assert.True(f.Log.Contains("Endless wave 1: 4 zombies"));
        Assert.Equal(1, Prefs.GetInt(EndlessDirector.BEST_KEY, 0));
        // A store that is not dirty means the new best was saved when the wave began, not merely
        // set.
        Assert.False(Prefs.Store.IsDirty);
        // Let out one at a time, never two on one spawn point.
        Assert.InRange(LevelManager.activeZombies.Count, 1, 2);
        Assert.True(f.Host.StepUntil(() => d.spawned == 4, 200));
        Assert.Equal(4, LevelManager.activeZombies.Count);
        Assert.Equal(4, d.Left);

        KillAll();
        f.Host.Step();
        Assert.True(d.breathing);
        Assert.Equal(0, d.Left);
        // The breather is 2 s, so after 1 s the second wave must not have been announced.
        f.Host.StepSeconds(1f);
        Assert.False(f.Log.Contains("Endless wave 2"));
        Assert.True(f.Host.StepUntil(() => f.Log.Contains("Endless wave 2: 8 zombies"), 300));
        Assert.Equal(2, Prefs.GetInt(EndlessDirector.BEST_KEY, 0));
        // The kills earned 40; an endless run pays that with its fall-off.
        Assert.Equal(DiminishingPay.PaidFor(40, EconomyRules.Current.EndlessPayScale), Data.PlayerCoins);
        // The check above uses the same formula as the game; this literal pins the outcome, so a
        // change to the pay scale shows up here. Four kills at 10 each earn 40, and 39 are paid.
        Assert.Equal(39, Data.PlayerCoins);
    }

    [Fact]
    public void A_higher_best_stays_and_a_fallen_player_ends_the_run_with_the_coins_saved()
    {
        // Stored and saved before the director exists. Wave 1 is lower than 9 and must not
        // overwrite it.
        Prefs.SetInt(EndlessDirector.BEST_KEY, 9);
        Prefs.Save();
        var d = Director();
        f.Host.Step(2);
        Assert.Equal(9, Prefs.GetInt(EndlessDirector.BEST_KEY, 0));

        f.Health.TakeDamage(1000);
        f.Host.Step(2);
        Assert.True(d.over);
        Assert.True(f.Log.Contains("Endless run over in wave 1"));
        Assert.False(Prefs.Store.IsDirty);
        int spawned = d.spawned;
        // 2 s is ten spawn intervals, time enough for the rest of wave 1 to come out if the run
        // were still going.
        f.Host.StepSeconds(2f);
        Assert.Equal(spawned, d.spawned);
    }

    [Fact]
    public void No_more_than_the_cap_are_out_at_once_and_fallen_zombies_are_cleared_then_come_back_whole()
    {
        var d = Director(points: 6);
        // The limits are changed before the first frame, so they hold for the whole of wave 1.
        d.maxAlive = 3;
        d.corpseLife = 1f;
        f.Host.Step(2);
        // Wave 1 (4) against a cap of 3.
        f.Host.StepSeconds(3f);
        Assert.Equal(3, LevelManager.activeZombies.Count);
        var first = LevelManager.activeZombies[0];
        // One death makes room under the cap, so the fourth zombie comes out within 0.5 s. The
        // body lies there until its corpseLife of 1 s is over, and 1.5 s after the death it is
        // gone.
        first.TakeDamage(1000f);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(4, d.spawned);
        Assert.True(first != null);
        f.Host.StepSeconds(1f);
        // Cleared: put away, not destroyed, and no longer counted.
        Assert.True(first != null && !first.GameObject.ActiveSelf);
        Assert.DoesNotContain(first, LevelManager.activeZombies);

        // Wave 2 (8, all at once now) lets the cleared ones out again as new zombies: alive, whole, parts and agent on.
        d.maxAlive = 8;
        KillAll();
        // Contains looks for the very same Enemy object, which proves reuse and not a fresh copy.
        // currentWave counts from 1 in this director, unlike in LevelManager.
        Assert.True(f.Host.StepUntil(() => d.currentWave == 2 && LevelManager.activeZombies.Contains(first), 600));
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(first.isDead);
        Assert.Equal(100f, first.zombieHealth);
        Assert.All(first.GameObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.True(c.Enabled));
        Assert.True(first.GetComponent<NavMeshAgent>()!.Enabled);
        // 60 of 100 leaves 40, so only the second hit kills. Health left over from the former life
        // would make the first one deadly.
        first.TakeDamage(60f);
        Assert.False(first.isDead);
        first.TakeDamage(60f);
        Assert.True(first.isDead);
    }
}
