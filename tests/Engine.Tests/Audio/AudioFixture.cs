/*
 * Gives audio tests a headless host, a log capture and a fake device in place of real output. The
 * constructor hooks the device into the host's audio system, tests play sources and step the host,
 * and the device's counters and tables then show which voices the engine started, updated, paused
 * or stopped.
 */
namespace LastWaypoint.Engine.Tests.Audio;

/// <summary>A headless host whose audio goes to a backend that records what it was asked.</summary>
public abstract class AudioFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly CaptureLogSink Log = new();
    protected readonly RecordingBackend Device = new();

    protected AudioFixture()
    {
        // Written as Engine.Log because the field Log hides the static logger in this class.
        Engine.Log.AddSink(Log);
        Audio.UseBackend(Device);
    }

    public void Dispose()
    {
        // The logger is static and outlives the test, so the sink has to be taken out again.
        Engine.Log.RemoveSink(Log);
        Host.Dispose();
    }

    protected AudioSystem Audio => AudioSystem.Of(Host.Runtime);

    /// <summary>A clip of exactly <paramref name="seconds"/> at 1 kHz frames.</summary>
    protected static AudioClip Clip(string name, float seconds) => new(name, new float[(int)MathF.Round(seconds * 1000f)], 1000);

    protected static AudioSource Source(string name = "speaker", bool playOnAwake = false)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        return s;
    }

    protected sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Handles count up from 0 and are not reused, so the order of starts tells a test which
        /// voice is which.
        /// </summary>
        private int next;
        public readonly Dictionary<int, (AudioClip Clip, VoiceParams Last)> Playing = new();
        public int Starts, Restarts, Stops;

        public string Name => "recording";
        public bool IsAudible => true;
        public void Preload(AudioClip clip) { }

        /// <summary>
        /// The loop flag is not recorded and no voice ends by itself: an entry stays in Playing
        /// until the engine calls Stop.
        /// </summary>
        public int Start(AudioClip clip, VoiceParams parameters, bool loop)
        {
            Starts++;
            Playing[next] = (clip, parameters);
            return next++;
        }

        /// <summary>
        /// Reading the old entry throws for a handle that was stopped or never started.
        /// </summary>
        public void Update(int handle, VoiceParams parameters) => Playing[handle] = (Playing[handle].Clip, parameters);
        public void Restart(int handle) => Restarts++;
        /// <summary>
        /// A set, so pausing the same voice twice counts once.
        /// </summary>
        public readonly HashSet<int> Paused = new();
        public void Pause(int handle) => Paused.Add(handle);
        public void Resume(int handle) => Paused.Remove(handle);

        public void Stop(int handle)
        {
            Stops++;
            Playing.Remove(handle);
            Paused.Remove(handle);
        }

        public void Shutdown() { }
    }
}
