using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.DailyRewards;

namespace LastWaypoint.Content;

/// <summary>
/// "MainMenu": the title with the coin balance, Play into level selection and on to the weapon screen
/// and the two-slot panel, coins for a rewarded ad, the daily reward, settings and quit.
/// </summary>
public sealed class MainMenuScene : SceneDefinition
{
    public const string SceneName = "MainMenu";

    public override string Name => SceneName;

    public override object? Prepare(IProgress<float> progress)
    {
        MusicLibrary.PrepareMenu();
        return null;
    }

    public override void Build(object? prepared)
    {
        MenuWorld.Build(MenuWorld.PlaceIndex);
        var music = new GameObject("Music").AddComponent<MusicPlayer>();
        music.theme = MusicLibrary.MenuTheme;
        var menuPlace = Levels.All[MenuWorld.PlaceIndex].Look;
        music.ambience = MusicLibrary.Ambience(menuPlace);
        music.ambienceVolume = 0.3f;
        AudioSystem.Of(Runtime.Current).Place = MusicLibrary.ReverbOf(menuPlace);
        var camera = StageCamera();
        var canvas = UiSkin.CreateCanvas("MenuCanvas");
        var root = canvas.Transform;
        var screens = new GameObject("MenuScreens").AddComponent<MenuScreens>();

        var home = UiSkin.Group(root, "Home");
        var coinBar = UiSkin.Group(root, "CoinBar");
        var coinText = MenuLook.CoinBox(coinBar.Transform);
        screens.coinBar = coinBar.GameObject;
        var menu = new GameObject("MainMenu").AddComponent<MainMenu>();
        menu.coinText = coinText;
        BuildHome(home.Transform, menu, screens);

        var levelPanel = BuildLevelPanel(root, screens);
        menu.ModeSelectionPanel = levelPanel;

        var stage = WeaponStage(camera.Transform, out var models);
        var weaponScreen = MenuWeaponScreen.Build(root, models, screens);
        var loadout = MenuLoadoutPanel.Build(root, screens);
        var daily = MenuDailyReward.Build(root, coinText, screens);

        screens.home = home.GameObject;
        screens.levelPanel = levelPanel;
        screens.weaponStage = stage;
        screens.weaponScreen = weaponScreen.GameObject;
        screens.weaponSelection = weaponScreen;
        screens.loadoutPanel = loadout.GameObject;
        screens.loadout = loadout;
        screens.dailyRewardPanel = daily.Panel;
        screens.calendar = daily.Calendar;
        screens.mainMenu = menu;
    }

    private static void BuildHome(Transform home, MainMenu menu, MenuScreens screens)
    {
        MenuLook.TitleBlock(home, MenuLook.Top, new Vector2(0, -200));

        var play = MenuLook.Button(home, "PLAY", MenuLook.Center, new Vector2(0, -40), new Vector2(400, 84));
        play.OnClick.AddListener(menu.PlayButton);
        play.OnClick.AddListener(screens.HideHome);
        GameContent.Current.Menus.Pulse.On(play.GameObject);
        var watch = MenuLook.Button(home, "WATCH AD  +50 COINS", MenuLook.Center, new Vector2(0, -128), new Vector2(400, 66), ButtonStyle.Gold);
        watch.GameObject.Name = "WatchAd";
        // No video to show (none loaded yet, or no network fill): the press is answered, not ignored.
        var noVideo = MenuLook.Label(home, "No video right now", UiSkin.SmallSize, MenuLook.Center, new Vector2(376, -128), new Vector2(300, 40), TextAnchor.MiddleLeft);
        noVideo.OutlineWidth = 1f;
        noVideo.MinFontScale = 0.75f;
        noVideo.OutlineColor = UiSkin.ShadowColor;
        var refusal = RefusalFeedback.On(watch, noVideo, "NoVideo");
        watch.OnClick.AddListener(() =>
        {
            if (ApplovinAdManager.Instance == null || !ApplovinAdManager.Instance.IsRewardedAdReady) refusal.Play();
        });
        watch.OnClick.AddListener(menu.OnWatchAdForCoins);
        var daily = MenuLook.Button(home, "DAILY REWARD", MenuLook.Center, new Vector2(0, -206), new Vector2(400, 66), ButtonStyle.Secondary);
        daily.OnClick.AddListener(screens.OpenDailyReward);
        var pulse = GameContent.Current.Menus.Pulse.On(daily.GameObject);
        pulse.Enabled = false;
        var settings = MenuLook.Button(home, "SETTINGS", MenuLook.Center, new Vector2(-103, -282), new Vector2(194, 62), ButtonStyle.Secondary);
        settings.OnClick.AddListener(screens.OpenSettings);
        var quit = MenuLook.Button(home, "QUIT", MenuLook.Center, new Vector2(103, -282), new Vector2(194, 62), ButtonStyle.Danger);
        var quitConfirm = ConfirmDialog.Build("QuitConfirm");
        quit.OnClick.AddListener(() => quitConfirm.Ask("Quit the game?\nYour progress is saved.", "QUIT", menu.ApplicationQuit));
        screens.quitConfirm = quitConfirm;

        // Which build this is, for a player telling what they play (the notices keep the other bottom corner).
        var version = UiSkin.Label(home, Strings.Verbatim("v" + BuildInfo.Version), 18f, TextAnchor.MiddleRight);
        version.GetComponent<RectTransform>()!.Place(MenuLook.BottomRight, MenuLook.BottomRight, new Vector2(-18, 12), new Vector2(220, 28));
        version.GameObject.Name = "Version";
        version.Color = UiSkin.MutedText;

        MenuLook.Navigation(home.GameObject, play, () => quit.OnClick.Invoke(quit));
        screens.playButton = play;
        screens.watchAdButton = watch;
        screens.dailyRewardButton = daily;
    }

    private static GameObject BuildLevelPanel(Transform root, MenuScreens screens)
    {
        // The home screen steps aside under it, so the place behind may show round the panel.
        var backdrop = UiSkin.Backdrop(root, 0.4f, "ModeSelectionPanel");
        var panel = UiSkin.Panel(backdrop.Transform, "Panel").GetComponent<RectTransform>()!;
        panel.Place(MenuLook.Center, new Vector2(0, -30), new Vector2(1240, 440));
        MenuLook.Header(panel.Transform, "SELECT LEVEL", -16f);

        var selection = backdrop.GameObject.AddComponent<LevelSelection>();
        var scores = backdrop.GameObject.AddComponent<LevelCardScores>();
        int count = Levels.All.Length;
        int unlocked = LevelSelection.UnlockedLevels(count);
        selection.levelButtons = new Button?[count];
        scores.levelBest = new Text?[count];
        // Five cards fill the panel; a mod's further levels make every card smaller so that all fit.
        var cards = GameContent.Current.Menus.LevelCards;
        float spacing = MathF.Min(cards.Spacing, cards.Row / count);
        for (int i = 0; i < count; i++)
        {
            bool open = i < unlocked;
            var card = MenuLook.Button(panel.Transform, "", MenuLook.Center,
                new Vector2((i - (count - 1) / 2f) * spacing, 10), cards.Size, open ? ButtonStyle.Primary : ButtonStyle.Secondary);
            if (spacing < cards.Spacing) card.GetComponent<RectTransform>()!.LocalScale = new Vector3(spacing / cards.Spacing);
            card.GameObject.Name = "Level " + (i + 1).ToString(CultureInfo.InvariantCulture);
            UiSkin.CaptionOf(card)!.SetKey("LEVEL {0}", i + 1);
            CardPicture(card.Transform, Levels.All[i], open);
            UiSkin.CaptionOf(card)!.GetComponent<RectTransform>()!.Place(MenuLook.Top, new Vector2(0, -34), new Vector2(210, 44));
            var name = MenuLook.Label(card.Transform, Levels.All[i].Card.Length > 0 ? Levels.All[i].Card : Strings.Upper(Strings.Get(Levels.All[i].Name)), UiSkin.SmallSize, MenuLook.Center, new Vector2(0, 16), new Vector2(210, 64));
            name.Wrap = true;
            name.MinFontScale = 0.8f;
            if (open)
            {
                MenuLook.Label(card.Transform, "PLAY", UiSkin.SmallSize, MenuLook.Bottom, new Vector2(0, 20), new Vector2(200, 34)).Color = new Color(1f, 1f, 1f, 0.8f);
                // The best score on the difficulty chosen below, once there is one.
                var best = MenuLook.Label(card.Transform, "", 18f, MenuLook.Center, new Vector2(0, -36), new Vector2(210, 24));
                best.GameObject.Name = "BestScore";
                best.Color = UiSkin.Gold;
                scores.levelBest[i] = best;
            }
            else
            {
                name.Color = UiSkin.MutedText;
                MenuLook.Lock(card.Transform, new Vector2(0, -66), UiSkin.MutedText, 0.8f);
            }
            GradeBadge(card.Transform, Prefs.GetInt(LevelGrade.KeyOf(i), LevelGrade.None));
            int level = i;
            card.OnClick.AddListener(() => screens.PickLevel(level));
            selection.levelButtons[i] = card;
        }
        screens.endlessButton = EndlessCard(panel.Transform, screens, out var endlessBest);
        screens.difficulty = DifficultyPicker.Build(panel.Transform, new Vector2(-410, 28));
        scores.picker = screens.difficulty;
        scores.endlessBest = endlessBest;
        scores.endlessCaption = UiSkin.CaptionOf(screens.endlessButton);
        var back = MenuLook.Button(panel.Transform, "BACK", MenuLook.Bottom, new Vector2(0, 28), new Vector2(240, 62), ButtonStyle.Secondary);
        back.OnClick.AddListener(screens.CloseLevels);
        // The newest level unlocked is the one a player most likely means to play.
        var levels = MenuLook.Navigation(backdrop.GameObject, null, screens.CloseLevels);
        levels.DefaultFrom = () => selection.levelButtons[Math.Clamp(LevelSelection.UnlockedLevels(count), 1, count) - 1];
        screens.levelSelection = selection;
        backdrop.GameObject.SetActive(false);
        return backdrop.GameObject;
    }

    /// <summary>
    /// Endless mode beside BACK: the caption, and under it in small its best wave and score once played;
    /// locked with a hint until the first level is won.
    /// </summary>
    private static Button EndlessCard(Transform panel, MenuScreens screens, out Text? best)
    {
        bool open = EndlessScene.Unlocked;
        var card = MenuLook.Button(panel, "ENDLESS", MenuLook.Bottom, new Vector2(410, 28), new Vector2(380, 62), open ? ButtonStyle.Gold : ButtonStyle.Secondary);
        card.GameObject.Name = "Endless";
        card.Interactable = open;
        best = null;
        if (open)
        {
            card.OnClick.AddListener(screens.PickEndless);
            // The caption moves up for the line of bests under it (LevelCardScores): both fit inside the card.
            best = MenuLook.Label(card.Transform, "", 16f, MenuLook.Bottom, new Vector2(0, 4), new Vector2(360, 22));
            best.GameObject.Name = "EndlessBests";
            best.Color = UiSkin.Gold;
        }
        else
        {
            MenuLook.Lock(card.Transform, new Vector2(-150, 0), UiSkin.MutedText, 0.6f);
            // In the gap between the level cards and the endless card, touching neither.
            var hint = MenuLook.Label(panel, "Win level 1 to play endless", 18f, MenuLook.Bottom, new Vector2(410, 92), new Vector2(380, 26));
            hint.GameObject.Name = "EndlessHint";
            hint.Color = UiSkin.MutedText;
        }
        return card;
    }

    /// <summary>
    /// The place's picture inside the card's frame (<c>textures/cards/&lt;level file&gt;.png</c>, when there is one),
    /// darkened towards the bottom so the card's text reads on it, and dimmer while the level is locked.
    /// </summary>
    private static void CardPicture(Transform card, LevelPlan level, bool open)
    {
        string name = "textures/cards/" + Path.GetFileNameWithoutExtension(level.File) + ".png";
        if (level.File.Length == 0 || !ContentFiles.Current.Exists(name)) return;
        var picture = UiSkin.Group(card, "Picture");
        picture.Place(MenuLook.Center, Vector2.Zero, new Vector2(212, 208));
        var image = picture.GameObject.AddComponent<Image>();
        image.Sprite = new Sprite(ContentTextures.Get(name));
        image.Color = open ? Color.White : new Color(0.35f, 0.35f, 0.38f);
        image.RaycastTarget = false;
        var shade = UiSkin.Group(picture.Transform, "Shade");
        shade.Place(MenuLook.Center, Vector2.Zero, new Vector2(212, 208));
        var fade = shade.GameObject.AddComponent<Image>();
        fade.Sprite = new Sprite(ContentTextures.Get("textures/ui/card-shade.png"));
        fade.RaycastTarget = false;
        picture.Transform.SetAsFirstSibling();
    }

    /// <summary>The best grade won on a level, in gold in the card's corner; nothing before the first win.</summary>
    private static void GradeBadge(Transform card, int grade)
    {
        if (grade == LevelGrade.None) return;
        var badge = MenuLook.Label(card, Strings.Verbatim(LevelGrade.Letter(grade)), 36f, MenuLook.BottomRight, new Vector2(-14, 12), new Vector2(44, 46));
        badge.GameObject.Name = "BestGrade";
        badge.Color = UiSkin.Gold;
        badge.Bold = true;
    }

    /// <summary>
    /// The still camera the weapon screen's stand is drawn by, over the drifting world (its own layer, far
    /// below the place, so neither the world nor its lights reach it).
    /// </summary>
    private static Camera StageCamera()
    {
        var go = new GameObject("StageCamera");
        go.Transform.Position = new Vector3(0f, -400f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.CullingMask = 1 << Layers.MenuStage;
        camera.Depth = 1f;
        camera.FieldOfView = 50f;
        camera.FarClip = 30f;
        var fit = go.AddComponent<StageFieldOfView>();
        fit.view = camera;
        fit.fieldOfView = camera.FieldOfView;
        return camera;
    }

    /// <summary>The stand on the left of the weapon screen, in front of the stage camera; off until the screen opens.</summary>
    private static GameObject WeaponStage(Transform camera, out GameObject[] models)
    {
        var stage = new GameObject("WeaponStage");
        stage.Transform.Position = camera.Position + new Vector3(-1.5f, 0.1f, 4.4f);
        stage.Transform.Rotation = Mathx.FromEuler(new Vector3(12f, 0f, 0f));
        var spot = new GameObject("StageLight", stage.Transform);
        spot.Transform.LocalPosition = new Vector3(0.4f, 1.2f, -1.2f);
        var light = spot.AddComponent<Light>();
        light.Range = 7f;
        light.Intensity = 2.2f;
        light.Color = new Color(1f, 0.93f, 0.82f);
        // Studio lights out of the shot: no glow of their own in the view.
        light.Halo = 0f;
        // A cool fill from the other side: the place's night is darker than a studio.
        var fill = new GameObject("StageFill", stage.Transform);
        fill.Transform.LocalPosition = new Vector3(-1.6f, 0.4f, -1.4f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Range = 6f;
        fillLight.Intensity = 1.2f;
        fillLight.Color = new Color(0.7f, 0.8f, 1f);
        fillLight.Halo = 0f;
        // A dark card behind the gun: the world still shows through, dimmed, and the gun reads on it.
        var card = new GameObject("StageBacking", stage.Transform) { Layer = Layers.MenuStage };
        card.Transform.LocalPosition = new Vector3(1.5f, -0.1f, 6f);
        card.Transform.LocalRotation = Mathx.FromEuler(-90f, 0f, 0f);
        var backing = card.AddComponent<MeshRenderer>();
        backing.Mesh = MeshBuilder.CreatePlane(new Vector2(40f, 24f), Color.White);
        backing.Material = new Material(new Color(0.02f, 0.025f, 0.035f, 0.72f), "stage-backing") { Blend = BlendMode.Transparent, Unlit = true, DoubleSided = true };
        models = new GameObject[MenuWeapons.All.Length];
        for (int i = 0; i < models.Length; i++)
        {
            var turn = new GameObject("Turntable " + i, stage.Transform);
            turn.AddComponent<Spinner>().degreesPerSecond = 30f;
            // The fight's guns point along +Z; the stand opens on a gun's side, slightly towards the viewer.
            turn.Transform.LocalRotation = Mathx.FromEuler(0f, -110f, 0f);
            MenuWeapons.CreateModel(i, turn.Transform, 1.9f);
            foreach (var r in turn.GetComponentsInChildren<MeshRenderer>(true)) r.GameObject.Layer = Layers.MenuStage;
            models[i] = turn;
            turn.SetActive(i == 0);
        }
        stage.SetActive(false);
        return stage;
    }
}
