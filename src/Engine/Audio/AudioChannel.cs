namespace LastWaypoint.Engine;

/// <summary>
/// The bus a sound is mixed on. Each answers to one of the player's volume controls: effects, ambience and
/// the interface to the effects volume, music to the music volume (so a player who turns the music off
/// still hears the world). Music is ducked under gunfire and the boss's roar.
/// </summary>
public enum AudioChannel
{
    Effects,
    Music,
    Ambience,
    Interface,
}
