/*
 * Plays the settings screen through scripted keys, pad, mouse and direct widget calls on a
 * headless game, and checks each result in PlayerSettings, in the live engine values or in the
 * saved file. The constructor builds a GameScope on a scene and then loads the settings from that
 * scope's data folder; OpenFromHome brings the screen up, and the static helpers reach whichever
 * screen is current. Much of the state is static, so Dispose resets the settings before it drops
 * the game. A single change reaches the file only after a delay, so tests step about a second, or
 * close the screen, before they read it. InAFight wraps the same fixture around the fight scene.
 */
using System.Text.Json.Nodes;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform;
using LastWaypoint.Platform.Network;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content.Tests;

/// <summary>The settings screen as a player uses it: its tabs and widgets, rebinding, resets, and changes reaching the game at once.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly GameScope game;

    public SettingsScreenTests() : this(MainMenuScene.SceneName) { }

    /// <summary>
    /// Lets the nested class pick another scene, while xUnit sees only the public constructor. The
    /// data folder is created fresh by GameScope, so Load cannot pick up a settings file left by
    /// another test.
    /// </summary>
    private SettingsScreenTests(string scene)
    {
        game = new GameScope(scene);
        PlayerSettings.Load(game.DataDir);
    }

    public void Dispose()
    {
        // The settings are static and outlive the scope. They are reset first because disposing
        // the game deletes the folder they were loaded from.
        PlayerSettings.Reset();
        game.Dispose();
    }

    private static SettingsScreen Screen => SettingsScreen.Current!;

    private static KeyRebinder Keys => Screen.rebinder!;

    private string Status => Screen.status!.Value ?? "";

    /// <summary>
    /// Parsed anew on every access, so each assertion sees the file as it is at that moment. It
    /// throws if nothing has been written yet, so a test has to let a save happen first.
    /// </summary>
    private JsonNode File => JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(game.DataDir, SettingsFile.FileName)))!;

    /// <summary>
    /// The lookup does not find hidden objects, so the tab holding the widget must be shown first;
    /// otherwise the call fails on null here rather than in a later assertion.
    /// </summary>
    private static T Widget<T>(string name) where T : Component => Runtime.Current.FindByName(name)!.GetComponent<T>()!;

    private void OpenFromHome()
    {
        game.Step(2);
        EngineObject.FindObjectOfType<MenuScreens>()!.OpenSettings();
        game.Step();
        Assert.True(SettingsScreen.IsOpen);
    }

    /// <summary>
    /// GameScope.Tap already steps the frame that sees the key. The second frame lets whatever the
    /// key set off show its effect before the test looks.
    /// </summary>
    private void Tap(Key key)
    {
        game.Tap(key);
        game.Step();
    }

    [Fact]
    public void The_keyboard_steers_the_tabs_and_rows_and_each_change_applies_at_once_and_reaches_the_file()
    {
        OpenFromHome();
        var ui = UiSystem.Of(Runtime.Current);
        Assert.Same(Screen.tabButtons[0], ui.Focused);   // CONTROLS
        Tap(Key.Down);                                    // the first row: mouse sensitivity
        Assert.Same(Widget<Slider>("Mouse sensitivity slider"), ui.Focused);
        Tap(Key.Right);
        Tap(Key.Right);
        // The default is 1, as the reset test shows, so two presses to the right at 0.1 each give
        // 1.2. The next line checks that the input system got the same number without a save or a
        // reload.
        Assert.Equal(1.2f, PlayerSettings.Current.Controls.MouseSensitivity, 3);
        Assert.Equal(1.2f, Input.LookSensitivity, 3);
        // Saves are held back for a moment after a change, so the file is read only after a second
        // has passed.
        game.StepSeconds(1f);
        // Six decimals absorb the float's own error: 1.2f widened to double is about 1.20000005.
        Assert.Equal(1.2, File["controls"]!["mouseSensitivity"]!.GetValue<double>(), 6);

        Tap(Key.Down);                                    // invert Y: Enter flips it
        Tap(Key.Enter);
        Assert.True(PlayerSettings.Current.Controls.InvertY);

        game.Script.TapPadButton(PadButton.RB);           // the video tab
        game.Step();
        // Tabs count from 0: controls, video, audio, interface.
        Assert.Equal(1, Screen.tab);
        // The choices run windowed, borderless, fullscreen, so one step from index 0 gives
        // borderless. The mode is applied first, and the question whether to keep it opens
        // afterwards.
        Widget<OptionSelector>("Display choice").Adjust(1);
        Assert.Equal(DisplayMode.Borderless, DisplaySettings.Mode);
        Assert.True(Screen.keepDialog!.IsOpen);
        // The question has to be answered here. Left open, it would take the Escape further down
        // as a revert, and the settings screen would stay open with the display back in windowed
        // mode.
        game.Click(Screen.keepDialog.keepButton!);
        Assert.False(Screen.keepDialog.IsOpen);
        Widget<OptionSelector>("Frame rate cap choice").Adjust(-1);
        Assert.Equal(30, DisplaySettings.FpsCap);
        Widget<OptionSelector>("Antialiasing choice").Adjust(1);
        Assert.Equal(0, RenderSettings.Msaa);
        Widget<Slider>("Render scale slider").Adjust(-1);
        Assert.Equal(0.95f, RenderSettings.RenderScale, 3);

        Screen.ShowTab(2);
        // Set on the widget, not through PlayerSettings, so the slider's own change handling must
        // carry the value to the audio system.
        Widget<Slider>("Master volume slider").Value = 0.4f;
        Assert.Equal(0.4f, AudioSystem.Of(Runtime.Current).MasterVolume, 3);

        Tap(Key.Escape);
        Assert.False(SettingsScreen.IsOpen);
        Assert.Equal(0.4, File["audio"]!["master"]!.GetValue<double>(), 6); // closing writes what waited
        Assert.Equal("borderless", File["video"]!["displayMode"]!.GetValue<string>());
    }

    [Fact]
    public void A_display_change_not_kept_goes_back_by_itself_after_15_seconds_and_revert_or_Esc_go_back_at_once()
    {
        OpenFromHome();
        Screen.ShowTab(1);
        var dialog = () => Screen.keepDialog!;
        var mode = Widget<OptionSelector>("Display choice");
        var size = Widget<OptionSelector>("Window size choice");

        // Fullscreen, then a second change while the question is open: the way back is to the first display.
        mode.Adjust(2);
        game.Step();
        size.Adjust(1);
        game.Step();
        Assert.Equal(DisplayMode.Fullscreen, DisplaySettings.Mode);
        Assert.NotEqual((1280, 720), (DisplaySettings.Width, DisplaySettings.Height));
        Assert.True(dialog().IsOpen);
        Assert.Equal("Going back in 15 s", dialog().countdown!.Value);
        game.StepSeconds(10f); // a paused menu or not: real time counts
        Assert.Equal("Going back in 5 s", dialog().countdown!.Value);
        Assert.Equal(DisplayMode.Fullscreen, DisplaySettings.Mode);
        // Together with the 10 s before, this makes 15.5 s, clearly past the limit. Stopping at
        // exactly 15 s would leave the result to frame rounding.
        game.StepSeconds(5.5f);
        Assert.False(dialog().IsOpen);
        // Mode and size are compared together because both were changed under one question, and
        // both must return to what was in use before the first change.
        Assert.Equal((DisplayMode.Windowed, 1280, 720), (DisplaySettings.Mode, DisplaySettings.Width, DisplaySettings.Height));
        Assert.Equal(0, mode.Index); // the widgets show what is in use again
        // Going back counts as a change too, so it gets the same wait before the file is read. The
        // file must end up with the restored display, whatever was saved during the countdown.
        game.StepSeconds(1f);
        Assert.Equal("windowed", File["video"]!["displayMode"]!.GetValue<string>());
        Assert.Equal(1280, File["video"]!["width"]!.GetValue<int>());

        // REVERT at once; Esc the same, and it leaves the settings open.
        mode.Adjust(1);
        game.Step();
        game.Click(dialog().revertButton!);
        Assert.Equal(DisplayMode.Windowed, DisplaySettings.Mode);
        mode.Adjust(1);
        game.Step();
        Tap(Key.Escape);
        Assert.False(dialog().IsOpen);
        Assert.True(SettingsScreen.IsOpen);
        Assert.Equal(DisplayMode.Windowed, DisplaySettings.Mode);
        // Plain messages are allowed; a warning or an error logged anywhere in the test fails it.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level != LogLevel.Message);
    }

    [Fact]
    public void A_binding_is_changed_by_the_next_key_and_one_taken_from_another_action_swaps_and_says_so()
    {
        OpenFromHome();
        // Held for the whole test: the assertions below see every rebind through this one object,
        // so the rebinder has to change it in place and not put a new one in its stead.
        var bindings = PlayerSettings.Current.Controls.Bindings;
        // A slot number is a position in the action's list. Swap starts as Q and pad Y, so
        // rebinding slot 0 replaces Q and must leave pad Y at position 1.
        game.Click(Keys.SlotButton(InputAction.Swap, 0)!);
        Assert.True(Keys.IsListening);
        Assert.True(Keys.prompt!.ActiveSelf);
        Tap(Key.E);
        Assert.False(Keys.IsListening);
        Assert.Equal([InputControl.Of(Key.E), InputControl.Of(PadButton.Y)], bindings[InputAction.Swap]);
        Assert.Equal("E", UiSkin.CaptionOf(Keys.SlotButton(InputAction.Swap, 0)!)!.Value);
        Assert.Contains("E instead of Q", Status);

        // R belongs to reload: taking it for swap hands swap's E to reload.
        game.Click(Keys.SlotButton(InputAction.Swap, 0)!);
        Tap(Key.R);
        Assert.Equal(InputControl.Of(Key.R), bindings[InputAction.Swap][0]);
        Assert.Equal(InputControl.Of(Key.E), bindings[InputAction.Reload][0]);
        Assert.Contains("R was Reload's: swapped, Reload now has E", Status);

        // Esc cancels and leaves the screen open; a mouse button binds without pressing what lies under the prompt.
        game.Click(Keys.SlotButton(InputAction.Bat, 0)!);
        Tap(Key.Escape);
        Assert.True(SettingsScreen.IsOpen);
        Assert.Equal(InputControl.Of(MouseButton.Right), bindings[InputAction.Bat][0]);
        game.Click(Keys.SlotButton(InputAction.Fire, 2)!);  // the free place after LMB and RT
        game.Script.MoveMouse(Screen.closeButton!.RectTransform.ScreenCenter);
        // Press and release fall in separate frames, so the game sees the button go down and come
        // up as it would with a real mouse.
        game.Script.SetMouseButton(MouseButton.Middle, true);
        game.Step();
        game.Script.SetMouseButton(MouseButton.Middle, false);
        game.Step();
        Assert.Equal(InputControl.Of(MouseButton.Middle), bindings[InputAction.Fire][^1]);
        Assert.Contains("Fire: MMB added", Status);
        // With MMB added, Fire holds three controls at 0 to 2, so the free place has moved on to
        // slot 3.
        game.Click(Keys.SlotButton(InputAction.Fire, 3)!);
        game.Click(Screen.closeButton!);                     // the left button, over CLOSE: bound, not pressed
        Assert.True(SettingsScreen.IsOpen);
        Assert.Contains("Fire already has LMB", Status);

        game.StepSeconds(1f);
        Assert.Equal("""["R","Pad.Y"]""", File["controls"]!["bindings"]!["swap"]!.ToJsonString());
    }

    [Fact]
    public void Reset_to_defaults_resets_the_tab_shown_and_nothing_else()
    {
        OpenFromHome();
        // Changes are made on two tabs, so that a reset reaching too far would show: after the
        // audio reset, music is back at 0.8 while sensitivity must still be 3.
        PlayerSettings.Change(s =>
        {
            s.Audio.Music = 0.1f;
            s.Controls.MouseSensitivity = 3f;
            s.Controls.Bindings.Set(InputAction.Swap, [InputControl.Of(Key.E)]);
        });
        Screen.ShowTab(2);
        game.Click(Screen.resetButton!);
        Assert.Equal(0.8f, PlayerSettings.Current.Audio.Music);
        Assert.Equal(3f, PlayerSettings.Current.Controls.MouseSensitivity);
        // Read right after the click, without the second's wait used for single changes, so a
        // reset has to be written promptly.
        Assert.Equal(0.8, File["audio"]!["music"]!.GetValue<double>(), 6);

        Screen.ShowTab(0);
        game.Click(Screen.resetButton!);
        Assert.Equal(1f, PlayerSettings.Current.Controls.MouseSensitivity);
        Assert.Equal(InputBindings.DefaultsOf(InputAction.Swap), InputActions.Bindings[InputAction.Swap]);
        Assert.Equal("Q", UiSkin.CaptionOf(Keys.SlotButton(InputAction.Swap, 0)!)!.Value);
    }

    [Fact]
    public void The_interface_tab_turns_the_connectivity_checks_off_which_takes_the_offline_badge_away_and_reset_brings_them_back()
    {
        game.Step(2);
        // The badge must be up first, or its absence later would prove nothing. The budget is 1200
        // frames, 20 s at the scope's 60 frames a second, and StepUntil returns false if it runs
        // out.
        Assert.True(game.Host.StepUntil(() => Notices.IsVisible(ConnectivityPanels.OfflineNotice), 60 * 20));
        OpenFromHome();
        Screen.ShowTab(3);
        var checks = Widget<Toggle>("Connectivity checks toggle");
        Assert.True(checks.IsOn);
        game.Click(checks);
        game.Step();
        Assert.False(NetworkServices.ChecksAllowed);
        Assert.False(Notices.IsVisible(ConnectivityPanels.OfflineNotice));
        game.StepSeconds(1f);
        Assert.False(File["network"]!["connectivityChecks"]!.GetValue<bool>());

        game.Click(Screen.resetButton!);
        Assert.True(NetworkServices.ChecksAllowed && checks.IsOn);
        Assert.True(File["network"]!["connectivityChecks"]!.GetValue<bool>());
        Assert.True(game.Host.StepUntil(() => Notices.IsVisible(ConnectivityPanels.OfflineNotice), 60 * 20)); // checking again
    }

    /// <summary>
    /// xUnit runs this as a class of its own, with one fresh instance per test. Being nested, it
    /// can call the outer private constructor and use the outer private helpers, but it must
    /// dispose the outer fixture itself.
    /// </summary>
    public sealed class InAFight : IDisposable
    {
        private readonly SettingsScreenTests t = new(GamePlayScene.SceneName);

        public void Dispose() => t.Dispose();

        [Fact]
        public void Field_of_view_and_a_rebinding_made_behind_the_pause_menu_hold_in_the_fight_at_once()
        {
            var game = t.game;
            game.StepSeconds(1f);
            game.Tap(Key.Escape);
            game.Step(); // the look's touch ends in the frame after the cursor is freed
            game.Click(EngineObject.FindObjectOfType<PauseMenu>()!.settingsButton!);
            Assert.True(SettingsScreen.IsOpen);
            Screen.ShowTab(1);
            Widget<Slider>("Field of view slider").Value = 90f;
            // Checked without stepping a frame: the camera takes the new angle within the setter,
            // even though the game is paused.
            Assert.Equal(90f, Camera.Main!.FieldOfView);

            Screen.ShowTab(0);
            game.Click(Keys.SlotButton(InputAction.Swap, 0)!);
            game.Tap(Key.E);
            game.Step();
            Assert.True(TimeStates.IsPaused); // the key went to the binding, not to the menu or the fight
            // Two Escapes are needed: the first closes the settings, the second the pause menu
            // behind them.
            game.Tap(Key.Escape);
            game.Step();
            game.Tap(Key.Escape);
            game.Step(2);
            Assert.False(TimeStates.IsPaused);

            // The old key is tried before the new one because the log keeps its entries: once E
            // has written the message, Q could no longer be shown to do nothing.
            game.Tap(Key.Q);
            Assert.False(game.Log.Contains("Trying to swap weapons..."));
            game.Tap(Key.E);
            Assert.True(game.Log.Contains("Trying to swap weapons..."));
            // The key hint in the fight must follow the rebinding too, without the scene being
            // loaded again.
            Assert.Equal("E", Runtime.Current.FindByName("Key Swap")!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        }
    }
}
