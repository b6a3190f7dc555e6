namespace LastWaypoint.Engine;

/// <summary>A content file that is missing, unreadable or wrong, with where: printed as <c>path:line: message</c>.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string path, string message, int line = 0)
        : base(message)
    {
        FilePath = path;
        Line = line;
    }

    public string FilePath { get; }

    /// <summary>1-based; 0 when the problem is the file as a whole.</summary>
    public int Line { get; }

    /// <summary>The one line a player or a modder reads: <c>path:line: message</c> (the line left out when unknown).</summary>
    public string Describe() => Line > 0 ? $"{FilePath}:{Line}: {Message}" : $"{FilePath}: {Message}";
}
