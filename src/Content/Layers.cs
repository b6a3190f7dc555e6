namespace LastWaypoint.Content;

/// <summary>The scene layers; projectiles and rays mask by them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Level = 8;
    public const int Zombie = 9;
    public const int Player = 10;
    public const int Effects = 11;
}
