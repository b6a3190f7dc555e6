using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Sandbox;

/// <summary>
/// Every zombie kind in a row on a lamp-lit street, built by the game's own factory (stripped of their
/// agents: there is nothing to walk on and no player to chase), and a driver that frames each one close
/// up, then shows them walking, striking, flinching, bursting and falling, on a fixed timetable of real
/// time (<see cref="ZombieSandboxDriver"/>), so a screenshot time picks a moment.
/// </summary>
public sealed class ZombieSandbox : SceneDefinition
{
    public override string Name => "ZombieSandbox";

    public static readonly ZombieKind[] Lineup = [GameContent.Current.Kind("Shambler"), GameContent.Current.Kind("Brute"), GameContent.Current.Kind("Runner"), GameContent.Current.Kind("Crawler"), GameContent.Current.Boss!];

    /// <summary>Metres between neighbours in the row.</summary>
    public const float Spacing = 3.2f;

    public override object? Prepare(IProgress<float> progress)
    {
        var sounds = (GameSounds.Prepare(null), WeaponSounds.Prepare());
        progress.Report(1f);
        return sounds;
    }

    public override void Build(object? prepared)
    {
        var (sounds, weaponSounds) = prepared is (GameSounds g, WeaponSounds w) ? (g, w) : (GameSounds.Prepare(null), WeaponSounds.Prepare());
        Lighting.Night();
        WeaponEffects.Build(weaponSounds);

        var ground = new GameObject("Street") { IsStatic = true, Layer = Layers.Level };
        ground.Transform.Position = new Vector3(0, -0.5f, 6f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 30);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CreateBox(new Vector3(40, 1, 30), Color.White);
        r.Material = new Material(Palette.Asphalt * 1.3f, "street");

        foreach (var (x, z) in new[] { (-5f, 3f), (4f, 4f), (0f, 10f) })
        {
            var lamp = new GameObject("Lamp");
            lamp.Transform.Position = new Vector3(x, 4f, z);
            var light = lamp.AddComponent<Light>();
            light.Color = Palette.Sodium;
            light.Range = 12f;
            light.Intensity = 1.1f;
        }

        var view = new GameObject("View") { Tag = "MainCamera" };
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.05f;
        camera.FarClip = 120f;
        camera.ClearColor = Palette.Fog;
        view.AddComponent<AudioListener>();

        var factory = new ZombieFactory(sounds);
        var row = new GameObject("Lineup");
        var zombies = new Enemy[Lineup.Length];
        // They face the camera's side of the street, along −Z.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < Lineup.Length; i++)
        {
            var spot = new GameObject("Spot " + Lineup[i].Name, row.Transform);
            spot.Transform.Position = new Vector3((i - (Lineup.Length - 1) / 2f) * Spacing, 0f, 6f);
            spot.Transform.Rotation = facing;
            var zombie = factory.CreateTemplate(Lineup[i], spot.Transform);
            EngineObject.DestroyImmediate(zombie.GetComponent<NavMeshAgent>());
            zombie.SetActive(true);
            zombies[i] = zombie.GetComponent<Enemy>()!;
        }

        var driver = new GameObject("ZombieSandboxDriver").AddComponent<ZombieSandboxDriver>();
        driver.view = view.Transform;
        driver.zombies = zombies;
        driver.kinds = Lineup;
    }
}
