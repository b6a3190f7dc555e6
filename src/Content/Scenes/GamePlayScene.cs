using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// "GamePlay": the five levels under their roots (all inactive and light: a level's waves and place are
/// built when the level handler first activates its root), the player, the fight HUD, the wallet and
/// the result screens.
/// </summary>
public sealed class GamePlayScene : FightSceneDefinition
{
    public const string SceneName = "GamePlay";

    /// <summary>Levels sit far apart so that their geometry never meets.</summary>
    public const float LevelSpacing = 400f;

    public override string Name => SceneName;

    protected override void Build(GameSounds sounds, FightShell shell)
    {
        var hud = shell.Hud;
        var moon = shell.Moon;
        hud.Stats.Bind(shell.Results.GameObject.AddComponent<LevelResult>());
        shell.Results.GameObject.AddComponent<PacingMonitor>().sightMask = 1 << Layers.Level;
        var music = shell.Music;

        var zombies = new ZombieFactory(sounds);
        var propMaterial = PlaceMaterial.Create("level-props");
        var roots = new GameObject?[Levels.All.Length];
        for (int i = 0; i < Levels.All.Length; i++)
            roots[i] = BuildLevel(i, Levels.All[i], zombies, propMaterial, moon, music);

        // A content reload resumes the level it restarts at the wave it stood at.
        if (ContentReloader.ResumeWave is int resume)
        {
            ContentReloader.ResumeWave = null;
            int current = Math.Clamp(Prefs.GetInt(LevelHandler.LEVEL_KEY, 0), 0, roots.Length - 1);
            var director = roots[current]!.GetComponent<LevelManager>();
            if (director != null) director.startWave = resume;
        }
        new GameObject("ContentReloader").AddComponent<ContentReloader>();

        var handler = new GameObject("LevelHandler").AddComponent<LevelHandler>();
        handler.levelParents = roots;
        handler.gunUnlockPanel = hud.GunUnlockPanel;
    }

    public static GameObject BuildLevel(int index, LevelPlan plan, ZombieFactory zombies, Material propMaterial, Light moon, MusicPlayer? music = null)
    {
        var root = new GameObject($"Level {index + 1} - {plan.Name}");
        root.SetActive(false);
        root.Transform.Position = new Vector3(index * LevelSpacing, 0, 0);

        // The waves and the place are built when the level is first shown: only the played level pays.
        var waves = root.AddComponent<LevelWaves>();
        waves.plan = plan;
        waves.zombies = zombies;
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
        return root;
    }
}
