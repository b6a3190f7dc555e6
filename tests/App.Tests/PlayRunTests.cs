/*
 * Runs the real App headless, once per scene or menu path, and judges each run by what it leaves
 * behind: its exit code, the log, prefs.json and scores.json. Each test takes a data folder of its
 * own, drives the App with command-line flags or a click script, then reads the files back. Where
 * a test runs the App twice on one folder, the second run proves that a choice or a purchase was
 * stored. The seed is given on each run, and the last test plays five levels in parallel, each in
 * a separate folder.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using static LastWaypoint.App.Tests.AppProcess;

namespace LastWaypoint.App.Tests;

/// <summary>Difficulty, score, high scores and death as a player meets them: the App run end to end.</summary>
public sealed class PlayRunTests
{
    /// <summary>
    /// The integer settings in prefs.json. GetProperty throws when the file has no "int" object, so
    /// a caller that expects a member to be absent still needs that object to be there.
    /// </summary>
    private static JsonElement Ints(string dir)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        // Disposing the document on return invalidates its elements; Clone makes one that outlives
        // it.
        return prefs.RootElement.GetProperty("int").Clone();
    }

    /// <summary>
    /// The level stands at the start of a log line, so StartsWith does not trip over a message that
    /// merely mentions a warning.
    /// </summary>
    private static void NoWarnings(string[] log)
        => Assert.DoesNotContain(log, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));

    [Fact]
    public void A_hard_run_given_on_the_command_line_scores_the_level_into_the_hard_table_and_stores_no_choice()
    {
        string dir = AppProcess.NewDataDir();
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--difficulty", "hard", "--quit-on", "level-complete", "--seed", "1", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        NoWarnings(log);
        var line = Assert.Single(log, l => l.Contains("Level result:", StringComparison.Ordinal));
        // Group 1 is the kills, group 2 the grade, group 3 the score. The closing $ makes Hard the
        // last word of the line, so anything after it fails the match.
        var m = Regex.Match(line, @"kills ([0-9]+), grade ([SABC]), score ([0-9]+), difficulty Hard$");
        Assert.True(m.Success, line);
        // Hard brings more zombies than the level's own spawn points, and every one of them is killed.
        Assert.True(int.Parse(m.Groups[1].Value) > log.Count(l => l.StartsWith("[Message] Spawning Wave", StringComparison.Ordinal)));

        using var scores = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "scores.json")));
        // The table's key joins level and difficulty. The folder is new, so this run's result must
        // be the single entry in it.
        var entry = Assert.Single(scores.RootElement.GetProperty("tables").GetProperty("level1.hard").EnumerateArray());
        Assert.Equal(long.Parse(m.Groups[3].Value), entry.GetProperty("score").GetInt64());
        Assert.Equal(m.Groups[2].Value, entry.GetProperty("grade").GetString());
        Assert.True(DateTimeOffset.TryParse(entry.GetProperty("date").GetString(), out _));
        // The flag rules this run alone: a stored Difficulty would carry Hard into later starts.
        Assert.False(Ints(dir).TryGetProperty("Difficulty", out _));
    }

    [Fact]
    public void Hard_picked_on_the_level_cards_is_kept_and_a_death_shows_the_fight_s_figures()
    {
        string dir = AppProcess.NewDataDir();
        string script = Script(dir,
            """{"t":4,"click":"PLAY"}""",
            """{"t":4,"click":"HARD"}""",
            """{"t":4,"click":"LEVEL 1"}""",
            """{"t":4,"click":"SELECT"}""",
            """{"t":4,"click":"SKIP >>"}""");
        // Standing still, the player is overrun; no ad fills, so none stands between the death and the panel.
        var r = AppProcess.Run(["--headless", "--seed", "3", "--ads", "nofill", "--input", script, "--quit-on", "player-died", "--quit-after", "200", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        // Clicking HARD is stored as the number 2; the log below spells the same choice as "Hard".
        Assert.Equal(2, Ints(dir).GetProperty("Difficulty").GetInt32());
        var log = LogOf(dir);
        NoWarnings(log);
        Assert.Single(log, l => l == "[Message] Player died!");
        // The script never fires, so kills, accuracy and score are all pinned to 0; time and the
        // wave total are left open.
        Assert.Matches(@"^\[Message\] Run over: time [0-9]+\.[0-9] s, kills 0, accuracy 0 %, wave 1 / [0-9]+, score 0, difficulty Hard$",
            Assert.Single(log, l => l.Contains("Run over:", StringComparison.Ordinal)));

        // The next start remembers the choice; PLAY AGAIN on the fail panel starts the level again.
        string again = Script(dir, """{"t":1,"click":"PLAY AGAIN"}""", """{"t":1,"quit":true}""");
        // Same folder and no --difficulty flag, so the Hard seen in this run's log can come only
        // from what the first run stored.
        r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--seed", "3", "--ads", "nofill", "--input", again, "--quit-after", "200", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        log = LogOf(dir);
        NoWarnings(log);
        int died = Array.IndexOf(log, "[Message] Player died!");
        Assert.Contains(log, l => l.EndsWith("difficulty Hard", StringComparison.Ordinal) && l.Contains("Run over:", StringComparison.Ordinal));
        // Entering the scene logs this line too, so the last one is taken. Without a restart it
        // would be the load from before the death, and the comparison below would fail.
        int reload = Array.LastIndexOf(log, "[Message] [LevelHandler] Loaded CurrentLevel = 0");
        Assert.True(reload > died);
    }

    [Fact]
    public void An_endless_run_pays_what_its_kills_earned_through_the_fall_off_and_an_upgrade_bought_is_kept()
    {
        string dir = AppProcess.NewDataDir();
        var r = AppProcess.Run(["--headless", "--scene", "Endless", "--autoplay", "--seed", "2", "--quit-after", "600", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        NoWarnings(log);
        // Equality rather than Contains, so each kill counts once by its exact line.
        int kills = log.Count(l => l == "[Message] Zombie Died");
        int headshots = log.Count(l => l.Contains("Headshot! Zombie killed instantly.", StringComparison.Ordinal));
        // A kill earns 10 and a headshot 10 more: 100 kills with 30 headshots among them make
        // 1300.
        long earned = 10L * kills + 10L * headshots;
        // The sum has to be well past 1500, the scale of the logarithm below, or the fall-off
        // would hardly show in the payment.
        Assert.True(earned > 5000, $"{earned} earned");
        // Pay grows with the logarithm of the earnings: 6000 earned gives 1500 × ln 5 = 2414.16,
        // so 2414 coins. The 1e-9 keeps a product that rounding left just under a whole number
        // from losing a coin.
        long paid = (long)Math.Floor(1500 * Math.Log(1 + earned / 1500.0) + 1e-9);
        // The folder started without coins, so the balance is this one payment.
        Assert.Equal(paid, Ints(dir).GetProperty("PlayerCoins").GetInt32());

        // Those coins buy a step of the pistol's damage on the weapon screen; it stays bought.
        string script = Script(dir,
            """{"t":4,"click":"PLAY"}""",
            """{"t":4,"click":"LEVEL 1"}""",
            """{"t":4,"click":"DAMAGE  500"}""",
            """{"t":5,"quit":true}""");
        // The same folder again, since the purchase needs the coins the endless run stored there.
        r = AppProcess.Run(["--headless", "--seed", "2", "--ads", "nofill", "--input", script, "--quit-after", "60", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("[Message] Weapon 0 damage upgraded to step 1", LogOf(dir));
        var ints = Ints(dir);
        Assert.Equal(1, ints.GetProperty("UpgradeDamage0").GetInt32());
        // The balance falls by exactly the 500 on the button's label, which also shows that the
        // purchase was charged once.
        Assert.Equal(paid - 500, ints.GetProperty("PlayerCoins").GetInt32());
    }

    [Fact]
    public void Escape_takes_the_daily_reward_and_closes_its_popup_and_the_buttons_under_it_answer_after()
    {
        string dir = AppProcess.NewDataDir();
        string script = Script(dir,
            """{"t":4,"click":"DAILY REWARD"}""",
            """{"t":4,"click":"DAY 1"}""",
            """{"t":5,"key":"Escape"}""",
            """{"t":6,"click":"CLOSE"}""",
            """{"t":6,"click":"PLAY"}""",
            """{"t":6,"click":"LEVEL 1"}""",
            """{"t":8,"quit":true}""");
        var r = AppProcess.Run(["--headless", "--seed", "1", "--input", script, "--quit-after", "60", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        // Every click found its button uncovered (a click that finds none waits and warns).
        NoWarnings(log);
        // Levels are stored from zero, so LEVEL 1 is saved as 0. The line shows that the click
        // reached the card once the popups were gone.
        Assert.Contains("[Message] [LevelSelection] Saved CurrentLevel = 0", log);
        // Day 1 pays 100 into an empty balance; a reward taken twice, by the click and again by
        // Escape, would show as 200.
        Assert.Equal(100, Ints(dir).GetProperty("PlayerCoins").GetInt32());
    }

    [Fact]
    public async Task The_built_in_player_s_campaign_lasts_twenty_minutes_with_never_ten_seconds_without_a_threat()
    {
        // Each level played on its own, all five at once: the level's time, its longest quiet stretch.
        var runs = Enumerable.Range(0, 5).Select(level => Task.Run(() =>
        {
            string dir = AppProcess.NewDataDir();
            // With three dollar signs only a triple brace interpolates, so the JSON's own braces
            // stay as they are. UnlockedLevels 5 opens the level that CurrentLevel, counted from
            // zero, points to.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), $$$"""{"int":{"CurrentLevel":{{{level}}},"UnlockedLevels":5}}""");
            string report = Path.Combine(dir, "perf.json");
            var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--seed", "4", "--quit-on", "level-complete", "--quit-after", "900", "--data-dir", dir, "--perf-report", report],
                TimeSpan.FromMinutes(12));
            Assert.Equal(0, r.ExitCode);
            // Started straight into the level, the fight allocates nothing either: what it needs was made with the level.
            FightAllocations.AssertNone(report, LogOf(dir), $"level {level + 1}");
            return LogOf(dir);
        })).ToArray();
        // WhenAll keeps the order of the tasks, so logs[0] is the first level whichever run ends
        // first. An assertion that failed inside a run is thrown here.
        var logs = await Task.WhenAll(runs);

        double total = 0;
        for (int level = 0; level < 5; level++)
        {
            var log = logs[level];
            NoWarnings(log);
            Assert.DoesNotContain("[Message] Player died!", log);
            // A run stopped by its time limit before the level was won has no result line, and
            // Assert.Single fails on it.
            var time = Regex.Match(Assert.Single(log, l => l.Contains("Level result:", StringComparison.Ordinal)), @"time ([0-9.]+) s");
            // The log writes a decimal point, so the invariant culture is needed on machines that
            // use a comma.
            total += double.Parse(time.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            var quiet = Regex.Match(Assert.Single(log, l => l.Contains("Pacing:", StringComparison.Ordinal)), @"without a threat in sight ([0-9.]+) s");
            Assert.True(quiet.Success);
            double longest = double.Parse(quiet.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The limit applies to each level's longest stretch, not to an average, and exactly 10
            // s still passes.
            Assert.True(longest <= 10, $"level {level + 1}: {longest} s without a threat");
        }
        // 1200 s over five levels is 240 s each on average; one short level may be made up by a
        // longer one.
        Assert.True(total >= 20 * 60, $"the campaign took {total} s");
    }
}
