namespace LastWaypoint.Engine;

/// <summary>
/// Counts non-negative whole values in fixed memory: exact below 512, then buckets 1/256 of their
/// value wide (0.4 %), so percentiles of a run of any length cost nothing per frame. The largest
/// value is kept exactly.
/// </summary>
public sealed class ValueHistogram
{
    private const int Exact = 512, Half = Exact / 2, ShiftBits = 40;
    private readonly int[] counts = new int[Exact + ShiftBits * Half];

    public long Count { get; private set; }

    public long Max { get; private set; }

    public void Record(long value)
    {
        if (value < 0) value = 0;
        counts[IndexOf(value)]++;
        Count++;
        if (value > Max) Max = value;
    }

    public void Clear()
    {
        Array.Clear(counts);
        Count = 0;
        Max = 0;
    }

    /// <summary>The value at <paramref name="fraction"/> of the recorded ones (nearest rank: 0.5 is the median); 0 when empty.</summary>
    public long Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Count));
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Math.Min(ValueOf(i), Max);
        }
        return Max;
    }

    private static int IndexOf(long v)
    {
        if (v < Exact) return (int)v;
        int shift = Math.Min(63 - System.Numerics.BitOperations.LeadingZeroCount((ulong)v) - 8, ShiftBits);
        // v >> shift lies in [256, 512): one of Half buckets per power of two.
        long top = Math.Min(v >> shift, Exact - 1);
        return Exact + (shift - 1) * Half + (int)(top - Half);
    }

    /// <summary>The middle of bucket <paramref name="index"/>.</summary>
    private static long ValueOf(int index)
    {
        if (index < Exact) return index;
        int shift = (index - Exact) / Half + 1;
        long top = (index - Exact) % Half + Half;
        return (top << shift) + ((1L << shift) - 1) / 2;
    }
}
