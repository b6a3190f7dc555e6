using System.Diagnostics;

namespace LastWaypoint.Engine;

/// <summary>
/// Holds a loop to a frame rate: each frame is due one period after the last; a frame that ends early
/// sleeps most of the remainder and spins the last millisecond (sleep alone overshoots by about that
/// much). A loop that falls more than a period behind starts counting afresh instead of racing to catch up.
/// </summary>
public sealed class FramePacer
{
    private long due;

    public void Restart() => due = Stopwatch.GetTimestamp();

    /// <summary>Waits until the next frame is due at <paramref name="fps"/> frames per second (0: no wait).</summary>
    public void Wait(int fps)
    {
        if (fps <= 0) return;
        long period = Stopwatch.Frequency / fps;
        long now = Stopwatch.GetTimestamp();
        due += period;
        if (now - due > period)
        {
            due = now;
            return;
        }
        long oneMs = Stopwatch.Frequency / 1000;
        while (true)
        {
            long left = due - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > 2 * oneMs) Thread.Sleep((int)((left - oneMs) / oneMs));
            else Thread.SpinWait(64);
        }
    }
}
