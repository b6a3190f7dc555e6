namespace LastWaypoint.Engine;

/// <summary>One thing wrong (or doubtful) in the content, where it is.</summary>
public readonly record struct ContentProblem(string File, int Line, string Message, bool IsError)
{
    /// <summary><c>path:line: message</c>; a warning says so after the place.</summary>
    public override string ToString()
    {
        string at = Line > 0 ? $"{File}:{Line}" : File;
        return IsError ? $"{at}: {Message}" : $"{at}: warning: {Message}";
    }
}

/// <summary>
/// What a content load or check found: errors (the content is refused) and warnings (an unknown member,
/// dropped). Collects them all, so one run of the checker lists every problem at once.
/// </summary>
public sealed class ContentProblems
{
    /// <summary>A broken file can make thousands; past this many the rest are counted, not listed.</summary>
    public const int MaxListed = 200;

    private readonly List<ContentProblem> list = new();

    public IReadOnlyList<ContentProblem> All => list;

    public int ErrorCount { get; private set; }

    public int Unlisted { get; private set; }

    public bool HasErrors => ErrorCount > 0;

    public void Error(string file, int line, string message) => Add(new ContentProblem(file, line, message, true));

    public void Error(DataValue at, string message) => Error(at.File, at.Line, message);

    public void Warning(string file, int line, string message) => Add(new ContentProblem(file, line, message, false));

    public void Warning(DataValue at, string message) => Warning(at.File, at.Line, message);

    public void Add(ContentFileException e) => Error(e.FilePath, e.Line, e.Message);

    private void Add(ContentProblem p)
    {
        if (p.IsError) ErrorCount++;
        if (list.Count >= MaxListed)
        {
            Unlisted++;
            return;
        }
        list.Add(p);
    }

    /// <summary>Every problem, one line each, and how many more there were.</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var p in list) yield return p.ToString();
        if (Unlisted > 0) yield return $"... and {Unlisted} more";
    }
}
