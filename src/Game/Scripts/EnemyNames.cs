namespace LastWaypoint.Game;

/// <summary>Kind of enemy; the bat hurts only zombies.</summary>
public enum EnemyNames
{
    none = 0,
    Zombie = 1,
    Dog = 2,
}
