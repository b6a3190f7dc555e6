namespace LastWaypoint.Engine;

/// <summary>
/// Where the mixer's final 48 kHz, 16-bit stereo mix goes: the sound device or a file. Main thread only.
/// </summary>
public interface IAudioOutput : IDisposable
{
    string Name { get; }

    /// <summary>
    /// True for a device that plays on its own clock: the mixer then renders what it asks for
    /// (<see cref="FramesWanted"/>) instead of following the frame time.
    /// </summary>
    bool SetsThePace { get; }

    /// <summary>Frames the device can take now (in whole blocks of <see cref="BlockFrames"/> when it has them); 0 for a file.</summary>
    int FramesWanted();

    /// <summary>Frames the device takes at a time; 0 for one that takes any number (and for a file).</summary>
    int BlockFrames { get; }

    /// <summary>Takes interleaved left/right frames.</summary>
    void Write(ReadOnlySpan<short> interleaved);
}
