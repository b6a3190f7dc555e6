/*
 * Plays the App from its loading screen with the built-in player and reads the road it took from
 * log.txt. One test runs it twice on the same data folder, so the second run continues from the
 * progress the first one stored. The other leaves a single run going for a fixed time and checks
 * how far it came, that its log is clean and that its fights allocate nothing.
 */
namespace LastWaypoint.App.Tests;

/// <summary>The whole road from the loading screen, as a player starting the game would take it.</summary>
public sealed class RoadRunTests
{
    /// <summary>
    /// One run up to the first completed level. Progress stays in the folder, so calling it again
    /// with the same one starts from the level just unlocked.
    /// </summary>
    private static string[] Run(string dir)
    {
        var r = AppProcess.Run(["--headless", "--autoplay", "--quit-on", "level-complete", "--seed", "4", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        return File.ReadAllLines(Path.Combine(dir, "log.txt"));
    }

    [Fact]
    public void From_the_loading_screen_through_the_menus_and_the_cutscene_to_a_completed_level_and_on_to_the_next()
    {
        string dir = AppProcess.NewDataDir();
        var first = Run(dir);
        string[] expected =
        [
            "[LevelSelection] Saved CurrentLevel = 0",
            "[CutsceneLoader] Level 1 selected → Playing cutscene...",
            "[LevelHandler] Loaded CurrentLevel = 0",
            "Level Completed! Unlocked next level.",
        ];
        // Each search starts after the line found before it, so the four must appear in this
        // order, though other lines may stand between them.
        int at = 0;
        foreach (var line in expected)
        {
            int i = Array.FindIndex(first, at, l => l.Contains(line, StringComparison.Ordinal));
            Assert.True(i >= 0, $"'{line}' missing");
            at = i + 1;
        }
        Assert.DoesNotContain(first, l => l.StartsWith("[Error]", StringComparison.Ordinal));

        // The first run unlocked level 2, stored as 1, and this level is entered without a
        // cutscene.
        var second = Run(dir);
        Assert.Contains(second, l => l.Contains("[CutsceneLoader] Skipping cutscene for Level 2", StringComparison.Ordinal));
        Assert.Contains(second, l => l.Contains("[LevelHandler] Loaded CurrentLevel = 1", StringComparison.Ordinal));
        Assert.DoesNotContain(second, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    [Fact]
    public void Playing_on_through_next_level_clicks_logs_no_warning_and_no_error()
    {
        string dir = AppProcess.NewDataDir();
        // Three levels of the campaign, their fights some minutes each.
        string report = Path.Combine(dir, "perf.json");
        var r = AppProcess.Run(["--headless", "--autoplay", "--quit-after", "700", "--seed", "2", "--data-dir", dir, "--perf-report", report]);
        Assert.Equal(0, r.ExitCode);
        var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
        // The level is logged at each load, so three such lines stand for three levels entered.
        Assert.True(log.Count(l => l.Contains("[LevelHandler] Loaded CurrentLevel", StringComparison.Ordinal)) >= 3, "fewer than three levels were reached");
        Assert.DoesNotContain(log, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        FightAllocations.AssertNone(report, log, "the campaign from the menu");
    }
}
