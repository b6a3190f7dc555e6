using System.Globalization;
using System.Text;

namespace LastWaypoint.Engine;

/// <summary>
/// The texts of one language: each English text the game shows (the key) and what this language shows
/// for it. Keys are the English texts themselves, format placeholders ("{0}") included, so code reads as
/// it did and a missing entry shows the English. Immutable once made; formats are parsed at first use.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> entries;
    private readonly Dictionary<string, string> sources;
    private readonly Dictionary<string, CompositeFormat> formats = new(StringComparer.Ordinal);
    private readonly object formatGate = new();

    /// <param name="code">The language's code, as settings name it ("en", "de").</param>
    /// <param name="name">The language's own name for itself ("Deutsch"), as the settings screen offers it.</param>
    /// <param name="cultureName">The culture whose numbers and dates go with it ("de-DE").</param>
    public StringTable(string code, string name, string cultureName, IEnumerable<KeyValuePair<string, string>> entries)
    {
        Code = code;
        Name = name;
        CultureName = cultureName;
        this.entries = new Dictionary<string, string>(StringComparer.Ordinal);
        sources = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
        {
            this.entries[key] = value;
            sources.TryAdd(value, key);
        }
        Culture = CultureOf(cultureName);
    }

    public string Code { get; }

    public string Name { get; }

    public string CultureName { get; }

    /// <summary>Numbers and dates as this language writes them (the invariant culture when the system has no such culture).</summary>
    public CultureInfo Culture { get; }

    public int Count => entries.Count;

    public IEnumerable<string> Keys => entries.Keys;

    public bool TryGet(string key, out string text) => entries.TryGetValue(key, out text!);

    /// <summary>The key a shown text was made from (the English text), if this table shows it for one.</summary>
    public bool TrySourceOf(string shown, out string key) => sources.TryGetValue(shown, out key!);

    /// <summary>The parsed format for a key's text in this table (or for the key itself when it has none).</summary>
    internal CompositeFormat FormatOf(string key)
    {
        lock (formatGate)
        {
            if (!formats.TryGetValue(key, out var format))
            {
                format = CompositeFormat.Parse(entries.TryGetValue(key, out var text) ? text : key);
                formats[key] = format;
            }
            return format;
        }
    }

    private static CultureInfo CultureOf(string name)
    {
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>
    /// The placeholders a text asks for, in order of appearance: argument numbers ("{1} of {0}" is "1", "0") and
    /// the names content files use ("{place}"); null when the text is no valid format (an unmatched brace).
    /// </summary>
    public static List<string>? Placeholders(string text)
    {
        var list = new List<string>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                return null;
            }
            if (c != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            int close = text.IndexOf('}', i + 1);
            if (close < 0) return null;
            var inside = text.AsSpan(i + 1, close - i - 1);
            int end = inside.IndexOfAny(',', ':');
            var name = end < 0 ? inside : inside[..end];
            bool number = name.Length > 0 && int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out _);
            bool word = name.Length > 0 && end < 0 && char.IsAsciiLetter(name[0]) && !name.ContainsAnyExcept(WordCharacters);
            if (!number && !word) return null;
            list.Add(name.ToString());
            i = close;
        }
        return list;
    }

    private static readonly System.Buffers.SearchValues<char> WordCharacters =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_");
}
