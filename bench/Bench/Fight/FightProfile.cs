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
        long start = Stopwatch.GetTimestamp();
        host.Step(frames);
        double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        runtime.Profiler.Enabled = false;
        var sim = runtime.Profiler.SimulationTimes;
        var fight = runtime.Profiler.Fight;
        Console.WriteLine($"{zombies} zombies: {micros:F1} us per frame, {micros / zombies:F2} us per zombie; frame median {sim.Percentile(0.5)} us, p99 {sim.Percentile(0.99)} us, max {sim.Max} us; "
            + $"{fight.AllocatedBytes} B allocated in {fight.AllocatingFrames} of {fight.Frames} fight frames");
        int walking = 0, attacking = 0;
        foreach (var e in LastWaypoint.Game.LevelManager.activeZombies)
            if (e.currentState == LastWaypoint.Game.Enemy.ZombieState.Walk) walking++;
            else if (e.currentState == LastWaypoint.Game.Enemy.ZombieState.Attack) attacking++;
        Console.WriteLine($"walking {walking}, attacking {attacking}");
        Console.Write(runtime.Profiler.Report(runtime.Systems));
    }
}
