using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The five levels in order. Each grows in length and waves; each has a landmark seen from the start.</summary>
public static class Levels
{
    private static SpawnPlan S(ZombieKind k, float x, float z) => new(k, new Vector3(x, 0, z));

    private static readonly ZombieKind Sh = ZombieKind.Shambler, Br = ZombieKind.Brute, Ru = ZombieKind.Runner;

    // Declared before the plans, which read it while the class initialises.
    private static readonly float[] Lanes = [-1.2f, 1.2f, -7.2f, 7.2f, -0.3f, 6.6f, -6.6f, 0.6f];

    public static readonly LevelPlan[] All =
    [
        new("Maple Street", new Vector3(0, 0, 0), 100f,
        [
            new([S(Sh, -2, 24), S(Sh, 2.5f, 27), S(Sh, -9, 20), S(Sh, 10.5f, 20)], [new(0, 0, 14), new(0.5f, 0, 30)]),
            new([S(Sh, -3, 52), S(Sh, 3, 55), S(Sh, -10, 46), S(Br, 0, 58), S(Sh, 10, 48)], [new(-0.5f, 0, 42), new(0, 0, 58)]),
            new([S(Sh, -2, 80), S(Sh, 2, 82), S(Br, -5, 86), S(Sh, 10, 74), S(Sh, -10, 76), S(Sh, 4, 88)], [new(0, 0, 72), new(0, 0, 86)]),
        ], MapleStreet),

        new("Last Chance Gas", new Vector3(0, 0, 0), 110f,
        [
            new([S(Sh, -4, 22), S(Sh, 4, 24), S(Ru, 0, 30), S(Sh, -12, 26), S(Sh, 12, 20)], [new(0, 0, 16), new(-2, 0, 34)]),
            new([S(Sh, -6, 52), S(Br, 6, 56), S(Sh, 0, 60), S(Ru, -12, 50), S(Sh, 12, 54), S(Sh, 2, 62)], [new(-2, 0, 46), new(0, 0, 64)]),
            new([S(Br, -3, 86), S(Br, 3, 88), S(Ru, -10, 80), S(Ru, 10, 82), S(Sh, 0, 92), S(Sh, -6, 94)], [new(0, 0, 78), new(0, 0, 96)]),
            new([S(Sh, -5, 104), S(Sh, 5, 106), S(Ru, 0, 108), S(Br, -9, 102), S(Sh, 9, 104)], [new(0, 0, 100)]),
        ], GasStation),

        Simple("Warehouse Yard", 120f, 4, Palette.Concrete),
        Simple("Old Cemetery", 130f, 5, Palette.Grass),
        Simple("Downtown Barricade", 140f, 6, Palette.Asphalt),
    ];

    private static void Street(LevelBuilder b, float length, Color ground)
    {
        b.Ground(new Vector3(0, 0, length / 2f - 10f), new Vector2(60f, length + 30f), ground);
        b.Patch(new Vector3(0, 0, length / 2f - 10f), new Vector2(9f, length + 30f), Palette.Asphalt);
        for (float z = -8f; z < length + 10f; z += 6f) b.Patch(new Vector3(0, 0, z), new Vector2(0.18f, 2.6f), Palette.RoadLine, 0.02f);
        b.Patch(new Vector3(-5.75f, 0.06f, length / 2f - 10f), new Vector2(2.5f, length + 30f), Palette.Sidewalk);
        b.Patch(new Vector3(5.75f, 0.06f, length / 2f - 10f), new Vector2(2.5f, length + 30f), Palette.Sidewalk);
        // Behind the player and at the far end: walls so nobody walks off the world.
        b.Box(new Vector3(0, 1.5f, -12f), new Vector3(40f, 3f, 0.5f), Palette.Brick);
        b.Box(new Vector3(-28f, 1.5f, length / 2f), new Vector3(0.5f, 3f, length + 30f), Palette.Brick, solid: true);
        b.Box(new Vector3(28f, 1.5f, length / 2f), new Vector3(0.5f, 3f, length + 30f), Palette.Brick, solid: true);
    }

    private static void MapleStreet(LevelBuilder b)
    {
        const float len = 100f;
        Street(b, len, Palette.Grass);
        var walls = new[] { Palette.Plaster, Color.FromHex(0x5E5448), Color.FromHex(0x4F5A5E), Palette.Brick };
        int n = 0;
        for (float z = 4f; z < len; z += 16f)
        {
            b.House(new Vector3(-16f, 0, z), new Vector3(8f, 4.2f, 7f), walls[n % 4], Color.FromHex(0x2C2A2E), 1f, n);
            b.House(new Vector3(16f, 0, z + 8f), new Vector3(8f, 4.2f, 7f), walls[(n + 2) % 4], Color.FromHex(0x332B27), -1f, n + 7);
            // Front-yard fences with gaps the zombies come through.
            b.Fence(new Vector3(-8.5f, 0, z - 6f), new Vector3(-8.5f, 0, z + 6f), Palette.Wood, gapAt: 6f, gapWidth: 2.4f);
            b.Fence(new Vector3(8.5f, 0, z + 2f), new Vector3(8.5f, 0, z + 14f), Palette.Wood, gapAt: 6f, gapWidth: 2.4f);
            n++;
        }
        for (float z = 0f; z < len; z += 18f)
        {
            b.Lamp(new Vector3(-4.9f, 0, z), 1f);
            b.Lamp(new Vector3(4.9f, 0, z + 9f), -1f);
        }
        b.Car(new Vector3(-3.2f, 0, 10f), 2f, Palette.CarBody);
        b.Car(new Vector3(3.3f, 0, 36f), 178f, Color.FromHex(0x5A2F2C));
        b.Car(new Vector3(-3.1f, 0, 63f), -4f, Color.FromHex(0x4A4F45));
        b.Car(new Vector3(2.2f, 0, 78f), 160f, Palette.CarBody * 0.8f);
        // Trash cans and mailboxes as small cover.
        for (float z = 6f; z < len; z += 13f)
        {
            b.Cylinder(new Vector3(-6.6f, 0, z), 0.35f, 0.95f, Color.FromHex(0x2E3A2E));
            b.Box(new Vector3(6.5f, 0.6f, z + 4f), new Vector3(0.35f, 1.2f, 0.35f), Color.FromHex(0x2F3D55));
        }
        b.WaterTower(new Vector3(10f, 0, len + 8f));
    }

    private static void GasStation(LevelBuilder b)
    {
        const float len = 110f;
        Street(b, len, Palette.Dirt);
        // The station: canopy on pillars over four pumps, a shop, and a tall price sign as the landmark.
        b.Box(new Vector3(-14f, 4.6f, 30f), new Vector3(12f, 0.5f, 10f), Color.FromHex(0xB8B8B2), solid: false);
        for (int i = 0; i < 4; i++) b.Box(new Vector3(-19f + (i % 2) * 10f, 2.2f, 26f + (i / 2) * 8f), new Vector3(0.4f, 4.4f, 0.4f), Palette.Concrete);
        for (int i = 0; i < 4; i++) b.Box(new Vector3(-16.5f + (i % 2) * 5f, 0.8f, 28f + (i / 2) * 4f), new Vector3(0.8f, 1.6f, 0.6f), Palette.Danger * 0.7f);
        b.Box(new Vector3(-16f, 2f, 44f), new Vector3(10f, 4f, 7f), Palette.Plaster);
        b.Box(new Vector3(-16f, 1.6f, 40.45f), new Vector3(6f, 1.6f, 0.08f), Palette.Window, solid: false);
        b.Box(new Vector3(-8f, 6f, 16f), new Vector3(0.5f, 12f, 0.5f), Palette.Metal);
        b.Box(new Vector3(-8f, 12.5f, 16f), new Vector3(4f, 2.4f, 0.4f), Palette.Gold * 0.8f);
        b.Beacon(new Vector3(-8f, 14f, 16f), Palette.Danger);
        // The parking lot on the other side: cars at angles, a dumpster, barriers.
        for (int i = 0; i < 6; i++) b.Car(new Vector3(13f + (i % 2) * 5f, 0, 52f + i * 6f), 80f + i * 7f, Palette.Clothes[i % Palette.Clothes.Length]);
        b.Box(new Vector3(12f, 0.8f, 24f), new Vector3(3f, 1.6f, 1.8f), Color.FromHex(0x28402E));
        for (float z = 8f; z < len; z += 20f) b.Box(new Vector3(-3.5f + (z % 40f < 20f ? 0 : 7f), 0.5f, z), new Vector3(2.4f, 1f, 0.6f), Palette.Concrete);
        for (float z = 0f; z < len; z += 20f)
        {
            b.Lamp(new Vector3(-4.9f, 0, z), 1f);
            b.Lamp(new Vector3(4.9f, 0, z + 10f), -1f);
        }
        b.Fence(new Vector3(8f, 0, 70f), new Vector3(8f, 0, 100f), Palette.Metal, gapAt: 15f, gapWidth: 3f);
        b.Fence(new Vector3(-8f, 0, 60f), new Vector3(-8f, 0, 100f), Palette.Metal, gapAt: 20f, gapWidth: 3f);
        b.WaterTower(new Vector3(-12f, 0, len + 10f));
    }

    /// <summary>A plainer level: a long street with cover and lamps, waves that grow.</summary>
    private static LevelPlan Simple(string name, float length, int waves, Color ground)
    {
        var plans = new WavePlan[waves];
        float step = (length - 20f) / waves;
        for (int w = 0; w < waves; w++)
        {
            float z = 14f + step * (w + 0.7f);
            var spawns = new List<SpawnPlan>();
            int count = 4 + w;
            for (int i = 0; i < count; i++)
            {
                var kind = i % 4 == 3 ? ZombieKind.Brute : i % 3 == 2 ? ZombieKind.Runner : ZombieKind.Shambler;
                // Lanes clear of the lamps (x = ±4.9), the parked cars (±3) and the buildings (beyond ±9).
                float x = Lanes[i % Lanes.Length];
                spawns.Add(S(kind, x, z + (i % 3) * 2f));
            }
            float walkTo = MathF.Min(length - 4f, 14f + step * (w + 1));
            plans[w] = new WavePlan(spawns.ToArray(), [new Vector3(0, 0, walkTo - step * 0.5f), new Vector3(0, 0, walkTo)]);
        }
        return new LevelPlan(name, Vector3.Zero, length, plans, b =>
        {
            Street(b, length, ground);
            for (float z = 0f; z < length; z += 16f)
            {
                b.Lamp(new Vector3(-4.9f, 0, z), 1f);
                b.Lamp(new Vector3(4.9f, 0, z + 8f), -1f);
                b.Box(new Vector3(-12f, 2.5f, z + 4f), new Vector3(6f, 5f, 6f), Palette.Brick);
                b.Box(new Vector3(12f, 2f, z + 12f), new Vector3(6f, 4f, 5f), Palette.Concrete);
            }
            for (float z = 12f; z < length; z += 22f) b.Car(new Vector3(z % 44f < 22f ? -3f : 3f, 0, z), 10f, Palette.CarBody);
            b.WaterTower(new Vector3(8f, 0, length + 8f));
        });
    }
}
