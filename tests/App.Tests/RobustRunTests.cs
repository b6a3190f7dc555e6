/*
 * Runs the App as a separate process and disturbs it from outside, with a second start on the same
 * folder, a kill, a SIGTERM or a folder in the log's place. What counts is the exit code, stderr
 * and the files left in the data folder. One test also lets a loopback server count the probes of
 * a headless game. Games that are to be stopped from outside get a --quit-after of 100000, so that
 * they don't end first.
 */
using System.Diagnostics;

namespace LastWaypoint.App.Tests;

/// <summary>Runs that go wrong around the game: a second copy, a signal, a log that cannot be written.</summary>
public sealed class RobustRunTests
{
    /// <summary>
    /// Only builds the argument list; AppProcess.Run or AppProcess.Start does the starting.
    /// </summary>
    private static string[] Run(string dir, string quitAfter, params string[] more) =>
        ["--headless", "--scene", "MainMenu", "--quit-after", quitAfter, "--data-dir", dir, .. more];

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_a_killed_game_frees_the_folder()
    {
        string dir = AppProcess.NewDataDir();
        using var first = AppProcess.Start(Run(dir, "100000"));
        try
        {
            // A log line shows that the first game is up, so the second one can't win the race for
            // the folder.
            Assert.True(AppProcess.WaitForLine(first, "[Message]"));
            long logBefore = new FileInfo(Path.Combine(dir, "log.txt")).Length;

            var second = AppProcess.Run(Run(dir, "1"));
            Assert.Equal(2, second.ExitCode);
            Assert.Contains("already running with this data folder", second.StdErr);
            Assert.False(File.Exists(Path.Combine(dir, "log.prev.txt"))); // the running game's log was left alone
            Assert.True(new FileInfo(Path.Combine(dir, "log.txt")).Length >= logBefore);
        }
        finally
        {
            first.Kill(); // as a crash: no clean exit releases anything
            first.WaitForExit();
        }
        // Exit code 0 here, against 2 above, shows that the hold on the folder ended with the
        // killed process.
        Assert.Equal(0, AppProcess.Run(Run(dir, "0.5")).ExitCode);
    }

    [Fact]
    public void SIGTERM_mid_level_quits_as_a_quit_does_and_saves_the_coins_the_kills_paid()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = AppProcess.NewDataDir();
        using var game = AppProcess.Start(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-after", "100000", "--data-dir", dir]);
        // The signal must wait for a kill, or there would be no coins to find in the saved file.
        Assert.True(AppProcess.WaitForLine(game, "Zombie Died"));
        // The kill program is used because Process.Kill would end the game at once, with no chance
        // to quit and save.
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        // Reads the rest of the output until the game closes it, so that the game can't block on a
        // full pipe while it quits.
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(30_000));
        Assert.Equal(0, game.ExitCode);

        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.True(prefs.RootElement.GetProperty("int").GetProperty("PlayerCoins").GetInt32() >= 10);
    }

    [Fact]
    public void A_headless_menu_far_ahead_of_real_time_probes_an_endpoint_once_per_interval_of_real_time()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = new LastWaypoint.Testing.LoopbackHttpServer();
        server.On("/probe", new LastWaypoint.Testing.Reply(204));
        string dir = AppProcess.NewDataDir();
        using var game = AppProcess.Start(Run(dir, "100000", "--probe-url", server.Url("/probe")));
        Assert.True(AppProcess.WaitForLine(game, "[Message]"));
        var watch = Stopwatch.StartNew();
        // Longer than one 5 s interval, so a second probe may fall within the wait.
        Thread.Sleep(6_500); // game time runs many times faster meanwhile
        // The count is taken before the clock is read, so wall is never too short for the probes
        // counted since the watch started.
        int probes = server.Count("/probe");
        double wall = watch.Elapsed.TotalSeconds;
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(30_000));
        // The startup probe, then one per 5 s check interval of real time.
        Assert.InRange(probes, 1, 1 + (int)(wall / 5) + 1);
    }

    [Fact]
    public void A_log_that_is_a_folder_costs_the_log_file_and_nothing_else()
    {
        string dir = AppProcess.NewDataDir();
        // A folder of that name keeps the App from opening log.txt as a file.
        Directory.CreateDirectory(Path.Combine(dir, "log.txt"));
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--quit-after", "1", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        Assert.Single(r.StdErr.Split('\n'), l => l.StartsWith("[Warning] The log file", StringComparison.Ordinal));
        Assert.Contains("[Message] [LevelHandler] Loaded CurrentLevel = 0", r.StdErr); // the log itself carries on there
    }
}
