using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The score of the fight under way, beside <see cref="FightStats"/>: every kill scores its kind's points
/// (scaled by the difficulty), a headshot's share on top and a bonus when it follows the last kill
/// quickly, all times the combo multiplier, which grows with every hit in a row and breaks on a shot that
/// hits nothing or a blow to the player. Plain counters, so scoring allocates nothing. Reset when a level
/// or an endless run starts.
/// </summary>
public static class FightScore
{
    public static long Total { get; private set; }

    /// <summary>What the kills alone were worth (the grade's yardstick).</summary>
    public static long KillPoints { get; private set; }

    public static long HeadshotBonus { get; private set; }

    public static long MultiKillBonus { get; private set; }

    /// <summary>What the multiplier added over the kills' own points.</summary>
    public static long ComboBonus { get; private set; }

    public static int HitsInRow { get; private set; }

    public static int BestCombo { get; private set; }

    /// <summary>Kills in the chain under way (1 for a lone kill): those within the multi-kill window of its first.</summary>
    public static int Chain { get; private set; }

    public static int BestChain { get; private set; }

    /// <summary>The multiplier now, in tenths: 10 is ×1.</summary>
    public static int MultiplierTenths => ScoreRules.Current.MultiplierTenths(HitsInRow);

    private static float chainStart = float.NegativeInfinity;
    private static float factor = 1f;

    /// <summary>A fresh score; kills score <paramref name="difficultyFactor"/> times their points.</summary>
    public static void Reset(float difficultyFactor = 1f)
    {
        Total = KillPoints = HeadshotBonus = MultiKillBonus = ComboBonus = 0;
        HitsInRow = BestCombo = Chain = BestChain = 0;
        chainStart = float.NegativeInfinity;
        factor = difficultyFactor;
    }

    /// <summary>A shot (or a swing) that struck a living zombie: the combo grows.</summary>
    public static void Hit()
    {
        HitsInRow++;
        if (HitsInRow > BestCombo) BestCombo = HitsInRow;
    }

    /// <summary>A shot whose every projectile ended without striking a living zombie.</summary>
    public static void Miss() => HitsInRow = 0;

    /// <summary>A blow that landed on the player.</summary>
    public static void Hurt() => HitsInRow = 0;

    /// <summary>A kill of a zombie worth <paramref name="points"/>, by a shot to the head when <paramref name="head"/>.</summary>
    public static void Kill(int points, bool head)
    {
        var rules = ScoreRules.Current;
        float now = Time.GameTime;
        // A chain runs for a short window from its first kill: a double, a triple, not a whole fight of quick kills.
        if (now - chainStart <= rules.MultiKillWindow) Chain++;
        else
        {
            Chain = 1;
            chainStart = now;
        }
        if (Chain > BestChain) BestChain = Chain;

        long basePoints = Round(points * factor);
        long headPoints = head ? Round(basePoints * rules.HeadshotShare) : 0;
        long multi = Chain > 1 ? Round(Math.Min(rules.MultiKillMax, rules.MultiKillStep * (Chain - 1)) * factor) : 0;
        long combo = (basePoints + headPoints) * (MultiplierTenths - 10) / 10;

        KillPoints += basePoints;
        HeadshotBonus += headPoints;
        MultiKillBonus += multi;
        ComboBonus += combo;
        Total += basePoints + headPoints + multi + combo;
    }

    private static long Round(float value) => (long)MathF.Round(value);
}
