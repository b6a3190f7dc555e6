using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Builds a level's static place. Props go into one vertex-coloured mesh cut by cells of the ground at the
/// end (<see cref="CellSize"/>: few draws, and each cell is culled and lit by the lamps near it; boxes
/// longer than a cell are laid as tiles); glowing parts (bulbs, neon, windows, flames) go to sub-meshes
/// with an emissive material per colour, so they read through the fog. Solid props get static box
/// colliders the navigation bakes from; lamps and other lights get point lights under "Lights".
/// </summary>
public sealed class LevelBuilder
{
    public const float CellSize = 12f;

    private readonly MeshBuilder mesh = new() { ShadeJitter = 0.06f };
    private readonly List<Color> glows = new();
    private readonly Transform? root;
    private readonly Transform? colliders;
    private readonly Transform? lights;
    private readonly PrefabParts? capture;

    /// <summary>The flames fires burn with: the plan's (its content's), else the current content's.</summary>
    private ParticlePreset? flames;
    private int lightCount;

    // The place's finished meshes from an earlier build of the same plan: the geometry is not made again.
    private readonly Mesh[]? reuse;

    private static readonly Dictionary<LevelPlan, Mesh[]> placeMeshes = new(ReferenceEqualityComparer.Instance);

    // The places built last, newest first: the menu's place and the level played from it stay ready, and
    // the meshes of the places before them go, so a campaign does not keep every level in memory.
    private const int PlacesKept = 2;
    private static readonly List<LevelPlan> recentPlaces = new(PlacesKept + 1);

    public LevelBuilder(Transform root, Mesh[]? reuse = null)
    {
        this.root = root;
        this.reuse = reuse;
        mesh.Discard = reuse is not null;
        colliders = new GameObject("Colliders", root).Transform;
        lights = new GameObject("Lights", root).Transform;
    }

    /// <summary>
    /// A builder that makes no objects: the mesh is kept for <see cref="BuildCaptured"/>, and colliders,
    /// lights and flames are written to <paramref name="parts"/> as pieces (how the asset tool turns a
    /// prop into a prefab file). Needs no running engine.
    /// </summary>
    public LevelBuilder(PrefabParts parts)
    {
        capture = parts;
    }

    public Transform Root => root ?? throw new InvalidOperationException("a capturing builder has no root");

    /// <summary>The point lights made so far (lamps, fires, beacons).</summary>
    public int LightCount => lightCount;

    /// <summary>The level mesh for a prop at <paramref name="at"/>, sub-mesh 0 selected; it is cut into cells when finished.</summary>
    public MeshBuilder MeshAt(Vector3 at)
    {
        mesh.SubMesh = 0;
        return mesh;
    }

    /// <summary>The sub-mesh slot of a glow colour (1 and up).</summary>
    public int GlowSlot(Color color)
    {
        int i = glows.IndexOf(color);
        if (i < 0)
        {
            glows.Add(color);
            i = glows.Count - 1;
        }
        return i + 1;
    }

    // ---------------- basic pieces ----------------

    /// <summary>A box drawn in the level mesh; with <paramref name="solid"/> it also blocks walking and shots.</summary>
    public LevelBuilder Box(Vector3 center, Vector3 size, Color color, bool solid = true, float yaw = 0f)
    {
        mesh.SubMesh = 0;
        Slab(center, size, color, Yaw(yaw));
        if (solid) Collider(center, size, yaw);
        return this;
    }

    /// <summary>A box in the level mesh, laid as tiles no longer than a cell so that each cell's mesh stays its own size.</summary>
    private void Slab(Vector3 center, Vector3 size, Color color, Quaternion rot)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / CellSize - 0.01f));
        int nz = Math.Max(1, (int)MathF.Ceiling(size.Z / CellSize - 0.01f));
        var tile = new Vector3(size.X / nx, size.Y, size.Z / nz);
        using (mesh.At(center, rot))
            for (int i = 0; i < nx; i++)
                for (int j = 0; j < nz; j++)
                    mesh.Box(new Vector3((i + 0.5f) * tile.X - size.X / 2f, 0, (j + 0.5f) * tile.Z - size.Z / 2f), tile, color);
    }

    /// <summary>A glowing box (a lit window, a bulb, a neon bar): unlit, and seen through the fog.</summary>
    public LevelBuilder GlowBox(Vector3 center, Vector3 size, Color color, float yaw = 0f)
    {
        mesh.SubMesh = GlowSlot(color);
        Slab(center, size, color, Yaw(yaw));
        mesh.SubMesh = 0;
        return this;
    }

    public LevelBuilder Collider(Vector3 center, Vector3 size, float yaw = 0f)
    {
        if (capture is not null)
        {
            capture.Collider(center, size, yaw);
            return this;
        }
        var go = new GameObject("Solid", colliders) { IsStatic = true, Layer = Layers.Level, Tag = "Untagged" };
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = Yaw(yaw);
        go.AddComponent<BoxCollider>().Size = size;
        return this;
    }

    public LevelBuilder Cylinder(Vector3 baseCenter, float radius, float height, Color color, bool solid = true, int segments = 8)
    {
        MeshAt(baseCenter).Cylinder(baseCenter + new Vector3(0, height / 2f, 0), radius, height, color, segments);
        if (solid) Collider(baseCenter + new Vector3(0, height / 2f, 0), new Vector3(radius * 1.6f, height, radius * 1.6f));
        return this;
    }

    /// <summary>A convex outline (local XY, metres) extruded <paramref name="depth"/> along local Z, turned by <paramref name="yaw"/>.</summary>
    public LevelBuilder Prism(Vector3 center, ReadOnlySpan<Vector2> outline, float depth, Color color, float yaw = 0f)
    {
        var m = MeshAt(center);
        using (m.At(center, Yaw(yaw)))
            m.Prism(Vector3.Zero, outline, depth, color);
        return this;
    }

    /// <summary>The ground: a flat slab the player and zombies walk on.</summary>
    public LevelBuilder Ground(Vector3 center, Vector2 size, Color color)
    {
        mesh.SubMesh = 0;
        Slab(center - new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.1f, size.Y), color, Quaternion.Identity);
        if (capture is not null)
        {
            capture.Collider(center - new Vector3(0, 0.25f, 0), new Vector3(size.X, 0.5f, size.Y), 0f);
            return this;
        }
        var go = new GameObject("Ground", colliders) { IsStatic = true, Layer = Layers.Level };
        go.Transform.LocalPosition = center - new Vector3(0, 0.25f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size.X, 0.5f, size.Y);
        return this;
    }

    /// <summary>A patch laid on the ground (road, grass, markings); not solid.</summary>
    public LevelBuilder Patch(Vector3 center, Vector2 size, Color color, float lift = 0.01f, float yaw = 0f)
    {
        mesh.SubMesh = 0;
        Slab(center + new Vector3(0, lift, 0), new Vector3(size.X, 0.02f, size.Y), color, Yaw(yaw));
        return this;
    }

    /// <summary>
    /// A point light under the level's "Lights": steady, flickering like a flame (<paramref name="flickerSpeed"/>
    /// above 0), or blinking like a beacon; with <paramref name="flames"/> above 0, a fire of that radius
    /// burns <c>0.6</c> m below it.
    /// </summary>
    public LevelBuilder PointLight(Vector3 at, Color color, float intensity, float range, string name = "Light",
        float flickerSpeed = 0f, float flickerDepth = 0.35f, bool blink = false, float flames = 0f)
    {
        if (capture is not null)
        {
            capture.Light(at, color, intensity, range, name, flickerSpeed, flickerDepth, blink, flames);
            return this;
        }
        var go = new GameObject(name + " " + ++lightCount, lights);
        go.Transform.LocalPosition = at;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        if (flickerSpeed > 0f)
        {
            var flicker = go.AddComponent<Flicker>();
            flicker.speed = flickerSpeed;
            flicker.depth = flickerDepth;
        }
        if (blink) go.AddComponent<Blinker>();
        if (flames > 0f) Flames(go.Transform, flames);
        return this;
    }

    /// <summary>A street lamp: tapered pole, an arm over the road, a glowing head and, when <paramref name="lit"/>, a warm pool of light.</summary>
    public LevelBuilder Lamp(Vector3 foot, float armDirection = 1f, float range = 14f, bool lit = true, Color? tint = null, float yaw = 0f)
    {
        var color = tint ?? Palette.Sodium;
        var rot = Yaw(yaw);
        var head = foot + Vector3.Transform(new Vector3(armDirection * 1.35f, 5.02f, 0), rot);
        var m = MeshAt(foot);
        using (m.At(foot, rot))
        {
            m.Lathe(Vector3.Zero, [(0f, 0.14f), (0.35f, 0.12f), (0.35f, 0.08f), (5.3f, 0.06f), (5.3f, 0f)], Palette.Metal, 6);
            using (m.At(new Vector3(armDirection * 0.7f, 5.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -armDirection * 0.08f)))
                m.Box(Vector3.Zero, new Vector3(1.4f, 0.09f, 0.1f), Palette.Metal);
            m.Prism(new Vector3(armDirection * 1.35f, 5.12f, 0), [new(-0.28f, 0.06f), new(0.28f, 0.06f), new(0.2f, -0.08f), new(-0.2f, -0.08f)], 0.32f, Palette.Metal);
        }
        Collider(foot + new Vector3(0, 2.6f, 0), new Vector3(0.2f, 5.2f, 0.2f));
        GlowBox(head, new Vector3(0.36f, 0.05f, 0.24f), lit ? color : Color.FromHex(0x2A2A2A), yaw);
        if (lit) PointLight(head - new Vector3(0, 0.32f, 0), color, 2.2f, range, "Lamp");
        return this;
    }

    /// <summary>
    /// A house facing along <paramref name="yaw"/> (0: its front looks down +Z): walls on a plinth, a gabled
    /// roof with eaves, a chimney, framed windows (some lit), a door with a step. Size is front width, height, depth.
    /// </summary>
    public LevelBuilder House(Vector3 foot, Vector3 size, Color wall, Color roof, float yaw, int seed)
    {
        var rot = Yaw(yaw);
        Vector3 W(Vector3 local) => foot + Vector3.Transform(local, rot);
        var m = MeshAt(foot);
        Box(foot + new Vector3(0, size.Y / 2f, 0), size, wall, yaw: yaw);
        float half = size.X / 2f + 0.35f;
        float rise = size.X * 0.32f;
        float front = size.Z / 2f + 0.03f;
        var rng = new Random(seed);
        bool[] lit = new bool[2];
        // The same draws as HouseWindows makes.
        using (m.At(foot, rot))
        {
            m.Box(new Vector3(0, 0.2f, 0), new Vector3(size.X + 0.2f, 0.4f, size.Z + 0.2f), Palette.Concrete * 0.8f);
            m.Prism(new Vector3(0, size.Y, 0), [new(-half, 0), new(0, rise), new(half, 0)], size.Z + 0.6f, roof);
            m.Box(new Vector3(size.X * 0.25f, size.Y + rise * 0.8f, -size.Z * 0.2f), new Vector3(0.6f, 1.4f, 0.6f), Palette.Brick);
            for (int i = 0; i < 2; i++)
            {
                var at = new Vector3((i == 0 ? -1 : 1) * size.X * 0.28f, size.Y * 0.55f, front);
                lit[i] = rng.NextDouble() < 0.45;
                m.Box(at, new Vector3(1.3f, 1.2f, 0.05f), Palette.Wood * 0.8f);
                if (!lit[i]) m.Box(at + new Vector3(0, 0, 0.02f), new Vector3(1.1f, 1.0f, 0.04f), Color.FromHex(0x141820));
                m.Box(at + new Vector3(0, -0.62f, 0.08f), new Vector3(1.4f, 0.08f, 0.16f), Palette.Wood);
            }
            m.Box(new Vector3(0, 1.05f, front), new Vector3(0.95f, 2.1f, 0.06f), Palette.Wood);
            m.Box(new Vector3(0, 0.1f, front + 0.45f), new Vector3(1.5f, 0.2f, 0.9f), Palette.Concrete);
            // A porch roof over the door.
            m.Box(new Vector3(0, 2.4f, front + 0.5f), new Vector3(1.8f, 0.1f, 1.0f), roof);
        }
        for (int i = 0; i < 2; i++)
            if (lit[i]) GlowBox(W(new Vector3((i == 0 ? -1 : 1) * size.X * 0.28f, size.Y * 0.55f, front + 0.02f)), new Vector3(1.1f, 1.0f, 0.04f), Palette.Window * 0.7f, yaw);
        return this;
    }

    /// <summary>Which of a house's two front windows are lit for <paramref name="seed"/> (left, right).</summary>
    public static (bool Left, bool Right) HouseWindows(int seed)
    {
        var rng = new Random(seed);
        bool left = rng.NextDouble() < 0.45;
        bool right = rng.NextDouble() < 0.45;
        return (left, right);
    }

    /// <summary>A parked car: a body with a hood and a boot, a sloped cabin with dark glass, wheels, lights. Good cover.</summary>
    public LevelBuilder Car(Vector3 foot, float yaw, Color body, bool wrecked = false)
    {
        var m = MeshAt(foot);
        var tilt = wrecked ? Mathx.FromEuler(0f, yaw, 4f) : Yaw(yaw);
        using (m.At(foot + new Vector3(0, wrecked ? 0.08f : 0f, 0), tilt))
        {
            // Side outline of the body: low nose, boot, rounded off with chamfers; extruded across the car's width.
            using (m.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f)))
            {
                m.Prism(Vector3.Zero, [new(-2.1f, 0.3f), new(2.1f, 0.3f), new(2.15f, 0.62f), new(1.95f, 0.86f), new(-1.9f, 0.9f), new(-2.12f, 0.66f)], 1.78f, body);
                // The cabin is all glass under a roof slab, so windows show on every side.
                m.Prism(Vector3.Zero, [new(-1.35f, 0.86f), new(1.0f, 0.86f), new(0.42f, 1.4f), new(-0.98f, 1.4f)], 1.56f, wrecked ? Color.FromHex(0x0C0E10) : Color.FromHex(0x141B22));
                m.Box(new Vector3(-0.28f, 1.43f, 0), new Vector3(1.5f, 0.07f, 1.6f), body * 0.92f);
            }
            for (int i = 0; i < 4; i++)
            {
                var at = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.33f, i < 2 ? 1.3f : -1.3f);
                using (m.At(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)))
                {
                    m.Cylinder(Vector3.Zero, 0.33f, 0.26f, Color.FromHex(0x131313), 10);
                    m.Cylinder(Vector3.Zero, 0.17f, 0.28f, Palette.Metal, 6);
                }
            }
            m.Box(new Vector3(0, 0.36f, 2.13f), new Vector3(1.7f, 0.16f, 0.08f), Palette.Metal * 0.8f);
            m.Box(new Vector3(0, 0.36f, -2.13f), new Vector3(1.7f, 0.16f, 0.08f), Palette.Metal * 0.8f);
        }
        var rot = Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(foot);
        var fwd = Vector3.TransformNormal(Vector3.UnitZ, rot);
        var right = Vector3.TransformNormal(Vector3.UnitX, rot);
        var lamp = wrecked ? Color.FromHex(0x3A3A30) : Color.FromHex(0xE8E2C8);
        for (int s = -1; s <= 1; s += 2)
        {
            GlowBox(foot + fwd * 2.16f + right * (s * 0.6f) + new Vector3(0, 0.62f, 0), new Vector3(0.34f, 0.12f, 0.05f), lamp, yaw);
            GlowBox(foot - fwd * 2.15f + right * (s * 0.62f) + new Vector3(0, 0.68f, 0), new Vector3(0.3f, 0.1f, 0.05f), Color.FromHex(0x7A1010), yaw);
        }
        Collider(foot + new Vector3(0, 0.75f, 0), new Vector3(1.9f, 1.5f, 4.3f), yaw);
        return this;
    }

    /// <summary>A run of fence with a gap where zombies can come through: posts with rails and boards.</summary>
    public LevelBuilder Fence(Vector3 from, Vector3 to, Color color, float gapAt = -1f, float gapWidth = 2f, float height = 1.2f)
    {
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        if (gapAt < 0f)
        {
            FenceRun(from, len, dir, yaw, color, height);
            return this;
        }
        float a = MathF.Max(0f, gapAt - gapWidth / 2f);
        float b = MathF.Min(len, gapAt + gapWidth / 2f);
        if (a > 0.1f) FenceRun(from, a, dir, yaw, color, height);
        if (len - b > 0.1f) FenceRun(from + dir * b, len - b, dir, yaw, color, height);
        return this;
    }

    private void FenceRun(Vector3 from, float len, Vector3 dir, float yaw, Color color, float height)
    {
        var m = MeshAt(from + dir * (len / 2f));
        int posts = Math.Max(1, (int)MathF.Ceiling(len / 2.4f));
        for (int i = 0; i <= posts; i++)
            m.Box(from + dir * (len * i / posts) + new Vector3(0, height * 0.55f, 0), new Vector3(0.14f, height * 1.1f, 0.14f), color * 0.8f);
        var center = from + dir * (len / 2f);
        using (m.At(center, Yaw(yaw)))
        {
            m.Box(new Vector3(0, height * 0.85f, 0), new Vector3(0.06f, 0.09f, len), color);
            m.Box(new Vector3(0, height * 0.3f, 0), new Vector3(0.06f, 0.09f, len), color);
            m.Box(new Vector3(0.02f, height * 0.55f, 0), new Vector3(0.04f, height * 0.95f, len), color * 0.9f);
        }
        Collider(center + new Vector3(0, height / 2f, 0), new Vector3(0.16f, height, len), yaw);
    }

    /// <summary>A tree: a tapered trunk and a crown of stacked rough spheres; bare when <paramref name="dead"/>.</summary>
    public LevelBuilder Tree(Vector3 foot, float height, bool dead = false, int seed = 1)
    {
        var m = MeshAt(foot);
        var rng = new Random(seed);
        var bark = Color.FromHex(0x3B3026);
        m.Lathe(foot, [(0f, 0.32f), (0.4f, 0.24f), (height * 0.6f, 0.14f), (height * 0.75f, 0.06f), (height * 0.75f, 0f)], bark, 6);
        Collider(foot + new Vector3(0, 1.5f, 0), new Vector3(0.45f, 3f, 0.45f));
        if (dead)
        {
            for (int i = 0; i < 4; i++)
            {
                float a = i * 1.7f + (float)rng.NextDouble();
                var dir = new Vector3(MathF.Cos(a), 0.9f, MathF.Sin(a));
                var start = foot + new Vector3(0, height * (0.4f + 0.1f * i), 0);
                dir = Vector3.Normalize(dir);
                using (m.At(start, Mathx.FromToRotation(Vector3.UnitY, dir)))
                    m.Lathe(Vector3.Zero, [(0f, 0.08f), (1.3f, 0.02f), (1.3f, 0f)], bark, 4);
            }
            return this;
        }
        var leaves = Color.FromHex(0x1E2B1C);
        for (int i = 0; i < 3; i++)
        {
            var off = new Vector3((float)rng.NextDouble() - 0.5f, height * (0.62f + 0.14f * i), (float)rng.NextDouble() - 0.5f);
            m.Icosphere(foot + off, height * (0.3f - 0.06f * i), leaves * (0.9f + 0.1f * i), 1);
        }
        return this;
    }

    /// <summary>A clipped hedge, tall enough to hide what waits behind it.</summary>
    public LevelBuilder Hedge(Vector3 from, Vector3 to, float height = 1.9f, float depth = 1.1f)
    {
        var d = to - from;
        float len = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        var center = (from + to) / 2f;
        var m = MeshAt(center);
        var leaf = Color.FromHex(0x1C2A1B);
        using (m.At(center, Yaw(yaw)))
        {
            m.Box(new Vector3(0, height * 0.45f, 0), new Vector3(depth, height * 0.9f, len), leaf);
            // A rounded top: a narrower, slightly lighter layer.
            m.Box(new Vector3(0, height * 0.93f, 0), new Vector3(depth * 0.8f, height * 0.14f, len - 0.2f), leaf * 1.15f);
        }
        Collider(center + new Vector3(0, height / 2f, 0), new Vector3(depth, height, len), yaw);
        return this;
    }

    /// <summary>A wall with a cap along its top (brick, block, stone).</summary>
    public LevelBuilder Wall(Vector3 from, Vector3 to, float height, Color color, float thickness = 0.4f)
    {
        var d = to - from;
        float len = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        var center = (from + to) / 2f;
        Box(center + new Vector3(0, height / 2f, 0), new Vector3(thickness, height, len), color, yaw: yaw);
        var m = MeshAt(center);
        using (m.At(center + new Vector3(0, height + 0.06f, 0), Yaw(yaw)))
            m.Box(Vector3.Zero, new Vector3(thickness + 0.12f, 0.12f, len + 0.1f), color * 1.2f);
        return this;
    }

    /// <summary>A round bin or drum: lathed with rims.</summary>
    public LevelBuilder Drum(Vector3 foot, float radius, float height, Color color)
    {
        MeshAt(foot).Lathe(foot, [(0f, 0f), (0f, radius * 0.95f), (0.06f, radius), (height * 0.5f, radius * 0.97f), (height - 0.06f, radius), (height, radius * 0.95f), (height, 0f)], color, 8);
        Collider(foot + new Vector3(0, height / 2f, 0), new Vector3(radius * 1.7f, height, radius * 1.7f));
        return this;
    }

    /// <summary>A wooden crate with its frame boards.</summary>
    public LevelBuilder Crate(Vector3 foot, float size, float yaw = 0f)
    {
        var m = MeshAt(foot);
        var wood = Color.FromHex(0x5A4630);
        using (m.At(foot + new Vector3(0, size / 2f, 0), Yaw(yaw)))
        {
            m.Box(Vector3.Zero, new Vector3(size, size, size) * 0.96f, wood);
            for (int i = 0; i < 4; i++)
            {
                float x = (i % 2 == 0 ? -0.5f : 0.5f) * size, z = (i < 2 ? -0.5f : 0.5f) * size;
                m.Box(new Vector3(x, 0, z), new Vector3(0.1f, size, 0.1f), wood * 0.75f);
            }
            m.Box(new Vector3(0, 0.5f * size, 0), new Vector3(size, 0.08f, size), wood * 0.8f);
        }
        Collider(foot + new Vector3(0, size / 2f, 0), new Vector3(size, size, size), yaw);
        return this;
    }

    /// <summary>A concrete road barrier with its sloped faces, 0.8 m tall.</summary>
    public LevelBuilder Barrier(Vector3 foot, float yaw, float length = 3f, Color? color = null)
    {
        var c = color ?? Palette.Concrete;
        var m = MeshAt(foot);
        using (m.At(foot, Yaw(yaw + 90f)))
            m.Prism(Vector3.Zero, [new(-0.3f, 0f), new(0.3f, 0f), new(0.12f, 0.25f), new(0.08f, 0.82f), new(-0.08f, 0.82f), new(-0.12f, 0.25f)], length, c);
        Collider(foot + new Vector3(0, 0.41f, 0), new Vector3(length, 0.82f, 0.6f), yaw);
        return this;
    }

    /// <summary>A low wall of sandbags in two staggered courses.</summary>
    public LevelBuilder Sandbags(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        var m = MeshAt((from + to) / 2f);
        var cloth = Color.FromHex(0x5C5440);
        int n = Math.Max(1, (int)(len / 0.6f));
        for (int course = 0; course < 3; course++)
        {
            for (int i = 0; i < n - (course % 2); i++)
            {
                var at = from + dir * ((i + 0.5f + (course % 2) * 0.5f) * len / n) + new Vector3(0, 0.14f + course * 0.24f, 0);
                using (m.At(at, Yaw(yaw + (i % 3 - 1) * 4f)))
                    m.Capsule(Vector3.Zero, 0.14f, 0.6f, cloth * (0.9f + 0.05f * ((i + course) % 3)), 6, 1);
            }
        }
        Collider((from + to) / 2f + new Vector3(0, 0.4f, 0), new Vector3(0.7f, 0.8f, len), yaw);
        return this;
    }

    /// <summary>A burning barrel: a drum, glowing embers, a flame of particles and a flickering orange light.</summary>
    public LevelBuilder FireBarrel(Vector3 foot, float range = 11f)
    {
        Drum(foot, 0.32f, 0.9f, Color.FromHex(0x3A2A22));
        Fire(foot + new Vector3(0, 0.9f, 0), 0.3f, range, 3f);
        return this;
    }

    /// <summary>Flames at <paramref name="at"/>: an ember glow, rising particles and a flickering light.</summary>
    public LevelBuilder Fire(Vector3 at, float radius, float range = 9f, float intensity = 2.4f)
    {
        GlowBox(at + new Vector3(0, 0.03f, 0), new Vector3(radius * 1.6f, 0.06f, radius * 1.6f), Color.FromHex(0xFF6A1A));
        PointLight(at + new Vector3(0, 0.6f, 0), Color.FromHex(0xFF7A2E), intensity, range, "Fire", flickerSpeed: 9f, flames: radius);
        return this;
    }

    // Rising particles of a fire of this radius, 0.6 m under its light: the place's flames preset, scaled.
    private void Flames(Transform light, float radius)
    {
        var go = new GameObject("Flames", light);
        go.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        go.Transform.LocalRotation = Mathx.FromEuler(-90f, 0f, 0f);
        var preset = flames ?? GameContent.Current.Particles["fire-flames"];
        var ps = preset.Apply(go.AddComponent<ParticleSystem>());
        ps.Main.StartSize = new FloatRange(radius * preset.Size.Min, radius * preset.Size.Max);
        ps.Shape.Radius = radius * preset.Radius;
    }

    /// <summary>A road flare burning red on the ground, with its flickering light.</summary>
    public LevelBuilder Flare(Vector3 foot, float range = 9f)
    {
        var red = Color.FromHex(0xFF2A1E);
        GlowBox(foot + new Vector3(0, 0.06f, 0), new Vector3(0.12f, 0.12f, 0.42f), red * 2.5f, yaw: foot.X * 37f);
        GlowBox(foot + new Vector3(0, 0.012f, 0), new Vector3(0.9f, 0.01f, 0.9f), red * 0.35f, yaw: foot.X * 37f);
        PointLight(foot + new Vector3(0, 0.5f, 0), red, 2.8f, range, "Flare", flickerSpeed: 16f);
        return this;
    }

    /// <summary>
    /// A town building: a block with a parapet, rows of windows (some lit) on the faces that show, and a
    /// ground floor front; <paramref name="facing"/> is the side (+1 towards +X, −1 towards −X) the street is on.
    /// </summary>
    public LevelBuilder Building(Vector3 foot, Vector3 size, Color wall, float facing, int seed, float litShare = 0.3f)
    {
        Box(foot + new Vector3(0, size.Y / 2f, 0), size, wall);
        var m = MeshAt(foot);
        m.Box(foot + new Vector3(0, size.Y + 0.3f, 0), new Vector3(size.X + 0.3f, 0.6f, size.Z + 0.3f), wall * 0.8f);
        var rng = new Random(seed);
        float face = foot.X + facing * (size.X / 2f + 0.03f);
        int floors = Math.Max(1, (int)((size.Y - 1.5f) / 3.2f));
        int columns = Math.Max(1, (int)(size.Z / 2.6f));
        var dark = Color.FromHex(0x10141B);
        for (int f = 1; f < floors; f++)
        {
            for (int c = 0; c < columns; c++)
            {
                float z = foot.Z - size.Z / 2f + (c + 0.5f) * size.Z / columns;
                var at = new Vector3(face, foot.Y + 1.2f + f * 3.2f, z);
                // One shade of lit window for every building, so a street of them stays one draw a cell.
                if (rng.NextDouble() < litShare) GlowBox(at, new Vector3(0.06f, 1.4f, 1.2f), Palette.Window * 0.65f);
                else m.Box(at, new Vector3(0.06f, 1.4f, 1.2f), dark);
            }
        }
        // Ground floor: a dark shop window and a band above it.
        m.Box(new Vector3(face, foot.Y + 1.4f, foot.Z), new Vector3(0.06f, 2.2f, size.Z * 0.7f), dark);
        m.Box(new Vector3(face + facing * 0.05f, foot.Y + 2.8f, foot.Z), new Vector3(0.1f, 0.5f, size.Z * 0.9f), wall * 0.7f);
        return this;
    }


    /// <summary>A tall landmark seen from the start: a water tower with a blinking beacon.</summary>
    public LevelBuilder WaterTower(Vector3 foot)
    {
        var m = MeshAt(foot);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -2f : 2f, z = i < 2 ? -2f : 2f;
            Box(foot + new Vector3(x, 7f, z), new Vector3(0.3f, 14f, 0.3f), Palette.Metal);
        }
        for (int i = 0; i < 2; i++)
            m.Box(foot + new Vector3(0, 5f + i * 5f, 0), new Vector3(4.3f, 0.15f, 4.3f), Palette.Metal * 0.9f);
        m.Cylinder(foot + new Vector3(0, 16.5f, 0), 3.4f, 5f, Color.FromHex(0x596372), 12);
        m.Cone(foot + new Vector3(0, 19f, 0), 3.6f, 2f, Color.FromHex(0x3F4652), 12);
        Beacon(foot + new Vector3(0, 21.3f, 0), Palette.Danger);
        return this;
    }

    /// <summary>A blinking warning light on top of something tall.</summary>
    public LevelBuilder Beacon(Vector3 at, Color color, float range = 12f)
    {
        // Bright past what a vertex colour holds, so the emissive part carries it through the fog from far away.
        GlowBox(at, new Vector3(0.7f, 0.7f, 0.7f), color * 2.5f);
        PointLight(at, color, 1.5f, range, "Beacon", blink: true);
        return this;
    }

    /// <summary>A capturing builder's mesh: sub-mesh 0 the props' colours ("props"), then one per glow colour (<see cref="PrefabParts.GlowSlotName"/>).</summary>
    public Mesh BuildCaptured(string name)
    {
        var slots = new string[glows.Count + 1];
        slots[0] = PrefabMesh.PropsSlot;
        for (int i = 0; i < glows.Count; i++) slots[i + 1] = PrefabParts.GlowSlotName(glows[i]);
        mesh.SubMesh = glows.Count;
        var built = mesh.Build(name);
        return new Mesh(built.Positions, built.Normals, built.Colors, built.Uvs, built.Indices, built.SubMeshes, name) { MaterialSlots = slots };
    }

    /// <summary>
    /// Adds a prefab's mesh at <paramref name="placement"/>: its "props" slot (and any slot of a name the
    /// game does not know) into the place's own mesh, a slot named in <paramref name="tints"/> there too in
    /// its colour, its glow slots into the glow of their colour.
    /// </summary>
    public LevelBuilder AddPrefabMesh(Mesh prefab, Matrix4x4 placement, IReadOnlyDictionary<string, Color>? tints = null)
    {
        for (int s = 0; s < prefab.SubMeshCount; s++)
        {
            string slot = s < prefab.MaterialSlots.Count ? prefab.MaterialSlots[s] : PrefabMesh.PropsSlot;
            mesh.SubMesh = PrefabParts.TryGlowColor(slot, out var glow) ? GlowSlot(glow) : 0;
            mesh.AddSubMesh(prefab, s, placement, tints is not null && tints.TryGetValue(slot, out var tint) ? tint : null);
        }
        mesh.SubMesh = 0;
        return this;
    }

    /// <summary>Builds every prop <paramref name="plan"/>'s file places, in the file's order.</summary>
    public void Place(LevelPlan plan)
    {
        foreach (var prop in plan.Props) prop.Piece.Build(this, prop.Args);
    }

    /// <summary>Finishes the level mesh under the root, one renderer per ground cell.</summary>
    public Mesh[] Finish(Material material)
    {
        var root = Root;
        var materials = new Material?[glows.Count + 1];
        materials[0] = material;
        for (int i = 0; i < glows.Count; i++)
            materials[i + 1] = new Material(Color.White, root.Name + "-glow-" + i) { Unlit = true, Emissive = glows[i] * 0.55f };
        var parts = reuse ?? mesh.BuildCells(CellSize, root.Name + "-props");
        for (int i = 0; i < parts.Length; i++)
        {
            var go = new GameObject("Props " + i, root) { IsStatic = true, Layer = Layers.Level };
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = parts[i];
            r.Materials = materials;
        }
        return parts;
    }

    /// <summary>
    /// Builds <paramref name="plan"/>'s place under <paramref name="root"/>. Its meshes are made once per
    /// process and shared by every later build of the same place (the menu's world, then the level; a
    /// level played again): they depend on the plan alone, in the root's own space. Main thread only.
    /// </summary>
    public static void BuildPlace(Transform root, LevelPlan plan, Material material)
    {
        placeMeshes.TryGetValue(plan, out var parts);
        var builder = new LevelBuilder(root, parts) { flames = plan.Flames };
        builder.Place(plan);
        var made = builder.Finish(material);
        if (parts is null) placeMeshes[plan] = made;
        KeepRecent(plan);
        // Parts switched on later (a flickering sign's) are uploaded with the rest, not in the fight.
        RenderSystem.Of(Runtime.Current).Prepare(root.GameObject);
    }

    private static void KeepRecent(LevelPlan plan)
    {
        int at = recentPlaces.FindIndex(p => ReferenceEquals(p, plan));
        if (at >= 0) recentPlaces.RemoveAt(at);
        recentPlaces.Insert(0, plan);
        while (recentPlaces.Count > PlacesKept)
        {
            placeMeshes.Remove(recentPlaces[^1]);
            recentPlaces.RemoveAt(recentPlaces.Count - 1);
        }
    }

    /// <summary>Drops the finished meshes of every place but <paramref name="keep"/>'s (a content reload: the old files' places go).</summary>
    public static void ForgetPlacesBut(IReadOnlyCollection<LevelPlan> keep)
    {
        foreach (var plan in placeMeshes.Keys.ToArray())
            if (!keep.Contains(plan, ReferenceEqualityComparer.Instance)) placeMeshes.Remove(plan);
        recentPlaces.RemoveAll(p => !placeMeshes.ContainsKey(p));
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathx.Deg2Rad);
}
