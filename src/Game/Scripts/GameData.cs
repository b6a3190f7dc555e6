namespace LastWaypoint.Game;

/// <summary>The two weapon slots carried into a level; kept for the run of the process, never saved.</summary>
public static class GameData
{
    public static readonly int[] selectedWeaponIndices = [-1, -1];
}
