namespace LastWaypoint.Platform.Ads;

/// <summary>How the house network behaves. Times are real seconds of the engine clock.</summary>
public sealed record HouseAdOptions
{
    public AdFillMode Fill { get; init; } = AdFillMode.Fill;

    public float InitDelay { get; init; } = 1f;

    public float LoadLatency { get; init; } = 0.5f;

    public float InterstitialCloseDelay { get; init; } = 2f;

    /// <summary>The rewarded countdown; the reward comes only when it reaches zero.</summary>
    public float RewardedDuration { get; init; } = 10f;

    public float AppOpenCloseDelay { get; init; } = 1f;

    /// <summary>Real seconds after a fullscreen ad closes during which no interstitial is ready; 0 serves every request.</summary>
    public float InterstitialInterval { get; init; } = DefaultInterstitialInterval;

    public const float DefaultInterstitialInterval = 180f;

    /// <summary>Seed of the flaky network's draws; null takes the engine's seed, so a seeded run repeats.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// A development run expects placeholder ad unit identifiers and notes them at message level; a
    /// release run left with placeholders warns.
    /// </summary>
    public bool DevelopmentRun { get; init; } = true;

    /// <summary>
    /// Closes each fullscreen ad as soon as it may close, a rewarded one once it has rewarded: for the
    /// autoplay player, which never looks at ads.
    /// </summary>
    public bool AutoClose { get; init; }

    public IReadOnlyList<HouseCreative> Creatives { get; init; } = HouseCreatives.Default;
}
