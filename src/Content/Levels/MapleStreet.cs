using System.Numerics;
using LastWaypoint.Engine;
using static LastWaypoint.Content.WaveKit;

namespace LastWaypoint.Content;

/// <summary>
/// Level one: a suburban street at night under sodium lamps, houses behind front-yard fences, a cross
/// street halfway, the water tower's red beacon ahead. Few zombies, all slow: the player learns here.
/// </summary>
public static class MapleStreet
{
    private const float Length = 124f;
    private const float Cross = 62f;

    public static LevelPlan Plan { get; } = new(
        "Maple Street",
        Vector3.Zero,
        new Bounds(new Vector3(0, 0, Length / 2f), new Vector3(68f, 12f, Length + 28f)),
        Waves(),
        new PlaceLook(Color.FromHex(0x1E2433), Palette.Moon, 0.5f, new Vector3(42f, -35f, 0f), Color.FromHex(0x0B0F1A), 0.026f, AmbienceKind.Suburb) { Atmosphere = PlaceAtmospheres.MapleStreet },
        Props);

    private static WavePlan[] Waves()
    {
        var s0 = P(0, 0);
        var s1 = P(0, 32);
        var s2 = P(0, 50);
        var s3 = P(0, 88);
        return
        [
            Wave([P(0.5f, 16), s1],
                Group("SSS", P(-0.5f, 28), s0), Group("S", P(-10.2f, 22), s0), Group("S", P(10.4f, 25), s0)),
            Wave([P(-0.5f, 42), s2],
                Group("SSS", P(-21, Cross), s1), Group("SSB", P(22, Cross + 1), s1)),
            Wave([P(0, 72), s3],
                Group("SSSS", P(-29, Cross), s2), Group("SS", P(10.4f, 84), s2), Group("SB", P(-10.4f, 86), s2, perRow: 1)),
            Wave([P(0, 102), P(0, Length - 8f)],
                Group("SSSSB", P(0.5f, 123), s3), Group("SS", P(-10.2f, 116), s3, perRow: 1), Group("SS", P(10.4f, 112), s3, perRow: 1)),
        ];
    }

    private static void Props(LevelBuilder b)
    {
        b.Ground(new Vector3(0, 0, Length / 2f), new Vector2(70f, Length + 30f), Palette.Grass);
        b.Patch(new Vector3(0, 0, Length / 2f), new Vector2(9f, Length + 30f), Palette.Asphalt);
        b.Patch(new Vector3(0, 0, Cross), new Vector2(70f, 9f), Palette.Asphalt, 0.012f);
        for (float z = -10f; z < Length + 12f; z += 6f)
            if (MathF.Abs(z - Cross) > 6f) b.Patch(new Vector3(0, 0, z), new Vector2(0.16f, 2.6f), Palette.RoadLine, 0.02f);
        foreach (float x in new[] { -5.75f, 5.75f })
        {
            b.Patch(new Vector3(x, 0.06f, (Cross - 5.5f - 14f) / 2f), new Vector2(2.5f, Cross - 5.5f + 14f), Palette.Sidewalk);
            b.Patch(new Vector3(x, 0.06f, (Cross + 5.5f + Length + 14f) / 2f), new Vector2(2.5f, Length + 14f - Cross - 5.5f), Palette.Sidewalk);
        }
        for (float x = -3.6f; x <= 3.6f; x += 1.2f) b.Patch(new Vector3(x, 0, Cross - 5.2f), new Vector2(0.6f, 1.6f), Palette.Sidewalk * 1.3f, 0.022f);

        // Behind the start and at the far end: the street is closed.
        b.Wall(new Vector3(-20f, 0, -13f), new Vector3(20f, 0, -13f), 2.4f, Palette.Brick);
        b.Wall(new Vector3(-34f, 0, -14f), new Vector3(-34f, 0, Length + 14f), 2.2f, Palette.Brick);
        b.Wall(new Vector3(34f, 0, -14f), new Vector3(34f, 0, Length + 14f), 2.2f, Palette.Brick);
        b.Wall(new Vector3(-34f, 0, Length + 14f), new Vector3(34f, 0, Length + 14f), 2.2f, Palette.Brick);
        // A dead end at the top of the street: a barricade of a car and barriers.
        b.Car(new Vector3(-1.5f, 0, Length + 4f), 78f, Color.FromHex(0x4A3E36), wrecked: true);
        b.Barrier(new Vector3(3.2f, 0, Length + 5f), 0f, 3f);

        var walls = new[] { Palette.Plaster, Color.FromHex(0x5E5448), Color.FromHex(0x4F5A5E), Color.FromHex(0x5A4C44) };
        var roofs = new[] { Color.FromHex(0x2C2A2E), Color.FromHex(0x332B27), Color.FromHex(0x2B3033) };
        int n = 0;
        foreach (float side in new[] { -1f, 1f })
        {
            for (float z = side < 0 ? 6f : 14f; z < Length; z += 16f)
            {
                if (MathF.Abs(z - Cross) < 10f) continue;
                b.House(new Vector3(side * 16f, 0, z), new Vector3(7f, 4.2f, 8f), walls[n % 4], roofs[n % 3], -side * 90f, n * 7 + 1);
                // Privacy fences between the yards hide what waits behind the houses; a gap in each front fence lets it out.
                b.Fence(new Vector3(side * 8.5f, 0, z - 8f), new Vector3(side * 8.5f, 0, z + 8f), Palette.Wood, gapAt: 8f, gapWidth: 2.4f);
                b.Fence(new Vector3(side * 8.6f, 0, z + 8f), new Vector3(side * 20.5f, 0, z + 8f), Palette.Wood * 0.85f, height: 1.9f);
                if (n % 2 == 0) b.Tree(new Vector3(side * 10.6f, 0, z + 4.6f), 6.5f, seed: n);
                b.Drum(new Vector3(side * 6.7f, 0, z + 3f), 0.33f, 0.95f, Color.FromHex(0x2E3A2E));
                b.Box(new Vector3(side * 7.2f, 0.55f, z - 2.5f), new Vector3(0.3f, 1.1f, 0.3f), Color.FromHex(0x2F3D55));
                n++;
            }
        }
        // The cross street's corners: a corner shop and a garage, so the side streets come round out of sight.
        b.Building(new Vector3(-17f, 0, Cross - 11f), new Vector3(14f, 5.5f, 9f), Color.FromHex(0x4E4039), 1f, 5, 0.4f);
        b.GlowBox(new Vector3(-9.9f, 3.6f, Cross - 11f), new Vector3(0.08f, 0.6f, 4f), Color.FromHex(0x3AA0C8));
        b.Building(new Vector3(17f, 0, Cross + 11f), new Vector3(14f, 4.5f, 9f), Color.FromHex(0x4A4B4E), -1f, 9, 0.2f);
        b.Hedge(new Vector3(-10.5f, 0, Cross + 6f), new Vector3(-26f, 0, Cross + 6f));
        b.Hedge(new Vector3(10.5f, 0, Cross - 6f), new Vector3(26f, 0, Cross - 6f));
        // Board fences across the side streets' far ends, each with a gap the dead come through.
        b.Fence(new Vector3(-26f, 0, Cross - 4.5f), new Vector3(-26f, 0, Cross + 4.5f), Palette.Wood, gapAt: 4.5f, gapWidth: 2.6f, height: 2.2f);
        b.Fence(new Vector3(26f, 0, Cross - 4.5f), new Vector3(26f, 0, Cross + 4.5f), Palette.Wood, gapAt: 4.5f, gapWidth: 2.6f, height: 2.2f);

        for (float z = 0f; z < Length; z += 20f)
        {
            b.Lamp(new Vector3(-4.9f, 0, z), 1f);
            b.Lamp(new Vector3(4.9f, 0, z + 10f), -1f);
        }
        b.Car(new Vector3(-3.1f, 0, 12f), 2f, Palette.CarBody);
        b.Car(new Vector3(3.2f, 0, 38f), 178f, Color.FromHex(0x5A2F2C));
        b.Car(new Vector3(-3.1f, 0, 76f), -4f, Color.FromHex(0x4A4F45));
        b.Car(new Vector3(3.0f, 0, 96f), 172f, Palette.CarBody * 0.8f);
        b.WaterTower(new Vector3(12f, 0, Length + 8f));
    }
}
