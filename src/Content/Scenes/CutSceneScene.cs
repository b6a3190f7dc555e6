using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform;

namespace LastWaypoint.Content;

/// <summary>
/// "CutScene": before the first level, a camera flight over the first level's street, where the
/// zombies gather, a fade to black and the player placed at the start; skip with Esc, Space or "Skip".
/// The loader passes straight through for every other level.
/// </summary>
public sealed class CutSceneScene : SceneDefinition
{
    public const string SceneName = "CutScene";

    public override string Name => SceneName;

    public override object? Prepare(IProgress<float> progress)
    {
        MusicLibrary.PrepareMenu();
        return null;
    }

    public override void Build(object? prepared)
    {
        new GameObject("Play").AddComponent<HidesMenuNotices>();
        var plan = Levels.All[0];
        var tuning = GameContent.Current.Menus.Cutscene;
        BuildStreet(plan, tuning);

        var player = new GameObject("Player") { Tag = "Player" };
        var spawn = new GameObject("RoomSpawnPoint");
        spawn.Transform.Position = plan.PlayerStart;
        var (_, playerCamera) = PlayerRig.BuildView(player, "PlayerCamera", farClip: 160f);
        // The player waits out of sight behind the start until the flight ends.
        player.Transform.Position = plan.PlayerStart + new Vector3(0, 0, -30f);

        var (cutsceneCamera, path) = BuildFlight(plan, tuning);
        var (fade, skip) = BuildOverlay(plan, tuning);

        var controller = new GameObject("CutsceneController").AddComponent<CutsceneController>();
        controller.playerCamera = playerCamera;
        controller.cutsceneCamera = cutsceneCamera;
        controller.fadeScreen = fade;
        controller.roomSpawnPoint = spawn.Transform;
        controller.player = player;
        controller.cameraPath = path;
        controller.cameraSpeed = tuning.CameraSpeed;
        controller.cutsceneDuration = tuning.FlightSeconds;

        var loaderObject = new GameObject("CutsceneLoader");
        // The loader decides when it is enabled: its scene to load is set before that.
        loaderObject.SetActive(false);
        var director = loaderObject.AddComponent<CutsceneDirector>();
        director.controller = controller;
        skip.OnClick.AddListener(director.Skip);
        director.loader = loaderObject.AddComponent<CutsceneLoader>();
        director.loader.cutsceneDuration = tuning.Seconds;
        // Endless mode chosen on level selection: the road leads there instead of to the level.
        if (EndlessScene.Chosen) director.loader.sceneToLoad = EndlessScene.SceneName;
        loaderObject.SetActive(true);
    }

    /// <summary>The first level's street under its sky, its zombies walking, the cue over the street's air.</summary>
    private static void BuildStreet(LevelPlan plan, CutsceneTuning tuning)
    {
        Lighting.Apply(plan.Look, Lighting.CreateMoon());
        var level = new GameObject("Street - " + plan.Name);
        LevelBuilder.BuildPlace(level.Transform, plan, PlaceMaterial.Create("cutscene-props"));
        PlaceZombies(plan, tuning);
        var music = new GameObject("Music").AddComponent<MusicPlayer>();
        music.theme = MusicLibrary.CutsceneCue;
        music.loopTheme = false;
        music.themeVolume = 1f;
        music.ease = 0.4f;
        music.ambience = MusicLibrary.Ambience(plan.Look);
        music.ambienceVolume = 0.5f;
        AudioSystem.Of(Runtime.Current).Place = MusicLibrary.ReverbOf(plan.Look);
    }

    /// <summary>The flying camera high over the street's far end, and the points it flies down to the player's start.</summary>
    private static (Camera Camera, Transform?[] Path) BuildFlight(LevelPlan plan, CutsceneTuning tuning)
    {
        float length = plan.End.Z;
        var flyer = new GameObject("CutsceneCamera");
        flyer.Transform.Position = new Vector3(0f, 18f, length + 14f);
        var camera = flyer.AddComponent<Camera>();
        camera.FieldOfView = tuning.FieldOfView;
        camera.FarClip = 200f;
        camera.ClearColor = Palette.Fog;
        flyer.Transform.Rotation = Mathx.LookRotation(new Vector3(0, 0, length / 2f) - flyer.Transform.Position, Vector3.UnitY);

        var pathRoot = new GameObject("CameraPath");
        Vector3[] points =
        [
            new(7f, 10f, length - 6f),
            new(-5f, 6.5f, length * 0.62f),
            new(4f, 4.2f, length * 0.32f),
            new(0f, 2.2f, plan.PlayerStart.Z + 6f),
        ];
        var path = new Transform?[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("Point " + (i + 1), pathRoot.Transform);
            p.Transform.Position = points[i];
            path[i] = p.Transform;
        }
        return (camera, path);
    }

    /// <summary>The letterbox, the place's caption, the black the flight fades out through, and SKIP.</summary>
    private static (CanvasGroup Fade, Button Skip) BuildOverlay(LevelPlan plan, CutsceneTuning tuning)
    {
        var canvas = UiSkin.CreateCanvas("CutsceneCanvas");
        Letterbox(canvas.Transform, MenuLook.Top);
        Letterbox(canvas.Transform, MenuLook.Bottom);
        var caption = MenuLook.Label(canvas.Transform, tuning.CaptionFor(plan.Name), UiSkin.BodySize, MenuLook.BottomLeft, new Vector2(40, 13), new Vector2(560, 44), TextAnchor.MiddleLeft);
        caption.Color = UiSkin.MutedText;
        caption.MinFontScale = 0.8f;
        var fadeRoot = UiSkin.Group(canvas.Transform, "Fade");
        var black = fadeRoot.GameObject.AddComponent<Image>();
        black.Color = Color.Black;
        black.RaycastTarget = false;
        var fade = fadeRoot.GameObject.AddComponent<CanvasGroup>();
        fade.BlocksRaycasts = false;
        fade.Alpha = 0f;
        var skip = MenuLook.Button(canvas.Transform, "SKIP  >>", MenuLook.BottomRight, new Vector2(-150, 40), new Vector2(250, 58), ButtonStyle.Secondary);
        skip.GameObject.Name = "Skip";
        return (fade, skip);
    }

    private static void Letterbox(Transform canvas, Vector2 edge)
    {
        var bar = UiSkin.Group(canvas, "Letterbox");
        bar.Place(edge, edge, Vector2.Zero, new Vector2(4000, 70));
        var image = bar.GameObject.AddComponent<Image>();
        image.Color = Color.Black;
        image.RaycastTarget = false;
    }

    /// <summary>The first level's zombies from the game's own templates, stripped of their fight and walking the street.</summary>
    private static void PlaceZombies(LevelPlan plan, CutsceneTuning tuning)
    {
        var zombies = new ZombieFactory(null);
        var root = new GameObject("CutsceneZombies");
        int n = 0;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        foreach (var wave in plan.Waves)
        {
            foreach (var spawn in wave.Spawns)
            {
                var point = new GameObject("Spot " + (++n), root.Transform);
                point.Transform.Position = spawn.Position;
                point.Transform.Rotation = facing;
                var zombie = zombies.CreateTemplate(spawn.Kind, point.Transform);
                EngineObject.DestroyImmediate(zombie.GetComponent<Enemy>());
                EngineObject.DestroyImmediate(zombie.GetComponent<NavMeshAgent>());
                EngineObject.DestroyImmediate(zombie.GetComponent<CapsuleCollider>());
                // Without its behaviour the zombie stays silent, as it always was in the cutscene.
                var voice = zombie.GetComponent<AudioSource>();
                if (voice != null) voice.PlayOnAwake = false;
                var relay = zombie.GetComponentInChildren<ZombieAnimationHandler>(includeInactive: true);
                if (relay != null) relay.cutscene = true;
                bool walks = n % 3 != 0;
                if (walks) zombie.AddComponent<CutsceneWalker>().speed = TuningRanges.Step(tuning.WalkSpeed, n, 4);
                zombie.SetActive(true);
                var animator = zombie.GetComponentInChildren<Animator>();
                if (animator != null) animator.SetBool("isWalking", walks);
            }
        }
    }
}
