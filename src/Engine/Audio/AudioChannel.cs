namespace LastWaypoint.Engine;

/// <summary>
/// The bus a sound is mixed on. Each answers to one of the player's volume controls: effects and the
/// interface to the effects volume, music and ambience to the "music and ambience" one. Music is ducked
/// under gunfire and the boss's roar, the ambience a little.
/// </summary>
public enum AudioChannel
{
    Effects,
    Music,
    Ambience,
    Interface,
}
