namespace LastWaypoint.Platform.Network;

/// <summary>What a connectivity monitor uses unless it is given something else.</summary>
public static class NetworkServices
{
    public static IHeadProber Prober { get; set; } = HttpHeadProber.Shared;

    public static IReachability Reachability { get; set; } = OsReachability.Instance;

    /// <summary>The player's <c>network.connectivityChecks</c>: false, and no probe goes out at all, <c>--probe-url</c> or not.</summary>
    public static bool ChecksAllowed { get; set; } = true;
}
