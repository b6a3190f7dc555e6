/*
 * Starts the App headless as a process of its own and judges it by what it leaves behind: the exit
 * code, the log, prefs.json, the frame report and standard error. Each run gets a data folder; a
 * test that needs stored progress writes prefs.json there before the start, and results are read
 * only after the run has ended. InOrder checks the sequence of log lines, and
 * FightAllocations.AssertNone weighs a frame report against the log, so both must come from the
 * same run.
 */
using System.Text.Json;
using static LastWaypoint.App.Tests.AppProcess;

namespace LastWaypoint.App.Tests;

/// <summary>The App started as a player would, on the fight scene.</summary>
public sealed class FightRunTests
{
    /// <summary>
    /// Passes when each expected text is part of a log line further down than the one matched
    /// before it; other lines may lie between. In the log A, B, A the texts A, A match entries 0
    /// and 2, while B, B fails.
    /// </summary>
    private static void InOrder(string[] log, params string[] lines)
    {
        int at = 0;
        foreach (var line in lines)
        {
            // A start equal to the log's length is allowed and finds nothing, so a text expected
            // after the last line fails with the message below, not with an exception.
            int found = Array.FindIndex(log, at, l => l.Contains(line, StringComparison.Ordinal));
            Assert.True(found >= 0, $"'{line}' missing after line {at}");
            // One past the match, so that a single log line cannot answer two expected texts.
            at = found + 1;
        }
    }

    /// <summary>
    /// Wins level one on a fixed seed, then holds the stored progress against the log. The folder
    /// gets no prefs.json, so unlocks and coins come from this run alone, and the run ends on the
    /// win, not on a time limit.
    /// </summary>
    [Fact]
    public void Autoplay_completes_level_one_and_saves_the_unlock_and_the_coins_the_kills_paid()
    {
        string dir = AppProcess.NewDataDir();
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-on", "level-complete", "--seed", "1", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        InOrder(log,
            "[LevelHandler] Loaded CurrentLevel = 0",
            "Spawning Wave 1",
            "All zombies defeated! Moving to next area...",
            "Calling FollowPath()",
            "Spawning Wave 2",
            "All waves completed!",
            "Level Completed! Unlocked next level.");
        Assert.DoesNotContain(log, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        var ints = prefs.RootElement.GetProperty("int");
        Assert.Equal(2, ints.GetProperty("UnlockedLevels").GetInt32());
        int kills = log.Count(l => l == "[Message] Zombie Died");
        int headshots = log.Count(l => l.Contains("Headshot! Zombie killed instantly.", StringComparison.Ordinal));
        Assert.True(kills > 0);
        // A kill pays 10 and a headshot 10 more: 12 kills with 3 headshots among them make 120 +
        // 30 = 150.
        Assert.Equal(kills * 10 + headshots * 10, ints.GetProperty("PlayerCoins").GetInt32());

        // The win is graded from what the guns really did: every kill and headshot of the log is counted.
        var result = System.Text.RegularExpressions.Regex.Match(string.Join('\n', log),
            @"Level result: time ([0-9]+\.[0-9]) s, shots ([0-9]+), hits ([0-9]+), headshots ([0-9]+), kills ([0-9]+), grade ([SABC])");
        // Checked before the groups are read: a failed match has empty groups, and parsing those
        // would throw without naming the cause.
        Assert.True(result.Success, "no result line");
        // Fits groups 2 to 5; group 1 has a decimal point and group 6 is a letter.
        int Group(int i) => int.Parse(result.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((headshots, kills), (Group(4), Group(5)));
        // Hits must lie between headshots and shots, both ends included.
        Assert.InRange(Group(3), headshots, Group(2));
        Assert.True(float.Parse(result.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 20f);
        // The letter's position is the stored number: C is 1, B 2, A 3 and S 4. The leading space
        // keeps C from being 0.
        Assert.Equal(" CBAS".IndexOf(result.Groups[6].Value[0]), ints.GetProperty("BestGrade0").GetInt32());
    }

    [Fact]
    public void Progress_stored_by_the_build_before_content_was_files_plays_on_with_nothing_lost()
    {
        // prefs.json as that build wrote it four levels in: level 4 chosen, the shotgun bought.
        string dir = AppProcess.NewDataDir();
        // CurrentLevel counts from 0, so 3 is the fourth level, while UnlockedLevels is a count.
        // The selected weapon, 2, is the one whose totalWeapons2 is 1.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """
            {
              "int": {
                "BestGrade0": 2, "BestGrade1": 3, "BestGrade2": 1,
                "CurrentLevel": 3, "PlayerCoins": 5000, "SelectedWeapon": 2, "UnlockedLevels": 4,
                "totalLevel0": 0, "totalLevel1": 0, "totalLevel2": 0, "totalLevel3": 0, "totalLevel4": 0,
                "totalWeapons0": 1, "totalWeapons1": 0, "totalWeapons2": 1, "totalWeapons3": 0, "totalWeapons4": 0
              },
              "float": {},
              "string": {}
            }
            """);
        // Ends by time, not by a win: the check below expects the stored UnlockedLevels of 4,
        // which a win could raise.
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--seed", "4", "--quit-after", "20", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        InOrder(log, "[LevelHandler] Loaded CurrentLevel = 3", "Spawning Wave 1");
        Assert.DoesNotContain(log, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        var ints = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement.GetProperty("int");
        Assert.Equal((4, 1, 3), (ints.GetProperty("UnlockedLevels").GetInt32(), ints.GetProperty("totalWeapons2").GetInt32(), ints.GetProperty("BestGrade1").GetInt32()));
        // A lower bound, because kills during the run may add to the stored 5000.
        Assert.True(ints.GetProperty("PlayerCoins").GetInt32() >= 5000);
    }

    [Fact]
    public void A_headless_run_writes_its_frame_report_at_exit_with_the_fight_counted_and_nothing_drawn()
    {
        string dir = AppProcess.NewDataDir();
        string report = Path.Combine(dir, "perf.json");
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-on", "level-complete", "--data-dir", dir, "--perf-report", report]);
        Assert.Equal(0, r.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        // The whole run bounds the fight's share: two seconds are 120 frames at 60 a second, so of
        // 6000 frames at most 5880 may count as fight.
        int frames = root.GetProperty("frames").GetInt32();
        var fight = root.GetProperty("fight");
        // The fight counts from two seconds after the load until the level is won.
        Assert.InRange(fight.GetProperty("frames").GetInt32(), 600, frames - 120);
        Assert.InRange(root.GetProperty("zombiesAliveMax").GetInt32(), 1, 40);
        Assert.True(root.GetProperty("simMs").GetProperty("median").GetDouble() > 0);
        // A maximum of 0 means that no single frame drew anything.
        Assert.Equal(0, root.GetProperty("drawCalls").GetProperty("max").GetInt32());
    }

    /// <summary>
    /// AssertNone lets through only what the distinct fractional damage numbers of the log account
    /// for: with 3 of them, up to 3 allocating frames and 3 * 160 = 480 bytes pass. It also
    /// requires that no garbage collection was counted in the fight.
    /// </summary>
    [Theory]
    [InlineData(400)]
    [InlineData(1000)]
    public void A_large_horde_fights_without_allocating(int zombies)
    {
        string dir = AppProcess.NewDataDir();
        string report = Path.Combine(dir, "perf.json");
        var r = AppProcess.Run(["--headless", "--scene", "Horde", "--zombies", zombies.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--autoplay", "--quit-after", "60", "--seed", "4", "--data-dir", dir, "--perf-report", report]);
        Assert.Equal(0, r.ExitCode);
        FightAllocations.AssertNone(report, LogOf(dir), $"a horde of {zombies}");
    }

    [Fact]
    public void Autoplay_holds_out_past_the_fifth_endless_wave_without_allocating_and_the_best_wave_is_saved()
    {
        string dir = AppProcess.NewDataDir();
        string report = Path.Combine(dir, "perf.json");
        var r = AppProcess.Run(["--headless", "--scene", "Endless", "--autoplay", "--quit-after", "200", "--seed", "1", "--data-dir", dir, "--perf-report", report]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        // Waves without end, fought with the copies made at the start and the fallen brought back.
        FightAllocations.AssertNone(report, log, "endless mode");
        // The expected sizes follow four zombies per wave number: 4 in wave 1, 20 in wave 5, 24 in
        // wave 6.
        InOrder(log, "Endless wave 1: 4 zombies", "Endless wave 5: 20 zombies", "Endless wave 6: 24 zombies");
        Assert.DoesNotContain(log, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        var ints = prefs.RootElement.GetProperty("int");
        Assert.True(ints.GetProperty("EndlessBestWave").GetInt32() >= 6);
        // Five full waves are 60 zombies, at least 600 coins at 10 a kill. Headshots and kills in
        // later waves only raise the sum, hence the lower bound.
        Assert.True(ints.GetProperty("PlayerCoins").GetInt32() >= 10 * (4 + 8 + 12 + 16 + 20));
    }

    [Fact]
    public void On_the_finale_autoplay_brings_the_boss_down_and_only_then_is_the_level_won()
    {
        string dir = AppProcess.NewDataDir();
        // CurrentLevel 4 is the fifth level, counted from 0, and UnlockedLevels 5 makes it an open
        // one.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"int":{"CurrentLevel":4,"UnlockedLevels":5},"float":{},"string":{}}""");
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-on", "level-complete", "--seed", "1", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        // InOrder matches parts of lines, so the shortened last text holds whatever follows it on
        // the line.
        InOrder(log, "[LevelHandler] Loaded CurrentLevel = 4", "Spawning Wave 8", "[Message] Boss appeared", "[Message] Boss defeated", "All waves completed!", "Level Completed!");
        Assert.Single(log, l => l == "[Message] Boss appeared");
        Assert.DoesNotContain(log, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        // The last hit was one of many, not an instant kill of the whole health.
        int defeated = Array.IndexOf(log, "[Message] Boss defeated");
        // The damage line must stand directly before the defeat. This also proves the prefix that
        // the next check cuts off to parse the number.
        Assert.StartsWith("[Message] Zombie took damage: ", log[defeated - 1]);
        Assert.True(float.Parse(log[defeated - 1]["[Message] Zombie took damage: ".Length..], System.Globalization.CultureInfo.InvariantCulture) < 500f);
    }

    /// <summary>
    /// No autoplay is asked for, so nobody fights back. The run has no time limit and relies on the
    /// death to end it; warnings are tolerated here, errors are not.
    /// </summary>
    [Fact]
    public void Without_a_player_the_zombies_win_and_the_run_ends_on_the_death()
    {
        string dir = AppProcess.NewDataDir();
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--quit-on", "player-died", "--seed", "1", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        Assert.Contains("[Message] Player died!", log);
        Assert.DoesNotContain(log, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both runs differ only in their data folder. The logs are compared entry by entry, so an
    /// extra, missing or moved line fails as well as a changed one.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_log()
    {
        string a = AppProcess.NewDataDir(), b = AppProcess.NewDataDir();
        foreach (var dir in new[] { a, b })
            Assert.Equal(0, AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-after", "40", "--seed", "3", "--data-dir", dir]).ExitCode);
        // The header (the date, the machine) is the one part allowed to differ.
        Assert.Equal(Engine.LogHeader.Skip(LogOf(a)), Engine.LogHeader.Skip(LogOf(b)));
    }

    [Fact]
    public void A_plain_headless_run_quits_on_time_with_a_clean_log()
    {
        string dir = AppProcess.NewDataDir();
        var r = AppProcess.Run(["--headless", "--quit-after", "5", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain(LogOf(dir), l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData(null, false)]
    public void With_allocation_tracing_asked_for_the_fight_frames_table_goes_to_standard_error_at_exit(string? trace, bool table)
    {
        string dir = AppProcess.NewDataDir();
        string report = Path.Combine(dir, "perf.json");
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-after", "6", "--seed", "1", "--data-dir", dir, "--perf-report", report],
            env: new Dictionary<string, string?> { ["LW_ALLOC_TRACE"] = trace });
        Assert.Equal(0, r.ExitCode);
        // Compares presence with the expectation, so the case without a trace fails if the table
        // is printed anyway.
        Assert.Equal(table, r.StdErr.Contains("allocation trace (fight frames, bytes, times, first frame):", StringComparison.Ordinal));
        // What the trace allocates for itself (its categories, met in the first fight frames) is not the fight's.
        FightAllocations.AssertNone(report, LogOf(dir), trace is null ? "untraced" : "traced");
    }
}
