using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>What the player sees of the game clock: an ad above all, then the pause.</summary>
public enum TimeState
{
    Running,
    Paused,
    HeldByAd,
}

/// <summary>
/// A fullscreen ad holds the game while it is up (<see cref="TimeStates"/>): game time frozen, sounds held,
/// input kept from the game, whoever asked for the ad and whatever ran under it. The key that closes it
/// belongs to it, so the same press opens no pause and presses no button under it.
/// </summary>
public static class AdHold
{
    public static TimeHold Hold { get; } = new("fullscreen ad", keysStayWithIt: true);

    public static bool IsHeld => TimeStates.IsHeld(Hold);

    /// <summary>True in the frame an ad's hold ended: the key that closed the ad is not a pause key as well.</summary>
    public static bool EndedThisFrame => TimeStates.EndedThisFrame(Hold);

    /// <summary>A fullscreen ad opened: the game holds until <see cref="End"/>. False when one already holds it.</summary>
    public static bool Begin() => TimeStates.Hold(Hold);

    public static bool End() => TimeStates.Release(Hold);

    /// <summary>What the player sees: an ad above all, then the pause.</summary>
    public static TimeState State => IsHeld ? TimeState.HeldByAd : TimeStates.IsPaused ? TimeState.Paused : TimeState.Running;
}
