/*
 * Drives the ad manager against a fake SDK that records the calls it receives and lets a test
 * raise the SDK's events by hand. The constructor creates a manager that hasn't started yet. Most
 * tests then call Initialise, which starts it and delivers the SDK's ready event. Raised events
 * reach the manager during a later step of the scope, so a test raises, steps and then checks. The
 * results are read from the recorded calls, the load times in game time, the manager's own state
 * and the captured log.
 */
using LastWaypoint.Engine;
using LastWaypoint.Platform.Ads;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Ads;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body, since the manager's GameObject is made there, and it
    /// also holds the captured log and the stepping.
    /// </summary>
    private readonly HostScope scope = new();
    private readonly FakeAdSdk sdk;
    private readonly ApplovinAdManager manager;

    public AdManagerTests()
    {
        sdk = new FakeAdSdk();
        manager = Create(sdk);
    }

    public void Dispose() => scope.Dispose();

    private static ApplovinAdManager Create(IAdSdk sdk)
    {
        var m = new GameObject("AdManager").AddComponent<ApplovinAdManager>();
        // The SDK is handed over after AddComponent but before the first step, because the
        // manager's start calls Initialize on it.
        m.Sdk = sdk;
        return m;
    }

    private string Interstitial => manager.InterstitialAdUnitId;

    private string Rewarded => manager.RewardedAdUnitId;

    /// <summary>Starts the manager and delivers the SDK's initialised event.</summary>
    private void Initialise()
    {
        // This step runs the manager's start. The ready event raised next is only queued, and the
        // second step delivers it, which sets off the first loads.
        scope.Step();
        sdk.Events.RaiseInitialized(new SdkConfiguration("Fake", true));
        scope.Step();
    }

    private int Lines(string text) => scope.Capture.Count(text);

    [Fact]
    public void Start_initialises_the_SDK_and_its_ready_event_prepares_the_five_formats_in_order()
    {
        scope.Step();
        // Until the SDK reports that it is ready, nothing but Initialize may be called.
        Assert.Equal(["Initialize"], sdk.Calls);
        Assert.Same(manager, ApplovinAdManager.Instance);
        Assert.True(manager.GameObject.SurvivesSceneLoad);

        sdk.Events.RaiseInitialized(new SdkConfiguration("Fake", true));
        scope.Step();
        // The list is compared whole, so the order counts and an extra call fails the test. No
        // app-open load is among the calls.
        Assert.Equal([
            "Initialize",
            $"LoadInterstitial {Interstitial}",
            $"LoadRewardedAd {Rewarded}",
            $"CreateBanner {manager.BannerAdUnitId} TopCenter",
            $"SetBannerBackgroundColor {manager.BannerAdUnitId} {new Color(0, 0, 0, 0)}",
            $"CreateMRec {manager.MRecAdUnitId} TopCenter",
        ], sdk.Calls);
        Assert.Equal(1, Lines("SDK initialized"));
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_leaves_the_first_in_charge()
    {
        // The first manager has to start before the second exists, so that it is the one holding
        // Instance.
        scope.Step();
        var other = new FakeAdSdk();
        var duplicate = Create(other);
        // Kept in a variable because the object is about to be destroyed. The engine's objects
        // compare equal to null once destroyed, even while a reference to them remains.
        var duplicateObject = duplicate.GameObject;
        scope.Step(2);
        Assert.True(duplicateObject == null);
        Assert.Same(manager, ApplovinAdManager.Instance);
        Assert.Empty(other.Calls);
        Assert.Equal(["Initialize"], sdk.Calls);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Failed_loads_back_off_exponentially_and_a_success_resets_the_count(AdFormat format)
    {
        var loadTimes = format == AdFormat.Interstitial ? sdk.InterstitialLoadTimes : sdk.RewardedLoadTimes;
        var failedAt = new List<double>();
        // The failure times come from the test's own handler on the same event that the manager
        // listens to, so a wait is measured from the moment of delivery.
        if (format == AdFormat.Interstitial) sdk.Events.Interstitial.LoadFailed += (_, _) => failedAt.Add(Time.GameTimeExact);
        else sdk.Events.Rewarded.LoadFailed += (_, _) => failedAt.Add(Time.GameTimeExact);
        // Set before Initialise, because the ready event already triggers the first load.
        if (format == AdFormat.Interstitial) sdk.FailInterstitialLoads = 7;
        else sdk.FailRewardedLoads = 7;
        Initialise();

        // Seven failures and eight loads: the first load and one retry for each failure. The waits
        // add up to 190 seconds of game time, while the limit of 60 is in real seconds, so
        // stepping has to run faster than the clock.
        scope.StepUntil(() => failedAt.Count == 7 && loadTimes.Count == 8, wallSeconds: 60);
        var waits = new List<double>();
        // Wait i runs from failure i to load i + 1. Rounding to milliseconds removes
        // floating-point noise.
        for (int i = 0; i < 7; i++) waits.Add(Math.Round(loadTimes[i + 1] - failedAt[i], 3));
        // The wait is 2 to the power of the attempt, with the exponent held at 6, so the seventh
        // wait stays at 64.
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits);

        string failure = format == AdFormat.Interstitial ? "Interstitial failed to load with error code: 204" : "Rewarded ad failed to load with error code: 204";
        Assert.Equal(7, Lines(failure));

        // The eighth load succeeds; the next failure waits 2 seconds again.
        string unit = format == AdFormat.Interstitial ? Interstitial : Rewarded;
        if (format == AdFormat.Interstitial) sdk.Events.Interstitial.RaiseLoaded(unit, FakeAdSdk.Info(unit, format));
        else sdk.Events.Rewarded.RaiseLoaded(unit, FakeAdSdk.Info(unit, format));
        scope.Step();
        Assert.Equal(0, format == AdFormat.Interstitial ? manager.InterstitialRetryAttempt : manager.RewardedRetryAttempt);
        // This failure is entry 7 in failedAt, and its retry is the ninth load, entry 8 in
        // loadTimes. Had the count not been reset, the wait would be 64 again.
        if (format == AdFormat.Interstitial) sdk.Events.Interstitial.RaiseLoadFailed(unit, FakeAdSdk.NoFill);
        else sdk.Events.Rewarded.RaiseLoadFailed(unit, FakeAdSdk.NoFill);
        scope.StepUntil(() => loadTimes.Count == 9, wallSeconds: 10);
        Assert.Equal(2, Math.Round(loadTimes[8] - failedAt[7], 3));
    }

    [Fact]
    public void A_scheduled_retry_waits_while_game_time_is_frozen()
    {
        Initialise();
        sdk.Events.Interstitial.RaiseLoadFailed(Interstitial, FakeAdSdk.NoFill);
        scope.Step();
        // The retry is a delayed call held by the engine under the method's name, so renaming
        // LoadInterstitial affects it.
        Assert.True(manager.IsInvoking(nameof(ApplovinAdManager.LoadInterstitial)));
        double failed = Time.GameTimeExact;

        // One of the two seconds passes before time is frozen. The following 30 seconds of
        // stepping must not use up the other one, so only the first load is on record.
        scope.StepSeconds(1f);
        Time.TimeScale = 0f;
        scope.StepSeconds(30f);
        Assert.Single(sdk.InterstitialLoadTimes);

        Time.TimeScale = 1f;
        // One second of the wait is left, and the extra tenth makes sure that the frame in which
        // it ends is reached.
        scope.StepSeconds(1.1f);
        Assert.Equal(2, sdk.InterstitialLoadTimes.Count);
        // The exact game clock stood still as well, so the difference is 2 seconds and not 32.
        Assert.Equal(2, Math.Round(sdk.InterstitialLoadTimes[1] - failed, 3));
    }

    [Fact]
    public void Display_failures_and_dismissals_reload_at_once()
    {
        Initialise();
        var info = FakeAdSdk.Info(Interstitial, AdFormat.Interstitial);
        sdk.Events.Interstitial.RaiseDisplayFailed(Interstitial, new AdError(-23, "busy"), info);
        sdk.Events.Interstitial.RaiseHidden(Interstitial, info);
        sdk.Events.Rewarded.RaiseDisplayFailed(Rewarded, new AdError(-24, "not ready"), info);
        sdk.Events.Rewarded.RaiseHidden(Rewarded, info);
        sdk.Events.AppOpen.RaiseHidden(manager.AppOpenAdUnitId, info);
        scope.Step();
        // The first load, one after the failed display and one after the dismissal make three. A
        // single step was enough, so neither reload waited for a back-off.
        Assert.Equal(3, sdk.InterstitialLoadTimes.Count);
        Assert.Equal(3, sdk.RewardedLoadTimes.Count);
        Assert.Contains($"LoadAppOpenAd {manager.AppOpenAdUnitId}", sdk.Calls);
        Assert.Equal(1, Lines("Interstitial failed to display with error code: -23"));
        Assert.Equal(1, Lines("Interstitial dismissed"));
        Assert.Equal(1, Lines("Rewarded ad failed to display with error code: -24"));
        Assert.Equal(1, Lines("Rewarded ad dismissed"));
    }

    [Fact]
    public void Show_rewarded_with_nothing_ready_warns_and_never_runs_the_callback()
    {
        Initialise();
        int runs = 0;
        manager.ShowRewardedAd(() => runs++);
        Assert.Single(scope.Capture.Warnings, w => w.Text == "Rewarded ad not ready");
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("ShowRewardedAd"));

        // A reward arriving later shows that the refused request left no callback behind to be
        // run.
        sdk.Events.Rewarded.RaiseReceivedReward(Rewarded, new AdReward("coins", 1), FakeAdSdk.Info(Rewarded, AdFormat.Rewarded));
        scope.Step();
        Assert.Equal(0, runs);
    }

    public static TheoryData<string, int, int> RewardCases => new()
    {
        // script: s = ShowRewardedAd with a fresh callback, r = reward event, h = hidden event
        { "r", 0, 1 },      // a reward with nothing stored only logs
        { "srr", 1, 2 },    // raised twice, the callback runs once
        { "shr", 1, 1 },    // closed early: not run at close; a later reward consumes it
        { "sh", 0, 0 },
        { "ssr", 1, 1 },    // a new show replaces the earlier callback
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void Rewarded_callbacks_run_once_and_only_for_a_granted_reward(string script, int runs, int rewardLines)
    {
        Initialise();
        sdk.RewardedReady = true;
        // Holds the number of the show whose callback ran, so the test can tell which one it was
        // and not only how many.
        var ran = new List<int>();
        int shows = 0;
        var info = FakeAdSdk.Info(Rewarded, AdFormat.Rewarded);
        foreach (char step in script)
        {
            switch (step)
            {
                case 's':
                    // A new variable for each show, so the callback keeps its own number.
                    // Capturing the counter itself would report its latest value instead.
                    int id = ++shows;
                    manager.ShowRewardedAd(() => ran.Add(id));
                    break;
                case 'r':
                    sdk.Events.Rewarded.RaiseReceivedReward(Rewarded, new AdReward("coins", 1), info);
                    break;
                case 'h':
                    sdk.Events.Rewarded.RaiseHidden(Rewarded, info);
                    break;
            }
            // Stepping after each letter delivers the event before the next action, so the
            // script's order is the order the manager sees.
            scope.Step();
        }
        Assert.Equal(runs, ran.Count);
        // The callback that ran must belong to the latest show. For "ssr" there are two shows and
        // ran holds just 2.
        if (runs > 0) Assert.Equal(shows, ran[0]);
        Assert.Equal(rewardLines, Lines("Rewarded ad received reward"));
        // A show reaches the SDK even while an earlier callback is still waiting.
        Assert.Equal(shows, sdk.Calls.Count(c => c == $"ShowRewardedAd {Rewarded}"));
    }

    [Fact]
    public void A_callback_that_offers_the_next_rewarded_ad_keeps_that_ads_callback()
    {
        Initialise();
        sdk.RewardedReady = true;
        var ran = new List<string>();
        manager.ShowRewardedAd(() =>
        {
            ran.Add("first");
            // Requested from inside the running callback. The manager has to take the stored
            // callback out before calling it, because clearing it afterwards would throw away the
            // one stored here.
            manager.ShowRewardedAd(() => ran.Add("second"));
        });
        var info = FakeAdSdk.Info(Rewarded, AdFormat.Rewarded);
        sdk.Events.Rewarded.RaiseReceivedReward(Rewarded, new AdReward("coins", 1), info);
        scope.Step();
        sdk.Events.Rewarded.RaiseReceivedReward(Rewarded, new AdReward("coins", 1), info);
        scope.Step();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void An_event_raised_on_a_worker_thread_reaches_the_manager_on_the_main_loop()
    {
        Initialise();
        // Brings the retry count to 1, so that the reset caused by the later Loaded event can be
        // seen.
        sdk.Events.Interstitial.RaiseLoadFailed(Interstitial, FakeAdSdk.NoFill);
        scope.Step();
        Assert.Equal(1, manager.InterstitialRetryAttempt);

        int mainThread = Environment.CurrentManagedThreadId;
        int deliveredOn = -1;
        sdk.Events.Interstitial.Loaded += (_, _) => deliveredOn = Environment.CurrentManagedThreadId;
        var worker = new Thread(() => sdk.Events.Interstitial.RaiseLoaded(Interstitial, FakeAdSdk.Info(Interstitial, AdFormat.Interstitial)));
        worker.Start();
        // After Join the event has certainly been raised, so the unchanged state checked next
        // means that it is waiting for the main loop, not that the worker was slow.
        worker.Join();

        Assert.Equal(1, manager.InterstitialRetryAttempt);
        Assert.Equal(0, Lines("Interstitial loaded"));
        scope.Step();
        Assert.Equal(0, manager.InterstitialRetryAttempt);
        Assert.Equal(1, Lines("Interstitial loaded"));
        // The handler has to run on the thread that steps the scope, whichever thread raised the
        // event.
        Assert.Equal(mainThread, deliveredOn);
    }

    [Fact]
    public void The_banner_toggles_without_log_lines_and_hiding_a_hidden_banner_does_nothing()
    {
        Initialise();
        sdk.Calls.Clear();
        int linesBefore = scope.Capture.Entries.Count;

        // The banner was created by the ready event but not shown, so there is nothing to hide: no
        // SDK call and no log line.
        manager.HideBannerAd();
        Assert.Empty(sdk.Calls);
        Assert.Equal(linesBefore, scope.Capture.Entries.Count);

        manager.ToggleBannerVisibility();
        Assert.True(manager.IsBannerShowing);
        manager.ToggleBannerVisibility();
        Assert.False(manager.IsBannerShowing);
        Assert.Equal([$"ShowBanner {manager.BannerAdUnitId}", $"HideBanner {manager.BannerAdUnitId}"], sdk.Calls);
        Assert.Equal(linesBefore, scope.Capture.Entries.Count);

        manager.ToggleBannerVisibility();
        // Hiding a visible banner through HideBannerAd does write a line, unlike the toggle, which
        // makes the same SDK call silently.
        manager.HideBannerAd();
        Assert.False(manager.IsBannerShowing);
        Assert.Equal($"HideBanner {manager.BannerAdUnitId}", sdk.Calls[^1]);
        Assert.Equal(1, Lines("Banner ad hidden"));
    }

    [Fact]
    public void Interstitial_and_app_open_show_only_when_ready()
    {
        Initialise();
        sdk.Calls.Clear();
        // When nothing is ready, the interstitial request does nothing, while the app-open request
        // starts a load. That load is the first entry in the expected list.
        manager.ShowInterstitial();
        manager.ShowAppOpenAdIfReady();
        sdk.InterstitialReady = sdk.AppOpenReady = true;
        manager.ShowInterstitial();
        manager.ShowAppOpenAdIfReady();
        Assert.Equal([
            $"LoadAppOpenAd {manager.AppOpenAdUnitId}",
            $"ShowInterstitial {Interstitial}",
            $"ShowAppOpenAd {manager.AppOpenAdUnitId}",
        ], sdk.Calls);
    }

    [Theory]
    [InlineData(false, 1, true)]   // the ad manager alone shows whatever is ready
    [InlineData(true, 1, false)]   // the game's grace: nothing before the first level is won
    [InlineData(true, 2, true)]
    public void A_new_player_is_spared_interstitials_until_the_first_level_is_won(bool grace, int unlocked, bool shown)
    {
        Initialise();
        manager.newPlayerGrace = grace;
        // The unlocked level is read from the preferences when the ad is asked for. A value of 1
        // means that no level has been won yet, and it holds the ad back only while the grace is
        // on.
        Prefs.SetInt("UnlockedLevels", unlocked);
        sdk.InterstitialReady = true;
        sdk.Calls.Clear();
        manager.ShowInterstitial();
        Assert.Equal(shown, sdk.Calls.Contains($"ShowInterstitial {Interstitial}"));
    }

    [Theory]
    [InlineData("level_start", "", 5, "[AdManager Event] level_start")]
    [InlineData("level_start", null, 5, "[AdManager Event] level_start")]
    [InlineData("level_start", "level", 5, "[AdManager Event] level_start | Param: level = 5")]
    [InlineData("purchase", "price", 2.5, "[AdManager Event] purchase | Param: price = 2.5")]
    public void SetEvent_writes_one_event_line(string name, string? parameter, object value, string line)
    {
        manager.SetEvent(name, parameter, value);
        // An empty and a null parameter name both leave out the Param part, even though a value
        // was passed. The whole log is compared, so one event may write one line and no more.
        Assert.Equal([$"[Message] {line}"], scope.Capture.Lines);
    }

    [Theory]
    [InlineData(true, "Canvas 'Shop' set to Active")]
    [InlineData(false, "Canvas 'Shop' set to Inactive")]
    public void SetCanvas_sets_the_object_and_logs_it(bool active, string line)
    {
        var shop = new GameObject("Shop");
        // Starts in the opposite state, so the check can't pass unless SetCanvas really changed
        // it.
        shop.SetActive(!active);
        manager.SetCanvas(shop, active);
        Assert.Equal(active, shop.ActiveSelf);
        Assert.Equal([$"[Message] {line}"], scope.Capture.Lines);

        // A missing object is answered with one warning instead of an exception.
        manager.SetCanvas(null, active);
        Assert.Single(scope.Capture.Warnings);
    }
}
