/*
 * Lets tests inspect a frame without opening a window. The draw methods append a Call to one list
 * in the order they are called, and Begin empties that list, so after a draw it describes the
 * latest frame alone. The count of measurements is kept apart and survives Begin, so it can be
 * compared across frames.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.UI.Support;

/// <summary>A painter that writes down what it is asked to draw; text is measured as a fixed-pitch font (half the size per character).</summary>
internal sealed class RecordingPainter : IUiPainter
{
    /// <summary>
    /// Fields that a kind doesn't use stay at their defaults: a "text" call has an empty Quad, a
    /// "fill" call a null Text.
    /// </summary>
    public readonly record struct Call(string Kind, UiQuad Quad, Color Color, string? Text, Vector2 At, float Size, float Rotation, Texture2D? Texture, Vector2 UvMin, Vector2 UvMax);

    public List<Call> Calls { get; } = new();

    public int MeasureCalls { get; private set; }

    /// <summary>
    /// The list is emptied in place, so a reference taken from Calls changes with the next frame.
    /// Copy what must outlive it.
    /// </summary>
    public void Begin(int screenWidth, int screenHeight) => Calls.Clear();

    public void End() { }

    public void FillQuad(in UiQuad quad, Color color) => Calls.Add(new("fill", quad, color, null, default, 0f, 0f, null, default, default));

    public void DrawTexturedQuad(in UiQuad quad, Texture2D texture, Vector2 uvMin, Vector2 uvMax, Color tint)
        => Calls.Add(new("texture", quad, tint, null, default, 0f, 0f, texture, uvMin, uvMax));

    public void DrawText(string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color, bool bold, TextFace face = TextFace.Body)
        => Calls.Add(new("text", default, color, text, topLeft, pixelSize, rotationDegrees, null, default, default));

    public Vector2 MeasureText(string text, float size, bool bold, TextFace face = TextFace.Body)
    {
        MeasureCalls++;
        // "abcde" at size 20 measures 50 by 20. Bold and face make no difference.
        return new Vector2(text.Length * size * 0.5f, size);
    }

    public IEnumerable<Call> Texts => Calls.Where(c => c.Kind == "text");
}
