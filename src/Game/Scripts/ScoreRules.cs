namespace LastWaypoint.Game;

/// <summary>
/// What a fight's score is made of besides the points of a kill (each kind's own): the headshot's share
/// on top, the bonus of kills in quick succession, how the combo multiplier grows with hits in a row, and
/// the grade a score earns against the points of the kills alone. The content's rules file sets them.
/// </summary>
public sealed record ScoreRules
{
    /// <summary>A kill by a shot to the head scores this share of the kill's points on top.</summary>
    public float HeadshotShare { get; init; } = 0.5f;

    /// <summary>Kills within this many seconds of game time of a chain's first kill belong to the chain (a double, a triple …).</summary>
    public float MultiKillWindow { get; init; } = 1f;

    /// <summary>The n-th kill of a chain scores (n − 1) × this on top, up to <see cref="MultiKillMax"/>.</summary>
    public int MultiKillStep { get; init; } = 50;

    public int MultiKillMax { get; init; } = 200;

    /// <summary>Each hit in a row raises the multiplier by this much, up to <see cref="MaxMultiplier"/>.</summary>
    public float ComboStep { get; init; } = 0.1f;

    public float MaxMultiplier { get; init; } = 3f;

    /// <summary>The score over the kills' own points a grade needs: S, A, B (below B is C).</summary>
    public float GradeS { get; init; } = 2.8f;

    public float GradeA { get; init; } = 2.2f;

    public float GradeB { get; init; } = 1.6f;

    public static ScoreRules Current { get; set; } = new();

    /// <summary>The multiplier after <paramref name="hitsInRow"/> hits in a row, in tenths (10 = ×1).</summary>
    public int MultiplierTenths(int hitsInRow)
    {
        float m = MathF.Min(MaxMultiplier, 1f + ComboStep * Math.Max(0, hitsInRow));
        return (int)MathF.Round(m * 10f);
    }

    /// <summary>The grade of a won fight: its score against what its kills alone were worth.</summary>
    public int GradeOf(long score, long killPoints)
    {
        if (killPoints <= 0) return LevelGrade.C;
        // In hundredths and whole numbers, so a score exactly on a threshold earns it.
        bool Reaches(float threshold) => score * 100 >= (long)MathF.Round(threshold * 100f) * killPoints;
        if (Reaches(GradeS)) return LevelGrade.S;
        if (Reaches(GradeA)) return LevelGrade.A;
        if (Reaches(GradeB)) return LevelGrade.B;
        return LevelGrade.C;
    }
}
