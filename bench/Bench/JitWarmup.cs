using System.Runtime;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench;

/// <summary>
/// Runs frames until the JIT has settled: no method compiled (tier-0, or recompiled at tier 1 in the
/// background) over three chunks of frames in a row. A fixed warm-up measures the JIT as much as the game.
/// The runtime starts counting calls for tier 1 only after 100 ms without new tier-0 code, so each chunk
/// is followed by a pause longer than that: with shorter pauses two quiet chunks could pass before any
/// method was promoted, and the run measured tier-0 code (3-5 times slower).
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
        while (frames < maxFrames && quiet < 3)
        {
            host.Step(chunk);
            frames += chunk;
            // Tier-1 recompilation happens on a background thread a little after the calls that asked for it.
            Thread.Sleep(150);
            long now = JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        return frames;
    }
}
