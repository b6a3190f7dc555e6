using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Ammunition waits at every stand of the rail: when a new wave starts (a level's or endless mode's), each of the player's guns gets
/// back the reserve clips it started the level with (the loaded clip is left as it is). Long levels of
/// many waves stay winnable for a player who misses, and nobody is left with only the bat. The difficulty
/// scales what is found: more clips on Easy, fewer on Hard, from the first stand on.
/// </summary>
public sealed class Resupply : Component
{
    public UniversalGun?[] guns = [];
    private int[] startClips = [];
    private LevelManager? director;
    private EndlessDirector? endless;
    private int searches;
    private int seenWave = -1;

    protected override void Start()
    {
        startClips = new int[guns.Length];
        var scale = Difficulty.Scale;
        for (int i = 0; i < guns.Length; i++)
        {
            var gun = guns[i];
            if (gun == null) continue;
            startClips[i] = Difficulty.Clips(gun.clips, scale);
            gun.clips = startClips[i];
        }
    }

    protected override void Update()
    {
        if (director == null && endless == null)
        {
            // The played level's director comes up in the first frames; a scene without one stops looking.
            if (searches++ > 10) return;
            director = FindObjectOfType<LevelManager>();
            if (director == null) endless = FindObjectOfType<EndlessDirector>();
            if (director == null && endless == null) return;
            seenWave = Wave;
        }
        if (director != null && director.waitingForNextWave) return;
        int wave = Wave;
        if (wave == seenWave) return;
        seenWave = wave;
        Restock();
    }

    private int Wave => director != null ? director.currentWave : endless != null ? endless.currentWave : -1;

    public void Restock()
    {
        bool refilled = false;
        for (int i = 0; i < guns.Length; i++)
        {
            var gun = guns[i];
            if (gun != null && gun.clips < startClips[i])
            {
                gun.clips = startClips[i];
                refilled = true;
            }
        }
        if (refilled) InterfaceSounds.Play(InterfaceSounds.Pickup, 0.8f);
    }
}
