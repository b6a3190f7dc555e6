/*
 * Defines one level as data plus a build routine: the plan object carries its name, start, bounds,
 * waves and look, and receives the prop-building method as a delegate. The road runs along +Z from
 * the start at the origin, with negative X on the left, and every position is written in that one
 * space. The prop method lays ground, road and boundary walls, then calls a helper each for the
 * station, the motel and the parking lot. Wave positions and fence gaps are separate numbers that
 * have to agree, so moving one usually means moving the other.
 */
using System.Numerics;
using LastWaypoint.Engine;
using static LastWaypoint.Content.WaveKit;

namespace LastWaypoint.Content;

/// <summary>
/// Level two: a highway gas station under cold neon, its canopy and shop on the left, a motel further
/// on, a parking lot behind a board fence on the right; the tall price sign is seen from the start.
/// </summary>
public static class LastChanceGas
{
    /// <summary>
    /// Sets the far end only: ground, road, walls and the last path point follow it, while the
    /// station, motel and lot stand at fixed Z and stay put when it changes.
    /// </summary>
    private const float Length = 148f;
    private static readonly Color Neon = Color.FromHex(0x38D6E8);
    private static readonly Color NeonRed = Color.FromHex(0xFF3B4E);
    private static readonly Color ColdLight = Color.FromHex(0xB8E6F0);

    /// <summary>
    /// Initialised once, so each read gives the same instance; LevelBuilder keeps finished meshes
    /// by plan reference, and a plan made anew per read would miss them. The bounds, as centre and
    /// full size, run from Z -15 to 163 and X -35 to 35, which is where the boundary walls stand.
    /// </summary>
    public static LevelPlan Plan { get; } = new(
        "Last Chance Gas",
        Vector3.Zero,
        new Bounds(new Vector3(0, 0, Length / 2f), new Vector3(70f, 12f, Length + 30f)),
        Waves(),
        new PlaceLook(Color.FromHex(0x18262C), Color.FromHex(0x8FB8D0), 0.42f, new Vector3(38f, 25f, 0f), Color.FromHex(0x07121A), 0.024f, AmbienceKind.GasStation) { Atmosphere = PlaceAtmospheres.LastChanceGas },
        Props);

    private static WavePlan[] Waves()
    {
        // The points chain the waves: a wave's path ends on the point that the next wave's groups
        // take as their last argument. The first wave's groups take s0, equal to the plan's start,
        // and its path ends on s1, which the second wave's groups use.
        var s0 = P(0, 0);
        var s1 = P(-3, 34);
        var s2 = P(-6, 46);
        var s3 = P(2, 78);
        var s4 = P(10, 104);
        return
        [
            Wave([P(-1, 18), s1],
                Group("SSSSS", P(0.5f, 40), s0), Group("SSS", P(-16, 27), s0), Group("R", P(12, 30), s0)),
            Wave([s2],
                Group("SSSSBS", P(1, 80), s1), Group("SSSR", P(-4, 72), s1)),
            Wave([P(-3, 62), s3],
                Group("SSSSS", P(-26, 70), s2), Group("SSSBRSS", P(4, 90), s2)),
            Wave([P(5, 92), s4],
                Group("SSSSB", P(31, 99), s3), Group("SSSRRSS", P(0, 122), s3), Group("B", P(-9, 113), s3)),
            Wave([P(6, 126), P(1, Length - 4f)],
                Group("SSSSBRS", P(16, 138), s4), Group("SSSRRBS", P(-1, 147), s4)),
        ];
    }

    private static void Props(LevelBuilder b)
    {
        // Reaches 1 m past the boundary walls on each side (X ±36, Z -16 to 164), so no edge shows
        // at their feet. This piece brings the floor's collider; patches add none.
        b.Ground(new Vector3(0, 0, Length / 2f), new Vector2(72f, Length + 32f), Palette.Dirt);
        b.Patch(new Vector3(0, 0, Length / 2f), new Vector2(10f, Length + 32f), Palette.Asphalt);
        // Lift 0.02 puts the dashes 1 cm above the road, whose patch uses the default 0.01; at
        // equal heights the faces would fight. The last dash is at Z 158.
        for (float z = -10f; z < Length + 14f; z += 7f) b.Patch(new Vector3(0, 0, z), new Vector2(0.16f, 3f), Palette.RoadLine, 0.02f);
        foreach (float x in new[] { -4.7f, 4.7f }) b.Patch(new Vector3(x, 0, Length / 2f), new Vector2(0.12f, Length + 32f), Palette.RoadLine * 0.8f, 0.02f);

        // Closed round the edges: a back wall, earth banks with a wire fence, the highway blocked far ahead.
        b.Wall(new Vector3(-35f, 0, -15f), new Vector3(35f, 0, -15f), 2.2f, Palette.Concrete);
        b.Wall(new Vector3(-35f, 0, -15f), new Vector3(-35f, 0, Length + 15f), 2.2f, Palette.Concrete * 0.9f);
        b.Wall(new Vector3(35f, 0, -15f), new Vector3(35f, 0, Length + 15f), 2.2f, Palette.Concrete * 0.9f);
        b.Wall(new Vector3(-35f, 0, Length + 15f), new Vector3(35f, 0, Length + 15f), 2.2f, Palette.Concrete);
        b.Car(new Vector3(-2f, 0, Length + 6f), 70f, Color.FromHex(0x40484E), wrecked: true);
        b.Car(new Vector3(3.5f, 0, Length + 9f), 110f, Color.FromHex(0x5A4A2E), wrecked: true);

        Station(b);
        Motel(b);
        ParkingLot(b);

        // The dark field before the lot: a broken fence, scrub and a road sign.
        b.Fence(new Vector3(9f, 0, -10f), new Vector3(9f, 0, 64f), Palette.Wood * 0.8f, gapAt: 40f, gapWidth: 4f);
        for (int i = 0; i < 5; i++) b.Tree(new Vector3(16f + (i % 2) * 7f, 0, 6f + i * 12f), 5f + (i % 3), dead: i % 2 == 0, seed: 30 + i);
        // Six pairs, at Z 4, 28, 52, 76, 100 and 124, the right lamp 12 m beyond the left. Left
        // lamps are all lit; the right one is lit when z is 4, 52 or 100, so those at 16, 64 and
        // 112 shine and those at 40, 88 and 136 are dark.
        for (float z = 4f; z < Length; z += 24f)
        {
            b.Lamp(new Vector3(-6f, 0, z), 1f, 15f, tint: ColdLight);
            b.Lamp(new Vector3(6f, 0, z + 12f), -1f, 15f, lit: (int)z % 48 == 4, tint: ColdLight);
        }
        b.Car(new Vector3(3.2f, 0, 58f), 182f, Color.FromHex(0x3B4A5E));
        b.Car(new Vector3(-2.6f, 0, 92f), -12f, Color.FromHex(0x6A3B36), wrecked: true);
    }

    private static void Station(LevelBuilder b)
    {
        b.Patch(new Vector3(-17f, 0.01f, 45f), new Vector2(22f, 38f), Palette.Concrete * 0.8f, 0.015f);
        // The canopy: a slab with a neon edge on four pillars, over two pump islands.
        b.Box(new Vector3(-15f, 5.2f, 42f), new Vector3(14f, 0.7f, 12f), Color.FromHex(0xB8B8B2), solid: false);
        b.GlowBox(new Vector3(-15f, 4.86f, 48.02f), new Vector3(14f, 0.12f, 0.06f), Neon);
        b.GlowBox(new Vector3(-15f, 4.86f, 35.98f), new Vector3(14f, 0.12f, 0.06f), Neon);
        // The panel hangs 1 cm under the slab's bottom at 4.85. A glow box casts no light, hence
        // the point light below.
        b.GlowBox(new Vector3(-15f, 4.82f, 42f), new Vector3(12f, 0.04f, 10f), Color.FromHex(0xD8F4FA) * 0.6f);
        // The remainder picks the X side and the whole-number division the row: X -20.5 or -9.5, Z
        // 37.5 or 46.5. The tops end 5 cm inside the slab, leaving no gap.
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(-20.5f + (i % 2) * 11f, 2.45f, 37.5f + (i / 2) * 9f), new Vector3(0.45f, 4.9f, 0.45f), Palette.Concrete);
        b.PointLight(new Vector3(-15f, 4.2f, 42f), Color.FromHex(0xCFF2FA), 2.6f, 16f, "Canopy");
        for (int island = 0; island < 2; island++)
        {
            float x = -18f + island * 6f;
            b.Box(new Vector3(x, 0.12f, 42f), new Vector3(1.4f, 0.24f, 6f), Palette.Concrete);
            for (int p = 0; p < 2; p++)
            {
                float z = 40f + p * 4f;
                b.Box(new Vector3(x, 0.95f, z), new Vector3(0.8f, 1.5f, 0.55f), Color.FromHex(0xC23A32) * 0.8f);
                // Sits just clear of the pump's low-Z face, the side seen when coming from the
                // start.
                b.GlowBox(new Vector3(x, 1.35f, z - 0.29f), new Vector3(0.5f, 0.25f, 0.02f), Neon * 0.7f);
                b.Box(new Vector3(x + 0.45f, 1.1f, z), new Vector3(0.08f, 0.5f, 0.12f), Palette.Metal);
            }
        }
        // The shop: glass front, lit inside, a neon band.
        b.Box(new Vector3(-18f, 2.25f, 58f), new Vector3(14f, 4.5f, 8f), Palette.Plaster * 0.9f);
        b.GlowBox(new Vector3(-18f, 1.5f, 53.97f), new Vector3(9f, 2f, 0.05f), Color.FromHex(0xDDEFEA) * 0.6f);
        b.GlowBox(new Vector3(-18f, 3.9f, 53.95f), new Vector3(12f, 0.3f, 0.06f), NeonRed);
        b.Box(new Vector3(-18f, 4.6f, 58f), new Vector3(14.4f, 0.25f, 8.4f), Palette.Metal);
        b.Drum(new Vector3(-10.5f, 0, 55f), 0.35f, 1f, Color.FromHex(0x2E4A3A));
        b.Box(new Vector3(-25.5f, 1f, 62f), new Vector3(1.8f, 2f, 3.2f), Color.FromHex(0x28402E));
        b.Crate(new Vector3(-27f, 0, 52f), 1.1f, 12f);
        // The price sign: the landmark, tall and neon, seen from the start.
        b.Cylinder(new Vector3(-8f, 0, 26f), 0.3f, 13f, Palette.Metal, segments: 8);
        // Spans Y 12.5 to 15.5, so the 13 m pole ends inside it. Not solid, as it hangs far
        // overhead; the glowing strips go on its low-Z face, towards the start.
        b.Box(new Vector3(-8f, 14f, 26f), new Vector3(4.4f, 3f, 0.5f), Color.FromHex(0x1B2024), solid: false);
        b.GlowBox(new Vector3(-8f, 15f, 25.73f), new Vector3(4f, 0.7f, 0.04f), NeonRed);
        b.GlowBox(new Vector3(-8f, 13.6f, 25.73f), new Vector3(3.4f, 0.9f, 0.04f), Palette.Gold * 0.8f);
        b.GlowBox(new Vector3(-8f, 15.55f, 25.72f), new Vector3(4.4f, 0.08f, 0.04f), Neon);
        b.GlowBox(new Vector3(-8f, 12.45f, 25.72f), new Vector3(4.4f, 0.08f, 0.04f), Neon);
        b.PointLight(new Vector3(-8f, 13.5f, 24.5f), NeonRed, 1.4f, 12f, "Sign");
    }

    private static void Motel(LevelBuilder b)
    {
        // A long, low motel on the left past the station; its doors open on the road.
        b.Building(new Vector3(-22f, 0, 100f), new Vector3(12f, 6f, 34f), Color.FromHex(0x5E5046), 1f, 21, 0.25f);
        // At 6 m high the building counts as one floor and gets no upper window rows. The doors
        // stand out from its road face at X -16, in front of the ground-floor glass.
        for (int i = 0; i < 6; i++) b.Box(new Vector3(-15.9f, 1.1f, 86f + i * 5.5f), new Vector3(0.1f, 2.2f, 1f), Palette.Wood);
        b.GlowBox(new Vector3(-15.85f, 5.2f, 100f), new Vector3(0.06f, 0.6f, 8f), NeonRed * 0.9f);
        b.Box(new Vector3(-12f, 0.15f, 100f), new Vector3(5f, 0.3f, 34f), Palette.Concrete * 0.85f, solid: false);
        b.Car(new Vector3(-11f, 0, 92f), 84f, Color.FromHex(0x4C4F3A));
        b.Car(new Vector3(-11f, 0, 108f), 96f, Color.FromHex(0x2F3B45));
    }

    private static void ParkingLot(LevelBuilder b)
    {
        b.Patch(new Vector3(17f, 0.01f, 108f), new Vector2(22f, 64f), Palette.Asphalt * 1.1f, 0.015f);
        for (int i = 0; i < 9; i++) b.Patch(new Vector3(22f, 0.01f, 80f + i * 6f), new Vector2(8f, 0.12f), Palette.RoadLine * 0.7f, 0.025f);
        var colors = Palette.Clothes;
        // Cars sit midway between the painted lines (83 between 80 and 86). Skipping index 3
        // leaves the bay at Z 101 open, near the fence gap at 99.
        for (int i = 0; i < 7; i++)
            if (i != 3) b.Car(new Vector3(22f, 0, 83f + i * 6f), 86f + (i % 3) * 6f, colors[i % colors.Length], wrecked: i % 3 == 1);
        // A board fence along the lot's far side, with two gaps.
        b.Fence(new Vector3(28.5f, 0, 74f), new Vector3(28.5f, 0, 116f), Palette.Wood * 0.75f, gapAt: 25f, gapWidth: 3f, height: 2.1f);
        // Gaps are measured from a fence's first point: here 116 + 4 centres it on Z 120, and in
        // the run before on 99, where a fourth-wave group stands behind it at (31, 99). Move gap
        // and group together.
        b.Fence(new Vector3(28.5f, 0, 116f), new Vector3(28.5f, 0, 142f), Palette.Wood * 0.75f, gapAt: 4f, gapWidth: 3f, height: 2.1f);
        b.Fence(new Vector3(9f, 0, 74f), new Vector3(28.5f, 0, 74f), Palette.Wood * 0.75f, gapAt: 4f, gapWidth: 4f, height: 2.1f);
        b.Box(new Vector3(12f, 0.8f, 130f), new Vector3(3f, 1.6f, 1.8f), Color.FromHex(0x28402E));
        b.Crate(new Vector3(25f, 0, 136f), 1.2f, 20f);
        b.Crate(new Vector3(26.2f, 0, 134.6f), 1f, -8f);
        for (int i = 0; i < 2; i++)
        {
            var foot = new Vector3(14f, 0, 92f + i * 30f);
            b.Cylinder(foot, 0.14f, 8f, Palette.Metal, segments: 6);
            b.GlowBox(foot + new Vector3(0, 8.05f, 0), new Vector3(1.2f, 0.12f, 0.5f), ColdLight);
            b.PointLight(foot + new Vector3(0, 7.6f, 0), ColdLight, 2.2f, 18f, "LotLight");
        }
    }
}
