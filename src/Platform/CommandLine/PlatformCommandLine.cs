using LastWaypoint.Platform.Ads;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Platform;

/// <summary>
/// The platform's flags: <c>--ads fill|nofill|flaky</c> and <c>--probe-url URL</c> (repeatable), also
/// written <c>--flag=value</c>. <see cref="TryExtract"/> takes them out of the arguments and leaves the
/// rest, in order, to the App's own parser.
/// </summary>
public static class PlatformCommandLine
{
    public const string AdsFlag = "--ads";
    public const string ProbeUrlFlag = "--probe-url";

    /// <summary>The exit code of a run refused for a bad platform flag.</summary>
    public const int BadArgumentsExitCode = 2;

    public const string Usage = "--ads fill|nofill|flaky   --probe-url URL (repeatable; absolute http or https)";

    public static bool TryExtract(IReadOnlyList<string> args, out PlatformOptions options, out string[] rest, out string error)
    {
        var fill = AdFillMode.Fill;
        var urls = new List<string>();
        var others = new List<string>(args.Count);
        options = new PlatformOptions();
        rest = [];
        error = "";

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            if (!TrySplit(arg, out string flag, out string? inline))
            {
                others.Add(arg);
                continue;
            }
            string? value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = flag == AdsFlag
                        ? "--ads needs a value: fill, nofill or flaky"
                        : "--probe-url needs an absolute http or https address";
                    return false;
                }
                value = args[++i];
            }

            if (flag == AdsFlag)
            {
                if (!TryParseFill(value, out fill))
                {
                    error = $"--ads '{value}' is not one of fill, nofill, flaky";
                    return false;
                }
            }
            else
            {
                if (!ProbeEndpoints.TryValidate(value, out var uri, out string why))
                {
                    error = $"--probe-url refused: {why}";
                    return false;
                }
                urls.Add(uri!.OriginalString.Trim());
            }
        }

        options = new PlatformOptions { AdFill = fill, ProbeUrls = urls };
        rest = others.ToArray();
        return true;
    }

    public static bool TryParseFill(string? text, out AdFillMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": mode = AdFillMode.Fill; return true;
            case "nofill": mode = AdFillMode.NoFill; return true;
            case "flaky": mode = AdFillMode.Flaky; return true;
            default: mode = AdFillMode.Fill; return false;
        }
    }

    private static bool TrySplit(string arg, out string flag, out string? inlineValue)
    {
        inlineValue = null;
        flag = arg;
        int eq = arg.IndexOf('=');
        if (eq > 0)
        {
            flag = arg[..eq];
            inlineValue = arg[(eq + 1)..];
        }
        return flag is AdsFlag or ProbeUrlFlag;
    }
}
