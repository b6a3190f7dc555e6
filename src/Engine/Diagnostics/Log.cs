namespace LastWaypoint.Engine;

public enum LogLevel
{
    Message,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text, string? Context, int Frame)
{
    private static readonly string[] Prefixes = ["[Message] ", "[Warning] ", "[Error] "];

    /// <summary>The line as written to standard output and log.txt.</summary>
    public string Line => Prefix + Text;

    /// <summary>"[Level] " without building a string, for sinks that write the parts.</summary>
    public string Prefix => Prefixes[(int)Level];
}

/// <summary>Receives every log entry. Sinks are called on the thread that logs; they must be thread-safe.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log: one line per entry, the level in brackets and then the text. Written to the sinks of
/// the world current on the logging thread (standard output and log.txt in the data folder; tests attach
/// a capture). A line logged on a thread no world was entered on goes to standard error.
/// </summary>
public static class Log
{
    public static void Message(string text, EngineObject? context = null) => Write(LogLevel.Message, text, context);

    public static void Warning(string text, EngineObject? context = null) => Write(LogLevel.Warning, text, context);

    public static void Error(string text, EngineObject? context = null) => Write(LogLevel.Error, text, context);

    public static void Write(LogLevel level, string text, EngineObject? context = null)
    {
        string? ctx = context is null ? null : context.Name;
        var world = World.CurrentOrNull;
        var entry = new LogEntry(level, text ?? "", ctx, world is null ? 0 : world.Clock.FrameCount);
        if (world is null) Console.Error.WriteLine(entry.Line);
        else world.LogSinks.Write(entry);
    }

    /// <summary>Adds a sink to the current world's log.</summary>
    public static void AddSink(ILogSink sink)
    {
        var world = World.Current;
        // A sink added to a world whose host is gone would hear nothing: say so rather than stay silent.
        if (world.IsDisposed) throw new InvalidOperationException("the current world is torn down: add the sink once its host (or a new one) is made");
        world.LogSinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink) => World.CurrentOrNull?.LogSinks.Remove(sink);

    public static void ClearSinks() => World.CurrentOrNull?.LogSinks.Clear();
}

/// <summary>A world's log sinks: added and removed from any thread, written without a lock.</summary>
internal sealed class LogSinks
{
    private readonly object gate = new();
    private ILogSink[] sinks = [];

    public void Write(in LogEntry entry)
    {
        var current = Volatile.Read(ref sinks);
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i].Write(entry); }
            catch (IOException) { /* a full disk must not take the game down */ }
        }
    }

    public void Add(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public void Remove(ILogSink sink)
    {
        lock (gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    public void Clear()
    {
        lock (gate) sinks = [];
    }
}

/// <summary>Writes entries to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            Console.Out.Write(entry.Prefix);
            Console.Out.WriteLine(entry.Text);
        }
    }
}

/// <summary>
/// Writes entries to a file, one line each, flushed at once so a crash loses nothing. The previous
/// session's file is kept as log.prev.txt, and a file that reaches <see cref="RotateBytes"/> moves there
/// too. A file that cannot be opened or written never stops the game: the entries go to standard error
/// instead, after one warning there. Nor does the log take the disk's last megabytes, which the saves
/// of progress and settings need: below <see cref="ReserveBytes"/> of free space it stops, with a last
/// line that says so.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateBytes = 10L * 1024 * 1024;

    /// <summary>Free space the log leaves to the saves.</summary>
    public const long ReserveBytes = 4L * 1024 * 1024;

    /// <summary>How much the log writes between two looks at the free space.</summary>
    public const long SpaceCheckBytes = 64 * 1024;

    private readonly string path;
    private readonly string previousPath;
    private readonly long rotateBytes;
    private readonly Func<long> freeBytes;
    private readonly object gate = new();
    private readonly LogHeader? header;
    private StreamWriter? writer;
    private long nextSpaceCheck;
    private long pendingAt = -1;
    private bool fellBack;

    /// <param name="freeBytes">free space on the log's disk; the file system's by default</param>
    /// <param name="header">the lines every file of this log starts with</param>
    public FileLogSink(string path, long rotateBytes = RotateBytes, Func<long>? freeBytes = null, LogHeader? header = null)
    {
        this.path = path;
        this.rotateBytes = rotateBytes;
        this.header = header;
        if (header is not null) header.Filled += FillPending;
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        // The drive is looked up once: the look every 64 KB of log, in the middle of a fight, then allocates nothing.
        if (freeBytes is null)
        {
            var drive = Drive(folder);
            freeBytes = drive is null ? static () => long.MaxValue : () => FreeSpace(drive);
        }
        this.freeBytes = freeBytes;
        previousPath = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));
        lock (gate) Open();
    }

    /// <summary>Bytes free for this process on the disk holding <paramref name="folder"/>; as good as unlimited when it cannot be asked.</summary>
    public static long FreeSpace(string folder) => Drive(folder) is { } drive ? FreeSpace(drive) : long.MaxValue;

    private static DriveInfo? Drive(string folder)
    {
        try
        {
            return new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(folder)! : folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static long FreeSpace(DriveInfo drive)
    {
        try
        {
            return drive.AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>True once the file failed and entries go to standard error.</summary>
    public bool WritesToStandardError => fellBack;

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (writer is not null)
            {
                try
                {
                    writer.Write(entry.Prefix);
                    writer.WriteLine(entry.Text);
                    long written = writer.BaseStream.Position;
                    if (written >= rotateBytes) Open();
                    else if (written >= nextSpaceCheck) CheckSpace(written);
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    FallBack(ErrorText.Of(e));
                }
            }
            if (fellBack)
            {
                Console.Error.Write(entry.Prefix);
                Console.Error.WriteLine(entry.Text);
            }
        }
    }

    public void Dispose()
    {
        if (header is not null) header.Filled -= FillPending;
        lock (gate) Close();
    }

    private void CheckSpace(long written)
    {
        nextSpaceCheck = written + SpaceCheckBytes;
        long free = freeBytes();
        if (free >= ReserveBytes) return;
        string why = "the disk is " + NearlyFull(free);
        writer!.WriteLine($"[Warning] The disk is {NearlyFull(free)}: the log stops here and goes on on standard error.");
        FallBack(why);
    }

    private static string NearlyFull(long free) =>
        $"nearly full ({free / (1024.0 * 1024):0.0} MB free, which the saves need)";

    /// <summary>Moves what the file holds to log.prev.txt and starts it empty.</summary>
    private void Open()
    {
        Close();
        nextSpaceCheck = SpaceCheckBytes;
        long free = freeBytes();
        if (free < ReserveBytes)
        {
            FallBack("the disk is " + NearlyFull(free));
            return;
        }
        string? notKept = null;
        try
        {
            if (File.Exists(path)) File.Move(path, previousPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever stands at the previous log's name, the log itself goes on.
            notKept = $"[Warning] The previous log could not be kept as '{previousPath}' ({ErrorText.Of(e)}); it was written over.";
        }
        try
        {
            // No buffer in the stream: a write the disk refuses stays in the writer, which is simply dropped.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            WriteHeader(writer);
            if (notKept is not null) writer.WriteLine(notKept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FallBack(ErrorText.Of(e));
        }
    }

    private void WriteHeader(StreamWriter w)
    {
        pendingAt = -1;
        if (header is null) return;
        foreach (string line in header.Lines) w.WriteLine(LogHeader.Prefix + line);
        if (header.Pending is not string pending) return;
        if (!header.IsComplete) pendingAt = w.BaseStream.Position;
        w.WriteLine(LogHeader.Prefix + (header.IsComplete ? pending : pending.PadRight(LogHeader.PendingWidth)));
    }

    // The pending header line, written over its placeholder where it stands; the log goes on at its end.
    private void FillPending(string text)
    {
        lock (gate)
        {
            if (writer is null || pendingAt < 0) return;
            try
            {
                var stream = writer.BaseStream;
                long end = stream.Position;
                // One byte a character, so the line keeps its place to the byte.
                var bytes = System.Text.Encoding.ASCII.GetBytes(text.PadRight(LogHeader.PendingWidth));
                stream.Position = pendingAt + LogHeader.Prefix.Length;
                stream.Write(bytes, 0, Math.Min(bytes.Length, LogHeader.PendingWidth));
                stream.Position = end;
            }
            catch (Exception e) when (e is IOException or NotSupportedException)
            {
                // The placeholder stays: only the header is the poorer for it.
            }
            pendingAt = -1;
        }
    }

    private void FallBack(string reason)
    {
        Close();
        if (fellBack) return;
        fellBack = true;
        Console.Error.WriteLine($"[Warning] The log file '{path}' cannot be written ({reason}); the log goes to standard error instead.");
    }

    private void Close()
    {
        var w = writer;
        writer = null;
        if (w is null) return;
        try
        {
            w.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It failed to flush what the disk refused; the stream is closed all the same.
        }
    }
}

/// <summary>Keeps entries in memory for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Line);

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);

    public bool Contains(string text) => Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Entries.Count(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
