using System.Numerics;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// A painter that draws nothing and measures text exactly as the window's painter does, from the same font
/// files, without a window: for laying the interface out headless (the layout tests of every language).
/// </summary>
public sealed class RaylibTextMetrics : IUiPainter, IDisposable
{
    private readonly RaylibFonts fonts;
    private byte[] buffer = new byte[1024];

    private RaylibTextMetrics(RaylibFonts fonts) => this.fonts = fonts;

    /// <summary>Null when the font files are not beside the program.</summary>
    public static RaylibTextMetrics? Load() => RaylibFonts.LoadForMeasuring() is { } fonts ? new RaylibTextMetrics(fonts) : null;

    /// <summary>Whether a face has a glyph of its own for a character (else the placeholder box is drawn).</summary>
    public bool Has(TextFace face, int codepoint) => fonts.Has(face, codepoint);

    public void Begin(int screenWidth, int screenHeight) { }

    public void FillQuad(in UiQuad quad, Color color) { }

    public void DrawTexturedQuad(in UiQuad quad, Texture2D texture, Vector2 uvMin, Vector2 uvMax, Color tint) { }

    public void DrawText(string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color, bool bold, TextFace face = TextFace.Body) { }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color) { }

    public Vector2 MeasureText(string text, float size, bool bold, TextFace face = TextFace.Body) => fonts.Measure(text, size, bold, face, ref buffer);

    public void End() { }

    public void Dispose() => fonts.Dispose();
}
