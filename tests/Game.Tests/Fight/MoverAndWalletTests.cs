/*
 * Covers the player's walk along waypoints and the wallet with its flying coins. FollowPath queues
 * the positions and the mover takes them one by one as the host steps, with the NavMeshAgent on
 * while walking and the NavMeshObstacle on once it is done. AddCoins changes Data.PlayerCoins and
 * the label at once, while the coin that flies to the box is only for show and is used again after
 * it arrives. Data.PlayerCoins and CurrencyManager.Instance are static, so the tests set the
 * balance themselves.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class MoverAndWalletTests : IDisposable
{
    private readonly FightFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Path_is_walked_in_order_with_the_agent_on_and_ends_with_the_obstacle_on_and_the_view_at_rest()
    {
        f.AddPlayer(Vector3.Zero);
        f.Host.Step();
        var agent = f.Player.GetComponent<NavMeshAgent>()!;
        var obstacle = f.Player.GetComponent<NavMeshObstacle>()!;
        // Before the first path both are off; the obstacle comes on only at the end of a walk.
        Assert.False(agent.Enabled);
        Assert.False(obstacle.Enabled);

        var anchor = new GameObject("Path").Transform;
        var path = new[] { FightFixture.Waypoint(anchor, new Vector3(0, 0, 4)), FightFixture.Waypoint(anchor, new Vector3(3, 0, 8)), FightFixture.Waypoint(anchor, new Vector3(0, 0, 12)) };
        f.Mover.FollowPath(path);
        Assert.True(agent.Enabled); // targeting a waypoint enables the agent within the first second too
        Assert.False(obstacle.Enabled);

        float maxBob = 0f;
        Assert.True(f.Host.StepUntil(() =>
        {
            // The condition runs on each frame, so it also serves to record the largest swing of
            // the camera from its rest height of 1.6.
            maxBob = MathF.Max(maxBob, MathF.Abs(f.Mover.cameraTransform!.LocalPosition.Y - 1.6f));
            return f.Mover.IsDoneMoving();
        }, 3000));
        var lines = f.Log.Lines.Where(l => l.Contains("Moving to next waypoint")).ToArray();
        // Comparing the whole list checks the order and also that each waypoint is announced just
        // once.
        Assert.Equal(["[Message] Moving to next waypoint: (0.00, 0.00, 4.00)", "[Message] Moving to next waypoint: (3.00, 0.00, 8.00)", "[Message] Moving to next waypoint: (0.00, 0.00, 12.00)"], lines);
        // The swing must be visible, at least 0.03, and stay within 0.05; the extra 0.0001 allows
        // for rounding.
        Assert.InRange(maxBob, 0.03f, 0.0501f);
        Assert.False(agent.Enabled);
        Assert.True(obstacle.Enabled);
        Assert.Equal(new Vector3(0, 1.6f, 0), f.Mover.cameraTransform!.LocalPosition);
    }

    [Fact]
    public void An_empty_path_leaves_the_mover_done_and_a_moved_waypoint_does_not_change_the_path()
    {
        f.AddPlayer(Vector3.Zero);
        f.Host.Step();
        f.Mover.FollowPath([]);
        Assert.True(f.Mover.IsDoneMoving());
        var w = FightFixture.Waypoint(new GameObject("P").Transform, new Vector3(0, 0, 5));
        f.Mover.FollowPath([w, FightFixture.Waypoint(w.Parent!, new Vector3(0, 0, 6))]);
        // The first waypoint has already left the queue as the current target, so one entry
        // remains. It still reads (0, 0, 6), since the queue holds positions and not the
        // transforms.
        w.Position = new Vector3(10, 0, 10);
        Assert.Equal(new Vector3(0, 0, 6), Assert.Single(f.Mover.waypointQueue));
    }

    [Fact]
    public void Wallet_counts_at_once_spends_only_what_it_has_and_coins_fly_to_the_box_and_vanish()
    {
        f.AddWallet();
        var label = new GameObject("Coins").AddComponent<Text>();
        f.Wallet.coinText = label;
        var target = new GameObject("Box").Transform;
        // 2.5 away at a speed of 5 makes a flight of 0.5 s, so the checks at 0.45 s and 0.55 s lie
        // just before and just after the arrival.
        target.Position = new Vector3(2.5f, 0, 0);
        var coin = new GameObject("Coin");
        coin.AddComponent<CoinEffect>().speed = 5f;
        f.Wallet.coinEffectPrefab = coin;
        f.Wallet.coinBoxTarget = target;
        Data.PlayerCoins = 40;
        f.Host.Step();
        Assert.False(coin.ActiveSelf); // the wallet hides its template
        coin.SetActive(true);

        f.Wallet.AddCoins(10, Vector3.Zero);
        Assert.Equal("50", label.Value);
        // The template is active again and would be found as well, so it has to be left out.
        var flying = EngineObject.FindObjectsOfType<CoinEffect>().Single(c => c.GameObject != coin);
        f.Host.StepSeconds(0.45f);
        Assert.True(flying != null);
        f.Host.StepSeconds(0.1f);
        // Put away on arrival, and the next payment's coin is that one again, flying from the new kill.
        Assert.True(flying != null && !flying.GameObject.ActiveSelf);
        f.Wallet.AddCoins(10, new Vector3(0, 1, 0));
        Assert.True(flying.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), flying.Transform.Position);
        Assert.Single(EngineObject.FindObjectsOfType<CoinEffect>(includeInactive: true), c => c.GameObject != coin);
        // From the new start the way is about 2.69, or 0.54 s of flight, so 0.6 s is enough.
        f.Host.StepSeconds(0.6f);
        Assert.False(flying.GameObject.ActiveSelf);

        // 40 and two payments of 10 make 60, so the whole balance can be spent down to 0. With 49,
        // a price of 50 is refused and nothing is taken.
        Assert.True(f.Wallet.SpendCoins(60));
        Assert.Equal(0, Data.PlayerCoins);
        Data.PlayerCoins = 49;
        Assert.False(f.Wallet.SpendCoins(50));
        Assert.Equal(49, Data.PlayerCoins);

        Data.PlayerCoins = 2147483600; // a balance near the top saturates instead of wrapping negative
        // The sum would be 53 above int.MaxValue.
        f.Wallet.AddCoins(100, Vector3.Zero);
        Assert.Equal(int.MaxValue, Data.PlayerCoins);
        Assert.Equal("2147483647", label.Value);
    }

    [Fact]
    public void A_second_wallet_removes_its_own_object()
    {
        f.AddWallet();
        var second = new GameObject("Second").AddComponent<CurrencyManager>();
        f.Host.Step();
        // The variable still holds the object, but the engine's == treats a destroyed one as null.
        // The first wallet stays the Instance.
        Assert.True(second == null);
        Assert.Same(f.Wallet, CurrencyManager.Instance);
    }
}
