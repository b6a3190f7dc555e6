using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The sound device, fed by our mixer through one raylib audio stream (48 kHz, 16-bit stereo). raylib
/// plays the stream on its own thread from two halves of a buffer; the main loop refills a half once it
/// has been played (<see cref="FramesWanted"/>), so nothing of ours runs on raylib's thread. Without a
/// device, <see cref="Open"/> gives null after one warning and the game stays silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioOutput
{
    /// <summary>Frames per half of the stream's buffer: about 21 ms, so a sound starts within two of them.</summary>
    public const int HalfBufferFrames = 1024;

    private AudioStream stream;
    private bool closed;
    private bool started;

    private RaylibAudioDevice(AudioStream stream) => this.stream = stream;

    public string Name => "raylib";

    public bool SetsThePace => !closed;

    public int BlockFrames => HalfBufferFrames;

    /// <summary>Opens the device and its stream, or null (with one warning) when there is none.</summary>
    public static RaylibAudioDevice? Open()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device is available; the game runs without sound.");
                return null;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(HalfBufferFrames);
            var stream = Raylib_cs.Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                Log.Warning("The audio device refused a 48 kHz stereo stream; the game runs without sound.");
                return null;
            }
            return new RaylibAudioDevice(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio library could not be loaded ({e.GetType().Name}); the game runs without sound.");
            return null;
        }
    }

    public int FramesWanted()
    {
        if (closed) return 0;
        // Both halves are empty before the stream plays; afterwards one at a time comes free.
        if (!started) return 2 * HalfBufferFrames;
        return Raylib_cs.Raylib.IsAudioStreamProcessed(stream) ? HalfBufferFrames : 0;
    }

    public void Write(ReadOnlySpan<short> interleaved)
    {
        if (closed || interleaved.Length == 0) return;
        fixed (short* data = interleaved) Raylib_cs.Raylib.UpdateAudioStream(stream, data, interleaved.Length / 2);
        if (!started && interleaved.Length / 2 >= HalfBufferFrames && !Raylib_cs.Raylib.IsAudioStreamProcessed(stream))
        {
            started = true;
            Raylib_cs.Raylib.PlayAudioStream(stream);
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Raylib_cs.Raylib.StopAudioStream(stream);
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
