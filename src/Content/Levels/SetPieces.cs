using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Builds a level's set pieces (<see cref="SetPiecePlan"/>) under its root: each an object of its own with
/// its mesh, colliders and behaviour (<see cref="Explosive"/>, <see cref="Gate"/>), since the place's props
/// are one static mesh. What they look like is made here; where they stand and when they go is the
/// level file's.
/// </summary>
public static class SetPieces
{
    private static Material? material;
    private static Material Material => material ??= new Material(Color.White, "set-pieces");


    // A piece's meshes are made from its plan alone: a level loaded again takes them from here (a content
    // reload makes new plans, and the old ones' meshes go with them).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SetPiecePlan, Dictionary<string, Mesh>> meshes = new();

    private static readonly Color Soot = Color.FromHex(0x1A1614);
    private static readonly Color Hazard = Color.FromHex(0xE8C020);

    public static void Build(Transform root, LevelPlan plan, LevelManager director)
    {
        var pieces = plan.SetPieces;
        if (pieces.Length == 0) return;
        var holder = new GameObject("Set pieces", root);
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            var go = new GameObject($"{p.Kind} {i + 1}", holder.Transform);
            go.Transform.LocalPosition = p.At;
            go.Transform.LocalRotation = LevelBuilder.Yaw(p.Yaw);
            switch (p.Kind)
            {
                case SetPieceKind.FuelTank: FuelTank(go, p); break;
                case SetPieceKind.CarBomb: CarBomb(go, p); break;
                case SetPieceKind.Gate: Gate(go, p, director, plan.StandPoint(Math.Max(0, p.Wave - 1))); break;
                case SetPieceKind.Blast: Blast(go, p, director); break;
            }
        }
    }

    // ---------------- the pieces ----------------

    /// <summary>A horizontal fuel tank on two saddles, red with a yellow hazard band: it goes up when shot enough.</summary>
    private static void FuelTank(GameObject go, SetPiecePlan p)
    {
        var intact = Part(go, p, "Tank", m =>
        {
            var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
            m.Add(Cylinder(0.62f, 2.4f, p.Color, 14), along * Matrix4x4.CreateTranslation(0, 0.95f, 0));
            m.Add(Cylinder(0.64f, 0.22f, Hazard, 14), along * Matrix4x4.CreateTranslation(0, 0.95f, 0.55f));
            m.Add(Cylinder(0.64f, 0.22f, Hazard, 14), along * Matrix4x4.CreateTranslation(0, 0.95f, -0.55f));
            m.Sphere(new Vector3(0, 0.95f, 1.2f), 0.6f, p.Color * 0.92f, 12, 6);
            m.Sphere(new Vector3(0, 0.95f, -1.2f), 0.6f, p.Color * 0.92f, 12, 6);
            for (int s = -1; s <= 1; s += 2) m.Box(new Vector3(0, 0.2f, s * 0.8f), new Vector3(1.1f, 0.4f, 0.18f), Palette.Metal);
            m.Cylinder(new Vector3(0, 1.65f, 0.2f), 0.08f, 0.2f, Palette.Metal * 1.3f, 6);
        });
        var wreck = Part(go, p, "Burst tank", m =>
        {
            var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
            m.Add(Cylinder(0.6f, 0.9f, Soot, 12), along * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0.2f, 0.5f, -0.7f));
            m.Add(Cylinder(0.6f, 0.8f, Soot * 1.2f, 12), along * Matrix4x4.CreateRotationZ(-0.7f) * Matrix4x4.CreateTranslation(-0.3f, 0.45f, 0.8f));
            for (int s = -1; s <= 1; s += 2) m.Box(new Vector3(0, 0.2f, s * 0.8f), new Vector3(1.1f, 0.4f, 0.18f), Soot);
        });
        Solid(go, new Vector3(0, 0.95f, 0), new Vector3(1.3f, 1.3f, 3.6f), tagged: true);
        Explodes(go, p, intact, wreck, 1.2f);
    }

    /// <summary>A car left in the road, its tank the danger: it goes up when shot enough and burns out.</summary>
    private static void CarBomb(GameObject go, SetPiecePlan p)
    {
        var intact = Part(go, p, "Car", m =>
        {
            m.Box(new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.7f, 4.2f), p.Color);
            m.Box(new Vector3(0, 1.2f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), p.Color * 0.9f);
            m.Box(new Vector3(0, 1.22f, -0.2f), new Vector3(1.62f, 0.42f, 2.0f), Color.FromHex(0x1C2430));
            for (int x = -1; x <= 1; x += 2)
                for (int z = -1; z <= 1; z += 2)
                {
                    var wheel = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x * 0.85f, 0.36f, z * 1.35f);
                    m.Add(Cylinder(0.36f, 0.26f, Color.FromHex(0x18181A), 10), wheel);
                }
            // A fuel can strapped to the back: what makes it dangerous.
            m.Box(new Vector3(0.45f, 0.95f, -2.2f), new Vector3(0.42f, 0.5f, 0.24f), Color.FromHex(0xC8302A));
            m.Box(new Vector3(0, 0.65f, 2.12f), new Vector3(1.5f, 0.12f, 0.06f), Hazard * 0.7f);
        });
        var wreck = Part(go, p, "Burnt car", m =>
        {
            m.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.55f, 4.2f), Soot);
            m.Box(new Vector3(0, 0.95f, -0.3f), new Vector3(1.5f, 0.4f, 1.9f), Soot * 1.3f);
        });
        Solid(go, new Vector3(0, 0.75f, 0), new Vector3(1.9f, 1.5f, 4.3f), tagged: true);
        Explodes(go, p, intact, wreck, 1.6f);
    }

    /// <summary>A gate across a gap, shut on wave <see cref="SetPiecePlan.Wave"/>'s zombies until it gives way and falls towards the player.</summary>
    private static void Gate(GameObject go, SetPiecePlan p, LevelManager director, Vector3 stand)
    {
        // The piece stands between its two ends, across the way; its panel hinges on its bottom edge.
        var a = p.At;
        var b = p.To;
        var across = b - a;
        across.Y = 0f;
        float width = across.Length();
        go.Transform.LocalPosition = (a + b) / 2f;
        float yaw = MathF.Atan2(across.X, across.Z) * Mathx.Rad2Deg - 90f;
        // It falls towards its local −Z: turned, if need be, so that is the side the player stands on.
        var normal = Vector3.Transform(Vector3.UnitZ, LevelBuilder.Yaw(yaw));
        if (Vector3.Dot(normal, stand - (a + b) / 2f) > 0f) yaw += 180f;
        go.Transform.LocalRotation = LevelBuilder.Yaw(yaw);
        const float height = 2.4f;
        var panel = new GameObject("Panel", go.Transform);
        Part(panel, p, "Bars", m =>
        {
            m.Box(new Vector3(0, 0.08f, 0), new Vector3(width, 0.12f, 0.1f), Palette.Metal);
            m.Box(new Vector3(0, height - 0.1f, 0), new Vector3(width, 0.12f, 0.1f), Palette.Metal);
            m.Box(new Vector3(0, height * 0.5f, 0), new Vector3(width, 0.08f, 0.08f), Palette.Metal * 0.9f);
            for (float x = -width / 2f + 0.1f; x <= width / 2f - 0.05f; x += 0.22f)
                m.Box(new Vector3(x, height / 2f, 0), new Vector3(0.05f, height, 0.05f), Palette.Metal * 1.15f);
            // Hazard paint across its middle, so it reads as the way the wave comes.
            m.Box(new Vector3(0, height * 0.5f, 0.05f), new Vector3(width * 0.9f, 0.22f, 0.02f), Hazard * 0.8f);
        });
        for (int s = -1; s <= 1; s += 2)
            Part(go, p, "Post", m => m.Box(new Vector3(s * (width / 2f + 0.12f), height / 2f + 0.1f, 0), new Vector3(0.22f, height + 0.2f, 0.22f), Palette.Metal * 0.7f), key: s < 0 ? "Left post" : "Right post");
        var blockerObject = new GameObject("Blocker", go.Transform) { Layer = Layers.Level };
        blockerObject.Transform.LocalPosition = new Vector3(0, height / 2f, 0);
        var blocker = blockerObject.AddComponent<BoxCollider>();
        blocker.Size = new Vector3(width, height, 0.3f);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Box;
        obstacle.Size = new Vector3(width + 0.4f, height, 0.6f);
        obstacle.Center = new Vector3(0, height / 2f, 0);
        var gate = go.AddComponent<Game.Gate>();
        gate.panel = panel.Transform;
        gate.blocker = blocker;
        gate.obstacle = obstacle;
        gate.wave = p.Wave;
        gate.after = p.After;
        gate.director = director;
    }

    /// <summary>A blast at its moment of a wave: a flash, fire and smoke, a scorch left on the ground.</summary>
    private static void Blast(GameObject go, SetPiecePlan p, LevelManager director)
    {
        var wreck = Part(go, p, "Scorch", m => m.Box(new Vector3(0, 0.015f, 0), new Vector3(p.Radius * 0.8f, 0.02f, p.Radius * 0.8f), Soot));
        var explosive = Explodes(go, p, null, wreck, 1.5f);
        explosive.wave = p.Wave;
        explosive.after = p.After;
        explosive.director = director;
    }

    // ---------------- parts ----------------

    private static Explosive Explodes(GameObject go, SetPiecePlan p, GameObject? intact, GameObject wreck, float size)
    {
        var explosive = go.AddComponent<Explosive>();
        explosive.intact = intact;
        explosive.wreck = wreck;
        explosive.health = p.Health;
        explosive.radius = p.Radius;
        explosive.damage = p.Damage;
        explosive.blast = BlastEffect(go.Transform, size);
        var light = new GameObject("Flash", go.Transform);
        light.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var flash = light.AddComponent<Light>();
        flash.Type = LightType.Point;
        flash.Color = Color.FromHex(0xFF9040);
        flash.Range = p.Radius * 3f;
        flash.Intensity = 0f;
        flash.Enabled = false;
        explosive.flash = flash;
        // What burns on after it: a fire of its own on the wreck.
        var embers = new GameObject("Embers", wreck.Transform);
        embers.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var glow = embers.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = Color.FromHex(0xFF7A2E);
        glow.Range = 9f;
        glow.Intensity = 2.2f;
        embers.AddComponent<Flicker>().speed = 9f;
        Flames(embers.Transform, 0.5f * size);
        return explosive;
    }

    // The blast's fire and smoke are effects.json's presets, made for a blast of size 1 and scaled here.
    private static GameObject BlastEffect(Transform parent, float size)
    {
        var go = new GameObject("Blast", parent) { Layer = Layers.Effects };
        go.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var particles = GameContent.Current.Particles;
        var firePreset = particles["blast-fire"];
        var fire = firePreset.Apply(go.AddComponent<ParticleSystem>());
        fire.Main.StartSpeed = Scaled(firePreset.Speed, size);
        fire.Main.StartSize = Scaled(firePreset.Size, size);
        fire.Shape.Radius = firePreset.Radius * size;
        var smokeObject = new GameObject("Smoke", go.Transform);
        var smokePreset = particles["blast-smoke"];
        var smoke = smokePreset.Apply(smokeObject.AddComponent<ParticleSystem>());
        smoke.Main.StartSize = Scaled(smokePreset.Size, size);
        smoke.Shape.Radius = smokePreset.Radius * size;
        go.SetActive(false);
        return go;
    }

    // A fire of this radius burning on: the places' flames preset (made for a fire of 1 m), scaled.
    private static void Flames(Transform parent, float radius)
    {
        var go = new GameObject("Flames", parent);
        go.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        go.Transform.LocalRotation = Mathx.FromEuler(-90f, 0f, 0f);
        var preset = GameContent.Current.Particles["fire-flames"];
        var flames = preset.Apply(go.AddComponent<ParticleSystem>());
        flames.Main.StartSize = Scaled(preset.Size, radius);
        flames.Shape.Radius = preset.Radius * radius;
    }

    private static FloatRange Scaled(FloatRange range, float by) => new(range.Min * by, range.Max * by);

    /// <summary>A part drawing the mesh <paramref name="make"/> builds for <paramref name="plan"/>, made once under <paramref name="key"/> (its name unless two parts share it).</summary>
    private static GameObject Part(GameObject parent, SetPiecePlan plan, string name, Action<MeshBuilder> make, string? key = null)
    {
        var go = new GameObject(name, parent.Transform) { Layer = Layers.Level };
        var made = meshes.GetOrCreateValue(plan);
        if (!made.TryGetValue(key ?? name, out var mesh))
        {
            var m = new MeshBuilder();
            make(m);
            made[key ?? name] = mesh = m.Build(name.ToLowerInvariant());
        }
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Material;
        return go;
    }

    private static void Solid(GameObject go, Vector3 center, Vector3 size, bool tagged)
    {
        var c = new GameObject("Collider", go.Transform) { Layer = Layers.Level };
        if (tagged) c.Tag = Explosive.ShotTag;
        c.Transform.LocalPosition = center;
        c.AddComponent<BoxCollider>().Size = size;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Box;
        obstacle.Size = size + new Vector3(0.4f, 0f, 0.4f);
        obstacle.Center = center;
    }

    private static Mesh Cylinder(float radius, float height, Color color, int segments)
        => new MeshBuilder().Cylinder(Vector3.Zero, radius, height, color, segments).Build("cylinder");
}
