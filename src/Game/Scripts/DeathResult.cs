using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The figures of a fight the player lost, taken at the death: the time since the fight began, the
/// kills, the accuracy, the wave reached and the score. Logged in one line and written onto the fail
/// panel; an endless run's score goes into endless mode's high-score table for the difficulty played.
/// </summary>
public sealed class DeathResult : Component
{
    public Text? timeText;
    public Text? killsText;
    public Text? accuracyText;
    public Text? waveText;
    public Text? scoreText;
    /// <summary>An endless run's place among the best, or the best to beat.</summary>
    public Text? bestText;

    public bool recorded;
    public float runTime;
    public long score;
    public string wave = "";
    public string table = "";
    public int place = -1;

    public event Action<DeathResult>? Recorded;

    private double startTime;
    private PlayerHealth? health;

    protected override void Start()
    {
        startTime = Time.GameTimeExact;
        var player = GameObject.FindWithTag("Player");
        health = player != null ? player.GetComponent<PlayerHealth>() : null;
        if (health != null) health.Died += Record;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.Died -= Record;
    }

    public void Record()
    {
        if (recorded) return;
        recorded = true;
        var inv = CultureInfo.InvariantCulture;
        runTime = (float)(Time.GameTimeExact - startTime);
        score = FightScore.Total;
        int kills = FightStats.Kills;
        float accuracy = LevelGrade.Accuracy(FightStats.Shots, FightStats.Hits);
        int difficulty = Difficulty.Current;
        var endless = FindObjectOfType<EndlessDirector>();
        var director = FindObjectOfType<LevelManager>();
        if (endless != null) wave = endless.currentWave.ToString(inv);
        else if (director != null) wave = Math.Clamp(director.currentWave + 1, 1, Math.Max(1, director.waves.Length)).ToString(inv) + " / " + director.waves.Length.ToString(inv);
        Log.Message(string.Format(inv, "Run over: time {0:0.0} s, kills {1}, accuracy {2:0} %, wave {3}, score {4}, difficulty {5}",
            runTime, kills, accuracy * 100f, wave.Length > 0 ? wave : "-", score, Difficulty.NameOf(difficulty)));

        if (endless != null)
        {
            table = HighScoreBook.EndlessTable(difficulty);
            string grade = LevelGrade.Letter(ScoreRules.Current.GradeOf(score, FightScore.KillPoints));
            place = score > 0 ? HighScores.Book.Add(table, score, grade) : -1;
            long best = HighScores.Book.Best(table);
            Set(bestText, place == 0 ? Strings.Get("NEW BEST SCORE!") : place > 0 ? Strings.Format("No. {0} OF YOUR BEST SCORES", place + 1)
                : best > 0 ? Strings.Format("BEST SCORE {0}", LevelResult.Points(best)) : "");
        }

        Set(timeText, Strings.Format("{0:0.0} s", runTime));
        Set(killsText, kills.ToString(inv));
        Set(accuracyText, string.Format(inv, "{0:0} %", accuracy * 100f));
        Set(waveText, wave.Length > 0 ? wave : "-");
        Set(scoreText, LevelResult.Points(score));
        Recorded?.Invoke(this);
    }

    private static void Set(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }
}
