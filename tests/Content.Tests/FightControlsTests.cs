/*
 * Runs the fight scene in a GameScope, changes the player's settings through PlayerSettings.Change
 * and asserts what the look, the gun, the key hints and the HUD then do. Input is scripted through
 * game.Script and takes effect as the game is stepped, so a test sets its input first, steps, and
 * reads the result afterwards. The settings are shared static state that outlives a scope, which
 * is why Dispose resets them as well as closing the game. Several tests read results straight
 * after a change, without a step, to pin that it applies at once.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content.Tests;

/// <summary>The player's control settings as a fight meets them: look sensitivity, inverted look, auto reload.</summary>
public sealed class FightControlsTests : IDisposable
{
    private readonly GameScope game = new();

    public void Dispose()
    {
        PlayerSettings.Reset();
        game.Dispose();
    }

    private static FPSLookTouch Look => EngineObject.FindObjectOfType<FPSLookTouch>()!;

    private static UniversalGun Gun => EngineObject.FindObjectOfType<GunFireUI>()!.gun!;

    /// <summary>
    /// Returns how far yaw and pitch travel for one fixed mouse motion of 60 across and 20 down the
    /// other axis, split evenly over the given frames. With 12 frames each step moves 5 and about
    /// 1.67, so the total is the same as in one frame and results can be compared.
    /// </summary>
    private (float Yaw, float Pitch) LookAfter(float sensitivity, bool invert, int frames)
    {
        PlayerSettings.Change(s =>
        {
            s.Controls.MouseSensitivity = sensitivity;
            s.Controls.InvertY = invert;
        });
        // The angles are read after the reset, so each call measures its own turn and not what an
        // earlier call left behind.
        Look.ResetLook();
        var start = (Look.yaw, Look.pitch);
        for (int i = 0; i < frames; i++)
        {
            game.Script.MoveMouseBy(new System.Numerics.Vector2(60f / frames, 20f / frames));
            game.Step();
        }
        // One more frame without new motion, so that anything still to be applied from the last
        // move is in the measured angles.
        game.Step();
        return (Look.yaw - start.Item1, Look.pitch - start.Item2);
    }

    [Fact]
    public void Sensitivity_scales_the_look_by_the_motion_not_by_the_frames_and_invert_flips_it_vertically()
    {
        game.StepSeconds(1f);
        Assert.True(Input.CursorLocked);
        var one = LookAfter(1f, false, frames: 1);
        Assert.True(one.Yaw > 0f && one.Pitch != 0f, one.ToString());
        var fast = LookAfter(2f, false, frames: 1);
        var slowFrames = LookAfter(2f, false, frames: 12);
        // Twice the sensitivity must give twice the angle, to three decimals; the twelve-frame run
        // must then match the one-frame run.
        Assert.Equal(2f * one.Yaw, fast.Yaw, 3);
        Assert.Equal(2f * one.Pitch, fast.Pitch, 3);
        Assert.Equal(fast.Yaw, slowFrames.Yaw, 3);
        var inverted = LookAfter(1f, true, frames: 1);
        Assert.Equal((one.Yaw, -one.Pitch), (inverted.Yaw, inverted.Pitch));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Auto_reload_starts_the_reload_when_the_last_shot_empties_the_clip(bool autoReload)
    {
        PlayerSettings.Change(s => s.Controls.AutoReload = autoReload);
        game.StepSeconds(1f);
        var gun = Gun;
        // With one bullet left, a single click is the shot that empties the clip.
        gun.bulletsLeft = 1;
        game.Script.SetMouseButton(MouseButton.Left, true);
        game.Step();
        game.Script.SetMouseButton(MouseButton.Left, false);
        game.StepSeconds(0.5f);
        // With auto reload off the clip must be empty here; with it on, a short reload may already
        // have filled it, so any count passes.
        Assert.True(gun.bulletsLeft <= 0 || autoReload);
        Assert.Equal(autoReload ? 1 : 0, game.Log.Count("Reload Started"));
        game.StepSeconds(gun.reloadTime + 0.5f);
        Assert.Equal(autoReload, gun.bulletsLeft == gun.bulletsPerClip);
    }

    [Fact]
    public void The_key_hints_show_the_bindings_in_use_and_follow_a_rebinding()
    {
        game.Step();
        Text Cap(string action) => Runtime.Current.FindByName("Key " + action)!.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Assert.Equal("Q", Cap("Swap").Value);
        Assert.Equal("RMB / F", Cap("Bat").Value);
        // The hint shows the keyboard key while the action has one, and the pad button once that
        // is its sole binding. No step runs before the asserts, so the change itself must update
        // the caption.
        PlayerSettings.Change(s => s.Controls.Bindings.Set(InputAction.Swap, [InputControl.Of(Key.E), InputControl.Of(PadButton.LB)]));
        Assert.Equal("E", Cap("Swap").Value);
        PlayerSettings.Change(s => s.Controls.Bindings.Set(InputAction.Swap, [InputControl.Of(PadButton.LB)]));
        Assert.Equal("LB", Cap("Swap").Value);
    }

    [Fact]
    public void Field_of_view_crosshair_colour_and_hud_size_change_at_once_behind_the_pause_menu()
    {
        game.StepSeconds(1f);
        var camera = Camera.Main!;
        Assert.Equal(60f, camera.FieldOfView);
        game.Tap(Key.Escape);
        Assert.True(TimeStates.IsPaused);
        PlayerSettings.Change(s =>
        {
            s.Video.FieldOfView = 95f;
            s.Interface.CrosshairColor = "#00FF00";
            s.Interface.UiScale = 1.5f;
        });
        Assert.Equal(95f, camera.FieldOfView);
        var line = EngineObject.FindObjectOfType<DynamicCrosshair>()!.top!.GameObject.GetComponent<Image>()!;
        // The setting #00FF00 arrives as colour parts from 0 to 1: no red, full green, no blue.
        Assert.Equal((0f, 1f, 0f), (line.Color.R, line.Color.G, line.Color.B));
        var health = EngineObject.FindObjectOfType<PlayerHealth>()!.healthBar!.RectTransform;
        Assert.Equal(1.5f, health.Transform.LocalScale.X);
        Assert.True(health.ContainsScreenPoint(new System.Numerics.Vector2(30f, Screen.Height - 30f))); // still in its corner
    }

    [Fact]
    public void The_result_panels_open_with_the_focus_on_the_way_on()
    {
        game.StepSeconds(1f);
        Time.TimeScale = 0f; // as a completed level freezes it
        UIManager.Instance!.winPanel!.SetActive(true);
        game.Step(2);
        var ui = UiSystem.Of(Runtime.Current);
        Assert.False(Input.CursorLocked);
        Assert.Equal("NEXT LEVEL", UiSkin.CaptionOf((Button)ui.Focused!)!.Value);
        Assert.True(ui.FocusVisible);
        UIManager.Instance.winPanel.SetActive(false);
        UIManager.Instance.failPanel!.SetActive(true);
        game.Step();
        Assert.Equal("PLAY AGAIN", UiSkin.CaptionOf((Button)ui.Focused!)!.Value);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void At_every_hud_size_the_kill_counter_sits_under_the_coins_the_score_under_the_wave_and_the_boss_bar_under_the_score(float size)
    {
        game.StepSeconds(1f);
        PlayerSettings.Change(s => s.Interface.UiScale = size);
        game.Step();
        UiRect Rect(string name) => Runtime.Current.FindByName(name)!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var (upper, lower) in new[] { ("CoinBox", "KillBox"), ("WaveBox", "ScoreBox"), ("ScoreBox", "BossBar") })
        {
            UiRect a = Rect(upper), b = Rect(lower);
            // Screen rectangles have Y growing upwards, so Y is a box's bottom edge and YMax its
            // top. The lower box must end at or below the upper one's bottom, with a gap that
            // scales too: under 15 at size 0.75, under 30 at 1.5.
            Assert.True(b.YMax <= a.Y, $"{lower} at {b} runs into {upper} at {a} at HUD size {size}");
            Assert.True(a.Y - b.YMax < 20f * size, $"{lower} at {b} is left behind under {upper} at {a} at HUD size {size}");
        }
        Assert.Equal(190f * size, Rect("KillBox").Width, 1);
    }
}
