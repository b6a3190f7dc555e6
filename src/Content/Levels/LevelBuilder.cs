using System.Numerics;
using System.Runtime.CompilerServices;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Builds a level's static place. Props go into one mesh cut by cells of the ground at the end
/// (<see cref="CellSize"/>: few draws, and each cell is culled and lit by the lamps near it; boxes longer
/// than a cell are laid as tiles), its faces kept apart by what they are painted with: each textured
/// surface of <c>materials.json</c> (brick, asphalt, shingles …) is a material slot of its own, drawn with
/// its tile and grime, so a cell costs a draw per surface in it, not per prop. Faces of no textured
/// surface share the place's weathered material; glowing parts (bulbs, neon, windows, flames) go to
/// sub-meshes with an emissive material per colour, so they read through the fog. Solid props get static
/// box colliders the navigation bakes from; lamps and other lights get point lights under "Lights".
/// </summary>
public sealed class LevelBuilder
{
    public const float CellSize = 12f;

    private readonly MeshBuilder mesh = new() { ShadeJitter = 0.06f, MetreUvs = true };
    private readonly Transform? root;
    private readonly Transform? colliders;
    private readonly Transform? lights;
    private readonly PrefabParts? capture;

    // The mesh's material slots by name, in sub-mesh order: "props" first, then surfaces, tinted slots and
    // glows as they are first painted.
    private readonly List<Slot> slots = [new Slot(PrefabMesh.PropsSlot, SlotKind.Props, null, Color.White)];
    private readonly Dictionary<string, int> slotIndex = new(StringComparer.Ordinal) { [PrefabMesh.PropsSlot] = 0 };

    private IReadOnlyDictionary<string, MaterialSettings>? surfaceSettings;

    // Surfaces the place lies on (its ground and patches): drawn after what stands on them.
    private readonly HashSet<string> groundSurfaces = new(StringComparer.Ordinal);
    private PlaceSurfaces? placeSurfaces;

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

    private enum SlotKind { Props, Surface, Tinted, Glow }

    private readonly record struct Slot(string Name, SlotKind Kind, string? Surface, Color Scale);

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
    /// prop into a prefab file). Needs no running engine. Its surface slots hold colours relative to each
    /// surface's tint (white: the plain surface), as a prefab's mesh file keeps them.
    /// </summary>
    public LevelBuilder(PrefabParts parts)
    {
        capture = parts;
    }

    public Transform Root => root ?? throw new InvalidOperationException("a capturing builder has no root");

    /// <summary>The point lights made so far (lamps, fires, beacons).</summary>
    public int LightCount => lightCount;

    /// <summary>The surfaces of <c>materials.json</c> the place is painted with (the plan's content's, else the current content's).</summary>
    public IReadOnlyDictionary<string, MaterialSettings> Surfaces
    {
        get => surfaceSettings ??= GameContent.Current.Surfaces;
        set
        {
            surfaceSettings = value;
            placeSurfaces = null;
        }
    }

    private PlaceSurfaces Textured => placeSurfaces ??= PlaceSurfaces.Of(Surfaces);

    /// <summary>A surface's plain colour (its tint in <c>materials.json</c>) times <paramref name="shade"/>, as a coat.</summary>
    public Coat Coat(string surface, float shade = 1f)
        => new(surface, (Surfaces.TryGetValue(surface, out var s) ? s.Tint : Color.White) * shade);

    /// <summary>The level mesh for a prop at <paramref name="at"/>, in the untextured "props" slot; it is cut into cells when finished.</summary>
    public MeshBuilder MeshAt(Vector3 at)
    {
        Select(0);
        return mesh;
    }

    /// <summary>
    /// The level mesh with the faces added next painted <paramref name="surface"/> (in the colours given,
    /// which a face then comes out on average over its tile). A surface the content has no texture for
    /// goes to the "props" slot in those colours. With <paramref name="tint"/> (a prefab being captured), the
    /// faces are a slot of that name that placements colour, drawn white here, of that surface.
    /// </summary>
    public MeshBuilder On(string surface, string? tint = null)
    {
        Select(SurfaceSlot(surface, tint));
        return mesh;
    }

    /// <summary>The level mesh with the faces added next painted as <paramref name="coat"/> says; pass its colour to them.</summary>
    public MeshBuilder On(Coat coat) => coat.Surface is { } s ? On(s) : MeshAt(Vector3.Zero);

    /// <summary>The sub-mesh slot of a glow colour.</summary>
    public int GlowSlot(Color color)
    {
        string name = PrefabParts.GlowSlotName(color);
        if (slotIndex.TryGetValue(name, out int i)) return i;
        return AddSlot(new Slot(name, SlotKind.Glow, null, Color.White));
    }

    private int SurfaceSlot(string surface, string? tint)
    {
        if (tint is not null && capture is not null)
        {
            if (slotIndex.TryGetValue(tint, out int t))
            {
                if (slots[t].Kind != SlotKind.Tinted || slots[t].Surface != surface)
                    throw new InvalidOperationException($"slot '{tint}' is painted both as the tinted {surface} and as {slots[t].Surface ?? slots[t].Kind.ToString()}");
                return t;
            }
            if (!Surfaces.ContainsKey(surface)) throw new InvalidOperationException($"no surface '{surface}' in {GameContent.MaterialsFile}");
            return AddSlot(new Slot(tint, SlotKind.Tinted, surface, Color.White));
        }
        if (slotIndex.TryGetValue(surface, out int i)) return i;
        if (capture is not null)
        {
            // A prefab's file keeps every surface its code names, textured here or not.
            if (!Surfaces.TryGetValue(surface, out var s)) throw new InvalidOperationException($"no surface '{surface}' in {GameContent.MaterialsFile}");
            return AddSlot(new Slot(surface, SlotKind.Surface, surface, Inverse(s.Tint)));
        }
        if (!Textured.IsTextured(surface)) return 0;
        return AddSlot(new Slot(surface, SlotKind.Surface, surface, Textured.Scale(surface)));
    }

    private int AddSlot(Slot slot)
    {
        slots.Add(slot);
        slotIndex[slot.Name] = slots.Count - 1;
        return slots.Count - 1;
    }

    private void Select(int slot)
    {
        mesh.SubMesh = slot;
        mesh.ColorScale = slots[slot].Scale;
    }

    private static Color Inverse(Color c) => new(1f / MathF.Max(c.R, 1f / 255f), 1f / MathF.Max(c.G, 1f / 255f), 1f / MathF.Max(c.B, 1f / 255f));

    // ---------------- basic pieces ----------------

    /// <summary>A box drawn in the level mesh; with <paramref name="solid"/> it also blocks walking and shots.</summary>
    public LevelBuilder Box(Vector3 center, Vector3 size, Coat coat, bool solid = true, float yaw = 0f)
    {
        On(coat);
        Slab(center, size, coat.Color, Yaw(yaw));
        if (solid) Collider(center, size, yaw);
        return this;
    }

    /// <summary>A box in the level mesh's current slot, laid as tiles no longer than a cell so that each cell's mesh stays its own size.</summary>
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
        Select(GlowSlot(color));
        Slab(center, size, color, Yaw(yaw));
        Select(0);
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

    public LevelBuilder Cylinder(Vector3 baseCenter, float radius, float height, Coat coat, bool solid = true, int segments = 8)
    {
        On(coat).Cylinder(baseCenter + new Vector3(0, height / 2f, 0), radius, height, coat.Color, segments);
        if (solid) Collider(baseCenter + new Vector3(0, height / 2f, 0), new Vector3(radius * 1.6f, height, radius * 1.6f));
        return this;
    }

    /// <summary>A convex outline (local XY, metres) extruded <paramref name="depth"/> along local Z, turned by <paramref name="yaw"/>.</summary>
    public LevelBuilder Prism(Vector3 center, ReadOnlySpan<Vector2> outline, float depth, Coat coat, float yaw = 0f)
    {
        var m = On(coat);
        using (m.At(center, Yaw(yaw)))
            m.Prism(Vector3.Zero, outline, depth, coat.Color);
        return this;
    }

    /// <summary>The ground: a flat slab the player and zombies walk on.</summary>
    public LevelBuilder Ground(Vector3 center, Vector2 size, Coat coat)
    {
        On(coat);
        if (coat.Surface is { } lying) groundSurfaces.Add(lying);
        Slab(center - new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.1f, size.Y), coat.Color, Quaternion.Identity);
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

    /// <summary>
    /// A patch laid on the ground (road, grass, markings); not solid. A long stretch of road gets its wear:
    /// tar-sealed repairs and cracked edges here and there, where its place says (the same every build).
    /// </summary>
    public LevelBuilder Patch(Vector3 center, Vector2 size, Coat coat, float lift = 0.01f, float yaw = 0f)
    {
        On(coat);
        if (coat.Surface is { } lying) groundSurfaces.Add(lying);
        Slab(center + new Vector3(0, lift, 0), new Vector3(size.X, 0.02f, size.Y), coat.Color, Yaw(yaw));
        if (coat.Surface is "asphalt" or "tarmac" && size.X >= 6f && size.Y >= 6f) RoadWear(center + new Vector3(0, lift, 0), size, coat, Yaw(yaw));
        return this;
    }

    // Repairs a metre or three long, darker than the road round them, about one every 90 m² of road.
    private void RoadWear(Vector3 center, Vector2 size, Coat coat, Quaternion rot)
    {
        var rng = new Random(HashCode.Combine((int)MathF.Round(center.X * 10f), (int)MathF.Round(center.Z * 10f), (int)MathF.Round(size.X), (int)MathF.Round(size.Y)) & 0x7FFFFFFF);
        int count = (int)(size.X * size.Y / 90f);
        var m = On(coat.Surface!);
        using (m.At(center, rot))
            for (int i = 0; i < count; i++)
            {
                var s = new Vector3(0.6f + 1.6f * (float)rng.NextDouble(), 0.006f, 0.8f + 2.4f * (float)rng.NextDouble());
                if (rng.NextDouble() < 0.5) (s.X, s.Z) = (s.Z, s.X);
                float x = ((float)rng.NextDouble() - 0.5f) * MathF.Max(0f, size.X - s.X);
                float z = ((float)rng.NextDouble() - 0.5f) * MathF.Max(0f, size.Y - s.Z);
                // Just over the road's top and under its painted lines (laid 1 cm higher).
                using (m.At(new Vector3(x, 0.012f, z), Yaw(((float)rng.NextDouble() - 0.5f) * 8f)))
                    m.Box(Vector3.Zero, s, coat.Color * (0.8f + 0.08f * (float)rng.NextDouble()));
            }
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

    /// <summary>A street lamp: tapered pole on a base, an arm over the road, a hooded head with a glowing lens and, when <paramref name="lit"/>, a warm pool of light.</summary>
    public LevelBuilder Lamp(Vector3 foot, float armDirection = 1f, float range = 14f, bool lit = true, Color? tint = null, float yaw = 0f)
    {
        var color = tint ?? Palette.Sodium;
        var rot = Yaw(yaw);
        var head = foot + Vector3.Transform(new Vector3(armDirection * 1.35f, 5.02f, 0), rot);
        var m = On("metal");
        using (m.At(foot, rot))
        {
            m.Lathe(Vector3.Zero, [(0f, 0.14f), (0.35f, 0.12f), (0.35f, 0.08f), (5.3f, 0.06f), (5.3f, 0f)], Palette.Metal, 6);
            using (m.At(new Vector3(armDirection * 0.7f, 5.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -armDirection * 0.08f)))
                m.Box(Vector3.Zero, new Vector3(1.4f, 0.09f, 0.1f), Palette.Metal);
            m.Prism(new Vector3(armDirection * 1.35f, 5.12f, 0), [new(-0.28f, 0.06f), new(0.28f, 0.06f), new(0.2f, -0.08f), new(-0.2f, -0.08f)], 0.32f, Palette.Metal * 0.85f);
            // A rusted access door low on the pole.
            On("rust").Box(new Vector3(0, 0.75f, 0.085f), new Vector3(0.09f, 0.22f, 0.02f), Palette.Metal * 1.1f);
        }
        Collider(foot + new Vector3(0, 2.6f, 0), new Vector3(0.2f, 5.2f, 0.2f));
        GlowBox(head, new Vector3(0.36f, 0.05f, 0.24f), lit ? color : Color.FromHex(0x2A2A2A), yaw);
        if (lit) PointLight(head - new Vector3(0, 0.32f, 0), color, 2.2f, range, "Lamp");
        return this;
    }

    /// <summary>
    /// A house facing along <paramref name="yaw"/> (0: its front looks down +Z): siding walls (slot "wall") on a
    /// concrete plinth, a shingled gabled roof with eaves (slot "roof"), a brick chimney, framed windows (some
    /// lit), a door with a step and a porch roof. Size is front width, height, depth.
    /// </summary>
    public LevelBuilder House(Vector3 foot, Vector3 size, Color wall, Color roof, float yaw, int seed)
    {
        var rot = Yaw(yaw);
        Vector3 W(Vector3 local) => foot + Vector3.Transform(local, rot);
        On("siding", "wall");
        Slab(foot + new Vector3(0, size.Y / 2f, 0), size, wall, rot);
        Collider(foot + new Vector3(0, size.Y / 2f, 0), size, yaw);
        float half = size.X / 2f + 0.35f;
        float rise = size.X * 0.32f;
        float front = size.Z / 2f + 0.03f;
        var rng = new Random(seed);
        bool[] lit = new bool[2];
        // The same draws as HouseWindows makes.
        using (mesh.At(foot, rot))
        {
            On("concrete").Box(new Vector3(0, 0.2f, 0), new Vector3(size.X + 0.2f, 0.4f, size.Z + 0.2f), Palette.Concrete * 0.8f);
            On("shingles", "roof").Prism(new Vector3(0, size.Y, 0), [new(-half, 0), new(0, rise), new(half, 0)], size.Z + 0.6f, roof);
            On("wood").Box(new Vector3(0, size.Y - 0.1f, 0), new Vector3(size.X + 0.1f, 0.2f, size.Z + 0.1f), Palette.Wood * 0.7f);
            On("brick").Box(new Vector3(size.X * 0.25f, size.Y + rise * 0.8f, -size.Z * 0.2f), new Vector3(0.6f, 1.4f, 0.6f), Palette.Brick);
            On("concrete").Box(new Vector3(size.X * 0.25f, size.Y + rise * 0.8f + 0.73f, -size.Z * 0.2f), new Vector3(0.7f, 0.08f, 0.7f), Palette.Concrete * 0.7f);
            for (int i = 0; i < 2; i++)
            {
                var at = new Vector3((i == 0 ? -1 : 1) * size.X * 0.28f, size.Y * 0.55f, front);
                lit[i] = rng.NextDouble() < 0.45;
                On("wood").Box(at, new Vector3(1.3f, 1.2f, 0.05f), Palette.Wood * 0.8f);
                if (!lit[i]) On("glass").Box(at + new Vector3(0, 0, 0.02f), new Vector3(1.1f, 1.0f, 0.04f), Color.FromHex(0x141820));
                On("wood").Box(at + new Vector3(0, -0.62f, 0.08f), new Vector3(1.4f, 0.08f, 0.16f), Palette.Wood);
                // The cross bars of the frame.
                On("wood").Box(at + new Vector3(0, 0, 0.045f), new Vector3(0.06f, 1.0f, 0.03f), Palette.Wood * 0.8f);
                On("wood").Box(at + new Vector3(0, 0, 0.045f), new Vector3(1.1f, 0.06f, 0.03f), Palette.Wood * 0.8f);
            }
            On("wood").Box(new Vector3(0, 1.05f, front), new Vector3(0.95f, 2.1f, 0.06f), Palette.Wood);
            On("wood").Box(new Vector3(0, 1.1f, front + 0.02f), new Vector3(1.1f, 2.2f, 0.04f), Palette.Wood * 0.7f);
            On("metal").Box(new Vector3(0.32f, 1.0f, front + 0.05f), new Vector3(0.08f, 0.05f, 0.06f), Palette.Metal * 1.4f);
            On("concrete").Box(new Vector3(0, 0.1f, front + 0.45f), new Vector3(1.5f, 0.2f, 0.9f), Palette.Concrete);
            // A porch roof over the door.
            On("shingles", "roof").Box(new Vector3(0, 2.4f, front + 0.5f), new Vector3(1.8f, 0.1f, 1.0f), roof);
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

    /// <summary>
    /// A parked car: a body with a hood and a boot (slot "paint"), a sloped cabin of glass under its roof,
    /// tyres on wheel hubs, bumpers and lights. Good cover.
    /// </summary>
    public LevelBuilder Car(Vector3 foot, float yaw, Color body, bool wrecked = false)
    {
        var m = mesh;
        var tilt = wrecked ? Mathx.FromEuler(0f, yaw, 4f) : Yaw(yaw);
        using (m.At(foot + new Vector3(0, wrecked ? 0.08f : 0f, 0), tilt))
        {
            // Side outline of the body: low nose, boot, rounded off with chamfers; extruded across the car's width.
            using (m.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f)))
            {
                On("carBody", "paint").Prism(Vector3.Zero, [new(-2.1f, 0.3f), new(2.1f, 0.3f), new(2.15f, 0.62f), new(1.95f, 0.86f), new(-1.9f, 0.9f), new(-2.12f, 0.66f)], 1.78f, body);
                // The cabin is all glass under a roof slab, so windows show on every side.
                On("glass").Prism(Vector3.Zero, [new(-1.35f, 0.86f), new(1.0f, 0.86f), new(0.42f, 1.4f), new(-0.98f, 1.4f)], 1.56f, wrecked ? Color.FromHex(0x0C0E10) : Color.FromHex(0x141B22));
                On("carBody", "paint").Box(new Vector3(-0.28f, 1.43f, 0), new Vector3(1.5f, 0.07f, 1.6f), body * 0.92f);
                // Door pillars between the windows, and a dark sill along each side.
                On("carBody", "paint").Box(new Vector3(-0.2f, 1.13f, 0), new Vector3(0.1f, 0.54f, 1.6f), body * 0.85f);
                On("rubber").Box(new Vector3(0, 0.33f, 0), new Vector3(3.0f, 0.06f, 1.8f), Color.FromHex(0x1A1A1A));
            }
            for (int i = 0; i < 4; i++)
            {
                var at = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.33f, i < 2 ? 1.3f : -1.3f);
                using (m.At(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)))
                {
                    On("rubber").Cylinder(Vector3.Zero, 0.33f, 0.26f, Color.FromHex(0x131313), 10);
                    On("metal").Cylinder(Vector3.Zero, 0.17f, 0.28f, Palette.Metal * 1.3f, 6);
                }
            }
            On("metal").Box(new Vector3(0, 0.36f, 2.13f), new Vector3(1.7f, 0.16f, 0.08f), Palette.Metal * 0.8f);
            On("metal").Box(new Vector3(0, 0.36f, -2.13f), new Vector3(1.7f, 0.16f, 0.08f), Palette.Metal * 0.8f);
            // Number plates.
            On("metal").Box(new Vector3(0, 0.5f, 2.17f), new Vector3(0.5f, 0.12f, 0.02f), Palette.Plaster * 1.05f);
            On("metal").Box(new Vector3(0, 0.56f, -2.16f), new Vector3(0.5f, 0.12f, 0.02f), Palette.Plaster * 1.05f);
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
    public LevelBuilder Fence(Vector3 from, Vector3 to, Coat coat, float gapAt = -1f, float gapWidth = 2f, float height = 1.2f)
    {
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        if (gapAt < 0f)
        {
            FenceRun(from, len, dir, yaw, coat, height);
            return this;
        }
        float a = MathF.Max(0f, gapAt - gapWidth / 2f);
        float b = MathF.Min(len, gapAt + gapWidth / 2f);
        if (a > 0.1f) FenceRun(from, a, dir, yaw, coat, height);
        if (len - b > 0.1f) FenceRun(from + dir * b, len - b, dir, yaw, coat, height);
        return this;
    }

    private void FenceRun(Vector3 from, float len, Vector3 dir, float yaw, Coat coat, float height)
    {
        var m = On(coat);
        var color = coat.Color;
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

    /// <summary>A tree: a tapered trunk of bark and a crown of stacked rough leafy spheres; bare when <paramref name="dead"/>.</summary>
    public LevelBuilder Tree(Vector3 foot, float height, bool dead = false, int seed = 1)
    {
        var m = On("bark");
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
        m = On("leaves");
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
        var m = On("hedge");
        var leaf = Color.FromHex(0x1C2A1B);
        using (m.At(center, Yaw(yaw)))
        {
            m.Box(new Vector3(0, height * 0.45f, 0), new Vector3(depth, height * 0.9f, len), leaf);
            // A rounded top: a narrower, slightly lighter layer.
            m.Box(new Vector3(0, height * 0.93f, 0), new Vector3(depth * 0.8f, height * 0.14f, len - 0.2f), leaf * 1.1f);
        }
        Collider(center + new Vector3(0, height / 2f, 0), new Vector3(depth, height, len), yaw);
        return this;
    }

    /// <summary>A wall with a cap along its top (brick, block, stone).</summary>
    public LevelBuilder Wall(Vector3 from, Vector3 to, float height, Coat coat, float thickness = 0.4f)
    {
        var d = to - from;
        float len = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        var center = (from + to) / 2f;
        Box(center + new Vector3(0, height / 2f, 0), new Vector3(thickness, height, len), coat, yaw: yaw);
        // Brick and block walls carry a concrete coping; stone ones a course of their own stone.
        var cap = coat.Surface is "brick" or "plaster" ? Coat("concrete", 0.9f) : coat.Times(1.1f);
        var m = On(cap);
        using (m.At(center + new Vector3(0, height + 0.06f, 0), Yaw(yaw)))
            m.Box(Vector3.Zero, new Vector3(thickness + 0.12f, 0.12f, len + 0.1f), cap.Color);
        return this;
    }

    /// <summary>A round drum or bin: lathed with rims, its metal the slot <paramref name="tint"/> (a placement's colour) unless null.</summary>
    public LevelBuilder Drum(Vector3 foot, float radius, float height, Color color, string? tint = "paint")
    {
        var m = On("rust", tint);
        m.Lathe(foot, [(0f, 0f), (0f, radius * 0.95f), (0.06f, radius), (height * 0.3f, radius * 0.97f), (height * 0.32f, radius * 1.02f), (height * 0.34f, radius * 0.97f),
            (height * 0.66f, radius * 0.97f), (height * 0.68f, radius * 1.02f), (height * 0.7f, radius * 0.97f), (height - 0.06f, radius), (height, radius * 0.95f), (height, 0f)], color, 10);
        Collider(foot + new Vector3(0, height / 2f, 0), new Vector3(radius * 1.7f, height, radius * 1.7f));
        return this;
    }

    /// <summary>A wooden crate of planks with its frame boards.</summary>
    public LevelBuilder Crate(Vector3 foot, float size, float yaw = 0f)
    {
        var m = On("wood");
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
            // A diagonal brace across two faces.
            for (int s = -1; s <= 1; s += 2)
                using (m.At(new Vector3(0, 0, s * 0.49f * size), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f)))
                    m.Box(Vector3.Zero, new Vector3(size * 1.25f, 0.09f, 0.04f), wood * 0.7f);
        }
        Collider(foot + new Vector3(0, size / 2f, 0), new Vector3(size, size, size), yaw);
        return this;
    }

    /// <summary>A concrete road barrier with its sloped faces, 0.8 m tall, a reflective band along its top.</summary>
    public LevelBuilder Barrier(Vector3 foot, float yaw, float length = 3f, Color? color = null)
    {
        var c = color ?? Palette.Concrete;
        var m = On("concrete");
        using (m.At(foot, Yaw(yaw + 90f)))
        {
            m.Prism(Vector3.Zero, [new(-0.3f, 0f), new(0.3f, 0f), new(0.12f, 0.25f), new(0.08f, 0.82f), new(-0.08f, 0.82f), new(-0.12f, 0.25f)], length, c);
            On("hazard").Box(new Vector3(0, 0.66f, 0), new Vector3(0.19f, 0.14f, length * 0.9f), Coat("hazard").Color);
        }
        Collider(foot + new Vector3(0, 0.41f, 0), new Vector3(length, 0.82f, 0.6f), yaw);
        return this;
    }

    /// <summary>A low wall of burlap sandbags in three staggered courses.</summary>
    public LevelBuilder Sandbags(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        var m = On("cloth");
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

    /// <summary>A burning barrel: a rusted drum, glowing embers, a flame of particles and a flickering orange light.</summary>
    public LevelBuilder FireBarrel(Vector3 foot, float range = 11f)
    {
        Drum(foot, 0.32f, 0.9f, Color.FromHex(0x3A2A22), tint: null);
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
    public LevelBuilder Building(Vector3 foot, Vector3 size, Coat wall, float facing, int seed, float litShare = 0.3f)
    {
        Box(foot + new Vector3(0, size.Y / 2f, 0), size, wall);
        var m = On(wall);
        m.Box(foot + new Vector3(0, size.Y + 0.3f, 0), new Vector3(size.X + 0.3f, 0.6f, size.Z + 0.3f), wall.Color * 0.8f);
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
                else On("glass").Box(at, new Vector3(0.06f, 1.4f, 1.2f), dark);
                // A sill under each window.
                On("concrete").Box(at + new Vector3(facing * 0.05f, -0.76f, 0), new Vector3(0.12f, 0.1f, 1.4f), Palette.Concrete * 0.8f);
            }
        }
        // Ground floor: a dark shop window, its frame and a band above it.
        On("glass").Box(new Vector3(face, foot.Y + 1.4f, foot.Z), new Vector3(0.06f, 2.2f, size.Z * 0.7f), dark);
        On("metal").Box(new Vector3(face + facing * 0.02f, foot.Y + 0.25f, foot.Z), new Vector3(0.08f, 0.1f, size.Z * 0.72f), Palette.Metal);
        On(wall).Box(new Vector3(face + facing * 0.05f, foot.Y + 2.8f, foot.Z), new Vector3(0.1f, 0.5f, size.Z * 0.9f), wall.Color * 0.7f);
        return this;
    }


    /// <summary>A tall landmark seen from the start: a water tower with a blinking beacon.</summary>
    public LevelBuilder WaterTower(Vector3 foot)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -2f : 2f, z = i < 2 ? -2f : 2f;
            Box(foot + new Vector3(x, 7f, z), new Vector3(0.3f, 14f, 0.3f), Coat("metal"));
        }
        var m = On("metal");
        for (int i = 0; i < 2; i++)
            m.Box(foot + new Vector3(0, 5f + i * 5f, 0), new Vector3(4.3f, 0.15f, 4.3f), Palette.Metal * 0.9f);
        m = On("rust");
        m.Cylinder(foot + new Vector3(0, 16.5f, 0), 3.4f, 5f, Color.FromHex(0x596372), 12);
        m.Cone(foot + new Vector3(0, 19f, 0), 3.6f, 2f, Color.FromHex(0x3F4652), 12);
        On("metal").Box(foot + new Vector3(0, 14.05f, 0), new Vector3(7.2f, 0.12f, 7.2f), Palette.Metal * 0.8f);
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

    /// <summary>
    /// A capturing builder's mesh: sub-mesh 0 the untextured props' colours ("props"), then a slot per surface
    /// (named after it), per tinted slot and per glow colour (<see cref="PrefabParts.GlowSlotName"/>), in the
    /// order they were first painted.
    /// </summary>
    public Mesh BuildCaptured(string name)
    {
        mesh.SubMesh = slots.Count - 1;
        var built = mesh.Build(name);
        return new Mesh(built.Positions, built.Normals, built.Colors, built.Uvs, built.Indices, built.SubMeshes, name) { MaterialSlots = slots.Select(s => s.Name).ToArray() };
    }

    /// <summary>The surface of each tinted slot a capturing builder painted ("paint": "carBody").</summary>
    public IReadOnlyDictionary<string, string> TintedSurfaces
        => slots.Where(s => s.Kind == SlotKind.Tinted).ToDictionary(s => s.Name, s => s.Surface!, StringComparer.Ordinal);

    /// <summary>
    /// Adds a prefab's mesh at <paramref name="placement"/>. A slot of a surface (named after it, or after
    /// <paramref name="slotSurfaces"/>) joins the place's faces of that surface, its colours relative to the
    /// surface's tint; a slot named in <paramref name="tints"/> takes that colour over them (the surface's own
    /// when not given); glow slots go to the glow of their colour; any other slot ("props") into the
    /// untextured faces in its own colours.
    /// </summary>
    public LevelBuilder AddPrefabMesh(Mesh prefab, Matrix4x4 placement, IReadOnlyDictionary<string, Color>? tints = null, IReadOnlyDictionary<string, string>? slotSurfaces = null)
    {
        for (int s = 0; s < prefab.SubMeshCount; s++)
        {
            string slot = s < prefab.MaterialSlots.Count ? prefab.MaterialSlots[s] : PrefabMesh.PropsSlot;
            Color? tint = tints is not null && tints.TryGetValue(slot, out var t) ? t : null;
            if (PrefabParts.TryGlowColor(slot, out var glow))
            {
                Select(GlowSlot(glow));
                tint = null;
            }
            else if ((slotSurfaces is not null && slotSurfaces.TryGetValue(slot, out var mapped) ? mapped : Surfaces.ContainsKey(slot) ? slot : null) is { } surface)
            {
                if (capture is not null)
                {
                    // Kept as the file has it: relative to the surface, a tinted slot under its own name.
                    Select(slotSurfaces is not null && slotSurfaces.ContainsKey(slot) ? SurfaceSlot(surface, slot) : SurfaceSlot(surface, null));
                    mesh.ColorScale = Color.White;
                    if (slots[mesh.SubMesh].Kind == SlotKind.Surface) tint = null;
                }
                else
                {
                    // Relative colours times the surface's tint (or the placement's colour) are the faces' own colours.
                    Select(SurfaceSlot(surface, null));
                    tint ??= Coat(surface).Color;
                }
            }
            else Select(0);
            mesh.AddSubMesh(prefab, s, placement, tint);
        }
        Select(0);
        return this;
    }

    /// <summary>Builds every prop <paramref name="plan"/>'s file places, in the file's order.</summary>
    public void Place(LevelPlan plan)
    {
        if (plan.Surfaces is { } surfaces && surfaceSettings is null) Surfaces = surfaces;
        foreach (var prop in plan.Props) prop.Piece.Build(this, prop.Args);
    }

    /// <summary>
    /// Finishes the level mesh under the root, one renderer per ground cell, each drawing the slots it has
    /// faces in: <paramref name="material"/> for the untextured ones, its surface's for each textured one,
    /// an unlit glow per glow colour.
    /// </summary>
    public Mesh[] Finish(Material material)
    {
        var root = Root;
        var parts = reuse ?? Compact(mesh.BuildCells(CellSize, root.Name + "-props"));
        OrderDraws(material);
        var glowMaterials = new Dictionary<string, Material>(StringComparer.Ordinal);
        for (int i = 0; i < parts.Length; i++)
        {
            var go = new GameObject("Props " + i, root) { IsStatic = true, Layer = Layers.Level };
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = parts[i];
            var names = parts[i].MaterialSlots;
            var materials = new Material?[names.Count];
            for (int s = 0; s < names.Count; s++)
            {
                string name = names[s];
                if (PrefabParts.TryGlowColor(name, out var glow))
                {
                    if (!glowMaterials.TryGetValue(name, out var g))
                        glowMaterials[name] = g = new Material(Color.White, root.Name + "-glow-" + glowMaterials.Count) { Unlit = true, Emissive = glow * 0.55f };
                    materials[s] = g;
                }
                else materials[s] = name == PrefabMesh.PropsSlot ? material : Textured.Material(name) ?? material;
            }
            r.Materials = materials;
            r.ShadowMesh = ShadowOf(parts[i]);
        }
        return parts;
    }

    private static readonly ConditionalWeakTable<Mesh, Mesh> shadows = new();

    // A cell's faces that cast (all but its glows) as one sub-mesh: the shadow map draws a cell once, whatever its surfaces.
    private static Mesh ShadowOf(Mesh cell) => shadows.GetValue(cell, c =>
    {
        var indices = new List<ushort>(c.Indices.Length);
        for (int s = 0; s < c.SubMeshCount; s++)
        {
            if (PrefabParts.TryGlowColor(c.MaterialSlots[s], out _)) continue;
            var sub = c.SubMeshes[s];
            for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++) indices.Add(c.Indices[i]);
        }
        return new Mesh(c.Positions, c.Normals, c.Colors, c.Uvs, indices.ToArray(), null, c.Name + "-shadow");
    });

    /// <summary>
    /// Opaque draws go material by material in the order their batch keys were first asked for: asked for
    /// here, what stands on the ground comes first and the ground last, so a software renderer's depth test
    /// spares it shading the road and grass hidden behind walls, houses and cars.
    /// </summary>
    private void OrderDraws(Material props)
    {
        _ = props.BatchKey;
        foreach (var last in new[] { false, true })
            foreach (var slot in slots)
                if (slot.Kind == SlotKind.Surface && groundSurfaces.Contains(slot.Name) == last && Textured.Material(slot.Name) is { } m) _ = m.BatchKey;
    }

    /// <summary>A surface showing less than this in a cell (m²: a road line's dash, a wheel's hub) is drawn there with the cell's main surface.</summary>
    public const float SmallestSurface = 1.5f;

    // Each cell's mesh keeps only the slots it has faces in, named, so a cell draws once per surface it shows;
    // the bits of a surface too small to be worth a draw of their own join the cell's largest surface in their
    // own colours (their tile is lost, their colour and the grime stay).
    private Mesh[] Compact(Mesh[] cells)
    {
        var result = new Mesh[cells.Length];
        var area = new float[slots.Count];
        var into = new int[slots.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            int largest = -1;
            for (int s = 0; s < cell.SubMeshCount; s++)
            {
                area[s] = Area(cell, cell.SubMeshes[s]);
                into[s] = s;
                if (slots[s].Kind == SlotKind.Surface && (largest < 0 || area[s] > area[largest])) largest = s;
            }
            if (largest >= 0)
                for (int s = 0; s < cell.SubMeshCount; s++)
                {
                    if (s == largest || slots[s].Kind is SlotKind.Glow || cell.SubMeshes[s].IndexCount == 0 || area[s] >= SmallestSurface) continue;
                    // Back to the faces' own colours, then into the target's tile, unless a colour is more than that tile holds.
                    var c = slots[largest].Scale;
                    var from = slots[s].Scale;
                    var k = new Color(c.R / from.R, c.G / from.G, c.B / from.B);
                    var sub = cell.SubMeshes[s];
                    bool fits = true;
                    for (int t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount && fits; t++)
                    {
                        var v = cell.Colors[cell.Indices[t]] * k;
                        fits = v.R <= 1f && v.G <= 1f && v.B <= 1f;
                    }
                    if (!fits) continue;
                    into[s] = largest;
                    var seen = new HashSet<ushort>();
                    for (int t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount; t++)
                        if (seen.Add(cell.Indices[t])) cell.Colors[cell.Indices[t]] *= k;
                }
            var indices = new List<ushort>(cell.Indices.Length);
            var subs = new List<SubMesh>();
            var names = new List<string>();
            for (int s = 0; s < cell.SubMeshCount; s++)
            {
                if (into[s] != s) continue;
                int start = indices.Count;
                for (int f = 0; f < cell.SubMeshCount; f++)
                {
                    if (into[f] != s) continue;
                    var sub = cell.SubMeshes[f];
                    for (int t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount; t++) indices.Add(cell.Indices[t]);
                }
                if (indices.Count == start) continue;
                subs.Add(new SubMesh(start, indices.Count - start));
                names.Add(slots[s].Name);
            }
            result[i] = new Mesh(cell.Positions, cell.Normals, cell.Colors, cell.Uvs, indices.ToArray(), subs.ToArray(), cell.Name) { MaterialSlots = names.ToArray() };
        }
        return result;
    }

    private static float Area(Mesh m, SubMesh sub)
    {
        float a = 0f;
        for (int t = sub.IndexStart; t + 2 < sub.IndexStart + sub.IndexCount; t += 3)
        {
            var p = m.Positions[m.Indices[t]];
            a += Vector3.Cross(m.Positions[m.Indices[t + 1]] - p, m.Positions[m.Indices[t + 2]] - p).Length() * 0.5f;
        }
        return a;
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
