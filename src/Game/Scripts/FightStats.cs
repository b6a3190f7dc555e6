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

    /// <summary>Shots whose every projectile ended without striking a living zombie.</summary>
    public static int Misses { get; private set; }

    // A shotgun's pellets belong to one shot: the first pellet to strike makes the hit.
    private static int lastShotThatHit;

    // The shots still in the air: how many of each one's projectiles have not ended, and whether one struck.
    // A ring of recent shots is enough, every projectile ends within its short life.
    private const int Tracked = 64;
    private static readonly int[] trackedShot = new int[Tracked];
    private static readonly int[] inFlight = new int[Tracked];
    private static readonly bool[] struck = new bool[Tracked];

    public static void Reset()
    {
        Shots = Hits = Headshots = Kills = Misses = 0;
        lastShotThatHit = 0;
        Array.Clear(trackedShot);
        Array.Clear(inFlight);
        Array.Clear(struck);
    }

    /// <summary>Counts a shot; its number goes with the shot's projectiles.</summary>
    public static int CountShot() => ++Shots;

    /// <summary>A projectile of shot <paramref name="shot"/> struck a living zombie, in the head when <paramref name="head"/>.</summary>
    public static void CountHit(int shot, bool head)
    {
        if (head) Headshots++;
        if (shot <= 0) return;
        int slot = shot % Tracked;
        if (trackedShot[slot] == shot) struck[slot] = true;
        if (shot == lastShotThatHit) return;
        lastShotThatHit = shot;
        Hits++;
        FightScore.Hit();
    }

    /// <summary>Shot <paramref name="shot"/> went off with <paramref name="projectiles"/> projectiles.</summary>
    public static void Launched(int shot, int projectiles)
    {
        if (shot <= 0 || projectiles <= 0) return;
        int slot = shot % Tracked;
        trackedShot[slot] = shot;
        inFlight[slot] = projectiles;
        struck[slot] = shot == lastShotThatHit;
    }

    /// <summary>A projectile of shot <paramref name="shot"/> ended; the shot's last one to end without any striking makes a miss.</summary>
    public static void ProjectileEnded(int shot)
    {
        if (shot <= 0) return;
        int slot = shot % Tracked;
        if (trackedShot[slot] != shot || inFlight[slot] <= 0) return;
        if (--inFlight[slot] > 0 || struck[slot]) return;
        Misses++;
        FightScore.Miss();
    }

    public static void CountKill() => Kills++;
}
