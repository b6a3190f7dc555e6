using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// A text as drawn: its box (the element's rectangle) and its ink (the lines as laid out in it), both in
/// window pixels, y up. It fits when its lines are no wider than the box and, broken over lines, no taller
/// (one line may stand taller than a box drawn tight round it: the line is centred on it). The layout tests
/// of every language use it to find text that does not fit.
/// </summary>
public readonly record struct TextFit(Text Text, string Shown, UiRect Box, UiRect Ink, bool Fits);

public sealed partial class UiSystem
{
    // Slack for rounding: a line that is a fraction of a unit too wide does not show.
    private const float FitSlack = 0.5f;

    private List<TextFit>? fits;

    /// <summary>
    /// Lays the canvases out and measures every text that would be drawn now (shown, not faded out, not
    /// empty) with <paramref name="painter"/>'s fonts; draws nothing but what the painter draws.
    /// </summary>
    public List<TextFit> MeasureTexts(IUiPainter painter)
    {
        var list = new List<TextFit>();
        fits = list;
        try
        {
            DrawWith(painter);
        }
        finally
        {
            fits = null;
        }
        return list;
    }

    private void NoteFit(Text text, in Matrix3x2 world, Vector2 min, Vector2 size, float top, int column, float blockH)
    {
        float widest = 0f;
        for (int i = 0; i < text.lines.Length; i++) widest = MathF.Max(widest, text.lineWidths[i]);
        float x = column == 0 ? min.X : column == 2 ? min.X + size.X - widest : min.X + (size.X - widest) * 0.5f;
        bool fits = widest <= size.X + FitSlack && (text.lines.Length == 1 || blockH <= size.Y + FitSlack);
        this.fits!.Add(new TextFit(text, text.Value, UiLayout.Bounds(world, min, size),
            UiLayout.Bounds(world, new Vector2(x, top - blockH), new Vector2(widest, blockH)), fits));
    }
}
