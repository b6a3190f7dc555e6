namespace LastWaypoint.Engine;

/// <summary>
/// A reason for game time to stand still that a layer above asks for (a fullscreen ad, say), beside the
/// engine's own pause. Made once and kept: the engine tells holds apart by the object.
/// </summary>
/// <param name="name">what holds the game, for the reader of a test or a debugger</param>
/// <param name="keysStayWithIt">
/// the key that ends the hold (the one that closed an ad) belongs to it: in the frame it ends, the
/// interface's focus reads no keys, so the same press does not also open a pause or press a button
/// </param>
public sealed class TimeHold(string name, bool keysStayWithIt = false)
{
    public string Name { get; } = name;

    public bool KeysStayWithIt { get; } = keysStayWithIt;

    public override string ToString() => Name;
}

/// <summary>
/// The states of the game clock beside the game's own time scale: paused (the pause menu, the window
/// losing focus) and the holds the layers above ask for (<see cref="TimeHold"/>). Any of them freezes game
/// time exactly as a time scale of 0 does, and the game's own scale is kept aside: when none holds, the
/// scale there was before comes back, including one a component set meanwhile. They are independent, so a
/// hold that ends over a paused game leaves it paused, and a result panel's frozen time stays frozen after
/// a hold over it. While any holds, and for the rest of the frame one ended in, the game's view of input
/// is empty (<see cref="Input"/>): the key that closed a menu or an ad does not act on the game as well.
/// </summary>
public static class TimeStates
{
    private static TimeHolds Holds => World.Current.Clock.Holds;

    public static bool IsPaused => Holds.Paused;

    /// <summary>True while game time is frozen by a pause or a hold (not by the game's own time scale).</summary>
    public static bool FreezesGame => Holds.FreezesGame;

    /// <summary>True while a state holds and for the rest of the frame in which one ended.</summary>
    public static bool HoldsInput => Holds.HoldsInput(Time.FrameCount);

    /// <summary>True in the frame a hold whose keys stay with it ended (<see cref="TimeHold.KeysStayWithIt"/>).</summary>
    public static bool KeysTakenByEndedHold => Holds.KeysTakenInFrame == Time.FrameCount;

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

    public static bool IsHeld(TimeHold hold) => Holds.IsHeld(hold);

    /// <summary>True in the frame <paramref name="hold"/> ended in.</summary>
    public static bool EndedThisFrame(TimeHold hold) => Holds.EndedInFrameOf(hold) == Time.FrameCount;

    /// <summary>The game holds until <see cref="Release"/>. False when this hold already holds it.</summary>
    public static bool Hold(TimeHold hold) => Holds.Add(hold);

    /// <summary>Ends the hold; false when it did not hold the game.</summary>
    public static bool Release(TimeHold hold)
    {
        var holds = Holds;
        int frame = Time.FrameCount;
        if (!holds.Remove(hold, frame)) return false;
        holds.EndedInFrame = frame;
        if (hold.KeysStayWithIt) holds.KeysTakenInFrame = frame;
        return true;
    }
}

/// <summary>A world's pause and holds, read through <see cref="TimeStates"/>.</summary>
internal sealed class TimeHolds
{
    public bool Paused;
    public int EndedInFrame = -1;
    public int KeysTakenInFrame = -1;

    // The holds there are (held or ended once) and the frame each ended in; a handful at most, so a list.
    private readonly List<(TimeHold Hold, bool Held, int EndedInFrame)> holds = [];
    private int held;

    public bool FreezesGame => Paused || held > 0;

    public bool HoldsInput(int frame) => Paused || held > 0 || EndedInFrame == frame;

    public bool IsHeld(TimeHold hold)
    {
        int i = IndexOf(hold);
        return i >= 0 && holds[i].Held;
    }

    public int EndedInFrameOf(TimeHold hold)
    {
        int i = IndexOf(hold);
        return i >= 0 ? holds[i].EndedInFrame : -1;
    }

    public bool Add(TimeHold hold)
    {
        ArgumentNullException.ThrowIfNull(hold);
        int i = IndexOf(hold);
        if (i >= 0 && holds[i].Held) return false;
        if (i >= 0) holds[i] = (hold, true, holds[i].EndedInFrame);
        else holds.Add((hold, true, -1));
        held++;
        return true;
    }

    public bool Remove(TimeHold hold, int frame)
    {
        int i = IndexOf(hold);
        if (i < 0 || !holds[i].Held) return false;
        holds[i] = (hold, false, frame);
        held--;
        return true;
    }

    private int IndexOf(TimeHold hold)
    {
        for (int i = 0; i < holds.Count; i++)
            if (ReferenceEquals(holds[i].Hold, hold)) return i;
        return -1;
    }
}
