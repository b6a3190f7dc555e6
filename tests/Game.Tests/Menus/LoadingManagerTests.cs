/*
 * Checks that LoadingManager fills its bar with the smaller of load progress and elapsed time, and
 * activates the scene in the first frame where both are complete. The registered Target scene has
 * a loading step that spins until the test opens a Gate, reporting the value the test sets. Before
 * each frame the test sets the gate, waits for the operation to catch up, then steps and compares.
 * This ties a background load to exact frame numbers.
 */
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

public sealed class LoadingManagerTests : IDisposable
{
    // Binary-exact frames, so elapsed time lands on 3.0 without rounding.
    private const float Frame = 0.25f;
    private readonly HostScope scope = new(new HostOptions { FrameTime = Frame });
    private readonly Gate gate = new();

    public LoadingManagerTests()
    {
        scope.Host.Scenes.Register(new DelegateScene("Target", _ => new GameObject("TargetMarker"), progress =>
        {
            while (!gate.Open)
            {
                progress.Report(gate.Value);
                Thread.Sleep(1);
            }
            return null;
        }));
    }

    public void Dispose()
    {
        // The gate opens first, because a test that failed midway would otherwise leave the
        // loading loop spinning.
        gate.Open = true;
        scope.Dispose();
    }

    /// <summary>
    /// The test thread writes these fields while the background load reads them; volatile makes the
    /// loop see the changes.
    /// </summary>
    private sealed class Gate
    {
        public volatile bool Open;
        public volatile float Value;
    }

    private static void WaitFor(Func<bool> condition)
    {
        // Real time passes here, not frame time. The ten-second limit turns a stuck load into a
        // failed assertion instead of a hang.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
        Assert.True(condition(), "the background load did not report in time");
    }

    [Theory]
    [InlineData(0.5f, 3f, 12)]   // fast load: the bar follows time, activation when 3 s have passed
    [InlineData(5f, 3f, 21)]     // slow load: the bar follows the load, activation once it is loaded
    [InlineData(1f, 0f, 5)]      // no minimum: activation as soon as the scene is loaded
    public void The_bar_is_the_smaller_of_load_and_time_and_activation_comes_in_the_first_frame_both_are_through(
        float loadSeconds, float minimumLoadTime, int activationFrame)
    {
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var bar = new GameObject("Bar").AddComponent<Slider>();
        var manager = new GameObject("Loading").AddComponent<LoadingManager>();
        manager.sceneToLoad = "Target";
        manager.loadingPanel = panel;
        manager.loadingBar = bar;
        manager.minimumLoadTime = minimumLoadTime;

        for (int frame = 1; frame <= activationFrame; frame++)
        {
            // The load state is set from the time before this frame, while the time share includes
            // the frame. A 5 s load is therefore complete in frame 21 (20 × 0.25), and a 3 s
            // minimum is met in frame 12 (12 × 0.25).
            float before = (frame - 1) * Frame;
            float loaded;
            if (before >= loadSeconds)
            {
                gate.Open = true;
                loaded = 1f;
                if (manager.operation is not null) WaitFor(() => manager.operation.Progress >= 0.9f);
                Thread.Sleep(5);
            }
            else
            {
                loaded = before / loadSeconds;
                gate.Value = loaded;
                // While activation is held back, a finished load reads 0.9, so the expected
                // progress is scaled by that; the small margin absorbs rounding. The operation is
                // still null before the first step, so there is nothing to wait for.
                if (manager.operation is not null) WaitFor(() => manager.operation.Progress >= 0.9f * loaded - 1e-6f);
            }
            scope.Step();
            Assert.True(panel.ActiveSelf);
            var op = manager.operation!;
            float elapsed = frame * Frame;
            float timeShare = minimumLoadTime > 0 ? Math.Min(1f, elapsed / minimumLoadTime) : 1f;
            // In the slow case, frame 11 has loaded 2.5 / 5 = 0.5 and a time share of 2.75 / 3, so
            // the bar shows 0.5. In the fast case, frame 3 is fully loaded but shows 0.75 / 3 =
            // 0.25.
            if (frame > 1) Assert.Equal(Math.Min(loaded, timeShare), bar.Value, 4);
            Assert.Equal(frame == activationFrame, op.AllowSceneActivation);
        }
        Assert.True(scope.StepUntil(() => scope.Host.Scenes.ActiveSceneName == "Target", 2));
        Assert.Equal(1f, bar == null ? 1f : bar.Value);
    }

    [Fact]
    public void Without_panel_or_bar_the_load_still_happens()
    {
        gate.Open = true;
        var manager = new GameObject("Loading").AddComponent<LoadingManager>();
        manager.sceneToLoad = "Target";
        manager.minimumLoadTime = 1f;
        Assert.True(scope.StepUntil(() => scope.Host.Scenes.ActiveSceneName == "Target", 40));
        Assert.Empty(scope.Capture.Errors);
    }
}
