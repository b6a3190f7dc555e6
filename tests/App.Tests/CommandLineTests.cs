/*
 * Checks how the program's arguments are read, at two levels. Some tests call CommandLine.Parse or
 * DefaultDataDir in the test process and look at the returned value or message, with no game
 * started. The others start the App through AppProcess.Run and look at its exit code, its output
 * and the folders it made. A refusal shows as a null result with a message at the first level, and
 * as exit code 2 with text on standard error at the second.
 */
namespace LastWaypoint.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row gives the whole expected message first, compared for equality, and then the
    /// arguments. In "--scene --headless" the following flag is not taken as the scene's name, so
    /// the value counts as missing. In "--seed 3 --seed" the valid first use does not make up for
    /// the second one that lacks its value.
    /// </summary>
    [Theory]
    [InlineData("unknown flag '--bogus'", "--bogus")]
    [InlineData("--seed needs an integer", "--seed")]
    [InlineData("--seed needs an integer", "--seed", "abc")]
    [InlineData("--seed needs an integer", "--seed=1.5")]
    [InlineData("--quit-after needs a number of seconds >= 0", "--quit-after", "-1")]
    [InlineData("--quit-after needs a number of seconds >= 0", "--quit-after=NaN")]
    [InlineData("--quit-on needs level-complete or player-died", "--quit-on", "never")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--scene needs a scene name", "--scene", "--headless")]
    [InlineData("--ads 'x' is not one of fill, nofill, flaky", "--ads=x")]
    [InlineData("unexpected argument 'GamePlay'", "--headless", "GamePlay")]
    [InlineData("--perf-report needs a file name", "--perf-report")]
    [InlineData("--zombies needs a whole number from 1 to 5000", "--zombies", "0")]
    [InlineData("--zombies needs a whole number from 1 to 5000", "--zombies=many")]
    [InlineData("--data-dir needs a folder", "--data-dir", "/tmp/lw-x", "--headless", "--data-dir")]
    [InlineData("--seed needs an integer", "--seed", "3", "--seed")]
    [InlineData("--probe-url needs an absolute http or https address", "--probe-url", "http://127.0.0.1/", "--probe-url")]
    [InlineData("unexpected argument '5'", "--seed", "4", "5")]
    [InlineData("--difficulty needs easy, normal or hard", "--difficulty", "extreme")]
    [InlineData("--difficulty needs easy, normal or hard", "--difficulty")]
    public void Bad_flags_are_refused_with_a_message_naming_the_flag(string message, params string[] args)
    {
        // Parse reports a refusal through its null result and the out message, not by throwing, so
        // both are checked.
        var parsed = CommandLine.Parse(args, out var error);
        Assert.Null(parsed);
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The three rows must give the same settings: values apart, values attached with '=', and a
    /// mix of both. The third row says seed 3 before seed 7, so getting 7 shows that a later use
    /// replaces an earlier one.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--seed", "7", "--quit-after", "2.5", "--quit-on", "player-died", "--scene", "GamePlay", "--autoplay", "--ads", "nofill")]
    [InlineData("--headless", "--seed=7", "--quit-after=2.5", "--quit-on=player-died", "--scene=GamePlay", "--autoplay", "--ads=nofill")]
    [InlineData("--seed", "3", "--headless", "--seed", "7", "--quit-after=2.5", "--quit-on", "player-died", "--scene", "GamePlay", "--autoplay", "--ads=nofill")]
    public void Every_value_flag_takes_a_separate_or_an_attached_value_and_the_last_use_wins(params string[] args)
    {
        var cl = CommandLine.Parse(args, out var error)!;
        Assert.Null(error);
        Assert.True(cl.Headless && cl.Autoplay);
        Assert.Equal(7, cl.Seed);
        // 2.5 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(2.5f, cl.QuitAfter);
        Assert.Equal(QuitOn.PlayerDied, cl.QuitOn);
        Assert.Equal("GamePlay", cl.Scene);
        Assert.Equal(Platform.Ads.AdFillMode.NoFill, cl.Platform.AdFill);
        Assert.False(cl.WantsInfo);
    }

    [Fact]
    public void Flags_left_out_keep_their_defaults()
    {
        var cl = CommandLine.Parse([], out _)!;
        // The tuple compares five defaults at once: seed 1, no time limit, no event to quit on,
        // screenshot at 1, and a window. The cast gives the null a type, which a tuple element
        // needs.
        Assert.Equal((1, (float?)null, QuitOn.None, 1f, false), (cl.Seed, cl.QuitAfter, cl.QuitOn, cl.ScreenshotAt, cl.Headless));
        Assert.Null(cl.DataDir);
        Assert.Empty(cl.Platform.ProbeUrls);
        // "-3" starts with a dash and is still read as the seed's value, not as a flag.
        Assert.Equal(-3, CommandLine.Parse(["--seed", "-3"], out _)!.Seed);
    }

    /// <summary>
    /// Takes the refusal through the real process: the message Parse makes must reach standard
    /// error and the exit code must be 2.
    /// </summary>
    [Fact]
    public void The_App_refuses_an_unknown_flag_with_exit_code_2()
    {
        var r = AppProcess.Run(["--headless", "--frobnicate"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown flag '--frobnicate'", r.StdErr);
        Assert.Contains("--data-dir", r.StdErr); // the flags are listed with the refusal
    }

    [Fact]
    public void Help_and_version_print_and_exit_0_without_starting_a_run()
    {
        // NewDataDir gives the parent, and the folder below it is only named. If it exists after
        // the run, the help flag did not stop the start early enough.
        string dir = Path.Combine(AppProcess.NewDataDir(), "never-made");
        var help = AppProcess.Run(["--headless", "--help", "--data-dir", dir]);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--probe-url <URL>", help.StdOut);
        Assert.False(Directory.Exists(dir));

        var version = AppProcess.Run(["--version"]);
        Assert.Equal(0, version.ExitCode);
        // The pattern is anchored at the start only, so anything may follow the first two numbers.
        Assert.Matches(@"^\d+\.\d+", version.StdOut);
    }

    [Fact]
    public void The_App_refuses_a_data_folder_it_cannot_write_with_exit_code_2()
    {
        // A path below a plain file cannot be created whatever rights the user has, so this fails
        // for root too, where a folder made read-only might not.
        string file = Path.GetTempFileName(); // a file where a folder should be
        try
        {
            var r = AppProcess.Run(["--headless", "--quit-after", "1", "--data-dir", Path.Combine(file, "sub")]);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("data folder", r.StdErr);
        }
        finally
        {
            // Runs when an assertion throws as well, so a failing test leaves no temp file behind.
            File.Delete(file);
        }
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_refused_at_start_and_makes_no_folders()
    {
        string root = AppProcess.NewDataDir();
        // Two folders are missing above the picture. The last assertion looks for the upper one,
        // "no", so a start that made just part of the path is caught too.
        string shot = Path.Combine(root, "no", "such", "x.png");
        var r = AppProcess.Run(["--headless", "--quit-after", "5", "--data-dir", Path.Combine(root, "d"), "--screenshot", shot]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("screenshot", r.StdErr);
        Assert.False(Directory.Exists(Path.Combine(root, "no")));
    }

    [Fact]
    public void A_home_that_does_not_exist_yet_gets_the_data_folder_under_it()
    {
        string home = Path.Combine(AppProcess.NewDataDir(), "home");
        // No --data-dir is given, so the default place is what gets used. XDG_DATA_HOME is passed
        // as null so that the folder has to come from HOME, which points at a folder nobody has
        // made.
        var r = AppProcess.Run(["--headless", "--quit-after", "0.2", "--scene", "MainMenu"], env: new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null });
        Assert.Equal(0, r.ExitCode);
        Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", "LastWaypoint")), r.StdErr);
    }

    // Each system's own place for an application's files; a data folder variable that is not absolute is not used.
    [Theory]
    [InlineData("Xdg", "/x/data", "/h/u", "", "/x/data/LastWaypoint")]
    [InlineData("Xdg", null, "/h/u", "", "/h/u/.local/share/LastWaypoint")]
    [InlineData("Xdg", "relative/data", "/h/u", "", "/h/u/.local/share/LastWaypoint")]
    [InlineData("Windows", "/x/data", "/h/u", "/h/u/AppData/Roaming", "/h/u/AppData/Roaming/LastWaypoint")]
    [InlineData("Windows", null, "/h/u", "", "/h/u/AppData/Roaming/LastWaypoint")]
    [InlineData("MacOS", "/x/data", "/h/u", "", "/h/u/Library/Application Support/LastWaypoint")]
    public void The_default_data_folder_is_the_systems_own(string kind, string? xdg, string home, string appData, string expected)
    {
        // Takes the place of the system's folder lookup, so the rules of all three kinds can be
        // checked on one machine. An empty answer means the system knows no such folder: with kind
        // "Windows" and an empty appData, the result is built from home as
        // /h/u/AppData/Roaming/LastWaypoint.
        string folder(Environment.SpecialFolder f) => f switch
        {
            Environment.SpecialFolder.UserProfile => home,
            Environment.SpecialFolder.ApplicationData => appData,
            _ => "",
        };
        // The lookup answers for XDG_DATA_HOME alone and gives null for other names, so variables
        // set on the test machine cannot change the result.
        string got = CommandLine.DefaultDataDir(Enum.Parse<CommandLine.DataFolderKind>(kind), name => name == "XDG_DATA_HOME" ? xdg : null, folder);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_App_refuses_a_frame_report_path_that_is_a_folder_with_exit_code_2()
    {
        // The temp folder surely exists and is a folder, so it cannot be opened as a report file.
        var r = AppProcess.Run(["--headless", "--quit-after", "1", "--data-dir", AppProcess.NewDataDir(), "--perf-report", Path.GetTempPath()]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("frame report", r.StdErr);
    }
}
