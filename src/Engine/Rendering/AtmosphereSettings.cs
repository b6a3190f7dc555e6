namespace LastWaypoint.Engine;

/// <summary>A place's sky, camera look and fill light together, as its level file gives them.</summary>
public sealed record AtmosphereSettings
{
    public SkySettings? Sky { get; init; }

    public GradeSettings Grade { get; init; } = new();

    public LightingSettings Lighting { get; init; } = new();
}
