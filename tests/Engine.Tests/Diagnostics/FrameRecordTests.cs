/*
 * Checks what the frame profiler records and how its report and on-screen readout show it. A
 * headless host runs a "Fight" scene that marks its own start with FightFrames.Begin, and the
 * tests step through it by frames or seconds and read Profiler.Fight. One test feeds
 * ValueHistogram directly, without a scene. The rest compare the JSON of FrameReport and the lines
 * of FrameReadout with what was run.
 */
using System.Text.Json;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Diagnostics;

public sealed class FrameRecordTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>Allocates in every Update while <see cref="Bytes"/> is above zero.</summary>
    private sealed class Allocator : Component
    {
        /// <summary>
        /// Static so that a test can switch it without holding the component, which the scene's own
        /// setup creates; the constructor and Dispose set it back to 0.
        /// </summary>
        public static int Bytes;
        /// <summary>
        /// Storing the array in a static makes it escape the method, so the allocation can't be
        /// optimized away.
        /// </summary>
        public static object? Kept;

        protected override void Update()
        {
            if (Bytes > 0) Kept = new byte[Bytes];
        }
    }

    public FrameRecordTests()
    {
        Allocator.Bytes = 0;
        // Runs on each load of the scene, so the fight begins anew with it. "Menu" below makes no
        // such call.
        host.Scenes.Register("Fight", () =>
        {
            FightFrames.Begin();
            new GameObject("allocator").AddComponent<Allocator>();
        });
        host.Scenes.Register("Menu", () => new GameObject("menu"));
    }

    public void Dispose()
    {
        Allocator.Bytes = 0;
        host.Dispose();
    }

    private FrameProfiler Profiler => host.Runtime.Profiler;

    [Theory]
    [InlineData(1, 1000, 0.5, 500, 0)]
    [InlineData(1, 1000, 0.99, 990, 0)]
    [InlineData(1, 1000, 1.0, 1000, 0)]
    [InlineData(10_000, 20_000, 0.5, 15_000, 0.004)]
    [InlineData(1_000_000, 2_000_000, 0.95, 1_950_000, 0.004)]
    public void Histogram_percentiles_are_exact_for_small_values_and_within_a_fraction_of_a_percent_above(
        long from, long to, double fraction, long expected, double relativeError)
    {
        var h = new ValueHistogram();
        // Spreads about a thousand samples over the range: the step is 1 for 1 to 1000, 10 for
        // 10,000 to 20,000 and 1001 for the widest.
        long step = Math.Max(1, (to - from) / 999);
        int n = 0;
        for (long v = from; v <= to; v += step, n++) h.Record(v);
        Assert.Equal(n, h.Count);
        long got = h.Percentile(fraction);
        // One step is allowed on top of the relative error, since the samples themselves are that
        // far apart. For 15,000 at 0.004 that is 60 plus 10, so 14,930 to 15,070 passes.
        Assert.InRange(got, expected - (long)(expected * relativeError) - step, expected + (long)(expected * relativeError) + step);
        // The last sample can fall short of the end: with steps of 1001 it is 1,999,999, not
        // 2,000,000.
        Assert.True(h.Max <= to && h.Max > to - step);
    }

    [Fact]
    public void Fight_frames_start_two_seconds_after_the_load_and_stop_at_the_end_of_the_fight()
    {
        host.Scenes.LoadSceneNow("Fight");
        host.StepSeconds(1.9f);
        Assert.Equal(0, Profiler.Fight.Frames);
        host.StepSeconds(1f);
        long counted = Profiler.Fight.Frames;
        // 2.9 s after the load, about 0.9 s counts, which is 54 frames at 60 a second; the range
        // leaves room for rounding at the edge.
        Assert.InRange(counted, 50, 60);
        Assert.Equal(0, Profiler.Fight.AllocatedBytes);

        TimeStates.Pause();
        host.Step(30);
        Assert.Equal(counted, Profiler.Fight.Frames);
        TimeStates.Resume();
        host.Step(30);
        // All 30 frames after the resume count, so a pause doesn't start the two seconds over.
        Assert.Equal(counted + 30, Profiler.Fight.Frames);

        FightFrames.End();
        host.Step(30);
        Assert.Equal(counted + 30, Profiler.Fight.Frames);
    }

    [Fact]
    public void Allocating_fight_frames_are_counted_with_their_bytes_and_a_scene_switch_frame_is_not_a_fight_frame()
    {
        host.Scenes.LoadSceneNow("Fight");
        // Goes past the first two seconds, so that each of the next ten frames is a fight frame.
        host.StepSeconds(2.5f);
        Allocator.Bytes = 1000;
        host.Step(10);
        Allocator.Bytes = 0;
        // Ten more frames without allocation must leave the count at 10.
        host.Step(10);
        var f = Profiler.Fight;
        Assert.Equal(10, f.AllocatingFrames);
        // The upper bound leaves up to 200 bytes a frame for the array's own header and the like;
        // anything bigger allocated by the engine would show.
        Assert.InRange(f.AllocatedBytes, 10 * 1000, 10 * 1200);

        long frames = f.Frames;
        host.Scenes.LoadScene("Menu");
        // Steps the switch frame by itself, then 3 s of the menu, longer than the wait at the
        // start of a fight; neither may add a frame.
        host.Step();
        host.StepSeconds(3f);
        Assert.Equal(frames, Profiler.Fight.Frames);
    }

    [Fact]
    public void The_report_has_exactly_its_members_and_a_headless_run_draws_nothing()
    {
        host.Scenes.LoadSceneNow("Fight");
        int crates = 3;
        // The lambda reads the local each time it is called, so the values below are seen as 3, 5
        // and 2. Ending on 2 shows that the report keeps the largest and not the last.
        host.Runtime.Profiler.Counter = new FrameCounter("crates", "cratesMax", () => crates);
        host.StepSeconds(1f);
        crates = 5;
        host.StepSeconds(1f);
        crates = 2;
        host.StepSeconds(1f);
        using var doc = JsonDocument.Parse(FrameReport.ToJson(Profiler));
        var root = doc.RootElement;
        // Keeps the order of the document, so the comparisons below fail on a moved member as well
        // as on a missing or an extra one.
        static string[] Names(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();
        // What the game counts is reported by the name it gives: the engine has nothing of its own to count.
        Assert.Equal(["frames", "frameMs", "simMs", "drawMs", "uiMs", "presentMs", "drawCalls", "triangles", "cratesMax", "fight", "gc", "startupMs"], Names(root));
        Assert.Equal(5, root.GetProperty("cratesMax").GetInt32());
        foreach (var t in new[] { "frameMs", "simMs", "drawMs", "uiMs", "presentMs" })
            Assert.Equal(["median", "p95", "p99", "max"], Names(root.GetProperty(t)));
        Assert.Equal(["median", "max"], Names(root.GetProperty("drawCalls")));
        Assert.Equal(["median", "max"], Names(root.GetProperty("triangles")));
        Assert.Equal(["frames", "allocatedBytes", "allocatingFrames", "gcGen0", "gcGen1", "gcGen2"], Names(root.GetProperty("fight")));
        Assert.Equal(["gen0", "gen1", "gen2", "maxPauseMs"], Names(root.GetProperty("gc")));
        // From the process's start: the first frame, then each scene's first frame (this process's, so earlier tests' scenes too).
        var startup = root.GetProperty("startupMs");
        Assert.Equal("firstFrame", Names(startup)[0]);
        Assert.Contains("Fight", Names(startup));
        Assert.True(startup.GetProperty("firstFrame").GetDouble() > 0);
        Assert.True(startup.GetProperty("Fight").GetDouble() >= startup.GetProperty("firstFrame").GetDouble());

        // Three runs of 1 s at 60 frames each. The last of them lies past the two-second wait, so
        // the fight has frames too.
        Assert.Equal(180, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("fight").GetProperty("frames").GetInt32() > 0);
        Assert.True(root.GetProperty("simMs").GetProperty("max").GetDouble() > 0);
        foreach (var t in new[] { "drawMs", "uiMs", "presentMs" })
            Assert.Equal(0, root.GetProperty(t).GetProperty("max").GetDouble());
        Assert.Equal(0, root.GetProperty("drawCalls").GetProperty("max").GetInt32());
    }

    [Fact]
    public void F3_toggles_the_readout_which_shows_the_recorded_figures()
    {
        // Visible is static and would carry over between tests, so it is set here and again in the
        // finally block, even when an assertion fails.
        FrameReadout.Visible = false;
        try
        {
            host.Scenes.LoadSceneNow("Fight");
            host.Runtime.Profiler.Counter = new FrameCounter("zombies", "zombiesAliveMax", () => 7);
            host.Script.TapKey(FrameReadout.ToggleKey);
            host.Step(3);
            Assert.True(FrameReadout.Visible);
            host.StepSeconds(2.5f);

            var readout = FrameReadout.Of(host.Runtime);
            // Brings the text up to date at once, so that the lines match the profiler's figures
            // at this moment.
            readout.Refresh();
            Assert.StartsWith("FPS ", readout.Line(0).ToString(), StringComparison.Ordinal);
            Assert.Contains("zombies 7", readout.Line(2).ToString(), StringComparison.Ordinal);
            Assert.Contains($"fight {Profiler.Fight.Frames} frames  0 B in 0", readout.Line(3).ToString(), StringComparison.Ordinal);

            host.Script.TapKey(FrameReadout.ToggleKey);
            host.Step(3);
            Assert.False(FrameReadout.Visible);
        }
        finally
        {
            FrameReadout.Visible = false;
        }
    }
}
