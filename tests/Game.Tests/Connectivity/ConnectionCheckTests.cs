/*
 * Drives one CheckConnection monitor through the frames of a headless host, against a loopback
 * server with three endpoints, and checks what it sends, which panel it shows and whether its loop
 * runs. The constructor wires the monitor to its panels, reachability, addresses and clock; a test
 * then sets the replies, starts the monitor and steps frames until a condition holds.
 * PanelRecorder writes each panel change to the shared Timeline, which the tests read back for
 * order and timing. Replies arrive in wall time while the panels' delays run in game time, so the
 * stepping helpers have to serve both.
 */
using LastWaypoint.Engine;
using LastWaypoint.Platform.Network;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Connectivity;

public sealed class ConnectionCheckTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// Field initializers run before the constructor body, so the host is up before the first
    /// GameObject is made.
    /// </summary>
    private readonly HostScope scope = new();
    private readonly LoopbackHttpServer server = new();
    private readonly FixedReachability reachability = new(true);
    private readonly CheckConnection monitor;
    private readonly GameObject connecting;
    private readonly GameObject popup;
    /// <summary>
    /// Static because the recorders are created by AddComponent and hold no reference to the test.
    /// The constructor empties it, since it outlives each test's instance.
    /// </summary>
    private static readonly List<(string Panel, bool Shown, double At)> Timeline = new();

    public ConnectionCheckTests()
    {
        Timeline.Clear();
        var go = new GameObject("CheckConnection");
        monitor = go.AddComponent<CheckConnection>();
        connecting = Panel("Connecting", go);
        popup = Panel("RetryPopup", go);
        monitor.connectingUI = connecting;
        monitor.retryPopup = popup;
        monitor.Reachability = reachability;
        monitor.urlsToCheck = [server.Url("/a"), server.Url("/b"), server.Url("/c")];
        // The headless host's real time runs with its frames, so the tests' seconds pace the probes.
        monitor.RealClock = () => Time.UnscaledTimeExact;
    }

    public void Dispose()
    {
        // A static flag that one test turns off; restoring it here keeps a failed assertion there
        // from silencing the monitor in later tests.
        NetworkServices.ChecksAllowed = true;
        scope.Dispose();
        server.Dispose();
    }

    private static GameObject Panel(string name, GameObject parent)
    {
        var panel = new GameObject(name, parent.Transform);
        // Hidden before the recorder is added, so that building the panels leaves Timeline empty
        // and a test sees only the monitor's own changes.
        panel.SetActive(false);
        panel.AddComponent<PanelRecorder>();
        return panel;
    }

    /// <summary>Records every show and hide, even two in one frame.</summary>
    private sealed class PanelRecorder : Component
    {
        protected override void OnEnable() => Timeline.Add((Name, true, Time.GameTimeExact));
        protected override void OnDisable() => Timeline.Add((Name, false, Time.GameTimeExact));
    }

    /// <summary>
    /// With the defaults only /a decides: Serve(204) means online after one request. It may be
    /// called again in mid-test to change the replies of later probes.
    /// </summary>
    private void Serve(int a, int b = 404, int c = 404)
    {
        server.On("/a", new Reply(a)).On("/b", new Reply(b)).On("/c", new Reply(c));
    }

    /// <summary>Steps frames until the condition holds, letting requests in flight finish in wall time.</summary>
    private void Run(Func<bool> until, double wallSeconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is read before the first step, so one that already holds costs no frame.
        while (!until())
        {
            // The limit counts wall time, because a condition that waits on frozen game time would
            // otherwise loop for ever.
            Assert.True(watch.Elapsed.TotalSeconds < wallSeconds, "the monitor never got there");
            scope.Step();
            // Without the pause, frames would race on and much game time could pass before a reply
            // arrives. With no request out there is no pause, so long game waits stay cheap.
            if (monitor.IsProbing) Thread.Sleep(1);
        }
    }

    private void RunSeconds(double gameSeconds)
    {
        // The microsecond taken off lets summed frame times that land a rounding error short of
        // the target count as having reached it.
        double end = Time.GameTimeExact + gameSeconds - 1e-6;
        Run(() => Time.GameTimeExact >= end, wallSeconds: 60);
    }

    /// <summary>
    /// The startup check ends in one of two ways, the loop when online or the popup when offline,
    /// so a wait on this ends for both.
    /// </summary>
    private bool StartupCheckDone() => monitor.IsLoopRunning || popup.ActiveSelf;

    private string[] Shows(string panel) => Timeline.Where(t => t.Panel == panel).Select(t => t.Shown ? "on" : "off").ToArray();

    /// <summary>
    /// Each row gives the replies of /a, /b and /c, the expected verdict and the expected requests.
    /// A 4xx or 5xx passes the question on: 404, 500, 200 takes three requests and ends online. A
    /// redirect counts as an answer and is not followed, so its dead target does no harm.
    /// </summary>
    public static TheoryData<Reply, Reply, Reply, bool, string[]> ProbeCases => new()
    {
        { new Reply(204), new Reply(200), new Reply(200), true, ["HEAD /a"] },
        { new Reply(302, Location: "http://127.0.0.1:1/elsewhere"), new Reply(200), new Reply(200), true, ["HEAD /a"] },
        { new Reply(200, Body: "a body after HEAD"), new Reply(200), new Reply(200), true, ["HEAD /a"] },
        { new Reply(500), new Reply(204), new Reply(200), true, ["HEAD /a", "HEAD /b"] },
        { new Reply(404), new Reply(500), new Reply(200), true, ["HEAD /a", "HEAD /b", "HEAD /c"] },
        { new Reply(400), new Reply(500), new Reply(503), false, ["HEAD /a", "HEAD /b", "HEAD /c"] },
    };

    [Theory]
    [MemberData(nameof(ProbeCases))]
    public void The_startup_check_tries_endpoints_in_order_until_one_answers_without_an_error_status(Reply a, Reply b, Reply c, bool online, string[] requests)
    {
        server.On("/a", a).On("/b", b).On("/c", c);
        monitor.StartBackgroundCheckLoop();
        // Read before any frame is stepped: the panel must come up within the call itself.
        Assert.True(connecting.ActiveSelf);
        Run(StartupCheckDone);

        Assert.Equal(online, monitor.IsConnected);
        Assert.Equal(online, monitor.IsLoopRunning);
        Assert.Equal(!online, popup.ActiveSelf);
        Assert.False(connecting.ActiveSelf);
        Assert.Equal(requests, server.Requests);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(scope.Capture.Entries);
    }

    [Fact]
    public void With_the_checks_turned_off_nothing_is_sent_nothing_says_offline_and_turning_them_on_checks_again()
    {
        Serve(500, 500, 500); // offline, were it asked
        NetworkServices.ChecksAllowed = false;
        monitor.StartBackgroundCheckLoop();
        // Start, retry and forced check are all tried, since each is a separate way into a probe.
        monitor.RetryNow();
        monitor.ForceConnectionCheck();
        RunSeconds(20);
        Assert.Empty(server.Requests);
        Assert.Empty(Timeline);
        Assert.True(monitor.IsConnected);

        NetworkServices.ChecksAllowed = true;
        // Nothing is called on the monitor after the flag comes back; it has to begin the check by
        // itself.
        Run(() => popup.ActiveSelf);
        Assert.Equal(["HEAD /a", "HEAD /b", "HEAD /c"], server.Requests);

        // Off while the offline popup shows: it goes, and so does every request after it.
        NetworkServices.ChecksAllowed = false;
        scope.Step();
        Assert.False(popup.ActiveSelf || connecting.ActiveSelf);
        monitor.StartBackgroundCheckLoop();
        RunSeconds(20);
        // The three requests are those of the single check made while checks were allowed.
        Assert.Equal(3, server.Requests.Count);
        Assert.Empty(scope.Capture.Entries);
    }

    [Fact]
    public void A_silent_endpoint_costs_its_five_second_time_out_and_the_next_one_decides()
    {
        server.On("/a", Reply.Never).On("/b", new Reply(200));
        monitor.StartBackgroundCheckLoop();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Run(StartupCheckDone, wallSeconds: 30);
        watch.Stop();

        Assert.True(monitor.IsConnected);
        Assert.Equal(["HEAD /a", "HEAD /b"], server.Requests);
        // The lower bound leaves a little for timer error around five seconds; the upper one
        // leaves no room for a second time-out, which would take ten.
        Assert.InRange(watch.Elapsed.TotalSeconds, 4.9, 9);
        Assert.Empty(scope.Capture.Entries);
    }

    [Fact]
    public void Without_reachability_the_device_is_offline_at_once_and_the_popup_follows_the_connecting_delay()
    {
        // The server would answer online, so the offline verdict can only come from reachability.
        Serve(204);
        reachability.IsNetworkReachable = false;
        double start = Time.GameTimeExact;
        monitor.StartBackgroundCheckLoop();
        Run(() => popup.ActiveSelf);

        Assert.False(monitor.IsConnected);
        Assert.Empty(server.Requests);
        Assert.Equal(["on", "off"], Shows("Connecting"));
        var shown = Timeline.Single(t => t.Panel == "RetryPopup");
        // A wait can only end on a frame, so the popup may come up to two frames, about 0.033 s,
        // after the delay.
        Assert.InRange(shown.At - start, monitor.connectingDelay, monitor.connectingDelay + 2 * Frame);
    }

    [Fact]
    public void A_failed_background_check_shows_the_connecting_panel_for_the_delay_then_the_popup_without_probing_again()
    {
        Serve(204);
        monitor.StartBackgroundCheckLoop();
        Run(() => monitor.IsLoopRunning);
        // One startup probe and one for each of the two intervals make three; the extra second
        // keeps the last one clear of the edge.
        RunSeconds(monitor.checkInterval * 2 + 1);
        Assert.Equal(3, server.Count("/a"));

        Serve(500, 500, 500);
        Timeline.Clear();
        Run(() => connecting.ActiveSelf, wallSeconds: 30);
        int requests = server.Requests.Count;
        // Skip(3) drops the successful probes, leaving the one failed round through all endpoints.
        Assert.Equal(["HEAD /a", "HEAD /b", "HEAD /c"], server.Requests.Skip(3));
        Run(() => popup.ActiveSelf);

        var panelOn = Timeline.Single(t => t.Panel == "Connecting" && t.Shown).At;
        var popupOn = Timeline.Single(t => t.Panel == "RetryPopup" && t.Shown).At;
        Assert.Equal(monitor.connectingDelay, popupOn - panelOn, 3);
        Assert.False(connecting.ActiveSelf);
        Assert.False(monitor.IsLoopRunning);

        // Four intervals with no new request show that the loop has really ended and the popup
        // waits for the player.
        RunSeconds(monitor.checkInterval * 4);
        Assert.Equal(requests, server.Requests.Count);
        Assert.True(popup.ActiveSelf);
    }

    [Fact]
    public void Retry_while_offline_puts_the_popup_back_after_the_connecting_panel()
    {
        reachability.IsNetworkReachable = false;
        monitor.StartBackgroundCheckLoop();
        Run(() => popup.ActiveSelf);
        Timeline.Clear();

        // Both panels are checked before a frame runs, so the swap has to happen inside RetryNow.
        monitor.RetryNow();
        Assert.False(popup.ActiveSelf);
        Assert.True(connecting.ActiveSelf);
        Run(() => popup.ActiveSelf);
        Assert.Equal(["on", "off"], Shows("Connecting"));
        Assert.Equal(["off", "on"], Shows("RetryPopup"));
        Assert.False(monitor.IsLoopRunning);
    }

    [Fact]
    public void Retry_once_online_shows_the_connecting_panel_twice_then_resumes_the_loop()
    {
        Serve(204);
        reachability.IsNetworkReachable = false;
        monitor.StartBackgroundCheckLoop();
        Run(() => popup.ActiveSelf);
        Timeline.Clear();

        reachability.IsNetworkReachable = true;
        double start = Time.GameTimeExact;
        monitor.RetryNow();
        Run(() => monitor.IsLoopRunning);

        // The panel's two rounds go with the two probes of /a below; the popup goes away once and
        // does not return.
        Assert.Equal(["on", "off", "on", "off"], Shows("Connecting"));
        Assert.Equal(["off"], Shows("RetryPopup"));
        Assert.Equal(["HEAD /a", "HEAD /a"], server.Requests);
        // A connecting delay, then the second probe waits until the endpoint's interval since the first has passed.
        Assert.InRange(Time.GameTimeExact - start, monitor.connectingDelay + monitor.checkInterval, monitor.connectingDelay + monitor.checkInterval + 1);
    }

    [Fact]
    public void Starting_the_loop_again_while_it_runs_only_logs()
    {
        Serve(204);
        monitor.StartBackgroundCheckLoop();
        Run(() => monitor.IsLoopRunning);
        int requests = server.Requests.Count;

        monitor.StartBackgroundCheckLoop();
        Assert.False(connecting.ActiveSelf);
        // Stops half a second short of the next due probe, so any extra request would have to come
        // from the second start.
        RunSeconds(monitor.checkInterval - 0.5);
        Assert.Equal(requests, server.Requests.Count);
        Assert.Equal(["[Message] Connection check loop already running."], scope.Capture.Lines);
    }

    [Fact]
    public void A_second_start_during_the_startup_check_leaves_one_loop_that_stop_ends()
    {
        Serve(204);
        monitor.StartBackgroundCheckLoop();
        // One frame puts the second start inside the first startup check, before the loop counts
        // as running.
        scope.Step();
        monitor.StartBackgroundCheckLoop(); // the weapon screen's back button does this
        Run(() => monitor.IsLoopRunning);
        RunSeconds(monitor.connectingDelay + monitor.checkInterval); // the second startup check is done too
        int before = server.Count("/a");
        RunSeconds(monitor.checkInterval * 3);
        // Three intervals hold two or three probes, depending on where between two probes the
        // window opens.
        Assert.InRange(server.Count("/a") - before, 2, 3);

        monitor.StopBackgroundCheckLoop();
        int stopped = server.Count("/a");
        // A second loop that Stop did not reach would go on probing and raise the count here.
        RunSeconds(monitor.checkInterval * 3);
        Assert.Equal(stopped, server.Count("/a"));
    }

    [Fact]
    public void However_far_game_time_runs_an_endpoint_gets_one_probe_per_interval_of_real_time()
    {
        Serve(204);
        double wall = 0;
        // Replaces the constructor's clock with one moved by hand: the lambda captures the
        // variable, so assigning wall later moves the monitor's time.
        monitor.RealClock = () => wall;
        monitor.StartBackgroundCheckLoop();
        Run(() => monitor.IsLoopRunning);
        RunSeconds(monitor.checkInterval * 10);
        Assert.Equal(1, server.Count("/a"));

        // The first probe was at 0, so exactly one interval has passed and that is already enough
        // for the next.
        wall = monitor.checkInterval;
        Run(() => server.Count("/a") == 2);
        RunSeconds(monitor.checkInterval * 10);
        Assert.Equal(2, server.Count("/a"));
    }

    [Fact]
    public void Every_wait_is_game_time_so_a_frozen_game_holds_the_check()
    {
        Serve(204);
        Time.TimeScale = 0f;
        monitor.StartBackgroundCheckLoop();
        // RunSeconds would not do here: it waits for game time, which stands still at scale 0.
        scope.StepSeconds(10f);
        Assert.True(connecting.ActiveSelf);
        Assert.Empty(server.Requests);

        Time.TimeScale = 1f;
        Run(() => monitor.IsLoopRunning);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_second_monitor_destroys_its_own_object_and_the_first_survives_scene_loads()
    {
        var duplicate = new GameObject("CheckConnection (2)").AddComponent<CheckConnection>();
        var duplicateObject = duplicate.GameObject;
        scope.Step();
        // Compared with ==, not Assert.Null, because a destroyed engine object is still a live C#
        // reference and only the engine's operator reports it as null.
        Assert.True(duplicateObject == null);
        Assert.Same(monitor, CheckConnection.Instance);
        Assert.True(monitor.GameObject.SurvivesSceneLoad);

        scope.Host.Scenes.Register("Other", () => new GameObject("scenery"));
        scope.Host.Scenes.LoadScene("Other");
        scope.Step();
        Assert.True(monitor);
        // The panels are children of the monitor's object and so survive the load with it.
        Assert.True(connecting);
        Assert.True(popup);
    }

    [Fact]
    public void A_forced_check_that_succeeds_leaves_the_loop_running()
    {
        Serve(204);
        monitor.StartBackgroundCheckLoop();
        Run(() => monitor.IsLoopRunning);

        monitor.ForceConnectionCheck();
        // The forced check takes the loop down at once; it counts as running again only after the
        // check succeeds.
        Assert.False(monitor.IsLoopRunning);
        Assert.True(connecting.ActiveSelf);
        Run(() => monitor.IsLoopRunning);
        int requests = server.Requests.Count;
        RunSeconds(monitor.checkInterval + 1);
        // Exactly one more request in an interval and a second: the loop was resumed, not doubled.
        Assert.Equal(requests + 1, server.Requests.Count);
    }
}
