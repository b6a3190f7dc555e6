/*
 * Checks the behaviour of a single Enemy: when it notices the player, when and how often it
 * attacks, what its death pays and how loud it screams. The Zombie helper builds one with an
 * agent, and FightFixture supplies the player, wallet, result screens and log. Tests of states and
 * timing step the host and let the enemy act, while those of damage, facing and pay call its
 * methods directly. At least one step comes between building a zombie and using it, so that it has
 * found its player before a direct call needs it.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class ZombieTests : IDisposable
{
    private readonly FightFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Adds the zombie to the static list by hand, as no director runs in these tests. The list
    /// matters where a death must empty it and so win the fight; pass listed: false where it plays
    /// no part.
    /// </summary>
    private Enemy Zombie(Vector3 at, bool listed = true)
    {
        var go = new GameObject("Zombie");
        go.Transform.Position = at;
        go.AddComponent<NavMeshAgent>();
        var e = go.AddComponent<Enemy>();
        if (listed) LevelManager.activeZombies.Add(e);
        return e;
    }

    /// <summary>
    /// The radius is inclusive: 10 starts the walk, and 10.05 leaves the zombie idle.
    /// </summary>
    [Theory]
    [InlineData(10f, Enemy.ZombieState.Walk)]
    [InlineData(10.05f, Enemy.ZombieState.Idle)]
    public void Idle_zombie_starts_walking_at_exactly_the_detection_radius(float distance, Enemy.ZombieState expected)
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        var z = Zombie(new Vector3(0, 0, distance));
        f.Host.Step(2);
        Assert.Equal(expected, z.currentState);
    }

    [Fact]
    public void Walking_zombie_switches_to_attack_at_the_attack_range()
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        var z = Zombie(new Vector3(0, 0, 1.8f));
        // Starts in Walk to skip detection, so only the switch at a distance of exactly 1.8 is
        // under test.
        z.currentState = Enemy.ZombieState.Walk;
        f.Host.Step(2);
        Assert.Equal(Enemy.ZombieState.Attack, z.currentState);
    }

    [Theory]
    [InlineData(59f, false)]
    [InlineData(61f, true)]
    public void An_attack_needs_the_player_within_60_degrees_of_forward(float degrees, bool refused)
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        var z = Zombie(Vector3.Zero);
        f.Host.Step();
        float r = degrees * Mathx.Deg2Rad;
        // Places the zombie so that the player ends up at the origin, 1.5 away and `degrees` off
        // the zombie's +Z. For 59 the zombie stands at about (-1.29, 0, -0.77). The distance is
        // within the attack range, so the angle alone decides.
        z.Transform.Position = -new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * 1.5f;
        z.Transform.Rotation = Quaternion.Identity; // facing +Z
        f.Player.Transform.Position = z.Transform.Position + new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * 1.5f;
        // Called without a step in between, since a step could let the zombie turn towards the
        // player and spoil the angle.
        z.AttackPlayer();
        Assert.Equal(refused, f.Log.Contains("Zombie tried to attack but wasn't properly facing the player."));
    }

    [Fact]
    public void Attack_attempts_come_strictly_after_the_cooldown()
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        var z = Zombie(new Vector3(0, 0, 1f));
        z.currentState = Enemy.ZombieState.Attack;
        f.Host.Step();
        var attempts = new List<float>();
        // Starts from the value after the first step, so that only attempts seen to happen inside
        // the loop are recorded.
        float last = z.lastAttackTime;
        for (int i = 0; i < 300; i++)
        {
            f.Host.Step();
            // lastAttackTime changes with each attempt; the assignment inside the call records the
            // new time and remembers it for the next comparison.
            if (z.lastAttackTime != last) attempts.Add(last = z.lastAttackTime);
        }
        // 300 steps of 1/60 s make 5 seconds, room for several cooldowns of 1.5 s. With fewer than
        // two attempts the loop below would compare nothing and pass.
        Assert.True(attempts.Count >= 2);
        for (int i = 1; i < attempts.Count; i++)
        {
            float gap = attempts[i] - attempts[i - 1];
            // The attempt must fall in the first step past the cooldown: later than 1.5 s, but by
            // no more than one frame. The 1e-4 absorbs float rounding.
            Assert.True(gap > 1.5f && gap <= 1.5f + 1f / 60f + 1e-4f, $"gap {gap}");
        }
    }

    [Fact]
    public void A_failed_attempt_logs_the_facing_message()
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        var z = Zombie(new Vector3(0, 0, 1f));
        f.Host.Step();
        z.Transform.Rotation = Quaternion.Identity; // facing away from the player
        z.AttackPlayer();
        Assert.Equal(1, f.Log.Count("Zombie tried to attack but wasn't properly facing the player."));
    }

    [Fact]
    public void Four_blows_of_25_kill_on_the_fourth_leave_the_list_tell_the_result_screen_and_pay_10()
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        f.AddResultScreens();
        f.AddWallet();
        var z = Zombie(new Vector3(0, 0, 30));
        f.Host.Step();
        // Three blows take 75 of the 100 health, so the zombie lives on with 25.
        for (int i = 0; i < 3; i++) z.TakeDamage(25f);
        Assert.False(z.isDead);
        z.TakeDamage(25f);
        Assert.True(z.isDead);
        Assert.Empty(LevelManager.activeZombies);
        // The death line is the last one logged, so the win message checked below was written
        // before it.
        Assert.Equal("Zombie Died", f.Log.Entries[^1].Text);
        Assert.Equal(10, Data.PlayerCoins);
        Assert.True(f.Log.Contains("All zombies defeated! You win!"));
        Assert.True(f.Log.Contains("Zombie took damage: 25"));
        // A blow to a dead zombie is still logged, but pays nothing again.
        z.TakeDamage(12.5f);
        Assert.True(f.Log.Contains("Zombie took damage: 12.5"));
        Assert.Equal(10, Data.PlayerCoins);
    }

    [Theory]
    [InlineData(10, 10, 30)] // an ordinary kind: 20, then 10
    [InlineData(25, 15, 65)] // a kind that pays more: 40, then 25
    [InlineData(0, 0, 0)]
    public void A_headshot_pays_the_kill_and_its_head_bonus_then_the_death_with_a_coin_each_and_kills(int pay, int headshotPay, int coins)
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        f.AddWallet();
        var coinTarget = new GameObject("Box").Transform;
        var coin = new GameObject("Coin");
        coin.AddComponent<CoinEffect>();
        f.Wallet.coinEffectPrefab = coin;
        f.Wallet.coinBoxTarget = coinTarget;
        var z = Zombie(new Vector3(0, 0, 30));
        z.pay = pay;
        z.headshotPay = headshotPay;
        f.Host.Step();
        // Counts the coin template as well, as it carries a CoinEffect itself; hence the check on
        // the difference and not on a total.
        int before = EngineObject.FindObjectsOfType<CoinEffect>(includeInactive: true).Count;
        z.TakeHeadshot();
        Assert.True(z.isDead);
        Assert.Equal(coins, Data.PlayerCoins);
        // A death that pays nothing sends no coin flying.
        Assert.Equal(before + (pay > 0 ? 2 : 1), EngineObject.FindObjectsOfType<CoinEffect>(includeInactive: true).Count);
        // The zombie is already dead, so a second headshot must add no coins.
        z.TakeHeadshot();
        Assert.Equal(coins, Data.PlayerCoins);
    }

    [Fact]
    public void A_cutscene_zombie_strikes_without_hurting_and_a_real_one_hurts()
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        var z = Zombie(new Vector3(0, 0, 1f));
        var relay = z.GameObject.AddComponent<ZombieAnimationHandler>();
        relay.enemy = z;
        f.Host.Step();
        relay.cutscene = true;
        // Called directly, so the blow does not depend on an animation playing. Only the cutscene
        // flag differs between the two calls.
        relay.sendDamageToPlayer();
        Assert.Equal(100, f.Health.currentHealth);
        relay.cutscene = false;
        relay.sendDamageToPlayer();
        Assert.Equal(90, f.Health.currentHealth);
        Assert.True(f.Log.Contains("Zombie attacked the player for 10 damage!"));
    }

    /// <summary>
    /// The cases fit 1 - distance / 10, held at 0: a distance of 5 gives 0.5, and 20 would give -1
    /// but stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(20f, 0f)]
    public void Scream_grows_louder_as_the_player_comes_nearer(float distance, float volume)
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        var z = Zombie(new Vector3(0, 0, distance), listed: false);
        z.screamSource = z.GameObject.AddComponent<AudioSource>();
        // With its agent on, a zombie inside the detection radius could walk closer during the
        // steps and change the volume.
        z.GetComponent<NavMeshAgent>()!.Enabled = false;
        f.Host.Step(2);
        Assert.Equal(volume, z.screamSource.Volume, 3);
    }

    [Fact]
    public void The_shared_player_is_found_again_after_its_scene_is_gone()
    {
        var first = f.AddPlayer(Vector3.Zero, withMover: false);
        var a = Zombie(new Vector3(0, 0, 5));
        f.Host.Step();
        Assert.Same(first.Transform, a.player);
        EngineObject.Destroy(first);
        // Lets the destruction take effect before a second player exists, so that the new zombie
        // has to look the player up afresh and cannot be given the old one.
        f.Host.Step();
        var second = f.AddPlayer(Vector3.Zero, withMover: false);
        var b = Zombie(new Vector3(0, 0, 5));
        f.Host.Step();
        Assert.Same(second.Transform, b.player);
    }
}
