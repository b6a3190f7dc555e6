namespace LastWaypoint.Engine;

/// <summary>
/// An ordered list of components that tolerates removal while it is being walked: removal leaves a
/// hole that <see cref="Compact"/> closes at the end of the frame. Each component keeps its slot index.
/// </summary>
internal sealed class SlotList
{
    private Component?[] items = new Component?[64];
    private int holes;

    public int Count { get; private set; }

    public Component? this[int index] => items[index];

    /// <summary>The backing array; valid up to <see cref="Count"/>, holes are null.</summary>
    public Component?[] Items => items;

    public int Add(Component c)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count] = c;
        return Count++;
    }

    public void RemoveAt(int slot)
    {
        if (slot < 0 || slot >= Count || items[slot] is null) return;
        items[slot] = null;
        holes++;
    }

    /// <summary>Closes holes, keeping order, and tells each moved component its new slot.</summary>
    public void Compact(Action<Component, int> setSlot)
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            if (w != r)
            {
                items[w] = c;
                setSlot(c, w);
            }
            w++;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        holes = 0;
    }
}
