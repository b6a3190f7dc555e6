using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Settings;

/// <summary>
/// The process's settings: read once at start from <c>settings.json</c> in the data folder (beside the
/// progress store, never inside it), applied live to the services that own each value, and written
/// back atomically after every change. Game code reads <see cref="Current"/> and listens to
/// <see cref="Changed"/> for what it applies itself (field of view, crosshair colour, pad look).
/// </summary>
public static class PlayerSettings
{
    /// <summary>Real seconds a change waits before it is written, so dragging a slider writes once.</summary>
    public const double SaveDelay = 0.5;

    private static bool dirty;
    private static double dirtySince;
    private static bool saveFailing;

    public static GameSettings Current { get; private set; } = new();

    /// <summary>Where the settings live; null when the run has no data folder (tests), and nothing is written.</summary>
    public static string? FilePath { get; private set; }

    /// <summary><c>--touch</c>: the touch scheme for this run, whatever the file says (and the file keeps what it says).</summary>
    public static bool TouchForThisRun { get; set; }

    public static ControlScheme Scheme => TouchForThisRun ? ControlScheme.Touch : Current.Controls.Scheme;

    /// <summary>After every change, once the services have the new values.</summary>
    public static event Action? Changed;

    /// <summary>
    /// Reads the file in <paramref name="folder"/> (writing the defaults when there is none), fixes what it
    /// must and writes the result back, then applies it.
    /// </summary>
    public static void Load(string folder)
    {
        FilePath = Path.Combine(folder, SettingsFile.FileName);
        dirty = false;
        saveFailing = false;
        Current = new GameSettings();
        bool write = true;
        byte[]? bytes = null;
        string? notAFile = null;
        try
        {
            bytes = DataFile.ReadAll(FilePath);
        }
        catch (FileNotFoundException)
        {
        }
        catch (NotAFileException e)
        {
            notAFile = ErrorText.Of(e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file '{FilePath}' cannot be read ({ErrorText.Of(e)}); using the defaults.");
            write = false; // it may be fine again next time: never write over it
        }
        if (notAFile is not null)
            Log.Error($"Settings file '{FilePath}' is unreadable ({notAFile}); kept aside as '{AtomicFile.SetAside(FilePath)}'. Using the defaults.");
        if (bytes is not null)
        {
            var outcome = SettingsFile.Read(bytes, FilePath, out var read, out string error);
            if (outcome == SettingsFile.Outcome.Unreadable)
                Log.Error($"Settings file '{FilePath}' is unreadable ({error}); kept aside as '{AtomicFile.SetAside(FilePath)}'. Using the defaults.");
            else Current = read;
            write = outcome != SettingsFile.Outcome.Clean;
        }
        Apply();
        if (write) Save();
        if (Runtime.Current.GetSystem<Saver>() is null) Runtime.Current.AddSystem(new Saver());
        if (!listensToReadout)
        {
            listensToReadout = true;
            FrameReadout.Toggled += OnReadoutToggled;
            DisplaySettings.WindowNoted += OnWindowNoted;
            DisplaySettings.FullscreenToggleRequested += ToggleFullscreen;
        }
        Changed?.Invoke();
    }

    private static bool listensToReadout;

    // F3 is the same option as the screen's "Show FPS": the file remembers either.
    private static void OnReadoutToggled(bool visible)
    {
        if (FilePath is not null && Current.Video.ShowFps != visible) Change(s => s.Video.ShowFps = visible);
    }

    // The full-screen mode Alt+Enter and F11 go back to: the one the player left last, else a borderless
    // window over the monitor (no change of the monitor's mode, so it is instant and keeps its resolution).
    private static DisplayMode lastFullScreen = DisplayMode.Borderless;

    /// <summary>Alt+Enter, F11: a window goes full screen, a full screen goes back to the window; the file remembers.</summary>
    public static void ToggleFullscreen()
    {
        Change(s =>
        {
            if (s.Video.DisplayMode == DisplayMode.Windowed) s.Video.DisplayMode = lastFullScreen;
            else
            {
                lastFullScreen = s.Video.DisplayMode;
                s.Video.DisplayMode = DisplayMode.Windowed;
            }
        });
    }

    // The player moved or resized the window: the file remembers where, for the next start.
    private static void OnWindowNoted()
    {
        if (FilePath is null) return;
        var v = Current.Video;
        if (v.WindowX == DisplaySettings.WindowX && v.WindowY == DisplaySettings.WindowY
            && v.Width == DisplaySettings.Width && v.Height == DisplaySettings.Height) return;
        v.WindowX = DisplaySettings.WindowX;
        v.WindowY = DisplaySettings.WindowY;
        v.Width = DisplaySettings.Width;
        v.Height = DisplaySettings.Height;
        MarkDirty();
    }

    /// <summary>Writes a change once it has waited, after the frame that made it.</summary>
    private sealed class Saver : EngineSystem
    {
        public override void LateUpdate(float dt) => SaveIfDue();
    }

    /// <summary>Changes the settings, applies them at once and writes them soon (<see cref="SaveDelay"/>).</summary>
    public static void Change(Action<GameSettings> change)
    {
        change(Current);
        Apply();
        MarkDirty();
        Changed?.Invoke();
    }

    /// <summary>Writes the file once a change has waited <see cref="SaveDelay"/>; cheap when nothing is due.</summary>
    public static void SaveIfDue()
    {
        if (dirty && Time.UnscaledTimeExact - dirtySince >= SaveDelay) Save();
    }

    public static void SaveIfDirty()
    {
        if (dirty) Save();
    }

    /// <summary>The last save of a run: pending changes, or a save that failed tried once more. False when the settings in use are not on disk.</summary>
    public static bool SaveAtQuit() => !(dirty || saveFailing) || Save();

    /// <summary>Writes the settings in use now; a failure is one error, and the next change tries again.</summary>
    public static bool Save()
    {
        dirty = false;
        if (FilePath is null) return true;
        try
        {
            if (AtomicFile.Write(FilePath, SettingsFile.Serialize(Current)) is { } note) Log.Warning($"Saving settings: {note}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) Log.Error($"Saving settings to '{FilePath}' failed: {ErrorText.Of(e)}. They apply for this run.");
            saveFailing = true;
            return false;
        }
        saveFailing = false;
        return true;
    }

    /// <summary>
    /// Once the window knows its renderer: an MSAA setting that is still the default becomes the
    /// renderer's default (off on a software renderer) and is written down.
    /// </summary>
    public static void RendererKnown()
    {
        var video = Current.Video;
        bool msaa = video.MsaaIsDefault && video.Msaa != RenderSettings.Msaa;
        bool quality = video.QualityIsDefault && video.Quality != RenderSettings.Quality;
        if (!msaa && !quality) return;
        if (msaa) video.Msaa = RenderSettings.Msaa;
        if (quality) video.Quality = RenderSettings.Quality;
        Save();
        Changed?.Invoke();
    }

    /// <summary>Puts the values where their services read them.</summary>
    public static void Apply()
    {
        var s = Current;
        InputActions.Bindings = s.Controls.Bindings;
        Input.LookSensitivity = s.Controls.MouseSensitivity;
        Input.InvertLookY = s.Controls.InvertY;
        var v = s.Video;
        DisplaySettings.Set(v.DisplayMode, v.Width, v.Height, v.VSync, v.FpsCap);
        DisplaySettings.SetPosition(v.WindowX, v.WindowY);
        FrameReadout.Visible = v.ShowFps;
        // The quality first: antialiasing left at its default follows it.
        if (v.QualityIsDefault)
        {
            RenderSettings.ResetQuality();
            v.Quality = RenderSettings.Quality;
        }
        else RenderSettings.Quality = v.Quality;
        RenderSettings.Brightness = v.Brightness;
        if (v.MsaaIsDefault)
        {
            RenderSettings.ResetMsaa();
            v.Msaa = RenderSettings.Msaa;
        }
        else RenderSettings.Msaa = v.Msaa;
        RenderSettings.RenderScale = v.RenderScale;
        Network.NetworkServices.ChecksAllowed = s.Network.ConnectivityChecks;
        if (!Strings.Use(s.Interface.Language)) Strings.Use(Strings.English);
        var audio = AudioSystem.Of(Runtime.Current);
        audio.MasterVolume = s.Audio.Master;
        audio.EffectsVolume = s.Audio.Effects;
        audio.MusicVolume = s.Audio.Music;
    }

    /// <summary>Back to a run without a settings file (tests).</summary>
    public static void Reset()
    {
        FilePath = null;
        Current = new GameSettings();
        TouchForThisRun = false;
        lastFullScreen = DisplayMode.Borderless;
        dirty = saveFailing = false;
        Changed = null;
        Network.NetworkServices.ChecksAllowed = true;
        Strings.Use(Strings.English);
    }

    private static void MarkDirty()
    {
        if (!dirty) dirtySince = Time.UnscaledTimeExact;
        dirty = true;
    }
}
