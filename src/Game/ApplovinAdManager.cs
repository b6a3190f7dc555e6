/*
 * Drives the ad SDK through its events: a load, a show or a dismissal is reported back to a
 * handler here, which decides on the next load. Awake claims the single instance, Start picks the
 * SDK and asks it to initialise, and only the SDK's Initialized event attaches the handlers of the
 * five formats and begins loading. From then on the interstitial and rewarded formats keep
 * themselves supplied, while the game's screens call the show, hide and toggle methods. Until
 * Start has set the private SDK reference, the methods that load or show ads return without
 * effect. OnDestroy undoes the subscriptions, so handlers attached during initialisation need a
 * matching removal there.
 */
using System.Globalization;
using LastWaypoint.Engine;
using LastWaypoint.Platform.Ads;

namespace LastWaypoint.Game;

/// <summary>
/// The one long-lived way the game shows ads: initialises the mediation SDK, keeps an interstitial and
/// a rewarded ad loaded (retrying failed loads with an exponential back-off in game time), and offers
/// the menus interstitials, rewarded ads with a completion callback and the banner.
/// </summary>
public sealed class ApplovinAdManager : Component
{
    public static ApplovinAdManager? Instance { get; private set; }

    /// <summary>
    /// Counts load failures in a row. A successful load sets it back to 0, while a failed display
    /// leaves it alone, since that says nothing about loading.
    /// </summary>
    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;
    /// <summary>
    /// Records what this class last asked for, not what the SDK reports, so a failed banner load
    /// does not change it.
    /// </summary>
    private bool isBannerShowing;

    public string InterstitialAdUnitId = "ENTER_ANDROID_INTERSTITIAL_AD_UNIT_ID_HERE";
    public string RewardedAdUnitId = "ENTER_ANDROID_REWARD_AD_UNIT_ID_HERE";
    /// <summary>
    /// Read again on each banner call, but the banner is created under it once. Changing it after
    /// initialisation would make show and hide address a different id from the created one.
    /// </summary>
    public string BannerAdUnitId = "ENTER_ANDROID_BANNER_AD_UNIT_ID_HERE";
    public string MRecAdUnitId = "ENTER_ANDROID_MREC_AD_UNIT_ID_HERE";
    public string AppOpenAdUnitId = "ENTER_ANDROID_APPOPEN_AD_UNIT_ID_HERE";
    /// <summary>
    /// Handed to the SDK once, right after the banner is created, so a later change has no effect
    /// on it.
    /// </summary>
    public Color BannerColor = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// A new player's grace: no interstitial until the first level has been won in the profile (its
    /// "UnlockedLevels" past 1). The game sets it; the requests themselves come from the screens as ever.
    /// </summary>
    public bool newPlayerGrace;

    /// <summary>
    /// Holds one callback, for the latest rewarded ad shown. Only the reward event runs it;
    /// dismissal or a failed display leaves it in place until the next ShowRewardedAd replaces it.
    /// </summary>
    private Action? onRewardedCompleteCallback;

    /// <summary>The SDK this manager drives; set before its first frame, or the process's SDK is taken.</summary>
    public IAdSdk? Sdk { get; set; }

    /// <summary>
    /// Fixed in Start and also used as the sign that Start has run. Assigning the public property
    /// afterwards does not switch the SDK in use.
    /// </summary>
    private IAdSdk? sdk;
    /// <summary>
    /// Tells OnDestroy whether initialisation got as far as attaching the format handlers.
    /// </summary>
    private bool subscribed;

    internal int InterstitialRetryAttempt => interstitialRetryAttempt;

    internal int RewardedRetryAttempt => rewardedRetryAttempt;

    internal bool IsBannerShowing => isBannerShowing;

    protected override void Awake()
    {
        if (Instance != null)
        {
            // The whole object goes, not just this component, and the early return leaves the
            // first manager as the instance.
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // A duplicate is destroyed at the end of the frame it was made in, possibly after this runs.
        if (Instance != this) return;
        sdk = Sdk ?? AdMediation.Sdk;
        Sdk = sdk;
        // Subscribed before Initialize is called, so an SDK that raises the event during that call
        // is still heard.
        sdk.Events.Initialized += OnSdkInitialized;
        sdk.Initialize();
    }

    protected override void OnDestroy()
    {
        // Null here means Start never passed its duplicate check, so nothing was ever subscribed.
        if (sdk is null) return;
        // Events still queued for a destroyed manager must not reach it.
        sdk.Events.Initialized -= OnSdkInitialized;
        if (!subscribed) return;
        var e = sdk.Events;
        // Mirrors the subscriptions made in the Initialize methods. A handler left out here would
        // keep the SDK's event holding a reference to this destroyed component.
        e.Interstitial.Loaded -= OnInterstitialLoadedEvent;
        e.Interstitial.LoadFailed -= OnInterstitialLoadFailedEvent;
        e.Interstitial.DisplayFailed -= OnInterstitialDisplayFailedEvent;
        e.Interstitial.Hidden -= OnInterstitialHiddenEvent;
        e.Rewarded.Loaded -= OnRewardedAdLoadedEvent;
        e.Rewarded.LoadFailed -= OnRewardedAdLoadFailedEvent;
        e.Rewarded.DisplayFailed -= OnRewardedAdDisplayFailedEvent;
        e.Rewarded.Displayed -= OnRewardedAdDisplayedEvent;
        e.Rewarded.Clicked -= OnRewardedAdClickedEvent;
        e.Rewarded.Hidden -= OnRewardedAdHiddenEvent;
        e.Rewarded.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
        e.Banner.Loaded -= OnBannerAdLoadedEvent;
        e.Banner.LoadFailed -= OnBannerAdLoadFailedEvent;
        e.Banner.Clicked -= OnBannerAdClickedEvent;
        e.MRec.Loaded -= OnMRecAdLoadedEvent;
        e.MRec.LoadFailed -= OnMRecAdLoadFailedEvent;
        e.MRec.Clicked -= OnMRecAdClickedEvent;
        e.AppOpen.Hidden -= OnAppOpenDismissedEvent;
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        Log.Message("Ad mediation SDK initialized");
        // Set before the handlers are attached, so that OnDestroy cleans up even if a step below
        // throws; removing a handler that was never added does nothing.
        subscribed = true;
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeMRecAds();
        InitializeAppOpenAD();
    }

    // ---------------- the five formats ----------------

    private void InitializeInterstitialAds()
    {
        var e = sdk!.Events.Interstitial;
        e.Loaded += OnInterstitialLoadedEvent;
        e.LoadFailed += OnInterstitialLoadFailedEvent;
        e.DisplayFailed += OnInterstitialDisplayFailedEvent;
        e.Hidden += OnInterstitialHiddenEvent;
        // Comes after the subscriptions, so the outcome of this first load reaches the handlers
        // and starts the retry cycle if it fails.
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        var e = sdk!.Events.Rewarded;
        e.Loaded += OnRewardedAdLoadedEvent;
        e.LoadFailed += OnRewardedAdLoadFailedEvent;
        e.DisplayFailed += OnRewardedAdDisplayFailedEvent;
        e.Displayed += OnRewardedAdDisplayedEvent;
        e.Clicked += OnRewardedAdClickedEvent;
        e.Hidden += OnRewardedAdHiddenEvent;
        e.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        var e = sdk!.Events.Banner;
        e.Loaded += OnBannerAdLoadedEvent;
        e.LoadFailed += OnBannerAdLoadFailedEvent;
        e.Clicked += OnBannerAdClickedEvent;
        sdk.CreateBanner(BannerAdUnitId, AdViewPosition.TopCenter);
        sdk.SetBannerBackgroundColor(BannerAdUnitId, BannerColor);
    }

    private void InitializeMRecAds()
    {
        var e = sdk!.Events.MRec;
        e.Loaded += OnMRecAdLoadedEvent;
        e.LoadFailed += OnMRecAdLoadFailedEvent;
        e.Clicked += OnMRecAdClickedEvent;
        sdk.CreateMRec(MRecAdUnitId, AdViewPosition.TopCenter);
    }

    /// <summary>
    /// Attaches the handler without loading; the first load is left to ShowAppOpenAdIfReady.
    /// </summary>
    private void InitializeAppOpenAD()
    {
        sdk!.Events.AppOpen.Hidden += OnAppOpenDismissedEvent;
    }

    /// <summary>
    /// Also started by name through Invoke after a failed load, which passes no arguments, so it
    /// has to stay callable without any.
    /// </summary>
    public void LoadInterstitial()
    {
        if (sdk is null) return;
        sdk.LoadInterstitial(InterstitialAdUnitId);
    }

    public void LoadRewardedAd()
    {
        if (sdk is null) return;
        sdk.LoadRewardedAd(RewardedAdUnitId);
    }

    /// <summary>2, 4, 8, 16, 32 seconds for the first five failures in a row, then 64.</summary>
    internal static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    // ---------------- interstitial events ----------------

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Message("Interstitial loaded");
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        // Raised before the delay is computed, so the first failure waits 2 seconds (2 to the
        // power 1) and not 1.
        interstitialRetryAttempt++;
        float retryDelay = RetryDelay(interstitialRetryAttempt);
        Log.Message(LogLines.WithCode("Interstitial failed to load with error code: ", errorInfo.Code));
        Invoke(nameof(LoadInterstitial), retryDelay);
    }

    private void OnInterstitialDisplayFailedEvent(string adUnitId, AdError errorInfo, AdInfo adInfo)
    {
        Log.Message("Interstitial failed to display with error code: " + errorInfo.CodeText);
        // Reloads at once with no back-off; if that load fails in turn, the load-failed handler
        // takes over the waiting.
        LoadInterstitial();
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Message("Interstitial dismissed");
        LoadInterstitial();
    }

    // ---------------- rewarded events ----------------

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Message("Rewarded ad loaded");
        // After four failures the wait has reached 16 seconds; this reset makes the next failure
        // start at 2 again.
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        // Counted apart from the interstitial's failures, so trouble with one format does not
        // lengthen the other's wait.
        rewardedRetryAttempt++;
        float retryDelay = RetryDelay(rewardedRetryAttempt);
        Log.Message(LogLines.WithCode("Rewarded ad failed to load with error code: ", errorInfo.Code));
        Invoke(nameof(LoadRewardedAd), retryDelay);
    }

    private void OnRewardedAdDisplayFailedEvent(string adUnitId, AdError errorInfo, AdInfo adInfo)
    {
        Log.Message("Rewarded ad failed to display with error code: " + errorInfo.CodeText);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Log.Message("Rewarded ad displayed");

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Message("Rewarded ad clicked");

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Message("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Log.Message("Rewarded ad received reward");
        // Cleared before it runs, so a callback that offers the next rewarded ad keeps the callback it stores.
        var callback = onRewardedCompleteCallback;
        // Also makes each stored callback run at most once: a second reward event finds null and
        // only logs.
        onRewardedCompleteCallback = null;
        if (callback is not null) callback();
    }

    // ---------------- banner, medium rectangle, app-open events ----------------

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => Log.Message("Banner ad loaded");

    /// <summary>
    /// Only logs: unlike the interstitial and rewarded handlers, it schedules no new load.
    /// </summary>
    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError errorInfo)
        => Log.Message(LogLines.WithCode("Banner ad failed to load with error code: ", errorInfo.Code));

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Message("Banner ad clicked");

    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo) => Log.Message("MRec ad loaded");

    private void OnMRecAdLoadFailedEvent(string adUnitId, AdError errorInfo)
        => Log.Message(LogLines.WithCode("MRec ad failed to load with error code: ", errorInfo.Code));

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Message("MRec ad clicked");

    private void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        if (sdk is null) return;
        sdk.LoadAppOpenAd(AppOpenAdUnitId);
    }

    // ---------------- operations for the game ----------------

    public void ShowInterstitial()
    {
        if (sdk is null) return;
        // A profile without the key counts as 1 and is held back; from 2 on, interstitials go
        // through.
        if (newPlayerGrace && Prefs.GetInt("UnlockedLevels", 1) <= 1) return;
        // When none is ready the request is dropped, not queued, and the caller is not told.
        if (sdk.IsInterstitialReady(InterstitialAdUnitId)) sdk.ShowInterstitial(InterstitialAdUnitId);
    }

    /// <summary>Whether <see cref="ShowRewardedAd"/> would show one now (screens say so when it would not).</summary>
    public bool IsRewardedAdReady => sdk is not null && sdk.IsRewardedAdReady(RewardedAdUnitId);

    public void ShowRewardedAd(Action onComplete)
    {
        if (sdk is null || !sdk.IsRewardedAdReady(RewardedAdUnitId))
        {
            // On this path onComplete is neither stored nor called, so a caller that waits for it
            // should check IsRewardedAdReady first.
            Log.Warning("Rewarded ad not ready");
            return;
        }
        // Stored before the show call, so a reward raised while that call runs still finds its
        // callback.
        onRewardedCompleteCallback = onComplete;
        sdk.ShowRewardedAd(RewardedAdUnitId);
    }

    public void HideBannerAd()
    {
        // Makes repeated calls harmless: without a banner showing, nothing reaches the SDK or the
        // log.
        if (!isBannerShowing) return;
        if (sdk is not null) sdk.HideBanner(BannerAdUnitId);
        isBannerShowing = false;
        Log.Message("Banner ad hidden");
    }

    public void ToggleBannerVisibility()
    {
        if (sdk is not null)
        {
            if (isBannerShowing) sdk.HideBanner(BannerAdUnitId);
            else sdk.ShowBanner(BannerAdUnitId);
        }
        isBannerShowing = !isBannerShowing;
    }

    public void ShowAppOpenAdIfReady()
    {
        if (sdk is null) return;
        // Shows or loads, never both: an ad loaded by this call is not shown when it arrives, so
        // the caller has to ask again.
        if (sdk.IsAppOpenAdReady(AppOpenAdUnitId)) sdk.ShowAppOpenAd(AppOpenAdUnitId);
        else sdk.LoadAppOpenAd(AppOpenAdUnitId);
    }

    /// <summary>
    /// Writes the event to the log and nowhere else. The name "Win" with parameter "level" and
    /// value 3 gives "[AdManager Event] Win | Param: level = 3"; with a null or empty parameter
    /// name the value is left out too. The invariant culture keeps numbers the same in any device
    /// language.
    /// </summary>
    public void SetEvent(string eventName, string? parameterName, object? value)
    {
        string line = "[AdManager Event] " + eventName;
        if (!string.IsNullOrEmpty(parameterName))
            line += string.Format(CultureInfo.InvariantCulture, " | Param: {0} = {1}", parameterName, value);
        Log.Message(line);
    }

    public void SetCanvas(GameObject? canvasObject, bool isActive)
    {
        // A missing canvas is reported and skipped, so an unset reference in a caller does not
        // throw here.
        if (canvasObject == null)
        {
            Log.Warning("SetCanvas called without a canvas object");
            return;
        }
        canvasObject.SetActive(isActive);
        Log.Message("Canvas '" + canvasObject.Name + "' set to " + (isActive ? "Active" : "Inactive"));
    }
}
