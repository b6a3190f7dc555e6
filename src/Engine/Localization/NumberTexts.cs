namespace LastWaypoint.Engine;

/// <summary>
/// Texts of a number in the player's language ("3 zombies left"), made once per language for the numbers
/// below a bound, so a counter that changes all fight long shows them without making strings; a change of
/// language makes them anew. Others are made when asked for.
/// </summary>
public sealed class NumberTexts(int count, Func<int, string> make)
{
    private readonly string?[] texts = new string?[count];
    private int version = -1;

    public string Of(int n)
    {
        if (version != Strings.Version)
        {
            Array.Clear(texts);
            version = Strings.Version;
        }
        if ((uint)n >= (uint)texts.Length) return make(n);
        return texts[n] ??= make(n);
    }

    /// <summary>Makes the texts of 0 to <paramref name="upTo"/> now (while a scene loads).</summary>
    public void Prepare(int upTo)
    {
        for (int i = 0; i <= upTo && i < texts.Length; i++) Of(i);
    }
}
