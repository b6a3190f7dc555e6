namespace LastWaypoint.Engine;

/// <summary>
/// A player of named clips, one at a time (weapon "Fire", "Reload", "Idle"; interface overlays). A clip
/// plays by its wrap mode: once (then the player stops on the last pose), looping, or clamped forever.
/// Targets that the playing clip does not animate but another of its clips does go back to their rest
/// values. Events call methods by name on this object's components.
/// </summary>
public sealed class LegacyAnimation : Component, IAnimationEventOwner
{
    private List<string> names = new();
    private List<AnimationClip> clips = new();
    private AnimationClip? defaultClip;
    private float speed = 1f;

    private int playing = -1;
    private int lastPlayed = -1;
    private double time;
    private int version;
    private bool autoPlayPending;
    private BindingLayout? layout;
    private PoseBinding? pose;
    private HashSet<string>? warned;
    internal int systemSlot = -1;

    /// <summary>The default clip: what <see cref="Play()"/> and automatic play start. Setting it also adds it under its own name.</summary>
    public AnimationClip? Clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value is not null && IndexOf(value.Name) < 0) AddClip(value);
        }
    }

    /// <summary>Plays the default clip when the component is enabled (checked in the first animation step, so it may be set after adding the component).</summary>
    public bool PlayAutomatically { get; set; } = true;

    public float Speed
    {
        get => speed;
        set => speed = float.IsNaN(value) ? 0f : value;
    }

    public int ClipCount => clips.Count;

    public bool IsPlaying => playing >= 0;

    /// <summary>Name under which the playing clip was added, or the last one played; "" before any.</summary>
    public string CurrentClipName => lastPlayed >= 0 ? names[lastPlayed] : "";

    /// <summary>Seconds into the playing (or last played) clip.</summary>
    public float CurrentTime => (float)time;

    public int PlaybackVersion => version;

    /// <summary>Adds a clip under <paramref name="name"/> (the clip's own name by default), replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        int i = IndexOf(name);
        if (i >= 0) clips[i] = clip;
        else
        {
            names.Add(name);
            clips.Add(clip);
        }
        Relayout();
    }

    public void RemoveClip(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        if (playing == i) playing = -1;
        names.RemoveAt(i);
        clips.RemoveAt(i);
        if (playing > i) playing--;
        lastPlayed = playing;
        Relayout();
    }

    public bool HasClip(string name) => IndexOf(name) >= 0;

    public AnimationClip? GetClip(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? clips[i] : null;
    }

    /// <summary>Starts the default clip from the beginning.</summary>
    public bool Play()
    {
        if (defaultClip is null)
        {
            WarnOnce("", $"LegacyAnimation on '{GameObject.Name}' has no default clip to play.");
            return false;
        }
        for (int i = 0; i < clips.Count; i++)
            if (ReferenceEquals(clips[i], defaultClip)) return Play(names[i]);
        return Play(defaultClip.Name);
    }

    /// <summary>Starts the named clip from the beginning, also when it is already playing; stops any other.</summary>
    public bool Play(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            WarnOnce(name, $"LegacyAnimation on '{GameObject.Name}': no clip '{name}'.");
            return false;
        }
        playing = lastPlayed = i;
        time = 0;
        autoPlayPending = false;
        version++;
        return true;
    }

    public bool IsPlayingClip(string name) => playing >= 0 && string.Equals(names[playing], name, StringComparison.Ordinal);

    /// <summary>Stops playback where it is; the pose stays.</summary>
    public void Stop()
    {
        playing = -1;
        version++;
    }

    public void Stop(string name)
    {
        if (IsPlayingClip(name)) Stop();
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        autoPlayPending = true;
        AnimationSystem.Of(Runtime.Current).Register(this);
    }

    protected override void OnDisable()
    {
        playing = -1;
        autoPlayPending = false;
        AnimationSystem.Of(Runtime.Current).Unregister(this);
    }

    protected override void OnCopiedFromTemplate()
    {
        systemSlot = -1;
        names = new List<string>(names);
        clips = new List<AnimationClip>(clips);
        playing = lastPlayed = -1;
        time = 0;
        layout = null;
        pose = null;
        warned = null;
    }

    // ---- the step, called by the animation system ----

    internal void Step(float dt)
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (PlayAutomatically && defaultClip is not null && playing < 0) Play();
        }
        if (playing < 0) return;
        layout ??= BuildLayout();
        pose ??= PoseBinding.Bind(layout, Transform, "LegacyAnimation");

        var clip = clips[playing];
        float length = clip.Length;
        double d = Math.Max(0.0, (double)dt * speed);
        double before = time;
        time += d;
        if (d > 0 && (length > 0f || before == 0))
        {
            int v = version;
            if (length > 0f) ClipEvents.Fire(clip, clip.IsLooping, before / length, time / length, this);
            else ClipEvents.Fire(clip, false, 0, 1, this);
            if (version != v) return; // a handler started or stopped a clip: its sample comes next step
        }

        double sampleAt = clip.IsLooping && length > 0f ? time - Math.Floor(time / length) * length : Math.Min(time, length);
        pose.Sample(clip, playing, (float)sampleAt, null, -1, 0f, 0f);
        if (clip.WrapMode == AnimationWrapMode.Once && time >= length) playing = -1;
    }

    /// <summary>Binds the clips to the bones now (a prepared copy, while the scene loads), not at the first clip played.</summary>
    internal void Prepare()
    {
        if (clips.Count == 0) return;
        layout ??= BuildLayout();
        pose ??= PoseBinding.Bind(layout, Transform, "LegacyAnimation");
        foreach (var clip in clips) ClipEvents.PrepareReceivers(clip, GameObject);
    }

    private BindingLayout BuildLayout()
    {
        foreach (var c in clips) c.Freeze();
        return BindingLayout.Build(clips.ToArray());
    }

    private void Relayout()
    {
        layout = null;
        pose = null;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void WarnOnce(string key, string text)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Log.Warning(text, GameObject);
    }
}
