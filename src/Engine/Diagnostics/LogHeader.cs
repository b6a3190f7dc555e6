namespace LastWaypoint.Engine;

/// <summary>
/// The lines at the top of every log file, each written <c>"# text"</c>: what ran, when, on what. They
/// differ from run to run (the date, the machine), so everything that must repeat comes below them: two
/// replays of one seed and script give the same log once the header is skipped (<see cref="Skip"/>).
/// One line may be pending: what only a window knows (the graphics), written as a placeholder of fixed
/// width and filled in where it stands once known, so the header stays first.
/// </summary>
public sealed class LogHeader(IReadOnlyList<string> lines, string? pending = null)
{
    public const string Prefix = "# ";

    /// <summary>Characters kept for the pending line; a longer one is cut.</summary>
    public const int PendingWidth = 200;

    public IReadOnlyList<string> Lines { get; } = lines;

    /// <summary>The pending line's placeholder, until <see cref="Fill"/> gives its text; null when there is none.</summary>
    public string? Pending { get; private set; } = pending;

    /// <summary>True once the pending line has its text (or there was none).</summary>
    public bool IsComplete { get; private set; } = pending is null;

    /// <summary>Every line in order, the pending one as it stands now.</summary>
    public IEnumerable<string> All => Pending is null ? Lines : [.. Lines, Pending];

    /// <summary>Fired with the text when the pending line is filled (a file sink writes it in place).</summary>
    public event Action<string>? Filled;

    public void Fill(string text)
    {
        if (IsComplete) return;
        Pending = text.Length <= PendingWidth ? text : text[..PendingWidth];
        IsComplete = true;
        Filled?.Invoke(Pending);
    }

    public static bool IsHeaderLine(string line) => line.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>A log's lines below its header.</summary>
    public static IEnumerable<string> Skip(IEnumerable<string> log) => log.SkipWhile(IsHeaderLine);
}
