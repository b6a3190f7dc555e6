namespace LastWaypoint.Game;

/// <summary>
/// What the player did in the fight under way: shots fired, shots that struck a zombie, headshots and
/// kills. Process-wide like the active-zombies list, reset when a level or an endless run starts; plain
/// counters, so a shot allocates nothing.
/// </summary>
public static class FightStats
{
    public static int Shots { get; private set; }
    public static int Hits { get; private set; }
    public static int Headshots { get; private set; }
    public static int Kills { get; private set; }

    // A shotgun's pellets belong to one shot: the first pellet to strike makes the hit.
    private static int lastShotThatHit;

    public static void Reset()
    {
        Shots = Hits = Headshots = Kills = 0;
        lastShotThatHit = 0;
    }

    /// <summary>Counts a shot; its number goes with the shot's projectiles.</summary>
    public static int CountShot() => ++Shots;

    /// <summary>A projectile of shot <paramref name="shot"/> struck a living zombie, in the head when <paramref name="head"/>.</summary>
    public static void CountHit(int shot, bool head)
    {
        if (head) Headshots++;
        if (shot <= 0 || shot == lastShotThatHit) return;
        lastShotThatHit = shot;
        Hits++;
    }

    public static void CountKill() => Kills++;
}
