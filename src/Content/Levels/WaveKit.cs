using System.Numerics;

namespace LastWaypoint.Content;

/// <summary>
/// Where a wave's group of zombies stands: gathered behind a gate, a gap or a street end, in rows that
/// run away from where the player stands, so the front of the group comes through first.
/// </summary>
public static class WaveKit
{
    /// <summary>
    /// Zombies of <paramref name="kinds"/> around <paramref name="at"/>, <paramref name="perRow"/> to a row
    /// 1.2 m apart, rows 1.4 m apart going along <paramref name="away"/> (flattened; +Z when zero).
    /// </summary>
    public static SpawnPlan[] Rows(IReadOnlyList<ZombieKind> kinds, Vector3 at, Vector3 away, int perRow = 3)
    {
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var across = new Vector3(away.Z, 0f, -away.X);
        var result = new SpawnPlan[kinds.Count];
        for (int i = 0; i < kinds.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, kinds.Count - row * perRow);
            float side = (col - (inRow - 1) / 2f) * 1.2f;
            // Every other row shifts half a step, so the group reads as a crowd, not a grid.
            float stagger = row % 2 == 1 ? 0.4f : 0f;
            result[i] = new SpawnPlan(kinds[i], at + across * (side + stagger) + away * (row * 1.4f));
        }
        return result;
    }
}
