using LastWaypoint.Platform.Ads;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Platform;

/// <summary>What the command line chose for the platform stand-ins.</summary>
public sealed record PlatformOptions
{
    public AdFillMode AdFill { get; init; } = AdFillMode.Fill;

    /// <summary>Real seconds after a fullscreen ad's close with no interstitial ready (<c>--ad-interval</c>).</summary>
    public float AdInterval { get; init; } = HouseAdOptions.DefaultInterstitialInterval;

    /// <summary>Validated absolute http/https addresses in the order given; empty keeps the default endpoints.</summary>
    public IReadOnlyList<string> ProbeUrls { get; init; } = [];

    /// <summary>Makes these choices the defaults of the ad SDK and the connectivity monitors made from now on.</summary>
    public void Apply()
    {
        AdMediation.DefaultOptions = new HouseAdOptions { Fill = AdFill, InterstitialInterval = AdInterval };
        ProbeEndpoints.Override = ProbeUrls.Count > 0 ? ProbeUrls : null;
    }
}
