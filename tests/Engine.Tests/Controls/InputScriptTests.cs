/*
 * Pins down the text format of input scripts and the names of the controls they use. A script is
 * one JSON object a line, which InputScript.Parse turns into events that keep their time, kind and
 * line number; a bad line must raise an InputScriptException that names the line and the reason.
 * Further tests feed the parser endless readers to prove its size limits, and check that times
 * never run backwards. The last tests leave scripts aside and take key, mouse and pad names
 * through InputControl and InputNames in both directions.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Controls;

public sealed class InputScriptTests
{
    [Fact]
    public void Every_event_kind_reads_as_written()
    {
        // Names are written in mixed case on purpose ("digit7", "Right", "y"), so this also proves
        // that keys, buttons and pad names are matched without regard to case.
        var script = InputScript.Parse("""
            {"t":3,"key":"Escape"}
            {"t":3.5,"key":"digit7","down":true}

            {"t":4,"mouse":[640,360]}
            {"t":4,"mouse":[10,20],"button":"left"}
            {"t":4.2,"button":"Right","down":false}
            {"t":4.5,"look":[120,-3.5]}
            {"t":5,"click":"PLAY AGAIN"}
            {"t":6,"pad":"y"}
            {"t":6,"pad":"DPadLeft","down":true}
            {"t":6,"stick":"right","x":0.5,"y":-1}
            {"t":6,"trigger":"left","value":1}
            {"t":7,"focus":false}
            {"t":8,"quit":true}
            """);
        var e = script.Events;
        // Fourteen lines of text give thirteen events, since the blank one makes none.
        Assert.Equal(13, e.Count);
        // Without a "down" member Down stays null, which is distinct from an explicit true or
        // false; the casts to bool? keep that difference in the comparison.
        Assert.Equal((3d, InputEventKind.Key, Key.Escape, (bool?)null, 1), (e[0].Time, e[0].Kind, e[0].Key, e[0].Down, e[0].Line));
        Assert.Equal((Key.Digit7, (bool?)true), (e[1].Key, e[1].Down));
        Assert.Equal(4, e[2].Line); // the blank line is skipped but counted
        Assert.Equal((new Vector2(640, 360), (MouseButton?)null), (e[2].Vector, e[2].Button));
        Assert.Equal((new Vector2(10, 20), (MouseButton?)MouseButton.Left, (bool?)null), (e[3].Vector, e[3].Button, e[3].Down));
        // A button without a "mouse" member leaves Vector null rather than (0, 0), so a press in
        // place can be told from one at the corner.
        Assert.Equal(((Vector2?)null, (MouseButton?)MouseButton.Right, (bool?)false), (e[4].Vector, e[4].Button, e[4].Down));
        Assert.Equal((InputEventKind.Look, new Vector2(120, -3.5f)), (e[5].Kind, e[5].Vector));
        Assert.Equal((InputEventKind.Click, "PLAY AGAIN"), (e[6].Kind, e[6].Label));
        Assert.Equal((PadButton.Y, (bool?)null), (e[7].Pad, e[7].Down));
        Assert.Equal((PadButton.DPadLeft, (bool?)true), (e[8].Pad, e[8].Down));
        // The separate "x" and "y" members of a stick end up in the same Vector that mouse and
        // look events use.
        Assert.Equal((PadSide.Right, new Vector2(0.5f, -1f)), (e[9].Side, e[9].Vector));
        Assert.Equal((InputEventKind.Trigger, PadSide.Left, 1f), (e[10].Kind, e[10].Side, e[10].Value));
        Assert.Equal((InputEventKind.Focus, false), (e[11].Kind, e[11].Flag));
        Assert.Equal(InputEventKind.Quit, e[12].Kind);
    }

    /// <summary>
    /// Each case pairs one faulty line with a piece of the reason it must give. The pieces are
    /// matched with Contains, so the wording around them may change, but the quoted member or value
    /// has to stay in the message.
    /// </summary>
    [Theory]
    [InlineData("{\"t\":1,\"key\":\"Escape\"", "not a JSON object")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"key\":\"Escape\"}", "no time 't'")]
    [InlineData("{\"t\":\"soon\",\"key\":\"Escape\"}", "'t' must be a number")]
    [InlineData("{\"t\":-1,\"key\":\"Escape\"}", "'t' must be 0 or more")]
    [InlineData("{\"t\":1}", "no event")]
    [InlineData("{\"t\":1,\"key\":\"Esacpe\"}", "unknown key 'Esacpe'")]
    [InlineData("{\"t\":1,\"key\":\"A\",\"pad\":\"A\"}", "'key' and 'pad' are both given")]
    [InlineData("{\"t\":1,\"key\":\"A\",\"down\":1}", "'down' must be true or false")]
    [InlineData("{\"t\":1,\"key\":\"A\",\"hold\":true}", "unknown member 'hold'")]
    [InlineData("{\"t\":1,\"key\":\"A\",\"key\":\"B\"}", "'key' is given twice")]
    [InlineData("{\"t\":1,\"mouse\":[1]}", "two numbers")]
    [InlineData("{\"t\":1,\"mouse\":[1,2],\"down\":true}", "'down' needs a 'button'")]
    [InlineData("{\"t\":1,\"mouse\":[1,2],\"button\":\"back\"}", "unknown mouse button 'back'")]
    [InlineData("{\"t\":1,\"click\":\"  \"}", "needs a button's caption")]
    [InlineData("{\"t\":1,\"pad\":\"Z\"}", "unknown pad button 'Z'")]
    [InlineData("{\"t\":1,\"stick\":\"middle\"}", "\"left\" or \"right\"")]
    [InlineData("{\"t\":1,\"stick\":\"left\",\"x\":1.5}", "'x' must be from -1 to 1")]
    [InlineData("{\"t\":1,\"trigger\":\"left\"}", "needs a 'value'")]
    [InlineData("{\"t\":1,\"trigger\":\"left\",\"value\":2}", "'value' must be from 0 to 1")]
    [InlineData("{\"t\":1,\"focus\":\"no\"}", "'focus' must be true or false")]
    [InlineData("{\"t\":1,\"quit\":false}", "'quit' can only be true")]
    public void A_bad_line_is_refused_with_its_file_line_and_reason(string bad, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("{\"t\":0.5,\"key\":\"Space\"}\n\n" + bad + "\n", "play.jsonl"));
        Assert.Equal(3, e.LineNumber);
        // The message opens with the source name and line, as in "play.jsonl:3: ", while Reason is
        // checked on its own below.
        Assert.StartsWith("play.jsonl:3: ", e.Message);
        Assert.Contains(reason, e.Reason);
    }

    /// <summary>A reader that never ends: one character over and over, as /dev/zero or an endless pipe would give.</summary>
    private sealed class Endless(char c) : TextReader
    {
        public override int Peek() => c;

        public override int Read() => c;

        /// <summary>
        /// Fills the whole request and never returns 0, the value by which a TextReader reports its
        /// end, so only the parser's own limits can stop the reading.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            Array.Fill(buffer, c, index, count);
            return count;
        }
    }

    [Theory]
    [InlineData('\0', 1, "longer than")]
    [InlineData('x', 1, "longer than")]
    [InlineData('\n', 0, "larger than")]
    public void An_endless_script_is_refused_at_its_limits_instead_of_filling_memory(char fill, int line, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(new Endless(fill), "/dev/zero"));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void A_line_at_the_length_limit_is_still_read()
    {
        // Subtracting the 18 characters around the caption makes the line exactly MaxLineLength
        // long. The line break added below is not part of that length, so counting it would make
        // this test fail.
        string caption = new('A', InputScript.MaxLineLength - """{"t":1,"click":""}""".Length);
        var script = InputScript.Parse("{\"t\":1,\"click\":\"" + caption + "\"}\n");
        Assert.Equal(caption, script.Events[0].Label);
    }

    [Fact]
    public void Times_must_not_go_back()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("{\"t\":2,\"key\":\"A\"}\n{\"t\":2,\"key\":\"B\"}\n{\"t\":1.5,\"key\":\"C\"}"));
        Assert.Equal(3, e.LineNumber);
        Assert.Contains("in order", e.Reason);
    }

    /// <summary>
    /// The code is passed as an int because one column has to carry members of three enums; the
    /// device beside it says which enum the number belongs to. Without it, a key and a pad button
    /// with equal numbers could not be told apart.
    /// </summary>
    [Theory]
    [InlineData("Escape", InputDevice.Keyboard, (int)Key.Escape, "Escape")]
    [InlineData("esc", InputDevice.Keyboard, (int)Key.Escape, "Escape")]
    [InlineData("Digit0", InputDevice.Keyboard, (int)Key.Digit0, "Digit0")]
    [InlineData("9", InputDevice.Keyboard, (int)Key.Digit9, "Digit9")]
    [InlineData("ArrowLeft", InputDevice.Keyboard, (int)Key.Left, "Left")]
    [InlineData("f12", InputDevice.Keyboard, (int)Key.F12, "F12")]
    [InlineData("LeftShift", InputDevice.Keyboard, (int)Key.LeftShift, "LeftShift")]
    [InlineData("Mouse.Right", InputDevice.Mouse, (int)MouseButton.Right, "Mouse.Right")]
    [InlineData("pad.start", InputDevice.Pad, (int)PadButton.Start, "Pad.Start")]
    [InlineData("Pad.RightStick", InputDevice.Pad, (int)PadButton.RightStick, "Pad.RightStick")]
    public void Bound_names_read_in_any_case_and_write_back_canonically(string name, InputDevice device, int code, string canonical)
    {
        Assert.True(InputControl.TryParse(name, out var c));
        Assert.Equal(new InputControl(device, code), c);
        // Several spellings lead to one canonical name: "esc" is written back as "Escape" and
        // "ArrowLeft" as "Left". Mouse and pad names keep their prefix, while keys have none.
        Assert.Equal(canonical, c.Name);
    }

    /// <summary>
    /// These sit at the edges of the accepted names: a prefix with nothing after it, a button the
    /// device lacks, a digit past 9, and "None", which is a member of Key but not a key to bind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Mouse.")]
    [InlineData("Mouse.Back")]
    [InlineData("Pad.Z")]
    [InlineData("Digit10")]
    [InlineData("None")]
    public void Unknown_names_are_refused(string name) => Assert.False(InputControl.TryParse(name, out _));

    [Fact]
    public void Every_key_name_reads_back_as_its_key()
    {
        // Walks the enum itself, so a key added to Key is covered at once and fails here until
        // InputNames can both write and read it. None is left out because it stands for no key.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            string name = InputNames.NameOf(key)!;
            // The name doubles as the failure message, to show which key could not be read back.
            Assert.True(InputNames.TryParseKey(name, out var back), name);
            Assert.Equal(key, back);
        }
    }
}
