using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
    MRec,
    AppOpen,
}

/// <summary>Where an ad view (banner, medium rectangle) sits on the screen.</summary>
public enum AdViewPosition
{
    TopCenter,
    BottomCenter,
    Centered,
}

/// <summary>What the SDK reports with its initialised event; the game reads none of it.</summary>
public sealed record SdkConfiguration(string NetworkName, bool IsTestMode);

/// <summary>The ad an event is about.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string CreativeId);

/// <summary>Why a load or display failed. <see cref="Code"/> is what the game logs.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NotInitialized = -1;
    public const int NotReady = -24;
    public const int FullscreenAdAlreadyShowing = -23;
    public const int InvalidAdUnit = -5603;

    public string CodeText => Code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public sealed record AdReward(string Label, int Amount);

/// <summary>How the house network answers loads: every time, never, or about half the time.</summary>
public enum AdFillMode
{
    Fill,
    NoFill,
    Flaky,
}

/// <summary>A house creative: the game advertising its own weapons and levels.</summary>
public sealed record HouseCreative(string Id, string Headline, string Body, string CallToAction, Color Accent, HouseArt Art);

/// <summary>The simple drawing a creative's presenter makes beside the text.</summary>
public enum HouseArt
{
    Pistol,
    Shotgun,
    Rifle,
    Road,
    Coins,
    // Painted night scenes (HousePosters): the places and the modes.
    MapleStreet,
    GasStation,
    Warehouse,
    Cemetery,
    Downtown,
    Endless,
    Hard,
}
