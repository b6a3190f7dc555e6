using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace LastWaypoint.Engine;

/// <summary>
/// Where a frame's time and allocations go. Two parts: the hosts' frame record (always on: each frame's
/// time split into simulation, 3D drawing, interface and present, its draw calls and triangles,
/// allocations and collections, kept as histograms for the run and as the last
/// <see cref="RecentCapacity"/> frames for the live readout), and scopes in named categories
/// (<see cref="Begin"/> … <see cref="End(ProfileCategory, in ProfileScope)"/>) around the parts of the
/// frame: the engine's phases, each system, the host's parts and, finer, each component type's hooks,
/// routines, delayed calls and overlays.
/// </summary>
/// <remarks>
/// Scopes measure while <see cref="Enabled"/> is set (time per frame, for benchmarks and tuning) or
/// while the process traces allocations (<c>LW_ALLOC_TRACE=1</c> in the environment: the bytes each
/// scope allocates itself in fight frames, written to standard error at exit). Fine scopes
/// (<see cref="BeginFine"/>: one per component and hook) measure only while allocations are traced, so
/// that timing the frame does not time every hook. Off, a scope is one static read and a branch; fine
/// scopes fold away. Scopes are main-thread only; nothing here allocates per frame once a category has
/// been seen.
/// </remarks>
public sealed partial class FrameProfiler
{
    /// <summary>True when the process was started with <c>LW_ALLOC_TRACE=1</c>.</summary>
    public static readonly bool TracesAllocations = Environment.GetEnvironmentVariable("LW_ALLOC_TRACE") == "1";

    // The registry of categories comes first: the phases below are made from it as the class initialises.
    private static readonly object CategoryLock = new();
    private static readonly List<string> Names = new();
    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), ProfileCategory> ByType = new();

    // The engine's phases, in frame order.
    public static readonly ProfileCategory FixedHooks = Category("FixedUpdate hooks");
    public static readonly ProfileCategory Starts = Category("Start");
    public static readonly ProfileCategory UpdateHooks = Category("Update hooks");
    public static readonly ProfileCategory Routines = Category("routines and delayed calls");
    public static readonly ProfileCategory LateHooks = Category("LateUpdate hooks");
    public static readonly ProfileCategory Destruction = Category("destruction and scene switch");

    private static readonly ProfileCategory OutsideScopes = Category("host frame, outside scopes");

    // ---------------- categories (process-wide) ----------------


    /// <summary>The category of that name, made on first use.</summary>
    public static ProfileCategory Category(string name)
    {
        lock (CategoryLock)
        {
            if (!ByName.TryGetValue(name, out int id))
            {
                id = Names.Count;
                Names.Add(name);
                ByName.Add(name, id);
            }
            return new ProfileCategory(id);
        }
    }

    /// <summary>The category of one part of a type (a component's Update, a system's fixed step): "Type.part".</summary>
    public static ProfileCategory Category(Type type, string part)
        => ByType.TryGetValue((type, part), out var c) ? c : ByType.GetOrAdd((type, part), static k => Category(k.Item1.Name + "." + k.Item2));

    public static string CategoryName(int id)
    {
        lock (CategoryLock) return (uint)id < (uint)Names.Count ? Names[id] : "?";
    }

    public static int CategoryCount
    {
        get { lock (CategoryLock) return Names.Count; }
    }

    // ---------------- scopes ----------------

    // The profiler whose scopes record; null while nothing measures.
    private static FrameProfiler? measuring;
    private static FrameProfiler? attached;
    private static FrameProfiler? traced; // the last one attached, whose table is written at exit
    private static int mainThread; // the thread that made the runtime runs its frames

    // What the tracing itself allocated on the main thread (its categories and tables, made as they are first
    // met): the frame record leaves it out, so a traced run's fight figures are the game's, as without the trace.
    internal static long OwnBytes;

    // Per open scope: what its inner scopes took, so each category keeps its own share of the bytes.
    private static readonly long[] ChildBytes = new long[64];
    private static int depth;

    private long[] ticks = new long[64], bytes = new long[64], times = new long[64];
    private int[] firstFrame = new int[64];
    private bool enabled;

    static FrameProfiler()
    {
        if (TracesAllocations) AppDomain.CurrentDomain.ProcessExit += (_, _) => Console.Error.Write(traced?.AllocationReport() ?? "");
    }

    /// <summary>Times the scopes (benchmarks, tuning); allocation tracing measures them whatever this says.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (ReferenceEquals(attached, this)) measuring = enabled || TracesAllocations ? this : null;
        }
    }

    /// <summary>Engine frames since the last <see cref="Reset"/>, the unit of <see cref="Report"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>This runtime's profiler is the one scopes record into (the runtime made last).</summary>
    internal void Attach()
    {
        attached = this;
        mainThread = Environment.CurrentManagedThreadId;
        if (TracesAllocations) traced = this;
        measuring = enabled || TracesAllocations ? this : null;
    }

    internal void Detach()
    {
        if (!ReferenceEquals(attached, this)) return;
        attached = null;
        measuring = null;
    }

    /// <summary>Opens a scope; pass what it returns to <see cref="End(ProfileCategory, in ProfileScope)"/>.</summary>
    public static ProfileScope Begin()
    {
        if (measuring is null || Environment.CurrentManagedThreadId != mainThread) return default;
        return Open();
    }

    /// <summary>A scope measured only while allocations are traced (one per component and hook: too many to time).</summary>
    public static ProfileScope BeginFine() => TracesAllocations ? Begin() : default;

    private static ProfileScope Open()
    {
        if (!TracesAllocations) return new ProfileScope(Stopwatch.GetTimestamp(), 0);
        if (depth < ChildBytes.Length - 1) ChildBytes[++depth] = 0;
        return new ProfileScope(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
    }

    public static void End(ProfileCategory category, in ProfileScope scope)
    {
        if (!scope.IsOn) return;
        long now = Stopwatch.GetTimestamp();
        long bytesNow = TracesAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
        var m = measuring;
        if (m is null) return;
        m.Room(category.Id);
        long own = TracesAllocations ? GC.GetAllocatedBytesForCurrentThread() - bytesNow : 0;
        OwnBytes += own;
        m.Close(category.Id, scope, now, bytesNow, own);
    }

    /// <summary>Ends a scope whose category is one part of a type (looked up only while measuring).</summary>
    public static void End(Type type, string part, in ProfileScope scope)
    {
        if (!scope.IsOn) return;
        long now = Stopwatch.GetTimestamp();
        long bytesNow = TracesAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
        int id = Category(type, part).Id;
        var m = measuring;
        m?.Room(id);
        // The first lookup of a category makes it, and its first close makes room for it in the tables: what
        // that allocates is the profiler's own, nobody's scope.
        long lookup = TracesAllocations ? GC.GetAllocatedBytesForCurrentThread() - bytesNow : 0;
        OwnBytes += lookup;
        m?.Close(id, scope, now, bytesNow, lookup);
    }

    private void Room(int id)
    {
        if (id >= ticks.Length) Grow(id + 1);
    }

    private void Close(int id, in ProfileScope scope, long now, long bytesNow, long unaccounted)
    {
        ticks[id] += now - scope.Ticks;
        if (!TracesAllocations) return;
        long total = bytesNow - scope.Bytes;
        long self = total - ChildBytes[depth];
        if (depth > 0) depth--;
        if (self > 0 && fightFrame && FightFrames.Counting)
        {
            if (times[id] == 0) firstFrame[id] = Time.FrameCount;
            bytes[id] += self;
            times[id]++;
        }
        ChildBytes[depth] += total + unaccounted;
    }

    private void Grow(int count)
    {
        int n = Math.Max(count, ticks.Length * 2);
        Array.Resize(ref ticks, n);
        Array.Resize(ref bytes, n);
        Array.Resize(ref times, n);
        Array.Resize(ref firstFrame, n);
    }

    // Only frames that are fight frames from their start count, as in the frame record.
    private bool fightFrame;
    private ProfileScope hostScope;

    private void BeginTrace()
    {
        depth = 0;
        fightFrame = FightFrames.Counting;
        hostScope = BeginFine();
    }

    private void EndTrace()
    {
        End(OutsideScopes, hostScope);
        // Between host frames (a shutdown, a benchmark's own code) nothing is a fight frame's.
        fightFrame = false;
    }

    internal void EndFrame() => Frames++;

    /// <summary>Clears the scopes' times (the allocation table is the run's and stays).</summary>
    public void Reset()
    {
        Array.Clear(ticks);
        Frames = 0;
    }

    /// <summary>Stopwatch ticks spent in each category since <see cref="Reset"/>, by category id.</summary>
    public ReadOnlySpan<long> Ticks => ticks;

    /// <summary>Microseconds per frame of each category measured (a scope's inner scopes included), largest first.</summary>
    public string Report()
    {
        var rows = new List<(string Name, double Micros)>();
        double per = Frames == 0 ? 0 : 1e6 / Stopwatch.Frequency / Frames;
        for (int i = 0; i < ticks.Length; i++)
            if (ticks[i] != 0 && i != OutsideScopes.Id) rows.Add((CategoryName(i), ticks[i] * per));
        rows.Sort((a, b) => b.Micros.CompareTo(a.Micros));
        var sb = new StringBuilder();
        foreach (var (name, micros) in rows)
            if (micros >= 0.5) sb.Append(CultureInfo.InvariantCulture, $"{micros,10:F1} us  {name}\n");
        return sb.ToString();
    }

    /// <summary>The bytes each category allocated itself in fight frames, largest first (with <c>LW_ALLOC_TRACE=1</c>).</summary>
    public string AllocationReport()
    {
        var rows = new List<int>();
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] > 0) rows.Add(i);
        rows.Sort((a, b) => bytes[b].CompareTo(bytes[a]));
        var sb = new StringBuilder("allocation trace (fight frames, bytes, times, first frame):\n");
        foreach (int i in rows)
            sb.Append(CultureInfo.InvariantCulture, $"{bytes[i],10} {times[i],6} {firstFrame[i],8}  {CategoryName(i)}\n");
        return sb.ToString();
    }
}
