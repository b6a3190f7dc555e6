namespace LastWaypoint.Platform.Network;

/// <summary>What a connectivity monitor uses unless it is given something else.</summary>
public static class NetworkServices
{
    public static IHeadProber Prober { get; set; } = HttpHeadProber.Shared;

    public static IReachability Reachability { get; set; } = OsReachability.Instance;
}
