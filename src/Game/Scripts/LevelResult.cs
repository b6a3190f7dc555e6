using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The result of a won level: from the level's start to its completion it keeps the time, and when the
/// director reports the level complete it grades the fight (<see cref="FightStats"/>), logs it, keeps the
/// level's best grade in the preference store and writes the figures onto the win panel.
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

    public bool recorded;
    public float levelTime;
    public int grade;

    private double startTime;
    private LevelManager? director;
    private LevelHandler? handler;

    protected override void Start()
    {
        FightStats.Reset();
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
        grade = LevelGrade.Of(shots, hits, headshots, kills);
        var inv = CultureInfo.InvariantCulture;
        string letter = LevelGrade.Letter(grade);
        Log.Message(string.Format(inv, "Level result: time {0:0.0} s, shots {1}, hits {2}, headshots {3}, kills {4}, grade {5}", levelTime, shots, hits, headshots, kills, letter));

        int level = handler != null ? handler.currentLevel : Prefs.GetInt(LevelHandler.LEVEL_KEY, 0);
        string key = LevelGrade.KeyOf(level);
        int best = Prefs.GetInt(key, LevelGrade.None);
        if (grade > best)
        {
            best = grade;
            Prefs.SetInt(key, grade);
            Prefs.Save();
        }

        Set(timeText, string.Format(inv, "{0:0.0} s", levelTime));
        Set(shotsText, shots.ToString(inv));
        Set(hitsText, hits.ToString(inv));
        Set(accuracyText, string.Format(inv, "{0:0} %", LevelGrade.Accuracy(shots, hits) * 100f));
        Set(headshotsText, headshots.ToString(inv));
        Set(killsText, kills.ToString(inv));
        Set(gradeText, letter);
        Set(bestText, "BEST " + LevelGrade.Letter(best));
    }

    private static void Set(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }
}
