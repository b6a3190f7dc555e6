namespace LastWaypoint.Engine;

/// <summary>A script line that cannot be played: where it is and what is wrong.</summary>
public sealed class InputScriptException(string file, int line, string reason)
    : Exception(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}")
{
    public string File { get; } = file;

    public int LineNumber { get; } = line;

    public string Reason { get; } = reason;
}
