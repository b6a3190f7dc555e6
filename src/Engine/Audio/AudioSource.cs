using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Plays clips from this object: one main clip (looping or not) and any number of overlapping one-shots.
/// 3D loudness (by <see cref="SpatialBlend"/>) follows the distance to the listener each frame. Playback
/// runs on real time, so sounds finish while game time is frozen; a voice plays until its clip's length,
/// divided by the pitch, has passed; a loop until it is stopped. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;

    internal int mainVoice = -1;
    internal int voiceCount;
    internal bool autoPlayPending;
    internal bool destroyWhenDone;
    internal bool pointPooled;
    internal double releaseAt;
    private bool warnedDisabled, warnedNoClip;

    public AudioClip? Clip { get; set; }

    /// <summary>Which of the player's volume controls this source answers to besides the master volume.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. 0..3; 0 holds the voice where it is.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 3f);
    }

    /// <summary>0 plays flat (2D), 1 fully by distance and direction to the listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Full volume within this distance.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = MathF.Max(0f, float.IsNaN(value) ? 1f : value);
    }

    /// <summary>Where the falloff stops: held beyond (logarithmic) or silent (linear).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = MathF.Max(0f, float.IsNaN(value) ? 500f : value);
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>How much of this source goes to the place's reverb and echo, 0..1 (its loudness is applied on top).</summary>
    public float ReverbSend
    {
        get => reverbSend;
        set => reverbSend = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    private float reverbSend = 0.35f;

    /// <summary>The music dips under this source while it sounds: the player's gunfire, the boss's roar.</summary>
    public bool DucksMusic { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> when enabled. Checked after the frame's updates, so a clip set right after adding the source is played, and turning this off at once prevents it.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the main clip or any one-shot of this source is sounding.</summary>
    public bool IsPlaying => voiceCount > 0;

    /// <summary>Seconds into the main clip; 0 when it does not play.</summary>
    public float Time => mainVoice >= 0 ? Audio.VoiceTime(mainVoice) : 0f;

    public bool IsPaused => mainVoice >= 0 && Audio.IsVoicePaused(mainVoice);

    /// <summary>The loudness this source would have at the listener now (volume × falloff), for tools and tests.</summary>
    public float CurrentGain => Audio.GainOf(this, 1f);

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main clip if it plays; one-shots go on.</summary>
    public void Play()
    {
        autoPlayPending = false;
        if (!CanPlay()) return;
        var sys = Audio;
        if (mainVoice >= 0) sys.StopVoice(mainVoice);
        if (Clip is null) return;
        mainVoice = sys.StartVoice(this, Clip, 1f, Loop, main: true);
    }

    /// <summary>Plays a clip once over whatever this source already plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShot(clip, volumeScale, 1f);

    /// <summary>As <see cref="PlayOneShot(AudioClip?, float)"/>, this one voice at pitch × <paramref name="pitchScale"/> (a take's own pitch).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale, float pitchScale)
    {
        if (clip is null)
        {
            if (!warnedNoClip)
            {
                warnedNoClip = true;
                Log.Warning($"AudioSource on '{GameObject.Name}': PlayOneShot without a clip.", GameObject);
            }
            return;
        }
        if (!CanPlay()) return;
        Audio.StartVoice(this, clip, float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale), loop: false, main: false,
            float.IsFinite(pitchScale) ? Math.Clamp(pitchScale, 0.1f, 3f) : 1f);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        autoPlayPending = false;
        if (voiceCount > 0) Audio.StopAll(this);
    }

    public void Pause()
    {
        if (voiceCount > 0) Audio.PauseAll(this, true);
    }

    public void UnPause()
    {
        if (voiceCount > 0) Audio.PauseAll(this, false);
    }

    /// <summary>Plays a clip in 3D at a point, from a temporary object that is destroyed when the clip ends.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Clip = clip;
        source.destroyWhenDone = true;
        source.Play();
        return source;
    }

    /// <summary>
    /// Plays a clip in 3D at a point from a pooled "One shot audio" object, handed back when the clip
    /// ends or when <paramref name="releaseAfter"/> game seconds have passed, whichever comes first
    /// (a pitch below 1 is then cut at the clip's nominal length). For sounds made many times a second,
    /// such as impacts: after the pool has grown to the most sounding at once, nothing is allocated.
    /// </summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume, float pitch, float minDistance, float releaseAfter)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var source = Audio.RentPointSource(position, releaseAfter);
        source.Volume = volume;
        source.Pitch = pitch;
        source.MinDistance = minDistance;
        source.Clip = clip;
        source.Play();
        return source;
    }

    protected override void OnEnable()
    {
        if (!PlayOnAwake) return;
        autoPlayPending = true;
        Audio.QueueAutoPlay(this);
    }

    protected override void OnDisable()
    {
        autoPlayPending = false;
        if (voiceCount > 0) Audio.StopAll(this);
    }

    protected override void OnCopiedFromTemplate()
    {
        mainVoice = -1;
        voiceCount = 0;
        autoPlayPending = false;
        warnedDisabled = warnedNoClip = false;
    }

    internal void AutoPlay()
    {
        if (!autoPlayPending) return;
        autoPlayPending = false;
        if (PlayOnAwake && Clip is not null && IsActiveAndEnabled && mainVoice < 0) Play();
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        if (!warnedDisabled && !IsDestroyed)
        {
            warnedDisabled = true;
            Log.Warning($"AudioSource on '{GameObject.Name}' is disabled and cannot play.", GameObject);
        }
        return false;
    }

    private static AudioSystem Audio => AudioSystem.Of(Runtime.Current);
}
