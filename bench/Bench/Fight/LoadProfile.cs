/*
 * Loads every saved level in turn inside one headless host and prints what each load allocated and
 * how long it took. Run picks the levels, Measure empties the scene, stores the level choice and
 * starts the load, and Allocated reads the process-wide allocation counter and the clock around
 * it. When types are asked for, an AllocationSamples listener lives through the reported load and
 * its totals by type follow that level's line. All levels share the host and its temporary data
 * directory.
 */
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Bench.Fight;

/// <summary>
/// What loading "GamePlay" allocates on every thread for each saved level: from the load's start (the
/// scene's preparation on its worker thread included) until the fight counts. A first load of each level
/// warms the JIT and the process's caches (the fight's sounds, a place's meshes); <c>--cold</c> reports
/// that first load instead.
/// </summary>
public static class LoadProfile
{
    public static void Run(bool cold, bool types = false)
    {
        string dir = Directory.CreateTempSubdirectory("lw-load-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data directory.
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, FrameTime = 1f / 60f, Seed = 7, Deterministic = true });
            SceneCatalog.RegisterAll(host.Scenes);
            host.Scenes.Register("Empty", () => new GameObject("nothing"));
            for (int level = 0; level < Levels.All.Length; level++)
            {
                if (!cold) Measure(host, level, out _);
                // Created after the warm-up load, so its ticks stay out; disposal at the end of
                // each pass gives every level fresh totals.
                using var samples = types ? new AllocationSamples() : null;
                long total = Measure(host, level, out double ms);
                Console.WriteLine($"level {level + 1}: {total / 1e6:F2} MB in {ms:F0} ms from the load's start until the fight counts");
                if (samples != null) Console.Write(samples.Report(12));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static long Allocated(Action a, out double ms)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        a();
        // The clock is read before the closing precise count, which keeps that count's own cost
        // out of the time.
        ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    private static long Measure(HeadlessHost host, int level, out double ms)
    {
        host.Scenes.LoadScene("Empty");
        host.Step(2);
        Prefs.SetInt(LevelHandler.LEVEL_KEY, level);
        GC.Collect();
        return Allocated(() =>
        {
            // Counting alone could still be true from the previous level, so the wait also needs
            // the switch count to move; it gives up after 2000 frames, about 33 s of game time.
            int switches = FightFrames.SceneSwitches;
            host.Scenes.LoadSceneAsync(GamePlayScene.SceneName);
            for (int i = 0; i < 2000 && (FightFrames.SceneSwitches == switches || !FightFrames.Counting); i++) host.Step();
        }, out ms);
    }

    /// <summary>The runtime's allocation ticks (type and amount, about every 100 KB a heap allocates), added up by type.</summary>
    internal sealed class AllocationSamples : System.Diagnostics.Tracing.EventListener
    {
        private readonly Dictionary<string, long> bytes = new();
        /// <summary>
        /// Events arrive on whichever thread raised them, so the totals are only touched under this
        /// lock.
        /// </summary>
        private readonly object gate = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime appends a version suffix to the event's name.
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int type = e.PayloadNames!.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
            if (type < 0 || amount < 0) return;
            lock (gate)
            {
                string key = e.Payload[type] as string ?? "?";
                bytes[key] = bytes.GetValueOrDefault(key) + Convert.ToInt64(e.Payload[amount]);
            }
        }

        public string Report(int top)
        {
            lock (gate)
            {
                var sb = new System.Text.StringBuilder();
                foreach (var (type, b) in bytes.OrderByDescending(kv => kv.Value).Take(top))
                    sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"    {b / 1e6,6:F2} MB  {type}\n");
                return sb.ToString();
            }
        }
    }
}
