using System.Diagnostics;

namespace LastWaypoint.Engine;

/// <summary>One host frame as the frame record saw it (times in milliseconds).</summary>
public readonly record struct FrameSample(
    float FrameMs, float SimMs, float DrawMs, float UiMs, float PresentMs,
    int DrawCalls, int Triangles, int Counted, long AllocatedBytes, bool Fight);

/// <summary>
/// A number of the game's own things the frame record follows each frame (how many zombies are alive),
/// named by the game: <paramref name="Label"/> on the readout, <paramref name="ReportKey"/> for its
/// largest value in the frame report.
/// </summary>
public sealed record FrameCounter(string Label, string ReportKey, Func<int> Read);

/// <summary>Totals over the frames <see cref="FightFrames"/> counted.</summary>
public struct FightTotals
{
    public long Frames, AllocatedBytes, AllocatingFrames, Gen0, Gen1, Gen2;
}

public sealed partial class FrameProfiler
{
    public const int RecentCapacity = 128;

    private readonly FrameSample[] recent = new FrameSample[RecentCapacity];
    private int recentNext;
    private long frameStart, lastFrameEnd, allocAtStart, ownAtStart;
    private int gen0AtStart, gen1AtStart, gen2AtStart, switchesAtStart;
    private bool fightAtStart, inFrame;
    private int baseGen0, baseGen1, baseGen2;
    private TimeSpan lastPauseTotal;
    private FightTotals fight;

    public FrameProfiler() => ResetRecord();

    /// <summary>Frame-to-frame time, microseconds (what the player sees, waits for the frame rate included).</summary>
    public ValueHistogram FrameTimes { get; } = new();

    /// <summary>Input and the engine frame, microseconds.</summary>
    public ValueHistogram SimulationTimes { get; } = new();

    /// <summary>The 3D pass, microseconds (0 in the headless host).</summary>
    public ValueHistogram DrawTimes { get; } = new();

    /// <summary>Screen overlays: the interface and the readout, microseconds.</summary>
    public ValueHistogram InterfaceTimes { get; } = new();

    /// <summary>Ending the frame: swap (and vertical sync, where the driver waits there), microseconds.</summary>
    public ValueHistogram PresentTimes { get; } = new();

    /// <summary>The sound mix of each fight frame, microseconds (recorded only while a mixer runs).</summary>
    public ValueHistogram FightMixTimes { get; } = new();

    private long mixTicks;

    /// <summary>The audio system reports what mixing this frame took on the main thread.</summary>
    public void RecordMix(long ticks) => mixTicks += ticks;

    public ValueHistogram DrawCallCounts { get; } = new();

    public ValueHistogram TriangleCounts { get; } = new();

    public long RecordedFrames { get; private set; }

    /// <summary>The largest value <see cref="Counter"/> read since the record was reset.</summary>
    public int CounterMax { get; private set; }

    /// <summary>What the game counts each frame; null: nothing (the engine has no things of its own to count).</summary>
    public FrameCounter? Counter { get; set; }

    public FightTotals Fight => fight;

    /// <summary>Collections of each generation since the record was reset.</summary>
    public int CollectionsGen0 => GC.CollectionCount(0) - baseGen0;

    public int CollectionsGen1 => GC.CollectionCount(1) - baseGen1;

    public int CollectionsGen2 => GC.CollectionCount(2) - baseGen2;

    /// <summary>The longest time the collector held the program within one frame (or between two), milliseconds.</summary>
    public double MaxPauseMs { get; private set; }

    /// <summary>The newest frame; <paramref name="age"/> 0 is the last one recorded. Valid for ages below <see cref="RecentCount"/>.</summary>
    public ref readonly FrameSample Recent(int age) => ref recent[(recentNext - 1 - age + RecentCapacity * 2) % RecentCapacity];

    public int RecentCount => (int)Math.Min(RecordedFrames, RecentCapacity);

    /// <summary>Starts the record afresh (a benchmark after its warm-up, a test).</summary>
    public void ResetRecord()
    {
        FrameTimes.Clear();
        SimulationTimes.Clear();
        DrawTimes.Clear();
        InterfaceTimes.Clear();
        PresentTimes.Clear();
        FightMixTimes.Clear();
        mixTicks = 0;
        DrawCallCounts.Clear();
        TriangleCounts.Clear();
        RecordedFrames = 0;
        CounterMax = 0;
        fight = default;
        baseGen0 = GC.CollectionCount(0);
        baseGen1 = GC.CollectionCount(1);
        baseGen2 = GC.CollectionCount(2);
        lastPauseTotal = GC.GetTotalPauseDuration();
        MaxPauseMs = 0;
        lastFrameEnd = 0;
        recentNext = 0;
        inFrame = false;
    }

    /// <summary>The host starts a frame (before polling input).</summary>
    public void BeginHostFrame()
    {
        FightFrames.BeforeFrame();
        inFrame = true;
        fightAtStart = FightFrames.Counting;
        switchesAtStart = FightFrames.SceneSwitches;
        gen0AtStart = GC.CollectionCount(0);
        gen1AtStart = GC.CollectionCount(1);
        gen2AtStart = GC.CollectionCount(2);
        BeginTrace();
        ownAtStart = OwnBytes;
        allocAtStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// The host ends the frame with the parts it timed (stopwatch ticks) and what it drew. A frame is a
    /// fight frame when fight frames were counting at its start and still are at its end, with no scene
    /// switch in between.
    /// </summary>
    public void EndHostFrame(long simTicks, long drawTicks, long uiTicks, long presentTicks, int drawCalls, int triangles)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocAtStart - (OwnBytes - ownAtStart);
        if (!inFrame) return;
        EndTrace();
        inFrame = false;
        long frameTicks = now - (lastFrameEnd != 0 ? lastFrameEnd : frameStart);
        lastFrameEnd = now;

        FrameTimes.Record(Micros(frameTicks));
        SimulationTimes.Record(Micros(simTicks));
        DrawTimes.Record(Micros(drawTicks));
        InterfaceTimes.Record(Micros(uiTicks));
        PresentTimes.Record(Micros(presentTicks));
        DrawCallCounts.Record(drawCalls);
        TriangleCounts.Record(triangles);
        RecordedFrames++;

        int counted = Counter?.Read() ?? 0;
        if (counted > CounterMax) CounterMax = counted;

        var pauses = GC.GetTotalPauseDuration();
        double pauseMs = (pauses - lastPauseTotal).TotalMilliseconds;
        lastPauseTotal = pauses;
        if (pauseMs > MaxPauseMs) MaxPauseMs = pauseMs;

        bool isFight = fightAtStart && FightFrames.Counting && FightFrames.SceneSwitches == switchesAtStart;
        long mixed = mixTicks;
        mixTicks = 0;
        if (isFight)
        {
            if (mixed > 0) FightMixTimes.Record(Micros(mixed));
            fight.Frames++;
            fight.AllocatedBytes += allocated;
            if (allocated > 0) fight.AllocatingFrames++;
            fight.Gen0 += GC.CollectionCount(0) - gen0AtStart;
            fight.Gen1 += GC.CollectionCount(1) - gen1AtStart;
            fight.Gen2 += GC.CollectionCount(2) - gen2AtStart;
        }

        recent[recentNext] = new FrameSample(Ms(frameTicks), Ms(simTicks), Ms(drawTicks), Ms(uiTicks), Ms(presentTicks),
            drawCalls, triangles, counted, allocated, isFight);
        recentNext = (recentNext + 1) % RecentCapacity;
    }

    private static long Micros(long ticks) => ticks * 1_000_000 / Stopwatch.Frequency;

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);
}
