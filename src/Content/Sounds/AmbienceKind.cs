namespace LastWaypoint.Content;

/// <summary>What the air of a place sounds like.</summary>
public enum AmbienceKind
{
    /// <summary>Wind through the trees, a far dog, the hum of sodium lamps.</summary>
    Suburb,

    /// <summary>The buzz of neon and a fridge hum, wind over the lot.</summary>
    GasStation,

    /// <summary>Floodlight hum and metal creaking in the wind.</summary>
    Yard,

    /// <summary>Cold wind, bare branches, a distant bell.</summary>
    Cemetery,

    /// <summary>Fires crackling, distant sirens.</summary>
    Downtown,
}
