/*
 * Carries ad results from a network to the game, with one MainLoopDispatcher shared by the
 * SDK-wide event and the per-format sets. A network calls a Raise method, which posts a call and
 * returns; the subscribers run when the dispatcher reaches that call, and an event without
 * subscribers does nothing. Load results travel through cached static delegates with their
 * arguments passed alongside, while the other events capture theirs in a closure.
 */
namespace LastWaypoint.Platform.Ads;

/// <summary>
/// The SDK's events, one set per format. Whatever thread or timer raises an event, subscribers are
/// called on the main loop in a later frame: <c>Raise…</c> only queues the call on the dispatcher, and the
/// subscriber list is read when the call runs there.
/// </summary>
public sealed class AdSdkEvents
{
    private readonly MainLoopDispatcher dispatcher;

    public AdSdkEvents(MainLoopDispatcher dispatcher)
    {
        this.dispatcher = dispatcher;
        Interstitial = new InterstitialEvents(dispatcher);
        Rewarded = new RewardedEvents(dispatcher);
        Banner = new AdViewEvents(dispatcher);
        MRec = new AdViewEvents(dispatcher);
        AppOpen = new AppOpenEvents(dispatcher);
    }

    public event Action<SdkConfiguration>? Initialized;

    public InterstitialEvents Interstitial { get; }

    public RewardedEvents Rewarded { get; }

    public AdViewEvents Banner { get; }

    public AdViewEvents MRec { get; }

    public AppOpenEvents AppOpen { get; }

    /// <summary>
    /// The event is read inside the lambda, so a handler added after this call but before the
    /// dispatcher runs it is still told.
    /// </summary>
    public void RaiseInitialized(SdkConfiguration configuration) => dispatcher.Post(() => Initialized?.Invoke(configuration));
}

public sealed class InterstitialEvents(MainLoopDispatcher dispatcher)
{
    // Loads are answered in fights too: these calls are queued without a closure.
    private static readonly Action<object, object?, object?> CallLoaded = static (e, id, info) => ((InterstitialEvents)e).Loaded?.Invoke((string)id!, (AdInfo)info!);
    /// <summary>
    /// Captures nothing: the event set, identifier and error arrive as arguments, so the casts must
    /// match the order in which RaiseLoadFailed posts them.
    /// </summary>
    private static readonly Action<object, object?, object?> CallLoadFailed = static (e, id, error) => ((InterstitialEvents)e).LoadFailed?.Invoke((string)id!, (AdError)error!);

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    /// <summary>
    /// HouseAdNetwork raises this when a show is refused, because another fullscreen ad is up, none
    /// is loaded or the interval cap holds; the AdInfo then has an empty creative id.
    /// </summary>
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Hidden;

    public void RaiseLoaded(string adUnitId, AdInfo info) => dispatcher.Post(CallLoaded, this, adUnitId, info);
    public void RaiseLoadFailed(string adUnitId, AdError error) => dispatcher.Post(CallLoadFailed, this, adUnitId, error);
    /// <summary>
    /// Three values do not fit the two argument places that the load events' form of Post offers
    /// beside the event set, hence the closure.
    /// </summary>
    public void RaiseDisplayFailed(string adUnitId, AdError error, AdInfo info) => dispatcher.Post(() => DisplayFailed?.Invoke(adUnitId, error, info));
    public void RaiseHidden(string adUnitId, AdInfo info) => dispatcher.Post(() => Hidden?.Invoke(adUnitId, info));
}

public sealed class RewardedEvents(MainLoopDispatcher dispatcher)
{
    // Loads are answered in fights too: these calls are queued without a closure.
    private static readonly Action<object, object?, object?> CallLoaded = static (e, id, info) => ((RewardedEvents)e).Loaded?.Invoke((string)id!, (AdInfo)info!);
    /// <summary>
    /// The first argument is cast to RewardedEvents, so only an instance of this class may be
    /// posted with this delegate.
    /// </summary>
    private static readonly Action<object, object?, object?> CallLoadFailed = static (e, id, error) => ((RewardedEvents)e).LoadFailed?.Invoke((string)id!, (AdError)error!);

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    /// <summary>
    /// HouseAdNetwork raises this once the countdown has run out, while the ad is still up, so it
    /// is posted ahead of that ad's Hidden. An ad closed early gives Hidden without it, so Hidden
    /// alone is no proof of a reward.
    /// </summary>
    public event Action<string, AdReward, AdInfo>? ReceivedReward;

    public void RaiseLoaded(string adUnitId, AdInfo info) => dispatcher.Post(CallLoaded, this, adUnitId, info);
    public void RaiseLoadFailed(string adUnitId, AdError error) => dispatcher.Post(CallLoadFailed, this, adUnitId, error);
    public void RaiseDisplayFailed(string adUnitId, AdError error, AdInfo info) => dispatcher.Post(() => DisplayFailed?.Invoke(adUnitId, error, info));
    public void RaiseDisplayed(string adUnitId, AdInfo info) => dispatcher.Post(() => Displayed?.Invoke(adUnitId, info));
    public void RaiseClicked(string adUnitId, AdInfo info) => dispatcher.Post(() => Clicked?.Invoke(adUnitId, info));
    public void RaiseHidden(string adUnitId, AdInfo info) => dispatcher.Post(() => Hidden?.Invoke(adUnitId, info));
    public void RaiseReceivedReward(string adUnitId, AdReward reward, AdInfo info) => dispatcher.Post(() => ReceivedReward?.Invoke(adUnitId, reward, info));
}

/// <summary>Banner and medium-rectangle events.</summary>
public sealed class AdViewEvents(MainLoopDispatcher dispatcher)
{
    // Loads are answered in fights too: these calls are queued without a closure.
    private static readonly Action<object, object?, object?> CallLoaded = static (e, id, info) => ((AdViewEvents)e).Loaded?.Invoke((string)id!, (AdInfo)info!);
    /// <summary>
    /// Banner and MRec are two instances of this class; passing the instance along is what keeps a
    /// banner's failure from reaching the medium rectangle's subscribers.
    /// </summary>
    private static readonly Action<object, object?, object?> CallLoadFailed = static (e, id, error) => ((AdViewEvents)e).LoadFailed?.Invoke((string)id!, (AdError)error!);

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    /// <summary>
    /// HouseAdNetwork raises this only for a view that is both visible and loaded.
    /// </summary>
    public event Action<string, AdInfo>? Clicked;

    public void RaiseLoaded(string adUnitId, AdInfo info) => dispatcher.Post(CallLoaded, this, adUnitId, info);
    public void RaiseLoadFailed(string adUnitId, AdError error) => dispatcher.Post(CallLoadFailed, this, adUnitId, error);
    public void RaiseClicked(string adUnitId, AdInfo info) => dispatcher.Post(() => Clicked?.Invoke(adUnitId, info));
}

public sealed class AppOpenEvents(MainLoopDispatcher dispatcher)
{
    /// <summary>
    /// HouseAdNetwork reports neither loads nor failures for app-open ads, so a caller has to ask
    /// IsAppOpenAdReady before showing one.
    /// </summary>
    public event Action<string, AdInfo>? Hidden;

    public void RaiseHidden(string adUnitId, AdInfo info) => dispatcher.Post(() => Hidden?.Invoke(adUnitId, info));
}
