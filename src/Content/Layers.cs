using LastWaypoint.Engine;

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

    /// <summary>The zombies' generated head triggers: for the bat. Shots aim at the head's own collider.</summary>
    public const int HeadTrigger = 14;

    /// <summary>
    /// The table the engine is given (<see cref="Physics.UseLayers"/>, when the game's scenes are registered).
    /// Zombies' colliders do not meet each other: a crowd's head triggers pressed against their neighbours'
    /// bodies made most of the physics' trigger work, and nothing answers those pairs.
    /// </summary>
    public static LayerTable Table { get; } = new(
        [
            (Level, "Level"), (Zombie, "Zombie"), (Player, "Player"), (Effects, "Effects"),
            (ViewModel, "ViewModel"), (MenuStage, "MenuStage"), (HeadTrigger, "HeadTrigger"),
        ],
        [(Zombie, Zombie), (HeadTrigger, Zombie), (HeadTrigger, HeadTrigger)]);
}
