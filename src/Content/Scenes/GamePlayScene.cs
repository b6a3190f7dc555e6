using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// "GamePlay": the five levels under their roots (all inactive; the level handler activates the saved
/// one), the player, the fight HUD, the wallet and the result screens.
/// </summary>
public sealed class GamePlayScene : SceneDefinition
{
    public const string SceneName = "GamePlay";

    /// <summary>Levels sit far apart so that their geometry never meets.</summary>
    public const float LevelSpacing = 400f;

    public override string Name => SceneName;

    public override object? Prepare(IProgress<float> progress)
    {
        MusicLibrary.PrepareFight();
        return (GameSounds.Prepare(progress), WeaponSounds.Prepare());
    }

    public override void Build(object? prepared)
    {
        var (sounds, weaponSounds) = prepared is (GameSounds g, WeaponSounds w) ? (g, w) : (GameSounds.Prepare(null), WeaponSounds.Prepare());
        var shell = FightShell.Build(weaponSounds);
        var hud = shell.Hud;
        var moon = shell.Moon;
        hud.Stats.Bind(shell.Results.GameObject.AddComponent<LevelResult>());
        var music = shell.Music;

        var zombies = new ZombieFactory(sounds.Scream);
        var propMaterial = new Material(Color.White, "level-props");
        var roots = new GameObject?[Levels.All.Length];
        for (int i = 0; i < Levels.All.Length; i++)
            roots[i] = BuildLevel(i, Levels.All[i], zombies, propMaterial, moon, music);

        var handler = new GameObject("LevelHandler").AddComponent<LevelHandler>();
        handler.levelParents = roots;
        handler.gunUnlockPanel = hud.GunUnlockPanel;
    }

    public static GameObject BuildLevel(int index, LevelPlan plan, ZombieFactory zombies, Material propMaterial, Light moon, MusicPlayer? music = null)
    {
        var root = new GameObject($"Level {index + 1} - {plan.Name}");
        root.SetActive(false);
        root.Transform.Position = new Vector3(index * LevelSpacing, 0, 0);

        var props = root.AddComponent<LevelProps>();
        props.plan = plan;
        props.material = propMaterial;
        var lighting = root.AddComponent<PlaceLighting>();
        lighting.look = plan.Look;
        lighting.moon = moon;
        lighting.music = music;

        root.AddComponent<NavMeshSurface>();
        root.AddComponent<LevelNavigation>().area = new Bounds(root.Transform.Position + plan.Area.Center, plan.Area.Size);
        root.AddComponent<WavePreparation>();

        var start = new GameObject("PlayerStart", root.Transform);
        start.Transform.LocalPosition = plan.PlayerStart;

        var director = root.AddComponent<LevelManager>();
        director.playerSpawnPoint = start.Transform;
        director.waves = new LevelManager.Wave[plan.Waves.Length];
        for (int w = 0; w < plan.Waves.Length; w++)
        {
            var wavePlan = plan.Waves[w];
            var waveRoot = new GameObject($"Wave {w + 1}", root.Transform);
            var spawns = new Transform?[wavePlan.Spawns.Length];
            // Zombies face back down the street, towards where the player comes from.
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            for (int s = 0; s < spawns.Length; s++)
            {
                var point = new GameObject($"Spawn {s + 1}", waveRoot.Transform);
                point.Transform.LocalPosition = wavePlan.Spawns[s].Position;
                point.Transform.LocalRotation = facing;
                zombies.CreateTemplate(wavePlan.Spawns[s].Kind, point.Transform);
                spawns[s] = point.Transform;
            }
            if (wavePlan.Boss)
            {
                // The boss comes with the wave from further off, and slower: it closes the wave.
                var lair = new GameObject("Boss", waveRoot.Transform);
                lair.Transform.LocalPosition = wavePlan.BossEntry;
                lair.Transform.LocalRotation = facing;
                zombies.CreateTemplate(ZombieKind.Boss, lair.Transform);
                spawns = [.. spawns, lair.Transform];
            }
            var waypoints = new Transform?[wavePlan.Waypoints.Length];
            for (int p = 0; p < waypoints.Length; p++)
            {
                var wp = new GameObject($"Waypoint {p + 1}", waveRoot.Transform);
                wp.Transform.LocalPosition = wavePlan.Waypoints[p];
                waypoints[p] = wp.Transform;
            }
            director.waves[w] = new LevelManager.Wave { zombieSpawnPoints = spawns, waypoints = waypoints };
        }
        return root;
    }
}
