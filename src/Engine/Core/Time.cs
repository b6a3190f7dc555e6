namespace LastWaypoint.Engine;

/// <summary>
/// The engine clock of the current world, advanced by its host once per frame. Components never read the
/// system clock: the headless host feeds a fixed frame time, so tests and seeded runs are exact.
/// </summary>
public static class Time
{
    /// <summary>Longest game-time step of one frame; a stall never turns into a jump.</summary>
    public const float MaximumDeltaTime = WorldClock.MaximumDeltaTime;

    private static WorldClock Clock => World.Current.Clock;

    /// <summary>Game seconds since start (scaled).</summary>
    public static float GameTime => (float)Clock.GameTimeExact;

    /// <summary>Game time kept in double precision so that long runs resume waits in the right frame.</summary>
    public static double GameTimeExact => Clock.GameTimeExact;

    /// <summary>Game seconds of this frame (scaled, capped).</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Real seconds since start, as of the beginning of this frame.</summary>
    public static float UnscaledTime => (float)Clock.UnscaledTimeExact;

    public static double UnscaledTimeExact => Clock.UnscaledTimeExact;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Real seconds since start; the host's real clock (simulated in the headless host).</summary>
    public static float RealtimeSinceStartup => UnscaledTime;

    public static int FrameCount => Clock.FrameCount;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Game time at the start of the current fixed step, while fixed steps run.</summary>
    public static float FixedTime => Clock.FixedTime;

    /// <summary>True while FixedUpdate and the physics step run; DeltaTime then reads FixedDeltaTime.</summary>
    public static bool InFixedTimeStep => Clock.InFixedTimeStep;

    /// <summary>
    /// Scale of game time; 0 freezes it while per-frame steps keep running. Reads 0 while a pause or a
    /// hold (<see cref="TimeStates"/>) freezes the game; a value set meanwhile is kept and applies once it ends.
    /// </summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.GameTimeScale = value;
    }

    /// <summary>The game's own scale, whatever a pause or a hold does meanwhile.</summary>
    public static float GameTimeScale => Clock.GameTimeScale;
}
