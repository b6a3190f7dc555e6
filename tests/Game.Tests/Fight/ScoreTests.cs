using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class ScoreTests : IDisposable
{
    private readonly FightFixture f = new();

    public ScoreTests()
    {
        FightStats.Reset();
        FightScore.Reset();
    }

    public void Dispose() => f.Dispose();

    // A shot of this many projectiles, of which the first `striking` strike a living zombie.
    private static void Shot(int projectiles = 1, int striking = 1, bool head = false)
    {
        int shot = FightStats.CountShot();
        FightStats.Launched(shot, projectiles);
        for (int i = 0; i < projectiles; i++)
        {
            if (i < striking) FightStats.CountHit(shot, head);
            FightStats.ProjectileEnded(shot);
        }
    }

    [Fact]
    public void Hits_in_a_row_raise_the_multiplier_a_shot_that_strikes_nothing_breaks_it_and_so_does_a_blow()
    {
        for (int i = 0; i < 4; i++) Shot();
        Assert.Equal(14, FightScore.MultiplierTenths);
        Shot(projectiles: 8, striking: 1); // a shotgun blast with one pellet on target is a hit
        Assert.Equal(5, FightScore.HitsInRow);
        Shot(projectiles: 8, striking: 0);
        Assert.Equal(0, FightScore.HitsInRow);
        Assert.Equal(1, FightStats.Misses);
        Assert.Equal(5, FightScore.BestCombo);

        for (int i = 0; i < 30; i++) Shot();
        Assert.Equal(30, FightScore.MultiplierTenths); // at most x3
        f.AddPlayer(Vector3.Zero, withMover: false);
        f.Host.Step();
        f.Health.TakeDamage(10);
        Assert.Equal(10, FightScore.MultiplierTenths);
    }

    [Fact]
    public void A_kill_scores_its_points_the_head_share_and_the_combo_and_quick_kills_make_a_chain()
    {
        FightScore.Reset(difficultyFactor: 1.5f);
        Shot(); // one hit in a row: x1.1
        FightScore.Kill(100, head: true);
        // 150 for the kill on hard, 75 for the head, 10 % of both for the combo
        Assert.Equal((150L, 75L, 0L, 22L, 247L), (FightScore.KillPoints, FightScore.HeadshotBonus, FightScore.MultiKillBonus, FightScore.ComboBonus, FightScore.Total));

        FightScore.Kill(100, head: false); // the same moment: a double, 50 × 1.5 on top
        Assert.Equal(2, FightScore.Chain);
        Assert.Equal(75L, FightScore.MultiKillBonus);
        f.Host.StepSeconds(1.2f);
        FightScore.Kill(100, head: false); // past the chain's window
        Assert.Equal(1, FightScore.Chain);
        Assert.Equal(2, FightScore.BestChain);
        Assert.Equal(450L, FightScore.KillPoints);
    }

    [Fact]
    public void A_zombie_scores_the_points_it_carries_whatever_killed_it_and_only_once()
    {
        var go = new GameObject("Zombie");
        var enemy = go.AddComponent<Enemy>();
        enemy.killPoints = 250;
        f.Host.Step();
        enemy.TakeHeadDamage(enemy.zombieHealth);
        enemy.Die();
        Assert.Equal(250L, FightScore.KillPoints);
        Assert.Equal(125L, FightScore.HeadshotBonus);
        Assert.Equal(1, FightStats.Kills);
    }
}
