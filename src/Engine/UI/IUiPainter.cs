using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>Which of the game's two typefaces a text is set in.</summary>
public enum TextFace
{
    /// <summary>The clean face of labels, buttons and body text.</summary>
    Body,

    /// <summary>The condensed capitals of titles and big numbers.</summary>
    Display,
}

/// <summary>
/// What the interface needs from a drawing backend. Coordinates are window pixels with y down; the
/// UI system has already applied canvas scaling, anchors, local scale and rotation. Called on the main
/// loop only, between <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
public interface IUiPainter
{
    void Begin(int screenWidth, int screenHeight);

    void FillQuad(in UiQuad quad, Color color);

    /// <summary>Texture coordinates are fractions of the texture, (0, 0) its top-left pixel.</summary>
    void DrawTexturedQuad(in UiQuad quad, Texture2D texture, Vector2 uvMin, Vector2 uvMax, Color tint);

    /// <summary>One line of text whose box has its top-left corner at <paramref name="topLeft"/>, rotated about that corner (degrees, clockwise on screen).</summary>
    void DrawText(string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color, bool bold, TextFace face = TextFace.Body);

    /// <summary>One upright line of text from characters that change every frame (figures); painters draw it without making a string.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color) => DrawText(text.ToString(), topLeft, pixelSize, 0f, color, false);

    /// <summary>Size of one line of text at <paramref name="size"/>, in the same unit as the size.</summary>
    Vector2 MeasureText(string text, float size, bool bold, TextFace face = TextFace.Body);

    void End();
}
