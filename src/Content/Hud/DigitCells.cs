using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// A whole number that changes all fight long (the score), shown as a row of one-digit cells from the
/// right: each cell shows one of ten texts made once, so a new value allocates nothing however many
/// values the fight goes through. Leading cells stay empty.
/// </summary>
public sealed class DigitCells : Component
{
    public Text?[] cells = [];

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private long shown = -1;

    public long Value => shown;

    public void Show(long value)
    {
        if (value < 0) value = 0;
        if (value == shown) return;
        shown = value;
        long rest = value;
        for (int i = cells.Length - 1; i >= 0; i--)
        {
            var cell = cells[i];
            bool blank = rest == 0 && i < cells.Length - 1;
            string text = blank ? "" : Digits[(int)(rest % 10)];
            rest /= 10;
            if (cell != null && !ReferenceEquals(cell.Value, text)) cell.Value = text;
        }
    }

    /// <summary>
    /// <paramref name="count"/> cells of <paramref name="size"/> text, right-aligned at the right edge of
    /// <paramref name="parent"/>'s rectangle, vertically centred.
    /// </summary>
    public static DigitCells Build(Transform parent, int count, float size, Color color, string name = "Digits")
    {
        var row = UiSkin.Group(parent, name).Stretch();
        var digits = row.GameObject.AddComponent<DigitCells>();
        digits.cells = new Text?[count];
        float width = MathF.Ceiling(size * 0.64f);
        for (int i = 0; i < count; i++)
        {
            var cell = UiSkin.Label(row.Transform, "", size, TextAnchor.MiddleCenter, "Digit" + i);
            cell.Color = color;
            HudNumbers.Display(cell);
            cell.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-(count - 1 - i) * width, 0), new Vector2(width, size * 1.3f));
            digits.cells[i] = cell;
        }
        digits.Show(0);
        return digits;
    }
}
