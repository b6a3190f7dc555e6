using System.Numerics;
using System.Text.Json;

namespace LastWaypoint.Engine;

/// <summary>
/// Writes what the player does to an input script (the format <see cref="InputScript"/> reads), one
/// event per line, each stamped with the real time of the frame that saw it. Lines are flushed at the
/// end of every frame that wrote one, so a crash loses at most that frame. Pointer positions and look
/// movement are window pixels from the top left, as scripts give them.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly FileStream file;
    private readonly Utf8JsonWriter json;
    private double time;
    private bool dirty;
    private bool disposed;

    private InputRecorder(FileStream file)
    {
        this.file = file;
        json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = false, SkipValidation = false });
    }

    public string Path => file.Name;

    /// <summary>Creates (or replaces) the file; throws IOException or UnauthorizedAccessException when it cannot be written.</summary>
    public static InputRecorder Create(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string? dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new InputRecorder(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    /// <summary>The time stamp of the events that follow: the real time at which this frame's input was read.</summary>
    public void BeginFrame(double realTime)
    {
        // Rounded down, so a replay applies each event in the frame that starts at this time, never the one after.
        time = Math.Floor(realTime * 10000.0) / 10000.0;
    }

    public void Key(Key key, bool down)
    {
        if (InputNames.NameOf(key) is not string name) return;
        Begin();
        json.WriteString("key", name);
        json.WriteBoolean("down", down);
        End();
    }

    public void MouseMove(Vector2 position)
    {
        Begin();
        WritePair("mouse", position);
        End();
    }

    /// <summary>A button change, where the pointer is (none while the cursor is captured: the position is then no pointer's).</summary>
    public void MouseButton(Vector2? position, MouseButton button, bool down)
    {
        Begin();
        if (position is Vector2 p) WritePair("mouse", p);
        json.WriteString("button", ButtonName(button));
        json.WriteBoolean("down", down);
        End();
    }

    public void Look(Vector2 delta)
    {
        Begin();
        WritePair("look", delta);
        End();
    }

    public void Pad(PadButton button, bool down)
    {
        Begin();
        json.WriteString("pad", InputNames.NameOf(button));
        json.WriteBoolean("down", down);
        End();
    }

    public void Stick(PadSide side, Vector2 value)
    {
        Begin();
        json.WriteString("stick", SideName(side));
        json.WriteNumber("x", Round(value.X));
        json.WriteNumber("y", Round(value.Y));
        End();
    }

    public void Trigger(PadSide side, float value)
    {
        Begin();
        json.WriteString("trigger", SideName(side));
        json.WriteNumber("value", Round(value));
        End();
    }

    public void Focus(bool focused)
    {
        Begin();
        json.WriteBoolean("focus", focused);
        End();
    }

    public void Quit()
    {
        Begin();
        json.WriteBoolean("quit", true);
        End();
    }

    /// <summary>Makes this frame's lines durable.</summary>
    public void EndFrame()
    {
        if (!dirty) return;
        dirty = false;
        file.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        EndFrame();
        json.Dispose();
        file.Dispose();
    }

    /// <summary>Stick and trigger values as written: three decimals, so a resting stick's noise does not fill the file.</summary>
    public static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    private void Begin()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        json.Reset(file);
        json.WriteStartObject();
        json.WriteNumber("t", time);
    }

    private void End()
    {
        json.WriteEndObject();
        json.Flush();
        file.WriteByte((byte)'\n');
        dirty = true;
    }

    private void WritePair(string name, Vector2 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(MathF.Round(v.X, 2));
        json.WriteNumberValue(MathF.Round(v.Y, 2));
        json.WriteEndArray();
    }

    private static string ButtonName(MouseButton b) => b switch
    {
        Engine.MouseButton.Left => "left",
        Engine.MouseButton.Right => "right",
        _ => "middle",
    };

    private static string SideName(PadSide s) => s == PadSide.Left ? "left" : "right";
}
