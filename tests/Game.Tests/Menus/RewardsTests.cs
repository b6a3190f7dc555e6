/*
 * Checks that Rewards pays coins at once but refreshes the label only after half a second of game
 * time. With frames of 0.125 s, that delay is exactly four steps. The label starts as "old", so a
 * test can tell an untouched label from a refreshed one. Dispose restores the static time scale,
 * which one test sets to zero.
 */
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

public sealed class RewardsTests : IDisposable
{
    private readonly HostScope scope = new(new HostOptions { FrameTime = 0.125f });
    private readonly Rewards rewards;
    private readonly Text label;

    public RewardsTests()
    {
        rewards = new GameObject("Rewards").AddComponent<Rewards>();
        label = new GameObject("Coins").AddComponent<Text>();
        label.Value = "old";
        rewards.coinText = label;
        scope.Step();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        scope.Dispose();
    }

    [Fact]
    public void A_reward_is_added_at_once_and_the_label_follows_half_a_second_later()
    {
        Data.PlayerCoins = 250;
        rewards.GetReward(100);
        Assert.Equal(350, Data.PlayerCoins);
        scope.Step(3);
        Assert.Equal("old", label.Value);
        scope.Step();
        Assert.Equal("350", label.Value);
    }

    [Fact]
    public void Two_rewards_in_quick_succession_both_show_the_final_balance()
    {
        rewards.GetReward(100);
        scope.Step();
        rewards.GetReward(40);
        Assert.Equal(140, Data.PlayerCoins);
        // These frames bring the first reward to 0.5 s. Its refresh shows 140, not 100, because it
        // reads the balance when it fires.
        scope.Step(3);
        Assert.Equal("140", label.Value);
        // Overwriting the label exposes the second reward's own refresh, due one frame later.
        label.Value = "seen";
        scope.Step();
        Assert.Equal("140", label.Value);
    }

    [Fact]
    public void At_time_scale_zero_the_balance_is_paid_and_the_label_waits()
    {
        Time.TimeScale = 0f;
        rewards.GetReward(70);
        Assert.Equal(70, Data.PlayerCoins);
        // Twenty frames would be 2.5 s at normal speed, five times the delay.
        scope.Step(20);
        Assert.Equal("old", label.Value);
        Time.TimeScale = 1f;
        scope.Step(5);
        Assert.Equal("70", label.Value);
    }

    [Fact]
    public void The_random_reward_stays_within_500_to_1499()
    {
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            int before = Data.PlayerCoins;
            rewards.GetRewardRandom();
            int paid = Data.PlayerCoins - before;
            min = Math.Min(min, paid);
            max = Math.Max(max, paid);
        }
        // Across 1000 equally likely amounts, 4000 draws miss the ten highest with a chance of
        // about e^-40, so the narrow ranges test both ends without making the result flaky.
        Assert.InRange(min, 500, 510);
        Assert.InRange(max, 1490, 1499);
    }
}
