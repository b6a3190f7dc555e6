namespace LastWaypoint.Engine;

/// <summary>
/// Which frames count as fight frames in the frame report: a fight scene calls <see cref="Begin"/> when
/// it is built, counting starts <see cref="SettleSeconds"/> of real time later (the load's own work and
/// the first uploads are over by then) and lasts until <see cref="End"/> (the result is decided) or the
/// next scene switch. While a pause or an ad holds the game (<see cref="TimeStates.FreezesGame"/>)
/// nothing counts; the fight counts again once it resumes. Main thread only.
/// </summary>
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
    }

    /// <summary>The fight is over (won or lost): no further frame of this scene counts.</summary>
    public static void End() => ended = true;

    internal static void SceneSwitched()
    {
        SceneSwitches++;
        countFrom = double.PositiveInfinity;
        ended = false;
    }

    internal static void Reset()
    {
        SceneSwitches = 0;
        countFrom = double.PositiveInfinity;
        ended = false;
    }
}
