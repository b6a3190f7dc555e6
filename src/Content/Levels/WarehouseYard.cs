/*
 * Builds the plan of one level: its waves, its look, its bounds and a delegate that places its
 * props. The waves are computed once, as the static plan is initialised, while the props method is
 * only handed over and does its work when called with a builder. That method lays the ground and
 * fence first, then calls the private helpers, each of which makes one kind of object from a foot
 * point at its base. The helpers keep no state and share just the colour fields; drawn detail goes
 * to a mesh fetched from the builder, blocking shapes to the builder itself.
 */
using System.Numerics;
using LastWaypoint.Engine;
using static LastWaypoint.Content.WaveKit;

namespace LastWaypoint.Content;

/// <summary>
/// Level three: a freight yard under floodlights. Warehouses with alleys between them on the left,
/// stacked containers with lanes on the right, the rail zigzagging between loose containers in the
/// middle, and the gantry crane's red lights at the end seen from the start.
/// </summary>
public static class WarehouseYard
{
    /// <summary>
    /// Drives the bounds, the last waypoint, the ground, the far fence and the crane. Warehouses,
    /// container rows and the earlier stops are plain numbers, so a new length moves the end of the
    /// yard but not what stands in it.
    /// </summary>
    private const float Length = 158f;
    private static readonly Color Flood = Color.FromHex(0xE8EEF2);
    /// <summary>
    /// Indexed modulo its length by the container rows, but by fixed indices up to 4 for the loose
    /// and hanging containers, so it needs at least five entries.
    /// </summary>
    private static readonly Color[] Boxes =
    [
        Color.FromHex(0x6A3A2E), Color.FromHex(0x2F4A5E), Color.FromHex(0x3E5A3C), Color.FromHex(0x6B6F72), Color.FromHex(0x7A5A2A),
    ];

    /// <summary>
    /// The bounds match the fence: centred at 158 / 2 + 4 = 83 and 194 long, they run from -14 to
    /// 180, where the two end fences stand, and 72 across gives the side fences at -36 and 36.
    /// Change them together.
    /// </summary>
    public static LevelPlan Plan { get; } = new(
        "Warehouse Yard",
        Vector3.Zero,
        new Bounds(new Vector3(0, 0, Length / 2f + 4f), new Vector3(72f, 14f, Length + 36f)),
        Waves(),
        new PlaceLook(Color.FromHex(0x22262E), Color.FromHex(0xAAB8CC), 0.45f, new Vector3(48f, -60f, 0f), Color.FromHex(0x0E1218), 0.022f, AmbienceKind.Yard) { Atmosphere = PlaceAtmospheres.WarehouseYard },
        Props);

    /// <summary>
    /// The stops chain the waves: each path ends at the stop that the next wave's groups take as
    /// their last argument. Moving a stop therefore changes both where one wave's walk ends and how
    /// the next wave's groups are set out.
    /// </summary>
    private static WavePlan[] Waves()
    {
        var s0 = P(0, 0);
        var s1 = P(4, 28);
        var s2 = P(-5, 54);
        var s3 = P(3, 80);
        var s4 = P(-3, 106);
        var s5 = P(3, 130);
        return
        [
            Wave([P(2, 14), s1],
                Group("SSSS", P(-13, 26), s0), Group("SSRS", P(13, 30), s0), Group("SBSSS", P(0, 46), s0)),
            Wave([P(-1, 42), s2],
                Group("SSSRC", P(-24.5f, 56), s1), Group("SSBC", P(19, 52), s1), Group("SRSSS", P(1, 76), s1)),
            Wave([P(-1, 68), s3],
                Group("SSSRC", P(19, 79), s2), Group("SSBSCSSS", P(0, 100), s2), Group("SR", P(-2, 84), s2)),
            Wave([P(0, 94), s4],
                Group("SSSBRC", P(-25, 106), s3), Group("SSRBC", P(20, 104), s3), Group("SSSSSS", P(1, 128), s3)),
            Wave([P(1, 118), s5],
                Group("SSSSBCSSS", P(0, 151), s4), Group("SSRRC", P(20, 126), s4), Group("SBRS", P(-11, 138), s4)),
            Wave([P(1, 140), P(0, Length - 12f)],
                Group("SSSSBRCSSS", P(0, 173), s5), Group("SSRRBC", P(26.5f, 151), s5), Group("SBS", P(-17, 158), s5)),
        ];
    }

    private static void Props(LevelBuilder b)
    {
        // 158 + 16 = 174; the end fence stands 6 further on, at 180.
        float far = Length + 16f;
        b.Ground(new Vector3(0, 0, Length / 2f + 4f), new Vector2(74f, Length + 40f), Palette.Concrete * 0.75f);
        b.Patch(new Vector3(0, 0, Length / 2f + 4f), new Vector2(12f, Length + 40f), Palette.Asphalt * 1.15f);
        // The right-hand dashes are shifted by half the step of 9, so each 4.5 long dash lies
        // opposite a gap on the other side.
        for (float z = -8f; z < far; z += 9f)
        {
            b.Patch(new Vector3(-6.2f, 0, z), new Vector2(0.25f, 4.5f), Palette.Gold * 0.45f, 0.02f);
            b.Patch(new Vector3(6.2f, 0, z + 4.5f), new Vector2(0.25f, 4.5f), Palette.Gold * 0.45f, 0.02f);
        }

        // The yard's fence: a wall behind the start, chain link on posts round the rest, a gate at the far end.
        b.Wall(new Vector3(-36f, 0, -14f), new Vector3(36f, 0, -14f), 2.6f, Palette.Concrete);
        ChainLink(b, new Vector3(36f, 0, -14f), new Vector3(36f, 0, far + 6f));
        ChainLink(b, new Vector3(-36f, 0, -14f), new Vector3(-36f, 0, far + 6f));
        // The two end pieces stop at -4 and 4, which leaves the gate 8 wide; the 12 wide wall 3
        // behind it closes the view through.
        ChainLink(b, new Vector3(-36f, 0, far + 6f), new Vector3(-4f, 0, far + 6f));
        ChainLink(b, new Vector3(4f, 0, far + 6f), new Vector3(36f, 0, far + 6f));
        b.Wall(new Vector3(-6f, 0, far + 9f), new Vector3(6f, 0, far + 9f), 2.4f, Palette.Concrete);

        // Warehouses on the left, alleys between them.
        Warehouse(b, new Vector3(-26f, 0, 29f), new Vector3(16f, 9f, 42f), Color.FromHex(0x4A5058));
        Warehouse(b, new Vector3(-26f, 0, 81f), new Vector3(16f, 10f, 42f), Color.FromHex(0x55504A));
        Warehouse(b, new Vector3(-26f, 0, 136f), new Vector3(16f, 8f, 40f), Color.FromHex(0x4C5246));

        // Container stacks on the right with lanes between them.
        float[] rowZ = [18f, 40f, 62f, 90f, 114f, 140f, 162f];
        for (int r = 0; r < rowZ.Length; r++)
        {
            // A yaw of 90 lays the length across the yard, so this one covers 13.9 to 26.1 and the
            // short one behind starts at about 27.5. The colour offsets 0, 2 and 3 differ modulo
            // 5, so no two containers of a row match.
            Container(b, new Vector3(20f, 0, rowZ[r]), 90f, Boxes[r % Boxes.Length], 12.2f);
            // Even rows are two high. The upper foot at 2.6 just clears the 2.59 height below, and
            // it is passed as not solid because it sits above head height.
            if (r % 2 == 0) Container(b, new Vector3(20f, 2.6f, rowZ[r]), 90f, Boxes[(r + 2) % Boxes.Length], 12.2f, solid: false);
            Container(b, new Vector3(30.5f, 0, rowZ[r] + 1f), 90f, Boxes[(r + 3) % Boxes.Length], 6.1f);
        }
        // Loose containers in the middle the rail goes round; they hide what comes from the sides.
        Container(b, new Vector3(-9f, 0, 44f), 14f, Boxes[1], 6.1f);
        Container(b, new Vector3(11f, 0, 70f), -10f, Boxes[0], 6.1f);
        Container(b, new Vector3(-10f, 0, 92f), 6f, Boxes[4], 6.1f);
        Container(b, new Vector3(10f, 0, 118f), 84f, Boxes[2], 6.1f);

        Forklift(b, new Vector3(7f, 0, 40f), 200f);
        Forklift(b, new Vector3(-8f, 0, 124f), 30f);
        // Positions and turns come from the index, not from chance, so the layout is the same at
        // every build; the last crate stands at 12 + 7 * 19 = 145.
        for (int i = 0; i < 8; i++) b.Crate(new Vector3(-15f + (i % 2) * 1.3f, 0, 12f + i * 19f), 1.1f, i * 17f);
        for (int i = 0; i < 6; i++) b.Drum(new Vector3(-16.8f + (i % 2) * 0.7f, 0, 20f + i * 23f), 0.3f, 0.9f, i % 2 == 0 ? Color.FromHex(0x2F4A7A) : Color.FromHex(0x7A2F24));
        for (int i = 0; i < 5; i++) Pallets(b, new Vector3(-14.5f, 0, 36f + i * 26f));

        Floodlight(b, new Vector3(-12.5f, 0, 18f));
        Floodlight(b, new Vector3(13.5f, 0, 52f));
        Floodlight(b, new Vector3(-12.5f, 0, 86f));
        Floodlight(b, new Vector3(13.5f, 0, 124f));
        Crane(b, new Vector3(0, 0, Length - 4f));
    }

    /// <summary>
    /// The ends must differ, since the direction is divided by the distance between them.
    /// </summary>
    private static void ChainLink(LevelBuilder b, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        // Measured from +Z, so that a box's Z length runs along the fence: a piece going towards
        // +X gets 90 degrees.
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        var m = b.MeshAt((from + to) / 2f);
        // Rounding up keeps the spacing at 3 or less. A piece 32 long gets 11 gaps of about 2.9,
        // and the loop's <= adds the twelfth post that closes the end.
        int posts = (int)MathF.Ceiling(len / 3f);
        for (int i = 0; i <= posts; i++) m.Cylinder(from + dir * (len * i / posts) + new Vector3(0, 1.4f, 0), 0.05f, 2.8f, Palette.Metal, 5);
        // The mesh reads as a dark, slightly see-through band; a rail along the top.
        b.Box((from + to) / 2f + new Vector3(0, 1.3f, 0), new Vector3(0.03f, 2.5f, len), Color.FromHex(0x262A2E), yaw: yaw);
        using (m.At((from + to) / 2f + new Vector3(0, 2.7f, 0), LevelBuilder.Yaw(yaw)))
            m.Box(Vector3.Zero, new Vector3(0.06f, 0.06f, len), Palette.Metal * 1.2f);
    }

    private static void Warehouse(LevelBuilder b, Vector3 foot, Vector3 size, Color wall)
    {
        b.Box(foot + new Vector3(0, size.Y / 2f, 0), size, wall);
        var m = b.MeshAt(foot);
        // A shallow pitched roof and ribbed cladding on the yard side.
        m.Prism(foot + new Vector3(0, size.Y, 0), [new(-size.X / 2f - 0.3f, 0), new(0, 1.6f), new(size.X / 2f + 0.3f, 0)], size.Z + 0.4f, wall * 0.7f);
        // The cladding, doors and window go on the +X side alone, so a warehouse has to stand left
        // of the rail. Their heights are counted from zero rather than from the foot, which must
        // therefore lie at ground level.
        float face = foot.X + size.X / 2f + 0.04f;
        for (float z = foot.Z - size.Z / 2f + 0.6f; z < foot.Z + size.Z / 2f; z += 1.2f)
            m.Box(new Vector3(face, size.Y / 2f, z), new Vector3(0.08f, size.Y, 0.12f), wall * 0.85f);
        // Roller doors (shut), a lit office window and a lamp over each door.
        for (int d = -1; d <= 1; d += 2)
        {
            // Doors sit a quarter of the length either side of the middle: 18.5 and 39.5 for the
            // first warehouse.
            float z = foot.Z + d * size.Z * 0.25f;
            m.Box(new Vector3(face + 0.05f, 2.4f, z), new Vector3(0.1f, 4.8f, 5f), Color.FromHex(0x6F7478));
            for (float y = 0.3f; y < 4.8f; y += 0.35f) m.Box(new Vector3(face + 0.1f, y, z), new Vector3(0.04f, 0.05f, 5f), Color.FromHex(0x50555A));
            b.GlowBox(new Vector3(face + 0.3f, 5.4f, z), new Vector3(0.4f, 0.15f, 0.8f), Flood * 0.8f);
        }
        b.GlowBox(new Vector3(face + 0.06f, 3f, foot.Z), new Vector3(0.04f, 1.2f, 2.4f), Palette.Window * 0.6f);
    }

    /// <summary>A shipping container: a ribbed box with its doors' bars at one end.</summary>
    private static void Container(LevelBuilder b, Vector3 foot, float yaw, Color color, float length, bool solid = true)
    {
        var size = new Vector3(2.44f, 2.59f, length);
        // Shrunk by 2% so that the ribs and roof plate, placed at full size, stand out from the
        // body. Only this box takes the solid flag.
        b.Box(foot + new Vector3(0, size.Y / 2f, 0), size * 0.98f, color, solid, yaw);
        var m = b.MeshAt(foot);
        using (m.At(foot + new Vector3(0, size.Y / 2f, 0), LevelBuilder.Yaw(yaw)))
        {
            for (float z = -length / 2f + 0.4f; z < length / 2f - 0.2f; z += 0.6f)
            {
                m.Box(new Vector3(size.X / 2f, 0, z), new Vector3(0.05f, size.Y * 0.9f, 0.16f), color * 0.82f);
                m.Box(new Vector3(-size.X / 2f, 0, z), new Vector3(0.05f, size.Y * 0.9f, 0.16f), color * 0.82f);
            }
            m.Box(new Vector3(0, size.Y / 2f, 0), new Vector3(size.X, 0.1f, length), color * 0.9f);
            // The bars mark the local +Z end, so the yaw decides which way the doors face.
            for (int i = -1; i <= 1; i += 2) m.Box(new Vector3(i * 0.45f, 0, length / 2f), new Vector3(0.06f, size.Y * 0.95f, 0.06f), Palette.Metal);
        }
    }

    private static void Forklift(LevelBuilder b, Vector3 foot, float yaw)
    {
        var m = b.MeshAt(foot);
        var paint = Color.FromHex(0xB08A2A);
        using (m.At(foot, LevelBuilder.Yaw(yaw)))
        {
            m.Box(new Vector3(0, 0.7f, 0), new Vector3(1.2f, 0.9f, 2.2f), paint);
            m.Box(new Vector3(0, 1.1f, -0.9f), new Vector3(1.1f, 0.6f, 0.6f), paint * 0.8f);
            for (int i = 0; i < 4; i++) m.Box(new Vector3(i % 2 == 0 ? -0.5f : 0.5f, 1.8f, i < 2 ? 0.7f : -0.6f), new Vector3(0.08f, 1.6f, 0.08f), Palette.Metal);
            m.Box(new Vector3(0, 2.62f, 0.05f), new Vector3(1.15f, 0.06f, 1.5f), Palette.Metal);
            m.Box(new Vector3(0, 1.6f, 1.2f), new Vector3(0.9f, 3f, 0.12f), Palette.Metal * 0.8f);
            for (int i = -1; i <= 1; i += 2) m.Box(new Vector3(i * 0.3f, 0.12f, 1.8f), new Vector3(0.12f, 0.06f, 1.1f), Palette.Metal);
            // The wheel offsets are relative to the turned forklift, as this frame nests in the
            // outer one. The quarter turn about Z lays the upright cylinder on its side as a
            // wheel.
            for (int i = 0; i < 4; i++)
                using (m.At(new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 0.3f, i < 2 ? 0.7f : -0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)))
                    m.Cylinder(Vector3.Zero, 0.3f, 0.25f, Color.FromHex(0x141414), 8);
        }
        // One box stands in for the body and cage; the forks reach beyond it.
        b.Collider(foot + new Vector3(0, 1.2f, 0), new Vector3(1.3f, 2.4f, 2.4f), yaw);
    }

    private static void Pallets(LevelBuilder b, Vector3 foot)
    {
        var m = b.MeshAt(foot);
        var wood = Color.FromHex(0x6A5638);
        for (int layer = 0; layer < 4; layer++)
        {
            float y = layer * 0.16f;
            m.Box(foot + new Vector3(0, y + 0.04f, 0), new Vector3(1.2f, 0.04f, 1.0f), wood * (0.9f + 0.04f * layer));
            for (int s = -1; s <= 1; s++) m.Box(foot + new Vector3(s * 0.5f, y + 0.1f, 0), new Vector3(0.12f, 0.08f, 1.0f), wood * 0.8f);
        }
        // Sized by hand for four layers of 0.16, about 0.64 high; a different layer count needs a
        // new height here.
        b.Collider(foot + new Vector3(0, 0.33f, 0), new Vector3(1.2f, 0.66f, 1f));
    }

    private static void Floodlight(LevelBuilder b, Vector3 foot)
    {
        var m = b.MeshAt(foot);
        // The pairs are height, then radius. Repeating a height makes a flat step, at 0.5 for the
        // base and at 12 for the closed top.
        m.Lathe(foot, [(0f, 0.35f), (0.5f, 0.3f), (0.5f, 0.16f), (12f, 0.1f), (12f, 0f)], Palette.Metal, 6);
        b.Collider(foot + new Vector3(0, 6f, 0), new Vector3(0.5f, 12f, 0.5f));
        m.Box(foot + new Vector3(0, 12.1f, 0), new Vector3(2.2f, 0.12f, 0.4f), Palette.Metal);
        for (int i = 0; i < 3; i++)
        {
            var at = foot + new Vector3(-0.75f + i * 0.75f, 12.45f, 0);
            m.Box(at, new Vector3(0.6f, 0.6f, 0.3f), Palette.Metal * 0.8f);
            b.GlowBox(at + new Vector3(0, -0.05f, 0.16f), new Vector3(0.5f, 0.5f, 0.03f), Flood);
        }
        // One light serves all three lamps. It hangs lower and forward on +Z, the side their
        // glowing faces are on.
        b.PointLight(foot + new Vector3(0, 9.5f, 1.5f), Flood, 3.2f, 30f, "Floodlight");
    }

    /// <summary>The landmark: a gantry crane straddling the yard, red lights on its top, a container hanging from it.</summary>
    private static void Crane(LevelBuilder b, Vector3 foot)
    {
        var m = b.MeshAt(foot);
        var paint = Color.FromHex(0x9A6A2A);
        foreach (float x in new[] { -15f, 15f })
        {
            foreach (float z in new[] { -3f, 3f })
                b.Box(foot + new Vector3(x, 11f, z), new Vector3(0.8f, 22f, 0.8f), paint);
            // Gives braces at 4, 10 and 16; 22, the top of the legs, is left out.
            for (float y = 4f; y < 22f; y += 6f) m.Box(foot + new Vector3(x, y, 0), new Vector3(0.4f, 0.4f, 6f), paint * 0.85f);
            b.Box(foot + new Vector3(x, 0.5f, 0), new Vector3(1.4f, 1f, 8f), Palette.Metal);
        }
        m.Box(foot + new Vector3(0, 22.6f, 0), new Vector3(34f, 1.4f, 1.4f), paint);
        m.Box(foot + new Vector3(0, 22.6f, 2.6f), new Vector3(34f, 1.0f, 0.6f), paint * 0.9f);
        m.Box(foot + new Vector3(4f, 21.4f, 1.3f), new Vector3(3f, 1.4f, 2.6f), Palette.Metal);
        for (int i = -1; i <= 1; i += 2) m.Box(foot + new Vector3(4f + i * 0.8f, 16f, 1.3f), new Vector3(0.05f, 9f, 0.05f), Palette.Metal);
        // Shares the offsets 4 and 1.3 with the trolley and cables above, so move them together.
        // It hangs from 9.6 to about 12.2, and the cables end at 11.5, inside its top.
        Container(b, foot + new Vector3(4f, 9.6f, 1.3f), 90f, Boxes[3], 6.1f, solid: false);
        b.Beacon(foot + new Vector3(-16.5f, 23.6f, 0), Palette.Danger, 16f);
        b.Beacon(foot + new Vector3(16.5f, 23.6f, 0), Palette.Danger, 16f);
        // Set just beyond the beam's -Z face and right under it, so the strip shows to someone
        // coming from the start.
        b.GlowBox(foot + new Vector3(0, 21.75f, -0.75f), new Vector3(28f, 0.3f, 0.08f), Flood * 1.6f);
    }
}
