namespace LastWaypoint.Content;

/// <summary>The five places in order; each longer and harder than the one before, each with a landmark seen from the start.</summary>
public static class Levels
{
    public static readonly LevelPlan[] All =
    [
        MapleStreet.Plan,
        LastChanceGas.Plan,
        WarehouseYard.Plan,
        OldCemetery.Plan,
        DowntownBarricade.Plan,
    ];
}
