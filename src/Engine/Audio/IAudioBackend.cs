namespace LastWaypoint.Engine;

/// <summary>
/// How one sounding voice is heard: loudness (the player's volumes included), stereo position (−1 left …
/// +1 right), playback rate, the bus it is mixed on, how much of it goes to the place's reverb, how muffled
/// it is (0 clear … 1 dull: distance and sounds behind the listener) and whether it ducks the music.
/// </summary>
public readonly record struct VoiceParams(float Volume, float Pan, float Pitch,
    AudioChannel Bus = AudioChannel.Effects, float Send = 0f, float Muffle = 0f, bool Ducks = false);

/// <summary>
/// Where voices become sound. The audio system keeps every voice's clock itself, so a backend only
/// starts, adjusts and stops what it is told; whether a source counts as playing never depends on it.
/// All calls come from the main loop.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>False when nothing can be heard (no device): the silent backend.</summary>
    bool IsAudible { get; }

    /// <summary>Makes a clip ready to start without a hitch; optional.</summary>
    void Preload(AudioClip clip);

    /// <summary>Starts a voice of <paramref name="clip"/> from its beginning; a handle, or −1 when it cannot sound. A looping voice is restarted when its clip comes round.</summary>
    int Start(AudioClip clip, VoiceParams parameters, bool loop);

    void Update(int handle, VoiceParams parameters);

    /// <summary>A loop came round on the system's clock: the clip starts again from the beginning.</summary>
    void Restart(int handle);

    void Pause(int handle);

    void Resume(int handle);

    /// <summary>Stops the voice for good; the handle may be given out again.</summary>
    void Stop(int handle);

    /// <summary>The voice's clip has ended on the system's clock: let it sound out to its own end, then free it.</summary>
    void Finish(int handle) => Stop(handle);

    /// <summary>The frame is over: <paramref name="realSeconds"/> of real time passed, heard in <paramref name="place"/>.</summary>
    void EndFrame(double realSeconds, in ReverbPreset place) { }

    void Shutdown();
}
