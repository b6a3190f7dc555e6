using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The sound device, fed by our mixer through one raylib audio stream (48 kHz, 16-bit stereo). The main
/// loop mixes a little ahead into a ring of samples; raylib's audio thread takes what the device asks for
/// from it in a callback that only copies (no allocation, no lock: one writer, one reader, each owning its
/// counter). How far ahead the main loop keeps the ring follows the frame time, so a slow frame does not
/// run the device dry. Without a device, <see cref="Open"/> gives null after one warning and the game
/// stays silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioOutput
{
    private const int RingFrames = 1 << 14; // about a third of a second
    private const int LeastAhead = 1536;    // 32 ms
    private const int MostAhead = 8192;

    // One stream at a time: the callback is a static function raylib calls on its own thread.
    private static readonly short[] Ring = new short[RingFrames * 2];
    private static long written, read;
    private static int underruns;

    private AudioStream stream;
    private bool closed;
    private long lastTicks;

    private RaylibAudioDevice(AudioStream stream) => this.stream = stream;

    public string Name => "raylib";

    public bool SetsThePace => !closed;

    public int BlockFrames => 0;

    /// <summary>How often the device asked for more than was mixed (heard as a short gap).</summary>
    public static int Underruns => Volatile.Read(ref underruns);

    /// <summary>Opens the device and its stream, or null (with one warning) when there is none.</summary>
    public static RaylibAudioDevice? Open()
    {
        try
        {
            AlsaErrors.Silence();
            // What raylib says of a device that fails goes into the one warning below.
            RaylibLog.Hold();
            Raylib_cs.Raylib.InitAudioDevice();
            bool ready = Raylib_cs.Raylib.IsAudioDeviceReady();
            string said = RaylibLog.Release(folded: !ready);
            if (!ready)
            {
                Log.Warning(said.Length > 0 ? $"No audio device is available ({said}); the game runs without sound." : "No audio device is available; the game runs without sound.");
                return null;
            }
            var stream = Raylib_cs.Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                Log.Warning("The audio device refused a 48 kHz stereo stream; the game runs without sound.");
                return null;
            }
            Volatile.Write(ref read, 0);
            Volatile.Write(ref written, 0);
            underruns = 0;
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            return new RaylibAudioDevice(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio library could not be loaded ({e.GetType().Name}); the game runs without sound.");
            return null;
        }
    }

    /// <summary>Frames to mix now: enough to stay two and a half frames' time ahead of the device.</summary>
    public int FramesWanted()
    {
        if (closed) return 0;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double frameSeconds = lastTicks == 0 ? 1.0 / 60 : (now - lastTicks) / (double)System.Diagnostics.Stopwatch.Frequency;
        lastTicks = now;
        int ahead = Math.Clamp((int)(Math.Min(frameSeconds, 0.1) * AudioMixer.SampleRate * 2.5), LeastAhead, MostAhead);
        long buffered = Volatile.Read(ref written) - Volatile.Read(ref read);
        return (int)Math.Max(0, ahead - buffered);
    }

    public void Write(ReadOnlySpan<short> interleaved)
    {
        if (closed) return;
        long w = written;
        int frames = interleaved.Length / 2;
        int room = RingFrames - (int)(w - Volatile.Read(ref read));
        frames = Math.Min(frames, room);
        for (int i = 0; i < frames; i++)
        {
            int at = (int)((w + i) & (RingFrames - 1)) * 2;
            Ring[at] = interleaved[2 * i];
            Ring[at + 1] = interleaved[2 * i + 1];
        }
        Volatile.Write(ref written, w + frames);
    }

    // On raylib's audio thread: copy what there is, silence for the rest.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames * 2);
        long r = read;
        long available = Volatile.Read(ref written) - r;
        int n = (int)Math.Min(available, frames);
        for (int i = 0; i < n; i++)
        {
            int at = (int)((r + i) & (RingFrames - 1)) * 2;
            output[2 * i] = Ring[at];
            output[2 * i + 1] = Ring[at + 1];
        }
        if (n < frames)
        {
            output[(n * 2)..].Clear();
            if (available >= 0) Interlocked.Increment(ref underruns);
        }
        Volatile.Write(ref read, r + n);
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
