/*
 * Tests HouseAdNetwork, which plays the part of an ad network inside the game, on a host whose
 * time moves only when stepped. Network builds one and hooks its events so that each adds a line
 * to `events`; Initialized also carries it past start-up and empties that list. A typical test
 * then loads, steps past the latency, shows, steps past the close delay and closes. It checks the
 * event lines in order, the network's own state and what RecordingPresenter was told to display.
 * State changes at the call itself, but events can arrive a step later, so tests step once more
 * before comparing the list.
 */
using LastWaypoint.Engine;
using LastWaypoint.Platform.Ads;
using LastWaypoint.Testing;

namespace LastWaypoint.Platform.Tests.Ads;

public sealed class HouseAdNetworkTests : IDisposable
{
    private const string Unit = "unit-1";
    private readonly HostScope scope = new();
    private readonly List<string> events = new();
    private readonly RecordingPresenter presenter = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Returns a network that is not yet initialised. An event without a handler here never reaches
    /// `events`, so the exact lists below cover only what is hooked; hooking another one can change
    /// what they must contain.
    /// </summary>
    private HouseAdNetwork Network(AdFillMode fill = AdFillMode.Fill, int? seed = null, bool development = true, bool autoClose = false, float interval = HouseAdOptions.DefaultInterstitialInterval)
    {
        var net = new HouseAdNetwork(new HouseAdOptions { Fill = fill, Seed = seed, DevelopmentRun = development, AutoClose = autoClose, InterstitialInterval = interval }, presenter);
        var e = net.Events;
        e.Initialized += _ => events.Add("Initialized");
        e.Interstitial.Loaded += (id, _) => events.Add($"Interstitial.Loaded {id}");
        e.Interstitial.LoadFailed += (id, err) => events.Add($"Interstitial.LoadFailed {id} {err.CodeText}");
        e.Interstitial.DisplayFailed += (id, err, _) => events.Add($"Interstitial.DisplayFailed {err.CodeText}");
        e.Interstitial.Hidden += (id, _) => events.Add("Interstitial.Hidden");
        e.Rewarded.Loaded += (id, _) => events.Add("Rewarded.Loaded");
        e.Rewarded.LoadFailed += (id, err) => events.Add($"Rewarded.LoadFailed {err.CodeText}");
        e.Rewarded.Displayed += (id, _) => events.Add("Rewarded.Displayed");
        e.Rewarded.Clicked += (id, _) => events.Add("Rewarded.Clicked");
        e.Rewarded.ReceivedReward += (id, _, _) => events.Add("Rewarded.ReceivedReward");
        e.Rewarded.Hidden += (id, _) => events.Add("Rewarded.Hidden");
        e.Banner.Loaded += (id, _) => events.Add("Banner.Loaded");
        e.Banner.LoadFailed += (id, err) => events.Add($"Banner.LoadFailed {err.CodeText}");
        e.Banner.Clicked += (id, _) => events.Add("Banner.Clicked");
        e.MRec.Loaded += (id, _) => events.Add("MRec.Loaded");
        e.AppOpen.Hidden += (id, _) => events.Add("AppOpen.Hidden");
        return net;
    }

    /// <summary>
    /// Gives a test a ready network and an empty event list, so the start-up event does not appear
    /// in its expectations.
    /// </summary>
    private HouseAdNetwork Initialized(AdFillMode fill = AdFillMode.Fill, float interval = HouseAdOptions.DefaultInterstitialInterval)
    {
        var net = Network(fill, interval: interval);
        net.Initialize();
        // The extra 0.05 s makes sure the delay has passed, where landing exactly on it could go
        // either way by rounding.
        scope.StepSeconds(net.Options.InitDelay + 0.05f);
        events.Clear();
        return net;
    }

    /// <summary>
    /// One call answers all loads asked for since the last step, as they wait out the same latency
    /// together.
    /// </summary>
    private void StepLoad(HouseAdNetwork net) => scope.StepSeconds(net.Options.LoadLatency + 0.05f);

    [Fact]
    public void Initialises_after_its_delay_and_loads_after_its_latency()
    {
        var net = Network();
        net.Initialize();
        // The second call must be harmless: the list below allows a single Initialized event.
        net.Initialize();
        // Stops 0.1 s short of the delay, then goes 0.1 s past it, which pins the moment from both
        // sides. The load below is checked the same way.
        scope.StepSeconds(net.Options.InitDelay - 0.1f);
        Assert.Empty(events);
        scope.StepSeconds(0.2f);
        Assert.Equal(["Initialized"], events);

        net.LoadInterstitial(Unit);
        Assert.False(net.IsInterstitialReady(Unit));
        scope.StepSeconds(net.Options.LoadLatency - 0.1f);
        Assert.False(net.IsInterstitialReady(Unit));
        scope.StepSeconds(0.2f);
        Assert.True(net.IsInterstitialReady(Unit));
        Assert.Equal(["Initialized", $"Interstitial.Loaded {Unit}"], events);
    }

    [Fact]
    public void Nofill_fails_every_load_with_an_error_code()
    {
        var net = Initialized(AdFillMode.NoFill);
        // Repeats the loads to show that a failed one does not block the next: three rounds give
        // exactly three failures for each unit.
        for (int i = 0; i < 3; i++)
        {
            net.LoadInterstitial(Unit);
            net.LoadRewardedAd("r");
            StepLoad(net);
        }
        Assert.Equal(3, events.Count(e => e == $"Interstitial.LoadFailed {Unit} 204"));
        Assert.Equal(3, events.Count(e => e == "Rewarded.LoadFailed 204"));
        Assert.False(net.IsInterstitialReady(Unit));
    }

    [Fact]
    public void Flaky_fails_about_half_the_loads_and_repeats_with_its_seed()
    {
        // Plays 200 loads on a fresh network and returns the outcomes as a string, x for failed
        // and o for loaded, so that whole runs can be compared.
        string Run(int seed)
        {
            var net = Network(AdFillMode.Flaky, seed);
            net.Initialize();
            scope.StepSeconds(net.Options.InitDelay + 0.05f);
            var outcomes = new System.Text.StringBuilder();
            for (int i = 0; i < 200; i++)
            {
                events.Clear();
                // A new unit id each time, so that an ad already loaded for a unit cannot affect
                // the next request.
                net.LoadInterstitial(Unit + i);
                StepLoad(net);
                // Single throws unless the load got exactly one answer, which is why the list is
                // cleared before each load.
                outcomes.Append(events.Single().Contains("LoadFailed") ? 'x' : 'o');
            }
            return outcomes.ToString();
        }

        string first = Run(7);
        // Half of 200 is 100, and the range leaves 30 either way. The seed is fixed, so the check
        // does not pass and fail at random.
        Assert.InRange(first.Count(c => c == 'x'), 70, 130);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Theory]
    [InlineData(AdFillMode.NoFill)]
    [InlineData(AdFillMode.Fill)]
    public void Loading_a_unit_again_and_hearing_the_answer_allocates_nothing(AdFillMode fill)
    {
        // A network that fails answers loads all fight long, and the game retries each failure.
        var net = new HouseAdNetwork(new HouseAdOptions { Fill = fill });
        int answers = 0;
        // These handlers only count. The ones in Network build strings, which would be measured as
        // allocations.
        net.Events.Interstitial.Loaded += (_, _) => answers++;
        net.Events.Interstitial.LoadFailed += (_, _) => answers++;
        net.Initialize();
        scope.StepSeconds(net.Options.InitDelay + 0.05f);

        long allocated = 0;
        for (int i = 0; i < 12; i++)
        {
            // Counts this thread only, and covers both the load and the host steps that deliver
            // its answer.
            long before = GC.GetAllocatedBytesForCurrentThread();
            net.LoadInterstitial(Unit);
            StepLoad(net);
            // The first four rounds are left out, as first use may allocate for compiled code and
            // growing buffers. The remaining eight must allocate nothing.
            if (i >= 4) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Without this check, a network that never answered would pass as free of allocations.
        Assert.Equal(12, answers);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Loads_before_initialisation_fail()
    {
        var net = Network();
        // Initialize has not been called, so the load is refused at once and the failure arrives
        // with the next step, with no latency to wait for.
        net.LoadInterstitial(Unit);
        scope.Step();
        Assert.Equal([$"Interstitial.LoadFailed {Unit} {AdError.NotInitialized}"], events);
    }

    [Fact]
    public void An_interstitial_closes_only_after_two_seconds_of_real_time_even_with_game_time_frozen()
    {
        var net = Initialized();
        net.LoadInterstitial(Unit);
        StepLoad(net);
        // Stops game time, so the countdown to closing can only pass if it runs on real time.
        Time.TimeScale = 0f;
        net.ShowInterstitial(Unit);
        var ad = net.ActiveFullscreen!;
        Assert.Same(ad, presenter.Open);
        // Showing spends the loaded ad: another load is needed before the next show.
        Assert.False(net.IsInterstitialReady(Unit));

        scope.StepSeconds(1.9f);
        Assert.False(ad.Close());
        Assert.True(ad.IsOpen);
        // 1.9 + 0.15 makes 2.05 s, just past the limit. The refused Close before it left the ad
        // open and did not restart the countdown.
        scope.StepSeconds(0.15f);
        Assert.True(ad.Close());
        Assert.Null(net.ActiveFullscreen);
        Assert.Null(presenter.Open);
        // The ad is gone from the network and the presenter at once, but its Hidden event needs
        // this step to arrive.
        scope.Step();
        Assert.Equal([$"Interstitial.Loaded {Unit}", "Interstitial.Hidden"], events);
    }

    /// <summary>
    /// Leaving after 3 s earns nothing, while 10.1 s reaches the end of the countdown.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(10.1f, true)]
    public void A_rewarded_ad_rewards_only_a_countdown_run_to_its_end(float watched, bool rewarded)
    {
        var net = Initialized();
        net.LoadRewardedAd(Unit);
        StepLoad(net);
        events.Clear();
        net.ShowRewardedAd(Unit);
        var ad = net.ActiveFullscreen!;
        // Unlike an interstitial, a rewarded ad may be closed from the start; leaving early costs
        // the reward.
        Assert.True(ad.CanClose);
        scope.StepSeconds(1f);
        ad.Click();
        // One second has already passed before the click, so the total comes to `watched`.
        scope.StepSeconds(watched - 1f);
        Assert.Equal(rewarded, ad.RewardGranted);
        Assert.True(ad.Close());
        scope.Step(2);
        // The order counts as well: the reward is reported before the ad is hidden, so a game that
        // acts on Hidden already knows of it.
        Assert.Equal(rewarded
            ? ["Rewarded.Displayed", "Rewarded.Clicked", "Rewarded.ReceivedReward", "Rewarded.Hidden"]
            : ["Rewarded.Displayed", "Rewarded.Clicked", "Rewarded.Hidden"], events);
    }

    [Fact]
    public void Showing_nothing_ready_or_over_another_ad_fails_to_display()
    {
        var net = Initialized();
        // Nothing is loaded yet, so this show fails as not ready.
        net.ShowInterstitial(Unit);
        net.LoadInterstitial(Unit);
        net.LoadRewardedAd("r");
        StepLoad(net);
        net.ShowRewardedAd("r");
        // This time the interstitial is loaded, but the rewarded ad holds the screen, so the show
        // fails for a different reason.
        net.ShowInterstitial(Unit);
        scope.Step();
        Assert.Contains($"Interstitial.DisplayFailed {AdError.NotReady}", events);
        Assert.Contains($"Interstitial.DisplayFailed {AdError.FullscreenAdAlreadyShowing}", events);
        Assert.True(net.IsInterstitialReady(Unit), "a refused show must not spend the loaded ad");
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "Ad shown: interstitial")]
    [InlineData(AdFormat.Rewarded, "Ad shown: rewarded")]
    [InlineData(AdFormat.AppOpen, "Ad shown: app-open")]
    public void A_fullscreen_ad_holds_the_game_from_its_show_to_its_close(AdFormat format, string line)
    {
        var net = Initialized();
        // Picks the load and show calls that belong to the format, so one test body serves all
        // three; the last arm is the app-open ad.
        Action load = format switch
        {
            AdFormat.Interstitial => () => net.LoadInterstitial(Unit),
            AdFormat.Rewarded => () => net.LoadRewardedAd(Unit),
            _ => () => net.LoadAppOpenAd(Unit),
        };
        Action show = format switch
        {
            AdFormat.Interstitial => () => net.ShowInterstitial(Unit),
            AdFormat.Rewarded => () => net.ShowRewardedAd(Unit),
            _ => () => net.ShowAppOpenAd(Unit),
        };
        load();
        StepLoad(net);
        // Taken before the show and compared for exact equality after 3 s of steps: under the
        // hold, game time must not move at all.
        float game = Time.GameTime;
        show();
        show(); // asked for twice in one frame: one ad, one hold
        Assert.True(AdHold.IsHeld);
        Assert.Equal(1, scope.Capture.Count(line));
        scope.StepSeconds(3f);
        Assert.Equal(game, Time.GameTime);

        // Three seconds have passed, enough for each of the three formats to allow closing.
        Assert.True(net.TryCloseFullscreen());
        Assert.False(AdHold.IsHeld);
        scope.Step(2);
        Assert.True(Time.GameTime > game);
        // Matches the start that the log lines share, so an ad of another format would be counted
        // too.
        Assert.Equal(1, scope.Capture.Count("Ad shown"));
    }

    [Fact]
    public void An_ad_closing_over_a_pause_leaves_the_game_paused()
    {
        var net = Initialized(interval: 0f);
        net.LoadInterstitial(Unit);
        StepLoad(net);
        net.ShowInterstitial(Unit);
        TimeStates.Pause(); // the window lost focus under the ad
        scope.StepSeconds(2.05f);
        Assert.True(net.TryCloseFullscreen());
        // Closing gives up only the ad's own hold. The pause made underneath belongs to the game
        // and must outlast it.
        Assert.Equal(TimeState.Paused, AdHold.State);
    }

    /// <summary>
    /// With an interval of 30, 29 s is too soon and 30.1 s is enough; an interval of 0 turns the
    /// wait off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true)]
    [InlineData(30f, 29f, false)]
    [InlineData(30f, 30.1f, true)]
    public void No_interstitial_is_ready_within_the_interval_after_any_fullscreen_ad_closed(float interval, float after, bool ready)
    {
        var net = Initialized(interval: interval);
        net.LoadInterstitial(Unit);
        // Both ads are loaded before anything closes, so the interval alone decides whether the
        // interstitial is ready later.
        net.LoadRewardedAd("r");
        StepLoad(net);
        Assert.True(net.IsInterstitialReady(Unit), "nothing closed yet: the first request is served");
        // A rewarded ad starts the interval too, and can be closed straight away, so `after`
        // counts from here.
        net.ShowRewardedAd("r");
        Assert.True(net.TryCloseFullscreen());
        scope.StepSeconds(after);
        Assert.Equal(ready, net.IsInterstitialReady(Unit));
        // The show itself obeys the interval, even for a caller that did not ask whether the ad
        // was ready.
        net.ShowInterstitial(Unit);
        Assert.Equal(ready, net.ActiveFullscreen is not null);
    }

    [Fact]
    public void The_app_open_ad_reports_only_its_hidden_event()
    {
        var net = Initialized();
        net.LoadAppOpenAd(Unit);
        StepLoad(net);
        Assert.True(net.IsAppOpenAdReady(Unit));
        net.ShowAppOpenAd(Unit);
        // The app-open ad has a close delay of its own, and TryCloseFullscreen is expected to
        // succeed only after it.
        scope.StepSeconds(net.Options.AppOpenCloseDelay + 0.05f);
        Assert.True(net.TryCloseFullscreen());
        scope.Step();
        Assert.Equal(["AppOpen.Hidden"], events);
    }

    [Fact]
    public void A_banner_appears_when_shown_and_loaded_on_its_colour_and_the_mrec_never_does()
    {
        var net = Initialized();
        var colour = new Color(0.1f, 0.2f, 0.3f, 0.9f);
        // Creating a view also starts its load, so no load call follows. The background colour is
        // set while the banner is still loading and must be there when it appears.
        net.CreateBanner("b", AdViewPosition.TopCenter);
        net.SetBannerBackgroundColor("b", colour);
        net.CreateMRec("m", AdViewPosition.TopCenter);
        net.ShowBanner("b");
        // ShowBanner has been called, but the banner is not loaded yet, so the presenter has
        // nothing to display.
        Assert.Empty(presenter.Views);

        StepLoad(net);
        var banner = net.GetView(AdFormat.Banner, "b")!;
        Assert.Equal([banner], presenter.Views);
        Assert.Equal(colour, banner.BackgroundColor);
        Assert.Equal(AdViewPosition.TopCenter, banner.Position);
        // The MRec was loaded along with the banner, but nothing asked to show it, so it stays off
        // the screen.
        Assert.False(net.GetView(AdFormat.MRec, "m")!.OnScreen);

        banner.Click();
        net.HideBanner("b");
        Assert.Empty(presenter.Views);
        // A click on a hidden banner is ignored: the list below holds one Banner.Clicked, from the
        // click made while it was on screen.
        banner.Click();
        scope.Step();
        Assert.Equal(["Banner.Loaded", "MRec.Loaded", "Banner.Clicked"], events);
    }

    [Fact]
    public void A_banner_shown_where_the_app_allows_none_waits_off_the_screen_and_comes_back_when_it_does()
    {
        var net = Initialized();
        bool allowed = false;
        // The network asks this again as the host steps, so changing the local variable is enough
        // to move the banner on or off the screen.
        net.ViewsAllowed = () => allowed;
        net.CreateBanner("b", AdViewPosition.TopCenter);
        net.ShowBanner("b");
        StepLoad(net);
        var banner = net.GetView(AdFormat.Banner, "b")!;
        // Visible is what the game asked for, OnScreen what is really displayed. The two differ
        // while views are not allowed.
        Assert.True(banner.Visible);
        Assert.False(banner.OnScreen);
        Assert.Empty(presenter.Views);
        allowed = true;
        scope.Step();
        Assert.Equal([banner], presenter.Views);
        allowed = false;
        scope.Step();
        Assert.Empty(presenter.Views);
        // Hiding works while the banner is off the screen too: it withdraws the game's request, so
        // being allowed again brings nothing back.
        net.HideBanner("b");
        allowed = true;
        scope.Step();
        Assert.Empty(presenter.Views); // hidden by the game: it stays hidden
    }

    [Theory]
    [InlineData(true, LogLevel.Message)]
    [InlineData(false, LogLevel.Warning)]
    public void Placeholder_ad_units_work_and_are_noted_once(bool development, LogLevel level)
    {
        // Only the log level depends on the development flag; the placeholder units load either
        // way.
        var net = Network(development: development);
        net.Initialize();
        scope.StepSeconds(net.Options.InitDelay + 0.05f);
        net.LoadInterstitial("ENTER_ANDROID_INTERSTITIAL_AD_UNIT_ID_HERE");
        net.LoadRewardedAd("ENTER_ANDROID_REWARD_AD_UNIT_ID_HERE");
        net.CreateBanner("ENTER_ANDROID_BANNER_AD_UNIT_ID_HERE", AdViewPosition.TopCenter);
        StepLoad(net);
        Assert.True(net.IsInterstitialReady("ENTER_ANDROID_INTERSTITIAL_AD_UNIT_ID_HERE"));
        var notes = scope.Capture.Entries.Where(e => e.Text.Contains("a real build must replace them")).ToList();
        // Three placeholder units are used, yet one note must cover them all.
        Assert.Single(notes);
        Assert.Equal(level, notes[0].Level);
    }

    [Fact]
    public void Auto_close_closes_each_ad_once_it_may_and_a_rewarded_one_after_its_reward()
    {
        // Nothing in this test calls Close, so each ad that disappears was closed by the network.
        var net = Network(autoClose: true);
        net.Initialize();
        scope.StepSeconds(net.Options.InitDelay + 0.05f);
        net.LoadInterstitial(Unit);
        net.LoadRewardedAd("r");
        // Both ads are loaded up front, so the rewarded one can be shown as soon as the
        // interstitial is gone.
        StepLoad(net);
        events.Clear();

        net.ShowInterstitial(Unit);
        scope.StepSeconds(net.Options.InterstitialCloseDelay - 0.1f);
        Assert.NotNull(net.ActiveFullscreen);
        scope.StepSeconds(0.2f);
        Assert.Null(net.ActiveFullscreen);

        net.ShowRewardedAd("r");
        // The ad could be closed at any time, but auto-close waits for the full countdown, so
        // ReceivedReward comes before Hidden.
        scope.StepSeconds(net.Options.RewardedDuration + 0.1f);
        Assert.Null(net.ActiveFullscreen);
        scope.Step();
        Assert.Equal(["Interstitial.Hidden", "Rewarded.Displayed", "Rewarded.ReceivedReward", "Rewarded.Hidden"], events);
    }

    /// <summary>
    /// Stands in for the screen and keeps what the network hands it. Open is a single slot, as one
    /// fullscreen ad at most is up at a time. Views is a list, so a view shown twice without being
    /// hidden would appear twice and fail the comparisons.
    /// </summary>
    private sealed class RecordingPresenter : IAdPresenter
    {
        public FullscreenAd? Open;
        public readonly List<AdView> Views = new();

        public void OpenFullscreen(FullscreenAd ad) => Open = ad;

        /// <summary>
        /// Clears the slot whichever ad is passed, so it relies on the network closing the one that
        /// is open.
        /// </summary>
        public void CloseFullscreen(FullscreenAd ad) => Open = null;

        public void ShowView(AdView view) => Views.Add(view);

        public void HideView(AdView view) => Views.Remove(view);
    }
}
