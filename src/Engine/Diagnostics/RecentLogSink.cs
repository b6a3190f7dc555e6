namespace LastWaypoint.Engine;

/// <summary>
/// The last entries of the log, kept in memory for a crash report: a ring of fixed size that a new entry
/// overwrites in place, so keeping them allocates nothing.
/// </summary>
public sealed class RecentLogSink(int capacity = RecentLogSink.DefaultCapacity) : ILogSink
{
    public const int DefaultCapacity = 200;

    private readonly LogEntry[] ring = new LogEntry[capacity];
    private readonly object gate = new();
    private long written;

    public void Write(in LogEntry entry)
    {
        lock (gate) ring[written++ % ring.Length] = entry;
    }

    /// <summary>The kept entries' lines, oldest first.</summary>
    public string[] Lines()
    {
        lock (gate)
        {
            int count = (int)Math.Min(written, ring.Length);
            var lines = new string[count];
            for (int i = 0; i < count; i++) lines[i] = ring[(written - count + i) % ring.Length].Line;
            return lines;
        }
    }
}
