namespace LastWaypoint.Engine;

/// <summary>
/// Which layers' colliders meet: contacts and trigger events happen only between colliders of layers that
/// meet. Every pair of layers meets until the game says otherwise. Process-wide, like the layers' names, and
/// set from any thread (a scene's preparation declares its rules); each world takes a change at its next sync.
/// </summary>
internal static class LayerMatrix
{
    // Bit b of Rows[a]: layers a and b meet.
    private static readonly int[] Rows = Enumerable.Repeat(~0, 32).ToArray();
    private static readonly object Gate = new();
    private static int version;

    /// <summary>Grows with every change (after the rows), so a world can tell that its pairs need filtering again.</summary>
    internal static int Version => Volatile.Read(ref version);

    public static bool Meets(int a, int b) => (Rows[a] & (1 << b)) != 0;

    /// <summary>The layers that layer <paramref name="a"/> meets, as bits.</summary>
    public static int Row(int a) => Rows[a];

    public static void Set(int a, int b, bool meet)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        lock (Gate)
        {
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
            Volatile.Write(ref version, version + 1);
        }
    }

    public static void Check(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "layers are 0..31");
    }
}
