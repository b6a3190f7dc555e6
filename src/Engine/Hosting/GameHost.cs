namespace LastWaypoint.Engine;

/// <summary>
/// The main loop shared by the headless and the window host: poll input, run the frame, and (in a
/// window) draw. Owns the runtime, the log sinks and the preference store of the run.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly List<ILogSink> ownedSinks = new();
    private bool disposed;

    protected GameHost(HostOptions options)
    {
        Options = options;
        ThreadPoolWarmup.Run();
        DisplaySettings.Reset();
        World = new World { ContentFiles = options.Content };
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        Runtime = World.Runtime;
        Rng.Reseed(options.Seed);
        Application.IsDeterministic = options.Deterministic;
        Application.IsFocused = true;
        FrameReadout.Of(Runtime);

        if (options.LogToConsole)
        {
            AddSink(new ConsoleLogSink());
            if (options.LogHeader is { } shown)
            {
                foreach (string line in shown.Lines) Console.Out.WriteLine(LogHeader.Prefix + line);
                if (shown.IsComplete && shown.Pending is string known) Console.Out.WriteLine(LogHeader.Prefix + known);
                else shown.Filled += static text => Console.Out.WriteLine(LogHeader.Prefix + text);
            }
        }
        if (options.DataDir is not null)
        {
            Directory.CreateDirectory(options.DataDir);
            Application.DataPath = Path.GetFullPath(options.DataDir);
            AddSink(new FileLogSink(Path.Combine(options.DataDir, "log.txt"), header: options.LogHeader));
            Prefs.Store = new PrefsStore(options.DataDir);
        }
        else
        {
            Application.DataPath = "";
            Prefs.Store = new PrefsStore();
        }
    }

    public HostOptions Options { get; }

    /// <summary>The world this host made and runs: current on the thread that made the host and on the one running its frames.</summary>
    public World World { get; }

    public Runtime Runtime { get; }

    public SceneManager Scenes => Runtime.Scenes;

    /// <summary>Where input comes from; scripted in tests and autoplay, the window in play.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Adds a source beside the current ones (a script beside the window's devices); all feed the one input state.</summary>
    public void AddInputSource(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        InputSource = InputSource switch
        {
            null => source,
            MergedInputSource m => new MergedInputSource([.. m.Sources, source]),
            var current => new MergedInputSource(current, source),
        };
    }

    /// <summary>Called after input is polled and before the frame runs (the autoplay player drives input here).</summary>
    public event Action? BeforeFrame;

    /// <summary>True once the run should end: a quit was asked for or the time limit passed.</summary>
    public bool ShouldStop => Application.IsQuitRequested || (Options.QuitAfter is float q && Time.UnscaledTimeExact >= q);

    /// <summary>
    /// One frame after <paramref name="realDelta"/> real seconds: starts the frame record, polls input and
    /// runs the engine frame. The host then draws (or not) and ends the record with <see cref="FrameProfiler.EndHostFrame"/>.
    /// </summary>
    public void Frame(float realDelta)
    {
        World.MakeCurrent();
        Runtime.Profiler.BeginHostFrame();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var scope = FrameProfiler.Begin();
        Input.Poll(InputSource);
        FrameProfiler.End(InputPoll, scope);
        DisplaySettings.ReadShortcut(Input.State);
        // Closing the window and a script's quit end the run the same way.
        if (Input.State.CloseRequested) Application.Quit();
        if (Input.State.FocusLost)
        {
            Application.IsFocused = false;
            Prefs.Store.SaveIfDirty(); // a player who switches away may not come back
        }
        else if (Input.State.FocusGained) Application.IsFocused = true;
        scope = FrameProfiler.Begin();
        BeforeFrame?.Invoke();
        FrameProfiler.End(BeforeFrameHandlers, scope);
        Runtime.RunFrame(realDelta);
        LastSimulationTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        scope = FrameProfiler.Begin();
        Prefs.Store.SaveIfDue();
        FrameProfiler.End(TimedSave, scope);
    }

    private static readonly ProfileCategory InputPoll = FrameProfiler.Category("input poll");
    private static readonly ProfileCategory BeforeFrameHandlers = FrameProfiler.Category("BeforeFrame");
    private static readonly ProfileCategory TimedSave = FrameProfiler.Category("SaveIfDue");

    /// <summary>Stopwatch ticks the last <see cref="Frame"/> took (input and the engine frame).</summary>
    public long LastSimulationTicks { get; private set; }

    /// <summary>Runs until quit or the time limit, then shuts down cleanly.</summary>
    public abstract void Run();

    protected void AddSink(ILogSink sink)
    {
        ownedSinks.Add(sink);
        Log.AddSink(sink);
    }

    /// <summary>A clean quit saves writes that no explicit save followed.</summary>
    protected static void SaveOnQuit() => Prefs.Store.SaveIfDirty();

    /// <summary>After the runtime is torn down, while the log still writes: the place for a run's last word.</summary>
    public event Action? Stopped;

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        World.MakeCurrent();
        World.Dispose();
        Stopped?.Invoke();
        foreach (var s in ownedSinks)
        {
            Log.RemoveSink(s);
            (s as IDisposable)?.Dispose();
        }
        World.Leave();
        GC.SuppressFinalize(this);
    }
}
