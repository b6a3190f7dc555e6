namespace LastWaypoint.Engine;

/// <summary>What the player does in a fight, whatever key, mouse button or pad button is bound to it.</summary>
public enum InputAction
{
    Fire,
    Reload,
    Swap,
    Bat,
    Pause,
}
