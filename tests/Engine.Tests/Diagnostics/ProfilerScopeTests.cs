/*
 * Checks that the frame profiler books time under named categories while it is on and keeps still
 * while it is off. The constructor puts a system that spins for a known time into a headless host;
 * tests step the host, switch the profiler on and off around those steps, and read the totals
 * through TicksOf. xUnit makes a new instance for each test, so the host and its totals start
 * fresh, while Busy is static and shared.
 */
using System.Diagnostics;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Diagnostics;

public sealed class ProfilerScopeTests : IDisposable
{
    private static readonly ProfileCategory Busy = ProfileCategory.Named("test: busy part");

    private readonly HeadlessHost host = new();

    /// <summary>A system whose Update spins for a while inside a scope of its own.</summary>
    private sealed class SpinningSystem : EngineSystem
    {
        public override void Update(float dt)
        {
            var s = FrameProfiler.Begin();
            // Dividing the ticks per second by 5000 gives 0.2 ms: at 10,000,000 ticks a second the
            // loop spins for 2,000.
            long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 5000;
            while (Stopwatch.GetTimestamp() < until) { }
            FrameProfiler.End(Busy, s);
        }
    }

    public ProfilerScopeTests()
    {
        host.Runtime.AddSystem(new SpinningSystem());
        new GameObject("object");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A category's id indexes Ticks. An id past the array's end reads as 0 instead of throwing, so
    /// the tests can ask about a category before anything was recorded for it.
    /// </summary>
    private long TicksOf(ProfileCategory c) => c.Id < host.Runtime.Profiler.Ticks.Length ? host.Runtime.Profiler.Ticks[c.Id] : 0;

    [Fact]
    public void Categories_are_named_once_and_a_type_part_reads_type_dot_part()
    {
        Assert.Equal(Busy, ProfileCategory.Named("test: busy part"));
        Assert.NotEqual(Busy, ProfileCategory.Named("test: another part"));
        var c = FrameProfiler.Category(typeof(SpinningSystem), "Update");
        Assert.Equal("SpinningSystem.Update", c.Name);
        Assert.Equal(c, FrameProfiler.Category(typeof(SpinningSystem), "Update"));
    }

    [Fact]
    public void Off_nothing_is_measured_and_on_the_phases_systems_and_callers_scopes_are()
    {
        host.Step(5);
        var system = FrameProfiler.Category(typeof(SpinningSystem), "Update");
        Assert.Equal(0, TicksOf(Busy));
        Assert.Equal(0, TicksOf(system));
        Assert.Equal(0, TicksOf(FrameProfiler.UpdateHooks));

        host.Runtime.Profiler.Enabled = true;
        host.Step(5);
        host.Runtime.Profiler.Enabled = false;
        Assert.Equal(5, host.Runtime.Profiler.Frames);
        // The system's scope holds the caller's, and both took at least the 0.2 ms spun in each frame.
        Assert.True(TicksOf(Busy) >= 5 * Stopwatch.Frequency / 5000);
        Assert.True(TicksOf(system) >= TicksOf(Busy));
        Assert.True(TicksOf(FrameProfiler.Destruction) > 0);
        string report = host.Runtime.Profiler.Report();
        Assert.Contains("us  test: busy part", report, StringComparison.Ordinal);
        Assert.Contains("us  SpinningSystem.Update", report, StringComparison.Ordinal);

        // Switching off keeps the totals, so five more steps must leave this number unchanged;
        // only Reset brings it to 0.
        long kept = TicksOf(Busy);
        host.Step(5);
        Assert.Equal(kept, TicksOf(Busy));
        host.Runtime.Profiler.Reset();
        Assert.Equal(0, TicksOf(Busy));
        Assert.Equal(0, host.Runtime.Profiler.Frames);
    }

    [Fact]
    public void A_scope_opened_off_the_main_thread_records_nothing()
    {
        host.Runtime.Profiler.Enabled = true;
        ProfileScope scope = default;
        var worker = new Thread(() => scope = FrameProfiler.Begin());
        worker.Start();
        // Join makes sure the worker has assigned scope before it is read here.
        worker.Join();
        host.Runtime.Profiler.Enabled = false;
        Assert.False(scope.IsOn);
    }
}
