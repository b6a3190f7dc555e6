/*
 * Runs the App and compares the traces it leaves: the log and its header, the console, the crash
 * report, the progress file and the requests that reach a local server. The header holds the start
 * time and so differs between runs, which is why LogHeader separates it before logs are compared.
 * Each test uses fresh data folders. The crash test runs the App three times on one folder, since
 * what a later start says depends on what the earlier run left there.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using LastWaypoint.Engine;
using LastWaypoint.Testing;
using static LastWaypoint.App.Tests.AppProcess;

namespace LastWaypoint.App.Tests;

/// <summary>What the game tells about itself: its version, the log's header, a crash, and what it sends over the network.</summary>
public sealed class DiagnosticsRunTests
{
    /// <summary>
    /// The extra arguments come last, so a flag repeated there replaces the value given here.
    /// </summary>
    private static string[] Headless(string dir, params string[] more) =>
        ["--headless", "--scene", "MainMenu", "--quit-after", "1", "--data-dir", dir, .. more];

    [Fact]
    public void The_version_is_set_once_by_the_build_and_is_what_the_flag_prints_and_the_log_starts_with()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildInfo.Version);
        Assert.NotEqual("1.0.0", BuildInfo.Version); // the build tool's own default: no version was set

        var flag = AppProcess.Run(["--version"]);
        Assert.Equal(0, flag.ExitCode);
        Assert.Equal(BuildInfo.Version, flag.StdOut.Trim());

        string dir = AppProcess.NewDataDir();
        var run = AppProcess.Run(Headless(dir));
        Assert.Equal(0, run.ExitCode);
        string[] log = LogOf(dir);
        // The version is escaped so that its dots match only dots. The doubled braces are the
        // interpolated string's way of writing single ones, so the pattern holds \d{4}.
        Assert.Matches($@"^# Last Waypoint {Regex.Escape(BuildInfo.Version)}, started \d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d$", log[0]);
        // Stops at the first line that is not a header line, so the count of 4 also shows that the
        // header stands unbroken at the top.
        string[] header = log.TakeWhile(LogHeader.IsHeaderLine).ToArray();
        Assert.Equal(4, header.Length);
        Assert.StartsWith("# OS: ", header[1]);
        Assert.Matches(@"^# Runtime: \.NET \d+\.\d+\.\d+, \w+, \d+ CPUs$", header[2]);
        Assert.Equal("# " + RunFacts.NoGraphics, header[3]);
        Assert.Equal(header, run.StdOut.Split('\n').Take(4).ToArray()); // the console shows it too
        Assert.Equal("", run.StdErr);
    }

    [Fact]
    public void Two_replays_of_one_seed_and_script_from_the_start_give_the_same_log_below_the_header()
    {
        // The whole road: the loading screen, the menus (the connectivity monitor starts there), the weapon screen, the fight.
        string a = AppProcess.NewDataDir(), b = AppProcess.NewDataDir();
        // Both runs get the same seed and script but different folders, so a line below the header
        // that named the folder or the time of day would make the logs differ. The script's last
        // step quits the game, so no --quit-after is needed.
        foreach (var dir in new[] { a, b })
        {
            string script = Path.Combine(dir, "road.jsonl");
            File.WriteAllLines(script, [
                """{"t":4,"click":"PLAY"}""", """{"t":4,"click":"LEVEL 1"}""", """{"t":4,"click":"SELECT"}""",
                """{"t":4,"click":"SKIP >>"}""", """{"t":30,"quit":true}"""]);
            var r = AppProcess.Run(["--headless", "--seed", "5", "--input", script, "--data-dir", dir]);
            Assert.Equal(0, r.ExitCode);
            Assert.Equal("", r.StdErr);
        }
        var below = LogHeader.Skip(LogOf(a)).ToArray();
        // Two logs could also be equal because both runs stopped in the menus; this line shows
        // that the level was reached.
        Assert.Contains(below, l => l.Contains("[LevelHandler] Loaded CurrentLevel", StringComparison.Ordinal));
        Assert.DoesNotContain(below, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Equal(below, LogHeader.Skip(LogOf(b)));
    }

    [Fact]
    public void A_crash_leaves_a_report_beside_the_log_and_the_next_start_says_where_it_is_once()
    {
        string dir = AppProcess.NewDataDir();
        // The variable makes the App throw on purpose, well before the 60 seconds are over.
        var crashed = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-after", "60", "--data-dir", dir],
            env: new Dictionary<string, string?> { ["LW_CRASH_AFTER"] = "8" });
        Assert.NotEqual(0, crashed.ExitCode);
        string report = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        Assert.Contains(report, crashed.StdErr);
        string text = File.ReadAllText(report);
        Assert.StartsWith($"# Last Waypoint {BuildInfo.Version}, started ", text);
        Assert.Contains("System.InvalidOperationException: a crash on purpose", text);
        Assert.Contains("   at LastWaypoint.", text); // the stack
        // Cuts the report from the heading "The last " to its end; [1..] then drops the heading
        // line and leaves the log lines.
        string[] lastLines = text[(text.IndexOf("The last ", StringComparison.Ordinal))..].Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..];
        Assert.InRange(lastLines.Length, 5, RecentLogSink.DefaultCapacity);
        Assert.Contains(lastLines, l => l == "[Message] Zombie Died");
        // Those are the log's own last lines before the crash.
        string[] crashedLog = LogHeader.Skip(File.ReadAllLines(Path.Combine(dir, "log.txt"))).ToArray();
        // The line about the crash comes after the lines the report holds. With it at index 100
        // and 40 lines in the report, entries 60 to 99 of the log must equal them. If the line is
        // missing, the index is -1 and taking the slice throws, which fails the test.
        int said = Array.FindIndex(crashedLog, l => l == $"[Error] The game crashed; the report is '{report}'.");
        Assert.Equal(crashedLog[(said - lastLines.Length)..said], lastLines);
        // What the fight had earned before the crash is on disk.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.True(prefs.RootElement.GetProperty("int").GetProperty("PlayerCoins").GetInt32() >= 10);

        // The first start after the crash must warn exactly once and the second not at all, so
        // each log is read before the next run.
        Assert.Equal(0, AppProcess.Run(Headless(dir)).ExitCode);
        Assert.Single(LogOf(dir), l => l == $"[Warning] The last run crashed; its report is '{report}'.");
        Assert.Equal(0, AppProcess.Run(Headless(dir)).ExitCode);
        Assert.DoesNotContain(LogOf(dir), l => l.Contains("crashed", StringComparison.Ordinal));
        Assert.True(File.Exists(report)); // the report itself stays for the player to send
    }

    /// <summary>
    /// The run with checks on is the control: it shows that this server and address do receive a
    /// probe, without which an empty request list would prove nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task With_connectivity_checks_off_not_one_request_goes_out_even_to_a_probe_url(bool checks)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = new LoopbackHttpServer();
        server.On("/probe", new Reply(204));
        string dir = AppProcess.NewDataDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"version": 1, "network": {"connectivityChecks": """ + (checks ? "true" : "false") + "}}");
        using var game = AppProcess.Start(["--headless", "--scene", "MainMenu", "--quit-after", "100000", "--probe-url", server.Url("/probe"), "--data-dir", dir]);
        // Both streams are read from the start, because a game whose output pipe filled up would
        // block and never end.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        // The game never waits for a probe's answer, so a headless run can end before a request is out:
        // watch the server in real time instead of the game's clock, and give the run without checks as long.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(checks ? 60 : 5) && server.Count("/probe") == 0) Thread.Sleep(50);
        // The time limit is far away, so the signal is what ends the game. It must still close in
        // order, with exit code 0.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000));
        Assert.True(game.ExitCode == 0, await output + await errors);
        if (checks) Assert.True(server.Count("/probe") >= 1);
        else Assert.Empty(server.Requests);
        // The setting must come through the run unchanged, whether or not the game wrote the file
        // again.
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
        Assert.Equal(checks, file["network"]!["connectivityChecks"]!.GetValue<bool>());
    }
}
