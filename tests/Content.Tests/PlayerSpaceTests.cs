using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Content.Tests;

/// <summary>Round the player: zombies kept out of the view and, when the crowd pushes them round, back where the view can turn to.</summary>
public sealed class PlayerSpaceTests : IDisposable
{
    private readonly HostScope scope = new();
    private readonly PlayerRig player;

    public PlayerSpaceTests()
    {
        LevelManager.activeZombies.Clear();
        player = PlayerRig.Build();
        player.Root.GetComponent<NavMeshAgent>()!.Enabled = false;
        player.Mover.Enabled = false;
        scope.Step(2);
    }

    public void Dispose()
    {
        LevelManager.activeZombies.Clear();
        scope.Dispose();
    }

    private Enemy ZombieAt(float bearing, float distance)
    {
        var z = new GameObject("Zombie").AddComponent<Enemy>();
        float r = bearing * Mathx.Deg2Rad;
        z.Transform.Position = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * distance;
        LevelManager.activeZombies.Add(z);
        return z;
    }

    private static float BearingOf(Enemy z) => MathF.Atan2(z.Transform.Position.X, z.Transform.Position.Z) * Mathx.Rad2Deg;

    [Theory]
    [InlineData(100f, 1.6f, 82f, 0.3f)]    // pushed round past the right limit: back inside it before a blow could land
    [InlineData(-150f, 2.5f, -82f, 1.5f)]  // round behind on the left: brought round the left
    [InlineData(60f, 1.6f, 60f, 1f)]       // where the view reaches: left alone
    [InlineData(120f, 6f, 120f, 1f)]       // far out: it walks in like any other
    public void A_zombie_pushed_round_past_where_the_view_can_turn_is_slid_back_within_reach(float bearing, float distance, float expected, float seconds)
    {
        var look = player.Root.GetComponent<PersonalSpace>()!.look!;
        Assert.Equal(90f, look.maxYaw);
        var z = ZombieAt(bearing, distance);
        scope.StepSeconds(seconds);
        Assert.Equal(expected, BearingOf(z), 0);
        var flat = z.Transform.Position;
        flat.Y = 0f;
        Assert.Equal(distance, flat.Length(), 2); // round the player, neither nearer nor farther
    }
}
