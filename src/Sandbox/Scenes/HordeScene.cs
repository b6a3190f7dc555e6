using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Sandbox;

/// <summary>
/// "Horde": the stress case. Level one's street, the fight's player, weapons and HUD, and
/// <see cref="Zombies"/> of the game's zombies of every kind coming at the player without end, each
/// killed one coming back from a spawn point. The player does not die or run dry here, and kills pay
/// nothing, so a run leaves the saved progress as it was.
/// </summary>
public sealed class HordeScene : SceneDefinition
{
    public const string SceneName = "Horde";
    public const int DefaultZombies = 40;

    /// <summary>How many zombies a load fields (the App's <c>--zombies</c>).</summary>
    public int Zombies { get; }

    public HordeScene(int zombies = DefaultZombies) => Zombies = zombies;

    public override string Name => SceneName;

    public override object? Prepare(IProgress<float> progress) => (GameSounds.Prepare(progress), WeaponSounds.Prepare());

    public override void Build(object? prepared)
    {
        var (sounds, weaponSounds) = prepared is (GameSounds g, WeaponSounds w) ? (g, w) : (GameSounds.Prepare(null), WeaponSounds.Prepare());
        var plan = Levels.All[0];
        Lighting.Night();

        var player = PlayerRig.Build();
        var fight = FightWeapons.Build(player.Camera.Transform, player.Root, weaponSounds);
        var hud = FightHud.Build();
        fight.Settings.AddCorners(hud);
        FightFeedback.Build(hud, player);
        player.Health.healthBar = hud.HealthBar;
        player.Health.bloodAnimation = hud.Blood;
        player.Health.ScratchAnimation = hud.Scratch;
        // Blows still land and show; the fight just never ends.
        player.Health.maxHealth = int.MaxValue;
        player.Root.Transform.Position = plan.PlayerStart;

        var level = new GameObject("Level " + plan.Name);
        LevelBuilder.BuildPlace(level.Transform, plan, PlaceMaterial.Create("level-props"));
        level.AddComponent<NavMeshSurface>();
        level.AddComponent<LevelNavigation>().area = plan.Area;

        var templates = new GameObject("Zombie templates");
        var factory = new ZombieFactory(sounds);
        var kinds = new GameObject[GameContent.Current.FightingKinds.Length];
        for (int k = 0; k < kinds.Length; k++) kinds[k] = factory.CreateTemplate(GameContent.Current.FightingKinds[k], templates.Transform);

        var points = new List<Transform>();
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        foreach (var wave in plan.Waves)
            foreach (var spawn in wave.Spawns)
            {
                var point = new GameObject("Spawn", level.Transform);
                point.Transform.LocalPosition = spawn.Position;
                point.Transform.LocalRotation = facing;
                points.Add(point.Transform);
            }

        var director = level.AddComponent<HordeDirector>();
        director.templates = kinds;
        director.spawnPoints = points.ToArray();
        director.count = Zombies;
        director.guns = player.Root.GetComponentsInChildren<UniversalGun>(includeInactive: true);
    }
}
