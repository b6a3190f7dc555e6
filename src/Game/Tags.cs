namespace LastWaypoint.Game;

/// <summary>
/// The tags the game's objects carry and its code reads. A tag is a plain string on the object, so a
/// misspelt one is a branch never taken: a test checks every tag written in the sources is one of these.
/// </summary>
public static class Tags
{
    /// <summary>An object nobody tagged (the engine's default).</summary>
    public const string Untagged = "Untagged";

    /// <summary>The camera the world is drawn through (the engine looks for it).</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>The player's scene object: zombies, the director and the death screen find it by this.</summary>
    public const string Player = "Player";

    /// <summary>A zombie's body: a projectile that hits it damages the zombie.</summary>
    public const string Zombie = "Zombie";

    /// <summary>A zombie's head collider: a hit kills at once, and it kills a zombie whose trigger it enters.</summary>
    public const string Head = "Head";

    /// <summary>Something soft that bleeds when shot but takes no damage: flesh impacts, no ricochet.</summary>
    public const string Flesh = "Flesh";

    /// <summary>A fuel tank or a car that goes up when shot enough (<see cref="Explosive"/>).</summary>
    public const string Explosive = Game.Explosive.ShotTag;

    public static IReadOnlyList<string> All { get; } = [Untagged, MainCamera, Player, Zombie, Head, Flesh, Explosive];
}
