using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>One zombie of a wave: its kind and where it comes from (level-local).</summary>
public readonly record struct SpawnPlan(ZombieKind Kind, Vector3 Position);

/// <summary>
/// A wave: who comes, and the path the player walks once they are all dead. <see cref="Boss"/> marks the
/// wave a boss closes (the finale's last); where it enters is <see cref="BossEntry"/>.
/// </summary>
public sealed record WavePlan(SpawnPlan[] Spawns, Vector3[] Waypoints)
{
    public bool Boss { get; init; }

    public Vector3 BossEntry { get; init; }
}

/// <summary>A place's night: ambient, moonlight, fog, and the sound of the air there; its sky, grade and fill light.</summary>
public sealed record PlaceLook(Color Ambient, Color Moon, float MoonIntensity, Vector3 MoonEuler, Color Fog, float FogDensity, AmbienceKind Ambience)
{
    public AtmosphereSettings Atmosphere { get; init; } = new();
}

/// <summary>
/// A level as data: where the player starts, the area the walkable surface covers, the waves, the look of
/// the place and the props that make it. Positions are local to the level's root; the player starts
/// looking along +Z and the rail moves on roughly that way (the view turns at most 90° either side).
/// </summary>
public sealed record LevelPlan(string Name, Vector3 PlayerStart, Bounds Area, WavePlan[] Waves, PlaceLook Look, Action<LevelBuilder> Props)
{
    /// <summary>Where the player stands while wave <paramref name="wave"/> is fought: the start, then the end of the previous wave's path.</summary>
    public Vector3 StandPoint(int wave)
    {
        var at = PlayerStart;
        for (int w = 0; w < wave && w < Waves.Length; w++)
            if (Waves[w].Waypoints.Length > 0) at = Waves[w].Waypoints[^1];
        return at;
    }

    /// <summary>Where the player walks to after the last wave: the end of the rail.</summary>
    public Vector3 End => StandPoint(Waves.Length);
}
