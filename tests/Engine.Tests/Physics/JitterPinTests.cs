using System.Reflection;
using Jitter2;
using LastWaypoint.Engine.Backends.Jitter;

namespace LastWaypoint.Engine.Tests.Physics;

// Jitter's world, not the game's (LastWaypoint.Engine.World).
using World = Jitter2.World;

/// <summary>
/// The physics pools pre-size members of Jitter's that are not public (nothing public sizes them). They
/// are pinned here: on another version of the package this fails and names what moved.
/// </summary>
public sealed class JitterPinTests
{
    [Fact]
    public void The_members_the_physics_pools_pre_size_are_all_there_in_the_pinned_version_of_Jitter()
    {
        string version = typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";
        Assert.True(version.StartsWith(JitterPools.PinnedVersion, StringComparison.Ordinal),
            $"Jitter is {version}, the pools were written against {JitterPools.PinnedVersion}: check JitterPools.Unreached on it, then move the pin");
        using var world = new World();
        var body = world.CreateRigidBody();
        Assert.Empty(JitterPools.Unreached(world, body));
    }
}
