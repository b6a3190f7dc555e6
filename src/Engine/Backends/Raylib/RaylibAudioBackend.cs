using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Sound through the audio device. Each clip is uploaded once as a sound; overlapping voices of a clip
/// play on aliases of it (they share its samples), taken from a pool per clip. The audio system's own
/// clock decides when a voice ends or loops; this backend only follows. Without a device,
/// <see cref="Open"/> returns the silent backend instead, after one warning.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // More simultaneous voices of one clip than this are not heard; the clock still runs for them.
    private const int MaxVoicesPerClip = 12;

    private sealed class ClipSounds
    {
        public Sound Source;
        public bool Valid;
        public readonly Stack<Sound> Idle = new();
        public int Aliases;
        public bool SourceInUse;
    }

    private struct Slot
    {
        public Sound Sound;
        public ClipSounds? Owner;
        public bool IsSource;
        public bool InUse;
        public bool Loop;
        public bool Paused;
        public bool RestartedEarly;
    }

    private readonly Dictionary<AudioClip, ClipSounds> sounds = new(ReferenceEqualityComparer.Instance);
    private Slot[] slots = new Slot[64];
    private readonly Stack<int> freeSlots = new();
    private int slotHighWater;
    private bool closed;

    private RaylibAudioBackend() { }

    public string Name => "raylib";

    public bool IsAudible => !closed;

    /// <summary>Opens the audio device, or falls back to silence (one warning) when there is none.</summary>
    public static IAudioBackend Open()
    {
        string said;
        try
        {
            AlsaErrors.Silence();
            // What raylib says of a device that fails goes into the one warning below.
            RaylibLog.Hold();
            Raylib_cs.Raylib.InitAudioDevice();
            bool ready = Raylib_cs.Raylib.IsAudioDeviceReady();
            said = RaylibLog.Release(folded: !ready);
            if (ready) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio library could not be loaded ({e.GetType().Name}); the game runs without sound.");
            return new SilentAudioBackend();
        }
        Log.Warning(said.Length > 0 ? $"No audio device is available ({said}); the game runs without sound." : "No audio device is available; the game runs without sound.");
        return new SilentAudioBackend();
    }

    public void Preload(AudioClip clip) => Sounds(clip);

    public int Start(AudioClip clip, VoiceParams p, bool loop)
    {
        if (closed) return -1;
        var owner = Sounds(clip);
        if (!owner.Valid) return -1;

        Sound sound;
        bool isSource = false;
        if (!owner.SourceInUse)
        {
            sound = owner.Source;
            owner.SourceInUse = isSource = true;
        }
        else if (owner.Idle.Count > 0) sound = owner.Idle.Pop();
        else if (owner.Aliases < MaxVoicesPerClip - 1)
        {
            // Only a valid sound may be aliased: an alias of an invalid one takes the process down.
            sound = Raylib_cs.Raylib.LoadSoundAlias(owner.Source);
            owner.Aliases++;
        }
        else return -1;

        int handle = freeSlots.Count > 0 ? freeSlots.Pop() : NewSlot();
        slots[handle] = new Slot { Sound = sound, Owner = owner, IsSource = isSource, InUse = true, Loop = loop };
        Apply(sound, p);
        Raylib_cs.Raylib.PlaySound(sound);
        return handle;
    }

    public void Update(int handle, VoiceParams p)
    {
        if (!Live(handle)) return;
        ref var slot = ref slots[handle];
        Apply(slot.Sound, p);
        // The device may finish a loop a moment before the system's clock comes round: start it again
        // at once rather than leave a gap until the wrap.
        if (slot.Loop && !slot.Paused && !slot.RestartedEarly && !Raylib_cs.Raylib.IsSoundPlaying(slot.Sound))
        {
            Raylib_cs.Raylib.PlaySound(slot.Sound);
            slot.RestartedEarly = true;
        }
    }

    public void Restart(int handle)
    {
        if (!Live(handle)) return;
        ref var slot = ref slots[handle];
        if (slot.RestartedEarly)
        {
            // Update already started it again when the device ran ahead of the clock.
            slot.RestartedEarly = false;
            return;
        }
        Raylib_cs.Raylib.StopSound(slot.Sound);
        Raylib_cs.Raylib.PlaySound(slot.Sound);
    }

    public void Pause(int handle)
    {
        if (!Live(handle)) return;
        slots[handle].Paused = true;
        Raylib_cs.Raylib.PauseSound(slots[handle].Sound);
    }

    public void Resume(int handle)
    {
        if (!Live(handle)) return;
        slots[handle].Paused = false;
        Raylib_cs.Raylib.ResumeSound(slots[handle].Sound);
    }

    public void Stop(int handle)
    {
        if (!Live(handle)) return;
        ref var slot = ref slots[handle];
        Raylib_cs.Raylib.StopSound(slot.Sound);
        if (slot.IsSource) slot.Owner!.SourceInUse = false;
        else slot.Owner!.Idle.Push(slot.Sound);
        slot = default;
        freeSlots.Push(handle);
    }

    public void Shutdown()
    {
        if (closed) return;
        closed = true;
        for (int i = 0; i < slotHighWater; i++)
            if (slots[i].InUse) Raylib_cs.Raylib.StopSound(slots[i].Sound);
        foreach (var s in sounds.Values)
        {
            if (!s.Valid) continue;
            // Aliases first: they point into the source's samples.
            while (s.Idle.Count > 0) Raylib_cs.Raylib.UnloadSoundAlias(s.Idle.Pop());
            for (int i = 0; i < slotHighWater; i++)
                if (slots[i].InUse && ReferenceEquals(slots[i].Owner, s) && !slots[i].IsSource) Raylib_cs.Raylib.UnloadSoundAlias(slots[i].Sound);
            Raylib_cs.Raylib.UnloadSound(s.Source);
        }
        sounds.Clear();
        Array.Clear(slots);
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private bool Live(int handle) => !closed && handle >= 0 && handle < slotHighWater && slots[handle].InUse;

    private int NewSlot()
    {
        if (slotHighWater == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        return slotHighWater++;
    }

    private static void Apply(Sound s, VoiceParams p)
    {
        Raylib_cs.Raylib.SetSoundVolume(s, Math.Clamp(p.Volume, 0f, 1f));
        // raylib 5.5 pans 1 = left, 0 = right.
        Raylib_cs.Raylib.SetSoundPan(s, 0.5f - 0.5f * Math.Clamp(p.Pan, -1f, 1f));
        Raylib_cs.Raylib.SetSoundPitch(s, MathF.Max(p.Pitch, 0.01f));
    }

    private ClipSounds Sounds(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        s = new ClipSounds();
        sounds[clip] = s;
        if (closed || clip.FrameCount == 0) return s;

        var pcm = clip.Pcm16;
        uint bytes = (uint)(pcm.Length * sizeof(short));
        // The wave's memory comes from raylib's allocator, so UnloadWave can free it.
        void* data = Raylib_cs.Raylib.MemAlloc(bytes);
        fixed (short* src = pcm) Buffer.MemoryCopy(src, data, bytes, bytes);
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount, // frames, despite the name
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = data,
        };
        s.Source = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        s.Valid = Raylib_cs.Raylib.IsSoundValid(s.Source);
        if (!s.Valid) Log.Warning($"Sound '{clip.Name}' could not be loaded by the audio device; it stays silent.");
        return s;
    }
}
