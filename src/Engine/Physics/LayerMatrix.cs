namespace LastWaypoint.Engine;

/// <summary>
/// Which layers' colliders meet: contacts and trigger events happen only between colliders of layers that
/// meet. Every pair of layers meets until the game says otherwise. Process-wide, like the layers' names;
/// set from the main loop (the broad phase reads it on worker threads, between changes).
/// </summary>
internal static class LayerMatrix
{
    // Bit b of Rows[a]: layers a and b meet.
    private static readonly int[] Rows = Enumerable.Repeat(~0, 32).ToArray();

    /// <summary>Grows with every change, so a world can tell that its pairs need filtering again.</summary>
    internal static int Version { get; private set; }

    public static bool Meets(int a, int b) => (Rows[a] & (1 << b)) != 0;

    /// <summary>The layers that layer <paramref name="a"/> meets, as bits.</summary>
    public static int Row(int a) => Rows[a];

    public static void Set(int a, int b, bool meet)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (Meets(a, b) == meet) return;
        if (meet)
        {
            Rows[a] |= 1 << b;
            Rows[b] |= 1 << a;
        }
        else
        {
            Rows[a] &= ~(1 << b);
            Rows[b] &= ~(1 << a);
        }
        Version++;
    }

    public static void Check(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "layers are 0..31");
    }
}
