using System.Numerics;
using LastWaypoint.Engine;
using static LastWaypoint.Content.WaveKit;

namespace LastWaypoint.Content;

/// <summary>
/// The finale: a downtown avenue barricaded with concrete, sandbags, wrecks and a bus, lit by burning
/// barrels and red flares; the dead pour out of the cross streets and alleys. The office tower's lit
/// floors and red light stand over the right side from the start. The last wave ends with the boss.
/// </summary>
public static class DowntownBarricade
{
    // The avenue was laid out on a shorter street and stretched along its length.
    private const float K = 1.25f;
    private const float Length = 172f * K;
    private const float Far = 198f * K;

    // The blocks of buildings along both sides; cross streets and alleys lie between them.
    private static readonly (float From, float To)[] Blocks =
        [(-14f, 31f * K), (41f * K, 60f * K), (65f * K, 95f * K), (105f * K, 124.5f * K), (129.5f * K, 145f * K), (155f * K, 172f * K), (177f * K, Far)];

    private static Vector3 Q(float x, float z) => P(x, z * K);

    private static readonly Vector3 Left = new(-1, 0, 0), Right = new(1, 0, 0);

    private static readonly Color[] Facades =
    [
        Color.FromHex(0x4A4440), Color.FromHex(0x3E4248), Color.FromHex(0x554A3E), Color.FromHex(0x45403C), Color.FromHex(0x3A3A3E), Color.FromHex(0x50463F),
    ];

    public static LevelPlan Plan { get; } = new(
        "Downtown Barricade",
        Vector3.Zero,
        new Bounds(new Vector3(0, 0, Far / 2f - 6f), new Vector3(64f, 16f, Far + 20f)),
        Waves(),
        new PlaceLook(Color.FromHex(0x2E2020), Color.FromHex(0xB0A0A8), 0.42f, new Vector3(40f, 60f, 0f), Color.FromHex(0x1A0F0D), 0.026f, AmbienceKind.Downtown) { Atmosphere = PlaceAtmospheres.DowntownBarricade },
        Props);

    private static WavePlan[] Waves()
    {
        var s0 = Q(0, 0);
        var s1 = Q(0, 26);
        var s2 = Q(-3, 46);
        var s3 = Q(2, 70);
        var s4 = Q(-2, 92);
        var s5 = Q(3, 116);
        var s6 = Q(-2, 138);
        var s7 = Q(0, 158);
        return
        [
            Wave([Q(0, 12), s1],
                Group("SSSSSS", Q(0, 36), s0), Group("SSSSRC", Q(-18, 36), s0), Group("SSSBRS", Q(18, 36), s0)),
            Wave([Q(-2, 36), s2],
                Rows("SSSSSRC", Q(-13.5f, 62.5f), Left), Rows("SSSSBC", Q(13.5f, 62.5f), Right), Group("SSRBS", Q(0, 63), s1)),
            Wave([Q(0, 58), s3],
                Rows("SSSSSBC", Q(-16f, 62.5f), Left), Rows("SSSSBRC", Q(16f, 62.5f), Right), Group("SSRRS", Q(0, 86), s2)),
            Wave([Q(0, 82), s4],
                Group("SSSSSBRC", Q(-20, 100), s3), Group("SSSSSRC", Q(20, 100), s3), Group("SSBRS", Q(0, 109), s3)),
            Wave([Q(1, 104), s5],
                Rows("SSSSSBRC", Q(-14f, 127f), Left), Rows("SSSSSRC", Q(14f, 127f), Right), Group("SSBRSC", Q(-1, 131), s4)),
            Wave([Q(0, 128), s6],
                Rows("SSSSSBRC", Q(-15, 150), Left), Rows("SSSSSRRC", Q(16, 150), Right), Group("SSBRSC", Q(0, 155), s5)),
            Wave([Q(-1, 148), s7],
                Rows("SSSSSBRRC", Q(-14.5f, 174.5f), Left), Rows("SSSSSBRC", Q(14.5f, 174.5f), Right), Group("SSRBSC", Q(0, 176), s6)),
            Wave([P(0, Length - 6f), P(0, Length)],
                Rows("SSSSSBRC", Q(-14.5f, 174.5f), Left), Rows("SSSSSBRC", Q(14.5f, 174.5f), Right), Group("SSSRRBSC", Q(0, 189), s7)) with
            {
                // The finale's last wave is closed by the boss, who comes down the avenue from beyond the barricade.
                Boss = true,
                BossEntry = Q(0, 190),
            },
        ];
    }

    private static void Props(LevelBuilder b)
    {
        b.Ground(new Vector3(0, 0, Far / 2f - 6f), new Vector2(66f, Far + 24f), Palette.Asphalt * 0.9f);
        b.Patch(new Vector3(0, 0, Far / 2f - 6f), new Vector2(14f, Far + 24f), Palette.Asphalt * 1.1f);
        foreach (float x in new[] { -8.8f, 8.8f }) b.Patch(new Vector3(x, 0.08f, Far / 2f - 6f), new Vector2(3.4f, Far + 24f), Palette.Sidewalk * 0.85f);
        for (float z = -10f; z < Far; z += 6f) b.Patch(new Vector3(0, 0, z), new Vector2(0.2f, 3f), Palette.RoadLine, 0.02f);

        // Behind the start a wall of barriers; the avenue's far end is blocked by a burning pile.
        b.Wall(new Vector3(-32f, 0, -16f), new Vector3(32f, 0, -16f), 3f, Palette.Concrete * 0.8f);
        b.Wall(new Vector3(-32f, 0, -16f), new Vector3(-32f, 0, Far + 2f), 3f, Palette.Brick * 0.8f);
        b.Wall(new Vector3(32f, 0, -16f), new Vector3(32f, 0, Far + 2f), 3f, Palette.Brick * 0.8f);
        b.Wall(new Vector3(-32f, 0, Far + 2f), new Vector3(32f, 0, Far + 2f), 3f, Palette.Concrete * 0.8f);

        int seed = 0;
        foreach (var (from, to) in Blocks)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Each block is a row of buildings of different heights and colours.
                float z = from;
                while (z < to - 0.5f)
                {
                    float len = MathF.Min(to - z, 9f + (seed * 7 % 9));
                    if (to - (z + len) < 5f) len = to - z;
                    float height = 10f + (seed * 13 % 15);
                    var size = new Vector3(15f, height, len);
                    b.Building(new Vector3(side * 18f, 0, z + len / 2f), size, Facades[seed % Facades.Length], -side, 200 + seed, 0.22f);
                    z += len;
                    seed++;
                }
            }
        }

        Barricades(b);
        Tower(b, new Vector3(44f, 0, 150f));
        // The burning pile at the far end, beyond the last crossing.
        b.Car(new Vector3(-2.5f, 0, Far - 3.5f), 95f, Color.FromHex(0x302A26), wrecked: true);
        b.Car(new Vector3(3f, 0, Far - 5f), 60f, Color.FromHex(0x3A2E2A), wrecked: true);
        b.Fire(new Vector3(-2.5f, 1.5f, Far - 3.5f), 0.9f, 16f, 3f);
        b.Sandbags(new Vector3(-7f, 0, Far - 9f), new Vector3(-4f, 0, Far - 9f));
    }

    private static void Barricades(LevelBuilder b)
    {
        // Staggered barriers and sandbag walls the rail threads between, burning barrels, flares and wrecks.
        b.Barrier(Q(-4.5f, 16f), 8f);
        b.Barrier(Q(4.8f, 19f), -6f);
        b.Sandbags(Q(3f, 28f), Q(6.5f, 28.5f));
        b.FireBarrel(Q(-6.5f, 20f));
        b.Car(Q(-6f, 40f), 24f, Color.FromHex(0x3A3E44), wrecked: true);
        b.Flare(Q(1.5f, 34f));
        b.Barrier(Q(4.5f, 52f), 85f, 3f);
        b.Sandbags(Q(-6.5f, 56f), Q(-3f, 57f));
        b.FireBarrel(Q(6.2f, 62f));
        b.Car(Q(5f, 78f), 160f, Color.FromHex(0x5A2F2C), wrecked: true);
        b.Flare(Q(-1.8f, 76f));
        b.Barrier(Q(-5f, 86f), -10f);
        b.FireBarrel(Q(-6.8f, 100f));
        b.Flare(Q(2.5f, 97f));
        Bus(b, Q(-5.2f, 120f), 72f);
        b.Sandbags(Q(3.6f, 110f), Q(6.8f, 111f));
        b.FireBarrel(Q(6.5f, 130f));
        b.Car(Q(-5f, 142f), -30f, Color.FromHex(0x40484E), wrecked: true);
        b.Flare(Q(1f, 146f));
        b.Barrier(Q(4.8f, 152f), 10f);
        b.Sandbags(Q(-6.5f, 164f), Q(-2.5f, 165f));
        b.FireBarrel(Q(-6.6f, 158f));
        b.Flare(Q(2.8f, 168f));
        b.FireBarrel(Q(6.4f, 178f));
        // Wrecks burning in the avenue: the finale's light is fire.
        foreach (var (x, z, yaw) in new[] { (2.5f, 46f, 30f), (-3.5f, 104f, -20f), (3.5f, 160f, 15f) })
        {
            b.Car(Q(x, z), yaw, Color.FromHex(0x2A2624), wrecked: true);
            b.Fire(Q(x, z) + new Vector3(0, 1.5f, 0), 0.6f, 14f, 3.2f);
        }
        for (int i = 0; i < 4; i++)
        {
            b.Lamp(Q(-9.7f, 8f + i * 48f), 1f, 13f, lit: i % 2 == 0);
            b.Lamp(Q(9.7f, 32f + i * 48f), -1f, 13f, lit: i % 2 == 1);
        }
    }

    /// <summary>A city bus stopped across the avenue: a long box with a window band, doors and wheels.</summary>
    private static void Bus(LevelBuilder b, Vector3 foot, float yaw)
    {
        var paint = Color.FromHex(0x7A6A2A);
        b.Box(foot + new Vector3(0, 1.7f, 0), new Vector3(2.6f, 2.9f, 11f), paint, yaw: yaw);
        var m = b.MeshAt(foot);
        using (m.At(foot, LevelBuilder.Yaw(yaw)))
        {
            m.Box(new Vector3(0, 2.3f, 0), new Vector3(2.64f, 1f, 10.4f), Color.FromHex(0x121820));
            m.Box(new Vector3(0, 3.2f, 0), new Vector3(2.5f, 0.2f, 10.8f), paint * 0.85f);
            m.Box(new Vector3(1.33f, 1.4f, 3.5f), new Vector3(0.04f, 2f, 1.2f), Color.FromHex(0x121820));
            for (int i = 0; i < 4; i++)
                using (m.At(new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 0.5f, i < 2 ? 3.6f : -3.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)))
                    m.Cylinder(Vector3.Zero, 0.5f, 0.35f, Color.FromHex(0x131313), 10);
        }
        b.GlowBox(foot + Vector3.Transform(new Vector3(0, 3.0f, 5.52f), LevelBuilder.Yaw(yaw)), new Vector3(1.6f, 0.3f, 0.04f), Palette.Gold * 0.6f, yaw);
    }

    /// <summary>The landmark: an office tower over the right-hand blocks, lit floors and a red light on its roof.</summary>
    private static void Tower(LevelBuilder b, Vector3 foot)
    {
        var size = new Vector3(14f, 52f, 14f);
        var m = b.MeshAt(foot);
        m.Box(foot + new Vector3(0, size.Y / 2f, 0), size, Color.FromHex(0x2C3036));
        var rng = new Random(77);
        for (int floor = 0; floor < 15; floor++)
        {
            float y = 4f + floor * 3.2f;
            for (int c = 0; c < 5; c++)
            {
                float z = foot.Z - 5.6f + c * 2.8f;
                bool lit = rng.NextDouble() < 0.35;
                var at = new Vector3(foot.X - size.X / 2f - 0.03f, y, z);
                if (lit) b.GlowBox(at, new Vector3(0.05f, 1.5f, 2f), Palette.Window * 0.65f);
                else m.Box(at, new Vector3(0.05f, 1.5f, 2f), Color.FromHex(0x12161C));
            }
        }
        m.Box(foot + new Vector3(0, size.Y + 1f, 0), new Vector3(6f, 2f, 6f), Color.FromHex(0x2C3036));
        m.Cylinder(foot + new Vector3(0, size.Y + 5f, 0), 0.15f, 6f, Palette.Metal, 5);
        b.Beacon(foot + new Vector3(0, size.Y + 8.2f, 0), Palette.Danger, 20f);
    }
}
