namespace LastWaypoint.Platform.Network;

/// <summary>The connectivity probe addresses: three well-known endpoints, or the command line's list.</summary>
public static class ProbeEndpoints
{
    /// <summary>A search provider's 204 endpoint, a public DNS resolver's web front by IP, an OS vendor's test file.</summary>
    public static IReadOnlyList<string> Defaults { get; } =
    [
        "https://www.google.com/generate_204",
        "https://1.1.1.1/",
        "http://www.msftconnecttest.com/connecttest.txt",
    ];

    /// <summary>Set from <c>--probe-url</c>; replaces the defaults for every monitor made afterwards.</summary>
    public static IReadOnlyList<string>? Override { get; set; }

    /// <summary>A fresh list for a monitor to own.</summary>
    public static List<string> CurrentList() => new(Override is { Count: > 0 } o ? o : Defaults);

    /// <summary>Absolute http or https addresses with a host, nothing else.</summary>
    public static bool TryValidate(string? text, out Uri? uri, out string error)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the address is empty";
            return false;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            error = $"'{text}' is not an absolute http or https address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            error = $"'{text}' uses '{parsed.Scheme}'; only http and https addresses can be probed";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            error = $"'{text}' has no host";
            return false;
        }
        uri = parsed;
        error = "";
        return true;
    }
}
