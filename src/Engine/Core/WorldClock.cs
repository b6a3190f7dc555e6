namespace LastWaypoint.Engine;

/// <summary>
/// A world's clock: game time (scaled), real time, the frame count, the fixed step, and the holds that
/// freeze game time beside the game's own scale (<see cref="TimeStates"/>). <see cref="Time"/> reads the
/// current world's.
/// </summary>
internal sealed class WorldClock
{
    public const float MaximumDeltaTime = 1f / 3f;

    private float scale = 1f;
    private float frameDeltaTime;

    public double GameTimeExact { get; private set; }

    public float DeltaTime { get; private set; }

    public double UnscaledTimeExact { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float FixedTime { get; private set; }

    public bool InFixedTimeStep { get; private set; }

    public float TimeScale => Holds.FreezesGame ? 0f : scale;

    public float GameTimeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The pause and the other holds of this world's game time.</summary>
    public TimeHolds Holds { get; } = new();

    /// <summary>Starts a frame: <paramref name="realDelta"/> is the real time since the previous frame.</summary>
    public void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledTimeExact += realDelta;
        frameDeltaTime = UnscaledDeltaTime * TimeScale;
        DeltaTime = frameDeltaTime;
        GameTimeExact += frameDeltaTime;
    }

    public void EnterFixedStep(float stepStart)
    {
        InFixedTimeStep = true;
        FixedTime = stepStart;
        DeltaTime = FixedDeltaTime;
    }

    public void LeaveFixedStep()
    {
        InFixedTimeStep = false;
        DeltaTime = frameDeltaTime;
    }
}
