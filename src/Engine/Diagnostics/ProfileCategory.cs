namespace LastWaypoint.Engine;

/// <summary>
/// A place in the frame that the profiler measures, named by its caller. Made once and kept (a static
/// field, a table per system): looking one up by name is for set-up, never for a frame.
/// </summary>
public readonly record struct ProfileCategory(int Id)
{
    public string Name => FrameProfiler.CategoryName(Id);

    /// <summary>The category of that name, made on first use.</summary>
    public static ProfileCategory Named(string name) => FrameProfiler.Category(name);

    public override string ToString() => Name;
}

/// <summary>
/// The start of one measured scope: stopwatch ticks and, while allocations are traced, the thread's
/// allocated bytes. The default (<see cref="IsOn"/> false) is what a scope gets while nothing measures.
/// </summary>
public readonly struct ProfileScope
{
    internal readonly long Ticks, Bytes;

    internal ProfileScope(long ticks, long bytes)
    {
        Ticks = ticks;
        Bytes = bytes;
    }

    public bool IsOn => Ticks != 0;
}
