using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>One zombie of a wave: its kind and where it comes from (level-local), and the level file's line that put it there.</summary>
public readonly record struct SpawnPlan(ZombieKind Kind, Vector3 Position)
{
    public int Line { get; init; }

    /// <summary>Seconds after its wave starts (or its ambush is set off) that it comes out.</summary>
    public float Delay { get; init; }
}

/// <summary>
/// Zombies met on the way: they come out (from a door, a fence, behind a car, out of a grave when they
/// <see cref="Rise"/>) as the player walking the wave's path comes near <see cref="When"/>.
/// </summary>
public sealed record AmbushPlan(Vector3 When, SpawnPlan[] Spawns)
{
    public bool Rise { get; init; }

    public int Line { get; init; }
}

/// <summary>What a set piece is.</summary>
public enum SetPieceKind
{
    /// <summary>A fuel tank that blows up when shot enough, taking the zombies round it.</summary>
    FuelTank,

    /// <summary>A car that blows up when shot enough.</summary>
    CarBomb,

    /// <summary>A gate the zombies of a wave gather behind, until it gives way.</summary>
    Gate,

    /// <summary>A blast at a set moment of a wave (the boss breaking through).</summary>
    Blast,
}

/// <summary>
/// A set piece of a level: a thing with its own behaviour that the place's props are not (they are one
/// static mesh). <see cref="Wave"/> (1 for the first) and <see cref="After"/> time a gate's fall or a blast.
/// </summary>
public sealed record SetPiecePlan(SetPieceKind Kind, Vector3 At)
{
    public Vector3 To { get; init; }

    public float Yaw { get; init; }

    public Color Color { get; init; } = Color.FromHex(0xA83A2A);

    public float Radius { get; init; } = 7f;

    public float Damage { get; init; } = 400f;

    public float Health { get; init; } = 40f;

    public int Wave { get; init; }

    public float After { get; init; }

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

    /// <summary>Zombies that come out while the player walks this wave's path.</summary>
    public AmbushPlan[] Ambushes { get; init; } = [];

    /// <summary>Metres a second the player walks this wave's path at.</summary>
    public float WalkSpeed { get; init; } = PlayerRig.WalkSpeed;

    /// <summary>Seconds after the wave starts that its boss comes.</summary>
    public float BossDelay { get; init; }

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

    /// <summary>The place's set pieces: fuel tanks and cars that blow up, gates that give way, timed blasts.</summary>
    public SetPiecePlan[] SetPieces { get; init; } = [];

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
