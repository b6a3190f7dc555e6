using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LastWaypoint.Engine;

public enum DataKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}

/// <summary>A member of a data object, with the line its name stands on.</summary>
public readonly record struct DataMember(string Name, int Line, DataValue Value);

/// <summary>
/// One value of a content data file (JSON with comments and trailing commas), with the file and line it
/// comes from, so every message about it can say <c>path:line</c>. Parsed with <see cref="Utf8JsonReader"/>
/// alone: no reflection, nothing the trimmer could cut. Numbers keep their text, so a float reads back as
/// exactly the float written.
/// </summary>
public sealed class DataValue
{
    /// <summary>Deeper nesting than this is refused: no content file needs it, and it bounds the reader's stack.</summary>
    public const int MaxDepth = 64;

    private static readonly DataMember[] NoMembers = [];
    private static readonly DataValue[] NoItems = [];

    private DataValue(DataKind kind, string file, int line)
    {
        Kind = kind;
        File = file;
        Line = line;
    }

    public DataKind Kind { get; }

    public string File { get; }

    /// <summary>1-based line where the value starts.</summary>
    public int Line { get; }

    /// <summary>A string's value, or a number's text as written.</summary>
    public string Text { get; private init; } = "";

    public bool Bool { get; private init; }

    public IReadOnlyList<DataMember> Members { get; private init; } = NoMembers;

    public IReadOnlyList<DataValue> Items { get; private init; } = NoItems;

    /// <summary>The member called <paramref name="name"/>, or null.</summary>
    public DataValue? this[string name]
    {
        get
        {
            // By index: a foreach over the read-only list would box its enumerator at every look-up.
            var members = Members;
            for (int i = 0; i < members.Count; i++)
                if (members[i].Name == name) return members[i].Value;
            return null;
        }
    }

    public bool TryFloat(out float value) => float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && Kind == DataKind.Number && float.IsFinite(value);

    public bool TryDouble(out double value) => double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && Kind == DataKind.Number && double.IsFinite(value);

    /// <summary>How a message quotes the value: its text, cut short.</summary>
    public string Quote()
    {
        string s = Kind switch
        {
            DataKind.String => "\"" + Text + "\"",
            DataKind.Number => Text,
            DataKind.Bool => Bool ? "true" : "false",
            DataKind.Null => "null",
            DataKind.Array => "a list",
            _ => "an object",
        };
        return s.Length <= 40 ? s : s[..37] + "...";
    }

    /// <summary>What kind of value this is, for messages ("a number", "a list").</summary>
    public string KindName => Kind switch
    {
        DataKind.Object => "an object",
        DataKind.Array => "a list",
        DataKind.String => "a string",
        DataKind.Number => "a number",
        DataKind.Bool => "true or false",
        _ => "null",
    };

    /// <summary>
    /// An object with <paramref name="child"/>'s members over <paramref name="parent"/>'s (each member keeps
    /// the file and line it was written on), leaving out <paramref name="notInherited"/> of the parent's.
    /// </summary>
    public static DataValue Merge(DataValue child, DataValue parent, params string[] notInherited)
    {
        var members = new List<DataMember>(child.Members);
        foreach (var m in parent.Members)
        {
            if (Array.IndexOf(notInherited, m.Name) >= 0 || child[m.Name] is not null) continue;
            members.Add(m);
        }
        return new DataValue(DataKind.Object, child.File, child.Line) { Members = members.ToArray() };
    }

    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth };

    /// <summary>
    /// Parses a whole file. Malformed or empty text, a second value after the first, or a member named twice is
    /// a <see cref="ContentFileException"/> naming <paramref name="file"/> and the line.
    /// </summary>
    public static DataValue Parse(ReadOnlySpan<byte> bytes, string file)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        var lines = new LineIndex(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            // The reader itself refuses an empty file and a second value after the first.
            reader.Read();
            var value = ReadValue(ref reader, file, lines);
            while (reader.Read())
            {
            }
            return value;
        }
        catch (JsonException e)
        {
            int line = e.LineNumber is long l ? (int)l + 1 : 0;
            throw new ContentFileException(file, "is not valid JSON: " + Clean(e.Message), line);
        }
    }

    private static DataValue ReadValue(ref Utf8JsonReader reader, string file, LineIndex lines)
    {
        int line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<DataMember>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int nameLine = lines.LineOf(reader.TokenStartIndex);
                    string name = reader.GetString() ?? "";
                    foreach (var m in members)
                        if (m.Name == name) throw new ContentFileException(file, $"member '{name}' is given twice (first on line {m.Line})", nameLine);
                    reader.Read();
                    members.Add(new DataMember(name, nameLine, ReadValue(ref reader, file, lines)));
                }
                return new DataValue(DataKind.Object, file, line) { Members = members.ToArray() };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<DataValue>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(ReadValue(ref reader, file, lines));
                return new DataValue(DataKind.Array, file, line) { Items = items.ToArray() };
            }
            case JsonTokenType.String:
                return new DataValue(DataKind.String, file, line) { Text = reader.GetString() ?? "" };
            case JsonTokenType.Number:
                return new DataValue(DataKind.Number, file, line) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new DataValue(DataKind.Bool, file, line) { Bool = reader.TokenType == JsonTokenType.True };
            default:
                return new DataValue(DataKind.Null, file, line);
        }
    }

    // The reader's own message ends with its position in its own terms; ours says the line in front.
    private static string Clean(string message)
    {
        int i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).TrimEnd('.', ' ');
    }

    /// <summary>Byte offsets of line starts, to turn a token's offset into its line.</summary>
    private sealed class LineIndex
    {
        private readonly List<long> starts = [0];

        public LineIndex(ReadOnlySpan<byte> bytes)
        {
            for (int i = 0; i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') starts.Add(i + 1);
        }

        public int LineOf(long offset)
        {
            int i = starts.BinarySearch(offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}
