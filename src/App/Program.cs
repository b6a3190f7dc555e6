using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform;
using LastWaypoint.Platform.Settings;
using LastWaypoint.Sandbox;

namespace LastWaypoint.App;

public static class Program
{
    public const string FirstScene = "Loading";

    public const string Title = "Last Waypoint";

    /// <summary>
    /// The composition root: the command line, the content, the data folder, the host and its world, the
    /// game's services and scenes, then the frame loop. Each step that can refuse the run says why on
    /// standard error and exits with 2 before anything later is opened.
    /// </summary>
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        StartupTrace.Mark("main");
        var builtInContent = ContentStartup.StartBuiltIn();
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            Console.Error.WriteLine($"error: {error}");
            CommandLine.WriteHelp(Console.Error);
            return Flags.BadArgumentsExitCode;
        }
        if (cl.WantsInfo) return cl.WriteInfo(Console.Out);
        StartupTrace.Mark("parsed");

        // The content is read and checked before anything else: a broken file stops the game here,
        // with its path and line, before a data folder, a log or a window is opened.
        if (!ContentStartup.TryOpen(cl.ContentDir, out var files)) return 2;
        if (cl.CheckContent) return ContentStartup.Check(files);
        if (!ContentStartup.TryLoad(files, builtInContent, out var content, out var contentWarnings)) return 2;
        StartupTrace.Mark("content in hand");

        // Before anything is written: the data folder's probe, the lock, the log, the store.
        using var signals = new QuitSignals();
        string dataDir = cl.DataDir ?? CommandLine.DefaultDataDir();
        if (!DataFolder.TryPrepare(dataDir, out var dataError)) return Refused($"the data folder '{dataDir}' cannot be used: {dataError}");
        // Before the log and the store open their files, which a second game would overwrite.
        using var instanceLock = InstanceLock.TryAcquire(dataDir, out var lockError);
        if (instanceLock is null) return Refused($"{lockError} ('{dataDir}')");
        if (!RunFiles.TryCheck(cl, out var script)) return 2;

        var header = HeaderOf(cl);
        var crash = CrashReport.Install(dataDir, header);
        if (!TryCreateHost(cl, OptionsOf(cl, header, files, dataDir, crash), script, out var host)) return 2;
        signals.Attach(host.World);
        // The world plays the content checked above.
        GameContent.Current = content!;
        StartupTrace.Mark("host");
        crash.TellOfLastCrash();
        if (instanceLock.Note is string lockNote) Log.Warning(lockNote);
        CrashOnPurpose(host);
        using (host)
        {
            PrepareWorld(cl, dataDir, contentWarnings);
            string first = cl.Scene ?? FirstScene;
            if (!TryRegisterScenes(host, cl, first)) return 2;
            StartGame(host, cl, first);
            RunFrames(host, cl, signals);
        }
        return reportFailed || unsaved ? 1 : 0;
    }

    private static int Refused(string error)
    {
        RunFiles.Refuse(error);
        return 2;
    }

    /// <summary>The log's header: what runs, when, on what; a window adds its graphics once it has opened.</summary>
    private static LogHeader HeaderOf(CommandLine cl) => new(
        cl.Headless ? [.. RunFacts.Lines(Title, DateTimeOffset.Now), RunFacts.NoGraphics] : RunFacts.Lines(Title, DateTimeOffset.Now),
        cl.Headless ? null : RunFacts.GraphicsPending);

    private static HostOptions OptionsOf(CommandLine cl, LogHeader header, ContentFiles files, string dataDir, CrashReport crash) => new()
    {
        WindowTitle = Title,
        LogHeader = header,
        DataDir = dataDir,
        Seed = cl.Seed,
        Content = files,
        QuitAfter = cl.QuitAfter,
        LogToConsole = true,
        LogSinks = [crash.RecentLines],
        ScreenshotPath = cl.ScreenshotPath is null ? null : Path.GetFullPath(cl.ScreenshotPath),
        ScreenshotAt = cl.ScreenshotAt,
        // A headless run with a seed and a script must give the same log every time.
        Deterministic = cl.Headless,
    };

    private static bool TryCreateHost(CommandLine cl, HostOptions options, InputScript? script, out GameHost host)
    {
        try
        {
            host = Hosts.Create(cl, options, script);
            return true;
        }
        catch (HostUnavailableException e)
        {
            host = null!;
            return RunFiles.Refuse(e.Message);
        }
    }

    /// <summary>What the world needs before its first scene: the run's watchers, the autoplay player, the player's settings.</summary>
    private static void PrepareWorld(CommandLine cl, string dataDir, IReadOnlyList<string> contentWarnings)
    {
        if (cl.QuitOn != QuitOn.None) Log.AddSink(new QuitOnWatcher(cl.QuitOn));
        if (cl.Autoplay)
        {
            var autoplay = new GameObject("Autoplay");
            autoplay.AddComponent<AutoplayPlayer>();
            autoplay.AddComponent<MenuAutoplay>();
            EngineObject.DontDestroyOnLoad(autoplay);
        }
        foreach (var warning in contentWarnings) Log.Warning("Content: " + warning);
        // After the host, so that what the file costs is in the log; before the window opens at its size.
        PlayerSettings.TouchForThisRun = cl.Touch;
        PlayerSettings.Load(dataDir);
        StartupTrace.Mark("settings");
        DesktopControls.TouchScheme = PlayerSettings.Scheme == ControlScheme.Touch;
        // A scheme chosen in the settings screen is the next fight's.
        PlayerSettings.Changed += static () => DesktopControls.TouchScheme = PlayerSettings.Scheme == ControlScheme.Touch;
        Difficulty.ForThisRun = cl.Difficulty;
    }

    private static bool TryRegisterScenes(GameHost host, CommandLine cl, string first)
    {
        SceneCatalog.RegisterAll(host.Scenes);
        SandboxCatalog.RegisterAll(host.Scenes, cl.Zombies);
        if (host.Scenes.IsRegistered(first)) return true;
        return RunFiles.Refuse($"unknown scene '{first}'. Known scenes: {string.Join(", ", host.Scenes.RegisteredNames.Order())}");
    }

    /// <summary>The platform's services, the frame record's counter and the music, then the first scene.</summary>
    private static void StartGame(GameHost host, CommandLine cl, string first)
    {
        PlatformServices.Start(cl.Platform, autoplay: cl.Autoplay);
        LongLivedServices.Ensure();
        host.Runtime.Profiler.Counter = new FrameCounter("zombies", "zombiesAliveMax", static () => LevelManager.activeZombies.Count);
        // A headless run is never heard unless its mix is written: otherwise it makes no music at all.
        MusicLibrary.Enabled = !cl.Headless || cl.AudioOutPath is not null;
        host.Scenes.LoadSceneNow(first);
        StartupTrace.Mark("first scene built");
        host.Stopped += () => unsaved = !FinalSavesHeld();
    }

    private static void RunFrames(GameHost host, CommandLine cl, QuitSignals signals)
    {
        try
        {
            host.Run();
        }
        finally
        {
            if (signals.Received is string signal) Log.Message($"Quit on {signal}.");
            if (cl.PerfReportPath is not null) WriteReport(cl.PerfReportPath, host.Runtime.Profiler);
        }
    }

    private static bool unsaved;

    /// <summary>
    /// The run's last word, once everything else has been said: the settings' last save, and whether the
    /// progress is on disk. What could not be saved is said in the log and on standard error, and makes
    /// the exit code 1.
    /// </summary>
    private static bool FinalSavesHeld()
    {
        bool held = true;
        if (!PlayerSettings.SaveAtQuit())
        {
            Unsaved($"The settings could not be saved to '{PlayerSettings.FilePath}'; this run's changes to them are lost.");
            held = false;
        }
        var store = Prefs.Store;
        // A normal quit has saved already; a run ended by an exception saves here what it had.
        store.SaveIfDirty();
        if (store.SaveFailing || store.IsDirty)
        {
            Unsaved($"The progress of this run could not be saved to '{store.FilePath}' ({store.LastFailure}); what was not saved is lost.");
            held = false;
        }
        return held;
    }

    /// <summary><c>LW_CRASH_AFTER=SECONDS</c> in the environment: an exception nobody catches after that much of the run's real time, to try the crash report.</summary>
    private static void CrashOnPurpose(GameHost host)
    {
        if (!Flags.TryParseSeconds(Environment.GetEnvironmentVariable("LW_CRASH_AFTER") ?? "", out float at)) return;
        host.BeforeFrame += () =>
        {
            if (Time.UnscaledTimeExact >= at) throw new InvalidOperationException($"a crash on purpose (LW_CRASH_AFTER={at.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        };
    }

    private static void Unsaved(string text)
    {
        Log.Error(text);
        Console.Error.WriteLine("error: " + text);
    }

    private static bool reportFailed;

    private static void WriteReport(string path, FrameProfiler profiler)
    {
        // Called from Main's finally, where an escaping exception would replace the one that ended
        // the run; expected file errors are therefore printed and remembered.
        try
        {
            FrameReport.WriteFile(path, profiler);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reportFailed = true;
            Console.Error.WriteLine($"error: the frame report could not be written to '{path}': {e.Message}");
        }
    }
}
