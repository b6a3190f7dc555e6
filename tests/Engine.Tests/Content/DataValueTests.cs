/*
 * Follows JSON content from text to checked values. DataValue.Parse builds a tree in which each
 * value knows its file and line, DataReader takes typed members from it, and ContentProblems
 * gathers the messages. Text that cannot be parsed throws at once, while a bad member is noted and
 * replaced by its default so that reading goes on. Finish comes last, because it reports the
 * members nobody asked for.
 */
using System.Text;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Content;

public class DataValueTests
{
    private static DataValue Parse(string text) => DataValue.Parse(Encoding.UTF8.GetBytes(text), "levels/x.json");

    [Fact]
    public void CommentsAndTrailingCommasAreFineAndEveryValueKnowsItsLine()
    {
        var v = Parse("""
            // a level
            {
              "name": "Yard", /* inline */
              "waves": [
                {"at": [1.1, 2]},
              ],
            }
            """);
        Assert.Equal(DataKind.Object, v.Kind);
        Assert.Equal(2, v.Line);
        Assert.Equal(3, v.Members[0].Line);
        var wave = v["waves"]!.Items[0];
        Assert.Equal(5, wave.Line);
        Assert.True(wave["at"]!.Items[0].TryFloat(out float f));
        Assert.Equal(1.1f, f); // read as a float from its text, not rounded through a double
    }

    /// <summary>
    /// Each row is a text, the line to blame and part of the message. A repeated member is blamed
    /// on its second place and also names the first. The brackets in the last row balance, so it is
    /// their depth of 100 that is refused.
    /// </summary>
    public static TheoryData<string, int, string> Broken => new()
    {
        { "{\n\"a\": 1,\n\"b\": }", 3, "is not valid JSON" },
        { "{\"a\": 1}\n{\"b\": 2}", 2, "is not valid JSON" },
        { "{\n\"a\": 1,\n\"a\": 2\n}", 3, "member 'a' is given twice (first on line 2)" },
        { "", 1, "is not valid JSON" },
        { new string('[', 100) + new string(']', 100), 1, "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void WhatIsNotOneGoodJsonValueIsOneMessageWithItsLine(string text, int line, string message)
    {
        var e = Assert.Throws<ContentFileException>(() => Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"levels/x.json:{line}: ", e.Describe());
    }

    [Fact]
    public void AReaderTakesDefaultsForAbsentMembersAndNamesEveryBadOneWithItsLine()
    {
        var v = Parse("""
            {
              "speed": "fast",
              "health": 1e9,
              "count": 2.5,
              "at": [1, 2],
              "size": [1, 2],
              "dead": 1,
              "speling": true
            }
            """);
        var problems = new ContentProblems();
        var r = new DataReader(v, problems, "kind 'Runner'");
        Assert.Equal(1.5f, r.Number("speed", 1.5f, 0f, 10f));
        Assert.Equal(100f, r.Number("health", 100f, 1f, 1000f));
        Assert.Equal(3, r.Whole("count", 3, 0, 10));
        // Two numbers are a point on the ground: [1, 2] becomes x 1 and z 2, with y 0. Triple
        // takes no such short form, so the same list is an error there.
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), r.Point("at", default));
        // The result is ignored, as only the message matters here.
        r.Triple("size", default);
        Assert.False(r.Flag("dead", false));
        Assert.Equal(7f, r.Number("absent", 7f, 0f, 10f));
        r.Finish();

        Assert.Equal(
        [
            "levels/x.json:2: 'speed' is \"fast\": expected a number from 0 to 10",
            "levels/x.json:3: 'health' is 1e9: expected a number from 1 to 1000",
            "levels/x.json:4: 'count' is 2.5: expected a whole number from 0 to 10",
            "levels/x.json:6: 'size' is a list: expected [x, y, z] (numbers within ±100000)",
            "levels/x.json:7: 'dead' is 1: expected true or false",
            "levels/x.json:8: warning: unknown member 'speling' in kind 'Runner' dropped",
        ], problems.Lines());
        // Six messages but five errors: the unknown member is only a warning.
        Assert.Equal(5, problems.ErrorCount);
    }

    [Fact]
    public void AMergedObjectTakesTheChildsMembersOverTheParentsAndKeepsWhereEachWasWritten()
    {
        var parent = DataValue.Parse(Encoding.UTF8.GetBytes("{\"name\": \"A\",\n\"speed\": 1,\n\"health\": 5}"), "kinds/a.json");
        var child = DataValue.Parse(Encoding.UTF8.GetBytes("{\"name\": \"B\", \"speed\": 2, \"typo\": 0}"), "kinds/b.json");
        var merged = DataValue.Merge(child, parent, "name");
        Assert.Equal("B", merged["name"]!.Text);
        Assert.Equal("2", merged["speed"]!.Text);
        Assert.Equal("kinds/a.json", merged["health"]!.File);
        // A member taken from the parent keeps the parent's file and line, so a later message
        // points at where it was written.
        Assert.Equal(3, merged["health"]!.Line);
        var problems = new ContentProblems();
        var r = new DataReader(merged, problems, "kind 'B'");
        // Asking for a member marks it as known, which leaves only 'typo' for Finish to report.
        r.Get("name");
        r.Get("speed");
        r.Get("health");
        r.Finish();
        Assert.Equal(["kinds/b.json:1: warning: unknown member 'typo' in kind 'B' dropped"], problems.Lines());
    }
}
