/*
 * Brings up one screen at a time in one language, measures each drawn text with the real fonts and
 * collects a line for each fault, so that one run reports them all. UseLanguage comes first, then
 * Show, which sends the screen's name to Menus or Fight or starts the scene itself, and last
 * Problems, which compares ink, box, container and window. Two further tests check the string
 * tables with the fonts' glyphs, and a language change made from the settings screen. Language,
 * settings and touch scheme are static and are restored in Dispose.
 */
using System.Text;
using LastWaypoint.Engine;
using LastWaypoint.Engine.Backends.Raylib;
using LastWaypoint.Game;
using LastWaypoint.Platform;
using LastWaypoint.Platform.Ads;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content.Tests;

/// <summary>
/// Every screen drawn in every language, measured with the game's own fonts: no text runs out of its box,
/// out of the panel or button it sits on, or out of the window. In the pseudo-language (every text 40 %
/// longer, accented) a plain letter on screen is a text that did not come from the string table.
/// </summary>
public sealed class LanguageLayoutTests : IDisposable
{
    /// <summary>
    /// Loaded once and shared by the tests. Without the fonts no measurement would mean anything,
    /// so a missing set stops the class with an exception.
    /// </summary>
    private static readonly RaylibTextMetrics Metrics = RaylibTextMetrics.Load() ?? throw new InvalidOperationException("the fonts are not beside the tests");

    private GameScope? game;

    /// <summary>
    /// The game is closed before the shared state is put back. The language test changes both the
    /// settings and the string table, so both are restored for whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        game?.Dispose();
        PlayerSettings.Reset();
        Strings.Use(Strings.English);
        DesktopControls.TouchScheme = false;
    }

    /// <summary>
    /// Pairs each of three languages with each screen name, one test case per pair. A new screen
    /// needs its name in AllScreens and a case in Show, Menus or Fight; a name without a case ends
    /// up on the plain main menu, as "home" does.
    /// </summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { Strings.Pseudo, "de", Strings.English })
            foreach (var screen in AllScreens) data.Add(language, screen);
        return data;
    }

    /// <summary>Every screen a player meets, with what shows on it only now and then (an ad, a dialog, a notice, a refusal).</summary>
    private static readonly string[] AllScreens =
    [
        "loading", "home", "quit", "levels", "weapon 0", "weapon 1", "weapon 4", "weapon refused", "weapon notice", "loadout",
        "daily reward", "daily collect", "settings 0", "settings 1", "settings 2", "settings 3", "rebinding", "rebound", "keep display",
        "interstitial", "rewarded", "rewarded earned", "app open",
        "cutscene", "fight", "fight touch", "reloading", "boss", "pause", "pause quit", "pause settings", "notices",
        "win", "win new weapon", "death", "endless", "endless over",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_every_screen_fits_its_box_and_comes_from_the_string_table(string language, string screen)
    {
        // The language is chosen before the scene starts, so that the screen is built in it from
        // the beginning.
        UseLanguage(language);
        Show(screen);
        var problems = Problems();
        if (screen == "loading")
        {
            // One tip shows at a time: each of them in turn.
            var tip = Runtime.Current.FindByName("Tip")!.GetComponent<Text>()!;
            foreach (var line in GameContent.Current.Menus.Loading.Tips)
            {
                tip.Value = Strings.Format("TIP   {0}", Strings.Get(line));
                // The rest of the screen was measured already, so just the tip's own faults are
                // added for each line. The filter relies on the exact path and quotes that
                // Problems writes.
                problems.AddRange(Problems().Where(p => p.StartsWith("'LoadingCanvas/LoadingPanel/Tip'", StringComparison.Ordinal)));
            }
        }
        // The advice is added once, after the faults, and just when one of them is a text missing
        // from the table.
        if (problems.Any(p => p.Contains(NotFromTable, StringComparison.Ordinal)))
            problems.Add("A text a player reads comes from the string table: add its English text to content/strings/en.json and to every other "
                + "language there, and show it through UiSkin's widgets (their text is English), Text.Key or Strings.Get/Format; "
                + "Strings.Verbatim marks what every language shows as it is (a key's letter, a colour's code).");
        Assert.True(problems.Count == 0, $"{language}, {screen}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_language_has_the_texts_other_content_files_show_and_both_faces_draw_every_letter_it_uses()
    {
        var content = GameContent.Current;
        // Fails unless there is exactly one English table. The English text itself is the key, so
        // looking up a shown text there tells whether it has an entry.
        var english = Assert.Single(content.Languages, t => t.Code == Strings.English);
        Assert.True(content.Languages.Length >= 2, "English and one more language");
        // What other content files give the screens: the places' and weapons' names, the loading tips, the cutscene's caption.
        var shown = content.Levels.Select(l => l.Name).Concat(content.Levels.Select(l => l.Card).Where(c => c.Length > 0))
            .Concat(content.Weapons.Select(w => w.Name)).Concat(content.Menus.Loading.Tips).Append(content.Menus.Cutscene.Caption);
        foreach (var text in shown)
            Assert.True(english.TryGet(text, out _), $"\"{text}\" is shown to players: add it to content/strings/en.json and every other language");
        foreach (var table in content.Languages)
        {
            // A sorted set names each missing character once per face, however many texts use it.
            var missing = new SortedSet<string>();
            foreach (var key in table.Keys)
            {
                Assert.True(table.TryGet(key, out var text));
                // Goes by whole code points, so a character stored as two chars is looked up once
                // and not as two halves. Control characters such as a line break, below 0x20, need
                // no glyph in the body face.
                foreach (var rune in text.EnumerateRunes())
                {
                    // The body face sets every text; the display face the titles, so every letter and figure of them.
                    if (rune.Value >= 0x20 && !Metrics.Has(TextFace.Body, rune.Value)) missing.Add($"U+{rune.Value:X4} '{rune}' (body face)");
                    if (Rune.IsLetterOrDigit(rune) && !Metrics.Has(TextFace.Display, rune.Value)) missing.Add($"U+{rune.Value:X4} '{rune}' (display face)");
                }
            }
            Assert.True(missing.Count == 0, $"{table.Code}: no glyph for " + string.Join(", ", missing) + " (RaylibFonts.Codepoints lists what is loaded)");
        }
    }

    [Fact]
    public void A_language_chosen_on_the_interface_tab_shows_at_once_and_the_menu_opens_afresh_in_it()
    {
        UseLanguage(Strings.English);
        var game = Start(MainMenuScene.SceneName);
        game.StepSeconds(1f);
        Menu.OpenSettings();
        var screen = SettingsScreen.Current!;
        screen.ShowTab(3);
        var choice = Runtime.Current.FindByName("Language choice")!.GetComponent<OptionSelector>()!;
        // The pseudo-language is not offered to players: the options are exactly these two, with
        // English at index 0.
        Assert.Equal(["English", "Deutsch"], choice.Options);
        Assert.Equal(0, choice.Index);

        // Setting the index acts as the player's choice. Settings and string table must both have
        // switched before any frame runs; the texts on screen are read after a step.
        choice.Index = 1;
        Assert.Equal("de", PlayerSettings.Current.Interface.Language);
        Assert.Equal("de", Strings.Language);
        game.Step();
        Assert.Equal("Sprache", Runtime.Current.FindByName("Language")!.GetComponent<Text>()!.Value);
        Assert.Equal("EINSTELLUNGEN", screen.Transform.FindDeep("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("Deutsch", choice.Label!.Value); // each language by its own name

        screen.Close();
        game.Step(2);
        // Objects keep their English names in each language, so the button is still found as PLAY
        // while its caption reads SPIELEN.
        Assert.Equal("SPIELEN", UiSkin.CaptionOf(Runtime.Current.FindByName("PLAY")!.GetComponent<Button>()!)!.Value);
        Menu.PickLevel(0);
        game.Step();
        Assert.Equal("PISTOLE", Runtime.Current.FindByName("WeaponData 0")!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Empty(game.Log.Warnings);
    }

    private static void UseLanguage(string language)
    {
        _ = GameContent.Current; // the tables are in
        Assert.True(Strings.Use(language), $"no language '{language}'");
    }

    private static MenuScreens Menu => EngineObject.FindObjectOfType<MenuScreens>()!;

    private static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>()!;

    /// <summary>
    /// Keeps the scope in the field, so that Dispose closes it and Die can reach it. The optional
    /// action runs once the scope exists and before the caller steps it.
    /// </summary>
    private GameScope Start(string scene, Action? before = null)
    {
        game = new GameScope(scene);
        before?.Invoke();
        return game;
    }

    /// <summary>
    /// Brings the named screen up and leaves it ready to be measured. Loading, cutscene, fight and
    /// endless screens start their own scene and return; whatever is left is reached from the main
    /// menu.
    /// </summary>
    private void Show(string screen)
    {
        switch (screen)
        {
            case "loading":
                Start("Loading").StepSeconds(0.5f);
                return;
            case "cutscene":
                Start(CutSceneScene.SceneName).StepSeconds(1f);
                return;
            case "fight" or "fight touch" or "reloading" or "boss" or "pause" or "pause quit" or "pause settings" or "notices" or "win" or "death":
                // Set before the scene starts, and set to false for the other names, so that just
                // "fight touch" gets the touch layout.
                DesktopControls.TouchScheme = screen == "fight touch";
                Fight(screen, Start(GamePlayScene.SceneName));
                return;
            case "win new weapon":
                // Level two's win unlocks a weapon.
                var second = Start(GamePlayScene.SceneName);
                Prefs.SetInt(LevelHandler.LEVEL_KEY, 1);
                // The level is counted from zero, so 1 is the second level. The preference is
                // written once the scope exists, and the scene is loaded again so that it starts
                // on that level.
                second.Host.Scenes.LoadSceneNow(GamePlayScene.SceneName);
                Fight("win", second);
                return;
            case "endless" or "endless over":
                Start(EndlessScene.SceneName).StepSeconds(1f);
                if (screen == "endless over") Die();
                game!.Step(2);
                return;
        }
        Menus(screen, Start(MainMenuScene.SceneName));
    }

    private void Menus(string screen, GameScope game)
    {
        Prefs.SetInt("UnlockedLevels", 2); // interstitials come, endless is open
        game.StepSeconds(3f); // the ads have loaded, the notices have settled
        var s = Menu;
        var ads = ApplovinAdManager.Instance!;
        switch (screen)
        {
            case "levels":
                s.mainMenu!.PlayButton();
                s.HideHome();
                game.StepSeconds(2.1f);
                // Leaving the home screen can bring up an interstitial, which would lie over the
                // level list; it is closed so that the list is what gets measured.
                if (game.Network.ActiveFullscreen is { } ad) ad.Close();
                break;
            case "quit": Runtime.Current.FindByName("QUIT")!.GetComponent<Button>()!.OnClick.Invoke(); break;
            case "loadout": s.PickLevel(0); s.OpenLoadout(); break;
            case "daily reward": s.OpenDailyReward(); break;
            case "daily collect":
                s.OpenDailyReward();
                game.Step();
                s.calendar!.dayButtons[0]!.OnClick.Invoke();
                break;
            case "rebinding":
                s.OpenSettings();
                SettingsScreen.Current!.rebinder!.Listen(InputAction.Swap, 0);
                break;
            case "rebound":
                // The longest thing the status line says: a key moved from one action to another.
                s.OpenSettings();
                // Listens for the second binding of Swap and then taps R, the key that reloads, so
                // that the status line has to report the move.
                SettingsScreen.Current!.rebinder!.Listen(InputAction.Swap, 1);
                game.Step(2);
                game.Script.TapKey(Key.R);
                break;
            case "keep display":
                s.OpenSettings();
                SettingsScreen.Current!.ShowTab(1);
                DisplayKeepDialog.Build().Ask((DisplayMode.Windowed, 1280, 720));
                break;
            case "weapon refused":
                s.PickLevel(0);
                s.weaponSelection!.NextButtonPressed();
                game.Step();
                // No coins are handed out first, so that the purchase is turned down and the
                // refusal text shows.
                Runtime.Current.FindByName("Buy 1")!.GetComponent<Button>()!.OnClick.Invoke();
                break;
            case "weapon notice":
                // The coins are set before the level is picked, so that the weapon screen opens
                // with enough of them for its notice.
                Data.PlayerCoins = 600;
                s.PickLevel(0);
                break;
            case "interstitial": ads.ShowInterstitial(); break;
            case "app open":
                ads.ShowAppOpenAdIfReady(); // the first asks for one
                // The ad is not ready on the first request, so the request is repeated on each
                // step, for at most 600 steps, until a fullscreen ad is up.
                Assert.True(game.Host.StepUntil(() =>
                {
                    ads.ShowAppOpenAdIfReady();
                    return game.Network.ActiveFullscreen is not null;
                }, 60 * 10), "an app-open ad shows");
                break;
            case "rewarded" or "rewarded earned":
                ads.ShowRewardedAd(() => { });
                if (screen == "rewarded earned") game.StepSeconds(40f);
                break;
            // The number after "weapon " is how often Next is pressed: "weapon 4" presses four
            // times, "weapon 0" not at all. "weapon refused" and "weapon notice" share the prefix
            // and must stay above this case, since their endings are not numbers and parsing would
            // throw.
            case var w when w.StartsWith("weapon ", StringComparison.Ordinal):
                s.PickLevel(0);
                for (int i = 0; i < int.Parse(w[7..], System.Globalization.CultureInfo.InvariantCulture); i++) s.weaponSelection!.NextButtonPressed();
                break;
            case var t when t.StartsWith("settings ", StringComparison.Ordinal):
                s.OpenSettings();
                // Turns the digit at index 9 into a tab number, so "settings 2" opens tab 2. This
                // works for a single digit.
                SettingsScreen.Current!.ShowTab(t[9] - '0');
                break;
        }
        // A few frames so that what was just opened is laid out and drawn before it is measured.
        game.Step(3);
    }

    private void Fight(string screen, GameScope game)
    {
        game.StepSeconds(1f);
        switch (screen)
        {
            case "reloading":
                // A clip that is not full, so that R starts a reload and its indicator shows.
                Find<GunFireUI>().gun!.bulletsLeft = 1;
                game.Tap(Key.R);
                break;
            case "boss":
                var bar = Find<BossHealthBar>();
                bar.Enabled = false; // shown as if the boss were out
                bar.panel!.SetActive(true);
                break;
            case "pause" or "pause quit" or "pause settings":
                game.Tap(Key.Escape);
                game.Step();
                if (screen == "pause quit") Find<PauseMenu>().AskToQuit();
                if (screen == "pause settings") Find<PauseMenu>().OpenSettings();
                break;
            case "notices":
                Notices.Show(SaveFailedNotice.Id, SaveFailedNotice.Text);
                // The file path and message inside are marked verbatim, because they read the same
                // in each language and would otherwise be reported as untranslated in the
                // pseudo-language.
                Notices.Show(ContentReloader.NoticeId, Strings.Format("Content not reloaded: {0}", Strings.Verbatim("levels/01-maple-street.json:12: 'waves' is missing")));
                break;
            case "win":
                var director = Find<LevelHandler>().levelManager!;
                // Skips ahead to the last wave, so that the level can be won within the step
                // limit.
                director.currentWave = director.waves.Length - 1;
                // Every zombie as it comes (late ones too) on the way to the rail's end, until the win panel shows.
                Assert.True(game.Host.StepUntil(() =>
                {
                    // Loops over a copy, since a zombie's death may take it out of the list being
                    // walked. It runs again on each step to catch those that arrive later.
                    foreach (var zombie in LevelManager.activeZombies.ToArray()) zombie.TakeDamage(1_000_000);
                    return UIManager.Instance!.winPanel!.ActiveSelf;
                }, 60 * 120), $"the level was won: {LevelManager.activeZombies.Count} alive, {director.Pending} to come, wave {director.currentWave} of {director.waves.Length}, handler done {Find<LevelHandler>().levelCompleted}");
                game.StepSeconds(3f);
                break;
            case "death":
                Die();
                break;
        }
        game.Step(3);
    }

    /// <summary>
    /// Kills the player and waits up to 600 steps for the fail panel, because it need not open in
    /// the same frame as the blow.
    /// </summary>
    private void Die()
    {
        Find<PlayerHealth>().TakeDamage(100_000);
        Assert.True(game!.Host.StepUntil(() => UIManager.Instance!.failPanel!.ActiveSelf, 60 * 10), "the player fell");
    }

    /// <summary>
    /// Written into the fault by Problems and searched for by the layout test to decide whether to
    /// add its advice, so both must use this constant.
    /// </summary>
    private const string NotFromTable = "which is not from the string table";

    /// <summary>
    /// Returns one line per fault, empty when all is well. A text that overflows its own box is not
    /// also checked against its container, since that would mostly repeat the same fault, but the
    /// window check runs either way.
    /// </summary>
    private static List<string> Problems()
    {
        var problems = new List<string>();
        var fits = UiSystem.Of(Runtime.Current).MeasureTexts(Metrics);
        // Without this, a screen that drew nothing would pass as faultless.
        Assert.True(fits.Count > 0, "something was drawn");
        foreach (var fit in fits)
        {
            string where = PathOf(fit.Text.Transform);
            // Table texts are accented in the pseudo-language, so plain letters give away a text
            // written straight into the code. In a real language nothing can be told this way, so
            // the check is skipped.
            if (Strings.IsPseudo && PseudoLocale.HasUntranslatedLetters(fit.Shown))
                problems.Add($"'{where}' shows \"{fit.Shown}\", {NotFromTable}");
            if (!fit.Fits)
                problems.Add($"'{where}' shows \"{fit.Shown}\" {Size(fit.Ink)} in its box of {Size(fit.Box)}");
            else if (Container(fit.Text) is { } box && !Inside(fit.Ink, box.Rect))
                problems.Add($"'{where}' shows \"{fit.Shown}\" at {fit.Ink} out of '{box.Name}' at {box.Rect}");
            if (!Inside(fit.Ink, new UiRect(0, 0, Screen.Width, Screen.Height)))
                problems.Add($"'{where}' shows \"{fit.Shown}\" at {fit.Ink}, out of the window");
        }
        return problems;
    }

    /// <summary>
    /// The nearest panel, button or field a text is laid out in: a drawn image above it, not covering the whole
    /// window, whose rectangle holds the text's box (a label hung outside its parent on purpose has none).
    /// </summary>
    private static (string Name, UiRect Rect)? Container(Text text)
    {
        var box = text.RectTransform.ScreenRect;
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
        {
            var image = t.GameObject.GetComponent<Image>();
            // An image that is switched off, or nearly transparent without an outline, is no
            // visible frame for the text, so the search goes on to the next parent.
            if (image == null || !image.Enabled || (image.Color.A <= 0.05f && image.OutlineWidth <= 0f)) continue;
            var r = image.RectTransform.ScreenRect;
            if (r.Width >= Screen.Width - 1 && r.Height >= Screen.Height - 1) return null;
            // The nearest visible image decides. If it does not hold the text's box, the search
            // ends with null and does not try larger parents.
            return Inside(box, r) ? (t.GameObject.Name, r) : null;
        }
        return null;
    }

    /// <summary>
    /// Allows one pixel on each side for rounding: with the outer edge at 100, an inner edge at
    /// 99.2 passes and one at 98.5 does not.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer)
        => inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.XMax <= outer.XMax + 1f && inner.YMax <= outer.YMax + 1f;

    private static string Size(UiRect r) => $"{r.Width:0}x{r.Height:0}";

    /// <summary>
    /// Walks up to the root, putting each parent's name in front, which gives paths such as
    /// LoadingCanvas/LoadingPanel/Tip.
    /// </summary>
    private static string PathOf(Transform t)
    {
        var sb = new StringBuilder(t.GameObject.Name);
        for (var p = t.Parent; p != null; p = p.Parent) sb.Insert(0, p.GameObject.Name + "/");
        return sb.ToString();
    }
}
