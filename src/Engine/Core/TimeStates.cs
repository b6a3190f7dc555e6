namespace LastWaypoint.Engine;

public enum TimeState
{
    Running,
    Paused,
    HeldByAd,
}

/// <summary>
/// The states of the game clock beside the game's own time scale: paused (the pause menu, the window
/// losing focus) and held by a fullscreen ad. Either one freezes game time exactly as a time scale of 0
/// does, and the game's own scale is kept aside: when neither holds, the scale there was before comes
/// back, including one a component set meanwhile. The two are independent, so an ad that closes over a
/// paused game leaves it paused, and a result panel's frozen time stays frozen after an ad over it.
/// While either holds, and for the rest of the frame one ended in, the game's view of input is empty
/// (<see cref="Input"/>): the key that closed a menu or an ad does not act on the game as well.
/// </summary>
public static class TimeStates
{
    private static TimeHolds Holds => World.Current.Clock.Holds;

    public static bool IsPaused => Holds.Paused;

    public static bool IsHeldByAd => Holds.HeldByAd;

    /// <summary>True while game time is frozen by a pause or an ad (not by the game's own time scale).</summary>
    public static bool FreezesGame => Holds.FreezesGame;

    /// <summary>What the player sees: an ad above all, then the pause.</summary>
    public static TimeState State => Holds.HeldByAd ? TimeState.HeldByAd : Holds.Paused ? TimeState.Paused : TimeState.Running;

    /// <summary>True while a state holds and for the rest of the frame in which one ended.</summary>
    public static bool HoldsInput => Holds.HoldsInput(Time.FrameCount);

    /// <summary>True in the frame an ad's hold ended: the key that closed the ad is not a pause key as well.</summary>
    public static bool AdHoldEndedThisFrame => Holds.AdEndedInFrame == Time.FrameCount;

    /// <summary>
    /// Pauses the game and saves the progress store (a player who pauses may well quit or be gone: a
    /// pause never loses a save). False when it already was paused: then nothing changes.
    /// </summary>
    public static bool Pause()
    {
        var holds = Holds;
        if (holds.Paused) return false;
        holds.Paused = true;
        Log.Message("Game paused");
        if (Prefs.Store.IsDirty) Prefs.Store.Save();
        return true;
    }

    /// <summary>Ends a pause; false when the game was not paused.</summary>
    public static bool Resume()
    {
        var holds = Holds;
        if (!holds.Paused) return false;
        holds.Paused = false;
        holds.EndedInFrame = Time.FrameCount;
        Log.Message("Game resumed");
        return true;
    }

    /// <summary>A fullscreen ad opened: the game holds until <see cref="EndAdHold"/>. False when one already holds it.</summary>
    public static bool BeginAdHold()
    {
        var holds = Holds;
        if (holds.HeldByAd) return false;
        holds.HeldByAd = true;
        return true;
    }

    public static bool EndAdHold()
    {
        var holds = Holds;
        if (!holds.HeldByAd) return false;
        holds.HeldByAd = false;
        holds.EndedInFrame = holds.AdEndedInFrame = Time.FrameCount;
        return true;
    }
}

/// <summary>A world's pause and holds, read through <see cref="TimeStates"/>.</summary>
internal sealed class TimeHolds
{
    public bool Paused;
    public bool HeldByAd;
    public int EndedInFrame = -1;
    public int AdEndedInFrame = -1;

    public bool FreezesGame => Paused || HeldByAd;

    public bool HoldsInput(int frame) => Paused || HeldByAd || EndedInFrame == frame;
}
