/*
 * Writes a settings.json, or leaves it out, runs the App headless and checks both sides of the
 * result: what the log says happened and what the App wrote back to the file. The fight tests send
 * keys and pad buttons through an input script and find their effect in the log. The others cover
 * values the App must refuse and a display mode changed by key, both read back from the file
 * afterwards.
 */
using System.Text.Json.Nodes;
using static LastWaypoint.App.Tests.AppProcess;

namespace LastWaypoint.App.Tests;

/// <summary>The player's settings file as the App reads it, and the bindings it sets played from input scripts.</summary>
public sealed class SettingsRunTests
{
    /// <summary>
    /// The script should end with a quit; --quit-after 30 is the limit for one that does not.
    /// </summary>
    private static AppProcess.Result Fight(string dir, string script)
        => AppProcess.Run(["--headless", "--scene", "GamePlay", "--seed", "3", "--ads", "nofill", "--input", script, "--quit-after", "30", "--data-dir", dir]);

    /// <summary>
    /// Tells whether one line is neither a warning nor an error. Used inside Assert.All, it lets a
    /// failure print the offending line.
    /// </summary>
    private static bool Clean(string line) => !line.StartsWith("[Warning]", StringComparison.Ordinal) && !line.StartsWith("[Error]", StringComparison.Ordinal);

    [Fact]
    public void Swap_bound_to_E_alone_leaves_Q_doing_nothing_in_a_fight_and_E_swaps()
    {
        string dir = AppProcess.NewDataDir();
        // A list in the file replaces the action's default keys as a whole, so naming E alone
        // takes the swap away from Q and from the pad's Y.
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"version": 1, "controls": {"bindings": {"swap": ["E"]}}}""");
        var r = Fight(dir, Script(dir,
            """{"t":3,"key":"Q"}""",
            """{"t":3.5,"pad":"Y"}""",
            """{"t":4,"key":"E"}""",
            """{"t":6,"quit":true}"""));
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        // Three inputs are sent but one attempt is logged, so Q and the pad's Y did not even try
        // to swap.
        Assert.Single(log, l => l == "[Message] Trying to swap weapons...");
        Assert.Contains("[Message] Swapping from weapon 0 to weapon 1", log);
        Assert.All(log, l => Assert.True(Clean(l), l));
        // The file was completed with every other member and kept the player's binding.
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
        Assert.Equal("""["E"]""", file["controls"]!["bindings"]!["swap"]!.ToJsonString());
        // The file did not name reload, so its defaults were written in, key and pad button both.
        Assert.Equal("""["R","Pad.X"]""", file["controls"]!["bindings"]!["reload"]!.ToJsonString());
        Assert.Equal(60, file["video"]!["fieldOfView"]!.GetValue<int>());
    }

    [Fact]
    public void With_the_default_bindings_a_pads_Y_swaps_and_Start_pauses_and_resumes()
    {
        string dir = AppProcess.NewDataDir();
        var r = Fight(dir, Script(dir,
            """{"t":3,"pad":"Y"}""",
            """{"t":4,"pad":"Start"}""",
            """{"t":5,"pad":"Start"}""",
            """{"t":6,"quit":true}"""));
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        int swap = Array.IndexOf(log, "[Message] Swapping from weapon 0 to weapon 1");
        int paused = Array.IndexOf(log, "[Message] Game paused");
        // The lower bound of 0 catches a swap that was never logged (-1), the upper one a swap
        // that came after the pause.
        Assert.InRange(swap, 0, paused);
        // Start toggles: the press at 4 s pauses and the same button at 5 s resumes.
        Assert.True(Array.IndexOf(log, "[Message] Game resumed") > paused);
        Assert.All(log, l => Assert.True(Clean(l), l));
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")));
    }

    [Fact]
    public void A_bad_settings_file_costs_its_bad_members_alone_and_the_run_goes_on()
    {
        string dir = AppProcess.NewDataDir();
        // fpsCap has the right type but a value that is refused, vsync has the wrong type, and
        // music is good and must survive beside them.
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"version": 1, "video": {"fpsCap": 500, "vsync": "on"}, "audio": {"music": 0.25}}""");
        var r = AppProcess.Run(["--headless", "--quit-after", "1", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var warnings = LogOf(dir).Where(l => l.StartsWith("[Warning]", StringComparison.Ordinal)).ToArray();
        // One warning for each bad member and none for the good one.
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("'video.fpsCap' is 500", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'video.vsync' is \"on\"", StringComparison.Ordinal));
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
        Assert.Equal(0.25, file["audio"]!["music"]!.GetValue<double>());
        // The refused 500 is replaced in the file by 60, so the next start does not read it again.
        Assert.Equal(60, file["video"]!["fpsCap"]!.GetValue<int>());
    }

    // F11 in any host goes full screen, Alt+Enter comes back; the Enter does not press the focused PLAY.
    [Fact]
    public void F11_and_Alt_Enter_toggle_full_screen_and_the_file_remembers_the_mode()
    {
        string dir = AppProcess.NewDataDir();
        // Alt is held from 3 s to 4 s, so the Enter at 3.5 s arrives as Alt+Enter. The script has
        // no quit; --quit-after ends the run.
        var r = AppProcess.Run(["--headless", "--scene", "MainMenu", "--ads", "nofill", "--quit-after", "6", "--data-dir", dir, "--input", Script(dir,
            """{"t":2,"key":"F11"}""",
            """{"t":3,"key":"LeftAlt","down":true}""",
            """{"t":3.5,"key":"Enter"}""",
            """{"t":4,"key":"LeftAlt","down":false}""",
            """{"t":4.5,"key":"F11"}""")]);
        Assert.Equal(0, r.ExitCode);
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
        // Three toggles, full screen, back and full screen again, end in borderless. Had Alt+Enter
        // done nothing, the second F11 would have left full screen.
        Assert.Equal("borderless", file["video"]!["displayMode"]!.GetValue<string>());
        var log = LogOf(dir);
        // Had the Enter pressed PLAY, level selection or an ad would have left a line here.
        Assert.DoesNotContain(log, l => l.Contains("[LevelSelection]", StringComparison.Ordinal) || l.Contains("Ad shown", StringComparison.Ordinal));
        Assert.All(log, l => Assert.True(Clean(l), l));
    }
}
