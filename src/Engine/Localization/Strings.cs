using System.Globalization;

namespace LastWaypoint.Engine;

/// <summary>
/// The player's language: every text a player reads on screen is looked up here by its English text
/// (<see cref="Get"/>, <see cref="Format{T0}(string, T0)"/>); a text the language lacks shows in English.
/// Labels that keep their key (<see cref="Text.Key"/>) follow a change of language at once; the rest
/// refresh on <see cref="Changed"/> or the next time they are set. Log lines, file members and scene names
/// never come from here: they stay English. Read and switched on the main loop.
/// </summary>
public static class Strings
{
    public const string English = "en";

    /// <summary>The pseudo-language of the layout tests: English stretched by 40 %, accented, in brackets.</summary>
    public const string Pseudo = "pseudo";

    private static StringTable english = new(English, "English", "en-US", []);
    private static StringTable[] tables = [english];
    private static StringTable? pseudo;
    private static StringTable current = english;

    /// <summary>The code of the language in use ("en", "de", <see cref="Pseudo"/>).</summary>
    public static string Language => current.Code;

    /// <summary>The table in use.</summary>
    public static StringTable Current => current;

    /// <summary>The languages a player can choose, English first.</summary>
    public static IReadOnlyList<StringTable> Languages => tables;

    /// <summary>Numbers and dates for the player: the system's own formats when it speaks the language, else the language's.</summary>
    public static CultureInfo Culture { get; private set; } = english.Culture;

    public static bool IsPseudo => ReferenceEquals(current, pseudo);

    /// <summary>Grows with every change of language or tables; a label compares it to know its text is stale.</summary>
    public static int Version { get; private set; }

    /// <summary>After the language or the tables changed.</summary>
    public static event Action? Changed;

    /// <summary>
    /// The tables the content has (English among them, the source of every key); the language in use is kept
    /// when the new tables have it, else English is.
    /// </summary>
    public static void Install(IEnumerable<StringTable> languages)
    {
        var list = languages.ToList();
        english = list.FirstOrDefault(t => t.Code == English) ?? new StringTable(English, "English", "en-US", []);
        list.RemoveAll(t => t.Code == English || t.Code == Pseudo);
        list.Sort((a, b) => string.CompareOrdinal(a.Code, b.Code));
        tables = [english, .. list];
        pseudo = null;
        string code = current.Code;
        current = english;
        if (!Use(code)) Switched();
    }

    /// <summary>Switches to a language by its code (case ignored); false, and nothing changes, when there is no such table.</summary>
    public static bool Use(string code)
    {
        var table = Find(code);
        if (table is null) return false;
        if (ReferenceEquals(table, current)) return true;
        current = table;
        Switched();
        return true;
    }

    /// <summary>Whether a language code names a table (the pseudo-language included).</summary>
    public static bool Has(string code) => Find(code) is not null;

    private static StringTable? Find(string code)
    {
        if (string.Equals(code, Pseudo, StringComparison.OrdinalIgnoreCase)) return pseudo ??= PseudoLocale.Make(english);
        foreach (var t in tables)
            if (string.Equals(t.Code, code, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    private static void Switched()
    {
        var system = CultureInfo.CurrentCulture;
        Culture = string.Equals(system.TwoLetterISOLanguageName, current.Code, StringComparison.OrdinalIgnoreCase) ? system : current.Culture;
        Version++;
        Changed?.Invoke();
    }

    /// <summary>The language the system's interface speaks, when the game has it; else English.</summary>
    public static string SystemLanguage
    {
        get
        {
            for (var c = CultureInfo.CurrentUICulture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
                foreach (var t in tables)
                    if (string.Equals(t.Code, c.TwoLetterISOLanguageName, StringComparison.OrdinalIgnoreCase)) return t.Code;
            return English;
        }
    }

    /// <summary>What the player's language shows for an English text (the text itself when no table has it).</summary>
    public static string Get(string key)
    {
        if (current.TryGet(key, out var text)) return text;
        return english.TryGet(key, out text) ? text : key;
    }

    /// <summary>The English text a shown text stands for (the shown text when it stands for none): input scripts click English captions in any language.</summary>
    public static string SourceOf(string shown)
    {
        if (current.TrySourceOf(shown, out var key)) return key;
        return shown;
    }

    public static string Format<T0>(string key, T0 a0)
    {
        try { return string.Format(Culture, FormatFor(key), a0); }
        catch (FormatException) { return Get(key); }
    }

    public static string Format<T0, T1>(string key, T0 a0, T1 a1)
    {
        try { return string.Format(Culture, FormatFor(key), a0, a1); }
        catch (FormatException) { return Get(key); }
    }

    public static string Format<T0, T1, T2>(string key, T0 a0, T1 a1, T2 a2)
    {
        try { return string.Format(Culture, FormatFor(key), a0, a1, a2); }
        catch (FormatException) { return Get(key); }
    }

    /// <summary>A format with arguments kept as objects (a label that formats itself anew in another language).</summary>
    public static string FormatArgs(string key, object?[] args)
    {
        try { return string.Format(Culture, FormatFor(key), args); }
        catch (FormatException) { return Get(key); }
    }

    /// <summary>The English text of a key.</summary>
    public static string EnglishOf(string key) => english.TryGet(key, out var text) ? text : key;

    /// <summary>A key's English text with its arguments, as English writes them.</summary>
    public static string EnglishFormat(string key, object?[] args)
    {
        try { return string.Format(english.Culture, english.FormatOf(key), args); }
        catch (FormatException) { return EnglishOf(key); }
    }

    private static System.Text.CompositeFormat FormatFor(string key)
        => current.TryGet(key, out _) || !english.TryGet(key, out _) ? current.FormatOf(key) : english.FormatOf(key);

    /// <summary>A shown text in capitals, as the language writes them (German's ß becomes SS).</summary>
    public static string Upper(string shown) => shown.ToUpper(Culture).Replace("\u00DF", "SS", StringComparison.Ordinal);

    /// <summary>
    /// A text shown as it is in every language (a key's letter, a colour's code, the game's version): the same
    /// string, noted while the pseudo-language is in use, so the layout test knows it was meant.
    /// </summary>
    public static string Verbatim(string text)
    {
        if (IsPseudo) PseudoLocale.NoteVerbatim(text);
        return text;
    }

    /// <summary>Back to English with no tables (tests).</summary>
    public static void Reset()
    {
        english = new StringTable(English, "English", "en-US", []);
        tables = [english];
        pseudo = null;
        current = english;
        Culture = english.Culture;
        Version++;
        Changed = null;
    }
}
