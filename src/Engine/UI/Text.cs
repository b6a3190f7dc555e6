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
    private string? key;
    private object?[]? keyArgs;
    private int keyVersion;

    // Line cache, rebuilt only when one of its inputs changes.
    [NonCopied] internal string[] lines = [];
    [NonCopied] internal float[] lineWidths = [];
    // The one-line layout's arrays, made with the text and kept while it is empty: a label that first
    // shows, or comes back, in a fight ("RELOADING") is laid out without allocating.
    [NonCopied] private string[] oneLine = new string[1];
    [NonCopied] private float[] oneWidth = new float[1];
    private string? cachedValue;
    private float cachedSize = -1f, cachedWrapWidth = -1f, cachedHeight = -1f, cachedMin = -1f;
    private bool cachedBold, cachedWrap;
    private IUiPainter? cachedPainter;
    private static readonly string[] Empty = [];

    public Text() => RaycastTarget = false;

    /// <summary>What the label shows. Setting it shows that text as it is (made by the caller, from <see cref="Strings"/> when a player reads it) and drops the <see cref="Key"/>.</summary>
    public string Value
    {
        get
        {
            if (key is not null && keyVersion != Strings.Version) Resolve();
            return value;
        }
        set
        {
            this.value = value ?? "";
            key = null;
        }
    }

    /// <summary>
    /// The English text the label shows in the player's language (<see cref="Strings.Get"/>), kept so the label
    /// follows a change of language; null once <see cref="Value"/> is set directly.
    /// </summary>
    public string? Key
    {
        get => key;
        set
        {
            key = value;
            keyArgs = null;
            if (value is not null) Resolve();
        }
    }

    /// <summary>A <see cref="Key"/> with placeholders ("DAY {0}") and what goes in them, kept with it (a change of language formats them anew).</summary>
    public void SetKey(string format, params object?[] args)
    {
        key = format;
        keyArgs = args.Length > 0 ? args : null;
        Resolve();
    }

    /// <summary>What the label reads in English, when it shows a key: input scripts click English captions in any language.</summary>
    public string? English => key is null ? null : keyArgs is null ? Strings.EnglishOf(key) : Strings.EnglishFormat(key, keyArgs);

    private void Resolve()
    {
        value = keyArgs is null ? Strings.Get(key!) : Strings.FormatArgs(key!, keyArgs);
        keyVersion = Strings.Version;
    }

    public float FontSize { get; set; } = 28f;

    /// <summary>
    /// Below 1, how far the text may shrink (a share of <see cref="FontSize"/>) so that it fits its box: a longer
    /// language's caption on a button of fixed size. Its width counts, and its height too when it wraps. 1, the
    /// default, always draws at <see cref="FontSize"/>.
    /// </summary>
    public float MinFontScale { get; set; } = 1f;

    /// <summary>The size the lines were laid out at: <see cref="FontSize"/>, or less to fit (<see cref="MinFontScale"/>).</summary>
    internal float drawnSize = 28f;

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
    internal void EnsureLines(IUiPainter painter, float boxWidth, float boxHeight = 0f)
    {
        bool fit = MinFontScale < 1f;
        float least = FontSize * MathF.Max(0.1f, MinFontScale);
        float wrapWidth = Wrap ? boxWidth : 0f;
        if (!fit) boxHeight = 0f;
        if (!fit && !Wrap) boxWidth = 0f;
        if (key is not null && keyVersion != Strings.Version) Resolve();
        if (string.Equals(cachedValue, value, StringComparison.Ordinal) && cachedSize == FontSize && cachedBold == Bold && cachedWrap == Wrap
            && cachedWrapWidth == boxWidth && cachedHeight == boxHeight && cachedMin == MinFontScale && ReferenceEquals(cachedPainter, painter))
            return;
        cachedValue = value;
        cachedSize = FontSize;
        cachedBold = Bold;
        cachedWrap = Wrap;
        cachedWrapWidth = boxWidth;
        cachedHeight = boxHeight;
        cachedMin = MinFontScale;
        cachedPainter = painter;
        drawnSize = FontSize;
        BreakLines(painter, wrapWidth);
        if (!fit || boxWidth <= 0f) return;
        // Smaller until it fits, never below the least size: widths grow with the size, a step at a time for what does not.
        if (!Wrap && Widest() > boxWidth)
        {
            drawnSize = MathF.Max(least, FontSize * boxWidth / Widest());
            BreakLines(painter, wrapWidth);
        }
        for (int i = 0; i < 12 && drawnSize > least && (Widest() > boxWidth || (Wrap && boxHeight > 0f && BlockHeight() > boxHeight)); i++)
        {
            drawnSize = MathF.Max(least, drawnSize * 0.94f);
            BreakLines(painter, wrapWidth);
        }
    }

    private float Widest()
    {
        float widest = 0f;
        for (int i = 0; i < lineWidths.Length; i++) widest = MathF.Max(widest, lineWidths[i]);
        return widest;
    }

    private float BlockHeight() => lines.Length == 0 ? 0f : drawnSize + (lines.Length - 1) * drawnSize * LineSpacing;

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
            // A compound too long for a line breaks after its hyphens, as German's do ("INNENSTADT-" / "BARRIKADE").
            int from = 0;
            bool joined = false;
            while (from < word.Length)
            {
                int hyphen = word.IndexOf('-', from);
                int end = hyphen < 0 || hyphen == word.Length - 1 || Measure(painter, word) <= width ? word.Length : hyphen + 1;
                string part = word[from..end];
                string candidate = line.Length == 0 ? part : joined ? line + part : line + " " + part;
                if (line.Length > 0 && Measure(painter, candidate) > width)
                {
                    result.Add(line);
                    line = part;
                }
                else line = candidate;
                from = end;
                joined = true;
            }
            if (word.Length == 0) line = line.Length == 0 ? "" : line + " ";
        }
        result.Add(line);
    }

    private float Measure(IUiPainter painter, string s) => painter.MeasureText(s, drawnSize, Bold, Face).X;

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
