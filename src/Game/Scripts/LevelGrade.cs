namespace LastWaypoint.Game;

/// <summary>
/// The grade of a won level from how the player shot: S for a sharpshooter (85 % of shots on target and
/// half the kills by headshot), A from 70 % accuracy, B from 50 %, C below. Stored as 1 (C) … 4 (S);
/// 0 means not yet won.
/// </summary>
public static class LevelGrade
{
    public const int None = 0, C = 1, B = 2, A = 3, S = 4;

    private static readonly string[] Letters = ["-", "C", "B", "A", "S"];

    public static float Accuracy(int shots, int hits) => shots > 0 ? Math.Clamp(hits / (float)shots, 0f, 1f) : 0f;

    public static int Of(int shots, int hits, int headshots, int kills)
    {
        float accuracy = Accuracy(shots, hits);
        float headRate = kills > 0 ? headshots / (float)kills : 0f;
        if (accuracy >= 0.85f && headRate >= 0.5f) return S;
        if (accuracy >= 0.7f) return A;
        if (accuracy >= 0.5f) return B;
        return C;
    }

    /// <summary>The letter of a stored grade; "-" for none or anything out of range.</summary>
    public static string Letter(int grade) => grade >= C && grade <= S ? Letters[grade] : Letters[None];

    /// <summary>The preference key of a level's best grade.</summary>
    public static string KeyOf(int level) => "BestGrade" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
