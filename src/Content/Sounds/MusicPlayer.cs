using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Plays a scene's music on the music channel: a theme, the place's air under it, and the fight loop,
/// which swells while zombies of a wave are about and sinks to a murmur between waves. Levels ease on
/// real time, so they go on while game time is frozen. Flat (not placed in the world), looping.
/// </summary>
public sealed class MusicPlayer : Component
{
    public AudioClip? theme;
    public AudioClip? ambience;
    public AudioClip? fight;
    public float themeVolume = 0.5f;
    public float ambienceVolume = 0.45f;
    public float fightVolume = 0.45f;
    public float fightRest = 0.06f;
    /// <summary>Seconds to go most of the way to a new level.</summary>
    public float ease = 1.5f;

    private AudioSource? themeSource, ambienceSource, fightSource;

    protected override void Start()
    {
        themeSource = Voice(theme);
        ambienceSource = Voice(ambience);
        fightSource = Voice(fight);
    }

    /// <summary>Changes the air (a level switched on in a scene that holds several places).</summary>
    public void SetAmbience(AudioClip? clip)
    {
        ambience = clip;
        if (ambienceSource == null) return;
        ambienceSource.Stop();
        ambienceSource.Clip = clip;
        ambienceSource.Volume = 0f;
        if (clip != null) ambienceSource.Play();
    }

    private AudioSource? Voice(AudioClip? clip)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.Channel = AudioChannel.Music;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Volume = 0f;
        source.Clip = clip;
        if (clip != null) source.Play();
        return source;
    }

    protected override void Update()
    {
        float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * 2f / MathF.Max(0.05f, ease));
        Ease(themeSource, themeVolume, k);
        Ease(ambienceSource, ambienceVolume, k);
        Ease(fightSource, LevelManager.activeZombies.Count > 0 ? fightVolume : fightRest, k);
    }

    private static void Ease(AudioSource? source, float target, float k)
    {
        if (source == null || source.Clip == null) return;
        source.Volume += (target - source.Volume) * k;
    }
}
