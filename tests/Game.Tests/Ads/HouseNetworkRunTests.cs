/*
 * Runs the real ad manager against the house ad network on a headless host, with no fake between
 * them. Start wires the two together, and the tests then step game time and read the outcome from
 * the network's state, its events and the captured log. They cover the back-off after failed
 * loads, the cap on how often an interstitial may show, and when a rewarded ad pays out. Times are
 * chosen just before and just after a limit, so changing a step length can move a check to the
 * wrong side of it.
 */
using LastWaypoint.Engine;
using LastWaypoint.Platform.Ads;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Ads;

/// <summary>The manager on the house network, as the App runs it.</summary>
public sealed class HouseNetworkRunTests : IDisposable
{
    private readonly HostScope scope = new();

    public void Dispose() => scope.Dispose();

    private (ApplovinAdManager, HouseAdNetwork) Start(AdFillMode fill)
    {
        var network = new HouseAdNetwork(new HouseAdOptions { Fill = fill });
        var manager = new GameObject("AdManager").AddComponent<ApplovinAdManager>();
        // The network is handed over before any frame is stepped. Tests also subscribe to its
        // events after this method returns, which works only because initialisation is reported in
        // a later frame.
        manager.Sdk = network;
        return (manager, network);
    }

    [Fact]
    public void Nofill_for_140_seconds_fails_seven_times_per_format_on_the_back_off_schedule()
    {
        var (_, network) = Start(AdFillMode.NoFill);
        var failedAt = new List<double>();
        network.Events.Interstitial.LoadFailed += (_, _) => failedAt.Add(Time.GameTimeExact);
        // Failure times are measured from initialisation rather than from the start of the test,
        // so start-up time doesn't shift the schedule.
        double initialisedAt = -1;
        network.Events.Initialized += _ => initialisedAt = Time.GameTimeExact;

        scope.StepSeconds(140f);

        Assert.Equal(7, scope.Capture.Count("Interstitial failed to load with error code: "));
        Assert.Equal(7, scope.Capture.Count("Rewarded ad failed to load with error code: "));
        Assert.Equal(1, scope.Capture.Count("Banner ad failed to load with error code: "));
        Assert.Equal(1, scope.Capture.Count("MRec ad failed to load with error code: "));
        Assert.Empty(scope.Capture.Errors);
        Assert.Empty(scope.Capture.Warnings);

        // 0, 2, 6, 14, 30, 62, 126 s after initialisation, each failure later by the load latency and a frame.
        double[] schedule = [0, 2, 6, 14, 30, 62, 126];
        // Delays add up because a retry is timed from the failure before it. The third failure (i
        // = 2) is due at 6 s plus three load latencies, with up to 0.05 s of frame rounding for
        // each of the three.
        for (int i = 0; i < 7; i++)
            Assert.InRange(failedAt[i] - initialisedAt - schedule[i], (i + 1) * network.Options.LoadLatency, (i + 1) * (network.Options.LoadLatency + 0.05));
    }

    [Fact]
    public void Fill_shows_an_interstitial_that_closes_after_two_seconds_and_is_replaced_once_the_interval_has_passed()
    {
        var (manager, network) = Start(AdFillMode.Fill);
        scope.StepSeconds(3f);
        Assert.True(network.IsInterstitialReady(manager.InterstitialAdUnitId));

        manager.ShowInterstitial();
        var ad = network.ActiveFullscreen!;
        Assert.Equal(AdFormat.Interstitial, ad.Format);
        scope.StepSeconds(1f);
        // One second in, closing is refused; at 2.05 s it is accepted.
        Assert.False(network.TryCloseFullscreen());
        scope.StepSeconds(1.05f);
        Assert.True(network.TryCloseFullscreen());
        scope.StepSeconds(1f);

        Assert.Equal(1, scope.Capture.Count("Interstitial dismissed"));
        Assert.Equal(2, scope.Capture.Count("Interstitial loaded"));

        // Loaded again, but capped: the screens' requests in the next three minutes show nothing.
        Assert.False(network.IsInterstitialReady(manager.InterstitialAdUnitId));
        manager.ShowInterstitial();
        Assert.Null(network.ActiveFullscreen);
        // The interval counts from the close, not the show. One second has passed since the close,
        // so this step ends a second short of the interval, though already past it when measured
        // from the show. The next 1.05 s crosses it.
        scope.StepSeconds(HouseAdOptions.DefaultInterstitialInterval - 2f);
        manager.ShowInterstitial();
        Assert.Null(network.ActiveFullscreen);
        scope.StepSeconds(1.05f);
        Assert.True(network.IsInterstitialReady(manager.InterstitialAdUnitId));
        manager.ShowInterstitial();
        Assert.NotNull(network.ActiveFullscreen);
        Assert.Equal(2, scope.Capture.Count("Ad shown: interstitial"));
        Assert.Empty(scope.Capture.Warnings);
    }

    [Theory]
    [InlineData(4f, 0)]
    [InlineData(10.2f, 1)]
    public void A_rewarded_ad_watched_to_the_end_runs_the_callback_and_one_closed_early_does_not(float watched, int runs)
    {
        var (manager, network) = Start(AdFillMode.Fill);
        scope.StepSeconds(3f);
        int ran = 0;
        Time.TimeScale = 0f; // menus may show ads while game time is frozen
        manager.ShowRewardedAd(() => ran++);
        // Closing is allowed in both cases, so only the watched time differs: 4 s earns nothing
        // and 10.2 s earns the reward once. The ad's own timing has to run on while the time scale
        // is zero.
        scope.StepSeconds(watched);
        Assert.True(network.TryCloseFullscreen());
        scope.StepSeconds(1f);
        Assert.Equal(runs, ran);
        Assert.Equal(1, scope.Capture.Count("Rewarded ad displayed"));
        Assert.Equal(1, scope.Capture.Count("Rewarded ad dismissed"));
        Assert.Equal(runs, scope.Capture.Count("Rewarded ad received reward"));
    }
}
