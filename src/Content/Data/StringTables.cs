/*
 * Loads each language file and checks it in two passes. The first pass in Read parses each file on
 * its own and keeps its table together with the positions of its texts. The second holds each
 * other language to the English keys, and last English to its own keys, so it can start only when
 * all files are read. Problems are collected, not thrown, and a flawed language is still returned
 * if its file could be parsed as an object. The private helpers judge names, cultures and
 * placeholders for these checks.
 */
using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The languages of <c>strings/</c>: a file per language (<c>en.json</c>, <c>de.json</c>), each the English
/// texts the game shows and what the language shows for them. English is the source: every other language
/// must have every one of its texts, with the same placeholders ("{0}"), and nothing else.
/// </summary>
public static class StringTables
{
    public const string Folder = "strings";

    public const string SourceFile = Folder + "/" + Strings.English + ".json";

    /// <summary>
    /// The cut-off between single errors and one summary: five missing texts give five errors, six
    /// give one error that names the first five.
    /// </summary>
    private const int MissingNamed = 5;

    /// <summary>Reads every language; the problems go to <paramref name="problems"/>. English first; a file with errors still gives what it could read.</summary>
    public static StringTable[] Read(ContentFiles files, ContentProblems problems)
    {
        // Root and Entries are kept beside the table only so that the second pass can attach a
        // problem to its place in the file.
        var read = new List<(StringTable Table, DataValue Root, Dictionary<string, DataMember> Entries)>();
        foreach (var name in files.List(Folder, ".json"))
        {
            string code = Path.GetFileNameWithoutExtension(name);
            string file = files.Find(name) ?? name;
            // A badly named file is reported and skipped before it is opened, so it gives no
            // table.
            if (!IsCode(code))
            {
                problems.Error(file, 0, $"'{code}' is no language code: name a language's file by its code in lower case ('de.json', 'pt-br.json')");
                continue;
            }
            DataValue root;
            // A file that cannot be parsed costs only its own language: the exception becomes a
            // problem and the loop goes on.
            try
            {
                root = DataValue.Parse(files.ReadAllBytes(name), file);
            }
            catch (ContentFileException e)
            {
                problems.Add(e);
                continue;
            }
            var r = new DataReader(root, problems, "the language");
            // Without an object at the root there is nothing to look texts up in, so the language
            // is left out of the result and of the comparison.
            if (root.Kind != DataKind.Object) continue;
            string language = r.String("language", code, required: true);
            // The value is fetched for its position and kind, the string for its content. A
            // missing or non-string culture skips the warning below, and "en-US" is the fallback.
            var cultureValue = r.Require("culture");
            string culture = r.String("culture", "en-US");
            if (cultureValue is not null && cultureValue.Kind == DataKind.String && !KnownCulture(culture))
                problems.Warning(cultureValue, $"'culture' is \"{culture}\": this system knows no such culture; numbers and dates are written plainly");
            var entries = new Dictionary<string, DataMember>(StringComparer.Ordinal);
            var list = r.Object("strings", required: true);
            if (list is not null)
            {
                foreach (var m in list.Value.Members)
                {
                    // Called for its effect on the reader, not for its result: the text itself is
                    // taken from m.
                    list.Get(m.Name);
                    // A text that is not a string stays out of entries, so another language is
                    // then also told that it lacks that text.
                    if (m.Value.Kind != DataKind.String)
                    {
                        problems.Error(m.Value, $"the text for \"{m.Name}\" is {m.Value.Quote()}: expected a string");
                        continue;
                    }
                    // Stray braces are an error, but the text is still entered below, which keeps
                    // it from being reported as missing too. The key is tested first, so one entry
                    // gives at most one of these two errors.
                    if (StringTable.Placeholders(m.Name) is null) problems.Error(m.Value, $"\"{m.Name}\" is no valid text: a brace that is not a placeholder is written twice ({{{{ or }}}})");
                    else if (StringTable.Placeholders(m.Value.Text) is null) problems.Error(m.Value, $"the text for \"{m.Name}\" is no valid text: a brace that is not a placeholder is written twice ({{{{ or }}}})");
                    entries[m.Name] = m;
                }
            }
            r.Finish();
            var table = new StringTable(code, language, culture, entries.Select(e => KeyValuePair.Create(e.Key, e.Value.Value.Text)));
            read.Add((table, root, entries));
        }

        // The list holds value tuples, so finding no English gives a default tuple whose Table is
        // null, not a null result.
        var source = read.FirstOrDefault(t => t.Table.Code == Strings.English);
        if (source.Table is null)
        {
            problems.Error(SourceFile, 0, "no English texts: the game's texts are looked up in this file, and every other language is checked against it");
            return read.Select(t => t.Table).ToArray();
        }
        foreach (var (table, root, entries) in read)
        {
            if (ReferenceEquals(table, source.Table)) continue;
            var missing = source.Entries.Keys.Where(k => !entries.ContainsKey(k)).ToList();
            // A few are named one by one; a language begun is told once, with the first few.
            if (missing.Count > MissingNamed)
                problems.Error(root, $"no text for {missing.Count} of the {source.Entries.Count} texts of {SourceFile} (every language has every one), such as "
                    + string.Join(", ", missing.Take(MissingNamed).Select(k => "\"" + k + "\"")));
            else
                foreach (var key in missing) problems.Error(root, $"no text for \"{key}\" (every language has every text of {SourceFile})");
            // The placeholders are compared with the key, which is the English text, not with the
            // value in the English file. The last loop ties that value to the key as well.
            foreach (var (key, at) in source.Entries)
            {
                // Already reported as missing above.
                if (!entries.TryGetValue(key, out var m)) continue;
                if (!SamePlaceholders(key, m.Value.Text))
                    problems.Error(m.Value, $"the text for \"{key}\" has the placeholders {Describe(m.Value.Text)} where English has {Describe(key)}");
            }
            // Extra texts are only a warning and stay in the table.
            foreach (var (key, m) in entries)
                if (!source.Entries.ContainsKey(key)) problems.Warning(m.Value, $"\"{key}\" is not in {SourceFile}: it is never shown");
        }
        foreach (var (key, m) in source.Entries)
            if (!SamePlaceholders(key, m.Value.Text))
                problems.Error(m.Value, $"the English text for \"{key}\" has the placeholders {Describe(m.Value.Text)} where its key has {Describe(key)}");
        return read.Select(t => t.Table).ToArray();
    }

    /// <summary>
    /// Compares sorted lists, so a translation may reorder: "{0} of {1}" matches "{1}: {0}". Two
    /// unreadable texts count as the same, since their braces were reported when the file was read;
    /// one readable and one not count as different.
    /// </summary>
    private static bool SamePlaceholders(string a, string b)
    {
        var pa = StringTable.Placeholders(a);
        var pb = StringTable.Placeholders(b);
        if (pa is null || pb is null) return pa is null && pb is null;
        pa.Sort(StringComparer.Ordinal);
        pb.Sort(StringComparer.Ordinal);
        return pa.SequenceEqual(pb);
    }

    /// <summary>
    /// Words the placeholders for an error message, sorted so that both halves of the message list
    /// them in the same order: "{1} of {0}" gives "{0}, {1}".
    /// </summary>
    private static string Describe(string text)
    {
        var p = StringTable.Placeholders(text);
        if (p is null) return "that cannot be read";
        if (p.Count == 0) return "none";
        p.Sort(StringComparer.Ordinal);
        return string.Join(", ", p.Select(n => "{" + n + "}"));
    }

    /// <summary>
    /// Accepts two or three lower-case letters, then optionally a dash and at least one lower-case
    /// letter or digit, 12 characters at most. "de" and "pt-br" pass; "DE", "de-" and "zh-hans-cn"
    /// (a second dash) do not. The pseudo language's code is refused whatever its shape.
    /// </summary>
    private static bool IsCode(string code)
    {
        if (code.Length < 2 || code.Length > 12 || code == Strings.Pseudo) return false;
        int dash = code.IndexOf('-');
        var lang = dash < 0 ? code : code[..dash];
        if (lang.Length is < 2 or > 3 || !lang.All(c => c is >= 'a' and <= 'z')) return false;
        return dash < 0 || (code.Length > dash + 1 && code[(dash + 1)..].All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9')));
    }

    /// <summary>
    /// An unknown name throws, which is turned into false. The invariant culture is refused too,
    /// because its Name is empty.
    /// </summary>
    private static bool KnownCulture(string name)
    {
        try
        {
            return !string.IsNullOrEmpty(CultureInfo.GetCultureInfo(name).Name);
        }
        catch (CultureNotFoundException)
        {
            return false;
        }
    }
}
