using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The interface's sounds (focus, press, refusal, purchase, hit and headshot confirmation, coins): flat, on
/// the interface bus, from one source that lives for the whole run. Loaded once; a missing file is silence.
/// </summary>
public sealed class InterfaceSounds : Component
{
    private static InterfaceSounds? instance;
    private static AudioClip? focus, press, refuse, purchase, hit, headshot, coin, pickup;
    private static volatile bool loaded;
    private static readonly Lock LoadGate = new();
    private AudioSource? source;
    private int lastFrame = -1;
    private AudioClip? lastClip;
    private Selectable? lastFocus;
    private float pressVolume = 0.8f, focusVolume = 0.7f;
    private UiSystem? ui;

    public static AudioClip? Focus => Load(ref focus);
    public static AudioClip? Press => Load(ref press);
    public static AudioClip? Refuse => Load(ref refuse);
    public static AudioClip? Purchase => Load(ref purchase);
    public static AudioClip? Hit => Load(ref hit);
    public static AudioClip? Headshot => Load(ref headshot);
    public static AudioClip? Coin => Load(ref coin);
    public static AudioClip? Pickup => Load(ref pickup);

    /// <summary>Plays <paramref name="clip"/> once, flat; the same sound twice in one frame is heard once.</summary>
    public static void Play(AudioClip? clip, float volume = 1f)
    {
        if (clip is null) return;
        Ensure().Sound(clip, volume);
    }

    /// <summary>The run's interface sounds: from now on a press and a change of focus are heard.</summary>
    public static InterfaceSounds Ensure()
    {
        if (instance == null)
        {
            var go = new GameObject("Interface sounds");
            EngineObject.DontDestroyOnLoad(go);
            instance = go.AddComponent<InterfaceSounds>();
        }
        return instance;
    }

    protected override void OnEnable()
    {
        ui = UiSystem.Of(Runtime.Current);
        ui.ElementPressed += OnPressed;
    }

    protected override void OnDisable()
    {
        if (ui != null) ui.ElementPressed -= OnPressed;
        ui = null;
    }

    private void OnPressed(Selectable pressed) => Sound(Press, pressVolume);

    // A new element under the pointer or in focus is heard once, softly.
    protected override void Update()
    {
        if (ui == null) return;
        var now = ui.FocusVisible ? ui.Focused : ui.Hovered;
        if (now != null && !ReferenceEquals(now, lastFocus)) Sound(Focus, focusVolume);
        lastFocus = now;
    }

    protected override void Awake()
    {
        var mix = GameContent.Current.Mix;
        pressVolume = mix.Press;
        focusVolume = mix.Focus;
        source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Channel = AudioChannel.Interface;
        source.SpatialBlend = 0f;
        source.ReverbSend = 0f;
    }

    private void Sound(AudioClip? clip, float volume)
    {
        if (source == null || clip is null) return;
        if (lastFrame == Time.FrameCount && ReferenceEquals(lastClip, clip)) return;
        lastFrame = Time.FrameCount;
        lastClip = clip;
        source.PlayOneShot(clip, volume);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Reads the sounds now (a fight's preparation, on its worker thread), so that a first hit in the fight reads no file.</summary>
    public static void Preload()
    {
        AudioClip? none = null;
        Load(ref none);
    }

    private static AudioClip? Load(ref AudioClip? clip)
    {
        if (loaded) return clip;
        lock (LoadGate)
        {
            if (loaded) return clip;
            focus = SoundBank.TryClip("sounds/ui/focus");
            press = SoundBank.TryClip("sounds/ui/press");
            refuse = SoundBank.TryClip("sounds/ui/refuse");
            purchase = SoundBank.TryClip("sounds/ui/purchase");
            hit = SoundBank.TryClip("sounds/ui/hit");
            headshot = SoundBank.TryClip("sounds/ui/headshot");
            coin = SoundBank.TryClip("sounds/ui/coin");
            pickup = SoundBank.TryClip("sounds/ui/pickup");
            loaded = true;
        }
        return clip;
    }
}
