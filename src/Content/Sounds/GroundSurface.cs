namespace LastWaypoint.Content;

/// <summary>What feet land on in a place: asphalt and concrete, gravel, grass and earth.</summary>
public enum GroundSurface
{
    Hard,
    Gravel,
    Soft,
}

public static class GroundSurfaces
{
    public const int Count = 3;

    /// <summary>The surface the feet of the current place land on; a place sets it as it is built.</summary>
    public static GroundSurface Current { get; set; } = GroundSurface.Hard;

    /// <summary>The name in sound files: "hard", "gravel", "soft".</summary>
    public static string Name(GroundSurface s) => s switch { GroundSurface.Gravel => "gravel", GroundSurface.Soft => "soft", _ => "hard" };

    /// <summary>The ground a level file names, or after its air.</summary>
    public static GroundSurface Of(PlaceLook look) => look.Ground ?? Of(look.Ambience);

    /// <summary>The ground of a place by its air: the yard is gravel, the cemetery grass, the rest asphalt.</summary>
    public static GroundSurface Of(AmbienceKind place) => place switch
    {
        AmbienceKind.Yard => GroundSurface.Gravel,
        AmbienceKind.Cemetery => GroundSurface.Soft,
        _ => GroundSurface.Hard,
    };
}
