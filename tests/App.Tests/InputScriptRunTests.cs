/*
 * Drives the App with script files whose entries give a time and a key, pad button, mouse button,
 * look, caption to click or quit. Most tests write a script into the data folder, run the App
 * headless on it and then check the log for the effects and their order. Two compare whole logs,
 * between runs of one seed or between languages, with the header left out. The last hands over
 * unusable arguments and expects exit code 2 with a reason on standard error.
 */
using System.Globalization;
using System.Text;
using static LastWaypoint.App.Tests.AppProcess;

namespace LastWaypoint.App.Tests;

/// <summary>The App played from input scripts, as a player's recorded session would play it.</summary>
public sealed class InputScriptRunTests
{
    /// <summary>
    /// Makes left-button entries at even steps, one JSON object to a line: Taps(6, 10, 0.25) gives
    /// t from 6.00 to 8.25. Times are rounded to two decimals, with a point in every culture. The
    /// result is one string of several lines, so it can stand as one element among single entries.
    /// </summary>
    private static string Taps(double from, int count, double every)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\":{from + i * every:0.00},\"button\":\"left\"}}\n");
        // Drops the last line break, so that joining the result with further entries leaves no
        // blank line.
        return sb.ToString().TrimEnd();
    }

    /// <summary>
    /// The times keep the steps apart: the first taps end at 8.25, the reload follows at 8.6, the
    /// swap at 10.5, and the second taps run from 11.5 to 13.75.
    /// </summary>
    [Fact]
    public void A_seeded_fight_from_a_script_gives_the_same_log_line_for_line()
    {
        // Aim at the first zombie up the street, shoot, reload, swap on the pad, shoot again, then stand and die.
        string[] script =
        [
            """{"t":1,"look":[-30,-4]}""",
            Taps(6, 10, 0.25),
            """{"t":8.6,"key":"R"}""",
            """{"t":10.5,"pad":"Y"}""",
            Taps(11.5, 10, 0.25),
        ];
        string a = AppProcess.NewDataDir(), b = AppProcess.NewDataDir();
        foreach (var dir in new[] { a, b })
        {
            // The death is meant to end the run and 120 seconds only cap it; the check on the last
            // Player line shows that the death did come.
            var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--seed", "4", "--input", Script(dir, script), "--quit-on", "player-died", "--quit-after", "120", "--data-dir", dir]);
            Assert.Equal(0, r.ExitCode);
        }
        var log = LogOf(a);
        Assert.Contains("[Message] Reload Complete", log);
        Assert.Contains("[Message] Swapping from weapon 0 to weapon 1", log);
        Assert.Contains("[Message] Zombie Died", log);
        Assert.Equal("[Message] Player died!", log.Last(l => l.Contains("Player", StringComparison.Ordinal)));
        Assert.DoesNotContain(log, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Equal(Engine.LogHeader.Skip(log), Engine.LogHeader.Skip(LogOf(b)));
    }

    /// <summary>
    /// The click and the quit both carry t 6, yet the caption shows only after the death. The click
    /// has to wait for it and the quit has to wait behind the click, which the second level load
    /// after the death confirms.
    /// </summary>
    [Fact]
    public void Escape_pauses_and_resumes_a_fight_a_pad_swap_a_click_on_play_again_once_it_shows_and_quit()
    {
        string dir = AppProcess.NewDataDir();
        string script = Script(dir,
            """{"t":3,"key":"Escape"}""",
            """{"t":3.5,"key":"Escape"}""",
            """{"t":5,"pad":"Y"}""",
            """{"t":6,"click":"PLAY AGAIN"}""",
            """{"t":6,"quit":true}""");
        // No ads fill, so no interstitial stands between the death and the result panel.
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--seed", "2", "--ads", "nofill", "--input", script, "--quit-after", "300", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        int resumed = Array.IndexOf(log, "[Message] Game resumed");
        // The lower bound of 0 also catches a missing line, for which IndexOf gives -1. The same
        // holds for the swap below.
        Assert.InRange(Array.IndexOf(log, "[Message] Game paused"), 0, resumed);
        int swap = Array.IndexOf(log, "[Message] Swapping from weapon 0 to weapon 1");
        Assert.True(swap > resumed);
        int died = Array.IndexOf(log, "[Message] Player died!");
        Assert.InRange(swap, 0, died);
        // Play again reloads the fight; the quit right after it ends the run before a second fight could end.
        Assert.Equal(2, log.Count(l => l == "[Message] [LevelHandler] Loaded CurrentLevel = 0"));
        Assert.True(Array.LastIndexOf(log, "[Message] [LevelHandler] Loaded CurrentLevel = 0") > died);
        Assert.Single(log, l => l == "[Message] Player died!");
        Assert.DoesNotContain(log, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// No scene is named, so the run starts where the App does. The first four clicks share t 4:
    /// their order in the script sets the sequence, and each waits for its caption.
    /// </summary>
    [Fact]
    public void The_road_from_the_menu_to_a_fight_is_played_by_clicking_captions_as_they_show()
    {
        // The README's example.
        string dir = AppProcess.NewDataDir();
        string script = Script(dir,
            """{"t":4,"click":"PLAY"}""",
            """{"t":4,"click":"LEVEL 1"}""",
            """{"t":4,"click":"SELECT"}""",
            """{"t":4,"click":"SKIP >>"}""",
            """{"t":20,"key":"Escape"}""",
            """{"t":21,"click":"RESUME"}""",
            """{"t":22,"pad":"Y"}""",
            """{"t":25,"quit":true}""");
        var r = AppProcess.Run(["--headless", "--seed", "1", "--input", script, "--quit-after", "60", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        string[] road =
        [
            "[Message] [LevelSelection] Saved CurrentLevel = 0",
            "[Message] [CutScene] Skipped by the player",
            "[Message] [LevelHandler] Loaded CurrentLevel = 0",
            "[Message] Game paused",
            "[Message] Game resumed",
            "[Message] Swapping from weapon 0 to weapon 1",
        ];
        int at = 0;
        foreach (var line in road)
        {
            // Compares whole lines and starts again at the match itself, not after it; that works
            // because the six expected lines all differ. The assertion must follow at once, since
            // a start of -1 would throw in the next round.
            at = Array.IndexOf(log, line, at);
            Assert.True(at >= 0, $"'{line}' missing or out of order");
        }
        Assert.DoesNotContain(log, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        // A new player's road to the first level has no interstitial on it.
        Assert.DoesNotContain("[Message] Ad shown: interstitial", log);
    }

    [Fact]
    public void In_any_language_the_same_script_of_english_captions_plays_the_same_road_and_the_log_stays_english()
    {
        // Plays the script with the language set beforehand in settings.json and returns the log
        // without its header, ready to compare.
        string[] Run(string language)
        {
            string dir = AppProcess.NewDataDir();
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"version\": 1, \"interface\": {\"language\": \"" + language + "\"}}");
            string script = Script(dir,
                """{"t":4,"click":"PLAY"}""",
                """{"t":4,"click":"LEVEL 1"}""",
                """{"t":4,"click":"SELECT"}""",
                """{"t":4,"click":"SKIP >>"}""",
                """{"t":20,"key":"Escape"}""",
                """{"t":21,"click":"RESUME"}""",
                """{"t":25,"quit":true}""");
            var r = AppProcess.Run(["--headless", "--seed", "1", "--input", script, "--quit-after", "60", "--data-dir", dir]);
            Assert.Equal(0, r.ExitCode);
            // The setting must still be there after the run, so a language that was reset cannot
            // pass as a matching log.
            Assert.Contains($"\"language\": \"{language}\"", File.ReadAllText(Path.Combine(dir, "settings.json")), StringComparison.Ordinal);
            return Engine.LogHeader.Skip(LogOf(dir)).ToArray();
        }

        // The English log is the yardstick: being equal to it, the other logs also contain the
        // resume and no warning or error.
        var english = Run("en");
        Assert.Contains("[Message] Game resumed", english);
        Assert.DoesNotContain(english, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Equal(english, Run("de"));
        Assert.Equal(english, Run("pseudo"));
    }

    [Fact]
    public void A_bad_script_or_a_missing_one_stops_the_run_before_it_starts()
    {
        string dir = AppProcess.NewDataDir();
        string bad = Path.Combine(dir, "bad.jsonl");
        // The misspelt key stands on the second line, which is why the expected message carries
        // :2: after the path.
        File.WriteAllLines(bad, ["""{"t":1,"key":"Escape"}""", """{"t":2,"key":"Escpae"}"""]);
        var r = AppProcess.Run(["--headless", "--input", bad, "--data-dir", dir]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{bad}:2: unknown key 'Escpae'", r.StdErr);
        // Passes if there is no log file or an empty one.
        Assert.False(File.Exists(Path.Combine(dir, "log.txt")) && LogOf(dir).Length > 0, "the game started");

        r = AppProcess.Run(["--headless", "--input", Path.Combine(dir, "missing.jsonl"), "--data-dir", dir]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("missing.jsonl' cannot be read", r.StdErr);

        r = AppProcess.Run(["--headless", "--record", Path.Combine(dir, "rec.jsonl"), "--data-dir", dir]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--record", r.StdErr);

        string good = Script(dir, """{"t":1,"key":"Escape"}""");
        // Run without --headless, which is refused together with --record above, so that the
        // shared path is what stops it. The script must keep its one line.
        r = AppProcess.Run(["--input", good, "--record", good, "--data-dir", dir]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("would write over", r.StdErr);
        Assert.Single(File.ReadAllLines(good));
    }
}
