using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace LastWaypoint.Platform;

/// <summary>Reads one flag's value; false with a reason to refuse it (null: "--flag needs ...").</summary>
public delegate bool FlagValueParser<T>(string text, out T value, out string? error);

/// <summary>
/// Makes the program's flags on System.CommandLine, all with one set of rules: a value is written
/// <c>--flag value</c> or <c>--flag=value</c>; the last of a repeated flag wins; a missing value, or a value
/// that is itself a flag, is refused as "--flag needs ...".
/// </summary>
public static class Flags
{
    public const int BadArgumentsExitCode = 2;

    public static Option<bool> Switch(string name, string description) => new(name) { Description = description };

    /// <param name="need">what the flag needs, finishing "--flag needs ...", e.g. "an integer"</param>
    public static Option<T> Value<T>(string name, string helpName, string description, string need, FlagValueParser<T> parse, T fallback)
    {
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ZeroOrMore, // one value per use; a use without one is refused below with our message
            CustomParser = r => TryRead(r, r.Tokens[^1].Value, name, need, parse, out T value) ? value : fallback,
        };
        // the help text names a default only where it says something
        if (!EqualityComparer<T>.Default.Equals(fallback, default)) option.DefaultValueFactory = _ => fallback;
        option.Validators.Add(r => RefuseMissing(r, name, need));
        return option;
    }

    /// <summary>A flag that may be given several times; the values in the order given.</summary>
    public static Option<IReadOnlyList<T>> Repeated<T>(string name, string helpName, string description, string need, FlagValueParser<T> parse)
    {
        var option = new Option<IReadOnlyList<T>>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ZeroOrMore,
            DefaultValueFactory = _ => [],
            CustomParser = r =>
            {
                var values = new List<T>(r.Tokens.Count);
                foreach (var token in r.Tokens)
                {
                    if (!TryRead(r, token.Value, name, need, parse, out T value)) return [];
                    values.Add(value);
                }
                return values;
            },
        };
        option.Validators.Add(r => RefuseMissing(r, name, need));
        return option;
    }

    public static Option<string?> Text(string name, string helpName, string description, string need) =>
        Value<string?>(name, helpName, description, need, (string text, out string? value, out string? error) =>
        {
            value = text;
            error = null;
            return !string.IsNullOrWhiteSpace(text);
        }, null);

    public static Option<int> Integer(string name, string helpName, string description, int fallback) =>
        Value(name, helpName, description, "an integer", (string text, out int value, out string? error) =>
        {
            error = null;
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
        }, fallback);

    /// <summary>Seconds, finite and not negative.</summary>
    public static Option<float> Seconds(string name, string helpName, string description, float fallback) =>
        Value(name, helpName, description, "a number of seconds >= 0", (string text, out float value, out string? error) =>
        {
            error = null;
            return TryParseSeconds(text, out value);
        }, fallback);

    public static bool TryParseSeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0;

    /// <summary>
    /// The first thing wrong with a parse, worded for the player: an unknown flag by name, else the flag's own
    /// message. Null when nothing is wrong.
    /// </summary>
    public static string? FirstError(ParseResult result)
    {
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown flag '{token}'" : $"unexpected argument '{token}'";
        }
        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }

    private static bool TryRead<T>(ArgumentResult r, string text, string name, string need, FlagValueParser<T> parse, out T value)
    {
        string? error = null;
        if (!text.StartsWith("--", StringComparison.Ordinal) && parse(text, out value, out error)) return true;
        value = default!;
        r.AddError(error ?? $"{name} needs {need}");
        return false;
    }

    // One value to each use: "--data-dir X ... --data-dir" is as wrong as "--data-dir" alone, and a second word after one use is no value of it.
    private static void RefuseMissing(OptionResult r, string name, string need)
    {
        if (r.Implicit) return;
        if (r.Tokens.Count < Math.Max(1, r.IdentifierTokenCount)) r.AddError($"{name} needs {need}");
        else if (r.Tokens.Count > r.IdentifierTokenCount && r.IdentifierTokenCount > 0) r.AddError($"unexpected argument '{r.Tokens[^1].Value}'");
    }
}
