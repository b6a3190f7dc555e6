using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The cemetery's props: its wall with iron bars, the gate, headstones, crypts, lanterns and the chapel.</summary>
public static class CemeteryPieces
{
    private static readonly Color Candle = Color.FromHex(0xFFB45A);
    private static readonly Color Stone = Color.FromHex(0x6A6E6C);
    private static readonly Color Iron = Color.FromHex(0x1A1C1E);

    public static void WallRun(LevelBuilder b, Vector3 from, Vector3 to)
    {
        b.Wall(from, to, 1.1f, new Coat("stone", Stone * 0.8f), 0.5f);
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        var m = b.On("metal");
        for (float s = 0.3f; s < len; s += 0.35f) m.Box(from + dir * s + new Vector3(0, 1.75f, 0), new Vector3(0.04f, 1.2f, 0.04f), Iron);
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        using (m.At((from + to) / 2f + new Vector3(0, 2.3f, 0), LevelBuilder.Yaw(yaw)))
            m.Box(Vector3.Zero, new Vector3(0.06f, 0.06f, len), Iron);
        b.Collider((from + to) / 2f + new Vector3(0, 1.2f, 0), new Vector3(0.5f, 2.4f, len), yaw);
    }

    public static void Gate(LevelBuilder b, Vector3 at)
    {
        foreach (float x in new[] { -3.2f, 3.2f })
        {
            b.Box(at + new Vector3(x, 1.7f, 0), new Vector3(0.9f, 3.4f, 0.9f), new Coat("stone", Stone));
            b.Box(at + new Vector3(x, 3.5f, 0), new Vector3(1.1f, 0.2f, 1.1f), new Coat("stone", Stone * 1.1f));
        }
        var m = b.On("metal");
        // An iron arch over the gate, in straight pieces.
        for (int i = 0; i < 8; i++)
        {
            float a0 = MathF.PI * i / 8f, a1 = MathF.PI * (i + 1) / 8f;
            var p0 = at + new Vector3(-MathF.Cos(a0) * 3.2f, 3.6f + MathF.Sin(a0) * 1.2f, 0);
            var p1 = at + new Vector3(-MathF.Cos(a1) * 3.2f, 3.6f + MathF.Sin(a1) * 1.2f, 0);
            var mid = (p0 + p1) / 2f;
            float roll = MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X);
            using (m.At(mid, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll)))
                m.Box(Vector3.Zero, new Vector3((p1 - p0).Length() + 0.05f, 0.1f, 0.1f), Iron);
        }
        // The gate's two leaves stand open against the wall behind the start.
        for (int s = -1; s <= 1; s += 2)
            for (float z = 0.2f; z < 2.6f; z += 0.3f)
                m.Box(at + new Vector3(s * 2.9f, 1.1f, -z), new Vector3(0.04f, 2.2f, 0.04f), Iron);
    }

    /// <summary>The stone's shade where it stands: the rows are not all cut from one block.</summary>
    public static Color HeadstoneColor(Vector3 foot, int shape) => Stone * (0.75f + 0.08f * (shape + foot.Z % 3f));

    /// <summary>A headstone of mossy stone (the slot "stone", a placement's colour) in one of four shapes.</summary>
    public static void Headstone(LevelBuilder b, Vector3 foot, float yaw, int shape, Color? color = null)
    {
        var c = color ?? HeadstoneColor(foot, shape);
        var m = b.On("stone", "stone");
        using (m.At(foot, LevelBuilder.Yaw(yaw)))
        {
            switch (shape)
            {
                case 0: // a rounded tablet on a plinth
                    m.Prism(new Vector3(0, 0, 0), [new(-0.32f, 0f), new(0.32f, 0f), new(0.32f, 0.75f), new(0.2f, 0.92f), new(0f, 0.98f), new(-0.2f, 0.92f), new(-0.32f, 0.75f)], 0.14f, c);
                    m.Box(new Vector3(0, 0.06f, 0), new Vector3(0.76f, 0.12f, 0.28f), c * 0.85f);
                    break;
                case 1: // a cross
                    m.Box(new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), c);
                    m.Box(new Vector3(0, 0.88f, 0), new Vector3(0.6f, 0.13f, 0.13f), c);
                    m.Box(new Vector3(0, 0.08f, 0), new Vector3(0.4f, 0.16f, 0.3f), c * 0.85f);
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
        // A grave slab reaches behind its stone: its collider turns with it.
        b.Collider(foot + Vector3.Transform(new Vector3(0, 0.5f, shape == 3 ? -0.5f : 0f), LevelBuilder.Yaw(yaw)), new Vector3(0.7f, 1f, shape == 3 ? 1.4f : 0.3f), yaw);
    }

    public static void Crypt(LevelBuilder b, Vector3 foot)
    {
        var size = new Vector3(5f, 4f, 5f);
        b.Box(foot + new Vector3(0, size.Y / 2f, 0), size, new Coat("stone", Stone * 0.85f));
        var m = b.On("stone");
        m.Box(foot + new Vector3(0, 0.2f, 0), new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f), Stone * 0.7f);
        m = b.On("shingles");
        using (m.At(foot + new Vector3(0, size.Y, 0), LevelBuilder.Yaw(90f)))
            m.Prism(Vector3.Zero, [new(-size.Z / 2f - 0.3f, 0), new(0, 1.4f), new(size.Z / 2f + 0.3f, 0)], size.X + 0.3f, Color.FromHex(0x3A3F40));
        // Columns and a dark door on the side facing the path (a prefab made at x = 0 opens towards +X: turn it to face a path on its left).
        float face = foot.X > 0 ? foot.X - size.X / 2f - 0.25f : foot.X + size.X / 2f + 0.25f;
        m = b.On("stone");
        for (int i = -1; i <= 1; i += 2) m.Cylinder(new Vector3(face, 1.9f, foot.Z + i * 1.6f), 0.22f, 3.8f, Stone, 8);
        m.Box(new Vector3(face, 3.95f, foot.Z), new Vector3(0.6f, 0.3f, 4.2f), Stone * 0.95f);
        b.On("metal").Box(new Vector3(face, 1.3f, foot.Z), new Vector3(0.1f, 2.6f, 1.5f), Color.FromHex(0x0C0F10));
    }

    public static void Lantern(LevelBuilder b, Vector3 foot)
    {
        b.Cylinder(foot, 0.07f, 2.2f, new Coat("metal", Iron), segments: 5);
        var m = b.On("metal");
        m.Box(foot + new Vector3(0, 2.5f, 0), new Vector3(0.34f, 0.5f, 0.34f), Iron);
        m.Cone(foot + new Vector3(0, 2.75f, 0), 0.28f, 0.3f, Iron, 4);
        b.GlowBox(foot + new Vector3(0, 2.5f, 0), new Vector3(0.26f, 0.38f, 0.36f), Candle);
        b.PointLight(foot + new Vector3(0, 2.4f, 0), Candle, 1.6f, 9f, "Lantern", flickerSpeed: 9f, flickerDepth: 0.15f);
    }

    /// <summary>The landmark: a stone chapel with a steeple, candlelit windows and a lit rose window over the door.</summary>
    public static void Chapel(LevelBuilder b, Vector3 front)
    {
        var nave = new Vector3(12f, 8f, 18f);
        var center = front + new Vector3(0, 0, 2f + nave.Z / 2f);
        b.Box(center + new Vector3(0, nave.Y / 2f, 0), nave, new Coat("stone", Stone * 0.8f));
        var m = b.On("shingles");
        using (m.At(center + new Vector3(0, nave.Y, 0), LevelBuilder.Yaw(0f)))
            m.Prism(Vector3.Zero, [new(-nave.X / 2f - 0.5f, 0), new(0, 5f), new(nave.X / 2f + 0.5f, 0)], nave.Z + 0.8f, Color.FromHex(0x2C3236));
        // Buttresses and tall windows along both sides.
        for (float z = center.Z - nave.Z / 2f + 2f; z < center.Z + nave.Z / 2f; z += 4f)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                b.On("stone").Box(new Vector3(center.X + s * (nave.X / 2f + 0.35f), 3f, z), new Vector3(0.7f, 6f, 0.8f), Stone * 0.75f);
                b.GlowBox(new Vector3(center.X + s * (nave.X / 2f + 0.03f), 4.4f, z + 2f), new Vector3(0.05f, 3.2f, 1f), Candle * 0.7f);
            }
        }
        // The steeple at the front, tall enough to be seen from the gate: a tower, a lit belfry, a spire, a cross.
        var tower = front + new Vector3(0, 0, 1f);
        b.Box(tower + new Vector3(0, 8f, 0), new Vector3(5.6f, 16f, 5.6f), new Coat("stone", Stone * 0.9f));
        m = b.On("stone");
        m.Box(tower + new Vector3(0, 16.3f, 0), new Vector3(6f, 0.6f, 6f), Stone);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -2.4f : 2.4f, z = i < 2 ? -2.4f : 2.4f;
            m.Box(tower + new Vector3(x, 18.4f, z), new Vector3(0.8f, 3.6f, 0.8f), Stone * 0.9f);
        }
        // The belfry burns far brighter than a vertex colour holds, so its glow carries through the mist.
        b.GlowBox(tower + new Vector3(0, 18.4f, 0), new Vector3(4f, 3.2f, 4f), Candle * 8f);
        b.On("stone").Box(tower + new Vector3(0, 20.5f, 0), new Vector3(5.8f, 0.6f, 5.8f), Stone);
        b.On("shingles").Cone(tower + new Vector3(0, 20.8f, 0), 3.3f, 11f, Color.FromHex(0x2C3236), 4);
        b.GlowBox(tower + new Vector3(0, 32.8f, 0), new Vector3(0.35f, 2.6f, 0.35f), Candle * 8f);
        b.GlowBox(tower + new Vector3(0, 33.2f, 0), new Vector3(1.5f, 0.35f, 0.35f), Candle * 8f);
        b.PointLight(tower + new Vector3(0, 18f, -3.4f), Candle, 1.8f, 14f, "Belfry");
        // Door and rose window over it.
        b.On("wood").Box(tower + new Vector3(0, 1.6f, -2.82f), new Vector3(1.8f, 3.2f, 0.1f), Palette.Wood * 0.7f);
        b.GlowBox(tower + new Vector3(0, 3.5f, -2.83f), new Vector3(0.7f, 0.5f, 0.04f), Candle * 0.8f);
        b.GlowBox(tower + new Vector3(0, 10f, -2.83f), new Vector3(2.6f, 2.6f, 0.04f), Color.FromHex(0xC05A3A) * 6f);
        b.PointLight(tower + new Vector3(0, 2.6f, -4.2f), Candle, 1.4f, 8f, "Door");
    }
}
