using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LastWaypoint.Engine;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key, a default on every read,
/// writes kept in memory until <see cref="Save"/>. The file is one JSON object with the members
/// "int", "float" and "string", each mapping keys to values; a key lives in exactly one of them.
/// Saves are atomic (temporary file, flush to disk, rename) and keep the previous file as a backup.
/// A corrupt file is set aside and the store starts from the backup, else from nothing.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>A store kept only in memory (tests, tools).</summary>
    public PrefsStore() { }

    /// <summary>A store backed by prefs.json in <paramref name="folder"/>, loaded now.</summary>
    public PrefsStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath { get; }

    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    /// <summary>True when there are writes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ints.Remove(key);
        strings.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        floats.Remove(key);
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes every value to disk atomically. Failures are logged; the values stay in memory.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }
        string tmp = FilePath + ".tmp";
        try
        {
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath)) File.Copy(FilePath, BackupPath!, overwrite: true);
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving preferences to '{FilePath}' failed: {e.Message}");
            return false;
        }
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // JSON has no NaN or infinity; such values are kept as strings that read back exactly.
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        // A missing file is a fresh install (a save always leaves the file in place).
        if (!File.Exists(path)) return;
        if (TryRead(path, out var error)) return;

        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "(could not be moved: " + e.Message + ")";
        }
        Log.Error($"Preferences file '{path}' is unreadable ({error}); kept aside as '{aside}'.");
        Clear();
        if (File.Exists(BackupPath!) && TryRead(BackupPath!, out _))
        {
            Log.Warning($"Preferences restored from backup '{BackupPath}'.");
        }
        IsDirty = true;
    }

    private void Clear()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
    }

    private bool TryRead(string path, out string error)
    {
        error = "";
        try
        {
            var bytes = File.ReadAllBytes(path);
            var parsed = Parse(bytes);
            Clear();
            foreach (var (k, v) in parsed.Ints) ints[k] = v;
            foreach (var (k, v) in parsed.Floats) floats[k] = v;
            foreach (var (k, v) in parsed.Strings) strings[k] = v;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or DecoderFallbackException)
        {
            error = e.Message;
            return false;
        }
    }

    private sealed record Parsed(List<(string, int)> Ints, List<(string, float)> Floats, List<(string, string)> Strings);

    private static Parsed Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var result = new Parsed(new(), new(), new());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"member '{member.Name}' is not an object");
            switch (member.Name)
            {
                case "int":
                    foreach (var p in member.Value.EnumerateObject())
                        if (seen.Add(p.Name)) result.Ints.Add((p.Name, p.Value.GetInt32()));
                    break;
                case "float":
                    foreach (var p in member.Value.EnumerateObject())
                    {
                        float f = p.Value.ValueKind == JsonValueKind.String
                            ? float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                            : p.Value.GetSingle();
                        if (seen.Add(p.Name)) result.Floats.Add((p.Name, f));
                    }
                    break;
                case "string":
                    foreach (var p in member.Value.EnumerateObject())
                        if (seen.Add(p.Name)) result.Strings.Add((p.Name, p.Value.GetString() ?? ""));
                    break;
                default:
                    // Unknown members are tolerated so that a newer build's file still loads.
                    break;
            }
        }
        return result;
    }
}
