using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The scripted moments of a fight (a blast, a gate giving way, the boss's entrance): when the last one
/// happened, in game time, so the pacing of a level can count them beside the threats in sight.
/// </summary>
public static class FightBeats
{
    public static float LastAt { get; private set; } = float.NegativeInfinity;

    public static int Count { get; private set; }

    public static void Mark()
    {
        LastAt = Time.GameTime;
        Count++;
    }

    public static void Reset()
    {
        LastAt = float.NegativeInfinity;
        Count = 0;
    }
}
