namespace LastWaypoint.Game;

/// <summary>
/// The pay of one endless run: of what the kills earn together, the run pays scale × ln(1 + earned /
/// scale), in whole coins, each payment the rise of that since the last. The first coins come nearly
/// whole; the longer the run, the less each kill pays, without ever stopping.
/// </summary>
public sealed class DiminishingPay(float scale)
{
    public float Scale { get; } = MathF.Max(1f, scale);

    /// <summary>What the run's kills earned before the fall-off.</summary>
    public long Earned { get; private set; }

    /// <summary>What the run has paid.</summary>
    public long Paid { get; private set; }

    /// <summary>The coins to pay for <paramref name="amount"/> earned now (0 when the fall-off leaves less than a coin).</summary>
    public int Take(int amount)
    {
        if (amount <= 0) return amount; // what is taken away is taken whole
        Earned += amount;
        long total = PaidFor(Earned, Scale);
        int pay = (int)Math.Max(0, total - Paid);
        Paid += pay;
        return pay;
    }

    /// <summary>What a run that earned <paramref name="earned"/> pays in all.</summary>
    public static long PaidFor(long earned, float scale) => (long)Math.Floor(scale * Math.Log(1.0 + earned / (double)scale) + 1e-9);
}
