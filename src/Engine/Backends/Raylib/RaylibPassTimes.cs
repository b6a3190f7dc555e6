using System.Diagnostics;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// What each pass of a frame costs when it has to finish on its own: with <c>LW_PASS_TIMES=1</c> in the
/// environment every mark waits for the driver (glFinish) and adds the time since the last mark to its
/// pass, so a software renderer's deferred rasterizing is charged to the pass that queued it. The medians
/// go to standard error when the window closes. Off, a mark costs one static read. Diagnostics only: the
/// waits themselves slow the frame.
/// </summary>
internal static class RaylibPassTimes
{
    public enum Pass
    {
        Start,
        Shadows,
        Opaque,
        Sky,
        Contact,
        Decals,
        Blended,
        Halos,
        Gun,
        Resolve,
        Bloom,
        Interface,
        Present,
        Count,
    }

    public static readonly bool Enabled = System.Environment.GetEnvironmentVariable("LW_PASS_TIMES") == "1";

    private static readonly List<double>[] Times = Enumerable.Range(0, (int)Pass.Count).Select(_ => new List<double>(4096)).ToArray();
    private static readonly double[] Frame = new double[(int)Pass.Count];
    private static long last;

    /// <summary>Ends the pass <paramref name="pass"/>: waits for what it queued and charges the wait to it.</summary>
    public static void Mark(Pass pass)
    {
        if (!Enabled) return;
        RaylibGl.Finish();
        long now = Stopwatch.GetTimestamp();
        if (pass != Pass.Start) Frame[(int)pass] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }

    /// <summary>Closes a frame: each pass's share of it joins the record (passes not drawn count 0).</summary>
    public static void EndFrame()
    {
        if (!Enabled) return;
        for (int i = 1; i < Frame.Length; i++)
        {
            Times[i].Add(Frame[i]);
            Frame[i] = 0;
        }
    }

    public static void Print()
    {
        if (!Enabled || Times[1].Count == 0) return;
        var e = Console.Error;
        e.WriteLine($"pass times over {Times[1].Count} frames (ms, each pass finished on its own):");
        double total = 0;
        for (int i = 1; i < Times.Length; i++)
        {
            var s = Times[i].OrderBy(x => x).ToArray();
            double mean = s.Average();
            total += mean;
            e.WriteLine($"  {(Pass)i,-10} median {s[s.Length / 2],7:0.00}  mean {mean,7:0.00}  p90 {s[s.Length * 9 / 10],7:0.00}");
        }
        e.WriteLine($"  {"sum",-10} mean {total,7:0.00}");
    }
}
