using System.Runtime;

namespace LastWaypoint.Engine;

/// <summary>
/// Which frames count as fight frames in the frame report: a fight scene calls <see cref="Begin"/> when
/// it is built, counting starts <see cref="SettleSeconds"/> of real time later (the load's own work and
/// the first uploads are over by then) and lasts until <see cref="End"/> (the result is decided) or the
/// next scene switch. While a pause or an ad holds the game (<see cref="TimeStates.FreezesGame"/>)
/// nothing counts; the fight counts again once it resumes. Main thread only.
/// </summary>
/// <remarks>
/// A fight also sets the collector's latency: the frame after <see cref="Begin"/> collects what the load
/// left behind (inside the settling time, where a pause costs nothing), and until the fight ends the
/// collector runs in <see cref="GCLatencyMode.SustainedLowLatency"/>, which keeps full blocking
/// collections away from the frames. The first fight also grows the runtime's cast cache to its full
/// size there (<see cref="CastCache"/>), so that its one large table is not made in a fight frame.
/// </remarks>
public static class FightFrames
{
    public const double SettleSeconds = 2.0;

    private static double countFrom = double.PositiveInfinity;
    private static bool ended;

    /// <summary>Grows at every scene switch, so a frame that switched scenes can be told apart.</summary>
    public static int SceneSwitches { get; private set; }

    /// <summary>True once the fight has begun, settled and is neither over nor held.</summary>
    public static bool Counting => !ended && !TimeStates.FreezesGame && Time.UnscaledTimeExact >= countFrom;

    /// <summary>The scene being built is a fight: its frames count from <see cref="SettleSeconds"/> from now.</summary>
    public static void Begin()
    {
        countFrom = Time.UnscaledTimeExact + SettleSeconds;
        ended = false;
        collectPending = true;
    }

    /// <summary>The fight is over (won or lost): no further frame of this scene counts.</summary>
    public static void End()
    {
        ended = true;
        RestoreLatency();
    }

    private static bool collectPending;
    private static GCLatencyMode? latencyBefore;

    /// <summary>At the start of a host frame: the collection and latency the fight asked for.</summary>
    internal static void BeforeFrame()
    {
        if (!collectPending) return;
        collectPending = false;
        CastCache.Fill();
        // The last scene's large arrays (its meshes' vertices) are given back too, not left as holes.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        latencyBefore ??= GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
    }

    private static void RestoreLatency()
    {
        collectPending = false;
        if (latencyBefore is { } mode) GCSettings.LatencyMode = mode;
        latencyBefore = null;
    }

    internal static void SceneSwitched()
    {
        SceneSwitches++;
        countFrom = double.PositiveInfinity;
        ended = false;
        RestoreLatency();
    }

    internal static void Reset()
    {
        SceneSwitches = 0;
        countFrom = double.PositiveInfinity;
        ended = false;
        RestoreLatency();
    }
}
