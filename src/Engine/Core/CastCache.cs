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
/// The questions are about a hundred small types of this class's own, written out below (so a native
/// build has them too), each asked against each: ten thousand answers, none of them about the
/// framework's or a library's types, in about 10 ms.
/// </remarks>
public static class CastCache
{
    private static bool filled;

    /// <summary>Once per process, on the main thread, outside a fight.</summary>
    public static void Fill()
    {
        if (filled) return;
        filled = true;
        var types = new List<Type>(100);
        Row<M0>(types);
        Row<M1>(types);
        Row<M2>(types);
        Row<M3>(types);
        Row<M4>(types);
        Row<M5>(types);
        Row<M6>(types);
        Row<M7>(types);
        Row<M8>(types);
        Row<M9>(types);
        foreach (var a in types)
            foreach (var b in types)
                _ = a.IsAssignableFrom(b);
    }

    private static void Row<T>(List<Type> types)
    {
        types.Add(typeof(Question<T, M0>));
        types.Add(typeof(Question<T, M1>));
        types.Add(typeof(Question<T, M2>));
        types.Add(typeof(Question<T, M3>));
        types.Add(typeof(Question<T, M4>));
        types.Add(typeof(Question<T, M5>));
        types.Add(typeof(Question<T, M6>));
        types.Add(typeof(Question<T, M7>));
        types.Add(typeof(Question<T, M8>));
        types.Add(typeof(Question<T, M9>));
    }

    // Each closed Question<,> is a type of its own: a hundred of them from ten markers.
    private sealed class Question<T1, T2>;

    private struct M0;
    private struct M1;
    private struct M2;
    private struct M3;
    private struct M4;
    private struct M5;
    private struct M6;
    private struct M7;
    private struct M8;
    private struct M9;
}
