/*
 * Coins are added at once, while a routine updates the label later, so a missing label does not
 * affect the balance.
 */
using System.Collections;
using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Turns a collected daily reward into coins and refreshes the coin label half a second later.</summary>
public sealed class Rewards : Component
{
    public const int RandomMin = 500;
    public const int RandomMaxExclusive = 1500;
    public const float LabelDelay = 0.5f;

    private static readonly WaitForSeconds LabelWait = new(LabelDelay);

    public Text? coinText;

    public void GetReward(int RewardAmount)
    {
        Data.AddCoins(RewardAmount);
        StartRoutine(wait());
    }

    /// <summary>
    /// Yields 500 to 1499 coins, the upper bound being exclusive.
    /// </summary>
    public void GetRewardRandom() => GetReward(Rng.Range(RandomMin, RandomMaxExclusive));

    private IEnumerator wait()
    {
        yield return LabelWait;
        // Read after the wait, so the label includes coins added meanwhile.
        if (coinText != null) coinText.Value = Data.PlayerCoins.ToString(CultureInfo.InvariantCulture);
    }
}
