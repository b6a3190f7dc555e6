namespace LastWaypoint.Game;

/// <summary>
/// The coin counter's texts a fight can reach, made before it (<see cref="LogLines.Count"/>): each kind
/// pays its own coins, so the balances step by the greatest common divisor of every pay and head bonus
/// of the zombies to come, up to what they can all pay together (a scene-bound instant kill pays the
/// most: the kill and its head bonus, then the death).
/// </summary>
public sealed class CoinBalances
{
    private int step;
    private long most;

    public int Step => step;

    public long Most => most;

    /// <summary><paramref name="count"/> zombies paying as <paramref name="enemy"/> does.</summary>
    public void Add(Enemy enemy, int count = 1) => Add(enemy.pay, enemy.headshotPay, count);

    public void Add(int pay, int headshotPay, int count = 1)
    {
        if (count <= 0) return;
        pay = Math.Max(0, pay);
        headshotPay = Math.Max(0, headshotPay);
        step = Gcd(Gcd(step, pay), headshotPay);
        most += (2L * pay + headshotPay) * count;
    }

    /// <summary>Makes the texts from <paramref name="balance"/> on.</summary>
    public void Prepare(int balance)
    {
        if (step <= 0) return;
        LogLines.PrepareCounts(balance, step, (int)Math.Min(LogLines.MaxCounts, most / step + 1));
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
