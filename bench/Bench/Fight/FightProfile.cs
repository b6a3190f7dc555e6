using System.Diagnostics;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.Fight;

/// <summary>The fight bench's scene run with the frame profiler on: time per phase and system, per zombie.</summary>
public static class FightProfile
{
    public static void Run(int zombies, int frames, bool horde = false)
    {
        using var host = horde ? HordeBench.Build(zombies) : FightBench.BuildFight(zombies);
        if (Environment.GetEnvironmentVariable("MT") is string mt) PhysicsSystem.Of(Runtime.Current).MultithreadThreshold = int.Parse(mt);
        int warm = JitWarmup.Run(host);
        Console.WriteLine($"warmed up for {warm} frames (the JIT settled)");
        var runtime = Runtime.Current;
        runtime.Profiler.Reset();
        runtime.Profiler.ResetRecord();
        runtime.Profiler.Enabled = true;
        // Timed in ten parts: the machine's other work comes and goes within a run, and the quickest
        // part is the figure least disturbed by it.
        int parts = Math.Min(10, frames);
        int attackSamples = 0;
        var partMicros = new double[parts];
        // HITCH_MS=2: every frame whose simulation took longer is listed with the phases and systems that took
        // its time (the frames are then stepped one at a time).
        var hitches = Environment.GetEnvironmentVariable("HITCH_MS") is string h ? new HitchLog(runtime, double.Parse(h, System.Globalization.CultureInfo.InvariantCulture)) : null;
        PerfControl("enable");
        long start = Stopwatch.GetTimestamp();
        for (int p = 0, done = 0; p < parts; p++)
        {
            int n = frames * (p + 1) / parts - done;
            long t = Stopwatch.GetTimestamp();
            if (hitches is null) host.Step(n);
            else
                for (int i = 0; i < n; i++)
                {
                    hitches.Before();
                    host.Step();
                    hitches.After(done + i);
                }
            partMicros[p] = Stopwatch.GetElapsedTime(t).TotalMicroseconds / n;
            done += n;
            attackSamples += CountAttacking();
        }
        double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        PerfControl("disable");
        runtime.Profiler.Enabled = false;
        var sim = runtime.Profiler.SimulationTimes;
        var fight = runtime.Profiler.Fight;
        Console.WriteLine($"{zombies} zombies: {micros:F1} us per frame, {micros / zombies:F2} us per zombie; frame median {sim.Percentile(0.5)} us, p99 {sim.Percentile(0.99)} us, max {sim.Max} us; "
            + $"{fight.AllocatedBytes} B allocated in {fight.AllocatingFrames} of {fight.Frames} fight frames");
        Array.Sort(partMicros);
        Console.WriteLine($"per zombie over tenths of the run: quickest {partMicros[0] / zombies:F2} us, median {partMicros[parts / 2] / zombies:F2} us");
        CrowdSummary(attackSamples / (double)parts);
        Console.Write(runtime.Profiler.Report());
        hitches?.Summary();
    }

    /// <summary>What the crowd is doing at the end: the game's states, the agents' and how many the camera sees.</summary>
    private static void CrowdSummary(double attackingOnAverage)
    {
        int walking = 0, attacking = 0, settled = 0, moving = 0, seen = 0;
        var cam = Camera.Main;
        foreach (var e in LastWaypoint.Game.LevelManager.activeZombies)
        {
            if (e.currentState == LastWaypoint.Game.Enemy.ZombieState.Walk) walking++;
            else if (e.currentState == LastWaypoint.Game.Enemy.ZombieState.Attack) attacking++;
            if (e.agent is { } agent)
            {
                if (agent.settled) settled++;
                if (agent.velocity != System.Numerics.Vector3.Zero) moving++;
            }
            // Tests depth and horizontal position only, so a zombie above or below the picture
            // still counts as seen.
            if (cam != null && cam.WorldToViewportPoint(e.Transform.Position) is { Z: > 0f, X: > 0f and < 1f }) seen++;
        }
        Console.WriteLine($"walking {walking} (settled {settled}, moving {moving}), attacking {attacking} ({attackingOnAverage:F1} over the run's tenths), in the camera's view {seen}");
    }

    private static int CountAttacking()
    {
        int n = 0;
        foreach (var e in LastWaypoint.Game.LevelManager.activeZombies)
            if (e.currentState == LastWaypoint.Game.Enemy.ZombieState.Attack) n++;
        return n;
    }

    /// <summary>Reads the profiler's running totals by category around each frame.</summary>
    private sealed class HitchLog
    {
        private readonly Runtime runtime;
        private readonly double thresholdMs;
        private long[] before = [];
        private readonly Dictionary<string, int> causes = new();
        private int count;

        public HitchLog(Runtime runtime, double thresholdMs)
        {
            this.runtime = runtime;
            this.thresholdMs = thresholdMs;
        }

        public void Before() => before = runtime.Profiler.Ticks.ToArray();

        public void After(int frame)
        {
            float sim = runtime.Profiler.Recent(0).SimMs;
            if (sim <= thresholdMs) return;
            count++;
            var totals = runtime.Profiler.Ticks;
            var parts = new List<(string Name, double Ms)>();
            for (int i = 0; i < totals.Length; i++)
            {
                double ms = (totals[i] - (i < before.Length ? before[i] : 0)) * 1000.0 / Stopwatch.Frequency;
                if (ms >= 0.05) parts.Add((FrameProfiler.CategoryName(i), ms));
            }
            parts.Sort((a, b) => b.Ms.CompareTo(a.Ms));
            if (parts.Count > 0) causes[parts[0].Name] = causes.GetValueOrDefault(parts[0].Name) + 1;
            Console.WriteLine($"hitch at frame {frame}: {sim:F2} ms, gen0 {GC.CollectionCount(0)}: "
                + string.Join(", ", parts.Take(4).Select(p => $"{p.Name} {p.Ms:F2}")));
        }

        public void Summary()
        {
            Console.WriteLine($"{count} frames over {thresholdMs} ms; largest part: "
                + string.Join(", ", causes.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value}")));
        }
    }

    /// <summary>
    /// Lets a sampling profiler see the measured frames only: with PERF_CTL naming the control fifo of
    /// `perf record -D -1 --control fifo:PATH`, sampling is switched on and off around them.
    /// </summary>
    private static void PerfControl(string command)
    {
        if (Environment.GetEnvironmentVariable("PERF_CTL") is not { Length: > 0 } path) return;
        // Opening a fifo for writing blocks until something reads it, so the profiler must already
        // be listening.
        File.WriteAllText(path, command + "\n");
    }
}
