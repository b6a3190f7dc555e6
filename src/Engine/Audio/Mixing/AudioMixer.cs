using System.Diagnostics;

namespace LastWaypoint.Engine;

/// <summary>
/// The game's own mixer, 48 kHz stereo, on the main thread. Voices are read from their clips (in memory
/// or streamed), resampled by their pitch, muffled by a one-pole low-pass, panned and mixed onto their bus
/// (effects, ambience, music, interface) with gains that glide across each block, and sent to the place's
/// reverb. Music is ducked under the voices that ask for it (gunfire, the boss's roar); the master goes
/// through a look-ahead limiter to at most −1 dBFS and out to every <see cref="IAudioOutput"/>.
/// <para>
/// How much is mixed: when a device sets the pace, what it asks for; otherwise exactly the frame's real
/// time (the simulated clock in the headless host), so a headless run writes the same bytes every time.
/// Nothing is allocated per frame: buffers and voices are made with the mixer; a streamed voice makes
/// its reader when it starts.
/// </para>
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    public const int SampleRate = 48000;

    /// <summary>The largest block mixed at once; longer frames are mixed in several.</summary>
    public const int MaxBlock = 4096;

    /// <summary>−1 dBFS and a hair under, so rounding to 16 bits cannot reach it.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1.02f / 20f);

    private const int MaxVoices = 192;
    private const int FadeFrames = 240; // 5 ms: a stop or a pause never clicks
    private const int BusCount = 4;

    private enum State : byte { Free, Playing, Pausing, Paused, Resuming, Stopping, Finishing }

    private sealed class Voice
    {
        public State State;
        public int Generation;
        public AudioClip? Clip;
        public float[]? Data;
        public StreamCursor? Stream;
        public int Channels, Frames;
        public double Position, Rate, Step;
        public bool Loop, Ducks;
        /// <summary>Mixed in the last block (false while a crowd's quieter voices only keep their place).</summary>
        public bool Heard;
        public int Bus;
        public float GainL, GainR, Send, Coef;
        public float TargetL, TargetR, TargetSend, TargetCoef;
        public float LowL, LowR;
        public float Fade;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly int[] free = new int[MaxVoices];
    private int freeCount;
    private readonly float[][] buses = new float[BusCount][];
    /// <summary>
    /// The most effect voices mixed in one block. A crowd sounds far more at once (every zombie's steps and
    /// moans): past this only the loudest are mixed and the others keep their place, coming back in on a ramp
    /// when they are among the loudest again, so the mix costs what this many voices cost however large the crowd.
    /// </summary>
    public const int MixedEffectVoices = 64;

    private readonly float[] loudness = new float[MaxVoices];
    private readonly int[] byLoudness = new int[MaxVoices];
    private readonly bool[] heard = new bool[MaxVoices];
    private readonly float[] send = new float[MaxBlock];
    private readonly float[] key = new float[MaxBlock];
    private readonly float[] master = new float[MaxBlock * 2];
    private readonly short[] pcm = new short[MaxBlock * 2];
    private readonly IAudioOutput[] outputs;
    private readonly PlaceReverb reverb = new(SampleRate);
    private readonly MasterLimiter limiter = new(SampleRate, Ceiling);
    private readonly float duckRelease = MathF.Exp(-1f / (0.25f * SampleRate));
    private readonly float duckAttackCoef = 1f - MathF.Exp(-1f / (0.008f * SampleRate));
    private readonly float duckReleaseCoef = 1f - MathF.Exp(-1f / (0.45f * SampleRate));
    private float duckEnvelope, duckGain = 1f;
    private double owedFrames;
    private bool closed;

    public AudioMixer(params IAudioOutput[] outputs)
    {
        this.outputs = outputs;
        for (int i = 0; i < BusCount; i++) buses[i] = new float[MaxBlock * 2];
        for (int i = 0; i < MaxVoices; i++)
        {
            voices[i] = new Voice();
            free[freeCount++] = MaxVoices - 1 - i;
        }
    }

    public string Name => "mixer";

    public bool IsAudible => !closed;

    public IReadOnlyList<IAudioOutput> Outputs => outputs;

    /// <summary>Frames mixed since the mixer was made.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Stopwatch ticks the last <see cref="EndFrame"/> took: the mix's cost on the main thread.</summary>
    public long LastMixTicks { get; private set; }

    /// <summary>How far the music is ducked now (1 not at all).</summary>
    public float MusicDuck => duckGain;

    /// <summary>The limiter's gain on the last frame (1 when nothing was limited).</summary>
    public float LimiterGain => limiter.Gain;

    public int VoicesSounding => MaxVoices - freeCount;

    public ReverbPreset Place => reverb.Preset;

    public void Preload(AudioClip clip) => _ = clip.SampleArray;

    public int Start(AudioClip clip, VoiceParams p, bool loop)
    {
        if (closed || freeCount == 0 || clip.FrameCount == 0) return -1;
        int index = free[--freeCount];
        var v = voices[index];
        v.Generation = (v.Generation + 1) & 0x7FFF;
        v.Clip = clip;
        v.Channels = clip.Channels;
        v.Frames = clip.FrameCount;
        v.Loop = loop;
        v.Position = 0;
        v.Rate = clip.SampleRate / (double)SampleRate;
        v.Data = clip.SampleArray;
        v.Stream = null;
        if (clip.IsStreamed)
        {
            try
            {
                v.Stream = new StreamCursor(clip.OpenStream(), clip.Channels, (int)(MaxBlock * v.Rate * 3) + 8) { Loop = loop };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"Sound '{clip.Name}' cannot be streamed ({e.Message}); it stays silent.");
                Release(index);
                return -1;
            }
        }
        v.LowL = v.LowR = 0f;
        v.Fade = 1f;
        v.State = State.Playing;
        Apply(v, p);
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
        v.Send = v.TargetSend;
        v.Coef = v.TargetCoef;
        v.Heard = true;
        return index | (v.Generation << 16);
    }

    public void Update(int handle, VoiceParams p)
    {
        if (Live(handle) is { } v) Apply(v, p);
    }

    // The mixer keeps its own place in a loop; the system's clock coming round changes nothing here.
    public void Restart(int handle) { }

    public void Pause(int handle)
    {
        if (Live(handle) is { } v && v.State is State.Playing or State.Resuming or State.Finishing) v.State = State.Pausing;
    }

    public void Resume(int handle)
    {
        if (Live(handle) is { } v && v.State is State.Paused or State.Pausing) v.State = State.Resuming;
    }

    public void Stop(int handle)
    {
        if (Live(handle) is { } v && v.State != State.Stopping)
        {
            // A paused voice is already silent.
            if (v.State == State.Paused) Release(handle & 0xFFFF);
            else v.State = State.Stopping;
        }
    }

    public void Finish(int handle)
    {
        if (Live(handle) is not { } v) return;
        if (v.Loop || v.State is State.Paused or State.Pausing) Stop(handle);
        else if (v.State is State.Playing or State.Resuming) v.State = State.Finishing;
    }

    public void EndFrame(double realSeconds, in ReverbPreset place)
    {
        if (closed) return;
        long start = Stopwatch.GetTimestamp();
        reverb.SetPreset(place);
        IAudioOutput? pace = null;
        foreach (var o in outputs)
            if (o.SetsThePace) { pace = o; break; }
        if (pace is not null)
        {
            // What the device asks for, in its blocks (or ours when it has none).
            int block = pace.BlockFrames > 0 ? Math.Min(pace.BlockFrames, MaxBlock) : MaxBlock;
            for (int wanted = pace.FramesWanted(); wanted > 0; wanted -= block) MixAndWrite(Math.Min(block, wanted));
        }
        else
        {
            owedFrames += Math.Max(0, realSeconds) * SampleRate;
            int frames = (int)Math.Floor(owedFrames + 1e-6);
            owedFrames -= frames;
            while (frames > 0)
            {
                int n = Math.Min(frames, MaxBlock);
                MixAndWrite(n);
                frames -= n;
            }
        }
        LastMixTicks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Mixes <paramref name="frames"/> (at most <see cref="MaxBlock"/>) into <paramref name="destination"/> without writing to the outputs: tests and tools.</summary>
    public void Mix(int frames, Span<short> destination)
    {
        MixBlock(frames);
        pcm.AsSpan(0, frames * 2).CopyTo(destination);
    }

    public void Shutdown()
    {
        if (closed) return;
        closed = true;
        for (int i = 0; i < MaxVoices; i++)
            if (voices[i].State != State.Free) Release(i);
        foreach (var o in outputs)
        {
            try
            {
                o.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The sound output '{o.Name}' could not be closed: {e.Message}");
            }
        }
    }

    private void MixAndWrite(int frames)
    {
        MixBlock(frames);
        var block = pcm.AsSpan(0, frames * 2);
        for (int i = 0; i < outputs.Length; i++) outputs[i].Write(block);
    }

    private void MixBlock(int frames)
    {
        int samples = frames * 2;
        for (int b = 0; b < BusCount; b++) Array.Clear(buses[b], 0, samples);
        Array.Clear(send, 0, frames);
        Array.Clear(key, 0, frames);
        bool crowded = ChooseHeard();
        for (int i = 0; i < MaxVoices; i++)
        {
            var v = voices[i];
            if (v.State == State.Free || v.State == State.Paused) continue;
            if (crowded && !heard[i])
            {
                if (KeepPlace(v, frames)) Release(i);
                continue;
            }
            if (!v.Heard)
            {
                // Back among the loudest: in from silence over this block, as a new level would come.
                v.GainL = v.GainR = 0f;
                v.Heard = true;
            }
            if (MixVoice(v, frames)) Release(i);
        }

        // Ducking: follow the level of the voices that duck, pull the music down under them.
        var music = buses[(int)AudioChannel.Music];
        var ambience = buses[(int)AudioChannel.Ambience];
        float env = duckEnvelope, duck = duckGain;
        for (int i = 0; i < frames; i++)
        {
            float k = key[i];
            env = k > env ? k : env * duckRelease;
            float target = 1f - 0.55f * MathF.Min(1f, env * 4f);
            duck += (target - duck) * (target < duck ? duckAttackCoef : duckReleaseCoef);
            music[2 * i] *= duck;
            music[2 * i + 1] *= duck;
            float air = 1f - (1f - duck) * 0.35f;
            ambience[2 * i] *= air;
            ambience[2 * i + 1] *= air;
        }
        duckEnvelope = env < 1e-9f ? 0f : env;
        duckGain = duck;

        var effects = buses[(int)AudioChannel.Effects];
        var ui = buses[(int)AudioChannel.Interface];
        for (int i = 0; i < samples; i++) master[i] = effects[i] + music[i] + ambience[i] + ui[i];
        reverb.Process(send, master, frames);
        limiter.Process(master, frames);
        for (int i = 0; i < samples; i++) pcm[i] = (short)MathF.Round(master[i] * 32767f);
        FramesMixed += frames;
    }

    /// <summary>Adds one voice to its bus; true when it has ended and can be freed.</summary>
    private bool MixVoice(Voice v, int frames)
    {
        // A voice held at silence (a music layer waiting its turn) only keeps its place.
        if (v.GainL == 0f && v.GainR == 0f && v.TargetL == 0f && v.TargetR == 0f && v.State is State.Playing or State.Finishing)
            return Advance(v, frames);
        var bus = buses[v.Bus];
        float inv = 1f / frames;
        float dl = (v.TargetL - v.GainL) * inv, dr = (v.TargetR - v.GainR) * inv;
        float ds = (v.TargetSend - v.Send) * inv, dc = (v.TargetCoef - v.Coef) * inv;
        float gl = v.GainL, gr = v.GainR, gs = v.Send, coef = v.Coef;
        float fade = v.Fade, fadeStep = 0f;
        bool ending = false;
        switch (v.State)
        {
            case State.Stopping:
            case State.Pausing:
                fadeStep = -1f / FadeFrames;
                break;
            case State.Resuming:
                fadeStep = 1f / FadeFrames;
                break;
        }
        float lowL = v.LowL, lowR = v.LowR;
        double pos = v.Position, step = v.Step;
        int ch = v.Channels, length = v.Frames;
        var data = v.Data;
        var stream = v.Stream;
        if (stream is not null)
        {
            long first = (long)pos;
            stream.Ensure(first, first + (long)(frames * step) + 2);
        }
        bool ducks = v.Ducks;
        int i = 0;
        for (; i < frames; i++)
        {
            long at = (long)pos;
            float t = (float)(pos - at);
            float l, r;
            if (stream is not null)
            {
                if (stream.Ended && at >= stream.End)
                {
                    ending = true;
                    break;
                }
                l = stream.At(at, 0) + (stream.At(at + 1, 0) - stream.At(at, 0)) * t;
                r = ch == 2 ? stream.At(at, 1) + (stream.At(at + 1, 1) - stream.At(at, 1)) * t : l;
            }
            else
            {
                if (at >= length)
                {
                    if (!v.Loop)
                    {
                        ending = true;
                        break;
                    }
                    pos -= length * Math.Floor(pos / length);
                    at = (long)pos;
                    t = (float)(pos - at);
                }
                long next = at + 1;
                if (next >= length) next = v.Loop ? 0 : -1;
                int a = (int)at * ch;
                if (ch == 1)
                {
                    float s0 = data![a], s1 = next >= 0 ? data[(int)next] : 0f;
                    l = r = s0 + (s1 - s0) * t;
                }
                else
                {
                    int b = (int)next * 2;
                    float l0 = data![a], r0 = data[a + 1];
                    float l1 = next >= 0 ? data[b] : 0f, r1 = next >= 0 ? data[b + 1] : 0f;
                    l = l0 + (l1 - l0) * t;
                    r = r0 + (r1 - r0) * t;
                }
            }
            // The muffle: a one-pole low-pass, open (coefficient 1) for a clear sound.
            lowL += coef * (l - lowL);
            lowR += coef * (r - lowR);
            float f = fade;
            float outL = lowL * gl * f, outR = lowR * gr * f;
            bus[2 * i] += outL;
            bus[2 * i + 1] += outR;
            float mono = (outL + outR) * 0.5f;
            send[i] += mono * gs;
            if (ducks) key[i] += MathF.Abs(mono);
            gl += dl;
            gr += dr;
            gs += ds;
            coef += dc;
            if (fadeStep != 0f)
            {
                fade += fadeStep;
                if (fade <= 0f)
                {
                    fade = 0f;
                    i++;
                    pos += step;
                    break;
                }
                if (fade >= 1f)
                {
                    fade = 1f;
                    fadeStep = 0f;
                }
            }
            pos += step;
        }
        v.Position = pos;
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
        v.Send = v.TargetSend;
        v.Coef = v.TargetCoef;
        v.LowL = MathF.Abs(lowL) < 1e-15f ? 0f : lowL;
        v.LowR = MathF.Abs(lowR) < 1e-15f ? 0f : lowR;
        v.Fade = fade;
        if (ending) return true;
        switch (v.State)
        {
            case State.Stopping when fade <= 0f:
                return true;
            case State.Pausing when fade <= 0f:
                v.State = State.Paused;
                break;
            case State.Resuming when fade >= 1f:
                v.State = State.Playing;
                break;
        }
        return false;
    }

    // More effect voices than the budget: marks the loudest of them (and every other bus's voice) heard. False
    // when all fit, and then every voice is mixed as it always was.
    private bool ChooseHeard()
    {
        int count = 0;
        for (int i = 0; i < MaxVoices; i++)
        {
            var v = voices[i];
            if (v.State == State.Free || v.State == State.Paused || v.Bus != (int)AudioChannel.Effects) continue;
            // Sorted ascending: the loudest first. What it will sound like decides, and a voice heard already
            // keeps a little advantage so that two of equal level do not trade places every block.
            float level = MathF.Max(v.TargetL, v.TargetR) * v.Fade;
            loudness[count] = -(v.Heard ? level * 1.25f : level);
            byLoudness[count] = i;
            count++;
        }
        if (count <= MixedEffectVoices) return false;
        Array.Sort(loudness, byLoudness, 0, count);
        Array.Fill(heard, true);
        for (int k = MixedEffectVoices; k < count; k++) heard[byLoudness[k]] = false;
        return true;
    }

    // A voice left out of a crowded block: a voice that was heard fades out over it; then it only keeps its place.
    private bool KeepPlace(Voice v, int frames)
    {
        if (v.Heard)
        {
            v.Heard = false;
            float l = v.TargetL, r = v.TargetR;
            v.TargetL = v.TargetR = 0f;
            bool over = MixVoice(v, frames);
            v.TargetL = l;
            v.TargetR = r;
            v.GainL = v.GainR = 0f;
            return over;
        }
        switch (v.State)
        {
            case State.Stopping:
                return true;
            case State.Pausing:
                v.State = State.Paused;
                v.Fade = 0f;
                return false;
            case State.Resuming:
                v.State = State.Playing;
                v.Fade = 1f;
                break;
        }
        return Advance(v, frames);
    }

    private static bool Advance(Voice v, int frames)
    {
        double next = v.Position + v.Step * frames;
        if (v.Stream is { } stream)
        {
            stream.Ensure((long)next, (long)next + 2);
            v.Position = next;
            return stream.Ended && (long)next >= stream.End;
        }
        if (next >= v.Frames)
        {
            if (!v.Loop) return true;
            next -= v.Frames * Math.Floor(next / v.Frames);
        }
        v.Position = next;
        v.LowL = v.LowR = 0f;
        return false;
    }

    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private static void Apply(Voice v, in VoiceParams p)
    {
        float volume = float.IsFinite(p.Volume) ? Math.Clamp(p.Volume, 0f, 4f) : 0f;
        float pan = float.IsFinite(p.Pan) ? Math.Clamp(p.Pan, -1f, 1f) : 0f;
        float l, r;
        if (v.Channels == 1)
        {
            // Equal power, raised so the centre is at full level: the near side stays whole as a sound moves to it.
            float angle = (pan + 1f) * MathF.PI * 0.25f;
            l = MathF.Min(1f, Sqrt2 * MathF.Cos(angle));
            r = MathF.Min(1f, Sqrt2 * MathF.Sin(angle));
        }
        else
        {
            l = MathF.Min(1f, 1f - pan);
            r = MathF.Min(1f, 1f + pan);
        }
        v.TargetL = volume * l;
        v.TargetR = volume * r;
        v.TargetSend = float.IsFinite(p.Send) ? Math.Clamp(p.Send, 0f, 1f) : 0f;
        float muffle = float.IsFinite(p.Muffle) ? Math.Clamp(p.Muffle, 0f, 1f) : 0f;
        // 0 leaves the sound open; 1 closes it to about 700 Hz.
        float hz = 16000f * MathF.Pow(700f / 16000f, muffle);
        v.TargetCoef = muffle <= 0f ? 1f : 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
        float pitch = float.IsFinite(p.Pitch) ? Math.Clamp(p.Pitch, 0f, 3f) : 1f;
        v.Step = v.Rate * pitch;
        v.Bus = (int)p.Bus is >= 0 and < BusCount ? (int)p.Bus : 0;
        v.Ducks = p.Ducks;
    }

    private Voice? Live(int handle)
    {
        if (handle < 0 || closed) return null;
        int index = handle & 0xFFFF;
        if (index >= MaxVoices) return null;
        var v = voices[index];
        return v.State != State.Free && v.Generation == (handle >> 16) ? v : null;
    }

    private void Release(int index)
    {
        var v = voices[index];
        if (v.State == State.Free) return;
        v.State = State.Free;
        v.Clip = null;
        v.Data = null;
        v.Stream?.Dispose();
        v.Stream = null;
        free[freeCount++] = index;
    }
}
