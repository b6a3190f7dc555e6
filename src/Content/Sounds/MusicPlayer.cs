using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Plays a scene's music: a theme (the menu's, the cutscene's cue), the place's air on the ambience bus, and
/// the place's three layers in step, crossfaded by the fight's intensity: the calm layer between waves, the
/// fight layer rising with the zombies about, the boss layer while the boss lives. When the fight is decided
/// the layers fall away under the win or lose sting. Levels ease on real time, so they go on while game time
/// is frozen; every voice is flat and loops.
/// </summary>
public sealed class MusicPlayer : Component
{
    public AudioClip? theme;
    public AudioClip? ambience;
    public MusicLibrary.PlaceMusic? layers;
    public AudioClip? winSting, loseSting;
    public float themeVolume = 0.6f;
    public float ambienceVolume = 0.55f;
    public float calmVolume = 0.55f;
    public float fightVolume = 0.6f;
    public float bossVolume = 0.65f;
    /// <summary>Zombies about at which the fight layer is at its fullest.</summary>
    public int fullFightAt = 6;
    /// <summary>Seconds to go most of the way to a new level.</summary>
    public float ease = 1.5f;
    /// <summary>False for a cue that plays once (the cutscene's).</summary>
    public bool loopTheme = true;

    private AudioSource? themeSource, ambienceSource, calmSource, fightSource, bossSource, stingSource;
    private float stingVolume = 0.9f;

    protected override void Awake()
    {
        // The levels are the content's mix; a scene may set its own after (the cutscene's cue plays at 1).
        var mix = GameContent.Current.Mix;
        themeVolume = mix.Theme;
        ambienceVolume = mix.Air;
        calmVolume = mix.Calm;
        fightVolume = mix.Fight;
        bossVolume = mix.Boss;
        stingVolume = mix.Sting;
        fullFightAt = mix.FullFightAt;
        ease = mix.Ease;
    }
    private float intensity;
    private bool decided;

    /// <summary>How hard the fight is now, 0..1, as the layers follow it.</summary>
    public float Intensity => intensity;

    protected override void Start()
    {
        themeSource = Voice(theme, AudioChannel.Music, loopTheme);
        ambienceSource = Voice(ambience, AudioChannel.Ambience, true);
        StartLayers();
        stingSource = Voice(null, AudioChannel.Music, false);
    }

    /// <summary>Changes the place (a level switched on in a scene that holds several): its air and its layers.</summary>
    public void SetPlace(AudioClip? air, MusicLibrary.PlaceMusic? music)
    {
        ambience = air;
        layers = music;
        if (ambienceSource != null) Restart(ambienceSource, air);
        if (calmSource != null) StartLayers();
    }

    /// <summary>Changes the air alone.</summary>
    public void SetAmbience(AudioClip? clip) => SetPlace(clip, layers);

    private void StartLayers()
    {
        // Started in one frame, the loops stay in step: they share a tempo and their lengths divide each other.
        calmSource ??= Voice(null, AudioChannel.Music, true);
        fightSource ??= Voice(null, AudioChannel.Music, true);
        bossSource ??= Voice(null, AudioChannel.Music, true);
        Restart(calmSource, layers?.Calm);
        Restart(fightSource, layers?.Fight);
        Restart(bossSource, layers?.Boss);
    }

    private static void Restart(AudioSource source, AudioClip? clip)
    {
        source.Stop();
        source.Clip = clip;
        source.Volume = 0f;
        if (clip != null) source.Play();
    }

    private AudioSource Voice(AudioClip? clip, AudioChannel channel, bool loop)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.Channel = channel;
        source.Loop = loop;
        source.PlayOnAwake = false;
        source.ReverbSend = 0f;
        source.Volume = 0f;
        source.Clip = clip;
        if (clip != null) source.Play();
        return source;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        float k = 1f - MathF.Exp(-dt * 2f / MathF.Max(0.05f, ease));
        int about = LevelManager.activeZombies.Count;
        bool boss = BossZombie.Current != null && BossZombie.Current.Alive;
        float target = Math.Clamp(about / (float)Math.Max(1, fullFightAt), 0f, 1f);
        if (about > 0) target = MathF.Max(target, 0.45f);
        intensity += (target - intensity) * k;

        var ui = UIManager.Instance;
        if (!decided && ui != null)
        {
            bool won = ui.winPanel != null && ui.winPanel.ActiveInHierarchy;
            bool lost = ui.failPanel != null && ui.failPanel.ActiveInHierarchy;
            if (won || lost)
            {
                decided = true;
                var sting = won ? winSting : loseSting;
                if (stingSource != null && sting != null)
                {
                    stingSource.Volume = stingVolume;
                    stingSource.PlayOneShot(sting);
                }
            }
        }
        float layersUp = decided ? 0f : 1f;
        Ease(themeSource, themeVolume, k);
        Ease(ambienceSource, ambienceVolume, k);
        Ease(calmSource, calmVolume * layersUp * (boss ? 0.35f : 1f - 0.55f * intensity), k);
        Ease(fightSource, fightVolume * layersUp * intensity, k);
        Ease(bossSource, bossVolume * layersUp * (boss ? 1f : 0f), k);
    }

    private static void Ease(AudioSource? source, float target, float k)
    {
        if (source == null || source.Clip == null) return;
        source.Volume += (target - source.Volume) * k;
    }
}
