using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// "Endless": the highest unlocked place, fought from one stand against growing waves until the player
/// falls (<see cref="EndlessDirector"/>); the player, weapons, HUD and result screens as in a level.
/// Opened from level selection's ENDLESS card (through the cutscene scene, which passes straight on) or
/// with <c>--scene Endless</c>.
/// </summary>
public sealed class EndlessScene : FightSceneDefinition
{
    public const string SceneName = "Endless";

    /// <summary>Set by level selection's ENDLESS card, so the road from the weapon screen leads here instead of to the level.</summary>
    public static bool Chosen { get; set; }

    /// <summary>Endless mode opens once the first level is won.</summary>
    public static bool Unlocked => Prefs.GetInt(LevelSelection.UNLOCK_KEY, 1) >= 2;

    /// <summary>The place endless mode is fought in: the highest unlocked one.</summary>
    public static int PlaceIndex => Math.Clamp(Prefs.GetInt(LevelSelection.UNLOCK_KEY, 1), 1, Levels.All.Length) - 1;

    public override string Name => SceneName;

    protected override void Build(GameSounds sounds, FightShell shell)
    {
        int index = PlaceIndex;
        var plan = Levels.All[index];
        var (stand, spawns) = EndlessLayout.For(plan);

        var root = new GameObject($"Endless - {plan.Name}");
        root.SetActive(false);
        var props = root.AddComponent<LevelProps>();
        props.plan = plan;
        props.material = PlaceMaterial.Create("level-props");
        var lighting = root.AddComponent<PlaceLighting>();
        lighting.look = plan.Look;
        lighting.moon = shell.Moon;
        lighting.music = shell.Music;
        root.AddComponent<NavMeshSurface>();
        root.AddComponent<LevelNavigation>().area = plan.Area;

        var start = new GameObject("PlayerStart", root.Transform);
        start.Transform.LocalPosition = stand;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var points = new Transform?[spawns.Length];
        for (int i = 0; i < spawns.Length; i++)
        {
            var point = new GameObject($"Spawn {i + 1}", root.Transform);
            point.Transform.LocalPosition = spawns[i];
            point.Transform.LocalRotation = facing;
            points[i] = point.Transform;
        }
        var factory = new ZombieFactory(sounds);
        var holder = new GameObject("Zombie templates", root.Transform);
        var rules = GameContent.Current.Rules.Endless;
        var templates = new GameObject?[rules.Kinds.Length];
        for (int k = 0; k < templates.Length; k++) templates[k] = factory.CreateTemplate(GameContent.Current.Kind(rules.Kinds[k].Kind), holder.Transform);

        root.AddComponent<EndlessPreparation>().templates = templates;
        var director = root.AddComponent<EndlessDirector>();
        director.playerSpawnPoint = start.Transform;
        director.spawnPoints = points;
        director.templates = templates;
        director.sharePerWave = rules.Kinds.Select(k => k.SharePerWave).ToArray();
        director.mostShare = rules.Kinds.Select(k => k.MostShare).ToArray();
        director.zombiesPerWave = rules.ZombiesPerWave;
        director.spawnInterval = rules.SpawnInterval;
        director.maxAlive = rules.MaxAlive;
        director.breather = rules.Breather;
        director.corpseLife = rules.CorpseLife;
        // Zombies come from where the player sees them coming, not round a corner at the side.
        director.sightMask = 1 << Layers.Level;
        // The wave reached is among the fail panel's figures; under the coins go the best wave and how the score stands.
        var (best, scoreLine) = FailPanelLabels(shell.Hud.FailPanel);
        director.bestText = best;
        var death = shell.Results.GameObject.GetComponent<DeathResult>();
        if (death != null) death.bestText = scoreLine;
        shell.Hud.Wave.endless = director;
        root.SetActive(true);
    }

    // The best wave and the run's standing among the best scores, under the fail panel's coins.
    private static (Text Best, Text Score) FailPanelLabels(GameObject failPanel)
    {
        var panel = failPanel.Transform.Find("Panel")!;
        var best = MenuLook.Label(panel, "", UiSkin.SmallSize, MenuLook.Center, new Vector2(0, -26), new Vector2(600, 30));
        best.GameObject.Name = "EndlessBest";
        best.Color = UiSkin.MutedText;
        var score = MenuLook.Label(panel, "", UiSkin.SmallSize, MenuLook.Center, new Vector2(0, -58), new Vector2(600, 30));
        score.GameObject.Name = "EndlessScore";
        score.Bold = true;
        score.Color = UiSkin.Gold;
        return (best, score);
    }
}
