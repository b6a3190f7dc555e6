using System.Diagnostics;

namespace LastWaypoint.Engine;

/// <summary>
/// Holds a loop to a frame rate with frames the player sees at an even pace: each frame's present is
/// due one period after the last one's. What a frame shows appears when its present ends, so the pacer
/// holds the present back to its deadline (<see cref="BeforePresent"/>) instead of letting every
/// difference in the work before it show as an uneven frame; and so that holding it back does not add
/// a frame of input latency, the frame's work starts only as early as it needs to
/// (<see cref="BeginFrame"/>): by a high estimate of the work and of the present, learned as frames go.
/// </summary>
/// <remarks>
/// Waits sleep while the deadline is far and spin through the rest. A sleep can wake several
/// milliseconds late on a busy machine, so the pacer also learns how late its sleeps wake and stops
/// sleeping that much before the deadline. Each estimate takes a new worst case at once and lets it go
/// slowly. A loop that falls more than a period behind starts counting afresh instead of racing to
/// catch up. Main thread only.
/// </remarks>
public sealed class FramePacer
{
    /// <summary>What the pacer waits with: the stopwatch and the thread, or a test's stand-ins.</summary>
    public interface IClock
    {
        long Now { get; }

        long Frequency { get; }

        void Sleep(int milliseconds);

        void Spin();
    }

    private sealed class RealClock : IClock
    {
        public long Now => Stopwatch.GetTimestamp();

        public long Frequency => Stopwatch.Frequency;

        public void Sleep(int milliseconds) => Thread.Sleep(milliseconds);

        public void Spin() => Thread.SpinWait(32);
    }

    private readonly IClock clock;
    private readonly long oneMs;
    private long due;
    private long spin, work, present;
    private long frameStart, presentStart;
    private bool paced;

    public FramePacer(IClock? clock = null)
    {
        this.clock = clock ?? new RealClock();
        oneMs = this.clock.Frequency / 1000;
        spin = 2 * oneMs;
    }

    /// <summary>Time before a deadline from which a wait spins instead of sleeping, in clock ticks.</summary>
    public long SpinTicks => spin;

    /// <summary>The high estimates of a frame's work before its present and of the present, in clock ticks.</summary>
    public (long Work, long Present) Estimates => (work, present);

    /// <summary>The deadline of the present of the frame under way, in clock ticks.</summary>
    public long Due => due;

    public void Restart()
    {
        due = clock.Now;
        work = present = 0;
    }

    /// <summary>
    /// Before a frame's work (input, simulation, drawing): waits until the frame should start for its
    /// present to end at its deadline, <paramref name="fps"/> frames per second after the last (0: no wait).
    /// </summary>
    public void BeginFrame(int fps)
    {
        paced = fps > 0;
        if (!paced)
        {
            frameStart = clock.Now;
            return;
        }
        long period = clock.Frequency / fps;
        long lead = Math.Min(period, work + present);
        long now = clock.Now;
        due += period;
        if (now - (due - lead) > period) due = now + lead;
        WaitUntil(due - lead);
        frameStart = clock.Now;
    }

    /// <summary>Between the frame's work and its present: holds the present back so that it ends at the deadline.</summary>
    public void BeforePresent()
    {
        if (paced)
        {
            work = Track(work, clock.Now - frameStart);
            WaitUntil(due - present);
        }
        presentStart = clock.Now;
    }

    /// <summary>After the present: takes in what it cost.</summary>
    public void AfterPresent()
    {
        if (paced) present = Track(present, clock.Now - presentStart);
    }

    private void WaitUntil(long deadline)
    {
        while (true)
        {
            long now = clock.Now;
            long left = deadline - now;
            if (left <= 0) return;
            if (left >= spin + oneMs)
            {
                int ms = (int)((left - spin) / oneMs);
                clock.Sleep(ms);
                long late = clock.Now - now - ms * oneMs;
                spin = Math.Clamp(Track(spin, late + oneMs / 2), oneMs * 3 / 2, oneMs * 5);
            }
            else clock.Spin();
        }
    }

    // A value larger than the estimate raises it at once; smaller ones lower it by a sixty-fourth of the
    // difference each time, so a burst of load is remembered for a few seconds at 60 frames a second.
    private static long Track(long estimate, long value) => value > estimate ? value : estimate - (estimate - value) / 64;
}
