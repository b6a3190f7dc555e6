using System.Text;

namespace LastWaypoint.Engine;

/// <summary>
/// The pseudo-language: every English text of the table with each line 40 % longer, every letter accented
/// and the whole in brackets ("PLAY" reads "[ṖĻÅÝ ṖĻ]"). Screens drawn in it show where a longer language
/// would overflow, and any plain letter left on screen came from somewhere other than the table.
/// Placeholders ("{0}") and line breaks are kept as they are.
/// </summary>
public static class PseudoLocale
{
    /// <summary>How much longer each line is made.</summary>
    public const float Growth = 0.4f;

    // Letters drawn from the accented forms the game's fonts carry; q, v and x have none there.
    private const string Upper = "ÅḂÇĎÉḞĜĤÎĴĶĻṀÑÖṖQŔŠŢÜVŴXÝŽ";
    private const string Lower = "åḃçďéḟĝĥîĵķļṁñöṗqŕšţüvŵxýž";

    // Its numbers and times are the invariant culture's: figures only (no AM or PM to pass for words).
    public static StringTable Make(StringTable english)
        => new(Strings.Pseudo, "[Ṗšéüďö]", "", english.Keys.Select(k => KeyValuePair.Create(k, Stretch(english.TryGet(k, out var v) ? v : k))));

    /// <summary>One text in the pseudo-language.</summary>
    public static string Stretch(string text)
    {
        var sb = new StringBuilder(text.Length * 2 + 2);
        sb.Append('[');
        var lines = text.Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            if (l > 0) sb.Append('\n');
            var line = lines[l];
            int visible = 0;
            // What the line grows by: its own accented characters again, spaces and all, so it breaks as a text would.
            var filler = new StringBuilder();
            for (int i = 0; i < line.Length; i++)
            {
                char c = line[i];
                if (c == '{' && i + 1 < line.Length && line[i + 1] != '{')
                {
                    // A placeholder stays whole; it counts as one character.
                    int close = line.IndexOf('}', i);
                    if (close < 0) close = line.Length - 1;
                    sb.Append(line, i, close - i + 1);
                    i = close;
                    visible++;
                    continue;
                }
                char a = Accent(c);
                sb.Append(a);
                if ((c == '{' || c == '}') && i + 1 < line.Length && line[i + 1] == c) { sb.Append(c); i++; }
                visible++;
                if (c is not ('{' or '}')) filler.Append(a);
            }
            int extra = (int)MathF.Ceiling(visible * Growth);
            if (filler.ToString().Trim().Length == 0) filler.Clear().Append('~');
            // A space first, so the last word (a key's letter in "Pad {0}") stays a word of its own.
            if (extra > 0) sb.Append(' ');
            for (int i = 0; i < extra; i++) sb.Append(filler[i % filler.Length]);
        }
        sb.Append(']');
        return sb.ToString();
    }

    private static char Accent(char c) => c switch
    {
        >= 'A' and <= 'Z' => Upper[c - 'A'],
        >= 'a' and <= 'z' => Lower[c - 'a'],
        _ => c,
    };

    private static readonly HashSet<string> verbatims = new(StringComparer.Ordinal);

    /// <summary>A text shown as it is in every language (<see cref="Strings.Verbatim"/>), while the pseudo-language is in use.</summary>
    internal static void NoteVerbatim(string text)
    {
        lock (verbatims) verbatims.Add(text);
    }

    internal static void ForgetVerbatims()
    {
        lock (verbatims) verbatims.Clear();
    }

    /// <summary>
    /// Whether a shown text has letters the table did not give: plain ASCII letters (q, v and x have no accented
    /// forms and pass) other than in words shown as they are in every language (<see cref="Strings.Verbatim"/>).
    /// </summary>
    public static bool HasUntranslatedLetters(string shown)
    {
        string[] known;
        lock (verbatims) known = verbatims.OrderByDescending(v => v.Length).ToArray();
        foreach (var v in known)
        {
            if (v.Length == 0) continue;
            // Whole words only: a key's letter "R" takes no R out of an untranslated "RELOAD".
            for (int at = shown.IndexOf(v, StringComparison.Ordinal); at >= 0; at = shown.IndexOf(v, at, StringComparison.Ordinal))
            {
                bool alone = (at == 0 || !char.IsLetter(shown[at - 1])) && (at + v.Length == shown.Length || !char.IsLetter(shown[at + v.Length]));
                if (alone)
                {
                    shown = shown.Remove(at, v.Length);
                    continue;
                }
                at += v.Length;
            }
        }
        foreach (char c in shown)
            if (c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') && c is not ('q' or 'Q' or 'v' or 'V' or 'x' or 'X')) return true;
        return false;
    }
}
