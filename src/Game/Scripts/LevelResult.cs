using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The result of a won level: from the level's start to its completion it keeps the time, and when the
/// director reports the level complete it grades the fight by its score (<see cref="FightScore"/>), logs
/// it with the shots (<see cref="FightStats"/>), keeps the level's best grade in the preference store,
/// enters the score in the level's high-score table for the difficulty played and writes the figures
/// onto the win panel.
/// </summary>
public sealed class LevelResult : Component
{
    public Text? timeText;
    public Text? shotsText;
    public Text? hitsText;
    public Text? accuracyText;
    public Text? headshotsText;
    public Text? killsText;
    public Text? gradeText;
    public Text? bestText;
    public Text? killPointsText;
    public Text? headshotBonusText;
    public Text? multiKillBonusText;
    public Text? comboBonusText;
    public Text? difficultyText;
    public Text? scoreText;

    public bool recorded;
    public float levelTime;
    public int grade;
    public long score;
    public int difficulty;
    public int level;

    /// <summary>The high-score table the score went into, and its place there (−1: not among the best).</summary>
    public string table = "";
    public int place = -1;

    /// <summary>After the result is taken, in the frame the level completes.</summary>
    public event Action<LevelResult>? Recorded;

    private double startTime;
    private LevelManager? director;
    private LevelHandler? handler;

    protected override void Start()
    {
        FightStats.Reset();
        FightScore.Reset(Difficulty.Scale.Score);
        startTime = Time.GameTimeExact;
        handler = FindObjectOfType<LevelHandler>();
    }

    // After the frame's updates, so the result comes in the frame the director completes the level.
    protected override void LateUpdate()
    {
        if (recorded) return;
        // The played level's director is active only once the handler has switched its level on.
        if (director == null)
        {
            director = FindObjectOfType<LevelManager>();
            if (director == null) return;
        }
        if (director.IsLevelComplete()) Record();
    }

    private void Record()
    {
        recorded = true;
        levelTime = (float)(Time.GameTimeExact - startTime);
        int shots = FightStats.Shots, hits = FightStats.Hits, headshots = FightStats.Headshots, kills = FightStats.Kills;
        score = FightScore.Total;
        difficulty = Difficulty.Current;
        grade = ScoreRules.Current.GradeOf(score, FightScore.KillPoints);
        var inv = CultureInfo.InvariantCulture;
        string letter = LevelGrade.Letter(grade);
        Log.Message(string.Format(inv, "Level result: time {0:0.0} s, shots {1}, hits {2}, headshots {3}, kills {4}, grade {5}, score {6}, difficulty {7}",
            levelTime, shots, hits, headshots, kills, letter, score, Difficulty.NameOf(difficulty)));

        level = handler != null ? handler.currentLevel : Prefs.GetInt(LevelHandler.LEVEL_KEY, 0);
        table = HighScoreBook.LevelTable(level, difficulty);
        place = HighScores.Book.Add(table, score, letter);
        string key = LevelGrade.KeyOf(level);
        int best = Prefs.GetInt(key, LevelGrade.None);
        if (grade > best)
        {
            best = grade;
            Prefs.SetInt(key, grade);
            Prefs.Save();
        }

        Set(timeText, Strings.Format("{0:0.0} s", levelTime));
        Set(shotsText, shots.ToString(inv));
        Set(hitsText, hits.ToString(inv));
        Set(accuracyText, string.Format(inv, "{0:0} %", LevelGrade.Accuracy(shots, hits) * 100f));
        Set(headshotsText, headshots.ToString(inv));
        Set(killsText, kills.ToString(inv));
        Set(gradeText, Strings.Verbatim(letter));
        Set(bestText, Strings.Format("BEST {0}", Strings.Verbatim(LevelGrade.Letter(best))));
        Set(killPointsText, Points(FightScore.KillPoints));
        Set(headshotBonusText, "+" + Points(FightScore.HeadshotBonus));
        Set(multiKillBonusText, "+" + Points(FightScore.MultiKillBonus));
        Set(comboBonusText, "+" + Points(FightScore.ComboBonus));
        var scale = Difficulty.Levels[difficulty];
        Set(difficultyText, Strings.Format("{0}  x{1:0.0#}", Strings.Get(scale.Name.ToUpperInvariant()), scale.Score));
        Set(scoreText, Points(score));
        Recorded?.Invoke(this);
    }

    /// <summary>Points as the panels show them: digits grouped as the player's language groups them ("12,345", "12.345").</summary>
    public static string Points(long points) => points.ToString("#,0", Strings.Culture);

    private static void Set(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }
}
