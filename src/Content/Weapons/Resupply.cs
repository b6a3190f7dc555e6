using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Ammunition waits at every stand of the rail: when a new wave starts, each of the player's guns gets
/// back the reserve clips it started the level with (the loaded clip is left as it is). Long levels of
/// many waves stay winnable for a player who misses, and nobody is left with only the bat.
/// </summary>
public sealed class Resupply : Component
{
    public UniversalGun?[] guns = [];
    private int[] startClips = [];
    private LevelManager? director;
    private int seenWave = -1;

    protected override void Start()
    {
        startClips = new int[guns.Length];
        for (int i = 0; i < guns.Length; i++)
            if (guns[i] != null) startClips[i] = guns[i]!.clips;
    }

    protected override void Update()
    {
        if (director == null)
        {
            director = FindObjectOfType<LevelManager>();
            if (director == null) return;
            seenWave = director.currentWave;
        }
        if (director.currentWave == seenWave || director.waitingForNextWave) return;
        seenWave = director.currentWave;
        Restock();
    }

    public void Restock()
    {
        for (int i = 0; i < guns.Length; i++)
        {
            var gun = guns[i];
            if (gun != null && gun.clips < startClips[i]) gun.clips = startClips[i];
        }
    }
}
