namespace LastWaypoint.Engine;

/// <summary>
/// Grows the runtime's cast cache to its full size before a fight needs it.
/// </summary>
/// <remarks>
/// The runtime answers casts it cannot settle inline (a shared generic's <c>is T</c>, a store into an
/// array of a base type, <see cref="Type.IsAssignableFrom"/>) from one process-wide table that starts
/// small and doubles whenever a new answer finds its bucket full, up to 4,096 entries. Its last step
/// makes a 98 KB table on the large-object heap. Which answer fills a bucket first depends on where the
/// types landed in memory, so left alone that step came in a random fight frame of about one run in
/// ten (and could set off a full collection there). Asking many distinct questions grows it at once; a
/// full table only replaces entries, and nothing but an unloaded assembly empties it.
/// </remarks>
public static class CastCache
{
    private static bool filled;

    /// <summary>Once per process, on the main thread, outside a fight (70–90 ms in a fresh process).</summary>
    public static void Fill()
    {
        if (filled) return;
        filled = true;
        var types = new List<Type>();
        if (ReflectionLookups.Enabled)
        {
            foreach (var type in typeof(object).Assembly.GetTypes())
                if (!type.ContainsGenericParameters) types.Add(type);
        }
        else
        {
            // A trimmed build lists no assembly's types: the component classes and their bases give pairs enough.
            foreach (var type in ComponentTypes.Known)
                for (Type? t = type; t is not null; t = t.BaseType)
                    if (!types.Contains(t)) types.Add(t);
        }
        // Several times the table's full size in distinct pairs, so its buckets fill long before the end.
        int n = types.Count;
        int steps = Math.Min(n - 1, Math.Max(6, 6 * 4096 / Math.Max(1, n)));
        for (int step = 1; step <= steps; step++)
            for (int i = 0; i < n; i++)
                _ = types[i].IsAssignableFrom(types[(i + step) % n]);
    }
}
