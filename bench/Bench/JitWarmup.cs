using System.Runtime;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench;

/// <summary>
/// Runs frames until the JIT has settled: no method compiled (tier-0, or recompiled at tier 1 in the
/// background) over two chunks of frames in a row. A fixed warm-up measures the JIT as much as the game.
/// </summary>
public static class JitWarmup
{
    public static int Run(HeadlessHost host, int chunk = 300, int maxFrames = 30_000)
    {
        if (System.Environment.GetEnvironmentVariable("WARMUP") is string fixedFrames)
        {
            host.Step(int.Parse(fixedFrames));
            return int.Parse(fixedFrames);
        }
        int frames = 0, quiet = 0;
        long compiled = JitInfo.GetCompiledMethodCount();
        while (frames < maxFrames && quiet < 2)
        {
            host.Step(chunk);
            frames += chunk;
            // Tier-1 recompilation happens on a background thread a little after the calls that asked for it.
            Thread.Sleep(50);
            long now = JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        return frames;
    }
}
