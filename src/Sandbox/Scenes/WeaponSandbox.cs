using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Sandbox;

/// <summary>
/// The fight's weapons on show: the player rig with the weapons, pools and combat HUD exactly as a
/// fight builds them, standing before a lit brick wall, and a driver that fires, swings and swaps on a
/// fixed timetable so each moment can be captured.
/// </summary>
public sealed class WeaponSandbox : SceneDefinition
{
    public override string Name => "WeaponSandbox";

    /// <summary>The wall's face, this far ahead of the player.</summary>
    public const float WallDistance = 4f;

    public override object? Prepare(IProgress<float> progress)
    {
        var sounds = WeaponSounds.Prepare();
        progress.Report(1f);
        return sounds;
    }

    public override void Build(object? prepared)
    {
        var sounds = prepared as WeaponSounds ?? WeaponSounds.Prepare();
        Lighting.Night();

        var player = PlayerRig.Build();
        // Nothing to walk here: the mover would only switch the agent on off any surface.
        player.Mover.Enabled = false;
        var agent = player.Root.GetComponent<NavMeshAgent>();
        if (agent != null) agent.Enabled = false;
        var fight = FightWeapons.Build(player.Camera.Transform, player.Root, sounds);

        var ground = new GameObject("Ground") { IsStatic = true, Layer = Layers.Level };
        ground.Transform.Position = new Vector3(0, -0.5f, 4f);
        Solid(ground, new Vector3(16, 1, 16), Palette.Asphalt * 1.4f);

        var wall = new GameObject("BrickWall") { IsStatic = true, Layer = Layers.Level };
        wall.Transform.Position = new Vector3(0, 2f, WallDistance + 0.3f);
        Solid(wall, new Vector3(10, 4, 0.6f), Palette.Brick * 1.6f);

        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(-1.2f, 2.6f, 0.4f);
        var light = lamp.AddComponent<Light>();
        light.Color = Palette.Sodium;
        light.Range = 9f;
        light.Intensity = 0.8f;

        var driver = new GameObject("WeaponSandboxDriver").AddComponent<WeaponSandboxDriver>();
        driver.manager = fight.Weapons.Manager;
        driver.fire = fight.Hud.Fire;
        driver.bat = fight.Weapons.Bat;
        driver.body = player.Root.Transform;
    }

    private static void Solid(GameObject go, Vector3 size, Color color)
    {
        go.AddComponent<BoxCollider>().Size = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CreateBox(size, Color.White);
        r.Material = new Material(color, go.Name);
    }
}
