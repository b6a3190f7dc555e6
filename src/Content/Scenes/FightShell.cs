/*
 * Builds the objects shared by the level and endless scenes and links them by reference, so that
 * HUD widgets reach the result screens, the player's health, the wallet and the death fall.
 * FightSceneDefinition calls Build with the weapon sounds and passes the returned shell to the
 * scene's own Build, which adds the place and the waves. The player and HUD are made early because
 * later steps read their members.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform;

namespace LastWaypoint.Content;

/// <summary>
/// What every fight scene has around its level: the night and its moon, the player with weapons and
/// controls, the HUD with its hit feedback and the pause menu, the result screens wired to their buttons, and the wallet.
/// </summary>
public sealed class FightShell
{
    public required Light Moon { get; init; }
    public required PlayerRig Player { get; init; }
    public required FightHud Hud { get; init; }
    public required UIManager Results { get; init; }
    public required MusicPlayer Music { get; init; }

    public static FightShell Build(WeaponSounds weaponSounds)
    {
        FightFrames.Begin();
        // Starts from the first place's look; the scene then gives this same light to a
        // PlaceLighting along with its own plan's look.
        var moon = Lighting.Night();
        new GameObject("Play").AddComponent<HidesMenuNotices>();

        var player = PlayerRig.Build();
        var fight = FightWeapons.Build(player.Camera.Transform, player.Root, weaponSounds);
        fight.Controls.escapeFreesCursor = false; // Esc pauses here
        var hud = FightHud.Build();
        fight.Settings.AddCorners(hud);
        PauseMenu.Build();
        FightFeedback.Build(hud, player);

        var results = new GameObject("ResultScreens");
        var ui = results.AddComponent<UIManager>();
        ui.winPanel = hud.WinPanel;
        ui.failPanel = hud.FailPanel;
        ui.winCoinText = hud.WinCoins;
        ui.failCoinText = hud.FailCoins;
        hud.Next.OnClick.AddListener(ui.OnNextButtonClicked);
        hud.WinReplay.OnClick.AddListener(ui.RestartScene);
        hud.FailReplay.OnClick.AddListener(ui.RestartScene);
        // The literal has to equal MainMenuScene.SceneName, which is not referenced here, so
        // renaming that scene means changing both home buttons too.
        hud.WinHome.OnClick.AddListener(() => ui.MainMenu("MainMenu"));
        hud.FailHome.OnClick.AddListener(() => ui.MainMenu("MainMenu"));

        // DeathResult shares the UIManager's object because EndlessScene looks it up there,
        // through Results.GameObject, to set its score line.
        hud.DeathStats.Bind(results.AddComponent<DeathResult>());
        var fall = player.Root.AddComponent<DeathFall>();
        fall.health = player.Health;
        fall.view = player.Camera.Transform;
        fall.putAway = [fight.Weapons.Manager.GameObject, fight.Weapons.Bat.GameObject, fight.Hud.Canvas.GameObject];
        fall.stopped = [fight.Controls, player.Camera.GetComponent<FPSLookTouch>(), player.Root.GetComponent<PadLook>()];
        fall.fade = hud.DeathFade;
        fall.keepOnTop = [hud.WinPanel, hud.FailPanel];
        var death = GameContent.Current.Hud.Death;
        fall.fallSeconds = death.FallSeconds;
        fall.fadeSeconds = death.FadeSeconds;
        fall.fadeTo = death.FadeTo;

        player.Health.healthBar = hud.HealthBar;
        player.Health.bloodAnimation = hud.Blood;
        player.Health.ScratchAnimation = hud.Scratch;

        var walletObject = new GameObject("Wallet");
        var wallet = walletObject.AddComponent<CurrencyManager>();
        wallet.coinText = hud.Coins;
        wallet.coinBoxTarget = player.CoinBoxTarget;
        wallet.coinEffectPrefab = Coins.CreateTemplate(walletObject.Transform);
        // The coin stage gets the very template the wallet holds, so a change to that object
        // reaches both.
        walletObject.AddComponent<CoinEffectStage>().coinTemplate = wallet.coinEffectPrefab;
        // The stings; the place's air and layers come with the level that is switched on.
        var music = new GameObject("Music").AddComponent<MusicPlayer>();
        music.winSting = MusicLibrary.WinSting;
        music.loseSting = MusicLibrary.LoseSting;
        return new FightShell { Moon = moon, Player = player, Hud = hud, Results = ui, Music = music };
    }
}
