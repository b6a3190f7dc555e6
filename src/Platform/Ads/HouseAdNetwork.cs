using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>
/// The desktop stand-in for an ad mediation SDK: a "house" network that serves the game's own
/// creatives. It initialises after a short delay, answers each load after a latency with a fill or a
/// no-fill as its fill mode says, and shows fullscreen ads and banners through a presenter. Its timers
/// run on the engine's real-time clock (so headless runs repeat exactly) and every event reaches the
/// game on the main loop through <see cref="AdSdkEvents"/>. While a fullscreen ad is up it holds the
/// game (<see cref="AdHold"/>): game time frozen, sounds held, input kept from the game, whoever
/// asked for the ad and whatever ran under it. Like a real mediation network it caps interstitials:
/// none is ready within <see cref="HouseAdOptions.InterstitialInterval"/> real seconds of the last
/// fullscreen ad's close.
/// </summary>
public sealed class HouseAdNetwork : IAdSdk
{
    public const string NetworkName = "House";

    private enum SlotState { Empty, Loading, Ready }

    // A slot keeps what its loads report (the load's timer, each creative's info), so a load in a fight allocates nothing.
    private sealed class Slot(AdFormat format, string adUnitId)
    {
        public readonly AdFormat Format = format;
        public readonly string AdUnitId = adUnitId;
        public SlotState State;
        public HouseCreative? Creative;
        public AdInfo? Info;
        public Action? LoadDue;
        public readonly Dictionary<HouseCreative, AdInfo> Infos = new();
    }

    private static readonly AdError NoFillError = new(AdError.NoFill, "No fill");

    private readonly Dictionary<(AdFormat, string), Slot> slots = new();
    private readonly Dictionary<(AdFormat, string), AdView> views = new();
    private readonly List<(double Due, Action Run)> timers = new();
    private readonly List<(double Due, Action Run)> dueNow = new();
    private readonly Random random;
    private int nextCreative;
    private bool initializing;
    private bool placeholderNoted;
    private double? lastFullscreenClosedAt;

    public HouseAdNetwork(HouseAdOptions? options = null, IAdPresenter? presenter = null)
    {
        Options = options ?? new HouseAdOptions();
        Presenter = presenter;
        var runtime = Runtime.Current;
        Events = new AdSdkEvents(MainLoopDispatcher.Of(runtime));
        random = new Random(Options.Seed ?? Rng.Seed);
        // A player's sessions do not all open on the same creative; a repeatable run starts at the first.
        if (!Application.IsDeterministic && Options.Seed is null && Options.Creatives.Count > 0)
            nextCreative = (int)((DateTime.UtcNow.Ticks / TimeSpan.TicksPerSecond) % Options.Creatives.Count);
        runtime.AddSystem(new Clock(this));
    }

    public HouseAdOptions Options { get; }

    public AdSdkEvents Events { get; }

    /// <summary>Set once; the network works without one (nothing is drawn).</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>
    /// Where the app lets a banner or medium rectangle show right now (not over a loading screen or a
    /// fight, say); asked every frame, a view the game has shown is held off the screen while it says
    /// no and comes back when it says yes. Null lets them show anywhere.
    /// </summary>
    public Func<bool>? ViewsAllowed { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The fullscreen ad on screen, if any.</summary>
    public FullscreenAd? ActiveFullscreen { get; private set; }

    /// <summary>Closes the fullscreen ad on screen if it may close now (the autoplay player's way out).</summary>
    public bool TryCloseFullscreen() => ActiveFullscreen is { } ad && ad.Close();

    public AdView? GetView(AdFormat format, string adUnitId) => views.GetValueOrDefault((format, adUnitId));

    // ---------------- initialisation ----------------

    public void Initialize()
    {
        if (IsInitialized || initializing) return;
        initializing = true;
        After(Options.InitDelay, () =>
        {
            initializing = false;
            IsInitialized = true;
            Events.RaiseInitialized(new SdkConfiguration(NetworkName, IsTestMode: true));
        });
    }

    // ---------------- fullscreen formats ----------------

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId) && !InterstitialCapped;

    /// <summary>True while the last fullscreen ad closed less than the interval ago: no interstitial is ready then.</summary>
    public bool InterstitialCapped
        => lastFullscreenClosedAt is double closed && Options.InterstitialInterval > 0f
           && Time.UnscaledTimeExact - closed < Options.InterstitialInterval - 1e-6;

    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    public void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, adUnitId);

    public bool IsAppOpenAdReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);

    public void ShowAppOpenAd(string adUnitId) => Show(AdFormat.AppOpen, adUnitId);

    private Slot SlotOf(AdFormat format, string adUnitId)
    {
        if (!slots.TryGetValue((format, adUnitId), out var slot)) slots[(format, adUnitId)] = slot = NewSlot(format, adUnitId);
        return slot;
    }

    // Apart, so that the closure it makes is not made by every look-up.
    private Slot NewSlot(AdFormat format, string adUnitId)
    {
        var slot = new Slot(format, adUnitId);
        slot.LoadDue = () => LoadAnswered(slot);
        foreach (var c in Options.Creatives) slot.Infos[c] = new AdInfo(adUnitId, format, NetworkName, c.Id);
        return slot;
    }

    private bool IsReady(AdFormat format, string? adUnitId)
        => adUnitId is not null && slots.TryGetValue((format, adUnitId), out var slot) && slot.State == SlotState.Ready;

    private void Load(AdFormat format, string? adUnitId)
    {
        adUnitId ??= "";
        NotePlaceholder(adUnitId);
        if (!IsInitialized)
        {
            RaiseLoadFailed(format, adUnitId, new AdError(AdError.NotInitialized, "The SDK is not initialised yet"));
            return;
        }
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            RaiseLoadFailed(format, adUnitId, new AdError(AdError.InvalidAdUnit, "Empty ad unit identifier"));
            return;
        }
        var slot = SlotOf(format, adUnitId);
        switch (slot.State)
        {
            case SlotState.Loading:
                return; // the answer to the earlier load covers this one
            case SlotState.Ready:
                RaiseLoaded(slot);
                return;
        }
        slot.State = SlotState.Loading;
        After(Options.LoadLatency, slot.LoadDue!);
    }

    private void LoadAnswered(Slot slot)
    {
        if (slot.State != SlotState.Loading) return;
        if (Fills())
        {
            slot.State = SlotState.Ready;
            var creative = NextCreative();
            slot.Creative = creative;
            slot.Info = slot.Infos.TryGetValue(creative, out var info) ? info : new AdInfo(slot.AdUnitId, slot.Format, NetworkName, creative.Id);
            RaiseLoaded(slot);
        }
        else
        {
            slot.State = SlotState.Empty;
            RaiseLoadFailed(slot.Format, slot.AdUnitId, NoFillError);
        }
    }

    private void Show(AdFormat format, string? adUnitId)
    {
        adUnitId ??= "";
        var info = new AdInfo(adUnitId, format, NetworkName, "");
        if (ActiveFullscreen is not null)
        {
            RaiseDisplayFailed(format, adUnitId, new AdError(AdError.FullscreenAdAlreadyShowing, "Another fullscreen ad is showing"), info);
            return;
        }
        if (!IsReady(format, adUnitId) || (format == AdFormat.Interstitial && InterstitialCapped))
        {
            RaiseDisplayFailed(format, adUnitId, new AdError(AdError.NotReady, "No ad is ready to show"), info);
            return;
        }
        var slot = slots[(format, adUnitId)];
        var creative = slot.Creative!;
        slot.State = SlotState.Empty;
        slot.Creative = null;

        float closeDelay = format switch
        {
            AdFormat.Interstitial => Options.InterstitialCloseDelay,
            AdFormat.AppOpen => Options.AppOpenCloseDelay,
            _ => 0f, // a rewarded ad may be closed at any time, forfeiting the reward
        };
        float duration = format == AdFormat.Rewarded ? Options.RewardedDuration : 0f;
        var ad = new FullscreenAd(this, format, adUnitId, creative, closeDelay, duration);
        ActiveFullscreen = ad;
        AdHold.Begin();
        Log.Message(ShownLine(format));
        Presenter?.OpenFullscreen(ad);
        if (format == AdFormat.Rewarded) Events.Rewarded.RaiseDisplayed(adUnitId, ad.Info);
    }

    internal bool Close(FullscreenAd ad)
    {
        if (!ReferenceEquals(ad, ActiveFullscreen) || !ad.CanClose) return false;
        ad.IsOpen = false;
        ActiveFullscreen = null;
        lastFullscreenClosedAt = Time.UnscaledTimeExact;
        Presenter?.CloseFullscreen(ad);
        AdHold.End();
        switch (ad.Format)
        {
            case AdFormat.Interstitial: Events.Interstitial.RaiseHidden(ad.AdUnitId, ad.Info); break;
            case AdFormat.Rewarded: Events.Rewarded.RaiseHidden(ad.AdUnitId, ad.Info); break;
            case AdFormat.AppOpen: Events.AppOpen.RaiseHidden(ad.AdUnitId, ad.Info); break;
        }
        return true;
    }

    internal void Click(FullscreenAd ad)
    {
        if (!ad.IsOpen) return;
        if (ad.Format == AdFormat.Rewarded) Events.Rewarded.RaiseClicked(ad.AdUnitId, ad.Info);
    }

    // ---------------- banner and medium rectangle ----------------

    public void CreateBanner(string adUnitId, AdViewPosition position) => CreateView(AdFormat.Banner, adUnitId, position);

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (views.TryGetValue((AdFormat.Banner, adUnitId ?? ""), out var view)) view.BackgroundColor = color;
    }

    public void ShowBanner(string adUnitId)
    {
        if (!views.TryGetValue((AdFormat.Banner, adUnitId ?? ""), out var view) || view.Visible) return;
        view.Visible = true;
        view.Held = !ViewsMayShow();
        if (view.OnScreen) Presenter?.ShowView(view);
    }

    public void HideBanner(string adUnitId)
    {
        if (!views.TryGetValue((AdFormat.Banner, adUnitId ?? ""), out var view) || !view.Visible) return;
        bool wasOnScreen = view.OnScreen;
        view.Visible = false;
        if (wasOnScreen) Presenter?.HideView(view);
    }

    public void CreateMRec(string adUnitId, AdViewPosition position) => CreateView(AdFormat.MRec, adUnitId, position);

    private void CreateView(AdFormat format, string? adUnitId, AdViewPosition position)
    {
        adUnitId ??= "";
        NotePlaceholder(adUnitId);
        if (views.TryGetValue((format, adUnitId), out var existing))
        {
            existing.Position = position;
            return;
        }
        var view = new AdView(this, format, adUnitId, position);
        views[(format, adUnitId)] = view;
        var events = format == AdFormat.Banner ? Events.Banner : Events.MRec;
        if (!IsInitialized)
        {
            events.RaiseLoadFailed(adUnitId, new AdError(AdError.NotInitialized, "The SDK is not initialised yet"));
            return;
        }
        After(Options.LoadLatency, () =>
        {
            if (!Fills())
            {
                events.RaiseLoadFailed(adUnitId, NoFillError);
                return;
            }
            view.Creative = NextCreative();
            view.Info = new AdInfo(adUnitId, format, NetworkName, view.Creative.Id);
            view.Loaded = true;
            events.RaiseLoaded(adUnitId, view.Info);
            view.Held = !ViewsMayShow();
            if (view.OnScreen) Presenter?.ShowView(view);
        });
    }

    internal void Click(AdView view)
    {
        if (!view.OnScreen || view.Info is null) return;
        (view.Format == AdFormat.Banner ? Events.Banner : Events.MRec).RaiseClicked(view.AdUnitId, view.Info);
    }

    // ---------------- helpers ----------------

    private static string ShownLine(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Ad shown: interstitial",
        AdFormat.Rewarded => "Ad shown: rewarded",
        _ => "Ad shown: app-open",
    };

    private bool Fills() => Options.Fill switch
    {
        AdFillMode.Fill => true,
        AdFillMode.NoFill => false,
        _ => random.NextDouble() < 0.5,
    };

    private HouseCreative NextCreative()
    {
        var list = Options.Creatives;
        var c = list[nextCreative % list.Count];
        nextCreative++;
        return c;
    }

    private void RaiseLoaded(Slot slot)
    {
        switch (slot.Format)
        {
            case AdFormat.Interstitial: Events.Interstitial.RaiseLoaded(slot.AdUnitId, slot.Info!); break;
            case AdFormat.Rewarded: Events.Rewarded.RaiseLoaded(slot.AdUnitId, slot.Info!); break;
                // the app-open format reports only its hidden event
        }
    }

    private void RaiseLoadFailed(AdFormat format, string adUnitId, AdError error)
    {
        switch (format)
        {
            case AdFormat.Interstitial: Events.Interstitial.RaiseLoadFailed(adUnitId, error); break;
            case AdFormat.Rewarded: Events.Rewarded.RaiseLoadFailed(adUnitId, error); break;
        }
    }

    private void RaiseDisplayFailed(AdFormat format, string adUnitId, AdError error, AdInfo info)
    {
        switch (format)
        {
            case AdFormat.Interstitial: Events.Interstitial.RaiseDisplayFailed(adUnitId, error, info); break;
            case AdFormat.Rewarded: Events.Rewarded.RaiseDisplayFailed(adUnitId, error, info); break;
        }
    }

    /// <summary>Placeholder identifiers work here; say once that a real build must replace them.</summary>
    private void NotePlaceholder(string adUnitId)
    {
        if (placeholderNoted || !IsPlaceholder(adUnitId)) return;
        placeholderNoted = true;
        string text = $"Ad unit identifiers are placeholders (such as {adUnitId}): the house network serves them, but a real build must replace them.";
        if (Options.DevelopmentRun) Log.Message(text);
        else Log.Warning(text);
    }

    public static bool IsPlaceholder(string? adUnitId)
        => string.IsNullOrEmpty(adUnitId)
           || (adUnitId.StartsWith("ENTER_", StringComparison.Ordinal) && adUnitId.EndsWith("_HERE", StringComparison.Ordinal));

    private void After(float seconds, Action run) => timers.Add((Time.UnscaledTimeExact + Math.Max(0f, seconds), run));

    private bool ViewsMayShow() => ViewsAllowed is not { } allowed || allowed();

    // A view the game shows follows the placement rule as it changes: held off, then back.
    private void HoldViews()
    {
        if (views.Count == 0 || ViewsAllowed is null) return;
        bool allowed = ViewsMayShow();
        foreach (var view in views.Values)
        {
            if (view.Held == !allowed) continue;
            bool was = view.OnScreen;
            view.Held = !allowed;
            if (was && !view.OnScreen) Presenter?.HideView(view);
            else if (!was && view.OnScreen) Presenter?.ShowView(view);
        }
    }

    private void Tick()
    {
        HoldViews();
        if (timers.Count > 0)
        {
            double now = Time.UnscaledTimeExact + 1e-9;
            // Due timers run in the order they were set; one may set another, which waits for a later frame.
            int keep = 0;
            for (int i = 0; i < timers.Count; i++)
            {
                if (timers[i].Due <= now) dueNow.Add(timers[i]);
                else timers[keep++] = timers[i];
            }
            timers.RemoveRange(keep, timers.Count - keep);
            for (int i = 0; i < dueNow.Count; i++) dueNow[i].Run();
            dueNow.Clear();
        }

        var ad = ActiveFullscreen;
        if (ad is null) return;
        if (ad.Format == AdFormat.Rewarded && !ad.RewardGranted && ad.Elapsed >= ad.Duration - 1e-4f)
        {
            ad.RewardGranted = true;
            Events.Rewarded.RaiseReceivedReward(ad.AdUnitId, new AdReward("coins", 1), ad.Info);
        }
        if (Options.AutoClose && ad.CanClose && (ad.Format != AdFormat.Rewarded || ad.RewardGranted)) ad.Close();
    }

    private sealed class Clock(HouseAdNetwork network) : EngineSystem
    {
        public override void EarlyUpdate() => network.Tick();
    }
}
