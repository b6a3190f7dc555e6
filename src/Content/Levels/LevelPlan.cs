using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>One zombie of a wave: its kind and where it comes from (level-local), and the level file's line that put it there.</summary>
public readonly record struct SpawnPlan(ZombieKind Kind, Vector3 Position)
{
    public int Line { get; init; }
}

/// <summary>What sets a wave off.</summary>
public enum WaveStart
{
    /// <summary>When the player has walked the previous wave's path and stopped (the first wave: at the start).</summary>
    Stop,
}

/// <summary>
/// A wave: who comes, and the path the player walks once they are all dead. <see cref="Boss"/> marks the
/// wave a boss closes (the finale's last): <see cref="BossKind"/> enters at <see cref="BossEntry"/>.
/// </summary>
public sealed record WavePlan(SpawnPlan[] Spawns, Vector3[] Waypoints)
{
    public WaveStart Start { get; init; } = WaveStart.Stop;

    public bool Boss => BossKind is not null;

    public ZombieKind? BossKind { get; init; }

    public Vector3 BossEntry { get; init; }

    /// <summary>The level file's lines of the wave, of each waypoint and of the boss (0: unknown), for messages.</summary>
    public int Line { get; init; }

    public int[] WaypointLines { get; init; } = [];

    public int BossLine { get; init; }
}

/// <summary>A place's night: ambient, moonlight, fog, and the sound of the air there; its sky, grade and fill light.</summary>
public sealed record PlaceLook(Color Ambient, Color Moon, float MoonIntensity, Vector3 MoonEuler, Color Fog, float FogDensity, AmbienceKind Ambience)
{
    public AtmosphereSettings Atmosphere { get; init; } = new();

    /// <summary>The folder of its music's layers under <c>music/</c>; null: the one of its <see cref="Ambience"/>.</summary>
    public string? Music { get; init; }

    /// <summary>Its ambience bed under <c>ambience/</c>; null: the one of its <see cref="Ambience"/>.</summary>
    public string? Air { get; init; }

    /// <summary>How it answers a sound (a <see cref="Engine.ReverbPreset"/> name); null: after its <see cref="Ambience"/>.</summary>
    public string? Reverb { get; init; }

    /// <summary>What feet land on; null: after its <see cref="Ambience"/>.</summary>
    public GroundSurface? Ground { get; init; }
}

/// <summary>A prop piece placed in a level, with its values (and the file line it was given on).</summary>
public sealed record PropPlacement(PieceArgs Args, string File, int Line)
{
    public PropPiece Piece => Args.Piece;
}

/// <summary>
/// A level as data, read from its file in <c>levels/</c>: where the player starts, the area the walkable
/// surface covers, the waves, the look of the place and the props that make it. Positions are local to
/// the level's root; the player starts looking along +Z and the rail moves on roughly that way (the view
/// turns at most 90° either side).
/// </summary>
public sealed record LevelPlan(string Name, Vector3 PlayerStart, Bounds Area, WavePlan[] Waves, PlaceLook Look, PropPlacement[] Props)
{
    /// <summary>The content name of the file it was read from ("levels/01-maple-street.json").</summary>
    public string File { get; init; } = "";

    /// <summary>The path of the file that was read (in the game's content folder or an overlay), for messages.</summary>
    public string Source { get; init; } = "";

    /// <summary>The flames its fires burn with (the effects file's "fire-flames").</summary>
    public ParticlePreset? Flames { get; init; }

    /// <summary>The surfaces its props are painted with (its content's <c>materials.json</c>).</summary>
    public IReadOnlyDictionary<string, MaterialSettings>? Surfaces { get; init; }

    /// <summary>A line or two about the place for its card in level selection.</summary>
    public string Card { get; init; } = "";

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
