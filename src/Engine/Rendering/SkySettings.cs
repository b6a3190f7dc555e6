namespace LastWaypoint.Engine;

/// <summary>What stands along a place's horizon in its sky.</summary>
public enum SkylineKind
{
    None,

    /// <summary>Roofs and blocks with a few lit windows.</summary>
    Town,

    /// <summary>A ragged treeline.</summary>
    Trees,

    /// <summary>Sheds, chimneys and cranes.</summary>
    Industrial,
}

/// <summary>
/// A place's sky as plain data: a gradient from the zenith to the horizon (which the fog meets), a moon
/// or sun where the key light comes from, drifting clouds and a skyline. Cameras that clear to the sky
/// draw it behind everything.
/// </summary>
public sealed record SkySettings
{
    public Color Zenith { get; init; } = new(0.02f, 0.03f, 0.07f);

    /// <summary>The sky at the horizon; the distance fog takes this colour so that far things melt into the sky.</summary>
    public Color Horizon { get; init; } = new(0.08f, 0.1f, 0.16f);

    /// <summary>How quickly the horizon's colour gives way to the zenith's (1: evenly with height; higher: a thinner band).</summary>
    public float GradientPower { get; init; } = 2f;

    /// <summary>The moon's (or sun's) disc; it stands opposite the key light's direction.</summary>
    public Color MoonColor { get; init; } = new(0.85f, 0.88f, 0.95f);

    /// <summary>Angular diameter of the disc in degrees; 0 for none.</summary>
    public float MoonSize { get; init; } = 3.5f;

    /// <summary>Strength of the halo round the disc.</summary>
    public float MoonGlow { get; init; } = 0.35f;

    /// <summary>Share of the sky under cloud, 0 to 1.</summary>
    public float Clouds { get; init; } = 0.45f;

    public Color CloudColor { get; init; } = new(0.12f, 0.13f, 0.18f);

    /// <summary>Drift of the clouds across the sky, in turns of the sky a minute / 60 (0.01: one turn in 100 s).</summary>
    public float CloudSpeed { get; init; } = 0.002f;

    /// <summary>Density of stars between the clouds, 0 to 1.</summary>
    public float Stars { get; init; } = 0.3f;

    public SkylineKind Skyline { get; init; } = SkylineKind.Town;

    /// <summary>Height of the skyline's tallest parts, in degrees above the horizon.</summary>
    public float SkylineHeight { get; init; } = 5f;

    public Color SkylineColor { get; init; } = new(0.03f, 0.035f, 0.05f);

    /// <summary>Lit windows or lamps on the skyline: their colour (black for none).</summary>
    public Color SkylineLights { get; init; } = new(0.9f, 0.65f, 0.3f);

    public int Seed { get; init; } = 1;
}
