/*
 * Starts the real fight scene in the mouse or touch scheme and checks the HUD's buttons, hints,
 * ammunition, wave, health, notices and result panels against the game objects behind them. Most
 * tests go through Start, which sets the scheme, creates the GameScope and lets one second pass so
 * that the scene has settled. They then act on the gun, the zombies or the player, step the game
 * and read the texts and rectangles. The scheme is static and is put back by Dispose; the scope is
 * kept in a field so that Dispose can close it too.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content.Tests;

/// <summary>The fight HUD in the two control schemes, on the real fight scene.</summary>
public sealed class FightHudTests : IDisposable
{
    private GameScope? game;

    public void Dispose()
    {
        game?.Dispose();
        DesktopControls.TouchScheme = false;
    }

    /// <summary>
    /// The scheme is set before the scope is created, because the scene comes up with whichever
    /// scheme is in force at that moment.
    /// </summary>
    private GameScope Start(bool touch)
    {
        DesktopControls.TouchScheme = touch;
        game = new GameScope();
        game.StepSeconds(1f);
        return game;
    }

    private static GameObject Find(string name) => Runtime.Current.FindByName(name)!;

    /// <summary>
    /// Drawn means that the object exists, is active along with its parents, and has an enabled
    /// Graphic of its own. A button whose graphic is off counts as not drawn even though its object
    /// is active and can still be pressed.
    /// </summary>
    private static bool Drawn(string name)
    {
        var go = Runtime.Current.FindByName(name);
        if (go == null || !go.ActiveInHierarchy) return false;
        var g = go.GetComponent<Graphic>();
        return g != null && g.Enabled;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_touch_buttons_are_drawn_only_in_the_touch_scheme_and_key_hints_only_in_the_mouse_scheme(bool touch)
    {
        Start(touch);
        foreach (var button in new[] { "FireButton", "ReloadButton", "SwapButton", "SwingButton" })
            Assert.Equal(touch, Drawn(button));
        // The hints may be missing altogether in the touch scheme, so null counts as not shown; in
        // the mouse scheme they must exist and be active.
        var hints = Runtime.Current.FindByName("KeyHints");
        Assert.Equal(!touch, hints != null && hints.ActiveInHierarchy);

        // Hidden, the fire button still fires for the mouse: the desktop controls press it.
        if (!touch)
        {
            var gun = EngineObject.FindObjectOfType<GunFireUI>()!.gun!;
            int before = gun.bulletsLeft;
            game!.Script.SetMouseButton(MouseButton.Left, true);
            game.Step(3);
            game.Script.SetMouseButton(MouseButton.Left, false);
            game.Step();
            Assert.True(gun.bulletsLeft < before);
        }
    }

    [Fact]
    public void Clip_and_reserve_follow_the_gun_and_a_reload_runs_its_indicator_to_the_end()
    {
        Start(touch: false);
        var fire = EngineObject.FindObjectOfType<GunFireUI>()!;
        var gun = fire.gun!;
        var ammo = EngineObject.FindObjectOfType<AmmoReadout>()!;
        game!.Step();
        Assert.Equal(AmmoReadout.ReserveText(gun.clips * gun.bulletsPerClip), ammo.reserveText!.Value);

        // The clip is made partly empty so that pressing R has something to reload.
        gun.bulletsLeft = 3;
        game.Tap(Key.R);
        game.Step();
        Assert.True(ammo.reloadIndicator!.ActiveSelf);
        game.StepSeconds(gun.reloadTime / 2f);
        // Half the reload time should read as about half the progress; the range leaves room for
        // the frames already run since the key was tapped.
        Assert.InRange(ammo.ReloadProgress, 0.4f, 0.6f);
        game.StepSeconds(gun.reloadTime / 2f + 0.1f);
        Assert.False(ammo.reloadIndicator.ActiveSelf);
        // The expected reserve is worked out again from the gun, since the reload may have changed
        // its clips.
        Assert.Equal(AmmoReadout.ReserveText(gun.clips * gun.bulletsPerClip), ammo.reserveText.Value);
        Assert.Equal(gun.bulletsPerClip.ToString(System.Globalization.CultureInfo.InvariantCulture), EngineObject.FindObjectOfType<GunFireUI>()!.gun!.bulletText!.Value);
    }

    [Fact]
    public void The_top_shows_the_wave_of_the_level_and_counts_the_zombies_down()
    {
        Start(touch: false);
        var readout = EngineObject.FindObjectOfType<WaveReadout>()!;
        var director = EngineObject.FindObjectOfType<LevelHandler>()!.levelManager!;
        Assert.Equal($"Wave 1 / {director.waves.Length}", readout.waveText!.Value);
        // Those out and those the wave sends later.
        int alive = director.ZombiesLeft;
        Assert.True(director.Pending > 0);
        Assert.Equal(WaveReadout.LeftText(alive), readout.zombiesText!.Value);

        // Far more damage than needed, so that this one zombie surely dies and the count drops by
        // exactly one.
        LevelManager.activeZombies[0].TakeDamage(10_000);
        game!.Step(2);
        Assert.Equal(WaveReadout.LeftText(alive - 1), readout.zombiesText.Value);
        // The same text is written out here as well, so that a wrong plural in LeftText cannot
        // agree with itself: "1 zombie left", but "2 zombies left".
        Assert.Equal(alive - 1 == 1 ? "1 zombie left" : $"{alive - 1} zombies left", readout.zombiesText.Value);
    }

    [Fact]
    public void In_a_fight_only_the_save_notice_shows_clear_of_the_hud_and_of_the_fail_panel()
    {
        Start(touch: false);
        // Two notices are raised, the first limited to menus. During a fight it must stay hidden,
        // while the save notice, shown without that scope, must appear.
        Notices.Show("offline", "You are offline", "Retry", () => { }, NoticeScope.MenusOnly);
        Notices.Show("save", "Progress could not be saved");
        EngineObject.FindObjectOfType<PlayerHealth>()!.TakeDamage(1000);
        game!.StepSeconds(6f);
        Assert.True(UIManager.Instance!.failPanel!.ActiveSelf);
        Assert.False(Notices.IsVisible("offline"));
        Assert.True(Notices.IsVisible("save"));

        var badge = Notices.Board.BadgeOf("save")!.ScreenRect;
        foreach (var name in new[] { "Panel", "HealthBar", "WaveBox", "CoinBox" })
        {
            // "Panel" is looked for inside the fail panel first, so that an object of the same
            // name elsewhere is not taken; names not found there are looked up in the whole scene.
            var r = UIManager.Instance.failPanel.Transform.FindDeep(name) is { } inPanel
                ? inPanel.GameObject.GetComponent<RectTransform>()!.ScreenRect
                : Find(name).GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles are apart when one ends before the other begins on either axis;
            // touching edges count as apart.
            bool apart = badge.XMax <= r.X || r.XMax <= badge.X || badge.YMax <= r.Y || r.YMax <= badge.Y;
            Assert.True(apart, $"the notice at {badge} is over {name} at {r}");
        }
    }

    [Fact]
    public void The_new_weapon_notice_on_the_win_panel_covers_neither_its_title_nor_its_figures_nor_its_buttons()
    {
        Start(touch: false);
        var win = UIManager.Instance!.winPanel!;
        Time.TimeScale = 0f; // as a completed level freezes it
        win.SetActive(true);
        // Empty texts are passed over in the loop below, so the coin figure gets a value to make
        // sure it is checked.
        UIManager.Instance.winCoinText!.Value = "1260";
        var notice = EngineObject.FindObjectOfType<LevelHandler>()!.gunUnlockPanel!;
        notice.SetActive(true);
        game!.Step();

        var at = notice.GetComponent<RectTransform>()!.ScreenRect;
        int checkedParts = 0;
        foreach (var g in win.GetComponentsInChildren<Graphic>())
        {
            // The notice's own graphics lie inside its rectangle and would be reported as covered,
            // so they are left out along with empty texts.
            if (g.Transform.IsChildOf(notice.Transform) || (g is Text t && string.IsNullOrEmpty(t.Value))) continue;
            var r = g.RectTransform.ScreenRect;
            if (r.Width >= Screen.Width - 1 || g.GameObject.Name == "Panel") continue; // the backdrop and the panel itself
            checkedParts++;
            bool apart = at.XMax <= r.X || r.XMax <= at.X || at.YMax <= r.Y || r.YMax <= at.Y;
            Assert.True(apart, $"the notice at {at} covers '{g.GameObject.Name}' at {r}");
        }
        // Guards the loop above: if the skips swallowed nearly everything, the test would pass
        // without having compared anything.
        Assert.True(checkedParts >= 10, "title, figures' names, coins and buttons were looked at");
    }

    [Theory]
    [InlineData(1, false, false)] // the first level not yet won: the hints stay
    [InlineData(2, false, true)]  // won: they show for the first seconds, then fade
    [InlineData(2, true, false)]  // unless the Interface setting keeps them
    public void Key_hints_fade_after_the_first_level_unless_kept_and_show_the_pad_s_buttons_once_the_pad_is_used(int unlocked, bool keep, bool fades)
    {
        DesktopControls.TouchScheme = false;
        // Start is not used here because the setting and the unlocked level must be in place
        // before the first second of play runs.
        game = new GameScope();
        PlayerSettings.Change(s => s.Interface.KeepKeyHints = keep);
        try
        {
            Prefs.SetInt("UnlockedLevels", unlocked);
            game.StepSeconds(1f);
            var panel = EngineObject.FindObjectOfType<KeyHintsPanel>()!;
            Assert.Equal(1f, panel.group!.Alpha);
            // One second has already passed, so after the show and fade times together the fade
            // must be complete.
            game.StepSeconds(panel.showSeconds + panel.fadeSeconds);
            Assert.Equal(fades ? 0f : 1f, panel.group.Alpha);

            var fire = panel.hints[0]!.label!;
            Assert.Equal("LMB", fire.Value);
            // The pad button serves to make the pad the device in use; the same hint must then
            // change from LMB to RT, and a key press must bring LMB back.
            game.Script.TapPadButton(PadButton.DPadUp);
            game.Step(2);
            Assert.True(panel.UsingPad);
            Assert.Equal("RT", fire.Value);
            Assert.Equal(1f, panel.group.Alpha); // the other device's buttons show again for a while
            game.Script.TapKey(Key.W);
            game.Step(2);
            Assert.Equal("LMB", fire.Value);
        }
        finally
        {
            // Dispose does not reset the player's settings, so this test puts its own change back
            // even when an assert fails.
            PlayerSettings.Change(s => s.Interface.KeepKeyHints = false);
        }
    }

    [Fact]
    public void The_health_bar_writes_its_number()
    {
        Start(touch: false);
        var number = Find("HealthNumber").GetComponent<Text>()!;
        Assert.Equal("100", number.Value);
        EngineObject.FindObjectOfType<PlayerHealth>()!.TakeDamage(35);
        game!.Step();
        Assert.Equal("65", number.Value);
    }
}
