/*
 * Describes one level as data and as geometry. Static initialisation builds Plan once: it calls
 * Waves for the fights and the walk, and passes Props along uncalled. Props, given a LevelBuilder,
 * reads Plan back to lay the path through the stand points and to keep headstones off the spawns,
 * so it can only run once Plan is set. Crypts, wall gaps and spawns are tied by position, so
 * moving one usually means moving its partner. Their z values are scaled by K, but the outer wall,
 * ground and area are plain numbers that K does not move.
 */
using System.Numerics;
using LastWaypoint.Engine;
using static LastWaypoint.Content.WaveKit;

namespace LastWaypoint.Content;

/// <summary>
/// Level four: a walled cemetery in moonlit blue-green mist. A gravel path winds between rows of
/// headstones and stone crypts up to the chapel, whose lit windows and steeple are seen from the gate.
/// </summary>
public static class OldCemetery
{
    // The cemetery's plan was laid out on a shorter ground and stretched along its length.
    private const float K = 1.25f;
    private const float Length = 146f * K;
    /// <summary>
    /// Works out at 187.5, with Length at 182.5. The steeple's front face lies at 185.7, so the
    /// walk ends 3.2 m short of the door.
    /// </summary>
    private const float ChapelZ = 150f * K;
    private static readonly Color Candle = Color.FromHex(0xFFB45A);
    private static readonly Color Stone = Color.FromHex(0x6A6E6C);

    // Outside the wall the dead gather along it and come in through where it has fallen.
    private static readonly Vector3 Along = Vector3.UnitZ;

    /// <summary>
    /// Read twice by Props: to keep headstones clear and to build the crypts. Waves two to five
    /// each start a group 4.5 to 7 units (before K) beyond one of these, so a moved crypt leaves
    /// its group behind.
    /// </summary>
    private static readonly Vector3[] Crypts = [Q(-14f, 40f), Q(14f, 70f), Q(-14f, 96f), Q(13f, 118f)];

    /// <summary>
    /// Stretches only z: Q(5, 24) asks for x 5, z 30. Widths keep their size.
    /// </summary>
    private static Vector3 Q(float x, float z) => P(x, z * K);

    /// <summary>
    /// Static initialisers run in textual order, and Waves reads Along while this one runs, so
    /// Along has to stay declared above it. The gap arrays may sit below, because only the prop
    /// methods read them.
    /// </summary>
    public static LevelPlan Plan { get; } = new(
        "Old Cemetery",
        Vector3.Zero,
        new Bounds(new Vector3(0, 0, 100f), new Vector3(70f, 12f, 236f)),
        Waves(),
        new PlaceLook(Color.FromHex(0x1A2A2C), Color.FromHex(0x9CC8C0), 0.6f, new Vector3(50f, 20f, 0f), Color.FromHex(0x16262A), 0.032f, AmbienceKind.Cemetery) { Atmosphere = PlaceAtmospheres.OldCemetery },
        Props);

    /// <summary>
    /// Each stand point appears twice: as the last waypoint of one wave and as the point the next
    /// wave's groups are given. LevelPlan.StandPoint takes the last waypoint as the place the
    /// player fights from, so the two must agree. The Rows calls use z 40, 70, 86 and 112, the same
    /// values as the wall gaps, at x 33.2, just outside the wall at 31.
    /// </summary>
    private static WavePlan[] Waves()
    {
        var s0 = Q(0, 0);
        var s1 = Q(5, 24);
        var s2 = Q(-5, 46);
        var s3 = Q(5, 68);
        var s4 = Q(-5, 90);
        var s5 = Q(5, 112);
        var s6 = Q(-2, 132);
        return
        [
            Wave([Q(2, 12), s1],
                Group("SSSSS", Q(-12, 24), s0), Group("SSSS", Q(12, 26), s0), Group("SSBSSS", Q(0, 38), s0)),
            Wave([Q(0, 35), s2],
                Group("SSSSRC", Q(-16, 47), s1), Rows("SSRBS", Q(33.2f, 40), Along, 2), Group("SSSSS", Q(3, 62), s1)),
            Wave([Q(0, 57), s3],
                Group("SSSSBC", Q(17.5f, 76), s2), Rows("SSSRRS", Q(-33.2f, 70), Along, 2), Group("SBSSS", Q(0, 86), s2)),
            Wave([Q(0, 79), s4],
                Group("SSSSBRC", Q(-15.5f, 101), s3, perRow: 4), Rows("SSSRBS", Q(33.2f, 86), Along, 2), Group("SSSSSS", Q(1, 108), s3)),
            Wave([Q(0, 101), s5],
                Group("SSSSBRC", Q(15f, 122.5f), s4, perRow: 4), Rows("SSSSRS", Q(-33.2f, 112), Along, 2), Group("SSBRSSS", Q(1, 128), s4)),
            Wave([Q(2, 122), s6],
                Group("SSSSSBC", Q(-15, 146), s5, perRow: 4), Group("SSSSRBC", Q(16, 144), s5), Group("SSRSSSS", Q(0, 145.5f), s5)),
            Wave([P(0, Length)],
                Group("SSSSSBRC", Q(-15, 160), s6), Group("SSSSRBC", Q(15, 160), s6), Group("SBRSCSSS", Q(-23, 151), s6)),
        ];
    }

    private static void Props(LevelBuilder b)
    {
        // Reaches from z -20 to 220 and 36 m to either side, past the wall at 31, so the spawns
        // outside the gaps at x 33.2 still have ground under them.
        b.Ground(new Vector3(0, 0, 100f), new Vector2(72f, 240f), Color.FromHex(0x1F2B22));
        // The gravel path, in segments between the stands.
        var path = new List<Vector3> { P(0, -12) };
        // The bound is inclusive on purpose: seven waves give eight stand points, the last being
        // the end of the walk.
        for (int w = 0; w <= Plan.Waves.Length; w++) path.Add(Plan.StandPoint(w));
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var c = path[i + 1];
            var d = c - a;
            float yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
            // Each strip is lengthened by its own width, 1.7 m at either end, so neighbours
            // overlap and close the bends. Each also lies 1 mm higher than the one before, which
            // keeps overlapping strips from flickering. A step of 5 across and 30 along gives a
            // yaw of about 9.5° and a length of about 33.8.
            b.Patch((a + c) / 2f, new Vector2(3.4f, d.Length() + 3.4f), Color.FromHex(0x4A4438), 0.012f + i * 0.001f, yaw);
        }

        // The wall round the cemetery: stone with iron bars on top; gaps in the sides let the dead in.
        Wall(b, new Vector3(-31f, 0, -13f), new Vector3(-3.2f, 0, -13f));
        Wall(b, new Vector3(3.2f, 0, -13f), new Vector3(31f, 0, -13f));
        Wall(b, new Vector3(-31f, 0, -13f), new Vector3(-31f, 0, 218f));
        Wall(b, new Vector3(31f, 0, -13f), new Vector3(31f, 0, 218f));
        Wall(b, new Vector3(-31f, 0, 218f), new Vector3(31f, 0, 218f));
        Gate(b, new Vector3(0, 0, -13f));

        // The fixed seed repeats the same layout on each build. Skipped places use fewer draws
        // than filled ones, so moving a crypt, gap or spawn reshuffles the headstones that come
        // after it.
        var rng = new Random(44);
        for (float z = 8f; z < ChapelZ - 6f; z += 4.5f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                for (float x = 8.5f; x < 28f; x += 3.2f)
                {
                    // Shifts a stone by up to 0.25 m across and 0.3 m along, so the rows do not
                    // look ruled. Both draws come before the tests, which need the final position.
                    var at = new Vector3(side * x + (float)(rng.NextDouble() - 0.5) * 0.5f, 0, z + (float)(rng.NextDouble() - 0.5) * 0.6f);
                    // The random test comes last and drops about three in ten of the places the
                    // other tests let through.
                    if (NearCrypt(at) || NearGap(at) || NearSpawn(at) || rng.NextDouble() < 0.3) continue;
                    Headstone(b, at, (float)(rng.NextDouble() - 0.5) * 14f, rng.Next(4));
                }
            }
        }
        foreach (var c in Crypts) Crypt(b, c);
        Vector3[] trees = [Q(-9f, 14f), Q(10f, 34f), Q(-8.5f, 62f), Q(9f, 94f), Q(-9f, 128f), Q(24f, 8f), Q(-25f, 84f)];
        for (int i = 0; i < trees.Length; i++) b.Tree(trees[i], 6f + (i % 3), dead: true, seed: 60 + i);
        Vector3[] lanterns = [Q(2.4f, 8f), Q(-2.6f, 56f), Q(2.8f, 100f), Q(-2.4f, 138f)];
        foreach (var l in lanterns) Lantern(b, l);
        Chapel(b, new Vector3(0, 0, ChapelZ));
    }

    /// <summary>
    /// A box test rather than a radius: it clears 4.6 m across and 5.2 m along from the crypt's
    /// centre, against a base that reaches 2.8 m.
    /// </summary>
    private static bool NearCrypt(Vector3 p)
    {
        foreach (var c in Crypts)
            if (MathF.Abs(p.X - c.X) < 4.6f && MathF.Abs(p.Z - c.Z) < 5.2f) return true;
        return false;
    }

    /// <summary>
    /// Compares squared distances, so the limit is squared too: no stone within 1.6 m of a wave's
    /// spawn point, where it would stand in a zombie's way.
    /// </summary>
    private static bool NearSpawn(Vector3 p)
    {
        foreach (var wave in Plan.Waves)
            foreach (var spawn in wave.Spawns)
                if (Vector3.DistanceSquared(spawn.Position, p) < 1.6f * 1.6f) return true;
        return false;
    }

    // Keeps the lanes from the wall gaps and round the crypts open.
    private static bool NearGap(Vector3 p)
    {
        // Clears a lane 7 m wide from x 18 outwards at each gap on the point's own side.
        foreach (float z in p.X > 0 ? RightGaps : LeftGaps)
            if (MathF.Abs(p.X) > 18f && MathF.Abs(p.Z - z) < 3.5f) return true;
        // Beyond z 170 the middle is kept free before the chapel. Columns start at x 8.5, so this
        // removes just the innermost one on each side.
        return p.Z > 136f * K && MathF.Abs(p.X) < 9f;
    }

    // Where the wall has fallen, by side: the dead come in there.
    private static readonly float[] RightGaps = [40f * K, 86f * K];
    /// <summary>
    /// Each list must rise in z, because Wall walks it from the start of the run to its end. The
    /// values are 87.5 and 140 here, 50 and 107.5 on the right.
    /// </summary>
    private static readonly float[] LeftGaps = [70f * K, 112f * K];

    private static void Wall(LevelBuilder b, Vector3 from, Vector3 to)
    {
        // Only a run along z at 30 m or more from the middle is a side wall with gaps; the front
        // and back runs are built whole.
        if (MathF.Abs(from.X - to.X) > 0.1f || MathF.Abs(from.X) < 30f)
        {
            WallRun(b, from, to);
            return;
        }
        float start = from.Z;
        // Builds the stretch up to each 4 m gap and resumes behind it. On the right: -13 to 48, 52
        // to 105.5, then 109.5 to 218. This needs from.Z to be the smaller end.
        foreach (float gap in from.X > 0 ? RightGaps : LeftGaps)
        {
            WallRun(b, new Vector3(from.X, 0, start), new Vector3(from.X, 0, gap - 2f));
            start = gap + 2f;
        }
        WallRun(b, new Vector3(from.X, 0, start), to);
    }

    private static void WallRun(LevelBuilder b, Vector3 from, Vector3 to)
    {
        b.Wall(from, to, 1.1f, Stone * 0.8f, 0.5f);
        var d = to - from;
        float len = d.Length();
        // The two ends must differ, since a run of no length would divide by zero here.
        var dir = d / len;
        var m = b.MeshAt((from + to) / 2f);
        for (float s = 0.3f; s < len; s += 0.35f) m.Box(from + dir * s + new Vector3(0, 1.75f, 0), new Vector3(0.04f, 1.2f, 0.04f), Color.FromHex(0x1A1C1E));
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        using (m.At((from + to) / 2f + new Vector3(0, 2.3f, 0), LevelBuilder.Yaw(yaw)))
            m.Box(Vector3.Zero, new Vector3(0.06f, 0.06f, len), Color.FromHex(0x1A1C1E));
        // One box, 2.4 m high, covers both the stone and the bars, whose tops reach 2.35.
        b.Collider((from + to) / 2f + new Vector3(0, 1.2f, 0), new Vector3(0.5f, 2.4f, len), yaw);
    }

    private static void Gate(LevelBuilder b, Vector3 at)
    {
        foreach (float x in new[] { -3.2f, 3.2f })
        {
            b.Box(at + new Vector3(x, 1.7f, 0), new Vector3(0.9f, 3.4f, 0.9f), Stone);
            b.Box(at + new Vector3(x, 3.5f, 0), new Vector3(1.1f, 0.2f, 1.1f), Stone * 1.1f);
        }
        var m = b.MeshAt(at);
        // An iron arch over the gate, in straight pieces.
        for (int i = 0; i < 8; i++)
        {
            float a0 = MathF.PI * i / 8f, a1 = MathF.PI * (i + 1) / 8f;
            // Follows half an ellipse from the left pier to the right, 3.2 m to each side and 1.2
            // m high, starting on the pier caps at 3.6. The minus sign makes x grow with the
            // angle, so the roll stays between -90° and 90°; the first piece rises at about 62°.
            var p0 = at + new Vector3(-MathF.Cos(a0) * 3.2f, 3.6f + MathF.Sin(a0) * 1.2f, 0);
            var p1 = at + new Vector3(-MathF.Cos(a1) * 3.2f, 3.6f + MathF.Sin(a1) * 1.2f, 0);
            var mid = (p0 + p1) / 2f;
            float roll = MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X);
            using (m.At(mid, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll)))
                m.Box(Vector3.Zero, new Vector3((p1 - p0).Length() + 0.05f, 0.1f, 0.1f), Color.FromHex(0x1A1C1E));
        }
        // The gate's two leaves stand open against the wall behind the start.
        for (int s = -1; s <= 1; s += 2)
            for (float z = 0.2f; z < 2.6f; z += 0.3f)
                m.Box(at + new Vector3(s * 2.9f, 1.1f, -z), new Vector3(0.04f, 2.2f, 0.04f), Color.FromHex(0x1A1C1E));
    }

    private static void Headstone(LevelBuilder b, Vector3 foot, float yaw, int shape)
    {
        var m = b.MeshAt(foot);
        // Takes the shade from shape and position, so it costs no random draw. Shape 2 at z 12.5
        // gives 0.75 + 0.08 * 2.5 = 0.95; the factor stays between 0.75 and 1.23.
        var c = Stone * (0.75f + 0.08f * (shape + foot.Z % 3f));
        using (m.At(foot, LevelBuilder.Yaw(yaw)))
        {
            switch (shape)
            {
                case 0: // a rounded tablet
                    m.Prism(new Vector3(0, 0, 0), [new(-0.32f, 0f), new(0.32f, 0f), new(0.32f, 0.75f), new(0.2f, 0.92f), new(0f, 0.98f), new(-0.2f, 0.92f), new(-0.32f, 0.75f)], 0.14f, c);
                    break;
                case 1: // a cross
                    m.Box(new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), c);
                    m.Box(new Vector3(0, 0.88f, 0), new Vector3(0.6f, 0.13f, 0.13f), c);
                    break;
                case 2: // a pointed slab, leaning
                    using (m.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f)))
                        m.Prism(Vector3.Zero, [new(-0.28f, 0f), new(0.28f, 0f), new(0.28f, 0.8f), new(0f, 1.05f), new(-0.28f, 0.8f)], 0.16f, c);
                    break;
                default: // a low slab over a grave, with a small stone at its head
                    m.Box(new Vector3(0, 0.12f, -0.9f), new Vector3(0.8f, 0.24f, 1.9f), c * 0.9f);
                    m.Box(new Vector3(0, 0.35f, 0f), new Vector3(0.6f, 0.7f, 0.14f), c);
                    break;
            }
        }
        b.Collider(foot + new Vector3(0, 0.5f, shape == 3 ? -0.5f : 0f), new Vector3(0.7f, 1f, shape == 3 ? 1.4f : 0.3f), yaw);
    }

    private static void Crypt(LevelBuilder b, Vector3 foot)
    {
        var size = new Vector3(5f, 4f, 5f);
        b.Box(foot + new Vector3(0, size.Y / 2f, 0), size, Stone * 0.85f);
        var m = b.MeshAt(foot);
        m.Box(foot + new Vector3(0, 0.2f, 0), new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f), Stone * 0.7f);
        // The quarter turn makes the ridge run along x, with a gable towards the path. That is why
        // the outline is measured with size.Z and the depth with size.X.
        using (m.At(foot + new Vector3(0, size.Y, 0), LevelBuilder.Yaw(90f)))
            m.Prism(Vector3.Zero, [new(-size.Z / 2f - 0.3f, 0), new(0, 1.4f), new(size.Z / 2f + 0.3f, 0)], size.X + 0.3f, Stone * 0.65f);
        // Columns and a dark door on the side facing the path.
        float face = foot.X > 0 ? foot.X - size.X / 2f - 0.25f : foot.X + size.X / 2f + 0.25f;
        for (int i = -1; i <= 1; i += 2) m.Cylinder(new Vector3(face, 1.9f, foot.Z + i * 1.6f), 0.22f, 3.8f, Stone, 8);
        m.Box(new Vector3(face, 1.3f, foot.Z), new Vector3(0.1f, 2.6f, 1.5f), Color.FromHex(0x0C0F10));
    }

    private static void Lantern(LevelBuilder b, Vector3 foot)
    {
        b.Cylinder(foot, 0.07f, 2.2f, Color.FromHex(0x1A1C1E), segments: 5);
        var m = b.MeshAt(foot);
        m.Box(foot + new Vector3(0, 2.5f, 0), new Vector3(0.34f, 0.5f, 0.34f), Color.FromHex(0x1A1C1E));
        m.Cone(foot + new Vector3(0, 2.75f, 0), 0.28f, 0.3f, Color.FromHex(0x1A1C1E), 4);
        // Slightly deeper than the housing (0.36 against 0.34) but narrower and lower, so the glow
        // shows only on the two faces along z.
        b.GlowBox(foot + new Vector3(0, 2.5f, 0), new Vector3(0.26f, 0.38f, 0.36f), Candle);
        b.PointLight(foot + new Vector3(0, 2.4f, 0), Candle, 1.6f, 9f, "Lantern").GameObject.AddComponent<Flicker>().depth = 0.15f;
    }

    /// <summary>The landmark: a stone chapel with a steeple, candlelit windows and a lit rose window over the door.</summary>
    private static void Chapel(LevelBuilder b, Vector3 front)
    {
        // The nave runs from z 189.5 to 207.5, inside the back wall at 218. The side details below
        // take x from the level's middle line and not from front, so the chapel has to stand at x
        // 0.
        var nave = new Vector3(12f, 8f, 18f);
        var center = front + new Vector3(0, 0, 2f + nave.Z / 2f);
        b.Box(center + new Vector3(0, nave.Y / 2f, 0), nave, Stone * 0.8f);
        var m = b.MeshAt(center);
        using (m.At(center + new Vector3(0, nave.Y, 0), LevelBuilder.Yaw(0f)))
            m.Prism(Vector3.Zero, [new(-nave.X / 2f - 0.5f, 0), new(0, 5f), new(nave.X / 2f + 0.5f, 0)], nave.Z + 0.8f, Color.FromHex(0x2C3236));
        // Buttresses and tall windows along both sides.
        for (float z = center.Z - nave.Z / 2f + 2f; z < center.Z + nave.Z / 2f; z += 4f)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                m.Box(new Vector3(s * (nave.X / 2f + 0.35f), 3f, z), new Vector3(0.7f, 6f, 0.8f), Stone * 0.75f);
                // Sits halfway between buttresses and 5 mm clear of the nave wall, so the two
                // surfaces do not fight.
                b.GlowBox(new Vector3(s * (nave.X / 2f + 0.03f), 4.4f, z + 2f), new Vector3(0.05f, 3.2f, 1f), Candle * 0.7f);
            }
        }
        // The steeple at the front, tall enough to be seen from the gate: a tower, a lit belfry, a spire, a cross.
        var tower = front + new Vector3(0, 0, 1f);
        b.Box(tower + new Vector3(0, 8f, 0), new Vector3(5.6f, 16f, 5.6f), Stone * 0.9f);
        // From here up the parts are stacked by hand: slab 16 to 16.6, posts to 20.2, upper slab
        // to 20.8, then the spire. A change to one height has to be carried through those above
        // it.
        m.Box(tower + new Vector3(0, 16.3f, 0), new Vector3(6f, 0.6f, 6f), Stone);
        for (int i = 0; i < 4; i++)
        {
            // The lowest bit of i picks the side in x and the half of the count picks z, which
            // gives the four corners.
            float x = i % 2 == 0 ? -2.4f : 2.4f, z = i < 2 ? -2.4f : 2.4f;
            m.Box(tower + new Vector3(x, 18.4f, z), new Vector3(0.8f, 3.6f, 0.8f), Stone * 0.9f);
        }
        // The belfry burns far brighter than a vertex colour holds, so its glow carries through the mist.
        b.GlowBox(tower + new Vector3(0, 18.4f, 0), new Vector3(4f, 3.2f, 4f), Candle * 8f);
        m.Box(tower + new Vector3(0, 20.5f, 0), new Vector3(5.8f, 0.6f, 5.8f), Stone);
        m.Cone(tower + new Vector3(0, 20.8f, 0), 3.3f, 11f, Color.FromHex(0x2C3236), 4);
        b.GlowBox(tower + new Vector3(0, 32.8f, 0), new Vector3(0.35f, 2.6f, 0.35f), Candle * 8f);
        b.GlowBox(tower + new Vector3(0, 33.2f, 0), new Vector3(1.5f, 0.35f, 0.35f), Candle * 8f);
        b.PointLight(tower + new Vector3(0, 18f, -3.4f), Candle, 1.8f, 14f, "Belfry");
        // Door and rose window over it.
        m.Box(tower + new Vector3(0, 1.6f, -2.82f), new Vector3(1.8f, 3.2f, 0.1f), Palette.Wood * 0.7f);
        b.GlowBox(tower + new Vector3(0, 3.5f, -2.83f), new Vector3(0.7f, 0.5f, 0.04f), Candle * 0.8f);
        // The tower's face is at -2.8 and this pane's back at -2.81, so it stands just proud of
        // the stone.
        b.GlowBox(tower + new Vector3(0, 10f, -2.83f), new Vector3(2.6f, 2.6f, 0.04f), Color.FromHex(0xC05A3A) * 6f);
        b.PointLight(tower + new Vector3(0, 2.6f, -4.2f), Candle, 1.4f, 8f, "Door");
    }
}
