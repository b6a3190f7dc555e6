/*
 * Records two frames of input to a file and parses them back with InputScript, so writer and
 * reader are checked against each other. Events go between BeginFrame, which gives them their
 * time, and EndFrame, after which they must be readable on disk. The file is read while the
 * recorder still has it open.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Controls;

public sealed class InputRecorderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lw-record-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The recorder still holds the file for writing, so the reader must allow shared writes or the
    /// open fails on Windows.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void What_is_recorded_reads_back_as_the_same_script_and_each_frame_is_on_disk_before_the_next()
    {
        // The folder "sub" does not exist yet; Create has to make it.
        string path = Path.Combine(dir, "sub", "session.jsonl");
        // Disposed when the method returns, before the class's Dispose deletes the directory.
        using var rec = InputRecorder.Create(path);
        rec.BeginFrame(1.23459);
        rec.Key(Key.Escape, true);
        rec.MouseMove(new Vector2(640, 360.5f));
        rec.MouseButton(new Vector2(640, 360.5f), MouseButton.Left, true);
        rec.MouseButton(null, MouseButton.Right, false);
        rec.EndFrame();
        Assert.Equal(4, ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        rec.BeginFrame(2.5);
        rec.Look(new Vector2(-12, 3));
        rec.Pad(PadButton.Y, true);
        rec.Stick(PadSide.Right, new Vector2(0.25f, -1f));
        rec.Trigger(PadSide.Left, 0.75f);
        rec.Focus(false);
        rec.Key(Key.None, true); // no name: not written
        rec.Quit();
        rec.EndFrame();

        var e = InputScript.Parse(ReadShared(path)).Events;
        // Four events from the first frame and six from the second, since Key.None is dropped.
        Assert.Equal(10, e.Count);
        // Times are cut to four decimals, not rounded: 1.23459 gives 1.2345, where rounding would
        // give 1.2346.
        Assert.All(e.Take(4), x => Assert.Equal(1.2345, x.Time));
        Assert.Equal((InputEventKind.Key, Key.Escape, (bool?)true), (e[0].Kind, e[0].Key, e[0].Down));
        Assert.Equal((InputEventKind.Mouse, (Vector2?)new Vector2(640, 360.5f), (MouseButton?)null), (e[1].Kind, e[1].Vector, e[1].Button));
        Assert.Equal(((Vector2?)new Vector2(640, 360.5f), (MouseButton?)MouseButton.Left, (bool?)true), (e[2].Vector, e[2].Button, e[2].Down));
        // A null position is left out on writing and comes back as null, not as (0, 0).
        Assert.Equal(((Vector2?)null, (MouseButton?)MouseButton.Right, (bool?)false), (e[3].Vector, e[3].Button, e[3].Down));
        Assert.Equal((2.5, InputEventKind.Look, (Vector2?)new Vector2(-12, 3)), (e[4].Time, e[4].Kind, e[4].Vector));
        Assert.Equal((PadButton.Y, (bool?)true), (e[5].Pad, e[5].Down));
        Assert.Equal((PadSide.Right, (Vector2?)new Vector2(0.25f, -1f)), (e[6].Side, e[6].Vector));
        Assert.Equal((PadSide.Left, 0.75f), (e[7].Side, e[7].Value));
        Assert.Equal((InputEventKind.Focus, false), (e[8].Kind, e[8].Flag));
        Assert.Equal(InputEventKind.Quit, e[9].Kind);
    }
}
