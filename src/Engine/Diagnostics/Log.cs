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
/// The engine's log: one line per entry, the level in brackets and then the text. Written to
/// standard output and to log.txt in the data folder; tests attach a capture.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];

    public static void Message(string text, EngineObject? context = null) => Write(LogLevel.Message, text, context);

    public static void Warning(string text, EngineObject? context = null) => Write(LogLevel.Warning, text, context);

    public static void Error(string text, EngineObject? context = null) => Write(LogLevel.Error, text, context);

    public static void Write(LogLevel level, string text, EngineObject? context = null)
    {
        string? ctx = context is null ? null : context.Name;
        var entry = new LogEntry(level, text ?? "", ctx, Time.FrameCount);
        var current = Volatile.Read(ref sinks);
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i].Write(entry); }
            catch (IOException) { /* a full disk must not take the game down */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    public static void ClearSinks()
    {
        lock (Gate) sinks = [];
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

/// <summary>Writes entries to a file, one line each, flushed at once so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();

    public FileLogSink(string path)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            writer.Write(entry.Prefix);
            writer.WriteLine(entry.Text);
        }
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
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
