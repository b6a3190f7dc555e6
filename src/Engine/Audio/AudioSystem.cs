using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Keeps every sounding voice: its clock (real time × pitch), its loudness and pan from the source's
/// falloff to the listener, and its backend handle. Voices advance after LateUpdate, starting with the
/// frame after they started, so a clip plays for its length in frames of real time on every backend.
/// While a pause or a fullscreen ad holds the game (<see cref="TimeStates"/>) every voice is held where it
/// is, new ones too, and goes on when the hold ends; a frozen time scale alone stops no sound.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Time;
        public float VolumeScale;
        public float PitchScale;
        public int Handle;
        public int StartFrame;
        public bool Active, Loop, Main, Paused, Held;
    }

    private Voice[] voices = new Voice[64];
    private int[] free = new int[64];
    private int freeCount;
    private int highWater;
    private int activeCount;
    private IAudioBackend backend = new SilentAudioBackend();
    private readonly List<AudioListener> listeners = new();
    private readonly List<AudioSource> autoPlay = new();
    private bool warnedListeners;
    private bool holding;
    private double mixedUntil = double.NaN;
    private readonly List<AudioSource> pointFree = new();
    private readonly List<AudioSource> pointBusy = new();

    public static AudioSystem Of(Runtime runtime) => runtime.GetSystem<AudioSystem>() ?? runtime.AddSystem(new AudioSystem());

    public IAudioBackend Backend => backend;

    /// <summary>The enabled listener sources are heard from; the first one when a scene has several.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Scales every voice, 0..1; like the channel volumes, a change reaches the voices sounding now.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Scales the voices of <see cref="AudioChannel.Effects"/> sources, 0..1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Scales the voices of <see cref="AudioChannel.Music"/> and <see cref="AudioChannel.Ambience"/> sources, 0..1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>How the place the listener is in answers sounds; scenes set it from their place.</summary>
    public ReverbPreset Place { get; set; } = ReverbPreset.Dry;

    /// <summary>The mixer when sound is mixed here (a device or a file takes it), else null.</summary>
    public AudioMixer? Mixer => backend as AudioMixer;

    public int ActiveVoiceCount => activeCount;

    /// <summary>True while the voices are held for a pause or an ad.</summary>
    public bool IsHolding => holding;

    /// <summary>Chooses where sound goes (the App picks a device backend, tests and the headless host keep the silent one). Voices sounding now go on silently until they restart.</summary>
    public void UseBackend(IAudioBackend newBackend)
    {
        ArgumentNullException.ThrowIfNull(newBackend);
        if (ReferenceEquals(newBackend, backend)) return;
        for (int i = 0; i < highWater; i++)
        {
            if (!voices[i].Active || voices[i].Handle < 0) continue;
            backend.Stop(voices[i].Handle);
            voices[i].Handle = -1;
        }
        backend.Shutdown();
        backend = newBackend;
    }

    public void Preload(AudioClip clip) => backend.Preload(clip);

    public override void LateUpdate(float dt)
    {
        for (int i = 0; i < autoPlay.Count; i++)
        {
            var s = autoPlay[i];
            if (!s.IsDestroyed) s.AutoPlay();
        }
        autoPlay.Clear();
        if (holding != TimeStates.FreezesGame) Hold(!holding);

        double step = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;
        var (listenerPos, listenerRight, listenerForward) = ListenerPose();
        for (int i = 0; i < highWater; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active) continue;
            var src = v.Source!;
            if (src.IsDestroyed)
            {
                StopVoice(i);
                continue;
            }
            if (!v.Paused && !v.Held && v.StartFrame != frame)
            {
                v.Time += step * src.Pitch * v.PitchScale;
                double length = v.Clip!.Length;
                if (v.Time >= length)
                {
                    if (!v.Loop || length <= 0)
                    {
                        // The clip has run its length: the backend lets it sound out rather than cut it.
                        if (v.Handle >= 0) backend.Finish(v.Handle);
                        v.Handle = -1;
                        StopVoice(i);
                        continue;
                    }
                    v.Time -= Math.Floor(v.Time / length) * length;
                    if (v.Handle >= 0) backend.Restart(v.Handle);
                }
            }
            if (v.Handle >= 0) backend.Update(v.Handle, Params(src, v.VolumeScale, listenerPos, listenerRight, listenerForward, v.PitchScale));
        }
        ReleasePointSources();
        // The mix follows real time exactly (the simulated clock in the headless host).
        double now = Time.UnscaledTimeExact;
        double elapsed = double.IsNaN(mixedUntil) ? step : now - mixedUntil;
        mixedUntil = now;
        backend.EndFrame(Math.Max(0, elapsed), Place);
        if (backend is AudioMixer mixer) Runtime.Current.Profiler.RecordMix(mixer.LastMixTicks);
    }

    private void Hold(bool hold)
    {
        holding = hold;
        for (int i = 0; i < highWater; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active || v.Held == hold) continue;
            v.Held = hold;
            if (v.Handle < 0 || v.Paused) continue;
            if (hold) backend.Pause(v.Handle);
            else backend.Resume(v.Handle);
        }
    }

    // ---- pooled point sources, for AudioSource.PlayClipAtPoint ----

    /// <summary>
    /// Makes pooled point sources now (a scene's load) until <paramref name="count"/> exist, so that a fight's
    /// impacts play from sources made ahead. They go with the scene, like the ones made when needed.
    /// </summary>
    public void ReservePointSources(int count)
    {
        pointFree.EnsureCapacity(count);
        pointBusy.EnsureCapacity(count);
        for (int have = pointFree.Count + pointBusy.Count; have < count; have++) pointFree.Add(NewPointSource());
    }

    private static AudioSource NewPointSource()
    {
        var go = new GameObject("One shot audio");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.pointPooled = true;
        return s;
    }

    internal AudioSource RentPointSource(Vector3 position, float releaseAfter)
    {
        AudioSource? s = null;
        while (s is null && pointFree.Count > 0)
        {
            var c = pointFree[^1];
            pointFree.RemoveAt(pointFree.Count - 1);
            if (!c.IsDestroyed) s = c;
        }
        s ??= NewPointSource();
        s.Loop = false;
        s.Mute = false;
        s.SpatialBlend = 1f;
        s.MaxDistance = 500f;
        s.Rolloff = AudioRolloff.Logarithmic;
        s.releaseAt = Time.GameTimeExact + Math.Max(0f, float.IsNaN(releaseAfter) ? 0f : releaseAfter);
        s.Transform.Position = position;
        s.GameObject.SetActive(true);
        pointBusy.Add(s);
        return s;
    }

    private void ReleasePointSources()
    {
        double now = Time.GameTimeExact;
        for (int i = pointBusy.Count - 1; i >= 0; i--)
        {
            var s = pointBusy[i];
            bool gone = s.IsDestroyed;
            if (!gone && s.voiceCount > 0 && now < s.releaseAt && s.GameObject.ActiveSelf) continue;
            pointBusy[i] = pointBusy[^1];
            pointBusy.RemoveAt(pointBusy.Count - 1);
            if (gone) continue;
            s.Clip = null;
            s.GameObject.SetActive(false);
            pointFree.Add(s);
        }
    }

    public override void SceneUnloaded()
    {
        autoPlay.RemoveAll(static s => s.IsDestroyed);
        pointFree.RemoveAll(static s => s.IsDestroyed);
        pointBusy.RemoveAll(static s => s.IsDestroyed);
    }

    public override void Shutdown()
    {
        for (int i = 0; i < highWater; i++)
            if (voices[i].Active) StopVoice(i);
        backend.Shutdown();
        backend = new SilentAudioBackend();
    }

    // ---- voices, for AudioSource ----

    internal int StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool main, float pitchScale = 1f)
    {
        int i;
        if (freeCount > 0) i = free[--freeCount];
        else
        {
            if (highWater == voices.Length)
            {
                Array.Resize(ref voices, voices.Length * 2);
                Array.Resize(ref free, free.Length * 2);
            }
            i = highWater++;
        }
        var (pos, right, forward) = ListenerPose();
        voices[i] = new Voice
        {
            Source = source,
            Clip = clip,
            VolumeScale = volumeScale,
            PitchScale = pitchScale,
            Loop = loop,
            Main = main,
            Active = true,
            StartFrame = Time.FrameCount,
            Handle = backend.Start(clip, Params(source, volumeScale, pos, right, forward, pitchScale), loop),
            Held = holding,
        };
        if (holding && voices[i].Handle >= 0) backend.Pause(voices[i].Handle);
        activeCount++;
        source.voiceCount++;
        return i;
    }

    internal void StopVoice(int i)
    {
        ref var v = ref voices[i];
        if (!v.Active) return;
        if (v.Handle >= 0) backend.Stop(v.Handle);
        var src = v.Source!;
        src.voiceCount--;
        if (v.Main && src.mainVoice == i) src.mainVoice = -1;
        v = default;
        free[freeCount++] = i;
        activeCount--;
        if (src.destroyWhenDone && src.voiceCount == 0 && !src.IsDestroyed) EngineObject.Destroy(src.GameObject);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = 0; i < highWater; i++)
            if (voices[i].Active && ReferenceEquals(voices[i].Source, source)) StopVoice(i);
    }

    internal void PauseAll(AudioSource source, bool pause)
    {
        for (int i = 0; i < highWater; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active || !ReferenceEquals(v.Source, source) || v.Paused == pause) continue;
            v.Paused = pause;
            if (v.Handle < 0 || v.Held) continue;
            if (pause) backend.Pause(v.Handle);
            else backend.Resume(v.Handle);
        }
    }

    internal float VoiceTime(int i) => voices[i].Active ? (float)voices[i].Time : 0f;

    internal bool IsVoicePaused(int i) => voices[i].Active && voices[i].Paused;

    internal void QueueAutoPlay(AudioSource source) => autoPlay.Add(source);

    internal float GainOf(AudioSource source, float volumeScale)
    {
        var (pos, right, forward) = ListenerPose();
        return Params(source, volumeScale, pos, right, forward).Volume;
    }

    internal void AddListener(AudioListener listener)
    {
        if (listeners.Contains(listener)) return;
        listeners.Add(listener);
        if (listeners.Count > 1 && !warnedListeners)
        {
            warnedListeners = true;
            Log.Warning($"More than one audio listener is enabled ('{listeners[0].GameObject.Name}', '{listener.GameObject.Name}'); sound is heard from the first.", listener.GameObject);
        }
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    private (Vector3 Position, Vector3 Right, Vector3 Forward) ListenerPose()
    {
        var l = Listener;
        if (l is null || l.IsDestroyed) return (Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        return (l.Transform.Position, l.Transform.Right, l.Transform.Forward);
    }

    private static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Metres over which a far sound loses its highs to the air.</summary>
    private const float AirMetres = 60f;

    private VoiceParams Params(AudioSource s, float volumeScale, Vector3 listenerPos, Vector3 listenerRight, Vector3 listenerForward, float pitchScale = 1f)
    {
        float channel = s.Channel is AudioChannel.Music or AudioChannel.Ambience ? MusicVolume : EffectsVolume;
        float gain = s.Mute ? 0f : s.Volume * volumeScale * Unit(MasterVolume) * Unit(channel);
        float pan = 0f, muffle = 0f;
        float send = s.ReverbSend;
        float blend = s.SpatialBlend;
        if (blend > 0f)
        {
            var offset = s.Transform.Position - listenerPos;
            float d = offset.Length();
            float fall = AudioFalloff.Gain(d, s.MinDistance, s.MaxDistance, s.Rolloff);
            gain *= 1f + (fall - 1f) * blend;
            if (d > 1e-4f)
            {
                var dir = offset / d;
                pan = Math.Clamp(Vector3.Dot(dir, listenerRight), -1f, 1f) * blend;
                // Behind the head a sound is duller; far away the air takes its highs.
                float behind = MathF.Max(0f, -Vector3.Dot(dir, listenerForward));
                muffle = Math.Clamp(0.35f * behind + MathF.Max(0f, d - s.MinDistance) / AirMetres, 0f, 0.8f) * blend;
            }
            // A far sound is heard more through the place than directly: its reverb falls slower than it does.
            send *= MathF.Min(1f, MathF.Sqrt(fall) * 1.4f) * blend + (1f - blend);
        }
        // Music and the interface are not in the place.
        if (s.Channel is AudioChannel.Music or AudioChannel.Interface) send = 0f;
        return new VoiceParams(gain, pan, s.Pitch * pitchScale, s.Channel, send, muffle, s.DucksMusic);
    }
}
