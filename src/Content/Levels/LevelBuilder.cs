using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Builds a level's static place: every prop goes into vertex-coloured meshes cut by cells of the ground
/// (<see cref="CellSize"/>: few draws, and each cell is culled and lit by the lamps near it; boxes longer
/// than a cell are laid as tiles), solid props get a static box collider the navigation bakes from,
/// lamps get their pool of light.
/// </summary>
public sealed class LevelBuilder
{
    public const float CellSize = 12f;

    private readonly MeshBuilder mesh = new();
    private readonly Transform root;
    private readonly Transform colliders;
    private readonly Transform lights;
    private int lampCount;

    public LevelBuilder(Transform root)
    {
        this.root = root;
        colliders = new GameObject("Colliders", root).Transform;
        lights = new GameObject("Lights", root).Transform;
    }

    public Transform Root => root;

    /// <summary>A box drawn in the level mesh; with <paramref name="solid"/> it also blocks walking and shots.</summary>
    public LevelBuilder Box(Vector3 center, Vector3 size, Color color, bool solid = true, float yaw = 0f)
    {
        Slab(center, size, color, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathx.Deg2Rad));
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

    public LevelBuilder Collider(Vector3 center, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject("Solid", colliders) { IsStatic = true, Layer = Layers.Level, Tag = "Untagged" };
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathx.Deg2Rad);
        go.AddComponent<BoxCollider>().Size = size;
        return this;
    }

    public LevelBuilder Cylinder(Vector3 baseCenter, float radius, float height, Color color, bool solid = true, int segments = 8)
    {
        mesh.Cylinder(baseCenter + new Vector3(0, height / 2f, 0), radius, height, color, segments);
        if (solid) Collider(baseCenter + new Vector3(0, height / 2f, 0), new Vector3(radius * 1.6f, height, radius * 1.6f));
        return this;
    }

    /// <summary>The ground: a flat slab the player and zombies walk on.</summary>
    public LevelBuilder Ground(Vector3 center, Vector2 size, Color color)
    {
        Slab(center - new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.1f, size.Y), color, Quaternion.Identity);
        var go = new GameObject("Ground", colliders) { IsStatic = true, Layer = Layers.Level };
        go.Transform.LocalPosition = center - new Vector3(0, 0.25f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size.X, 0.5f, size.Y);
        return this;
    }

    /// <summary>A patch laid on the ground (road, grass, markings); not solid.</summary>
    public LevelBuilder Patch(Vector3 center, Vector2 size, Color color, float lift = 0.01f)
    {
        Slab(center + new Vector3(0, lift, 0), new Vector3(size.X, 0.02f, size.Y), color, Quaternion.Identity);
        return this;
    }

    /// <summary>A sodium street lamp: pole, arm, head, and a warm point light.</summary>
    public LevelBuilder Lamp(Vector3 foot, float armDirection = 1f, float range = 14f)
    {
        Box(foot + new Vector3(0, 2.6f, 0), new Vector3(0.16f, 5.2f, 0.16f), Palette.Metal);
        Box(foot + new Vector3(armDirection * 0.7f, 5.15f, 0), new Vector3(1.4f, 0.1f, 0.12f), Palette.Metal, solid: false);
        mesh.Box(foot + new Vector3(armDirection * 1.35f, 5.05f, 0), new Vector3(0.45f, 0.14f, 0.3f), Palette.Sodium * 1.4f);
        var go = new GameObject("Lamp " + ++lampCount, lights);
        go.Transform.LocalPosition = foot + new Vector3(armDirection * 1.35f, 4.7f, 0);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Palette.Sodium;
        light.Intensity = 2.2f;
        light.Range = range;
        return this;
    }

    /// <summary>A house: walls, a pitched roof, lit and dark windows, a door.</summary>
    public LevelBuilder House(Vector3 foot, Vector3 size, Color wall, Color roof, float facing, int seed)
    {
        Box(foot + new Vector3(0, size.Y / 2f, 0), size, wall);
        // Roof: two slanted slabs.
        float half = size.X / 2f;
        for (int s = -1; s <= 1; s += 2)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * 28f * Mathx.Deg2Rad);
            using (mesh.At(foot + new Vector3(s * half * 0.5f, size.Y + half * 0.27f, 0), rot))
                mesh.Box(Vector3.Zero, new Vector3(half * 1.18f, 0.18f, size.Z + 0.5f), roof);
        }
        // Windows and door on the side that faces the street.
        float z = facing * (size.Z / 2f + 0.03f);
        var rng = new Random(seed);
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1 : 1) * size.X * 0.28f;
            bool lit = rng.NextDouble() < 0.45;
            mesh.Box(foot + new Vector3(x, size.Y * 0.55f, z), new Vector3(1.1f, 1.0f, 0.06f), lit ? Palette.Window : Color.FromHex(0x141820));
        }
        mesh.Box(foot + new Vector3(0, 1.05f, z), new Vector3(0.95f, 2.1f, 0.06f), Palette.Wood);
        return this;
    }

    /// <summary>A parked car: body, cabin, dark windows, wheels. Good cover.</summary>
    public LevelBuilder Car(Vector3 foot, float yaw, Color body)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathx.Deg2Rad);
        using (mesh.At(foot, rot))
        {
            mesh.Box(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.7f, 4.2f), body);
            mesh.Box(new Vector3(0, 1.15f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), body * 0.9f);
            mesh.Box(new Vector3(0, 1.15f, -0.2f), new Vector3(1.64f, 0.4f, 1.9f), Color.FromHex(0x11161C));
            for (int i = 0; i < 4; i++)
                mesh.Box(new Vector3(i % 2 == 0 ? -0.85f : 0.85f, 0.33f, i < 2 ? 1.3f : -1.3f), new Vector3(0.25f, 0.66f, 0.66f), Color.FromHex(0x151515));
        }
        Collider(foot + new Vector3(0, 0.75f, 0), new Vector3(1.9f, 1.5f, 4.3f), yaw);
        return this;
    }

    /// <summary>A run of fence with a gap where zombies can come through.</summary>
    public LevelBuilder Fence(Vector3 from, Vector3 to, Color color, float gapAt = -1f, float gapWidth = 2f)
    {
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        if (gapAt < 0f)
        {
            FenceRun(from, len, dir, yaw, color);
            return this;
        }
        float a = MathF.Max(0f, gapAt - gapWidth / 2f);
        float b = MathF.Min(len, gapAt + gapWidth / 2f);
        if (a > 0.1f) FenceRun(from, a, dir, yaw, color);
        if (len - b > 0.1f) FenceRun(from + dir * b, len - b, dir, yaw, color);
        return this;
    }

    private void FenceRun(Vector3 from, float len, Vector3 dir, float yaw, Color color)
        => Box(from + dir * (len / 2f) + new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.2f, len), color, solid: true, yaw: yaw);

    /// <summary>A tall landmark seen from the start: a water tower with a blinking beacon.</summary>
    public LevelBuilder WaterTower(Vector3 foot)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -2f : 2f, z = i < 2 ? -2f : 2f;
            Box(foot + new Vector3(x, 7f, z), new Vector3(0.3f, 14f, 0.3f), Palette.Metal);
        }
        mesh.Cylinder(foot + new Vector3(0, 16.5f, 0), 3.4f, 5f, Color.FromHex(0x596372), 12);
        mesh.Cone(foot + new Vector3(0, 19f, 0), 3.6f, 2f, Color.FromHex(0x3F4652), 12);
        Beacon(foot + new Vector3(0, 21.3f, 0), Palette.Danger);
        return this;
    }

    public LevelBuilder Beacon(Vector3 at, Color color)
    {
        mesh.Box(at, new Vector3(0.35f, 0.35f, 0.35f), color * 1.5f);
        var go = new GameObject("Beacon", lights);
        go.Transform.LocalPosition = at;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = 1.5f;
        light.Range = 12f;
        go.AddComponent<Blinker>();
        return this;
    }

    /// <summary>Finishes the level mesh under the root.</summary>
    public void Finish(Material material)
    {
        var parts = mesh.BuildCells(CellSize, root.Name + "-props");
        for (int i = 0; i < parts.Length; i++)
        {
            var go = new GameObject("Props " + i, root) { IsStatic = true, Layer = Layers.Level };
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = parts[i];
            r.Material = material;
        }
    }
}
