/*
 * Drives the pause of the fight scene with scripted keys, pad buttons, clicks and focus changes,
 * and reads the outcome from the log, the time states and the open screens. Each test gets a fresh
 * GameScope and lets the fight run a little before it acts. Input takes effect when a frame is
 * stepped, so pad taps are followed by a Step. Pause, ad and scene load can overlap, and many of
 * the tests fix which one gets the key and which state is left afterwards.
 */
using System.Text.Json;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Ads;

namespace LastWaypoint.Content.Tests;

/// <summary>The pause of the real fight scene, as a player meets it.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly GameScope game = NewGame();

    // A player who has won the first level, so the screens' interstitials come (a new player is spared them).
    private static GameScope NewGame()
    {
        var game = new GameScope();
        Prefs.SetInt("UnlockedLevels", 2);
        return game;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up anew on each use, because a scene load replaces the menu and a kept reference
    /// would point at the old one.
    /// </summary>
    private static PauseMenu Menu => EngineObject.FindObjectOfType<PauseMenu>()!;

    /// <summary>
    /// A running total from the log. Tests compare it with an earlier reading, since blows may
    /// already have landed before the pause.
    /// </summary>
    private int Attacks => game.Log.Count("Zombie attacked the player");

    // The look's touch ends in the frame after the cursor is freed; a player's click comes later.
    private void Pause()
    {
        game.Tap(Key.Escape);
        game.Step();
    }

    public enum Trigger { Escape, P, PadStart, FocusLost }

    private void Pull(Trigger trigger)
    {
        switch (trigger)
        {
            case Trigger.Escape: game.Tap(Key.Escape); break;
            case Trigger.P: game.Tap(Key.P); break;
            case Trigger.PadStart:
                game.Script.TapPadButton(PadButton.Start);
                game.Step();
                break;
            default:
                // Focus stays lost until a test sets it back, unlike a key tap, which is over
                // after its frame.
                Application.IsFocused = false;
                game.Step();
                break;
        }
    }

    [Theory]
    [InlineData(Trigger.Escape)]
    [InlineData(Trigger.P)]
    [InlineData(Trigger.PadStart)]
    [InlineData(Trigger.FocusLost)]
    public void A_pause_freezes_the_fight_for_as_long_as_it_lasts_and_the_fight_goes_on_after_it(Trigger trigger)
    {
        game.StepSeconds(3f);
        Assert.True(Input.CursorLocked);
        Pull(trigger);
        Assert.Equal(1, game.Log.Count("Game paused"));
        Assert.True(Menu.IsOpen);
        Assert.False(Input.CursorLocked);
        int attacks = Attacks;
        // Compared for exact equality after a minute of steps: even one frame of game time leaking
        // through the pause would fail.
        float gameTime = Time.GameTime;

        game.StepSeconds(60f);
        Application.IsFocused = true; // coming back does not resume on its own
        game.Step();
        Assert.True(TimeStates.IsPaused);
        Assert.Equal(attacks, Attacks);
        Assert.False(game.Log.Contains("Player died!"));
        Assert.Equal(gameTime, Time.GameTime);

        if (trigger == Trigger.PadStart)
        {
            // Each way in has its way out: Start is left with B, P with P, and both Escape and a
            // lost focus with Escape.
            game.Script.TapPadButton(PadButton.B);
            game.Step();
        }
        else
        {
            game.Tap(trigger == Trigger.P ? Key.P : Key.Escape);
        }
        Assert.Equal(1, game.Log.Count("Game resumed"));
        Assert.False(Menu.IsOpen);
        game.Step();
        Assert.True(Input.CursorLocked);
        // Left alone, the zombies reach the player: the pause was what kept them off.
        Assert.True(game.Host.StepUntil(() => Attacks > attacks, 60 * 60));
    }

    [Fact]
    public void A_pause_key_held_down_pauses_once_and_the_menu_ignores_it_until_pressed_again()
    {
        game.StepSeconds(1f);
        game.Script.PressKey(Key.Escape);
        // Thirty frames with the key down must count as one press. If the menu read the key as
        // held, it would close again and log a resume.
        game.Step(30);
        game.Script.ReleaseKey(Key.Escape);
        game.Step();
        Assert.True(TimeStates.IsPaused);
        Assert.Equal(1, game.Log.Count("Game paused"));
        Assert.Equal(0, game.Log.Count("Game resumed"));

        game.Tap(Key.Escape);
        Assert.False(TimeStates.IsPaused);
        Assert.Equal(1, game.Log.Count("Game resumed"));
    }

    [Fact]
    public void No_pause_while_the_level_is_frozen_by_a_death_nor_over_the_fail_panel()
    {
        game.StepSeconds(1f);
        // Far more damage than is needed, so the player dies at once and the level freezes before
        // the pause is tried.
        EngineObject.FindObjectOfType<PlayerHealth>()!.TakeDamage(1000);
        game.Step();
        game.Tap(Key.Escape);
        Application.IsFocused = false;
        game.Step();
        Assert.False(TimeStates.IsPaused);

        // Focus is still lost during these seconds, so this also shows that the lost focus is not
        // turned into a pause later, when the fail panel is up.
        game.StepSeconds(6f);
        Assert.True(UIManager.Instance!.failPanel!.ActiveSelf);
        game.Tap(Key.Escape);
        Assert.False(TimeStates.IsPaused);
        Assert.False(game.Log.Contains("Game paused"));
    }

    [Fact]
    public void A_focus_loss_during_a_scene_load_pauses_once_the_new_fight_is_there()
    {
        game.StepSeconds(1f);
        int loads = game.Host.Scenes.LoadCount;
        // The load is only requested here and carried out in the next step. Key and focus loss
        // fall into that same frame, where the old fight is on its way out.
        game.Host.Scenes.LoadScene(GamePlayScene.SceneName);
        game.Script.TapKey(Key.Escape);
        Application.IsFocused = false;
        game.Step();
        Assert.Equal(loads + 1, game.Host.Scenes.LoadCount);
        Assert.False(game.Log.Contains("Game paused"));

        game.Step(2);
        Assert.True(TimeStates.IsPaused);
        Assert.True(Menu.IsOpen);
        // One pause in all, although both a key press and a focus loss came during the load.
        Assert.Equal(1, game.Log.Count("Game paused"));
    }

    [Fact]
    public void Pausing_saves_the_progress_store()
    {
        game.StepSeconds(1f);
        Data.PlayerCoins = 123; // earned, not saved yet
        game.Tap(Key.Escape);
        // Read from the file itself, because asking Prefs would give the value in memory whether
        // or not it had been saved.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")));
        Assert.Equal(123, prefs.RootElement.GetProperty("int").GetProperty("PlayerCoins").GetInt32());
    }

    [Fact]
    public void Restart_from_the_pause_menu_goes_through_the_result_screens_with_their_interstitial_over_the_new_level()
    {
        game.StepSeconds(3f);
        // Makes sure an interstitial has loaded. Without one the restart would show no ad and the
        // checks on it below would fail for the wrong reason.
        Assert.True(game.Network.IsInterstitialReady(ApplovinAdManager.Instance!.InterstitialAdUnitId));
        Pause();
        int loads = game.Host.Scenes.LoadCount;
        game.Click(Menu.restartButton!);
        Assert.Equal(loads + 1, game.Host.Scenes.LoadCount);
        Assert.Equal(1, game.Log.Count("Game resumed"));
        Assert.Equal(1, game.Log.Count("Ad shown: interstitial"));
        Assert.Equal(TimeState.HeldByAd, AdHold.State);

        // The restarted fight waits under the ad: no blow lands while it is up.
        int attacks = Attacks;
        float gameTime = Time.GameTime;
        // The ad can't be closed at first: the tap after 1.5 seconds does nothing, the one about a
        // second later closes it.
        game.StepSeconds(1.5f);
        game.Tap(Key.Escape); // too early to close: neither closes nor pauses
        Assert.NotNull(game.Network.ActiveFullscreen);
        Assert.False(TimeStates.IsPaused);
        game.StepSeconds(1f);
        game.Tap(Key.Escape);
        Assert.Null(game.Network.ActiveFullscreen);
        Assert.Equal(TimeState.Running, AdHold.State);
        Assert.Equal(attacks, Attacks);
        // Game time stood still under the ad, apart from rounding at the third decimal.
        Assert.Equal(gameTime, Time.GameTime, 3);
        game.Step(2);
        Assert.False(TimeStates.IsPaused); // the key that closed the ad paused nothing
        Assert.True(Time.GameTime > gameTime);
    }

    [Fact]
    public void Main_menu_from_the_pause_menu_opens_the_menu_with_time_running_and_asks_for_an_interstitial()
    {
        game.StepSeconds(3f);
        Pause();
        game.Click(Menu.mainMenuButton!);
        game.Step();
        Assert.Equal(MainMenuScene.SceneName, game.Host.Scenes.ActiveSceneName);
        // The pause must not leave its frozen time scale behind in the menu scene.
        Assert.Equal(1f, Time.GameTimeScale);
        Assert.Equal(1, game.Log.Count("Ad shown: interstitial"));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Settings_opens_over_the_pause_menu_and_esc_steps_back_one_screen_at_a_time()
    {
        game.StepSeconds(1f);
        game.Tap(Key.Escape);
        // Keyboard: Resume, Restart, Settings.
        game.Tap(Key.Down);
        game.Tap(Key.Down);
        game.Tap(Key.Enter);
        Assert.True(SettingsScreen.IsOpen);

        // Escape reaches only the topmost screen: the first closes the settings and leaves the
        // pause, the second resumes the fight.
        game.Tap(Key.Escape);
        Assert.False(SettingsScreen.IsOpen);
        Assert.True(TimeStates.IsPaused);
        Assert.True(Menu.IsOpen);

        game.Tap(Key.Escape);
        Assert.False(TimeStates.IsPaused);
    }

    [Fact]
    public void The_pad_steers_the_menu_and_its_b_closes_an_ad_over_it()
    {
        game.StepSeconds(3f);
        game.Script.TapPadButton(PadButton.Start);
        game.Step();
        ApplovinAdManager.Instance!.ShowInterstitial();
        // Long enough for the ad to accept being closed, so that B has something to act on.
        game.StepSeconds(2.1f);
        game.Script.TapPadButton(PadButton.B);
        game.Step();
        Assert.Null(game.Network.ActiveFullscreen);
        Assert.Equal(TimeState.Paused, AdHold.State); // B closed the ad, not the pause

        // The pad's first step goes from Resume to Restart, the stick's from there to Settings. A
        // stick that repeated during its five frames would move the focus past Settings.
        game.Script.TapPadButton(PadButton.DPadDown);
        game.Step();
        game.Script.SetStick(PadSide.Left, new System.Numerics.Vector2(0f, -1f));
        game.Step(5); // held down: one step
        game.Script.SetStick(PadSide.Left, System.Numerics.Vector2.Zero);
        game.Step();
        Assert.Same(Menu.settingsButton, Menu.navigation!.Focused);
        game.Script.TapPadButton(PadButton.A);
        game.Step();
        Assert.True(SettingsScreen.IsOpen);
        Assert.False(Menu.panel!.ActiveInHierarchy); // nothing of the menu shows round the settings
        game.Script.TapPadButton(PadButton.B);
        game.Step();
        Assert.False(SettingsScreen.IsOpen);
        Assert.True(TimeStates.IsPaused);
        Assert.True(Menu.panel.ActiveInHierarchy);
        game.Step();
        Assert.Equal(Menu.settingsButton!.GameObject.Name, UiSystem.Of(Runtime.Current).Focused?.GameObject.Name); // back where the player left it
    }

    [Fact]
    public void Quit_asks_first_and_only_a_yes_quits()
    {
        game.StepSeconds(1f);
        Pause();
        game.Click(Menu.quitButton!);
        Assert.True(Menu.quitConfirm!.IsOpen);
        Assert.False(Application.IsQuitRequested);

        // Escape answers the question with no: it closes the question alone, and the pause under
        // it stays.
        game.Tap(Key.Escape);
        Assert.False(Menu.quitConfirm.IsOpen);
        Assert.True(TimeStates.IsPaused);
        Assert.False(Application.IsQuitRequested);

        game.Click(Menu.quitButton!);
        game.Click(Menu.quitConfirm.confirmButton!);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void A_focus_loss_under_an_ad_pauses_the_fight_once_the_ad_closes()
    {
        game.StepSeconds(3f);
        ApplovinAdManager.Instance!.ShowInterstitial();
        // Focus goes while the ad already holds the time. The pause has to be remembered and comes
        // only when the ad is gone.
        Application.IsFocused = false;
        game.StepSeconds(2.1f);
        Assert.False(TimeStates.IsPaused);
        Assert.True(game.Network.TryCloseFullscreen());
        game.Step(2);
        Assert.Equal(TimeState.Paused, AdHold.State);
        Assert.Equal(1, game.Log.Count("Game paused"));
    }

    [Fact]
    public void An_ad_over_a_pause_closes_back_into_the_pause()
    {
        game.StepSeconds(3f);
        game.Tap(Key.Escape);
        ApplovinAdManager.Instance!.ShowInterstitial();
        // The ad's hold ranks above the pause while both apply, and the pause shows again as the
        // state once the ad closes.
        Assert.Equal(TimeState.HeldByAd, AdHold.State);
        game.StepSeconds(2.1f);
        // This Escape belongs to the ad. If the menu under it read the key too, the fight would
        // resume, which the count of zero below rules out.
        game.Tap(Key.Escape);
        Assert.Null(game.Network.ActiveFullscreen);
        Assert.Equal(TimeState.Paused, AdHold.State);
        Assert.True(Menu.IsOpen);
        Assert.Equal(0, game.Log.Count("Game resumed"));
    }
}
