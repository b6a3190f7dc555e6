namespace LastWaypoint.Engine;

/// <summary>
/// Reads a long sound (music, a place's air) from its file a little at a time, so it never sits in memory
/// whole. One reader per voice; reading allocates nothing once the reader is open.
/// </summary>
public interface IAudioStreamReader : IDisposable
{
    /// <summary>Fills <paramref name="interleaved"/> with whole frames from where the reader stands; the frames read, 0 at the end.</summary>
    int Read(Span<float> interleaved);

    /// <summary>Back to the first frame.</summary>
    void Rewind();
}
