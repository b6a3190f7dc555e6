/*
 * Shows one high-score table as rows of four labels, with an optional marked row and a line for an
 * empty table. Build creates the labels once, and each Show call reads the table from
 * HighScores.Book and rewrites every row. A score added later therefore appears only after another
 * Show.
 */
using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// A high-score table as a panel shows it: the best ten of one table, place, score, grade and date, with
/// the entry just made lit in gold and marked NEW. Filled when shown, not every frame.
/// </summary>
public sealed class HighScoreList : Component
{
    public Text? heading;
    public Text?[] places = [];
    public Text?[] scores = [];
    public Text?[] grades = [];
    public Text?[] dates = [];
    public Text? empty;

    public string Table { get; private set; } = "";

    /// <summary>
    /// The zero-based row given to the last Show; -1 before the first call.
    /// </summary>
    public int Marked { get; private set; } = -1;

    /// <summary>
    /// The marked index counts from 0, so 2 lights the row reading "3."; an index outside the rows,
    /// such as -1, lights none.
    /// </summary>
    public void Show(string table, string title, int marked)
    {
        Table = table;
        Marked = marked;
        if (heading != null) heading.Value = title;
        var top = HighScores.Book.Top(table);
        // Runs over the rows, not the entries, so rows past the table's end are blanked and keep
        // nothing from a table shown before. The other three arrays must be at least as long as
        // places.
        for (int i = 0; i < places.Length; i++)
        {
            bool has = i < top.Count;
            bool isNew = i == marked;
            var color = isNew ? UiSkin.Gold : UiSkin.TextColor;
            Set(places[i], has ? (i + 1).ToString(CultureInfo.InvariantCulture) + "." : "", isNew ? UiSkin.Gold : UiSkin.MutedText);
            Set(scores[i], has ? LevelResult.Points(top[i].Score) : "", color);
            Set(grades[i], has ? Strings.Verbatim(top[i].Grade) : "", isNew ? UiSkin.Gold : UiSkin.MutedText);
            // The day as the player's language writes a date (stored as it was, culture-free).
            Set(dates[i], !has ? "" : isNew ? Strings.Get("NEW") : top[i].Date.ToString("d", Strings.Culture), isNew ? UiSkin.Gold : UiSkin.MutedText);
        }
        if (empty != null) empty.GameObject.SetActive(top.Count == 0);
    }

    /// <summary>
    /// Skips a column whose label is missing, so a list can be filled without all its labels.
    /// </summary>
    private static void Set(Text? label, string value, Color color)
    {
        if (label == null) return;
        label.Value = value;
        label.Color = color;
    }

    /// <summary>A list of ten rows, <paramref name="size"/> big, centred at <paramref name="position"/> in <paramref name="parent"/>.</summary>
    public static HighScoreList Build(Transform parent, Vector2 position, Vector2 size)
    {
        var box = UiSkin.Group(parent, "HighScores");
        box.Place(MenuLook.Center, position, size);
        var list = box.GameObject.AddComponent<HighScoreList>();
        list.heading = MenuLook.Label(box.Transform, "BEST SCORES", UiSkin.SmallSize, MenuLook.Top, new Vector2(0, 0), new Vector2(size.X, 32));
        list.heading.Bold = true;
        list.heading.MinFontScale = 0.7f;
        list.heading.Color = UiSkin.MutedText;
        int rows = HighScoreBook.TableSize;
        // The top 40 is kept for the heading, and the rows share the rest up to 30 each: with ten
        // rows, a height of 240 gives 20, and 340 or more gives 30. The height must exceed 40.
        float rowHeight = MathF.Min(30f, (size.Y - 40f) / rows);
        list.places = new Text?[rows];
        list.scores = new Text?[rows];
        list.grades = new Text?[rows];
        list.dates = new Text?[rows];
        float w = size.X;
        for (int i = 0; i < rows; i++)
        {
            float y = -40f - i * rowHeight;
            // Columns are shares of the width: place 0 to 0.12, score 0.14 to 0.50, grade 0.54 to
            // 0.64, date 0.66 to 1.
            list.places[i] = Cell(box.Transform, new Vector2(0, y), new Vector2(w * 0.12f, rowHeight), TextAnchor.MiddleRight);
            list.scores[i] = Cell(box.Transform, new Vector2(w * 0.14f, y), new Vector2(w * 0.36f, rowHeight), TextAnchor.MiddleRight);
            list.scores[i]!.Bold = true;
            list.grades[i] = Cell(box.Transform, new Vector2(w * 0.54f, y), new Vector2(w * 0.1f, rowHeight), TextAnchor.MiddleCenter);
            list.dates[i] = Cell(box.Transform, new Vector2(w * 0.66f, y), new Vector2(w * 0.34f, rowHeight), TextAnchor.MiddleLeft);
        }
        list.empty = MenuLook.Label(box.Transform, "No scores yet", UiSkin.SmallSize, MenuLook.Top, new Vector2(0, -60), new Vector2(size.X, 30));
        list.empty.Color = UiSkin.MutedText;
        list.empty.GameObject.SetActive(false);
        return list;
    }

    private static Text Cell(Transform box, Vector2 topLeft, Vector2 size, TextAnchor alignment)
    {
        // Text shrinks with its row: 20 high gives 15.6, while 30 high would give 23.4 and is
        // capped at 22.
        var cell = UiSkin.Label(box, "", MathF.Min(22f, size.Y * 0.78f), alignment, "Cell");
        cell.RectTransform.Place(MenuLook.TopLeft, MenuLook.TopLeft, topLeft, size);
        return cell;
    }
}
