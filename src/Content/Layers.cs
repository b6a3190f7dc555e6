namespace LastWaypoint.Content;

/// <summary>The scene layers; projectiles and rays mask by them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Level = 8;
    public const int Zombie = 9;
    public const int Player = 10;
    public const int Effects = 11;

    /// <summary>What the player holds: drawn by its own camera over the world, so it never goes into a wall.</summary>
    public const int ViewModel = 12;

    /// <summary>The weapon screen's turntable: drawn by its own still camera over the menu's moving world.</summary>
    public const int MenuStage = 13;
}
