namespace LastWaypoint.Engine;

/// <summary>
/// Where fight frames allocate: with LW_ALLOC_TRACE=1 in the environment, scopes (component hooks by type,
/// systems, routines, the host's frame parts) add up the bytes they allocate themselves in fight frames,
/// and the table is written to standard error at exit. Off, a scope is one static flag test.
/// </summary>
public static class AllocTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("LW_ALLOC_TRACE") == "1";

    private static readonly Dictionary<(object, string?), (long Bytes, long Times, int FirstFrame)> Table = new();
    private static readonly long[] Children = new long[64];
    private static int depth;

    static AllocTrace()
    {
        if (On) AppDomain.CurrentDomain.ProcessExit += (_, _) => Console.Error.Write(Report());
    }

    // Only frames that are fight frames from their start count, as in the frame report.
    private static bool fightFrame;

    public static void NewFrame()
    {
        depth = 0;
        fightFrame = FightFrames.Counting;
    }

    public static long Begin()
    {
        if (!On || !Thread.CurrentThread.IsMainThreadGuess()) return 0;
        depth++;
        Children[depth] = 0;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    public static void End(object what, long start, string? part = null)
    {
        if (!On || start == 0) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        long total = now - start;
        long self = total - Children[depth];
        depth--;
        if (self > 0 && fightFrame && FightFrames.Counting)
        {
            var key = (what, part);
            Table.TryGetValue(key, out var row);
            Table[key] = (row.Bytes + self, row.Times + 1, row.Times == 0 ? Time.FrameCount : row.FirstFrame);
        }
        Children[depth] += GC.GetAllocatedBytesForCurrentThread() - start;
    }

    private static bool IsMainThreadGuess(this Thread t) => t.ManagedThreadId == MainThread;

    private static readonly int MainThread = Environment.CurrentManagedThreadId;

    public static string Report()
    {
        var sb = new System.Text.StringBuilder("allocation trace (fight frames, bytes, times, first frame):\n");
        foreach (var (key, row) in Table.OrderByDescending(kv => kv.Value.Bytes))
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{row.Bytes,10} {row.Times,6} {row.FirstFrame,8}  {(key.Item1 is Type t ? t.FullName : key.Item1)} {key.Item2}\n");
        return sb.ToString();
    }
}
