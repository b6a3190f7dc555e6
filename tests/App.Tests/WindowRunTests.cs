using System.Diagnostics;
using System.Text.Json.Nodes;
using LastWaypoint.Engine;
using LastWaypoint.Testing;
using Raylib_cs;
using static LastWaypoint.App.Tests.AppProcess;

namespace LastWaypoint.App.Tests;

/// <summary>
/// The App in a window on the one display the tests share: one class, so they run one at a time (a window
/// over another could hide what a screenshot reads, and xdotool drives whichever window has the focus),
/// beside the headless runs, which need no display.
/// </summary>
public sealed class WindowRunTests
{
    [DisplayFact]
    public void In_a_window_the_header_names_the_renderer_and_raylib_speaks_only_through_the_log()
    {
        string dir = AppProcess.NewDataDir();
        var r = AppProcess.Run(["--scene", "MainMenu", "--quit-after", "2", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.StdErr);
        string[] header = LogOf(dir).TakeWhile(LogHeader.IsHeaderLine).ToArray();
        Assert.Equal(4, header.Length);
        Assert.Matches(@"^# OpenGL: .+, \d+\.\d+.*; display \d+x\d+\s*$", header[3]);
        // Every line raylib sends is one of the log's, at its level: nothing of its own on the console.
        Assert.All(r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches(@"^(\[(Message|Warning|Error)\] |# )", l));
    }

    [DisplayFact]
    public void In_a_window_the_screenshot_shows_the_lit_street_not_a_blank_frame()
    {
        string dir = AppProcess.NewDataDir();
        string shot = Path.Combine(dir, "shot.png");
        var r = AppProcess.Run(["--scene", "GamePlay", "--screenshot", shot, "--screenshot-at", "2", "--quit-after", "2.5", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(shot), r.StdOut + r.StdErr);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            var seen = new HashSet<(int, int, int)>();
            for (int y = 0; y < image.Height; y += 16)
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((c.R / 16, c.G / 16, c.B / 16));
                }
            Assert.True(seen.Count > 40, $"only {seen.Count} colour buckets: a blank or nearly blank frame");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void In_a_window_a_script_plays_beside_the_real_devices_and_the_recording_is_a_script()
    {
        string dir = AppProcess.NewDataDir();
        string record = Path.Combine(dir, "session.jsonl");
        // A player who has won level 1 gets the interstitial that follows PLAY.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"int":{"UnlockedLevels":2}}""");
        string script = Script(dir,
            """{"t":0.5,"click":"PLAY"}""",
            """{"t":0.5,"click":"Close ✕"}""",
            """{"t":0.5,"quit":true}""");
        var r = AppProcess.Run(["--input", script, "--record", record, "--quit-after", "60", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = LogOf(dir);
        Assert.Contains("[Message] Interstitial dismissed", log);
        Assert.DoesNotContain(log, l => l.Contains("Input script", StringComparison.Ordinal));
        // What the window's own devices did (the pointer where it rests, at least) is a script the App accepts.
        Assert.True(File.Exists(record));
        var check = AppProcess.Run(["--headless", "--input", record, "--quit-after", "0.1", "--data-dir", dir]);
        Assert.Equal(0, check.ExitCode);
    }

    [XdotoolFact]
    public void What_a_player_does_in_the_window_is_recorded_as_a_script()
    {
        string dir = AppProcess.NewDataDir();
        string record = Path.Combine(dir, "session.jsonl");
        // A display of its own: xdotool's clicks go to whatever window is under the pointer, and the other
        // test projects open windows on the shared display at the same time.
        using var display = PrivateDisplay.TryStart();
        var env = display is null ? null : new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
        using var app = AppProcess.Start(["--scene", "Demo", "--record", record, "--quit-after", "12", "--data-dir", dir], env);
        var errors = app.StandardError.ReadToEndAsync();
        Task<string>? output = null;
        try
        {
            // The ads' network answers from the frame loop: once it has, the scene is built and frames run, so
            // what xdotool does next is not folded into one long first frame (a press and its release lost).
            Assert.True(AppProcess.WaitForLine(app, "Ad mediation SDK initialized"), "the App ended before its frames ran");
            output = app.StandardOutput.ReadToEndAsync();
            Xdotool(env, "search", "--sync", "--name", "Last Waypoint");
            Thread.Sleep(500);
            Xdotool(env, "mousemove", "100", "200");
            Thread.Sleep(300);
            Xdotool(env, "mousedown", "1");
            // Held for several frames even when the headless runs beside it load the machine: a press and a
            // release inside one frame are one state that never changed.
            Thread.Sleep(400);
            Xdotool(env, "mouseup", "1");
            Thread.Sleep(300);
            Xdotool(env, "key", "a");
            Thread.Sleep(300);
            Xdotool(env, "key", "Escape");
        }
        finally
        {
            if (!app.WaitForExit(60_000)) app.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, app.ExitCode);
        _ = (output?.Result ?? "") + errors.Result;

        var events = Engine.InputScript.Load(record).Events.ToList();
        int move = events.FindIndex(e => e.Kind == Engine.InputEventKind.Mouse && e.Button is null && e.Vector == new System.Numerics.Vector2(100, 200));
        int down = events.FindIndex(e => e.Button == Engine.MouseButton.Left && e.Down == true && e.Vector == new System.Numerics.Vector2(100, 200));
        int up = events.FindIndex(e => e.Button == Engine.MouseButton.Left && e.Down == false);
        int a = events.FindIndex(e => e.Kind == Engine.InputEventKind.Key && e.Key == Engine.Key.A && e.Down == true);
        int aUp = events.FindIndex(e => e.Kind == Engine.InputEventKind.Key && e.Key == Engine.Key.A && e.Down == false);
        int esc = events.FindIndex(e => e.Kind == Engine.InputEventKind.Key && e.Key == Engine.Key.Escape && e.Down == true);
        Assert.True(move >= 0 && move < down && down < up && up < a && a <= aUp && aUp < esc, string.Join("\n", File.ReadAllLines(record)));
        Assert.True(events[up].Time - events[down].Time is > 0.1 and < 2, "the button was held about 0.4 s");
    }

    private static void Xdotool(IDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool hung");
        Assert.Equal(0, p.ExitCode);
    }

    // The window opens where the player left it, and a spot off every monitor (one unplugged since) is not used.
    [DisplayFact]
    public void The_window_opens_where_it_was_left_and_the_file_keeps_its_place_and_size()
    {
        foreach (var (x, y, expectedX, expectedY) in new[] { (100, 50, 100, 50), (9000, 50, (1280 - 800) / 2, (720 - 450) / 2) })
        {
            string dir = AppProcess.NewDataDir();
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                $$$"""{"version": 1, "video": {"displayMode": "windowed", "width": 800, "height": 450, "windowX": {{{x}}}, "windowY": {{{y}}}}}""");
            var r = AppProcess.Run(["--scene", "MainMenu", "--quit-after", "2", "--data-dir", dir]);
            Assert.Equal(0, r.ExitCode);
            var video = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")))!["video"]!;
            Assert.Equal((expectedX, expectedY, 800, 450),
                (video["windowX"]!.GetValue<int>(), video["windowY"]!.GetValue<int>(), video["width"]!.GetValue<int>(), video["height"]!.GetValue<int>()));
        }
    }
}
