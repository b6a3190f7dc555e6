/*
 * Declares three options and turns a parse of them into PlatformOptions. A host command can take
 * the options from All, parse its own arguments and hand the result to ToOptions, while TryExtract
 * does the same on a command of its own and returns the unmatched arguments. Values are looked up
 * by the static option objects, so the command parsed must hold these same instances.
 */
using System.CommandLine;
using LastWaypoint.Platform.Ads;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Platform;

/// <summary>
/// The platform's flags: <c>--ads fill|nofill|flaky</c>, <c>--ad-interval SECONDS</c> and <c>--probe-url URL</c> (repeatable). The App adds
/// <see cref="All"/> to its own command; <see cref="TryExtract"/> reads them out of a whole argument list.
/// </summary>
public static class PlatformCommandLine
{
    public static readonly Option<AdFillMode> Ads = Flags.Value(
        "--ads", "MODE", "stand-in ad network: fill (default), nofill (every load fails), flaky (about half fail)",
        "a value: fill, nofill or flaky",
        (string text, out AdFillMode mode, out string? error) =>
        {
            // This message is used for a wrong word such as "--ads none"; a missing value, or one
            // starting with "--", never gets here and is refused with the "a value: ..." text
            // above.
            bool ok = TryParseFill(text, out mode);
            error = ok ? null : $"--ads '{text}' is not one of fill, nofill, flaky";
            return ok;
        }, AdFillMode.Fill);

    public static readonly Option<float> AdInterval = Flags.Seconds(
        "--ad-interval", "SECONDS", "no interstitial within this many real seconds after the last fullscreen ad closed (0 = every request)",
        HouseAdOptions.DefaultInterstitialInterval);

    public static readonly Option<IReadOnlyList<string>> ProbeUrls = Flags.Repeated(
        "--probe-url", "URL", "connectivity probe address, absolute http or https; repeatable, replaces the defaults",
        "an absolute http or https address",
        (string text, out string url, out string? error) =>
        {
            bool ok = ProbeEndpoints.TryValidate(text, out var uri, out string why);
            // One refused address makes Flags.Repeated drop the whole list and record an error, so
            // the empty string never ends up among the values.
            url = ok ? uri!.OriginalString.Trim() : "";
            error = ok ? null : $"--probe-url refused: {why}";
            return ok;
        });

    public static IEnumerable<Option> All => [Ads, AdInterval, ProbeUrls];

    public static PlatformOptions ToOptions(ParseResult result) =>
        new() { AdFill = result.GetValue(Ads), AdInterval = result.GetValue(AdInterval), ProbeUrls = result.GetValue(ProbeUrls) ?? [] };

    /// <summary>Takes the platform flags out of <paramref name="args"/> and leaves the rest, in order.</summary>
    public static bool TryExtract(IReadOnlyList<string> args, out PlatformOptions options, out string[] rest, out string error)
    {
        var command = new Command("platform") { TreatUnmatchedTokensAsErrors = false };
        foreach (var option in All) command.Options.Add(option);
        var result = command.Parse(args);
        options = new PlatformOptions();
        rest = [];
        error = result.Errors.Count > 0 ? result.Errors[0].Message : "";
        // Errors are checked before values are read, because a refused value is replaced by its
        // fallback and would look like a choice.
        if (result.Errors.Count > 0) return false;
        options = ToOptions(result);
        // With "--ads flaky level1", the rest is "level1".
        rest = result.UnmatchedTokens.ToArray();
        return true;
    }

    public static bool TryParseFill(string? text, out AdFillMode mode)
    {
        // Invariant lower-casing makes " FILL " match "fill" under a Turkish culture too; null
        // falls to the default case and is refused.
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": mode = AdFillMode.Fill; return true;
            case "nofill": mode = AdFillMode.NoFill; return true;
            case "flaky": mode = AdFillMode.Flaky; return true;
            default: mode = AdFillMode.Fill; return false;
        }
    }
}
