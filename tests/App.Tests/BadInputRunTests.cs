using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using LastWaypoint.Testing;

namespace LastWaypoint.App.Tests;

/// <summary>
/// Whatever the data folder holds, the game starts, says what it did about it, keeps what it can and
/// never crashes, hangs or loses progress that was on disk; and what comes from outside the data folder
/// (a script, a full disk, a signal) is met the same way.
/// </summary>
public sealed class BadInputRunTests
{
    private static readonly string[] DataNames =
        ["prefs.json", "prefs.json.bak", "prefs.json.tmp", "settings.json", "settings.json.tmp", "log.txt", "log.prev.txt", "instance.lock", "crash.pending"];

    private static int CoinsIn(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("int").GetProperty("PlayerCoins").GetInt32();
    }

    private static void Signal(Process p, string signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", p.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>
    /// A data folder with progress in the file and in its backup, a value to fix (so the store saves at
    /// once), a previous session's log and no settings file (so it is written at once); then one name
    /// is taken by an odd entry.
    /// </summary>
    private static string Folder(string name, string kind)
    {
        string dir = AppProcess.NewDataDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"int": {"PlayerCoins": 1234}, "float": {"x": "fast"}, "string": {}}""");
        File.WriteAllText(Path.Combine(dir, "prefs.json.bak"), """{"int": {"PlayerCoins": 1000}, "float": {}, "string": {}}""");
        File.WriteAllText(Path.Combine(dir, "log.txt"), "[Message] the last session\n");
        string path = Path.Combine(dir, name);
        if (File.Exists(path)) File.Delete(path);
        OddEntries.Make(path, kind);
        return dir;
    }

    [Fact]
    public void Whatever_stands_at_a_data_file_name_the_game_starts_and_keeps_the_progress_on_disk()
    {
        if (!OperatingSystem.IsLinux()) return;
        var cases = DataNames.SelectMany(n => OddEntries.Kinds.Select(k => (Name: n, Kind: k))).ToArray();
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 6 }, c =>
        {
            string dir = Folder(c.Name, c.Kind);
            string what = $"{c.Kind} at {c.Name}";
            try
            {
                var r = AppProcess.Run(["--headless", "--scene", "MainMenu", "--quit-after", "1", "--data-dir", dir], TimeSpan.FromSeconds(60));
                if (r.ExitCode != 0) failures.Add($"{what}: exit {r.ExitCode}: {r.StdErr.Trim()}");
                int expected = c.Name == "prefs.json" ? 1000 : 1234;
                int coins = CoinsIn(Path.Combine(dir, "prefs.json"));
                if (coins != expected) failures.Add($"{what}: {coins} coins on disk instead of {expected}");
                if (!File.Exists(Path.Combine(dir, "settings.json")) || new FileInfo(Path.Combine(dir, "settings.json")).Length == 0)
                    failures.Add($"{what}: no settings written");
                bool logFile = c.Name is not ("log.txt" or "log.prev.txt");
                if (logFile && r.StdErr.Length > 0) failures.Add($"{what}: standard error says {r.StdErr.Trim()}");
                // What was found is said: in the log, or where the log could not be written, on standard error.
                string said = r.StdOut + r.StdErr;
                bool mustSay = c.Name is "prefs.json" or "settings.json" || (c.Name == "instance.lock" && c.Kind is "folder" or "loop");
                if (mustSay && !said.Contains(Path.Combine(dir, c.Name), StringComparison.Ordinal))
                    failures.Add($"{what}: nothing in the log names it");
            }
            catch (Exception e)
            {
                failures.Add($"{what}: {e.GetType().Name}: {e.Message}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
    }

    // A lock taken through a link locks what the link names: a file another program holds locked (or a
    // device, one file for every process) must not read as a second game on this folder.
    [Fact]
    public void A_lock_file_linking_to_a_file_another_program_holds_locked_is_set_aside_and_the_game_starts()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = AppProcess.NewDataDir();
        string elsewhere = Path.Combine(AppProcess.NewDataDir(), "someone-elses.lock");
        using var other = new FileStream(elsewhere, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        File.CreateSymbolicLink(Path.Combine(dir, "instance.lock"), elsewhere);

        var r = AppProcess.Run(["--headless", "--scene", "MainMenu", "--quit-after", "1", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.StdErr);
        Assert.Contains(File.ReadAllLines(Path.Combine(dir, "log.txt")),
            l => l.StartsWith("[Warning] ", StringComparison.Ordinal) && l.Contains("instance.lock", StringComparison.Ordinal) && l.Contains("kept aside", StringComparison.Ordinal));
        Assert.True(File.Exists(elsewhere)); // what the link named is left as it was
        Assert.False(new FileInfo(Path.Combine(dir, "instance.lock")).LinkTarget is not null, "the new lock is a file of the folder's own");
    }

    [Theory]
    [InlineData("/dev/zero", "longer than")]
    [InlineData("/dev/null", null)]
    public void An_endless_script_is_refused_with_exit_2_and_an_empty_one_plays_nothing(string script, string? refusal)
    {
        string dir = AppProcess.NewDataDir();
        var r = AppProcess.Run(["--headless", "--scene", "MainMenu", "--quit-after", "1", "--input", script, "--data-dir", dir], TimeSpan.FromSeconds(60));
        if (refusal is null)
        {
            Assert.Equal(0, r.ExitCode);
            return;
        }
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{script}:1: ", r.StdErr);
        Assert.Contains(refusal, r.StdErr);
    }

    [Fact]
    public void A_repeated_flag_left_without_its_value_at_the_end_exits_2()
    {
        string dir = AppProcess.NewDataDir();
        var r = AppProcess.Run(["--headless", "--data-dir", dir, "--quit-after", "0.1", "--data-dir"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--data-dir needs a folder", r.StdErr);
    }

    [Fact]
    public void A_signal_ends_the_run_with_a_line_naming_it_and_a_failed_final_save_exits_non_zero_saying_so()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = AppProcess.NewDataDir();
        using var game = AppProcess.Start(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-after", "100000", "--data-dir", dir]);
        var lines = new List<string>();
        bool Until(string text)
        {
            for (string? line; (line = game.StandardOutput.ReadLine()) is not null;)
            {
                lines.Add(line);
                if (line.Contains(text, StringComparison.Ordinal)) return true;
            }
            return false;
        }
        Assert.True(Until("Zombie Died"));
        // The progress file becomes a folder nobody can write over: every save from now on fails.
        string prefs = Path.Combine(dir, "prefs.json");
        Thread.Sleep(1500); // the kill's coins are on disk
        // The game may write the file again between the delete and the folder's creation: try until the folder wins.
        for (int attempt = 0; !Directory.Exists(prefs); attempt++)
        {
            try
            {
                File.Delete(prefs);
                Directory.CreateDirectory(prefs);
            }
            catch (IOException) when (attempt < 50)
            {
            }
        }
        File.WriteAllText(Path.Combine(prefs, "x"), "");
        Assert.True(Until("[Error] Saving preferences"));
        Signal(game, "TERM");
        lines.AddRange(game.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(game.WaitForExit(30_000));
        Assert.Equal(1, game.ExitCode);
        Assert.Contains(lines, l => l.Contains("SIGTERM", StringComparison.Ordinal));
        Assert.StartsWith("[Error] The progress of this run could not be saved", lines[^1]);
        Assert.Contains("could not be saved", game.StandardError.ReadToEnd());
    }

    [Fact]
    public void A_signal_at_any_moment_of_the_start_ends_the_run_cleanly_or_before_anything_was_written()
    {
        if (!OperatingSystem.IsLinux()) return;
        for (int delay = 0; delay <= 300; delay += 30)
        {
            string dir = AppProcess.NewDataDir();
            using var game = AppProcess.Start(["--headless", "--scene", "MainMenu", "--quit-after", "100000", "--data-dir", dir]);
            Thread.Sleep(delay);
            Signal(game, "TERM");
            string output = game.StandardOutput.ReadToEnd();
            Assert.True(game.WaitForExit(30_000));
            if (game.ExitCode == 0) Assert.Contains("SIGTERM", output);
            else Assert.Empty(Directory.GetFileSystemEntries(dir)); // ended by the signal itself: only before the game touched its folder
        }
    }

    private static bool CanMount()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        string probe = Directory.CreateTempSubdirectory("lw-mount-").FullName;
        try
        {
            using var p = Process.Start("mount", ["-t", "tmpfs", "-o", "size=1m", "tmpfs", probe]);
            p.WaitForExit();
            if (p.ExitCode != 0) return false;
            using var u = Process.Start("umount", [probe]);
            u.WaitForExit();
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    /// <summary>A small disk of its own (tmpfs), filled until only <paramref name="leave"/> bytes are free.</summary>
    private sealed class SmallDisk : IDisposable
    {
        public SmallDisk(long leave)
        {
            Root = Directory.CreateTempSubdirectory("lw-disk-").FullName;
            using (var p = Process.Start("mount", ["-t", "tmpfs", "-o", "size=16m", "tmpfs", Root])) p.WaitForExit();
            DataDir = Directory.CreateDirectory(Path.Combine(Root, "data")).FullName;
            File.WriteAllText(Path.Combine(DataDir, "prefs.json"), """{"int": {"PlayerCoins": 5}, "float": {}, "string": {}}""");
            using var filler = new FileStream(Path.Combine(Root, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (new DriveInfo(Root).AvailableFreeSpace > leave)
            {
                try { filler.Write(block); filler.Flush(); }
                catch (IOException) { break; }
            }
        }

        public string Root { get; }

        public string DataDir { get; }

        public void Dispose()
        {
            using (var p = Process.Start("umount", ["-l", Root])) p.WaitForExit();
            Directory.Delete(Root, recursive: true);
        }
    }

    [Fact]
    public void On_a_nearly_full_disk_the_log_keeps_out_of_the_last_megabytes_and_the_progress_is_saved()
    {
        if (!CanMount()) return;
        using var disk = new SmallDisk(leave: 2 * 1024 * 1024);
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-after", "15", "--data-dir", disk.DataDir]);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("nearly full", r.StdErr);
        Assert.True(CoinsIn(Path.Combine(disk.DataDir, "prefs.json")) > 5);
        Assert.True(new DriveInfo(disk.Root).AvailableFreeSpace > 1024 * 1024);
    }

    [Fact]
    public void On_a_full_disk_the_run_goes_on_and_ends_with_exit_1_and_a_last_line_saying_the_progress_is_lost()
    {
        if (!CanMount()) return;
        using var disk = new SmallDisk(leave: 0);
        var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--quit-after", "15", "--data-dir", disk.DataDir]);
        Assert.Equal(1, r.ExitCode);
        string[] lines = r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l == "[Message] Zombie Died");
        Assert.StartsWith("[Error] The progress of this run could not be saved", lines[^1]);
        Assert.Equal(5, CoinsIn(Path.Combine(disk.DataDir, "prefs.json"))); // what was on disk is still there
    }
}
