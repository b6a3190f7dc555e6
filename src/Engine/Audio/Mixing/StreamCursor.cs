namespace LastWaypoint.Engine;

/// <summary>
/// A window of decoded frames over a streamed clip, for one voice. Positions count frames from the
/// voice's start without wrapping: a looping stream is rewound at its end and goes on counting, so the
/// voice reads across the loop point as across any other two frames.
/// </summary>
internal sealed class StreamCursor : IDisposable
{
    private readonly IAudioStreamReader reader;
    private readonly int channels;
    private readonly float[] window;
    private readonly int capacity;
    private long start;
    private int count;
    private bool ended;

    public StreamCursor(IAudioStreamReader reader, int channels, int capacityFrames)
    {
        this.reader = reader;
        this.channels = channels;
        capacity = Math.Max(16, capacityFrames);
        window = new float[capacity * channels];
    }

    public bool Loop { get; set; }

    /// <summary>True once a stream that does not loop has no frames left past <see cref="End"/>.</summary>
    public bool Ended => ended;

    /// <summary>One past the last frame read so far.</summary>
    public long End => start + count;

    /// <summary>Keeps frames from <paramref name="from"/> and reads until <paramref name="to"/> is in the window (or the stream ends).</summary>
    public void Ensure(long from, long to)
    {
        long drop = Math.Clamp(from - start, 0, count);
        if (drop > 0)
        {
            Array.Copy(window, (int)drop * channels, window, 0, (count - (int)drop) * channels);
            count -= (int)drop;
            start += drop;
        }
        int emptyReads = 0;
        while (!ended && start + count <= to && count < capacity)
        {
            int got = reader.Read(window.AsSpan(count * channels, (capacity - count) * channels));
            if (got > 0)
            {
                count += got;
                emptyReads = 0;
                continue;
            }
            // An empty stream would rewind for ever.
            if (!Loop || ++emptyReads > 1)
            {
                ended = true;
                break;
            }
            reader.Rewind();
        }
    }

    /// <summary>The sample of <paramref name="channel"/> at <paramref name="frame"/>; 0 outside the window.</summary>
    public float At(long frame, int channel)
    {
        long i = frame - start;
        return i >= 0 && i < count ? window[(int)i * channels + channel] : 0f;
    }

    public void Dispose() => reader.Dispose();
}
