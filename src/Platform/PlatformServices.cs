using LastWaypoint.Platform.Ads;

namespace LastWaypoint.Platform;

/// <summary>The App's one call to bring up the platform stand-ins for a run.</summary>
public static class PlatformServices
{
    /// <summary>
    /// Applies the command line's choices and installs the house ad network for the current runtime.
    /// Call once the host exists, before the long-lived ad manager and monitor are made.
    /// </summary>
    public static HouseAdNetwork Start(PlatformOptions options, bool autoplay = false)
    {
        options.Apply();
        var network = AdMediation.CreateHouseNetwork(AdMediation.DefaultOptions with { AutoClose = autoplay });
        AdMediation.Install(network);
        return network;
    }
}
