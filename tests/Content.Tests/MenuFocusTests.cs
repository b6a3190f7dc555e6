/*
 * Drives the main menu scene with simulated keys, pad buttons and clicks, and checks where the
 * focus lands and what each press does. xUnit makes a new instance of the class for each test, so
 * the scope field gives every test its own running menu, which Dispose ends. Input goes in through
 * Tap, Pad or game.Click, and the outcome is read from Focused, the coin count or the scene's
 * objects. Each test steps the scene before its first input, so the menu is already up when a
 * press arrives.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform;
using LastWaypoint.Platform.DailyRewards;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Content.Tests;

/// <summary>The menus played without a mouse: where the focus starts, and the road to a fight on keys and a pad.</summary>
public sealed class MenuFocusTests : IDisposable
{
    private readonly GameScope game = new(MainMenuScene.SceneName);

    public void Dispose() => game.Dispose();

    private static UiSystem Ui => UiSystem.Of(Runtime.Current);

    /// <summary>
    /// Null both when nothing has the focus and when the focused button has no caption. The cast
    /// expects a Button, so focus on any other kind of control throws and fails the test.
    /// </summary>
    private static string? Focused => Ui.Focused is { } f ? UiSkin.CaptionOf((Button)f)?.Value : null;

    [Fact]
    public void The_main_menu_opens_with_the_focus_shown_on_play()
    {
        game.Step(2);
        Assert.Equal("PLAY", Focused);
        Assert.True(Ui.FocusVisible);
    }

    private void Tap(Key key)
    {
        game.Tap(key);
        game.Step();
    }

    /// <summary>
    /// The press is only scripted here; the frames stepped afterwards carry it out, so an assertion
    /// right after the call sees its effect.
    /// </summary>
    private void Pad(PadButton b)
    {
        game.Script.TapPadButton(b);
        game.Step(2);
    }

    [Fact]
    public void Keys_alone_go_from_play_through_the_level_cards_to_the_weapon_screen_and_back_out()
    {
        game.Step(2);
        Tap(Key.Enter);
        Assert.Equal("LEVEL 1", Focused); // the newest unlocked level
        Tap(Key.Down);
        Assert.Equal("EASY", Focused);     // the difficulty under the first card
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("BACK", Focused);     // locked cards cannot be pressed, so the focus passes them
        Tap(Key.Up);
        Assert.Equal("LEVEL 1", Focused);
        Tap(Key.Escape);
        Assert.Equal("PLAY", Focused);     // back home, where the focus was
        Tap(Key.Down);
        Assert.Equal("WATCH AD  +50 COINS", Focused);

        // Up returns from the ad button to PLAY, the first Enter opens the level cards on LEVEL 1,
        // and the second picks that card and brings up the weapon screen.
        Tap(Key.Up);
        Tap(Key.Enter);
        Tap(Key.Enter);
        Assert.Equal("SELECT", Focused);
        Tap(Key.Escape);                   // the weapon screen's back reopens the menu
        game.Step(2);
        Assert.Equal("PLAY", Focused);
    }

    [Fact]
    public void The_pad_alone_opens_the_settings_and_the_quit_question_and_backs_out_of_both()
    {
        game.Step(2);
        // From PLAY the three presses pass the ad button and DAILY REWARD and stop on SETTINGS.
        Pad(PadButton.DPadDown);
        Pad(PadButton.DPadDown);
        Pad(PadButton.DPadDown);
        Assert.Equal("SETTINGS", Focused);
        Pad(PadButton.A);
        Assert.True(SettingsScreen.IsOpen);
        Pad(PadButton.B);
        Assert.False(SettingsScreen.IsOpen);
        Assert.Equal("SETTINGS", Focused);
        Pad(PadButton.B);                   // B on the home screen asks to quit
        Assert.Equal("CANCEL", Focused);
        Pad(PadButton.A);
        Assert.False(Application.IsQuitRequested);
        Assert.Equal("SETTINGS", Focused);
    }

    [Fact]
    public void Back_on_the_daily_rewards_popup_collects_the_coins_and_a_second_back_closes_the_calendar()
    {
        game.Step(2);
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("DAILY REWARD", Focused);
        Tap(Key.Enter);
        Assert.Equal("DAY 1", Focused);
        Tap(Key.Enter);
        Assert.Equal("COLLECT", Focused);
        // Read before the popup is left, so the difference afterwards is the day's reward alone.
        int coins = Data.PlayerCoins;

        Pad(PadButton.B);
        Assert.Equal(coins + 100, Data.PlayerCoins);
        Assert.False(EngineObject.FindObjectOfType<DailyRewardCalendar>()!.collectPanel!.ActiveSelf);
        Tap(Key.Escape);
        Assert.Equal("DAILY REWARD", Focused); // home again
        // The second back only closes the calendar: the total still stands 100 above the start, so
        // the day was paid once.
        Assert.Equal(coins + 100, Data.PlayerCoins);
    }

    [Fact]
    public void In_the_quit_question_the_keys_stay_on_its_two_buttons_whatever_badge_shows_above_it()
    {
        // The notice has to be showing before the question opens, or the loop below would prove
        // nothing about a pressable button outside it. The wait gives up after 60 * 20 = 1200
        // steps and fails here.
        Assert.True(game.Host.StepUntil(() => Notices.IsVisible(ConnectivityPanels.OfflineNotice), 60 * 20)); // its Retry is pressable
        Tap(Key.Escape);
        Assert.Equal("CANCEL", Focused);
        foreach (var key in new[] { Key.Down, Key.Down, Key.Up, Key.Down })
        {
            Tap(key);
            Assert.Equal("CANCEL", Focused); // nothing above or below: Down never wraps round onto QUIT
        }
        Tap(Key.Left);
        Assert.Equal("QUIT", Focused);
        // Moves off QUIT again, so that Enter answers CANCEL and no quit is requested.
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void Watch_ad_with_no_video_ready_says_so_and_with_one_ready_shows_it()
    {
        game.Step(2); // the network has no video loaded yet
        var watch = Runtime.Current.FindByName("WatchAd")!.GetComponent<Button>()!;
        var message = watch.GetComponent<RefusalFeedback>()!.message!;
        game.Click(watch);
        Assert.True(message.ActiveSelf);
        Assert.Null(game.Network.ActiveFullscreen);

        // These three seconds serve both halves of what follows: the refusal message goes away by
        // itself, and the network gets a video ready for the second click.
        game.StepSeconds(3f);
        Assert.False(message.ActiveSelf);
        game.Click(watch);
        Assert.NotNull(game.Network.ActiveFullscreen);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void Double_with_no_video_ready_says_so_and_collect_still_pays_the_day()
    {
        game.Step(2); // the network has no video loaded yet
        var screens = EngineObject.FindObjectOfType<MenuScreens>()!;
        screens.OpenDailyReward();
        game.Step();
        var calendar = EngineObject.FindObjectOfType<DailyRewardCalendar>()!;
        game.Click(Runtime.Current.FindByName("Day 1")!.GetComponent<Button>()!);
        // Taken before the refused double, so the final sum of 100 more shows that the refusal
        // paid nothing and the collect paid once.
        int coins = Data.PlayerCoins;
        game.Click(calendar.doubleCollectButton!);
        Assert.True(calendar.doubleCollectButton!.GetComponent<RefusalFeedback>()!.message!.ActiveSelf);
        Assert.Null(game.Network.ActiveFullscreen);
        // The panel must outlast the refusal, since the collect button pressed next belongs to the
        // same offer.
        Assert.True(calendar.collectPanel!.ActiveSelf);
        game.Click(calendar.collectButton!);
        Assert.Equal(coins + 100, Data.PlayerCoins);
    }
}
