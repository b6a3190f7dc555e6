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
        if (!DataFolder.TryPrepare(dataDir, out var dataError))
        {
            Console.Error.WriteLine($"error: the data folder '{dataDir}' cannot be used: {dataError}");
            return 2;
        }
        // Before the log and the store open their files, which a second game would overwrite.
        using var instanceLock = InstanceLock.TryAcquire(dataDir, out var lockError);
        if (instanceLock is null)
        {
            Console.Error.WriteLine($"error: {lockError} ('{dataDir}')");
            return 2;
        }
        if (cl.ScreenshotPath is string shot && !WritableFile.TryCheck(shot, out var shotError))
        {
            Console.Error.WriteLine($"error: the screenshot '{shot}' cannot be written: {shotError}");
            return 2;
        }

        if (cl.AudioOutPath is string audioOut && !WritableFile.TryCheck(audioOut, out var audioError))
        {
            Console.Error.WriteLine($"error: the sound file '{audioOut}' cannot be written: {audioError}");
            return 2;
        }

        InputScript? script = null;
        if (cl.InputPath is string scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"error: the input script is refused: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"error: the input script '{scriptPath}' cannot be read: {e.Message}");
                return 2;
            }
        }
        if (cl.RecordPath is string record)
        {
            if (cl.Headless)
            {
                Console.Error.WriteLine("error: --record records a window's keyboard, mouse and gamepad; it cannot be used with --headless");
                return 2;
            }
            if (cl.InputPath is string played && string.Equals(Path.GetFullPath(played), Path.GetFullPath(record), StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"error: --record '{record}' would write over the --input script it plays");
                return 2;
            }
            if (!WritableFile.TryCheck(record, out var recordError))
            {
                Console.Error.WriteLine($"error: the recording '{record}' cannot be written: {recordError}");
                return 2;
            }
        }

        // The log's header: what runs, when, on what; a window adds its graphics once it has opened.
        var header = new LogHeader(
            cl.Headless ? [.. RunFacts.Lines(Title, DateTimeOffset.Now), RunFacts.NoGraphics] : RunFacts.Lines(Title, DateTimeOffset.Now),
            cl.Headless ? null : RunFacts.GraphicsPending);
        var crash = CrashReport.Install(dataDir, header);
        var options = new HostOptions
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

        if (cl.PerfReportPath is string report && !WritableFile.TryCheck(report, out var reportError))
        {
            Console.Error.WriteLine($"error: the frame report cannot be written to '{cl.PerfReportPath}': {reportError}");
            return 2;
        }

        GameHost host;
        try
        {
            host = Hosts.Create(cl, options, script);
        }
        catch (HostUnavailableException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }

        signals.Attach(host.World);
        // The world plays the content checked above.
        GameContent.Current = content!;
        StartupTrace.Mark("host");
        crash.TellOfLastCrash();
        if (instanceLock.Note is string lockNote) Log.Warning(lockNote);
        CrashOnPurpose(host);
        using (host)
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
            SceneCatalog.RegisterAll(host.Scenes);
            SandboxCatalog.RegisterAll(host.Scenes, cl.Zombies);
            string first = cl.Scene ?? FirstScene;
            if (!host.Scenes.IsRegistered(first))
            {
                Console.Error.WriteLine($"error: unknown scene '{first}'. Known scenes: {string.Join(", ", host.Scenes.RegisteredNames.Order())}");
                return 2;
            }
            PlatformServices.Start(cl.Platform, autoplay: cl.Autoplay);
            LongLivedServices.Ensure();
            host.Runtime.Profiler.Counter = new FrameCounter("zombies", "zombiesAliveMax", static () => LevelManager.activeZombies.Count);
            // A headless run is never heard unless its mix is written: otherwise it makes no music at all.
            MusicLibrary.Enabled = !cl.Headless || cl.AudioOutPath is not null;
            host.Scenes.LoadSceneNow(first);
            StartupTrace.Mark("first scene built");
            host.Stopped += () => unsaved = !FinalSavesHeld();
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
        return reportFailed || unsaved ? 1 : 0;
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
