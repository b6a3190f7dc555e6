/*
 * Builds the fight interface as one tree under a single canvas and returns the parts that other
 * code drives. Build adds the children in drawing order, tints first, then the readouts, then the
 * win and fail panels, so moving a block changes what covers what. Overlay and Scratches return
 * transparent images with a clip that has to be played by name, while ResultPanel returns a hidden
 * backdrop that has to be switched on. WinStats and DeathStats add to those panels once they
 * exist. Many sizes and flash strengths come from GameContent.Current, which must be ready before
 * Build runs.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The fight's interface: health top left, coins top right, the wave and the zombies left top centre,
/// the blood and scratch overlays, the pain fade, and the win, fail and new-weapon panels with their buttons.
/// </summary>
public sealed class FightHud
{
    public required Canvas Canvas { get; init; }
    public required Slider HealthBar { get; init; }
    public required Text Coins { get; init; }
    public required WaveReadout Wave { get; init; }
    public required ScoreReadout Score { get; init; }
    public required LegacyAnimation Blood { get; init; }
    public required LegacyAnimation Scratch { get; init; }
    /// <summary>
    /// The backdrop, not the box on it: switching it on shows the title, coins and buttons
    /// together, since they all hang below it.
    /// </summary>
    public required GameObject WinPanel { get; init; }
    public required GameObject FailPanel { get; init; }
    /// <summary>
    /// Sits inside WinPanel, so it is seen only while both are active.
    /// </summary>
    public required GameObject GunUnlockPanel { get; init; }
    public required Text WinCoins { get; init; }
    public required Text FailCoins { get; init; }
    public required Button Next { get; init; }
    public required Button WinReplay { get; init; }
    public required Button WinHome { get; init; }
    public required Button FailReplay { get; init; }
    public required Button FailHome { get; init; }
    public required WinStats Stats { get; init; }
    public required DeathStats DeathStats { get; init; }

    /// <summary>The black the fallen player's view fades into, under the panels.</summary>
    public required Image DeathFade { get; init; }

    public static FightHud Build()
    {
        var canvas = UiSkin.CreateCanvas("HUD", sortOrder: 0);
        var t = canvas.Transform;
        var tuning = GameContent.Current.Hud;

        // Overlays first, so panels draw above them.
        var flash = tuning.DamageFlash;
        var blood = Overlay(t, "BloodOverlay", new Color(0.45f, 0f, 0f, 0f), flash.Blood, flash.BloodSeconds);
        var scratch = Scratches(t, flash.Scratches, flash.ScratchSeconds);
        var pain = UiSkin.Group(t, "PainFade").Stretch();
        pain.GameObject.AddComponent<Image>().Color = new Color(0.7f, 0f, 0f, 0f);
        pain.GameObject.AddComponent<PainFade>();
        // Added after the hurt tints and before the health bar, so it darkens the tints but leaves
        // the readouts drawn over it. It starts at alpha 0 and takes no pointer hits, so it cannot
        // swallow a click.
        var deathFade = UiSkin.Group(t, "DeathFade").Stretch().GameObject.AddComponent<Image>();
        deathFade.Color = new Color(0.02f, 0f, 0f, 0f);
        deathFade.RaycastTarget = false;

        var healthBar = UiSkin.HealthBar(t);
        // Margins are distances inwards from the corner and y grows upwards, so only the top
        // margin is negated here: a margin of (20, 16) becomes the position (20, -16).
        healthBar.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(tuning.Health.Margin.X, -tuning.Health.Margin.Y), tuning.Health.Size);
        HealthNumber.Build(healthBar);

        var coinBox = UiSkin.Panel(t, "CoinBox").GetComponent<RectTransform>()!;
        // From the top right corner, inwards is left and down, so both parts of the margin are
        // negated.
        coinBox.Place(new Vector2(1, 1), new Vector2(1, 1), -tuning.Coins.Margin, tuning.Coins.Size);
        var icon = UiSkin.Icon(coinBox.Transform, UiSkin.CoinSprite());
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
        var coins = HudNumbers.Display(UiSkin.CoinLabel(coinBox.Transform, "0", 30f));
        // The icon spans 10 to 50 and the number 62 to 182, so the tuned box must be at least 182
        // wide to hold both.
        coins.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(120, 44));

        var waveBox = UiSkin.Group(t, "WaveBox");
        // The box is centred across the screen, so only the margin's Y is used.
        waveBox.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -tuning.Wave.Margin.Y), tuning.Wave.Size);
        var wave = waveBox.GameObject.AddComponent<WaveReadout>();
        wave.waveText = UiSkin.Label(waveBox.Transform, "", 30f, TextAnchor.UpperCenter, "Wave");
        wave.waveText.Bold = true;
        wave.waveText.OutlineWidth = 1f;
        wave.waveText.OutlineColor = UiSkin.ShadowColor;
        wave.waveText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(tuning.Wave.Size.X, 38));
        wave.zombiesText = UiSkin.Label(waveBox.Transform, "", UiSkin.SmallSize, TextAnchor.UpperCenter, "ZombiesLeft");
        wave.zombiesText.Color = new Color(1f, 1f, 1f, 0.85f);
        // Starts 38 down, just where the wave line's box ends; the two lines together take 68 of
        // the height.
        wave.zombiesText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -38), new Vector2(tuning.Wave.Size.X, 30));
        var score = ScoreReadout.Build(waveBox.Transform);

        var win = ResultPanel(t, "WinPanel", "LEVEL CLEARED", UiSkin.Accent, out var winCoins);
        // Buttons hang from the backdrop rather than its box. Both share one centre, so offsets
        // agree with the box, and being added after it the buttons draw on top.
        var next = UiSkin.Button(win.Transform, "NEXT LEVEL");
        Row(next, 0, -120);
        var winReplay = UiSkin.Button(win.Transform, "PLAY AGAIN", ButtonStyle.Secondary);
        // Two 300 wide buttons centred at -170 and 170 span -320 to -20 and 20 to 320, which
        // leaves 40 between them and fits the 720 wide box.
        Row(winReplay, -170, -210, 300);
        var winHome = UiSkin.Button(win.Transform, "HOME", ButtonStyle.Secondary);
        Row(winHome, 170, -210, 300);
        var stats = WinStats.Build(win);

        var fail = ResultPanel(t, "FailPanel", "YOU DIED", UiSkin.Danger, out var failCoins);
        var failReplay = UiSkin.Button(fail.Transform, "PLAY AGAIN");
        Row(failReplay, 0, -120);
        var failHome = UiSkin.Button(fail.Transform, "HOME", ButtonStyle.Secondary);
        Row(failHome, 0, -210);
        // Needs the finished panel: it looks up "Panel" and "CoinRow" by name and moves the coin
        // row from y 60 to 30, so renaming either in ResultPanel breaks it.
        var deathStats = DeathStats.Build(fail);

        // The keyboard and pad start on the way on: the next level, or another try.
        MenuLook.Navigation(win, next, null);
        MenuLook.Navigation(fail, failReplay, null);

        // Shown with the win panel (level two's): on it, under the best scores and beside the coins,
        // so it covers neither the title nor a number.
        var unlock = UiSkin.Panel(win.Transform.Find("Panel")!, "GunUnlockPanel").GetComponent<RectTransform>()!;
        // Sized for the longest translation (and the pseudo-language's stretch) at one line.
        unlock.Place(new Vector2(0.5f, 0.5f), new Vector2(300, -204), new Vector2(520, 44));
        UiSkin.Label(unlock.Transform, "NEW WEAPON UNLOCKED!", 22f).Color = UiSkin.Gold;
        unlock.GameObject.SetActive(false);

        // The hurt flashes' clips are bound now, not at the player's first wound.
        var animation = AnimationSystem.Of(Runtime.Current);
        // Has to come after Overlay and Scratches, which add the clips and create the streaks that
        // the clip paths name.
        animation.Prepare(blood.GameObject);
        animation.Prepare(scratch.GameObject);

        return new FightHud
        {
            Canvas = canvas,
            HealthBar = healthBar,
            Coins = coins,
            Wave = wave,
            Score = score,
            Blood = blood,
            Scratch = scratch,
            WinPanel = win,
            FailPanel = fail,
            GunUnlockPanel = unlock.GameObject,
            WinCoins = winCoins,
            FailCoins = failCoins,
            Next = next,
            WinReplay = winReplay,
            WinHome = winHome,
            FailReplay = failReplay,
            FailHome = failHome,
            Stats = stats,
            DeathStats = deathStats,
            DeathFade = deathFade,
        };
    }

    /// <summary>
    /// Positions are button centres measured from the parent's centre. At 76 high, rows at -120 and
    /// -210 leave 14 between them.
    /// </summary>
    private static void Row(Button b, float x, float y, float width = 380f)
        => b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, 76f));

    /// <summary>
    /// Makes the parts both results share and returns the backdrop, switched off; the empty coin
    /// label goes out separately for the caller to keep. The names "Panel" and "CoinRow" are looked
    /// up later, so they are part of the contract.
    /// </summary>
    private static GameObject ResultPanel(Transform parent, string name, string title, Color titleColor, out Text coins)
    {
        var backdrop = UiSkin.Backdrop(parent, 0.55f, name);
        var panel = UiSkin.Panel(backdrop.Transform, "Panel").GetComponent<RectTransform>()!;
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 560));
        var head = UiSkin.Title(panel.Transform, title);
        head.Color = titleColor;
        head.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(680, 90));
        var coinRow = UiSkin.Group(panel.Transform, "CoinRow");
        coinRow.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(400, 70));
        var icon = UiSkin.Icon(coinRow.Transform, UiSkin.CoinSprite());
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(56, 56));
        coins = UiSkin.CoinLabel(coinRow.Transform, "", 44f);
        coins.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(260, 64));
        backdrop.GameObject.SetActive(false);
        return backdrop.GameObject;
    }

    // A full-screen tint whose "BloodScreen" clip flashes it in and lets it fade.
    private static LegacyAnimation Overlay(Transform parent, string name, Color tint, float peak, float length)
    {
        var rt = UiSkin.Group(parent, name).Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = tint;
        image.RaycastTarget = false;
        var anim = rt.GameObject.AddComponent<LegacyAnimation>();
        var clip = new AnimationClip("BloodScreen", length, AnimationWrapMode.Once);
        // Keys are pairs of time and alpha, and the empty path means this object itself: alpha
        // climbs from 0 to the peak in 0.08 seconds, then falls to 0 at the clip's end. The length
        // must therefore be more than 0.08.
        clip.SetAlpha("", (0f, 0f), (0.08f, peak), (length, 0f));
        anim.AddClip(clip, "BloodScreen");
        anim.Clip = clip;
        anim.PlayAutomatically = false;
        return anim;
    }

    // Three red claw streaks across the screen, shown by the same clip name.
    private static LegacyAnimation Scratches(Transform parent, float peak, float length)
    {
        var rt = UiSkin.Group(parent, "ScratchOverlay").Stretch();
        var streaks = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var s = UiSkin.Group(rt.Transform, "Streak" + i);
            // Each streak stands 120 further right and 20 lower than the last: (-120, 10), (0,
            // -10), (120, -30).
            s.Place(new Vector2(0.5f, 0.5f), new Vector2(-120 + i * 120, 10 - i * 20), new Vector2(34, 520));
            s.Transform.LocalEulerAngles = new Vector3(0, 0, 28f);
            streaks[i] = s.GameObject.AddComponent<Image>();
            streaks[i].Color = new Color(0.55f, 0.02f, 0.02f, 0f);
            streaks[i].RaycastTarget = false;
        }
        var anim = rt.GameObject.AddComponent<LegacyAnimation>();
        var clip = new AnimationClip("BloodScreen", length, AnimationWrapMode.Once);
        // One clip drives all three children by name, so these paths must match the names given
        // above. The peaks come at 0.05, 0.08 and 0.11 seconds, so the streaks appear left to
        // right, and the length must exceed 0.11.
        for (int i = 0; i < 3; i++) clip.SetAlpha("Streak" + i, (0f, 0f), (0.05f + i * 0.03f, peak), (length, 0f));
        anim.AddClip(clip, "BloodScreen");
        anim.Clip = clip;
        anim.PlayAutomatically = false;
        return anim;
    }
}
