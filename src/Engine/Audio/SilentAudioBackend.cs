namespace LastWaypoint.Engine;

/// <summary>Plays nothing: the headless host, tests, and machines without an audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    public bool IsAudible => false;

    public void Preload(AudioClip clip) { }

    public int Start(AudioClip clip, VoiceParams parameters, bool loop) => -1;

    public void Update(int handle, VoiceParams parameters) { }

    public void Restart(int handle) { }

    public void Pause(int handle) { }

    public void Resume(int handle) { }

    public void Stop(int handle) { }

    public void Shutdown() { }
}
