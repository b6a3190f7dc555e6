namespace LastWaypoint.Engine;

/// <summary>
/// A place's light beyond its lamps, as plain data: a fill from the sky so that nothing that matters is
/// black, a soft fill from the viewer so faces turned towards the player read, a rim light round
/// characters' edges (materials with <see cref="Material.Rim"/>), and how deep the key light's shadows go.
/// </summary>
public sealed record LightingSettings
{
    /// <summary>Light from above, falling off on surfaces that face down.</summary>
    public Color SkyFill { get; init; } = new(0.06f, 0.08f, 0.12f);

    /// <summary>Light from the viewer's side on surfaces that face the viewer.</summary>
    public Color ViewFill { get; init; } = new(0.05f, 0.05f, 0.06f);

    public Color RimColor { get; init; } = new(0.45f, 0.55f, 0.75f);

    /// <summary>How much of the key light a shadow takes away, 0 to 1.</summary>
    public float ShadowStrength { get; init; } = 0.85f;
}
