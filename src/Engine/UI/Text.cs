using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// A text label. <see cref="FontSize"/> is in canvas units, so text scales with the canvas and with
/// the element's local scale. Lines break at '\n', and at word boundaries inside the rectangle's width
/// when <see cref="Wrap"/> is set. Line breaking is measured once per change of text, size or width,
/// never per frame.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";

    // Line cache, rebuilt only when one of its inputs changes.
    [NonCopied] internal string[] lines = [];
    [NonCopied] internal float[] lineWidths = [];
    // The one-line layout's arrays, made with the text and kept while it is empty: a label that first
    // shows, or comes back, in a fight ("RELOADING") is laid out without allocating.
    [NonCopied] private string[] oneLine = new string[1];
    [NonCopied] private float[] oneWidth = new float[1];
    private string? cachedValue;
    private float cachedSize = -1f, cachedWrapWidth = -1f;
    private bool cachedBold, cachedWrap;
    private IUiPainter? cachedPainter;
    private static readonly string[] Empty = [];

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    public float FontSize { get; set; } = 28f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Heavier strokes, for titles and button captions.</summary>
    public bool Bold { get; set; }

    /// <summary>The typeface: the body face, or the display face of titles and big numbers.</summary>
    public TextFace Face { get; set; }

    public bool Wrap { get; set; }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    /// <summary>Offset of the shadow in canvas units, y up (the default drops it down and right).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.9f);

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>
    /// The lines as laid out for the painter; rebuilt only when the text, size, width or painter changed.
    /// Equal text set again as a new string (a counter rewritten every frame) keeps the lines it has.
    /// </summary>
    internal void EnsureLines(IUiPainter painter, float wrapWidth)
    {
        if (!Wrap) wrapWidth = 0f;
        if (string.Equals(cachedValue, value, StringComparison.Ordinal) && cachedSize == FontSize && cachedBold == Bold && cachedWrap == Wrap
            && cachedWrapWidth == wrapWidth && ReferenceEquals(cachedPainter, painter))
            return;
        cachedValue = value;
        cachedSize = FontSize;
        cachedBold = Bold;
        cachedWrap = Wrap;
        cachedWrapWidth = wrapWidth;
        cachedPainter = painter;
        BreakLines(painter, wrapWidth);
    }

    private void BreakLines(IUiPainter painter, float wrapWidth)
    {
        if (value.Length == 0)
        {
            lines = Empty;
            lineWidths = [];
            return;
        }
        if (value.IndexOf('\n') < 0 && (wrapWidth <= 0f || Measure(painter, value) <= wrapWidth))
        {
            // One line (a counter that changes all fight long): its arrays are kept, so a new value allocates nothing.
            lines = oneLine;
            lineWidths = oneWidth;
            lines[0] = value;
            lineWidths[0] = Measure(painter, value);
            return;
        }
        var result = new List<string>(2);
        foreach (var paragraph in value.Split('\n'))
        {
            if (wrapWidth <= 0f) { result.Add(paragraph); continue; }
            WrapParagraph(painter, paragraph, wrapWidth, result);
        }
        lines = result.ToArray();
        lineWidths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) lineWidths[i] = Measure(painter, lines[i]);
    }

    private void WrapParagraph(IUiPainter painter, string paragraph, float width, List<string> result)
    {
        var words = paragraph.Split(' ');
        string line = "";
        foreach (var word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(painter, candidate) > width)
            {
                result.Add(line);
                line = word;
            }
            else line = candidate;
        }
        result.Add(line);
    }

    private float Measure(IUiPainter painter, string s) => painter.MeasureText(s, FontSize, Bold, Face).X;

    private protected override void ResetCopiedState()
    {
        lines = Empty;
        lineWidths = [];
        oneLine = new string[1];
        oneWidth = new float[1];
        cachedValue = null;
        cachedPainter = null;
    }
}
