namespace LastWaypoint.Game;

/// <summary>
/// The grade of a won level, C to S, as its score earns it (<see cref="ScoreRules.GradeOf"/>). Stored as
/// 1 (C) … 4 (S); 0 means not yet won.
/// </summary>
public static class LevelGrade
{
    public const int None = 0, C = 1, B = 2, A = 3, S = 4;

    private static readonly string[] Letters = ["-", "C", "B", "A", "S"];

    public static float Accuracy(int shots, int hits) => shots > 0 ? Math.Clamp(hits / (float)shots, 0f, 1f) : 0f;

    /// <summary>The letter of a stored grade; "-" for none or anything out of range.</summary>
    public static string Letter(int grade) => grade >= C && grade <= S ? Letters[grade] : Letters[None];

    /// <summary>The preference key of a level's best grade.</summary>
    public static string KeyOf(int level) => "BestGrade" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
