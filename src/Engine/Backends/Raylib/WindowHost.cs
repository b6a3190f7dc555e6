using System.Diagnostics;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>Thrown before any window call when there is no display to open a window on.</summary>
public sealed class DisplayUnavailableException(string message) : InvalidOperationException(message);

/// <summary>
/// The desktop host: a resizable raylib window at 60 frames per second. Each frame polls the window's
/// input, runs the engine frame on the real frame time (clamped after stalls), draws the 3D view, then
/// every <see cref="IScreenOverlay"/> system (the interface) in <see cref="IScreenOverlay.OverlayOrder"/>,
/// and takes the screenshot the options ask for. <see cref="Run"/> opens, loops and closes; tools and
/// benchmarks can drive <see cref="Open"/>, <see cref="StepFrame"/> and <see cref="Close"/> themselves.
/// </summary>
/// <remarks>
/// Sound is not opened here: the App installs the audio backend (the raylib one when a device
/// initialises, the silent one otherwise), typically from <see cref="WindowOpened"/>, and shuts it
/// down from <see cref="WindowClosing"/>.
/// </remarks>
public sealed class WindowHost : GameHost
{
    /// <summary>Longest real frame time fed to the engine; a stall longer than this is not caught up.</summary>
    public const float MaxFrameTime = 0.1f;

    private static readonly ProfileCategory CursorPart = FrameProfiler.Category("cursor");
    private static readonly ProfileCategory RendererPart = FrameProfiler.Category("renderer");
    private static readonly ProfileCategory OverlaysPart = FrameProfiler.Category("overlays");
    private static readonly ProfileCategory PresentPart = FrameProfiler.Category("EndDrawing");

    private readonly RaylibInput input = new();
    private readonly RaylibRenderer renderer = new();
    private readonly List<IScreenOverlay> overlays = new();
    private readonly HashSet<Type> failedOverlays = new();
    private readonly FramePacer pacer = new();
    private readonly RaylibWindowPlacement placement = new();
    private int overlaySystemCount = -1;
    private bool screenshotTaken;
    private string? requestedScreenshot;
    private bool firstFrame = true;
    private int switchesSeen;
    private int displayVersion;

    public WindowHost(HostOptions options) : base(RequireDisplay(options))
    {
        Application.IsHeadless = false;
        Screen.SetSize(options.WindowWidth, options.WindowHeight);
        InputSource = input;
        // Meshes and textures go up while scenes load, not in the frame they first show.
        RenderSystem.Of(Runtime).CollectUploads();
    }

    /// <summary>True when a window can be opened: a display on Linux (X11 or Wayland), always elsewhere.</summary>
    public static bool HasDisplay
    {
        get
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
            return !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        }
    }

    /// <summary>Frames per second the loop holds (0: as fast as it can). Set before <see cref="Open"/>.</summary>
    public int TargetFps { get; set; } = 60;

    public bool VSync { get; set; } = true;

    public bool IsOpen { get; private set; }

    /// <summary>After the window and GL context exist (the App opens the audio device here).</summary>
    public event Action? WindowOpened;

    /// <summary>Before the window closes (the App closes the audio device here).</summary>
    public event Action? WindowClosing;

    /// <summary>Where the last screenshot went, once one was written.</summary>
    public string? LastScreenshotPath { get; private set; }

    /// <summary>3D draws of the last frame.</summary>
    public int DrawCalls => renderer.DrawCalls;

    /// <summary>3D triangles of the last frame.</summary>
    public int Triangles => renderer.Triangles;

    public override void Run()
    {
        Open();
        try
        {
            while (StepFrame()) { }
            SaveOnQuit();
        }
        finally
        {
            Close();
        }
    }

    public void Open()
    {
        if (IsOpen) return;
        RaylibLog.BeginGraphicsCapture();
        var flags = ConfigFlags.ResizableWindow;
        // The player's display settings, once set, win over the host's own options.
        bool player = DisplaySettings.Version > 0;
        if (player ? DisplaySettings.VSync : VSync) flags |= ConfigFlags.VSyncHint;
        // Antialiasing is drawn offscreen (RenderSettings.Msaa), so it can change without reopening the window.
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(player ? DisplaySettings.Width : Options.WindowWidth, player ? DisplaySettings.Height : Options.WindowHeight, Options.WindowTitle);
        StartupTrace.Mark("window opened");
        string graphics = RaylibLog.EndGraphicsCapture();
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new DisplayUnavailableException("the window could not be opened (no usable OpenGL 3.3 display)");
        IsOpen = true;
        Options.LogHeader?.Fill(graphics);
        RaylibWindowIcon.Set();
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        // The loop keeps its own pace (FramePacer), so that ending a frame is timed without the wait.
        Raylib_cs.Raylib.SetTargetFPS(0);
        pacer.Restart();
        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        displayVersion = 0;
        ApplyDisplaySettings();
        Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        placement.Opened(player);
        renderer.Load();
        StartupTrace.Mark("renderer loaded");
        firstFrame = true;
        WindowOpened?.Invoke();
        StartupTrace.Mark("window-opened handlers");
    }

    /// <summary>Runs and draws one frame; false once the run should end (quit asked, time up, window closed).</summary>
    public bool StepFrame()
    {
        if (!IsOpen) throw new InvalidOperationException("open the window first");
        // Closing the window reaches the game through the input state (and a recording), then quits.
        if (ShouldStop) return false;

        ApplyDisplaySettings();
        bool resized = Raylib_cs.Raylib.IsWindowResized();
        if (resized) Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        placement.Track(force: resized);

        pacer.BeginFrame(TargetFps);
        // The frame after a scene switch: the scene before it is garbage now, and its memory goes back.
        if (FightFrames.SceneSwitches != switchesSeen)
        {
            switchesSeen = FightFrames.SceneSwitches;
            NativeHeap.GiveBack();
        }
        float dt = firstFrame ? 1f / 60f : Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 0f, MaxFrameTime);
        bool tracing = firstFrame;
        firstFrame = false;
        Frame(dt);
        var scope = FrameProfiler.Begin();
        input.ApplyCursor(Input.State);
        FrameProfiler.End(CursorPart, scope);

        long start = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.BeginDrawing();
        scope = FrameProfiler.Begin();
        renderer.Render(RenderSystem.Of(Runtime));
        FrameProfiler.End(RendererPart, scope);
        if (tracing) StartupTrace.Mark("first frame rendered");
        long drawn = Stopwatch.GetTimestamp();
        scope = FrameProfiler.Begin();
        DrawOverlays();
        FrameProfiler.End(OverlaysPart, scope);
        if (RaylibPassTimes.Enabled)
        {
            Rlgl.DrawRenderBatchActive();
            RaylibPassTimes.Mark(RaylibPassTimes.Pass.Interface);
        }
        long overlaid = Stopwatch.GetTimestamp();
        CaptureIfDue();
        pacer.BeforePresent();
        long presentStart = Stopwatch.GetTimestamp();
        scope = FrameProfiler.Begin();
        Raylib_cs.Raylib.EndDrawing();
        FrameProfiler.End(PresentPart, scope);
        RaylibPassTimes.Mark(RaylibPassTimes.Pass.Present);
        RaylibPassTimes.EndFrame();
        long presented = Stopwatch.GetTimestamp();
        StartupTimes.FrameShown(Scenes.ActiveSceneName);
        pacer.AfterPresent();
        var painter = UiSystem.Painter as RaylibUiPainter;
        Runtime.Profiler.EndHostFrame(LastSimulationTicks, drawn - start, overlaid - drawn, presented - presentStart,
            renderer.DrawCalls + (painter?.DrawCalls ?? 0), renderer.Triangles + (painter?.Triangles ?? 0));
        return !ShouldStop;
    }

    /// <summary>A change of the player's display settings since the last frame: mode, size, vsync and the frame cap, in place.</summary>
    private void ApplyDisplaySettings()
    {
        if (DisplaySettings.Version == displayVersion || DisplaySettings.Version == 0) return;
        bool opening = displayVersion == 0;
        displayVersion = DisplaySettings.Version;
        TargetFps = DisplaySettings.FpsCap;
        VSync = DisplaySettings.VSync;
        // A window just opened at the player's size needs nothing more unless it is to cover the monitor.
        if (opening && DisplaySettings.Mode == DisplayMode.Windowed) return;
        RaylibDisplay.Apply(DisplaySettings.Mode, DisplaySettings.Width, DisplaySettings.Height, DisplaySettings.VSync);
        Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    /// <summary>Writes what the window's devices report from now on to <paramref name="recorder"/>; the host closes it.</summary>
    public void RecordInput(InputRecorder recorder)
    {
        input.Recorder?.Dispose();
        input.Recorder = recorder;
    }

    /// <summary>Writes a PNG of the next frame drawn.</summary>
    public void RequestScreenshot(string path) => requestedScreenshot = path;

    public void Close()
    {
        if (!IsOpen) return;
        try
        {
            placement.Track(force: true);
            WindowClosing?.Invoke();
        }
        finally
        {
            RaylibPassTimes.Print();
            renderer.Dispose();
            Raylib_cs.Raylib.CloseWindow();
            IsOpen = false;
        }
    }

    public override void Dispose()
    {
        Close();
        input.Recorder?.Dispose();
        input.Recorder = null;
        base.Dispose();
    }

    private static HostOptions RequireDisplay(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Opening a window without a display kills the process outright, so refuse before raylib is touched.
        if (!HasDisplay)
            throw new DisplayUnavailableException("no display: DISPLAY and WAYLAND_DISPLAY are unset (run with --headless, or under xvfb-run)");
        return options;
    }

    private void DrawOverlays()
    {
        var systems = Runtime.Systems;
        if (systems.Count != overlaySystemCount)
        {
            overlaySystemCount = systems.Count;
            overlays.Clear();
            for (int i = 0; i < systems.Count; i++)
            {
                if (systems[i] is not IScreenOverlay o) continue;
                int at = overlays.Count;
                while (at > 0 && overlays[at - 1].OverlayOrder > o.OverlayOrder) at--;
                overlays.Insert(at, o);
            }
        }
        for (int i = 0; i < overlays.Count; i++)
        {
            try
            {
                var scope = FrameProfiler.BeginFine();
                overlays[i].DrawOverlay();
                FrameProfiler.End(overlays[i].GetType(), "DrawOverlay", scope);
            }
            catch (Exception e)
            {
                // Logged once per overlay kind: a broken overlay must not flood the log every frame.
                if (failedOverlays.Add(overlays[i].GetType()))
                    Log.Error($"{overlays[i].GetType().Name}.DrawOverlay threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private void CaptureIfDue()
    {
        string? path = requestedScreenshot;
        if (path is null && !screenshotTaken && Options.ScreenshotPath is string due && Time.UnscaledTimeExact >= Options.ScreenshotAt)
        {
            path = due;
            screenshotTaken = true;
        }
        if (path is null) return;
        requestedScreenshot = null;
        SaveScreenshot(path);
    }

    // The back buffer at its own size: raylib's LoadImageFromScreen scales the window's size by the monitor's
    // DPI, which reads past the picture on a scaled monitor unless the window was opened for high DPI.
    private static unsafe Raylib_cs.Image ReadBackBuffer()
    {
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        return new Raylib_cs.Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Flush what raylib still holds in its batch, or the last 2D drawing is missing from the picture.
            Rlgl.DrawRenderBatchActive();
            var image = ReadBackBuffer();
            bool ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (!ok) throw new IOException("raylib could not write the image");
            LastScreenshotPath = full;
            Log.Message($"Screenshot saved to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot to '{path}' failed: {e.Message}");
        }
    }
}
