using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    /// <summary>A clock in microseconds whose sleeps wake late by what <see cref="Late"/> says; a spin takes 10 µs.</summary>
    private sealed class FakeClock : FramePacer.IClock
    {
        public long Now { get; set; } = 1_000_000;

        public long Frequency => 1_000_000;

        public Func<int, long> Late = _ => 0;

        private int sleeps;

        public void Sleep(int milliseconds) => Now += milliseconds * 1000L + Late(sleeps++);

        public void Spin() => Now += 10;

        public void Work(long micros) => Now += micros;
    }

    /// <summary>Runs frames whose work and present take what the functions say; returns each present's end.</summary>
    private static List<long> Run(FakeClock clock, FramePacer pacer, int frames, Func<int, long> work, Func<int, long> present)
        => Run(clock, pacer, frames, work, present, []);

    private static List<long> Run(FakeClock clock, FramePacer pacer, int frames, Func<int, long> work, Func<int, long> present, List<long> latencies)
    {
        var ends = new List<long>();
        pacer.Restart();
        for (int i = 0; i < frames; i++)
        {
            pacer.BeginFrame(60);
            long start = clock.Now;
            clock.Work(work(i));
            pacer.BeforePresent();
            clock.Work(present(i));
            pacer.AfterPresent();
            ends.Add(clock.Now);
            latencies.Add(clock.Now - start);
        }
        return ends;
    }

    private static IEnumerable<long> Intervals(List<long> ends, int skip) => ends.Skip(skip).Zip(ends.Skip(skip + 1), (a, b) => b - a);

    [Theory]
    // Work that swings between 3 and 10 ms, a present of 3–4 ms, sleeps on time or up to 3 ms late.
    [InlineData(0)]
    [InlineData(3000)]
    public void Presents_end_at_an_even_pace_whatever_the_work_before_them_and_however_late_sleeps_wake(long worstLate)
    {
        var clock = new FakeClock { Late = n => n % 7 == 0 ? worstLate : worstLate / 4 };
        var pacer = new FramePacer(clock);
        var latencies = new List<long>();
        var ends = Run(clock, pacer, 600, i => i % 5 == 0 ? 10_000 : 3_000 + i % 3 * 1000, i => 3000 + i % 2 * 1000, latencies);
        // Once the estimates have seen the worst frame, every interval is the period within the present's own
        // swing (1 ms) and what the work's estimate let go of since its worst frame (under half a millisecond).
        foreach (long interval in Intervals(ends, 20))
            Assert.InRange(interval, 16_666 - 1_500, 16_666 + 1_500);
        // The work starts as late as the estimates allow: from its start to what it shows, never much more
        // than the slowest frame's work and present, not a whole period.
        Assert.All(latencies.Skip(20), latency => Assert.InRange(latency, 3_000, 14_000 + 500));
        var (work, present) = pacer.Estimates;
        Assert.InRange(work, 9_000, 10_000);
        Assert.InRange(present, 3_800, 4_000);
        Assert.InRange(pacer.SpinTicks, 1_500, 5_000);
    }

    [Fact]
    public void Sleeps_stop_short_of_the_deadline_by_what_they_overslept_lately()
    {
        var clock = new FakeClock { Late = _ => 2500 };
        var pacer = new FramePacer(clock);
        Run(clock, pacer, 10, _ => 2000, _ => 1000);
        Assert.InRange(pacer.SpinTicks, 3000, 3100);
        // With the machine quiet again the margin comes down, slowly.
        clock.Late = _ => 0;
        Run(clock, pacer, 600, _ => 2000, _ => 1000);
        Assert.InRange(pacer.SpinTicks, 1500, 1600);
    }

    [Fact]
    public void A_loop_more_than_a_period_behind_starts_afresh_and_an_uncapped_one_never_waits()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock);
        var ends = Run(clock, pacer, 30, i => i == 10 ? 100_000 : 2000, _ => 1000);
        // The stall shows once; the frames after it do not race to catch the lost time up.
        var after = Intervals(ends, 12).ToList();
        Assert.All(after, interval => Assert.InRange(interval, 15_000, 17_000));

        long before = clock.Now;
        pacer.BeginFrame(0);
        pacer.BeforePresent();
        pacer.AfterPresent();
        Assert.Equal(before, clock.Now);
    }
}
