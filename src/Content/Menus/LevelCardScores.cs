using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The best scores on the level cards, for the difficulty the picker shows: "BEST 12,345" on every open
/// card with a score, and endless mode's best wave and score under its caption. Rewritten when the
/// difficulty changes.
/// </summary>
public sealed class LevelCardScores : Component
{
    public DifficultyPicker? picker;
    /// <summary>One per level card, index = level; unset for a locked card.</summary>
    public Text?[] levelBest = [];
    public Text? endlessBest;
    /// <summary>The endless card's caption: raised over the line of bests, centred while there is none.</summary>
    public Text? endlessCaption;

    protected override void Start()
    {
        if (picker != null) picker.Changed += Show;
        Strings.Changed += ShowAgain;
        Show(Difficulty.Current);
    }

    protected override void OnDestroy()
    {
        if (picker != null) picker.Changed -= Show;
        Strings.Changed -= ShowAgain;
    }

    private void ShowAgain() => Show(Difficulty.Current);

    public void Show(int difficulty)
    {
        var book = HighScores.Book;
        for (int i = 0; i < levelBest.Length; i++)
        {
            var label = levelBest[i];
            if (label == null) continue;
            long best = book.Best(HighScoreBook.LevelTable(i, difficulty));
            label.Value = best > 0 ? Strings.Format("BEST {0}", LevelResult.Points(best)) : "";
        }
        if (endlessBest == null) return;
        int wave = Prefs.GetInt(EndlessDirector.BEST_KEY, 0);
        long score = book.Best(HighScoreBook.EndlessTable(difficulty));
        string waveText = wave > 0 ? Strings.Format("BEST WAVE {0}", wave) : "";
        string scoreText = score > 0 ? Strings.Format("BEST {0}", LevelResult.Points(score)) : "";
        endlessBest.Value = waveText.Length > 0 && scoreText.Length > 0 ? waveText + "   " + scoreText : waveText + scoreText;
        if (endlessCaption == null) return;
        if (endlessBest.Value.Length > 0) endlessCaption.RectTransform.Place(MenuLook.Top, new System.Numerics.Vector2(0, -2), new System.Numerics.Vector2(360, 30));
        else endlessCaption.RectTransform.Stretch(8f);
    }
}
