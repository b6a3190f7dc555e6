/*
 * Turns the bytes of the settings file into a GameSettings and back, both ways driven by one table
 * of members. Read starts from the defaults, looks each JSON name up in the table and lets the
 * member found check and store its own value, while a Fixes object made for that read collects
 * what went wrong. The Outcome tells PlayerSettings.Load whether to write the file again, which it
 * does for everything but Clean. Serialize walks the same table in its own order. No state lasts
 * from one call to the next, and opening, replacing and setting aside the file is left to the
 * caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Settings;

/// <summary>
/// <c>settings.json</c>: reading member by member (a value of the wrong type or out of range costs that
/// member alone, with one warning naming it and its value; an unknown member is dropped with a
/// warning) and writing every member in a fixed order.
/// </summary>
public static partial class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Lets a player edit the file by hand with comments and trailing commas. They last only while
    /// nothing is saved: Serialize builds the text from the settings alone, so the next write drops
    /// them.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The top-level names that Read accepts besides "version", in the order Serialize writes them.
    /// A member whose section is missing here would be neither read nor written, and Read would
    /// then never return Clean, so the file would be written again at each load.
    /// </summary>
    private static readonly string[] Sections = ["controls", "video", "audio", "interface", "network"];

    /// <summary>
    /// One entry for each stored value; within a section, the order here is the order in the file.
    /// A property without an entry is not saved, as with MsaaIsDefault and QualityIsDefault, which
    /// the reading of their members sets instead. When an entry is added, files written before it
    /// lack that name, so they read as Fixed and get it with its default on the write-back.
    /// </summary>
    private static readonly Member[] Members =
    [
        Number("controls", "mouseSensitivity", s => s.Controls.MouseSensitivity, (s, v) => s.Controls.MouseSensitivity = v, 0.1f, 5f),
        Flag("controls", "invertY", s => s.Controls.InvertY, (s, v) => s.Controls.InvertY = v),
        Number("controls", "padLookSensitivity", s => s.Controls.PadLookSensitivity, (s, v) => s.Controls.PadLookSensitivity = v, 0.1f, 5f),
        Number("controls", "padDeadZone", s => s.Controls.PadDeadZone, (s, v) => s.Controls.PadDeadZone = v, 0f, 0.5f),
        Flag("controls", "aimAssist", s => s.Controls.AimAssist, (s, v) => s.Controls.AimAssist = v),
        Flag("controls", "autoReload", s => s.Controls.AutoReload, (s, v) => s.Controls.AutoReload = v),
        Choice("controls", "scheme", ["mouse", "touch"], s => (int)s.Controls.Scheme, (s, v) => s.Controls.Scheme = (ControlScheme)v),
        new BindingsMember(),
        Choice("video", "displayMode", ["windowed", "borderless", "fullscreen"], s => (int)s.Video.DisplayMode, (s, v) => s.Video.DisplayMode = (DisplayMode)v),
        Whole("video", "width", s => s.Video.Width, (s, v) => s.Video.Width = v, DisplaySettings.MinWidth, 16384),
        Whole("video", "height", s => s.Video.Height, (s, v) => s.Video.Height = v, DisplaySettings.MinHeight, 16384),
        new PositionMember("windowX", s => s.Video.WindowX, (s, v) => s.Video.WindowX = v),
        new PositionMember("windowY", s => s.Video.WindowY, (s, v) => s.Video.WindowY = v),
        Flag("video", "vsync", s => s.Video.VSync, (s, v) => s.Video.VSync = v),
        Whole("video", "fpsCap", s => s.Video.FpsCap, (s, v) => s.Video.FpsCap = v, 30, 300, orZero: true),
        new MsaaMember(),
        Number("video", "renderScale", s => s.Video.RenderScale, (s, v) => s.Video.RenderScale = v, 0.5f, 1f),
        Number("video", "fieldOfView", s => s.Video.FieldOfView, (s, v) => s.Video.FieldOfView = v, 50f, 110f),
        Flag("video", "showFps", s => s.Video.ShowFps, (s, v) => s.Video.ShowFps = v),
        new QualityMember(),
        Number("video", "brightness", s => s.Video.Brightness, (s, v) => s.Video.Brightness = v, 0.5f, 1.5f),
        Number("audio", "master", s => s.Audio.Master, (s, v) => s.Audio.Master = v, 0f, 1f),
        Number("audio", "effects", s => s.Audio.Effects, (s, v) => s.Audio.Effects = v, 0f, 1f),
        Number("audio", "music", s => s.Audio.Music, (s, v) => s.Audio.Music = v, 0f, 1f),
        new ColorMember(),
        Number("interface", "uiScale", s => s.Interface.UiScale, (s, v) => s.Interface.UiScale = v, 0.75f, 1.5f),
        Flag("interface", "keepKeyHints", s => s.Interface.KeepKeyHints, (s, v) => s.Interface.KeepKeyHints = v),
        new LanguageMember(),
        Flag("network", "connectivityChecks", s => s.Network.ConnectivityChecks, (s, v) => s.Network.ConnectivityChecks = v),
    ];

    /// <summary>
    /// How the caller learns what to do with the file, since Read itself writes nothing but log
    /// warnings.
    /// </summary>
    public enum Outcome
    {
        /// <summary>Every member was there and good: nothing to write.</summary>
        Clean,

        /// <summary>Read, with members fixed, added or dropped: the file should be written back.</summary>
        Fixed,

        /// <summary>Not a JSON object at all; the settings are the defaults.</summary>
        Unreadable,
    }

    /// <summary>Reads a file's bytes; each fixed member is one warning naming <paramref name="file"/>.</summary>
    public static Outcome Read(ReadOnlyMemory<byte> bytes, string file, out GameSettings settings, out string error)
    {
        // The defaults are in place before anything can fail, so each early return below hands
        // them back whole, and a member that is missing or refused later simply keeps what is set
        // here.
        settings = new GameSettings();
        error = "";
        var span = bytes.Span;
        // The JSON parser takes a byte order mark for an invalid first character, so a file saved
        // with one by a text editor would be refused without this cut.
        if (span.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        // A byte that is not UTF-8, in a name, a value or a comment: the file is no JSON text at all.
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
        {
            error = "it is not UTF-8 text";
            return Outcome.Unreadable;
        }
        JsonDocument doc;
        try
        {
            // Throws JsonException for an empty file or one cut off halfway; both come back as
            // Unreadable with the parser's message.
            doc = JsonDocument.Parse(bytes, Lenient);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return Outcome.Unreadable;
        }
        // The elements are views into the document and end with it, so the members take plain
        // numbers and strings out of them before this block closes.
        using (doc)
        {
            // Valid JSON such as [] or 5 gets this far, but it has no members to read.
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return Outcome.Unreadable;
            }
            var fixes = new Fixes(file);
            // A set, so that a name given twice counts once against the length of Members. Both
            // values are still read in file order, and the later good one stays.
            var seen = new HashSet<Member>();
            foreach (var top in root.EnumerateObject())
            {
                if (top.Name == "version")
                {
                    // A version that is missing or not the current one does not stop the read: the
                    // sections are still taken by the rules of today, and only the outcome
                    // changes, to Fixed.
                    if (top.Value.ValueKind != JsonValueKind.Number || !top.Value.TryGetInt32(out int v) || v != GameSettings.CurrentVersion)
                        fixes.Bad("version", top.Value, $"expected {GameSettings.CurrentVersion}", GameSettings.CurrentVersion.ToString(CultureInfo.InvariantCulture));
                    else fixes.SawVersion = true;
                    continue;
                }
                if (Array.IndexOf(Sections, top.Name) < 0)
                {
                    // One warning covers the section with all it holds; its members are not looked
                    // at.
                    fixes.Unknown(top.Name);
                    continue;
                }
                if (top.Value.ValueKind != JsonValueKind.Object)
                {
                    // The section's members are not added to seen and keep their defaults, and the
                    // warning counts as a fix, so the write-back puts a proper object in its
                    // place.
                    fixes.Bad(top.Name, top.Value, "expected an object", "the defaults of its members");
                    continue;
                }
                foreach (var m in top.Value.EnumerateObject())
                {
                    var member = Find(top.Name, m.Name);
                    if (member is null)
                    {
                        fixes.Unknown(top.Name + "." + m.Name);
                        continue;
                    }
                    // Added before the value is judged, as seen only answers whether the name was
                    // there. A bad value is counted by fixes instead.
                    seen.Add(member);
                    member.Read(m.Value, settings, fixes);
                }
            }
            // Catches what gives no warning. A file that is good but lacks video.showFps has a fix
            // count of 0, yet seen is one short of Members, so the result is Fixed and the
            // write-back adds the name.
            bool complete = fixes.SawVersion && !fixes.Incomplete && seen.Count == Members.Length;
            return fixes.Count == 0 && complete ? Outcome.Clean : Outcome.Fixed;
        }
    }

    /// <summary>
    /// Writes the values as they stand, with no range check; the checks are on the reading side.
    /// The caller gets the bytes and does the writing to disk.
    /// </summary>
    public static byte[] Serialize(GameSettings settings)
    {
        using var ms = new MemoryStream();
        // The writer has its own buffer and hands the rest over when disposed, so this block must
        // end before ms is read below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", GameSettings.CurrentVersion);
            foreach (var section in Sections)
            {
                // Every section is written, in the order of the table, and each member writes its
                // own name and value into the object opened here.
                w.WriteStartObject(section);
                foreach (var m in Members)
                    if (m.Section == section) m.Write(w, settings);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // A binding list reads best on one line: ["Q", "Pad.Y"].
        string text = ShortLists().Replace(Encoding.UTF8.GetString(ms.ToArray()), m =>
            "[" + string.Join(", ", m.Groups[1].Value.Split(',').Select(x => x.Trim())) + "]");
        // Ends the file with a line break, which the JSON writer does not add.
        return Encoding.UTF8.GetBytes(text + "\n");
    }

    /// <summary>
    /// Matches a list made up only of strings, with the inside as group 1. A string that holds a
    /// backslash escape does not match, nor does an empty list, and such a list stays as the writer
    /// laid it out.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex("\\[\\s*((?:\"[^\"\\\\]*\"\\s*,\\s*)*\"[^\"\\\\]*\")\\s*\\]")]
    private static partial System.Text.RegularExpressions.Regex ShortLists();

    /// <summary>
    /// Compares names exactly, case included: "invertY" is found, while "inverty" gives null and is
    /// dropped as unknown.
    /// </summary>
    private static Member? Find(string section, string name)
    {
        foreach (var m in Members)
            if (m.Section == section && m.Name == name) return m;
        return null;
    }

    /// <summary>
    /// The invariant culture keeps the point in "0.1" on a system that writes a decimal comma, so
    /// warnings show numbers as the file must have them.
    /// </summary>
    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A value as the warning quotes it: the file's own text, cut short.</summary>
    private static string Raw(JsonElement v)
    {
        string raw = v.GetRawText();
        // A text of 41 characters becomes its first 37 and three dots, 40 in all, so a whole
        // object in the wrong place cannot flood the log.
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    /// <summary>Counts and words the fixes of one read.</summary>
    private sealed class Fixes(string file)
    {
        /// <summary>
        /// Rises by one with each warning; anything above 0 rules out Clean.
        /// </summary>
        public int Count;
        /// <summary>
        /// Set only by a version equal to the current one, so a missing version leads to a
        /// write-back without a warning.
        /// </summary>
        public bool SawVersion;
        /// <summary>
        /// Set when the bindings lack an action. The bindings are one entry in Members, so the
        /// count of seen members cannot show a gap inside them.
        /// </summary>
        public bool Incomplete;

        public void Bad(string path, JsonElement value, string expected, string usingValue)
        {
            Count++;
            Log.Warning($"Settings file '{file}': '{path}' is {Raw(value)} ({expected}); using {usingValue}.");
        }

        public void Unknown(string path)
        {
            Count++;
            Log.Warning($"Settings file '{file}': unknown member '{path}' dropped.");
        }

        /// <summary>
        /// For a fix that does not fit the form "path is value, using default", such as one bad
        /// name within a list.
        /// </summary>
        public void Note(string text)
        {
            Count++;
            Log.Warning($"Settings file '{file}': {text}");
        }
    }

    /// <summary>
    /// One stored value. Read either stores a good value or reports to fixes and leaves the setting
    /// alone; Write puts out the name and the value, so the writer must be inside the object of the
    /// member's section.
    /// </summary>
    private abstract class Member(string section, string name)
    {
        public string Section { get; } = section;
        public string Name { get; } = name;
        public string Path => Section + "." + Name;

        public abstract void Read(JsonElement value, GameSettings into, Fixes fixes);

        public abstract void Write(Utf8JsonWriter w, GameSettings from);
    }

    private sealed class Simple<T>(string section, string name, Func<GameSettings, T> get, Action<GameSettings, T> set,
        TryRead<T> read, string expected, Action<Utf8JsonWriter, string, T> write, Func<T, string> show) : Member(section, name)
    {
        public override void Read(JsonElement value, GameSettings into, Fixes fixes)
        {
            // The default quoted in the warning comes from fresh settings, the same source Read
            // starts from, so a default changed in its settings class needs no change here.
            if (read(value, out T v)) set(into, v);
            else fixes.Bad(Path, value, expected, show(get(new GameSettings())));
        }

        public override void Write(Utf8JsonWriter w, GameSettings from) => write(w, Name, get(from));
    }

    /// <summary>
    /// Its own delegate because Func has no out parameter. The result counts only when it returns
    /// true.
    /// </summary>
    private delegate bool TryRead<T>(JsonElement value, out T result);

    private static Member Number(string section, string name, Func<GameSettings, float> get, Action<GameSettings, float> set, float min, float max)
        => new Simple<float>(section, name, get, set, (JsonElement e, out float v) =>
        {
            v = 0f;
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d)) return false;
            // Narrowed before the range check, so that the limits themselves pass. As a double,
            // 0.1 is a little less than 0.1f and would fail against that minimum; as a float the
            // two are equal.
            v = (float)d;
            return v >= min && v <= max;
        }, $"expected a number from {Text(min)} to {Text(max)}", (w, n, v) => w.WriteNumber(n, v), Text);

    private static Member Whole(string section, string name, Func<GameSettings, int> get, Action<GameSettings, int> set, int min, int max, bool orZero = false)
        => new Simple<int>(section, name, get, set, (JsonElement e, out int v) =>
        {
            v = 0;
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out v)) return false;
            // With orZero, 0 is allowed apart from the range. For fpsCap that means 0 and 30 to
            // 300 pass, while 1 to 29 are refused.
            return (v >= min && v <= max) || (orZero && v == 0);
        }, orZero ? $"expected 0 or a whole number from {min} to {max}" : $"expected a whole number from {min} to {max}",
            (w, n, v) => w.WriteNumber(n, v), v => v.ToString(CultureInfo.InvariantCulture));

    private static Member Flag(string section, string name, Func<GameSettings, bool> get, Action<GameSettings, bool> set)
        => new Simple<bool>(section, name, get, set, (JsonElement e, out bool v) =>
        {
            // Only the JSON words true and false pass; 1 or "true" in quotes is refused.
            v = e.ValueKind == JsonValueKind.True;
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
        }, "expected true or false", (w, n, v) => w.WriteBoolean(n, v), v => v ? "true" : "false");

    /// <summary>
    /// Stores the position of the text in options, which the callers cast to and from an enum. The
    /// options must therefore stand in the order of the enum's numbers: "touch" is at 1, as
    /// ControlScheme.Touch is. Case and outer spaces in the file do not matter.
    /// </summary>
    private static Member Choice(string section, string name, string[] options, Func<GameSettings, int> get, Action<GameSettings, int> set)
        => new Simple<int>(section, name, get, set, (JsonElement e, out int v) =>
        {
            v = -1;
            if (e.ValueKind != JsonValueKind.String) return false;
            string s = e.GetString()!.Trim();
            v = Array.FindIndex(options, o => string.Equals(o, s, StringComparison.OrdinalIgnoreCase));
            return v >= 0;
        }, "expected " + string.Join(", ", options[..^1]) + " or " + options[^1], (w, n, v) => w.WriteString(n, options[v]), v => "\"" + options[v] + "\"");

    /// <summary>A window coordinate on the desktop (negative left of or above the main monitor), or null: not placed yet.</summary>
    private sealed class PositionMember(string name, Func<GameSettings, int?> get, Action<GameSettings, int?> set) : Member("video", name)
    {
        /// <summary>
        /// Exclusive on both sides, so -65535 to 65535 pass.
        /// </summary>
        private const int Limit = 65536;

        public override void Read(JsonElement value, GameSettings into, Fixes fixes)
        {
            // Null is a good value here and no fix, so the file of a window not yet placed can
            // still be Clean.
            if (value.ValueKind == JsonValueKind.Null) set(into, null);
            else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int v) && v > -Limit && v < Limit) set(into, v);
            else fixes.Bad(Path, value, $"expected null or a whole number from {1 - Limit} to {Limit - 1}", "null");
        }

        public override void Write(Utf8JsonWriter w, GameSettings from)
        {
            if (get(from) is int v) w.WriteNumber(Name, v);
            else w.WriteNull(Name);
        }
    }

    private sealed class MsaaMember() : Member("video", "msaa")
    {
        public override void Read(JsonElement value, GameSettings into, Fixes fixes)
        {
            // The pattern "0 or 4" binds tighter than the && before it, so both numbers need the
            // earlier checks to pass.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int v) && v is 0 or 4)
            {
                into.Video.Msaa = v;
                // Tells PlayerSettings.Apply to use this number rather than ask the renderer.
                // After a bad or missing value the flag stays true and Apply fills in the
                // renderer's default.
                into.Video.MsaaIsDefault = false;
                return;
            }
            fixes.Bad(Path, value, "expected 0 or 4", "the renderer's default");
        }

        /// <summary>
        /// Written even while it is only the default, so the next read takes the number as set and
        /// clears the flag.
        /// </summary>
        public override void Write(Utf8JsonWriter w, GameSettings from) => w.WriteNumber(Name, from.Video.Msaa);
    }

    private sealed class QualityMember() : Member("video", "quality")
    {
        /// <summary>
        /// In the order of RenderQuality's numbers: Read casts the position to the enum and Write
        /// uses the enum as the index.
        /// </summary>
        private static readonly string[] Names = ["low", "medium", "high"];

        public override void Read(JsonElement value, GameSettings into, Fixes fixes)
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                int i = Array.FindIndex(Names, n => string.Equals(n, value.GetString()!.Trim(), StringComparison.OrdinalIgnoreCase));
                if (i >= 0)
                {
                    into.Video.Quality = (RenderQuality)i;
                    into.Video.QualityIsDefault = false;
                    return;
                }
            }
            fixes.Bad(Path, value, "expected low, medium or high", "the renderer's default");
        }

        public override void Write(Utf8JsonWriter w, GameSettings from) => w.WriteString(Name, Names[(int)from.Video.Quality]);
    }

    private sealed class ColorMember() : Member("interface", "crosshairColor")
    {
        public override void Read(JsonElement value, GameSettings into, Fixes fixes)
        {
            // Kept as text, with the parsed colour thrown away; the parse is only the check. "
            // #4cff6a " is stored as "#4CFF6A".
            if (value.ValueKind == JsonValueKind.String && CrosshairColors.TryParse(value.GetString(), out _))
                into.Interface.CrosshairColor = value.GetString()!.Trim().ToUpperInvariant();
            else fixes.Bad(Path, value, "expected a colour as \"#RRGGBB\"", "\"" + new InterfaceSettings().CrosshairColor + "\"");
        }

        public override void Write(Utf8JsonWriter w, GameSettings from) => w.WriteString(Name, from.Interface.CrosshairColor);
    }

    /// <summary><c>interface.language</c>: the code of a language the content has ("en", "de"; "pseudo" for layout checks).</summary>
    private sealed class LanguageMember() : Member("interface", "language")
    {
        public override void Read(JsonElement value, GameSettings into, Fixes fixes)
        {
            // Looked up without outer spaces and stored in lower case, so "EN" would be written
            // back as "en" if the lookup accepts it.
            if (value.ValueKind == JsonValueKind.String && Strings.Has(value.GetString()!.Trim()))
                into.Interface.Language = value.GetString()!.Trim().ToLowerInvariant();
            else fixes.Bad(Path, value, "expected one of " + string.Join(", ", Strings.Languages.Select(l => "\"" + l.Code + "\"")),
                "\"" + new InterfaceSettings().Language + "\" (the system's language)");
        }

        public override void Write(Utf8JsonWriter w, GameSettings from) => w.WriteString(Name, from.Interface.Language);
    }

    /// <summary>
    /// <c>controls.bindings</c>: each action's list of control names. An unknown name is dropped with a
    /// warning and the action keeps the others; an action left with none gets its defaults.
    /// </summary>
    private sealed class BindingsMember() : Member("controls", "bindings")
    {
        public override void Read(JsonElement value, GameSettings into, Fixes fixes)
        {
            // These start as the default bindings, and Set below replaces them action by action,
            // so an action the file does not name is left as it was.
            var bindings = into.Controls.Bindings;
            if (value.ValueKind != JsonValueKind.Object)
            {
                fixes.Bad(Path, value, "expected an object of actions", "the default bindings");
                return;
            }
            var seen = new HashSet<InputAction>();
            foreach (var p in value.EnumerateObject())
            {
                if (!InputActions.TryParse(p.Name, out var action))
                {
                    fixes.Unknown(Path + "." + p.Name);
                    continue;
                }
                // Marked before its value is checked: an action with a bad value is present, and
                // its warning already forces the write-back.
                seen.Add(action);
                string at = Path + "." + p.Name;
                if (p.Value.ValueKind != JsonValueKind.Array)
                {
                    fixes.Bad(at, p.Value, "expected a list of key, mouse or pad names", Describe(action));
                    continue;
                }
                var bound = new List<InputControl>();
                foreach (var item in p.Value.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.String && InputControl.TryParse(item.GetString(), out var c)) bound.Add(c);
                    else fixes.Note($"'{at}' names {Raw(item)}, which is no key, mouse or pad button; dropped.");
                }
                if (bound.Count == 0) fixes.Note($"'{at}' has no control left; using its defaults ({Describe(action)}).");
                // An empty list is passed on as well. Nothing here fills in the defaults that the
                // note above names; that rests on what Set does with an empty list.
                bindings.Set(action, bound);
            }
            // A missing action keeps its defaults, which the write-back adds.
            if (seen.Count < InputBindings.Actions.Count) fixes.Incomplete = true;
        }

        public override void Write(Utf8JsonWriter w, GameSettings from)
        {
            w.WriteStartObject(Name);
            // Goes by the full list of actions, not by what the file held, so a written file names
            // each one and the next read does not find it incomplete.
            foreach (var action in InputBindings.Actions)
            {
                w.WriteStartArray(InputActions.NameOf(action));
                foreach (var c in from.Controls.Bindings[action]) w.WriteStringValue(c.Name);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }

        private static string Describe(InputAction action) => string.Join(", ", InputBindings.DefaultsOf(action).Select(c => c.Name));
    }
}
