/*
 * Builds a physics and navigation yard around one table of boxes. Prepare bakes Blocks into a
 * navigation grid, and Build makes colliders and visible boxes from the same table, so the
 * walkable surface matches what stands there. Without a prepared grid the surface bakes itself,
 * after the blocks exist. BuildMovers and BuildAgents return the parts that Build then hands to a
 * PhysicsSandboxDriver.
 */
using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Sandbox;

/// <summary>
/// Physics and navigation on show: crates falling onto the ground and coming to rest, a sweeping ray
/// with its hit, a trigger volume crossed by a moving body, ten agents walking around obstacles to a
/// moving goal, and a gate obstacle that switches on and off.
/// </summary>
public sealed class PhysicsSandbox : SceneDefinition
{
    public override string Name => "PhysicsSandbox";

    // The static layout as bake sources, so the surface is baked in the (thread-safe) preparation.
    private static readonly (Vector3 Center, Vector3 Size)[] Blocks =
    [
        (new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30)),
        (new Vector3(-3, 1, 2), new Vector3(6, 2, 0.6f)),
        (new Vector3(5, 1, -3), new Vector3(0.6f, 2, 6)),
        (new Vector3(-7, 0.75f, -6), new Vector3(2, 1.5f, 2)),
    ];

    public override object? Prepare(IProgress<float> progress)
    {
        var sources = new List<NavSource>();
        // Blocks hold no rotation, so they are unturned here and in Build; a turned block would
        // need its rotation in both places.
        foreach (var (c, s) in Blocks) sources.Add(NavSource.Box(c, s, Quaternion.Identity));
        var grid = NavMeshBuilder.Bake(sources, new NavBakeSettings());
        progress.Report(1f);
        return grid;
    }

    /// <summary>
    /// Adds only the look; colliders and obstacles come from the caller, who must give the mesh the
    /// same size. An alpha below 1 in the colour is not enough for see-through: transparent must be
    /// set as well.
    /// </summary>
    private static void Show(GameObject go, Mesh mesh, Color color, bool transparent = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color, go.Name) { Blend = transparent ? BlendMode.Transparent : BlendMode.Opaque };
    }

    public override void Build(object? prepared)
    {
        Lighting.Night();
        RenderSettings.FogDensity = 0.01f;
        var eye = new GameObject("Camera") { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0, 17, -21);
        eye.Transform.LookAt(new Vector3(0, 0, 0));
        eye.AddComponent<Camera>().FieldOfView = 55f;
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0, 8, 0);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Color = Palette.Sodium;
        lampLight.Range = 30f;
        lampLight.Intensity = 1.5f;

        // Entry 0 must stay the ground, because its name and colour depend on the index. It is 1
        // thick and centred at -0.5, so its top is y = 0, the level the other heights count from.
        for (int i = 0; i < Blocks.Length; i++)
        {
            var go = new GameObject(i == 0 ? "Ground" : "Wall" + i) { IsStatic = true };
            go.Transform.Position = Blocks[i].Center;
            go.AddComponent<BoxCollider>().Size = Blocks[i].Size;
            Show(go, MeshBuilder.CreateBox(Blocks[i].Size, Color.White), i == 0 ? Palette.Asphalt * 1.4f : Palette.Brick * 1.3f);
        }

        var surface = new GameObject("NavigationSurface").AddComponent<NavMeshSurface>();
        if (prepared is NavGrid grid) surface.Use(grid);
        else surface.Bake();

        for (int i = 0; i < 6; i++)
        {
            var crate = new GameObject("Crate" + i);
            // Two rows of three, each crate starting 1.2 higher than the last so that they land
            // one after another. Crate 4, for example, has i % 3 = 1 and i / 3 = 1, which gives
            // (9.3, 6.8, 7.3).
            crate.Transform.Position = new Vector3(8f + (i % 3) * 1.3f, 2f + i * 1.2f, 6f + (i / 3) * 1.3f);
            crate.Transform.Rotation = Mathx.FromEuler(i * 17f, i * 31f, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = 2f;
            Show(crate, MeshBuilder.CreateBox(Vector3.One, Color.White), Palette.Wood * 1.6f);
        }

        var (zone, shuttleBody, gateObstacle, goal) = BuildMovers();
        var agents = BuildAgents();

        var driver = zone.AddComponent<PhysicsSandboxDriver>();
        driver.Shuttle = shuttleBody;
        driver.Goal = goal.Transform;
        driver.Gate = gateObstacle;
        driver.Agents = agents;
        driver.RayOrigin = new Vector3(-12, 0.6f, -2);
    }

    /// <summary>The trigger zone, the kinematic shuttle that crosses it, the gate that blocks the agents and their goal.</summary>
    private static (GameObject Zone, Rigidbody Shuttle, NavMeshObstacle Gate, GameObject Goal) BuildMovers()
    {
        var zone = new GameObject("TriggerZone");
        zone.Transform.Position = new Vector3(-8, 1.2f, 8);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(3, 2, 3);
        // A trigger reports bodies that overlap it and does not stop them, so the shuttle can pass
        // through.
        zoneBox.IsTrigger = true;
        Show(zone, MeshBuilder.CreateBox(zoneBox.Size, Color.White), new Color(0.2f, 0.8f, 0.4f, 0.3f), transparent: true);

        var shuttle = new GameObject("Shuttle");
        // Shares z = 8 with the zone, whose near side is at x = -9.5. With a radius of 0.5, the
        // shuttle starts outside and first touches the zone when its centre reaches x = -10.
        shuttle.Transform.Position = new Vector3(-12, 1, 8);
        shuttle.AddComponent<SphereCollider>().Radius = 0.5f;
        var shuttleBody = shuttle.AddComponent<Rigidbody>();
        // Gravity and contacts don't move a kinematic body, so it stays at its height until code
        // moves it.
        shuttleBody.IsKinematic = true;
        Show(shuttle, MeshBuilder.CreateIcosphere(0.5f, Color.White), Palette.Gold);

        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0, 1, -8);
        // The gate has an obstacle but no collider: it shapes the agents' paths and does not stop
        // physics bodies. It spans x = -4 to 4 between the agents' start and the goal, and the
        // ground runs to 15 on both sides, so there is a way round.
        var gateObstacle = gate.AddComponent<NavMeshObstacle>();
        gateObstacle.Shape = NavMeshObstacleShape.Box;
        gateObstacle.Size = new Vector3(8, 2, 0.6f);
        Show(gate, MeshBuilder.CreateBox(gateObstacle.Size, Color.White), new Color(0.9f, 0.2f, 0.2f, 0.45f), transparent: true);

        var goal = new GameObject("Goal");
        goal.Transform.Position = new Vector3(0, 0, 10);
        Show(goal, new MeshBuilder().Cylinder(new Vector3(0, 0.05f, 0), 0.6f, 0.1f, Color.White, 12).Build("goal"), Palette.Gold);
        return (zone, shuttleBody, gateObstacle, goal);
    }

    private static NavMeshAgent[] BuildAgents()
    {
        var agents = new NavMeshAgent[10];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = new GameObject("Agent" + i);
            // A row from x = -10 to 8 near the ground's edge at z = -15. The capsule is centred at
            // half its height, so y = 0 puts its feet on the ground.
            go.Transform.Position = new Vector3(-10f + i * 2f, 0, -12f);
            var agent = go.AddComponent<NavMeshAgent>();
            // Speeds of 3, 3.4 and 3.8 in turn spread the group out on the way.
            agent.Speed = 3f + (i % 3) * 0.4f;
            agent.StoppingDistance = 0.5f;
            Show(go, new MeshBuilder().Capsule(new Vector3(0, 0.9f, 0), 0.4f, 1.8f, Color.White).Build("agent"), Palette.Clothes[i % Palette.Clothes.Length] * 1.8f);
            agents[i] = agent;
        }
        return agents;
    }
}
