using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>An interstitial, rewarded or app-open ad on screen. Its clock is real time, so it runs while game time is frozen.</summary>
public sealed class FullscreenAd
{
    private readonly HouseAdNetwork network;

    internal FullscreenAd(HouseAdNetwork network, AdFormat format, string adUnitId, HouseCreative creative, float closeDelay, float duration)
    {
        this.network = network;
        Format = format;
        AdUnitId = adUnitId;
        Creative = creative;
        CloseDelay = closeDelay;
        Duration = duration;
        OpenedAt = Time.UnscaledTimeExact;
        Info = new AdInfo(adUnitId, format, HouseAdNetwork.NetworkName, creative.Id);
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public HouseCreative Creative { get; }

    public AdInfo Info { get; }

    /// <summary>Seconds before the close button works (interstitial, app-open).</summary>
    public float CloseDelay { get; }

    /// <summary>The rewarded countdown in seconds; 0 for other formats.</summary>
    public float Duration { get; }

    public double OpenedAt { get; }

    public bool IsOpen { get; internal set; } = true;

    public bool RewardGranted { get; internal set; }

    public float Elapsed => (float)(Time.UnscaledTimeExact - OpenedAt);

    public bool CanClose => IsOpen && Elapsed >= CloseDelay - 1e-4f;

    /// <summary>Seconds until the close button works, or (rewarded) until the reward.</summary>
    public float SecondsLeft => MathF.Max(0f, (Format == AdFormat.Rewarded ? Duration : CloseDelay) - Elapsed);

    /// <summary>The player closed the ad. False while it may not close yet. A rewarded ad closed early grants nothing.</summary>
    public bool Close() => network.Close(this);

    /// <summary>The player clicked the creative.</summary>
    public void Click() => network.Click(this);
}
