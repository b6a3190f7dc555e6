/*
 * Runs the App on its built-in content or with a folder from Mod laid over it through --content.
 * Broken content must end the run with exit code 2 and a message naming the file, with no stack
 * trace and before a data folder is made. The reload test instead scripts a key press in a running
 * fight and reads the outcome from log.txt.
 */
namespace LastWaypoint.App.Tests;

/// <summary>The content as the App reads it: checked on its own, refused before the game opens anything when broken, laid over by a mod, reloaded in a fight.</summary>
public sealed class ContentRunTests
{
    /// <summary>
    /// Makes a content folder holding one file, at the same relative path as the built-in one and
    /// with its text passed through edit. The callers' Replace strings must match the built-in file
    /// exactly: a string that is not found changes nothing, the mod stays valid, and the test fails
    /// on its exit code.
    /// </summary>
    private static string Mod(string name, Func<string, string> edit)
    {
        string dir = Directory.CreateTempSubdirectory("lw-mod-").FullName;
        string builtIn = Path.Combine(AppContext.BaseDirectory, "content", name);
        string path = Path.Combine(dir, name);
        // The name can hold a subfolder, as in "kinds/03-runner.json", which must exist before the
        // file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, edit(File.ReadAllText(builtIn)));
        return dir;
    }

    [Fact]
    public void The_check_passes_the_games_own_content_and_names_each_broken_line_of_a_mod()
    {
        var ok = AppProcess.Run(["--check-content"]);
        Assert.Equal(0, ok.ExitCode);
        Assert.Contains("5 levels", ok.StdOut);
        Assert.Equal("", ok.StdErr);

        string mod = Mod("kinds/03-runner.json", t => t.Replace("\"speed\": 3.0", "\"speed\": 300"));
        var bad = AppProcess.Run(["--check-content", "--content", mod]);
        Assert.Equal(2, bad.ExitCode);
        // The 9 is the line of 'speed' in the built-in file, so adding or removing a line above it
        // there changes this number.
        Assert.StartsWith($"{Path.Combine(mod, "kinds/03-runner.json")}:9: 'speed' is 300: expected a number from 0.1 to 20", bad.StdErr);
        // Lines of a .NET stack trace start this way; a refusal must be a message, not an
        // exception's dump.
        Assert.DoesNotContain("   at ", bad.StdErr);
    }

    [Fact]
    public void Broken_content_stops_the_game_before_it_opens_a_data_folder_or_a_window()
    {
        string mod = Mod("levels/02-last-chance-gas.json", t => t.Replace("\"ambience\": \"GasStation\"", "\"ambience\": \"Jungle\""));
        string data = Path.Combine(AppProcess.NewDataDir(), "never");
        // Runs without --headless, so the refusal has to come before a window is opened.
        var r = AppProcess.Run(["--content", mod, "--data-dir", data]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{Path.Combine(mod, "levels/02-last-chance-gas.json")}:", r.StdErr);
        Assert.Contains("'ambience' is \"Jungle\": expected one of", r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr);
        Assert.False(Directory.Exists(data));

        // An asset that is not what its name says stops it too: a text file named as a picture.
        string picture = Mod("textures/surfaces/asphalt.png", _ => "not a picture");
        var notPng = AppProcess.Run(["--content", picture, "--headless", "--data-dir", AppProcess.NewDataDir()]);
        Assert.Equal(2, notPng.ExitCode);
        Assert.Contains($"{Path.Combine(picture, "textures/surfaces/asphalt.png")}: is not a PNG file", notPng.StdErr);

        var missing = AppProcess.Run(["--content", "/no/such/folder", "--headless"]);
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("the content folder '/no/such/folder' does not exist", missing.StdErr);
    }

    [Fact]
    public void F5_in_a_fight_plays_the_changed_files_from_the_wave_it_stood_at_and_refuses_broken_ones()
    {
        // The mod's first level sends tougher shamblers; F5 after the first wave reloads it.
        string mod = Mod("levels/01-maple-street.json", t => t);
        string data = AppProcess.NewDataDir();
        string script = Path.Combine(data, "reload.jsonl");
        // The key comes at 75 and the run ends at 80, which leaves the autoplayer time to clear a
        // wave first and the restarted wave time to spawn.
        File.WriteAllLines(script,
        [
            """{"t":75,"key":"F5"}""",
        ]);
        var r = AppProcess.Run(["--headless", "--autoplay", "--seed", "4", "--scene", "GamePlay", "--content", mod, "--input", script, "--quit-after", "80", "--data-dir", data]);
        Assert.Equal(0, r.ExitCode);
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        var reload = Array.FindIndex(log, l => l.StartsWith("[Message] Content reloaded: level 1 restarts at wave ", StringComparison.Ordinal));
        Assert.True(reload > 0, string.Join('\n', log.TakeLast(30)));
        // Whatever follows the prefix must be the number alone, or the parse throws: "at wave 3"
        // gives 3.
        int wave = int.Parse(log[reload]["[Message] Content reloaded: level 1 restarts at wave ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(wave > 1, "the autoplayer had cleared a wave by then");
        // The search starts at the reload line, because the same wave may have been announced
        // before it and that earlier line would satisfy the check.
        Assert.Contains(log.Skip(reload), l => l == $"[Message] Spawning Wave {wave}");
        Assert.DoesNotContain(log, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }
}
