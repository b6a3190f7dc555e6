/*
 * Measures where the menu screens draw their graphics and checks that nothing covers, touches or
 * leaves what it shouldn't. Open brings a named screen up, Drawn collects the screen rectangles of
 * its visible graphics, and Overlap compares two of them. The screen names are plain strings
 * shared by the test data and Open, so a new one has to be added in both. Rectangles are only
 * valid for the frame and window size they were read in, so a test opens its screen first and
 * measures afterwards.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Content.Tests;

/// <summary>
/// What is drawn where on the real screens: the corner notices never sit on a panel, title, button or
/// label, and the weapon screen's lock never covers a number.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private readonly GameScope game = new(MainMenuScene.SceneName);

    public void Dispose() => game.Dispose();

    private static MenuScreens Screens => EngineObject.FindObjectOfType<MenuScreens>()!;

    public static TheoryData<string> MenuStates() => new() { "home", "levels", "weapon 0", "weapon 1", "weapon 4", "loadout", "daily reward", "settings", "quit" };

    /// <summary>
    /// Brings up one screen from the main menu the scope opened. "home" matches no case and needs
    /// nothing, and a misspelt name would also end up testing the home screen.
    /// </summary>
    private void Open(string state)
    {
        var s = Screens;
        switch (state)
        {
            case "levels":
                s.mainMenu!.PlayButton();
                s.HideHome();
                game.StepSeconds(2.1f);
                Assert.Null(game.Network.ActiveFullscreen); // a new player's first PLAY brings no interstitial
                break;
            case "loadout": s.PickLevel(0); s.OpenLoadout(); break;
            case "daily reward": s.OpenDailyReward(); break;
            case "settings": s.OpenSettings(); break;
            case "quit": s.quitConfirm!.Ask("Quit the game?", "QUIT", () => { }); break;
            case var w when w.StartsWith("weapon ", StringComparison.Ordinal):
                s.PickLevel(0);
                // The weapon screen starts at the first weapon, so the number is how often Next is
                // pressed: "weapon 4" presses it four times, "weapon 0" not at all.
                for (int i = 0; i < int.Parse(w[7..], System.Globalization.CultureInfo.InvariantCulture); i++) s.weaponSelection!.NextButtonPressed();
                break;
        }
        // Gives the newly opened screen two frames to lay itself out before its rectangles are
        // read.
        game.Step(2);
    }

    /// <summary>Every graphic a player sees on screen, with the canvas it is on (full-window dimming layers left out).</summary>
    private static List<(Graphic Graphic, UiRect Rect)> Drawn(Func<Graphic, bool> where)
    {
        var list = new List<(Graphic, UiRect)>();
        foreach (var g in EngineObject.FindObjectsOfType<Graphic>())
        {
            // Nearly transparent graphics count as unseen, and so do blank texts below, as their
            // rectangles would report overlaps no player can see.
            if (!g.IsActiveAndEnabled || g.Color.A <= 0.05f || !where(g)) continue;
            if (g is Text t && string.IsNullOrWhiteSpace(t.Value)) continue;
            var r = g.RectTransform.ScreenRect;
            // Only a graphic that fills the window in both directions is dropped. A band as wide
            // as the window but lower stays in the list.
            if (r.Width >= Screen.Width - 1 && r.Height >= Screen.Height - 1) continue;
            list.Add((g, r));
        }
        return list;
    }

    /// <summary>
    /// Edges may touch or run into each other by up to half a pixel. With a ending at 100, a b that
    /// starts at 99.6 is clear of it, and one that starts at 99 overlaps.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static bool OnNoticeBoard(Graphic g) => g.Transform.IsChildOf(Notices.Board.Transform);

    [Theory]
    [MemberData(nameof(MenuStates))]
    public void On_every_menu_screen_the_offline_and_save_notices_cover_nothing(string state)
    {
        // The offline notice comes up by itself after a while, so the test waits up to 1200 steps
        // for it. Both notices then show together, which takes the most room.
        Assert.True(game.Host.StepUntil(() => Notices.IsVisible(ConnectivityPanels.OfflineNotice), 60 * 20));
        Notices.Show("save", "Progress could not be saved");
        Open(state);
        Assert.True(Notices.IsVisible("save"));

        var badges = new[] { Notices.Board.BadgeOf(ConnectivityPanels.OfflineNotice)!.ScreenRect, Notices.Board.BadgeOf("save")!.ScreenRect };
        foreach (var (g, r) in Drawn(g => !OnNoticeBoard(g)))
            foreach (var badge in badges)
                Assert.False(Overlap(r, badge), $"{state}: '{g.GameObject.Name}' at {r} is under a notice at {badge}");
    }

    [Fact]
    public void The_home_screen_shows_the_build_version_in_its_bottom_right_corner()
    {
        Open("home");
        // Single fails both when the label is missing and when it is drawn twice.
        var (label, r) = Assert.Single(Drawn(g => g is Text t && t.Value == "v" + BuildInfo.Version));
        // Y counts upwards from the bottom edge, so a small Y together with an XMax near the width
        // means the bottom right corner.
        Assert.True(r.XMax <= Screen.Width && r.XMax > Screen.Width - 60 && r.Y >= 0 && r.Y < 60, $"'{label.GameObject.Name}' at {r}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_locked_weapons_lock_and_price_cover_none_of_its_numbers(int weapon)
    {
        Open("weapon " + weapon);
        var data = Screens.weaponSelection!.weaponsData[weapon]!;
        var locked = Screens.weaponSelection.weaponsLockedImage[weapon]!;
        // A weapon that was already unlocked would have no lock to measure, so this has to hold
        // for the rest to mean anything.
        Assert.True(locked.ActiveInHierarchy);

        // Only texts directly under the weapon's data are taken, picked by object name. Renaming
        // those objects would empty the list, which the count below catches.
        var numbers = Drawn(g => g is Text && g.Transform.Parent == data.Transform && (g.GameObject.Name == "Label" || g.GameObject.Name.StartsWith("Value ", StringComparison.Ordinal))).Select(x => x.Rect).ToList();
        Assert.True(numbers.Count >= 8, "four rows of name and value");
        // The shade is meant to lie over the whole card, numbers included, so only the other parts
        // of the lock are held to the rule.
        var lockParts = Drawn(g => g.Transform.IsChildOf(locked.Transform) && g.GameObject.Name != "Shade");
        Assert.NotEmpty(lockParts);
        foreach (var (g, r) in lockParts)
            foreach (var n in numbers)
                Assert.False(Overlap(r, n), $"'{g.GameObject.Name}' at {r} covers a number at {n}");
    }

    [Fact]
    public void The_quit_questions_words_stay_clear_of_its_buttons()
    {
        Open("quit");
        var dialog = Screens.quitConfirm!;
        var words = dialog.question!.RectTransform.ScreenRect;
        foreach (var button in new[] { dialog.confirmButton!, dialog.cancelButton! })
        {
            var r = button.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(Overlap(words, r), $"the question at {words} runs into '{button.GameObject.Name}' at {r}");
        }
        // The box has to hold two lines of the question's own font size and spacing, with one
        // percent allowed for rounding.
        Assert.True(dialog.question.RectTransform.ScreenRect.Height >= 2 * dialog.question.FontSize * dialog.question.LineSpacing * 0.99f, "room for two lines");
    }

    [Fact]
    public void The_locked_endless_hint_sits_clear_of_the_level_cards_and_the_endless_card()
    {
        game.StepSeconds(3f);
        Open("levels");
        var hint = Runtime.Current.FindByName("EndlessHint")!.GetComponent<RectTransform>()!.ScreenRect;
        var cards = Enumerable.Range(1, 5).Select(i => "Level " + i).Append("Endless");
        foreach (var name in cards)
        {
            var r = Runtime.Current.FindByName(name)!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(Overlap(hint, r), $"the hint at {hint} touches '{name}' at {r}");
        }
    }

    public static TheoryData<int, int, string> WindowShapes()
    {
        // Three window shapes times six screens give 18 cases: two narrow windows and one very
        // wide one.
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1024, 768), (1280, 1024), (2560, 1080) })
            foreach (var state in new[] { "home", "levels", "weapon 1", "loadout", "daily reward", "settings" })
                data.Add(w, h, state);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void In_a_window_of_any_shape_every_menu_screen_shows_whole(int width, int height, string state)
    {
        // The size is set before the screen opens, so the screen is laid out for the window it is
        // measured against.
        Screen.SetSize(width, height);
        game.StepSeconds(3f); // the ads have loaded
        Open(state);
        foreach (var (g, r) in Drawn(g => true))
        {
            if (r.Width >= width - 1) continue; // a band across the whole window (the title's)
            // All four edges are checked, with half a pixel allowed for rounding: at a width of
            // 1024 a right edge of 1024.4 passes and 1025 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                $"{state} at {width}x{height}: '{g.GameObject.Name}' at {r} leaves the window");
        }
    }
}
