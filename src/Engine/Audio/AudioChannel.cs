namespace LastWaypoint.Engine;

/// <summary>The volume control a sound answers to: effects (shots, zombies, the interface) or music and ambience.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
