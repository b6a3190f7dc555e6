using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>
/// The process's ad SDK. The App installs one built from the command line at start; a manager that
/// finds none gets a house network filling every load. An SDK belongs to the runtime it was made in.
/// </summary>
public static class AdMediation
{
    private static IAdSdk? sdk;
    private static Runtime? owner;

    /// <summary>Makes the fill rule and presenter of the SDK made on first use.</summary>
    public static HouseAdOptions DefaultOptions { get; set; } = new();

    /// <summary>Builds the presenter of a house network made here; the engine's interface unless replaced.</summary>
    public static Func<IAdPresenter?>? PresenterFactory { get; set; } = static () => new UiAdPresenter();

    public static IAdSdk Sdk
    {
        get
        {
            if (sdk is null || !ReferenceEquals(owner, Runtime.Current)) Install(CreateHouseNetwork(DefaultOptions));
            return sdk!;
        }
    }

    public static void Install(IAdSdk value)
    {
        sdk = value;
        owner = Runtime.Current;
    }

    public static HouseAdNetwork CreateHouseNetwork(HouseAdOptions options)
        => new(options, PresenterFactory?.Invoke());
}
