namespace LastWaypoint.Engine;

/// <summary>An exception's message to quote inside a sentence of our own: without its closing period.</summary>
public static class ErrorText
{
    public static string Of(Exception e) => Trim(e.Message);

    public static string Trim(string message) => message.TrimEnd().TrimEnd('.');
}
