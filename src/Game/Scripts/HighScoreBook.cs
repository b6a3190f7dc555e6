using System.Globalization;
using System.Text;
using System.Text.Json;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>One line of a high-score table.</summary>
public sealed record HighScore(long Score, string Grade, DateTimeOffset Date);

/// <summary>
/// The local high scores, <c>scores.json</c> in the data folder: a table per level and difficulty (and
/// endless mode), the best ten of each with the grade and the date. Saved as the progress store saves (a
/// new file renamed into place); a file that cannot be read is set aside with one error and the tables
/// start empty. Without a folder (tests) the tables live in memory only.
/// </summary>
public sealed class HighScoreBook
{
    public const string FileName = "scores.json";
    public const int TableSize = 10;
    public const int Version = 1;

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly SortedDictionary<string, List<HighScore>> tables = new(StringComparer.Ordinal);
    private readonly Func<DateTimeOffset> clock;

    public HighScoreBook(string? folder, Func<DateTimeOffset>? clock = null)
    {
        Folder = folder;
        this.clock = clock ?? (() => DateTimeOffset.Now);
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        Load();
    }

    public string? Folder { get; }

    public string? FilePath { get; }

    /// <summary>True after a save failed, until one succeeds.</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>The table of a level (zero-based) on a difficulty.</summary>
    public static string LevelTable(int level, int difficulty)
        => "level" + (level + 1).ToString(CultureInfo.InvariantCulture) + "." + Difficulty.NameOf(difficulty).ToLowerInvariant();

    /// <summary>The table of endless mode on a difficulty.</summary>
    public static string EndlessTable(int difficulty) => "endless." + Difficulty.NameOf(difficulty).ToLowerInvariant();

    public IReadOnlyList<HighScore> Top(string table) => tables.TryGetValue(table, out var list) ? list : [];

    public long Best(string table) => tables.TryGetValue(table, out var list) && list.Count > 0 ? list[0].Score : 0;

    /// <summary>
    /// Enters a score dated now and saves; returns its place in the table (0 for the top) or −1 when it
    /// is not among the best ten. An equal score goes below the ones already there.
    /// </summary>
    public int Add(string table, long score, string grade)
    {
        if (!tables.TryGetValue(table, out var list)) tables[table] = list = new List<HighScore>(TableSize + 1);
        int place = 0;
        while (place < list.Count && list[place].Score >= score) place++;
        if (place >= TableSize) return -1;
        list.Insert(place, new HighScore(score, grade, clock()));
        if (list.Count > TableSize) list.RemoveRange(TableSize, list.Count - TableSize);
        Save();
        return place;
    }

    public bool Save()
    {
        if (FilePath is null) return true;
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            SaveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per failing spell, not at every score: the tables stay in memory for the next try.
            if (!SaveFailing) Log.Error($"High scores could not be saved to '{FilePath}': {e.Message}");
            SaveFailing = true;
            return false;
        }
    }

    public byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("tables");
            foreach (var (name, list) in tables)
            {
                w.WriteStartArray(name);
                foreach (var entry in list)
                {
                    w.WriteStartObject();
                    w.WriteNumber("score", entry.Score);
                    w.WriteString("grade", entry.Grade);
                    w.WriteString("date", entry.Date.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"High scores file '{FilePath}' cannot be read ({e.Message}); the tables start empty.");
            return;
        }
        if (!TryRead(bytes, out string error))
        {
            tables.Clear();
            Log.Error($"High scores file '{FilePath}' is unreadable ({error}); kept aside as '{AtomicFile.SetAside(FilePath)}'.");
        }
    }

    private bool TryRead(byte[] bytes, out string error)
    {
        error = "";
        var span = bytes.AsMemory();
        if (span.Span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        try
        {
            using var doc = JsonDocument.Parse(span, Lenient);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("tables", out var all) || all.ValueKind != JsonValueKind.Object)
            {
                error = "expected an object with \"tables\"";
                return false;
            }
            foreach (var table in all.EnumerateObject())
            {
                if (table.Value.ValueKind != JsonValueKind.Array)
                {
                    error = $"table \"{table.Name}\" is not a list";
                    return false;
                }
                var list = new List<HighScore>(TableSize + 1);
                foreach (var item in table.Value.EnumerateArray())
                {
                    if (!TryEntry(item, out var entry))
                    {
                        error = $"an entry of \"{table.Name}\" is not a score with a grade and a date";
                        return false;
                    }
                    list.Add(entry);
                }
                // Kept as the game keeps them, whatever order a hand edit left: best first, ten at most.
                list.Sort((a, b) => b.Score.CompareTo(a.Score));
                if (list.Count > TableSize) list.RemoveRange(TableSize, list.Count - TableSize);
                tables[table.Name] = list;
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool TryEntry(JsonElement item, out HighScore entry)
    {
        entry = null!;
        if (item.ValueKind != JsonValueKind.Object) return false;
        if (!item.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long score) || score < 0) return false;
        if (!item.TryGetProperty("grade", out var g) || g.ValueKind != JsonValueKind.String) return false;
        if (!item.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(d.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date)) return false;
        entry = new HighScore(score, g.GetString()!, date);
        return true;
    }
}
