/*
 * Turns the text of an input script into a checked list of InputEvent values. Load opens a file
 * and hands its reader to Parse, which pulls one line at a time from BoundedLines, has ParseLine
 * turn it into an event and checks that times do not run backwards. ParseLine finds the line's
 * kind with KindOf, and Read then picks the reader method for that kind. The helpers report bad
 * content as a FormatException that knows nothing of files; Parse rethrows it as an
 * InputScriptException with the file name and line number. The first error ends the parse, so no
 * partial script is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace LastWaypoint.Engine;

/// <summary>
/// A timed input script: JSON Lines, one event per line, each with its time <c>t</c> in seconds of real
/// time since the start, in order. Blank lines are skipped. Everything is checked when the script is
/// read, so a bad line stops the run before it starts.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// The names that can make a line an event, matched with exact case. The order decides which
    /// two names KindOf puts in its message when a line has several. A name added here also needs
    /// an arm in Read, whose default arm reads the event as "quit".
    /// </summary>
    private static readonly string[] EventMembers = ["key", "mouse", "button", "look", "click", "pad", "stick", "trigger", "focus", "quit"];

    /// <summary>
    /// Private, and called only at the end of Parse, so an instance exists only once every line has
    /// passed.
    /// </summary>
    private InputScript(IReadOnlyList<InputEvent> events) => Events = events;

    /// <summary>
    /// In script order with times that never decrease; neighbours may share a time.
    /// </summary>
    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>Reads a script file; throws <see cref="InputScriptException"/> for a bad line, IOException for an unreadable file.</summary>
    public static InputScript Load(string path)
    {
        // Parse reads to the end before it returns, so the file can be closed here.
        using var reader = new StreamReader(path);
        return Parse(reader, path);
    }

    /// <summary>Characters of one line: far beyond any event, short enough that an endless line is refused at once.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>Characters of a whole script: hours of recorded play.</summary>
    public const long MaxLength = 32L * 1024 * 1024;

    public static InputScript Parse(TextReader reader, string fileName = "input")
    {
        var events = new List<InputEvent>();
        double last = 0;
        int lineNumber = 0;
        var lines = new BoundedLines(reader);
        // The next line's number is passed in because an overlong line throws inside Next, before
        // lineNumber is raised. An empty line comes back as "" and only the end of the input as
        // null.
        for (string? line = lines.Next(fileName, lineNumber + 1); line is not null; line = lines.Next(fileName, lineNumber + 1))
        {
            // Counted before the blank check, so skipped lines still count and the numbers match
            // what an editor shows.
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            InputEvent e;
            try
            {
                e = ParseLine(line, lineNumber);
            }
            catch (FormatException ex)
            {
                throw new InputScriptException(fileName, lineNumber, ex.Message);
            }
            // Equal times pass, which recordings need because all events of a frame get the same
            // stamp. Times 1, 1, 0.5 fail at the third line.
            if (e.Time < last)
                throw new InputScriptException(fileName, lineNumber, $"time {Num(e.Time)} comes before the previous line's {Num(last)} (times must be in order)");
            last = e.Time;
            events.Add(e);
        }
        return new InputScript(events);
    }

    public static InputScript Parse(string text, string fileName = "input") => Parse(new StringReader(text), fileName);

    private static InputEvent ParseLine(string line, int lineNumber)
    {
        // The document must stay open while its elements are read. The event keeps only plain
        // values and strings of its own, so it outlives the document.
        using var doc = ParseObject(line);
        var o = doc.RootElement;
        // Catches repeated members, which the JSON parser accepts and a lookup by name would
        // silently settle in favour of one value.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in o.EnumerateObject())
            if (!seen.Add(p.Name)) throw new FormatException($"'{p.Name}' is given twice");

        if (!o.TryGetProperty("t", out var tv)) throw new FormatException("no time 't'");
        double t = Number(tv, "t");
        if (t < 0) throw new FormatException("'t' must be 0 or more seconds");

        // Must come before Read: it proves that the kind's member is present, and the reader
        // methods fetch that member with GetProperty, whose exception for a missing one is not the
        // FormatException that Parse catches.
        string kind = KindOf(seen);
        var (e, allowed) = Read(kind, o, new InputEvent { Time = t, Line = lineNumber });
        // Refuses leftovers, so a misspelt "dwon" on a key event is an error instead of quietly
        // turning a press into a tap.
        foreach (var name in seen)
            if (name != "t" && name != kind && Array.IndexOf(allowed, name) < 0)
                throw new FormatException($"unknown member '{name}' for a '{kind}' event");
        return e;
    }

    private static JsonDocument ParseObject(string line)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not a JSON object: {ex.Message}");
        }
        // Valid JSON such as 42 or [1] gets this far; the document is then disposed here, as no
        // caller receives it.
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc.Dispose();
        throw new FormatException("not a JSON object");
    }

    /// <summary>The line's one event member ("button" goes with "mouse" as a pointer event).</summary>
    private static string KindOf(HashSet<string> seen)
    {
        string? kind = null;
        foreach (var m in EventMembers)
        {
            // With "mouse" present, "button" is only a detail of that event. Alone it is the event
            // itself, so {"t":1,"button":"left"} has the kind "button".
            if (!seen.Contains(m) || (m == "button" && seen.Contains("mouse"))) continue;
            if (kind is not null && !(kind == "mouse" && m == "button"))
                throw new FormatException($"one event per line: '{kind}' and '{m}' are both given");
            kind ??= m;
        }
        return kind ?? throw new FormatException("no event (one of " + string.Join(", ", EventMembers.Where(m => m != "button")) + ")");
    }

    /// <summary>The event of that kind, and the members it takes beside its own and "t".</summary>
    private static (InputEvent Event, string[] Allowed) Read(string kind, JsonElement o, InputEvent e) => kind switch
    {
        "key" => (ReadKey(o, e), ["down"]),
        "mouse" or "button" => (ReadMouse(o, e), ["mouse", "button", "down"]),
        "look" => (e with { Kind = InputEventKind.Look, Vector = Pair(o.GetProperty("look"), "look") }, []),
        "click" => (ReadClick(o, e), []),
        "pad" => (ReadPad(o, e), ["down"]),
        "stick" => (ReadStick(o, e), ["x", "y"]),
        "trigger" => (ReadTrigger(o, e), ["value"]),
        "focus" => (e with { Kind = InputEventKind.Focus, Flag = Bool(o.GetProperty("focus"), "focus") }, []),
        _ => (ReadQuit(o, e), []),
    };

    private static InputEvent ReadKey(JsonElement o, InputEvent e)
    {
        string name = Text(o.GetProperty("key"), "key");
        if (!InputNames.TryParseKey(name, out var key)) throw new FormatException($"unknown key '{name}' (the README lists the key names)");
        return e with { Kind = InputEventKind.Key, Key = key, Down = OptionalBool(o, "down") };
    }

    private static InputEvent ReadMouse(JsonElement o, InputEvent e)
    {
        // Without "mouse" the position stays null, which is how the recorder writes a button
        // change while the cursor is captured.
        Vector2? at = o.TryGetProperty("mouse", out var mv) ? Pair(mv, "mouse") : null;
        MouseButton? button = null;
        if (o.TryGetProperty("button", out var bv))
        {
            string name = Text(bv, "button");
            if (!InputNames.TryParseMouse(name, out var b)) throw new FormatException($"unknown mouse button '{name}' (left, right or middle)");
            button = b;
        }
        bool? down = OptionalBool(o, "down");
        // A plain move has nothing to hold or let go, so [5, 5] with "down" and no button is
        // refused.
        if (down is not null && button is null) throw new FormatException("'down' needs a 'button'");
        return e with { Kind = InputEventKind.Mouse, Vector = at, Button = button, Down = down };
    }

    private static InputEvent ReadClick(JsonElement o, InputEvent e)
    {
        string label = Text(o.GetProperty("click"), "click");
        if (string.IsNullOrWhiteSpace(label)) throw new FormatException("'click' needs a button's caption");
        return e with { Kind = InputEventKind.Click, Label = label };
    }

    private static InputEvent ReadPad(JsonElement o, InputEvent e)
    {
        string name = Text(o.GetProperty("pad"), "pad");
        if (!InputNames.TryParsePad(name, out var pad))
            throw new FormatException($"unknown pad button '{name}' ({string.Join(", ", Enum.GetNames<PadButton>())})");
        return e with { Kind = InputEventKind.Pad, Pad = pad, Down = OptionalBool(o, "down") };
    }

    private static InputEvent ReadStick(JsonElement o, InputEvent e)
    {
        var side = Side(o.GetProperty("stick"), "stick");
        // An axis left out counts as centred: a stick line with only "x": 0.5 gives (0.5, 0).
        float x = o.TryGetProperty("x", out var xv) ? Unit(xv, "x") : 0f;
        float y = o.TryGetProperty("y", out var yv) ? Unit(yv, "y") : 0f;
        return e with { Kind = InputEventKind.Stick, Side = side, Vector = new Vector2(x, y) };
    }

    private static InputEvent ReadTrigger(JsonElement o, InputEvent e)
    {
        var side = Side(o.GetProperty("trigger"), "trigger");
        if (!o.TryGetProperty("value", out var vv)) throw new FormatException("'trigger' needs a 'value' from 0 to 1");
        double v = Number(vv, "value");
        if (v is < 0 or > 1) throw new FormatException("'value' must be from 0 to 1");
        return e with { Kind = InputEventKind.Trigger, Side = side, Value = (float)v };
    }

    private static InputEvent ReadQuit(JsonElement o, InputEvent e)
    {
        // False is refused, since a quit event carries no flag that could record it.
        if (!Bool(o.GetProperty("quit"), "quit")) throw new FormatException("'quit' can only be true");
        return e with { Kind = InputEventKind.Quit };
    }

    private static double Number(JsonElement v, string name)
    {
        // The finite check matters because a literal such as 1e999 can be read as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new FormatException($"'{name}' must be a number");
        return d;
    }

    private static float Unit(JsonElement v, string name)
    {
        double d = Number(v, name);
        if (d is < -1 or > 1) throw new FormatException($"'{name}' must be from -1 to 1");
        return (float)d;
    }

    private static string Text(JsonElement v, string name)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"'{name}' must be a string");

    private static bool Bool(JsonElement v, string name) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"'{name}' must be true or false"),
    };

    /// <summary>
    /// A missing member gives null, meaning press and release. A JSON null is not the same as
    /// missing: Bool refuses it.
    /// </summary>
    private static bool? OptionalBool(JsonElement o, string name) => o.TryGetProperty(name, out var v) ? Bool(v, name) : null;

    private static Vector2 Pair(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new FormatException($"'{name}' must be two numbers [x, y]");
        return new Vector2((float)Number(v[0], name), (float)Number(v[1], name));
    }

    private static PadSide Side(JsonElement v, string name)
    {
        string s = Text(v, name);
        if (string.Equals(s, "left", StringComparison.OrdinalIgnoreCase)) return PadSide.Left;
        if (string.Equals(s, "right", StringComparison.OrdinalIgnoreCase)) return PadSide.Right;
        throw new FormatException($"'{name}' must be \"left\" or \"right\"");
    }

    /// <summary>
    /// Invariant culture keeps the decimal point in messages as the script writes it, 1.5 and not
    /// 1,5.
    /// </summary>
    private static string Num(double d) => d.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Lines of a reader, refused past <see cref="MaxLineLength"/> or a total of <see cref="MaxLength"/>
    /// characters: /dev/zero or an endless pipe given as a script must not fill memory.
    /// </summary>
    private sealed class BoundedLines(TextReader reader)
    {
        private readonly char[] buffer = new char[8192];
        private readonly System.Text.StringBuilder line = new();
        /// <summary>
        /// The unread part of buffer runs from start up to, not including, end. It is kept between
        /// calls, since one read usually brings in several lines.
        /// </summary>
        private int start, end;
        private long total;

        public string? Next(string fileName, int lineNumber)
        {
            line.Clear();
            while (true)
            {
                if (start == end)
                {
                    end = reader.Read(buffer, 0, buffer.Length);
                    start = 0;
                    if (end <= 0)
                    {
                        // Leaves the buffer empty, so a further call reads again and gets null.
                        // Text after the last newline is still returned as a line.
                        end = 0;
                        return line.Length > 0 ? line.ToString() : null;
                    }
                    total += end;
                    if (total > MaxLength)
                        throw new InputScriptException(fileName, 0, $"the script is larger than {MaxLength / (1024 * 1024)} MB");
                }
                int newline = Array.IndexOf(buffer, '\n', start, end - start);
                int stop = newline < 0 ? end : newline;
                // Checked before appending, so line never grows past the limit even when its text
                // spans several reads. A carriage return still counts here.
                if (line.Length + (stop - start) > MaxLineLength)
                    throw new InputScriptException(fileName, lineNumber, $"the line is longer than {MaxLineLength} characters");
                line.Append(buffer, start, stop - start);
                // With "ab\ncd" in the buffer, the first call returns "ab" and leaves start at 3;
                // the next takes "cd", finds no newline and loops to read more.
                start = newline < 0 ? end : newline + 1;
                if (newline >= 0)
                {
                    // Drops the carriage return of Windows line ends, even when it came in an
                    // earlier read than the newline, because it is taken from the gathered line.
                    if (line.Length > 0 && line[^1] == '\r') line.Length--;
                    return line.ToString();
                }
            }
        }
    }
}
