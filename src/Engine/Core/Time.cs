namespace LastWaypoint.Engine;

/// <summary>
/// The engine clock, advanced by the host once per frame. Components never read the system clock:
/// the headless host feeds a fixed frame time, so tests and seeded runs are exact.
/// </summary>
public static class Time
{
    /// <summary>Longest game-time step of one frame; a stall never turns into a jump.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float scale = 1f;

    /// <summary>Game seconds since start (scaled).</summary>
    public static float GameTime => (float)GameTimeExact;

    /// <summary>Game time kept in double precision so that long runs resume waits in the right frame.</summary>
    public static double GameTimeExact { get; private set; }

    /// <summary>Game seconds of this frame (scaled, capped).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds since start, as of the beginning of this frame.</summary>
    public static float UnscaledTime => (float)UnscaledTimeExact;

    public static double UnscaledTimeExact { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since start; the host's real clock (simulated in the headless host).</summary>
    public static float RealtimeSinceStartup => UnscaledTime;

    public static int FrameCount { get; private set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the start of the current fixed step, while fixed steps run.</summary>
    public static float FixedTime { get; internal set; }

    /// <summary>True while FixedUpdate and the physics step run; DeltaTime then reads FixedDeltaTime.</summary>
    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>
    /// Scale of game time; 0 freezes it while per-frame steps keep running. Reads 0 while a pause or an
    /// ad holds the game (<see cref="TimeStates"/>); a value set meanwhile is kept and applies once it ends.
    /// </summary>
    public static float TimeScale
    {
        get => TimeStates.FreezesGame ? 0f : scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The game's own scale, whatever a pause or an ad does meanwhile.</summary>
    public static float GameTimeScale => scale;

    internal static float frameDeltaTime;

    internal static void Reset()
    {
        GameTimeExact = 0;
        DeltaTime = 0f;
        frameDeltaTime = 0f;
        UnscaledTimeExact = 0;
        UnscaledDeltaTime = 0f;
        FrameCount = 0;
        scale = 1f;
        FixedDeltaTime = 0.02f;
        FixedTime = 0f;
        InFixedTimeStep = false;
        TimeStates.Reset();
    }

    /// <summary>Starts a frame: <paramref name="realDelta"/> is the real time since the previous frame.</summary>
    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledTimeExact += realDelta;
        frameDeltaTime = UnscaledDeltaTime * TimeScale;
        DeltaTime = frameDeltaTime;
        GameTimeExact += frameDeltaTime;
    }

    internal static void EnterFixedStep(float stepStart)
    {
        InFixedTimeStep = true;
        FixedTime = stepStart;
        DeltaTime = FixedDeltaTime;
    }

    internal static void LeaveFixedStep()
    {
        InFixedTimeStep = false;
        DeltaTime = frameDeltaTime;
    }
}
