/*
 * Tests how scenes replace one another on a headless host, directly, at the end of a frame and
 * through an asynchronous load. The constructor registers three scenes and makes A active, so each
 * test starts from a known scene. The preparation of Slow blocks on a gate the test controls,
 * which lets a load be observed halfway through.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TestLog log = new();
    /// <summary>
    /// Starts closed; a Slow load cannot finish preparing until a test or Dispose opens it.
    /// </summary>
    private readonly ManualResetEventSlim gate = new(false);

    public SceneTests()
    {
        host.Scenes.Register("A", () => new GameObject("a-object"));
        host.Scenes.Register("B", () => new GameObject("b-object"));
        host.Scenes.Register(new DelegateScene("Slow", _ => new GameObject("slow-object"), progress =>
        {
            progress.Report(0.5f);
            // The time limit lets the preparation end even if the gate is never opened.
            gate.Wait(TimeSpan.FromSeconds(10));
            return "prepared";
        }));
        // Switches at once, without a frame, so A is active before a test body begins.
        host.Scenes.LoadSceneNow("A");
    }

    public void Dispose()
    {
        // Opened first, so that a preparation still waiting can end before the host goes down.
        gate.Set();
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Load_replaces_the_scene_at_the_end_of_the_frame_and_survivors_stay()
    {
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var a = GameObject.Find("a-object");
        host.Scenes.LoadScene("B");
        Assert.True(a != null);
        host.Step();
        Assert.True(a == null);
        Assert.True(keeper != null);
        Assert.NotNull(GameObject.Find("b-object"));
        Assert.Equal("B", host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        host.Scenes.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("A", host.Scenes.ActiveSceneName);
        Assert.Contains(log.Sink.Errors, e => e.Text.Contains("'Nowhere'"));
        // An unknown name yields null instead of an operation, so callers have to check the
        // result.
        Assert.Null(host.Scenes.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_allowed_then_switches_on_the_main_loop()
    {
        var op = host.Scenes.LoadSceneAsync("Slow")!;
        op.AllowSceneActivation = false;
        // Preparation fills the range from 0 to 0.9, so the reported 0.5 appears as 0.5 × 0.9 =
        // 0.45.
        Assert.True(SpinUntil(() => op.Progress >= 0.45f));
        Assert.InRange(op.Progress, 0.44f, 0.46f);
        gate.Set();
        Assert.True(SpinUntil(() => op.Progress >= 0.9f));
        // Preparation is complete, but five frames bring no switch while activation is withheld.
        host.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", host.Scenes.ActiveSceneName);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Slow", host.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("slow-object"));
    }

    [Fact]
    public void In_a_deterministic_run_an_async_load_is_ready_at_the_end_of_the_frame_it_started_however_slow_the_worker()
    {
        using var exact = new HeadlessHost(new HostOptions { Deterministic = true });
        exact.Scenes.Register(new DelegateScene("Slow", _ => new GameObject("slow-object"), progress =>
        {
            progress.Report(0.5f);
            gate.Wait(TimeSpan.FromSeconds(10));
            return "prepared";
        }));
        var op = exact.Scenes.LoadSceneAsync("Slow")!;
        op.AllowSceneActivation = false;
        // The worker's own progress is not seen: what a frame sees cannot depend on thread timing.
        Thread.Sleep(50);
        Assert.Equal(0f, op.Progress);
        // Opens the gate from another thread while Step below is blocked. A Step that did not wait
        // for the worker would return long before these 200 ms and leave progress at 0.
        var release = Task.Delay(200).ContinueWith(_ => gate.Set());
        exact.Step();
        Assert.True(release.IsCompleted);
        Assert.Equal(0.9f, op.Progress);
        op.AllowSceneActivation = true;
        exact.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Slow", exact.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Polls for a worker's progress without stepping frames. On timeout it returns false, so the
    /// assertion fails and the test does not hang.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10));
}
