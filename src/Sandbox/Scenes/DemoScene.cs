/*
 * Builds a yard from meshes made in code, in two steps: Prepare generates the geometry, then Build
 * turns it into objects, lights, labels and a camera. When Build is handed anything but Prepare's
 * result, it makes the meshes itself. Mesh objects go through Place, and Spin turns the beacon
 * each frame. The heights in Build rely on where Meshes puts each shape above its origin, so
 * change the two together.
 */
using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Sandbox;

/// <summary>
/// A small night yard that shows the renderer at work: moonlight, a warm lamp, fog, crates, a slowly
/// turning beacon, and a tall glowing red marker on the right (+X) so that a picture shows which way
/// the world faces. The camera stands at the origin looking along +Z.
/// </summary>
public sealed class DemoScene : SceneDefinition
{
    /// <summary>The marker's glow: no other surface in the scene is this red.</summary>
    public static readonly Color MarkerColor = new(0.95f, 0.08f, 0.06f);

    public static readonly Vector3 MarkerPosition = new(5f, 0f, 10f);

    public override string Name => "Demo";

    public override object? Prepare(IProgress<float> progress)
    {
        var meshes = new Meshes();
        // The meshes are made as one step, so progress goes straight to 1.
        progress.Report(1f);
        return meshes;
    }

    public override void Build(object? prepared)
    {
        var m = prepared as Meshes ?? new Meshes();

        RenderSettings.AmbientColor = new Color(0.16f, 0.18f, 0.26f);
        RenderSettings.SkyColor = new Color(0.035f, 0.045f, 0.08f);
        RenderSettings.Fog = true;
        // Fog ends in the sky's colour, so distant ground fades into the background without a
        // visible edge.
        RenderSettings.FogColor = RenderSettings.SkyColor;
        RenderSettings.FogDensity = 0.035f;

        var canvas = UiSkin.CreateCanvas("Labels");
        var title = UiSkin.Label(canvas.Transform, "Last Waypoint - engine demo", 30f);
        title.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, -24), new System.Numerics.Vector2(700, 50));
        var markerLabel = UiSkin.Label(canvas.Transform, "+X", 34f);
        markerLabel.Color = new Color(1f, 0.3f, 0.3f);
        markerLabel.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-150, -150), new System.Numerics.Vector2(120, 50));

        var moon = new GameObject("Moon");
        moon.Transform.Rotation = Mathx.FromEuler(50f, -30f, 0f);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Directional;
        moonLight.Color = new Color(0.62f, 0.7f, 0.9f);
        moonLight.Intensity = 0.9f;

        Place("Ground", m.Ground, Vector3.Zero);
        Place("Crate A", m.Crate, new Vector3(-3f, 0f, 5f), Mathx.FromEuler(0f, 20f, 0f));
        Place("Crate B", m.Crate, new Vector3(-2.2f, 0f, 8f), Mathx.FromEuler(0f, -10f, 0f));
        // Stands on crate A: a crate is 1 unit high with its base at y = 0, so y = 1.0 is A's top.
        // Scaled by 0.8, this one reaches 1.8.
        Place("Crate C", m.Crate, new Vector3(-2.6f, 1.0f, 5.3f), Mathx.FromEuler(0f, 50f, 0f), 0.8f);
        Place("Crate D", m.Crate, new Vector3(1.5f, 0f, 12f), Mathx.FromEuler(0f, 35f, 0f), 1.4f);

        var lamp = Place("Lamp", m.Lamp, new Vector3(-1f, 0f, 10f));
        // The offset follows the lamp mesh: its pale box is centred at y = 3.38 and is 0.08 high,
        // so its underside is at 3.34 and the light hangs 0.04 below it.
        var bulb = GameObject.Create("Lamp light", lamp.Transform, new Vector3(0.6f, 3.3f, 0f));
        var lampLight = bulb.AddComponent<Light>();
        lampLight.Color = new Color(1f, 0.62f, 0.28f);
        lampLight.Intensity = 3f;
        lampLight.Range = 9f;

        // 1.2 is the plinth's height, and the beacon's sphere touches its own origin from above,
        // so it rests on the plinth added below.
        var beacon = Place("Beacon", m.Beacon, new Vector3(0.5f, 1.2f, 6f));
        beacon.AddComponent<Spin>().DegreesPerSecond = 40f;
        Place("Plinth", m.Plinth, new Vector3(0.5f, 0f, 6f));

        var marker = Place("Right marker (+X)", m.Marker, MarkerPosition);
        // The marker mesh is white, so its red comes from this material. The emissive part keeps
        // it readable where moon and lamp give little light.
        marker.GetComponent<MeshRenderer>()!.Material = new Material("marker")
        {
            Color = MarkerColor,
            Emissive = MarkerColor * 0.75f,
        };

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 1.7f, 0f);
        // Positive pitch looks down. From a height of 1.7, 8 degrees brings the centre of the view
        // to the ground about 12 units ahead, among the objects.
        cam.Transform.Rotation = Mathx.FromEuler(8f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 150f;
    }

    /// <summary>
    /// Rotation is nullable because an identity quaternion can't be a default argument, and a
    /// default Quaternion is all zeros, which is no rotation at all. Scale is uniform and works
    /// from the mesh origin, so a mesh based at y = 0 stays on its base.
    /// </summary>
    private static GameObject Place(string name, Mesh mesh, Vector3 position, Quaternion? rotation = null, float scale = 1f)
    {
        var go = new GameObject(name) { IsStatic = true };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        return go;
    }

    /// <summary>Meshes are built on the loading thread; they need no GPU until drawn.</summary>
    private sealed class Meshes
    {
        public readonly Mesh Ground;
        public readonly Mesh Crate;
        public readonly Mesh Lamp;
        public readonly Mesh Beacon;
        public readonly Mesh Plinth;
        public readonly Mesh Marker;

        public Meshes()
        {
            // Each mesh starts with a new builder, so neither shapes nor ShadeJitter carry over
            // from the one before.
            var b = new MeshBuilder { ShadeJitter = 0.25f };
            b.Plane(Vector3.Zero, new Vector2(80f, 80f), new Color(0.2f, 0.22f, 0.2f), subdivisions: 16);
            // The dark strip is 0.04 thick and centred at 0.02, so its top lies just above the
            // plane and the two don't flicker through each other.
            b.Box(new Vector3(0f, 0.02f, 14f), new Vector3(3f, 0.04f, 30f), new Color(0.16f, 0.16f, 0.17f));
            Ground = b.Build("demo-ground");

            b = new MeshBuilder { ShadeJitter = 0.2f };
            var wood = new Color(0.42f, 0.3f, 0.18f);
            b.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, wood);
            // The plank spans z = -0.52 to -0.50, flat against the crate's face at -0.5, and is
            // 0.01 wider than the crate on either side.
            b.Box(new Vector3(0f, 0.5f, -0.51f), new Vector3(1.02f, 0.12f, 0.02f), wood * 0.7f);
            b.Box(new Vector3(0f, 0.5f, 0.51f), new Vector3(1.02f, 0.12f, 0.02f), wood * 0.7f);
            Crate = b.Build("demo-crate");

            b = new MeshBuilder();
            var metal = new Color(0.25f, 0.26f, 0.28f);
            b.Cylinder(new Vector3(0f, 1.75f, 0f), 0.07f, 3.5f, metal, segments: 6);
            b.Box(new Vector3(0.3f, 3.45f, 0f), new Vector3(0.7f, 0.08f, 0.1f), metal);
            b.Box(new Vector3(0.6f, 3.38f, 0f), new Vector3(0.3f, 0.08f, 0.2f), new Color(1f, 0.85f, 0.55f));
            Lamp = b.Build("demo-lamp");

            b = new MeshBuilder { ShadeJitter = 0.35f };
            b.Icosphere(new Vector3(0f, 0.5f, 0f), 0.5f, new Color(0.55f, 0.6f, 0.62f), subdivisions: 1);
            // Lays the cylinder's upright axis along X through the sphere's centre; 1.5 long
            // against a diameter of 1, it sticks out 0.25 at each end. Leaving the using block
            // ends this placement.
            using (b.At(new Vector3(0f, 0.5f, 0f), Mathx.FromEuler(0f, 0f, 90f)))
                b.Cylinder(Vector3.Zero, 0.12f, 1.5f, new Color(0.7f, 0.55f, 0.2f), segments: 6);
            Beacon = b.Build("demo-beacon");

            b = new MeshBuilder();
            b.Cylinder(new Vector3(0f, 0.6f, 0f), 0.45f, 1.2f, new Color(0.3f, 0.3f, 0.32f), segments: 8);
            Plinth = b.Build("demo-plinth");

            b = new MeshBuilder();
            b.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, Color.White);
            // The parts stack: the cube fills y = 0 to 1, the post 1 to 4, and the cone is placed
            // at 4.
            b.Box(new Vector3(0f, 2.5f, 0f), new Vector3(0.3f, 3f, 0.3f), Color.White);
            b.Cone(new Vector3(0f, 4f, 0f), 0.45f, 0.8f, Color.White, segments: 8);
            Marker = b.Build("demo-marker");
        }
    }

    /// <summary>Turns its object about the world's up axis.</summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; } = 30f;

        /// <summary>
        /// Scaling by the frame time keeps the speed the same at any frame rate: at 40 degrees per
        /// second a full turn takes 9 seconds.
        /// </summary>
        protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, inWorldSpace: true);
    }
}
