using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.Fight;

/// <summary>
/// What every start pays for its content: the data files read (as the App reads them before it opens
/// anything) and each asset's shape checked, timed and with what they allocate, after a few warm-up reads.
/// </summary>
public static class ContentReadProfile
{
    public static void Run(int rounds, bool types)
    {
        for (int i = 0; i < rounds + 3; i++)
        {
            bool warm = i >= 3;
            using var samples = warm && types && i == rounds + 2 ? new LoadProfile.AllocationSamples() : null;
            var files = ContentFiles.BuiltIn();
            var problems = new ContentProblems();
            long a0 = GC.GetTotalAllocatedBytes(precise: true), t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            GameContent.Load(files, problems, readAssets: false);
            long a1 = GC.GetTotalAllocatedBytes(precise: true), t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            ContentCheck.CheckAssets(files, problems, full: false);
            long a2 = GC.GetTotalAllocatedBytes(precise: true);
            double dataMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, assetMs = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            if (warm) Console.WriteLine($"data files {dataMs:F1} ms, {(a1 - a0) / 1e6:F2} MB; asset shapes {assetMs:F1} ms, {(a2 - a1) / 1e6:F2} MB");
            if (samples != null) Console.Write(samples.Report(12));
        }
    }
}
