using LastWaypoint.Platform.Ads;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Platform;

/// <summary>
/// The platform's flags: <c>--ads fill|nofill|flaky</c>, <c>--ad-interval SECONDS</c> and <c>--probe-url URL</c> (repeatable), also
/// written <c>--flag=value</c>. An App parser hands each flag it does not know to <see cref="TryTake"/>;
/// <see cref="TryExtract"/> does the same for a whole argument list.
/// </summary>
public sealed class PlatformCommandLine
{
    public const string AdsFlag = "--ads";
    public const string ProbeUrlFlag = "--probe-url";
    public const string AdIntervalFlag = "--ad-interval";

    /// <summary>The exit code of a run refused for a bad platform flag.</summary>
    public const int BadArgumentsExitCode = 2;

    public const string Usage = """
          --ads MODE                 stand-in ad network: fill (default), nofill (every load fails), flaky (about half fail)
          --ad-interval SECONDS      no interstitial within this many real seconds of the last fullscreen ad (default 180; 0 = every request)
          --probe-url URL            connectivity probe address, absolute http or https; repeatable, replaces the defaults
        """;

    private readonly List<string> probeUrls = new();

    public AdFillMode AdFill { get; private set; } = AdFillMode.Fill;

    public float AdInterval { get; private set; } = HouseAdOptions.DefaultInterstitialInterval;

    public PlatformOptions ToOptions() => new() { AdFill = AdFill, AdInterval = AdInterval, ProbeUrls = probeUrls.ToArray() };

    /// <summary>
    /// Takes the flag at <paramref name="i"/> (and its value, moving <paramref name="i"/> past it) when it is
    /// a platform flag. False with a null error: not a platform flag. False with an error: refused.
    /// </summary>
    public bool TryTake(IReadOnlyList<string> args, ref int i, out string? error)
    {
        error = null;
        string arg = args[i] ?? "";
        if (!TrySplit(arg, out string flag, out string? value)) return false;
        if (value is null)
        {
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = flag switch
                {
                    AdsFlag => "--ads needs a value: fill, nofill or flaky",
                    AdIntervalFlag => "--ad-interval needs a number of seconds >= 0",
                    _ => "--probe-url needs an absolute http or https address",
                };
                return false;
            }
            value = args[++i];
        }

        if (flag == AdsFlag)
        {
            if (!TryParseFill(value, out var fill))
            {
                error = $"--ads '{value}' is not one of fill, nofill, flaky";
                return false;
            }
            AdFill = fill;
            return true;
        }
        if (flag == AdIntervalFlag)
        {
            if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float seconds)
                || !float.IsFinite(seconds) || seconds < 0f)
            {
                error = $"--ad-interval '{value}' is not a number of seconds >= 0";
                return false;
            }
            AdInterval = seconds;
            return true;
        }
        if (!ProbeEndpoints.TryValidate(value, out var uri, out string why))
        {
            error = $"--probe-url refused: {why}";
            return false;
        }
        probeUrls.Add(uri!.OriginalString.Trim());
        return true;
    }

    /// <summary>Takes the platform flags out of <paramref name="args"/> and leaves the rest, in order.</summary>
    public static bool TryExtract(IReadOnlyList<string> args, out PlatformOptions options, out string[] rest, out string error)
    {
        var parser = new PlatformCommandLine();
        var others = new List<string>(args.Count);
        options = new PlatformOptions();
        rest = [];
        for (int i = 0; i < args.Count; i++)
        {
            if (parser.TryTake(args, ref i, out var why)) continue;
            if (why is not null)
            {
                error = why;
                return false;
            }
            others.Add(args[i]);
        }
        options = parser.ToOptions();
        rest = others.ToArray();
        error = "";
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
        return flag is AdsFlag or ProbeUrlFlag or AdIntervalFlag;
    }
}
