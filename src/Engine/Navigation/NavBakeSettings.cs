namespace LastWaypoint.Engine;

/// <summary>How a walkable surface is baked. Every agent on it is assumed to be at most this wide and tall.</summary>
public sealed record NavBakeSettings
{
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Obstacles and ledges are kept this far from the walkable cells' centres.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Free height needed above a floor.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Largest step between neighbouring cells an agent walks up or down.</summary>
    public float MaxClimb { get; init; } = 0.4f;

    /// <summary>Steepest walkable slope, degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Largest grid side in cells; a larger area is baked with coarser cells.</summary>
    public int MaxCellsPerSide { get; init; } = 2048;
}
