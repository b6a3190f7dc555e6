using System.Numerics;

namespace LastWaypoint.Content;

/// <summary>
/// Writing waves compactly: a group of zombies gathered behind a gate, a gap or a street end, in rows
/// that run away from where the player stands, so the front of the group comes through first.
/// Kinds are letters: S shambler, B brute, R runner, C crawler.
/// </summary>
public static class WaveKit
{
    /// <summary>The low crawler's place in the waves.</summary>
    public static ZombieKind Crawler => ZombieKind.Crawler;

    public static ZombieKind Kind(char letter) => letter switch
    {
        'S' => ZombieKind.Shambler,
        'B' => ZombieKind.Brute,
        'R' => ZombieKind.Runner,
        'C' => Crawler,
        _ => throw new ArgumentException($"unknown zombie kind '{letter}'", nameof(letter)),
    };

    /// <summary>
    /// Zombies of <paramref name="kinds"/> around <paramref name="at"/>, three to a row 1.2 m apart, rows
    /// 1.4 m apart going away from <paramref name="stand"/>.
    /// </summary>
    public static SpawnPlan[] Group(string kinds, Vector3 at, Vector3 stand, int perRow = 3) => Rows(kinds, at, at - stand, perRow);

    /// <summary>As <see cref="Group(string, Vector3, Vector3, int)"/>, with the rows running along <paramref name="away"/> (down an alley, behind a gate).</summary>
    public static SpawnPlan[] Rows(string kinds, Vector3 at, Vector3 away, int perRow = 3)
    {
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var across = new Vector3(away.Z, 0f, -away.X);
        var result = new SpawnPlan[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            int row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, kinds.Length - row * perRow);
            float side = (col - (inRow - 1) / 2f) * 1.2f;
            // Every other row shifts half a step, so the group reads as a crowd, not a grid.
            float stagger = row % 2 == 1 ? 0.4f : 0f;
            result[i] = new SpawnPlan(Kind(kinds[i]), at + across * (side + stagger) + away * (row * 1.4f));
        }
        return result;
    }

    /// <summary>A wave of several groups and the path walked after it.</summary>
    public static WavePlan Wave(Vector3[] path, params SpawnPlan[][] groups)
    {
        int n = 0;
        foreach (var g in groups) n += g.Length;
        var spawns = new SpawnPlan[n];
        int at = 0;
        foreach (var g in groups)
        {
            g.CopyTo(spawns, at);
            at += g.Length;
        }
        return new WavePlan(spawns, path);
    }

    public static Vector3 P(float x, float z) => new(x, 0f, z);
}
