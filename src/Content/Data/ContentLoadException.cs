using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The content was refused: its problems, each <c>path:line: message</c>.</summary>
public sealed class ContentLoadException(ContentProblems problems)
    : Exception(string.Join(Environment.NewLine, problems.Lines()))
{
    public ContentProblems Problems { get; } = problems;
}
