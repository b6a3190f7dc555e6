/*
 * Exercises the player's settings.json through its whole life: created with defaults, read,
 * repaired, written back and applied to audio, input, display, rendering and network checks. Most
 * tests put a file in a temporary folder, call PlayerSettings.Load and compare three things: the
 * values in use, the log kept by the host scope, and the file as it now stands on disk.
 * PlayerSettings and the services it feeds are static, so Dispose has to reset them between tests.
 * Changes made in play reach the services at once but the file only later, after some stepped time
 * or a call to SaveIfDirty. A second class checks the window sizes offered for a monitor.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using LastWaypoint.Engine;
using LastWaypoint.Platform.Settings;
using LastWaypoint.Testing;

namespace LastWaypoint.Platform.Tests.Settings;

/// <summary><c>settings.json</c> read, fixed member by member, written back, and applied to the services.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// The complete expected file. Comparisons go through JsonNode.DeepEquals, so layout and member
    /// order do not matter there, but some tests search this text for exact pieces such as "music":
    /// 0.8, so its spacing does matter to them. A new setting has to be added here too, or the
    /// comparisons with a freshly written file fail.
    /// </summary>
    private const string Defaults = """
        {"version": 1,
         "controls": {"mouseSensitivity": 1.0, "invertY": false, "padLookSensitivity": 1.0, "padDeadZone": 0.15, "aimAssist": true, "autoReload": false, "scheme": "mouse",
                      "bindings": {"fire": ["Mouse.Left", "Pad.RT"], "reload": ["R", "Pad.X"], "swap": ["Q", "Pad.Y"], "bat": ["Mouse.Right", "F", "Pad.B"], "pause": ["Escape", "P", "Pad.Start"]}},
         "video": {"displayMode": "windowed", "width": 1280, "height": 720, "windowX": null, "windowY": null, "vsync": true, "fpsCap": 60, "msaa": 4, "renderScale": 1.0, "fieldOfView": 60, "showFps": false, "quality": "high", "brightness": 1.0},
         "audio": {"master": 1.0, "effects": 1.0, "music": 0.8},
         "interface": {"crosshairColor": "#FFFFFF", "uiScale": 1.0, "keepKeyHints": false, "language": "en"},
         "network": {"connectivityChecks": true}}
        """;

    private readonly string dir = Directory.CreateTempSubdirectory("lw-settings-").FullName;
    private readonly HostScope scope = new();

    public void Dispose()
    {
        // These values are static and outlive the test; left as they are, a low quality or a
        // raised brightness would carry over into the next one.
        PlayerSettings.Reset();
        RenderSettings.ResetQuality();
        RenderSettings.Brightness = 1f;
        scope.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, SettingsFile.FileName);

    /// <summary>
    /// Reads the disk again on each use, so two reads around a step can show the file before and
    /// after a save.
    /// </summary>
    private JsonNode Written => JsonNode.Parse(File.ReadAllText(FilePath))!;

    private static JsonNode Edit(string json, Action<JsonNode> change)
    {
        // Parses a new tree every time, so edits in one test cannot leak into the next or into the
        // shared text.
        var node = JsonNode.Parse(json)!;
        change(node);
        return node;
    }

    /// <summary>
    /// Writes the content and loads it. The load may then rewrite the file, so afterwards Written
    /// shows the repaired version and not necessarily what was passed in.
    /// </summary>
    private void Load(JsonNode content)
    {
        File.WriteAllText(FilePath, content.ToJsonString());
        PlayerSettings.Load(dir);
    }

    /// <summary>
    /// Evaluated anew at each use, so it follows scope.Capture.Clear and later loads.
    /// </summary>
    private IEnumerable<string> Warnings => scope.Capture.Warnings.Select(w => w.Text);

    [Fact]
    public void A_fresh_data_folder_gets_every_member_at_its_default_and_a_clean_file_is_left_as_the_player_wrote_it()
    {
        PlayerSettings.Load(dir);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Defaults), Written), File.ReadAllText(FilePath));
        // Creating the file is no fault, so nothing but plain messages may be logged.
        Assert.DoesNotContain(scope.Capture.Entries, e => e.Level != LogLevel.Message);
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json"))); // settings never go into the progress store

        // Hand-written, in another order, with a comment: nothing to fix, so it is not rewritten.
        string mine = "// mine\n" + Defaults.Replace("\"music\": 0.8", "\"music\": 0.3");
        File.WriteAllText(FilePath, mine);
        PlayerSettings.Load(dir);
        // Compared as text and not as JSON: a rewrite would lose the comment line at the top, even
        // with every value unchanged.
        Assert.Equal(mine, File.ReadAllText(FilePath));
        Assert.Equal(0.3f, PlayerSettings.Current.Audio.Music);
    }

    /// <summary>
    /// Case does not matter: "DE" is used as "de" without a warning. "pseudo" is accepted although
    /// the test installs no table of that name.
    /// </summary>
    [Theory]
    [InlineData("de", "de", false)]
    [InlineData("DE", "de", false)]
    [InlineData("pseudo", "pseudo", false)] // the layout check's, not offered on the screen
    [InlineData("klingon", "en", true)]     // a language the content has not: the system's, or English
    [InlineData(7, "en", true)]
    public void The_interface_language_is_one_the_content_has_and_applies_at_load(object given, string used, bool warned)
    {
        // The tables are static state, so the finally block resets them even when an assertion
        // fails.
        Strings.Install([new StringTable("en", "English", "en-US", []), new StringTable("de", "Deutsch", "de-DE", [])]);
        try
        {
            // The number has to go into the file as a JSON number; turned into a string, 7 would
            // test an unknown name and not a wrong type.
            Load(Edit(Defaults, n => n["interface"]!["language"] = given is int i ? JsonValue.Create(i) : JsonValue.Create((string)given)));
            Assert.Equal(used, PlayerSettings.Current.Interface.Language);
            Assert.Equal(used, Strings.Language);
            // The count is exact, so a repeated warning about the same member fails as well.
            Assert.Equal(warned ? 1 : 0, Warnings.Count(w => w.Contains("'interface.language'", StringComparison.Ordinal)));
            // A good file is left as the player wrote it; a fixed one is written back with what is in use.
            if (warned) Assert.Equal(used, Written["interface"]!["language"]!.GetValue<string>());
        }
        finally
        {
            Strings.Reset();
        }
    }

    [Fact]
    public void Each_bad_member_costs_itself_alone_with_one_warning_and_the_file_is_written_back_with_what_is_in_use()
    {
        // One file mixes good and bad members in the same sections, to show that a fault costs
        // neither its neighbours nor the rest of the file.
        var file = Edit(Defaults, n =>
        {
            n["controls"]!["mouseSensitivity"] = 2.5;          // good, kept
            n["controls"]!["padDeadZone"] = 0.9;               // out of range
            n["controls"]!["invertY"] = "yes";                 // wrong type
            n["controls"]!["scheme"] = "joystick";             // not a choice
            n["video"]!["fpsCap"] = 0;                         // 0 = no cap, good
            n["video"]!["width"] = 1920.5;                     // not whole
            n["video"]!["height"] = 1080;                      // good, kept
            n["video"]!["windowX"] = "left";                   // not a number
            n["video"]!["windowY"] = -900;                     // above the main monitor, good
            n["video"]!["msaa"] = 2;                           // 0 or 4 only
            n["video"]!["fieldOfView"] = 111;                  // out of range
            n["video"]!["hdr"] = true;                         // unknown
            n["video"]!["quality"] = "ultra";                  // not a preset
            n["video"]!["brightness"] = 2.0;                   // out of range
            n["audio"] = 0.5;                                  // a whole section of the wrong type
            n["interface"]!["crosshairColor"] = "green";       // not #RRGGBB
            n["interface"]!["uiScale"] = 1.5;                  // good, at the top of its range
            n["interface"]!["keepKeyHints"] = true;            // good
            n["extras"] = new JsonObject();                    // unknown
            n["network"]!["connectivityChecks"] = "no";        // wrong type
        });
        Load(file);

        // One fragment for each of the fourteen faults. The matching total and the single match
        // for each fragment together rule out a missing, doubled or extra warning.
        string[] named = ["'controls.padDeadZone' is 0.9", "'controls.invertY' is \"yes\"", "'controls.scheme' is \"joystick\"", "'video.width' is 1920.5",
            "'video.windowX' is \"left\"", "'video.msaa' is 2", "'video.fieldOfView' is 111", "unknown member 'video.hdr'", "'video.quality' is \"ultra\"", "'video.brightness' is 2", "'audio' is 0.5", "'interface.crosshairColor' is \"green\"", "unknown member 'extras'", "'network.connectivityChecks' is \"no\""];
        Assert.Equal(named.Length, Warnings.Count());
        foreach (var n in named) Assert.Single(Warnings, w => w.Contains(n, StringComparison.Ordinal) && w.Contains(FilePath, StringComparison.Ordinal));
        // Checks one message in full: the value found, the range expected and the value used in
        // its place.
        Assert.Contains(Warnings, w => w.Contains("'video.fieldOfView' is 111 (expected a number from 50 to 110); using 60.", StringComparison.Ordinal));

        var s = PlayerSettings.Current;
        Assert.Equal((2.5f, 0.15f, false, ControlScheme.Mouse), (s.Controls.MouseSensitivity, s.Controls.PadDeadZone, s.Controls.InvertY, s.Controls.Scheme));
        // Width and height are judged apart: the bad width falls back to 1280 while the good
        // height stays 1080. A cap of 0 is kept as a real choice and not taken for a missing
        // value.
        Assert.Equal((0, 1280, 1080, 60f), (s.Video.FpsCap, s.Video.Width, s.Video.Height, s.Video.FieldOfView));
        // The casts make both tuples the same type; a bare null has none. The position is split in
        // the same way, with X back to unset and Y kept at -900.
        Assert.Equal(((int?)null, (int?)-900), (s.Video.WindowX, s.Video.WindowY));
        Assert.Equal(("#FFFFFF", 1.5f, true), (s.Interface.CrosshairColor, s.Interface.UiScale, s.Interface.KeepKeyHints));

        // The repaired file is the defaults plus the six good values. Unknown members are gone,
        // and the audio section that was a number is whole again.
        var expected = Edit(Defaults, n =>
        {
            n["controls"]!["mouseSensitivity"] = 2.5;
            n["video"]!["fpsCap"] = 0;
            n["video"]!["height"] = 1080;
            n["video"]!["windowY"] = -900;
            n["interface"]!["uiScale"] = 1.5;
            n["interface"]!["keepKeyHints"] = true;
        });
        Assert.True(JsonNode.DeepEquals(expected, Written), File.ReadAllText(FilePath));

        // Without this the warnings of the first load would still be in the list, and the check
        // below could not pass.
        scope.Capture.Clear();
        PlayerSettings.Load(dir);
        Assert.Empty(Warnings); // what was written back reads clean
    }

    [Fact]
    public void An_unknown_control_name_is_dropped_alone_and_an_action_left_with_none_gets_its_defaults()
    {
        // Four kinds of damage at once: a list with one good name among bad ones, a list with
        // nothing usable, an action that does not exist, and an action that is missing.
        Load(Edit(Defaults, n =>
        {
            var b = n["controls"]!["bindings"]!;
            b["swap"] = new JsonArray("E", "Mouse.Side", 7);
            b["reload"] = new JsonArray("Hyper");
            b["kick"] = new JsonArray("K");
            b.AsObject().Remove("bat");
        }));
        var bindings = PlayerSettings.Current.Controls.Bindings;
        // E survives alone. The defaults for swap are not mixed back in, because one usable
        // control is enough.
        Assert.Equal([InputControl.Of(Key.E)], bindings[InputAction.Swap]);
        Assert.Equal(InputBindings.DefaultsOf(InputAction.Reload), bindings[InputAction.Reload]);
        // The action missing from the file gets its defaults, just like the one whose only control
        // was unknown.
        Assert.Equal(InputBindings.DefaultsOf(InputAction.Bat), bindings[InputAction.Bat]);
        Assert.Equal(5, Warnings.Count());
        Assert.Contains(Warnings, w => w.Contains("'controls.bindings.swap' names \"Mouse.Side\"", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("'controls.bindings.reload' has no control left; using its defaults (R, Pad.X)", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("unknown member 'controls.bindings.kick'", StringComparison.Ordinal));
        // The file gets the cleaned list, so the dropped names do not cause the same warnings at
        // the next load.
        Assert.Equal("""["E"]""", Written["controls"]!["bindings"]!["swap"]!.ToJsonString());
        Assert.NotNull(Written["controls"]!["bindings"]!["bat"]);
        Assert.Same(bindings, InputActions.Bindings); // the fight asks these
    }

    /// <summary>
    /// A file cut off in the middle, valid JSON whose root is not an object, and an empty file all
    /// count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"video\": {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_is_set_aside_with_one_error_and_the_defaults_are_used_and_written(string content)
        => LoadsAsUnreadable(System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// Takes bytes and not text, so that callers can pass content no string could be encoded to.
    /// The whole file is given up here, unlike the repairs of single members: one error, no
    /// warnings, defaults in use.
    /// </summary>
    private void LoadsAsUnreadable(byte[] file)
    {
        File.WriteAllBytes(FilePath, file);
        PlayerSettings.Load(dir);
        var error = Assert.Single(scope.Capture.Errors);
        Assert.Contains($"Settings file '{FilePath}' is unreadable", error.Text);
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        // The copy set aside must match byte for byte, so the player can still recover a
        // hand-written file from it.
        Assert.Equal(file, File.ReadAllBytes(aside));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Defaults), Written));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The damage falls in values as well as in member and section names, since a reader may decode
    /// the two at different moments.
    /// </summary>
    [Theory]
    [InlineData("\"Mouse.Left\", \"Pad.RT\"", "\"Mouse.L\xFFeft\", \"Pad.RT\"")]
    [InlineData("\"#FFFFFF\"", "\"#FF\xFF000\"")]
    [InlineData("\"scheme\": \"mouse\"", "\"scheme\": \"m\xC3ouse\"")]
    [InlineData("\"uiScale\"", "\"ui\xE9Scale\"")]
    [InlineData("\"audio\"", "\"aud\xF0io\"")]
    public void A_byte_that_is_not_UTF8_anywhere_makes_the_file_unreadable_not_a_crash(string good, string bad)
    {
        // The replacement carries raw bytes: \xNN in the test data is one byte, never a character.
        byte[] text = System.Text.Encoding.UTF8.GetBytes(Defaults);
        byte[] from = System.Text.Encoding.UTF8.GetBytes(good);
        // The cast keeps the low eight bits of each char, so U+00C3 becomes the lone byte C3.
        // Encoding it as UTF-8 would give the valid pair C3 83, and there would be nothing to
        // refuse.
        byte[] to = bad.Select(c => (byte)c).ToArray();
        int at = text.AsSpan().IndexOf(from);
        // IndexOf gives -1 when the piece is absent. That means the default text has changed and
        // the row needs updating, so the message names the piece.
        Assert.True(at >= 0, good);
        // Puts the damaged bytes where the good ones were; everything before and after stays as it
        // is.
        LoadsAsUnreadable([.. text[..at], .. to, .. text[(at + from.Length)..]]);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("endless")]
    [InlineData("huge")]
    public void A_settings_entry_that_is_no_file_is_refused_with_one_error_and_the_run_goes_on(string kind)
    {
        // On other systems the case returns here and passes without having checked anything.
        if (!OperatingSystem.IsLinux()) return;
        OddEntries.Make(FilePath, kind);
        // A plain read of a pipe with no writer can block for good, so the load runs inside
        // OddEntries.Within and not directly in the test.
        OddEntries.Within(() =>
        {
            PlayerSettings.Load(dir);
            return true;
        });
        var error = Assert.Single(scope.Capture.Errors);
        Assert.Contains($"Settings file '{FilePath}'", error.Text);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Defaults), Written));
        // Lists entries of every kind, because GetFiles would leave out a folder that was set
        // aside.
        Assert.Single(Directory.GetFileSystemEntries(dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_folder_left_at_the_temporary_name_does_not_stop_the_settings_being_saved()
    {
        // No file can be created under a name a folder already holds, so a save that relied on
        // this one temporary name would fail.
        Directory.CreateDirectory(FilePath + ".tmp");
        PlayerSettings.Load(dir);
        Assert.Empty(scope.Capture.Errors);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Defaults), Written));
    }

    [Fact]
    public void A_change_reaches_the_services_at_once_and_the_file_soon_after()
    {
        // Puts the defaults in force first, so that the differences seen below come from the
        // change alone.
        PlayerSettings.Load(dir);
        var audio = AudioSystem.Of(scope.Host.Runtime);
        Assert.Equal(0.8f, audio.MusicVolume);
        PlayerSettings.Change(s =>
        {
            s.Audio.Master = 0.5f;
            s.Controls.MouseSensitivity = 2f;
            s.Controls.InvertY = true;
            s.Video.ShowFps = true;
            s.Video.DisplayMode = DisplayMode.Borderless;
            s.Video.Quality = RenderQuality.Low;
            s.Video.QualityIsDefault = false;
            s.Video.Brightness = 1.3f;
            s.Network.ConnectivityChecks = false;
        });
        Assert.False(Platform.Network.NetworkServices.ChecksAllowed); // the monitor sends nothing from now on
        Assert.Equal(0.5f, audio.MasterVolume);
        Assert.Equal((RenderQuality.Low, 1.3f), (RenderSettings.Quality, RenderSettings.Brightness));
        Assert.Equal((2f, true, true), (Input.LookSensitivity, Input.InvertLookY, FrameReadout.Visible));
        Assert.Equal(DisplayMode.Borderless, DisplaySettings.Mode);
        // No time has passed since the change, so the file still holds the old 1.0. The step of
        // one second is what lets the delayed save happen.
        Assert.Equal(1.0, Written["audio"]!["master"]!.GetValue<double>());
        scope.StepSeconds(1f);
        Assert.Equal(0.5, Written["audio"]!["master"]!.GetValue<double>());
        Assert.Equal("borderless", Written["video"]!["displayMode"]!.GetValue<string>());
        Assert.Equal("low", Written["video"]!["quality"]!.GetValue<string>());
        // The change above switched on this static readout, and Dispose does not set it back
        // directly.
        FrameReadout.Visible = false;
    }

    [Fact]
    public void Touch_for_the_run_overrides_the_scheme_without_changing_the_file()
    {
        // Set before the load. The scheme in force is then read from PlayerSettings.Scheme, while
        // the stored one stays "mouse", so a touch run leaves no trace in the file.
        PlayerSettings.TouchForThisRun = true;
        PlayerSettings.Load(dir);
        Assert.Equal(ControlScheme.Touch, PlayerSettings.Scheme);
        Assert.Equal("mouse", Written["controls"]!["scheme"]!.GetValue<string>());
    }

    [Fact]
    public void Where_the_player_leaves_the_window_is_written_down_for_the_next_start_without_moving_it_again()
    {
        PlayerSettings.Load(dir);
        // An unchanged version after NoteWindow means that the report was stored without becoming
        // a request to move the window.
        int version = DisplaySettings.Version;
        DisplaySettings.NoteWindow(-1500, 40, 1600, 900); // dragged onto a monitor left of the main one, and resized
        Assert.Equal(version, DisplaySettings.Version); // already so: nothing for the window to apply
        // Saves now, with no need to step the clock up to the delayed save.
        PlayerSettings.SaveIfDirty();
        var video = Written["video"]!;
        Assert.Equal((-1500, 40, 1600, 900), ((int)video["windowX"]!, (int)video["windowY"]!, (int)video["width"]!, (int)video["height"]!));

        // Moves the position away first. Otherwise the values left in memory would satisfy the
        // checks even if the load had read nothing from the file.
        DisplaySettings.SetPosition(0, 0);
        PlayerSettings.Load(dir);
        Assert.Equal(((int?)-1500, (int?)40, 1600, 900), (DisplaySettings.WindowX, DisplaySettings.WindowY, DisplaySettings.Width, DisplaySettings.Height));
        Assert.DoesNotContain(scope.Capture.Entries, e => e.Level != LogLevel.Message);
    }

    [Fact]
    public void Alt_Enter_and_F11_take_a_window_full_screen_and_back_and_the_file_remembers()
    {
        PlayerSettings.Load(dir);
        // A separate input state passed straight to ReadShortcut, so the test decides exactly
        // which keys are down in which frame.
        var state = new InputState();
        state.PressKey(Key.F11);
        DisplaySettings.ReadShortcut(state);
        Assert.Equal(DisplayMode.Borderless, DisplaySettings.Mode);
        Assert.False(state.GetKeyDown(Key.F11)); // used up

        // Alt+Enter goes back, and the Enter does not reach the menus.
        state.BeginFrame();
        // Alt goes down one frame before Enter, as on a real keyboard, so the shortcut has to
        // accept Alt as held and not only as just pressed.
        state.PressKey(Key.LeftAlt);
        state.BeginFrame();
        state.PressKey(Key.Enter);
        DisplaySettings.ReadShortcut(state);
        Assert.Equal(DisplayMode.Windowed, DisplaySettings.Mode);
        // Enter was pressed in this same frame, so a false here means that the shortcut used it
        // up.
        Assert.False(state.GetKeyDown(Key.Enter));
        PlayerSettings.SaveIfDirty();
        Assert.Equal("windowed", (string)Written["video"]!["displayMode"]!);

        // A player who chose exclusive full screen gets it back from the window.
        PlayerSettings.Change(s => s.Video.DisplayMode = DisplayMode.Fullscreen);
        // The first toggle leaves full screen and the second returns to it. The result must be
        // Fullscreen and not the Borderless that F11 gave earlier, so the kind last chosen is
        // remembered.
        PlayerSettings.ToggleFullscreen();
        PlayerSettings.ToggleFullscreen();
        Assert.Equal(DisplayMode.Fullscreen, DisplaySettings.Mode);
        PlayerSettings.SaveIfDirty();
        Assert.Equal("fullscreen", (string)Written["video"]!["displayMode"]!);

        // Enter alone is the menus' own.
        state.BeginFrame();
        // Alt is released in a frame of its own, so Enter then arrives with no modifier held.
        state.ReleaseKey(Key.LeftAlt);
        state.BeginFrame();
        state.PressKey(Key.Enter);
        DisplaySettings.ReadShortcut(state);
        // The press is still there to be read, and the mode below has not moved: without Alt the
        // shortcut leaves Enter alone.
        Assert.True(state.GetKeyDown(Key.Enter));
        Assert.Equal(DisplayMode.Fullscreen, DisplaySettings.Mode);
    }
}

public sealed class DisplaySizesTests
{
    // The monitor's own size is offered, with the common sizes of its shape that fit on it, and the size in use.
    [Theory]
    [InlineData(1920, 1080, "1920x1080,1280x720,1600x900", "2560x1440,1280x800,1024x768")]
    [InlineData(2560, 1600, "2560x1600,1920x1200,1280x800", "1920x1080,2560x1440")]
    [InlineData(3440, 1440, "3440x1440,2560x1080,1920x1080", "3840x2160,3840x1600")]
    [InlineData(1366, 768, "1366x768,1280x720", "1600x900")]
    [InlineData(1280, 1024, "1280x1024,1024x768,800x600", "1920x1080")]
    [InlineData(0, 0, "1280x720,1920x1080,3840x2160", "1280x800")]
    public void The_sizes_offered_are_the_monitors(int w, int h, string offered, string notOffered)
    {
        // The third argument is the size in use, the same in every row. With a monitor of 0 by 0,
        // meaning no known size, even 3840x2160 is offered.
        var sizes = DisplaySizes.For(w, h, (1280, 720)).Select(s => $"{s.W}x{s.H}").ToList();
        foreach (var s in offered.Split(',')) Assert.Contains(s, sizes);
        foreach (var s in notOffered.Split(',')) Assert.DoesNotContain(s, sizes);
        // On a 1920x1080 monitor, 1280x720 is both a common size of that shape and the size in
        // use, yet it may be listed only once.
        Assert.Equal(sizes.Distinct().Count(), sizes.Count);
        Assert.Contains("1280x720", sizes); // the size in use is always there
        // Nothing may be larger than the monitor, save for the size in use. The 0 by 0 row is left
        // out because its limit would come to 1280x720, and the 1920x1080 it expects would break
        // that.
        if (w > 0) Assert.All(DisplaySizes.For(w, h, (1280, 720)), s => Assert.True(s.W <= Math.Max(w, 1280) && s.H <= Math.Max(h, 720)));
    }
}
