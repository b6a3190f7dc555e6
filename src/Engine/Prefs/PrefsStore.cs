using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LastWaypoint.Engine;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key, a default on every read,
/// writes kept in memory until saved. The file is one JSON object with the members "int", "float" and
/// "string", each mapping keys to values; a key lives in exactly one of them.
/// A save writes a new file and renames it into place, so the file is always whole; the file it replaces
/// stays behind as the backup (a second name of the old file, never a copy). A save that fails keeps
/// everything in memory, says so once and is tried again. A file with bad values keeps its good ones;
/// a file that cannot be read at all is set aside and the backup takes over. The host saves pending
/// writes within a second of real time (<see cref="SaveIfDue"/>) and at once at moments that matter.
/// </summary>
/// <remarks>
/// The timed save runs in the background, so a fight frame never writes a file: the main thread copies
/// the values into a reused snapshot (allocating nothing once it has held them all) and one pool thread
/// writes it. Only that thread touches the file while a write is out; every other save first waits for
/// it, and its outcome (a failure's one error, the backup's warning) is taken in and logged on the main
/// thread at the next save or frame.
/// </remarks>
public sealed class PrefsStore : IThreadPoolWorkItem
{
    public const string FileName = "prefs.json";

    /// <summary>How long, in real seconds, a write waits for <see cref="SaveIfDue"/>: well inside a second, few saves.</summary>
    public const double SaveDelay = 0.5;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Func<double> clock;
    private double dirtySince;
    // The file on disk is one this store read whole or wrote, so it may become the backup.
    private bool fileIsGood;
    private bool backupWarned;

    // The values as they stood when a save began: filled on the main thread, read by whoever writes.
    // Room for more keys than the game has, so that a timed save in a fight never grows them.
    private readonly List<KeyValuePair<string, int>> snapInts = new(SnapshotRoom);
    private readonly List<KeyValuePair<string, float>> snapFloats = new(SnapshotRoom);
    private readonly List<KeyValuePair<string, string>> snapStrings = new(SnapshotRoom);
    private const int SnapshotRoom = 64;
    private bool snapBackup;

    // A background write: out from its start until the main thread has taken in its outcome.
    private bool writeOut;
    // Signalled under a plain lock rather than an event: a slim event makes its lock object on its first
    // blocking wait, which would be a fight's first timed save.
    private readonly object writeGate = new();
    private volatile bool writeFinished = true;
    private Exception? writeFailure;
    private string? backupFailure;
    // What a save had to clear out of its way, said by the main thread.
    private string? writeNote;

    /// <summary>A store kept only in memory (tests, tools).</summary>
    public PrefsStore()
    {
        clock = RealSeconds;
    }

    /// <summary>A store backed by prefs.json in <paramref name="folder"/>, loaded now.</summary>
    /// <param name="clock">real time in seconds, for <see cref="SaveIfDue"/>; the process's clock by default</param>
    public PrefsStore(string folder, Func<double>? clock = null)
    {
        this.clock = clock ?? RealSeconds;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath { get; }

    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";


    /// <summary>True when there are writes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True while the most recent save failed; the progress is then only in memory.</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>Why the most recent failed save failed, as a phrase to quote.</summary>
    public string LastFailure { get; private set; } = "";

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        bool moved = floats.Remove(key) | strings.Remove(key);
        if (!moved && ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        bool moved = ints.Remove(key) | strings.Remove(key);
        if (!moved && floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        MarkDirty();
    }

    public void SetString(string key, string value)
    {
        bool moved = ints.Remove(key) | floats.Remove(key);
        value ??= "";
        if (!moved && strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Once writes have waited <see cref="SaveDelay"/> of real time (a failed save waits as long again),
    /// starts writing them in the background and returns true; takes in the outcome of the last background
    /// write (in a deterministic run it waits for it, so its log lines come at the same frame every time).
    /// Cheap and allocation-free when nothing is due. Main thread only, like every save.
    /// </summary>
    public bool SaveIfDue()
    {
        if (writeOut && !TakeInWrite(wait: Application.IsDeterministic)) return false;
        if (!IsDirty || FilePath is null || clock() - dirtySince < SaveDelay) return false;
        StartWrite();
        return true;
    }

    /// <summary>
    /// Starts writing every value now, in the background (after any background write still out): a save at
    /// a moment that matters in the middle of play, where the main thread must not do the file work. Its
    /// outcome is taken in as a timed save's is. Main thread only.
    /// </summary>
    public void SaveInBackground()
    {
        WaitForWrite();
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }
        StartWrite();
    }

    private void StartWrite()
    {
        TakeSnapshot();
        IsDirty = false;
        writeOut = true;
        writeFinished = false;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Saves now if anything is pending: a scene change, focus loss, quit or a signal. Waits for a background write either way.</summary>
    public bool SaveIfDirty()
    {
        WaitForWrite();
        return IsDirty && Save();
    }

    /// <summary>Waits until no background write is out, and takes in its outcome (true when it succeeded or none was out).</summary>
    public bool WaitForWrite() => !writeOut || TakeInWrite(wait: true);

    /// <summary>Writes every value to disk atomically, now, on this thread (after any background write). A failure is logged once, and the values stay in memory for the next save.</summary>
    public bool Save()
    {
        WaitForWrite();
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }
        TakeSnapshot();
        var failure = WriteSnapshot();
        IsDirty = failure is not null;
        return Report(failure);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            writeFailure = WriteSnapshot();
        }
        finally
        {
            lock (writeGate)
            {
                writeFinished = true;
                Monitor.PulseAll(writeGate);
            }
        }
    }

    // The background write's outcome, on the main thread: a failure puts the values back to be saved again.
    private bool TakeInWrite(bool wait)
    {
        if (!writeFinished)
        {
            if (!wait) return false;
            lock (writeGate)
                while (!writeFinished) Monitor.Wait(writeGate);
        }
        writeOut = false;
        var failure = writeFailure;
        writeFailure = null;
        if (failure is not null)
        {
            if (!IsDirty) dirtySince = clock();
            IsDirty = true;
        }
        return Report(failure);
    }

    private bool Report(Exception? failure)
    {
        if (writeNote is { } note)
        {
            writeNote = null;
            Log.Warning($"Saving preferences: {note}.");
        }
        if (backupFailure is { } why)
        {
            backupFailure = null;
            if (!backupWarned) Log.Warning($"Keeping the preferences backup '{BackupPath}' failed: {ErrorText.Trim(why)}. Saving without it.");
            backupWarned = true;
        }
        if (failure is not null)
        {
            dirtySince = clock();
            LastFailure = ErrorText.Of(failure);
            if (!SaveFailing) Log.Error($"Saving preferences to '{FilePath}' failed: {LastFailure}. The progress is kept in memory and saved again on the next save.");
            SaveFailing = true;
            return false;
        }
        fileIsGood = true;
        if (SaveFailing) Log.Message($"Preferences saved to '{FilePath}' again.");
        SaveFailing = false;
        return true;
    }

    // Main thread: the values now, into lists that keep their room from one save to the next.
    private void TakeSnapshot()
    {
        snapInts.Clear();
        foreach (var p in ints) snapInts.Add(p);
        snapFloats.Clear();
        foreach (var p in floats) snapFloats.Add(p);
        snapStrings.Clear();
        foreach (var p in strings) snapStrings.Add(p);
        snapBackup = fileIsGood;
    }

    // The file work, on whichever thread saves: touches only the snapshot and the files. Null when it succeeded.
    private Exception? WriteSnapshot()
    {
        try
        {
            writeNote = AtomicFile.Write(FilePath!, Serialize(), snapBackup && File.Exists(FilePath) ? KeepBackup : null);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    private static int ByKey<T>(KeyValuePair<string, T> a, KeyValuePair<string, T> b) => string.CompareOrdinal(a.Key, b.Key);

    private byte[] Serialize()
    {
        snapInts.Sort(ByKey);
        snapFloats.Sort(ByKey);
        snapStrings.Sort(ByKey);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var (k, v) in snapInts) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var (k, v) in snapFloats)
            {
                // JSON has no NaN or infinity; such values are kept as strings that read back exactly.
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var (k, v) in snapStrings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static double RealSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    private void MarkDirty()
    {
        if (!IsDirty) dirtySince = clock();
        IsDirty = true;
    }

    /// <summary>
    /// The file about to be replaced becomes the backup by a second name (else by a rename, which the
    /// new file's rename follows at once; a start in between restores the backup). Never a copy, which a
    /// kill could leave empty; a failure here costs the backup, never the save.
    /// </summary>
    private void KeepBackup()
    {
        string bak = BackupPath!;
        try
        {
            File.Delete(bak);
            if (DurableFiles.TryHardLink(FilePath!, bak)) return;
            File.Move(FilePath!, bak, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said by the main thread once the save is taken in.
            backupFailure = e.Message;
        }
    }

    private void Load()
    {
        string path = FilePath!;
        var read = Read(path, out var parsed, out string error);
        if (read == ReadOutcome.Missing)
        {
            // A save always leaves the file in place, except for an instant while the backup is renamed.
            RestoreBackup();
            return;
        }
        if (read == ReadOutcome.Unreadable)
        {
            Log.Error($"Preferences file '{path}' is unreadable ({error}); kept aside as '{SetAside(path)}'.");
            if (!RestoreBackup()) IsDirty = true;
            return;
        }
        Apply(parsed!);
        if (parsed!.Dropped.Count == 0)
        {
            fileIsGood = true;
            return;
        }
        WarnDropped(path, parsed);
        Log.Warning($"Preferences file '{path}' kept its other values; the original is kept aside as '{SetAside(path)}'.");
        IsDirty = true;
        Save();
    }

    /// <summary>
    /// Loads the backup and writes it back as the file at once, so the next saves cannot replace it with
    /// less. A backup that cannot be read is said and set aside too, so the next backup is a good one.
    /// </summary>
    private bool RestoreBackup()
    {
        string bak = BackupPath!;
        var read = Read(bak, out var parsed, out string error);
        if (read == ReadOutcome.Unreadable)
            Log.Warning($"Preferences backup '{bak}' is unreadable ({error}); kept aside as '{SetAside(bak)}'.");
        if (read != ReadOutcome.Read) return false;
        Apply(parsed!);
        WarnDropped(bak, parsed!);
        Log.Warning($"Preferences restored from backup '{bak}'.");
        IsDirty = true;
        Save();
        return true;
    }

    private static string SetAside(string path) => AtomicFile.SetAside(path);

    private static void WarnDropped(string path, Parsed parsed)
    {
        foreach (var (key, why) in parsed.Dropped)
            Log.Warning($"Preferences file '{path}': dropped '{key}' ({why}).");
    }

    private void Apply(Parsed parsed)
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        foreach (var (k, v) in parsed.Ints) ints[k] = v;
        foreach (var (k, v) in parsed.Floats) floats[k] = v;
        foreach (var (k, v) in parsed.Strings) strings[k] = v;
    }

    private enum ReadOutcome
    {
        Missing,
        Unreadable,
        Read,
    }

    private static ReadOutcome Read(string path, out Parsed? parsed, out string error)
    {
        parsed = null;
        error = "";
        if (!Path.Exists(path)) return ReadOutcome.Missing;
        try
        {
            parsed = Parse(DataFile.ReadAll(path));
            return ReadOutcome.Read;
        }
        catch (FileNotFoundException)
        {
            return ReadOutcome.Missing; // a link to nothing: the next save replaces it
        }
        // InvalidOperationException: text that is not UTF-8 where a member's name should be.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            error = ErrorText.Of(e);
            return ReadOutcome.Unreadable;
        }
    }

    private sealed record Parsed(List<(string, int)> Ints, List<(string, float)> Floats, List<(string, string)> Strings, List<(string Key, string Why)> Dropped);

    /// <summary>Reads every value it can; a value of the wrong kind or out of range is dropped alone. Throws only when the file is not a JSON object at all.</summary>
    private static Parsed Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..]; // a BOM some editors add
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        // A store always has its sections; a file in which none is one holds nothing of ours (and the backup may).
        bool anySection = false;
        foreach (var member in root.EnumerateObject())
            anySection |= member.Name is "int" or "float" or "string" && member.Value.ValueKind == JsonValueKind.Object;
        if (!anySection) throw new FormatException("none of its sections \"int\", \"float\" and \"string\" is an object");
        var result = new Parsed(new(), new(), new(), new());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            bool typed = member.Name is "int" or "float" or "string";
            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                result.Dropped.Add((member.Name, typed ? "not an object" : "not a member this store writes"));
                continue;
            }
            // Unknown object members are tolerated so that a newer build's file still loads.
            if (!typed) continue;
            foreach (var p in member.Value.EnumerateObject())
            {
                if (!TryText(p, out string? key))
                {
                    result.Dropped.Add(("(a key that is not UTF-8 text)", "unreadable name"));
                    continue;
                }
                if (seen.Contains(key)) continue;
                string? why = member.Name switch
                {
                    "int" => TryInt(p.Value, out int i) ? Add(result.Ints, key, i) : "not a whole number within the integer range",
                    "float" => TryFloat(p.Value, out float f) ? Add(result.Floats, key, f) : "not a number",
                    _ => p.Value.ValueKind == JsonValueKind.String && TryText(p.Value, out string? text) ? Add(result.Strings, key, text) : "not a string",
                };
                if (why is null) seen.Add(key);
                else result.Dropped.Add((key, why));
            }
        }
        return result;
    }

    private static string? Add<T>(List<(string, T)> list, string key, T value)
    {
        list.Add((key, value));
        return null;
    }

    // Reading text that is not valid UTF-8 throws: such a name or value is dropped like any other bad one.
    private static bool TryText(JsonProperty property, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text) => TryText(() => property.Name, out text);

    private static bool TryText(JsonElement element, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text) => TryText(() => element.GetString() ?? "", out text);

    private static bool TryText(Func<string> read, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    private static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private static bool TryFloat(JsonElement e, out float value)
    {
        value = 0;
        if (e.ValueKind == JsonValueKind.String)
            return TryText(e, out string? text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
    }
}
