namespace LastWaypoint.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object's hierarchy: boolean and trigger parameters,
/// transitions with cross-fades, and clip events that call methods by name on this object's components.
/// One layer (0). The animation system advances it after the Update hooks, on game time.
/// </summary>
public sealed class Animator : Component, IAnimationEventOwner
{
    private AnimatorController? controller;
    private float speed = 1f;

    // Playback; rebuilt on a new controller, on re-enable and in template copies.
    private bool[]? values;
    private int current = -1, next = -1;
    private double currentTime, nextTime;
    private float fadeDuration, fadeElapsed;
    private int version;
    private int sampledVersion = -1;
    private bool settled;
    private PoseBinding? pose;
    private bool playbackReady;
    private bool warnedNoController, warnedLayer;
    internal int systemSlot = -1;

    // Time not yet stepped while far away (see AnimationSystem's distance rates).
    internal float pendingTime;

    /// <summary>
    /// <see cref="AnimatorCullingMode.CullUpdateTransforms"/>: while no camera sees the bounds below, the clock,
    /// transitions and events run on but the pose is not written (it is written at once when seen again).
    /// </summary>
    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Centre of the sphere that holds the animated figure, in this object's space (scaled with it).</summary>
    public System.Numerics.Vector3 BoundsCenter { get; set; } = new(0f, 1f, 0f);

    /// <summary>Radius of that sphere at this object's scale 1, with room for a camera that turns before the frame is drawn.</summary>
    public float BoundsRadius { get; set; } = 1.5f;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            ResetPlayback();
        }
    }

    /// <summary>Kept for the scripts that switch it; our clips move no root, so nothing reads it.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Multiplies the playback of every state; values below zero count as zero.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsNaN(value) ? 0f : value;
    }

    public int PlaybackVersion => version;

    // ---- parameters ----

    public void SetBool(string name, bool value)
    {
        int p = Parameter(name, AnimatorParameterType.Bool);
        if (p >= 0) values![p] = value;
    }

    public bool GetBool(string name)
    {
        int p = Parameter(name, AnimatorParameterType.Bool);
        return p >= 0 && values![p];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        int p = Parameter(name, AnimatorParameterType.Trigger);
        if (p >= 0) values![p] = true;
    }

    public void ResetTrigger(string name)
    {
        int p = Parameter(name, AnimatorParameterType.Trigger);
        if (p >= 0) values![p] = false;
    }

    /// <summary>True while the trigger is set and no transition has consumed it.</summary>
    public bool IsTriggerSet(string name)
    {
        int p = Parameter(name, AnimatorParameterType.Trigger);
        return p >= 0 && values![p];
    }

    public bool HasParameter(string name) => controller is not null && controller.HasParameter(name);

    // ---- states ----

    public bool HasState(int layer, string stateName) => layer == 0 && controller is not null && controller.HasState(stateName);

    /// <summary>Jumps to the state at <paramref name="normalizedTime"/>, ending any cross-fade; the state's events before that time are skipped.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        int s = State(stateName, layer);
        if (s < 0) return;
        current = s;
        currentTime = Math.Max(0f, normalizedTime);
        next = -1;
        Changed();
    }

    /// <summary>Fades from what plays now to the state over <paramref name="fadeSeconds"/> of animator time.</summary>
    public void CrossFade(string stateName, float fadeSeconds, int layer = 0, float normalizedTime = 0f)
    {
        int s = State(stateName, layer);
        if (s < 0) return;
        if (next >= 0 && fadeElapsed >= fadeDuration * 0.5f)
        {
            // A fade already past its middle hands over to its destination before the new one starts.
            current = next;
            currentTime = nextTime;
        }
        if (!(fadeSeconds > 0f))
        {
            current = s;
            currentTime = Math.Max(0f, normalizedTime);
            next = -1;
        }
        else
        {
            next = s;
            nextTime = Math.Max(0f, normalizedTime);
            fadeDuration = fadeSeconds;
            fadeElapsed = 0f;
        }
        Changed();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!Layer(layer) || !Ready() || current < 0) return default;
        return new AnimatorStateInfo(controller!.StateArray[current], (float)currentTime);
    }

    /// <summary>The state being faded to; empty when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!Layer(layer) || !Ready() || next < 0) return default;
        return new AnimatorStateInfo(controller!.StateArray[next], (float)nextTime);
    }

    public bool IsInTransition(int layer) => layer == 0 && next >= 0;

    /// <summary>Resolves the clip paths again against the hierarchy as it is now; its current pose becomes the rest pose.</summary>
    public void Rebind()
    {
        pose = null;
        sampledVersion = -1;
        settled = false;
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        // Like a freshly loaded object: the default state, parameters at their defaults.
        ResetPlayback();
        AnimationSystem.Of(Runtime.Current).Register(this);
    }

    protected override void OnDisable() => AnimationSystem.Of(Runtime.Current).Unregister(this);

    protected override void OnCopiedFromTemplate()
    {
        systemSlot = -1;
        pose = null;
        warnedNoController = warnedLayer = false;
        ResetPlayback();
    }

    // ---- the step, called by the animation system ----

    /// <summary>Compiles, sizes the parameters and binds the pose ahead of the first step.</summary>
    internal void Prepare()
    {
        if (!Ready() || current < 0) return;
        pose ??= PoseBinding.Bind(controller!.Layout, Transform, "Animator");
        foreach (var state in controller!.StateArray) ClipEvents.PrepareReceivers(state.Clip, GameObject);
    }

    internal void Step(float dt, bool writePose = true)
    {
        if (!Ready())
        {
            if (controller is null && !warnedNoController)
            {
                warnedNoController = true;
                Log.Warning($"Animator on '{GameObject.Name}' has no controller.", GameObject);
            }
            return;
        }
        if (current < 0) return;
        var states = controller!.StateArray;
        pose ??= PoseBinding.Bind(controller.Layout, Transform, "Animator");

        double d = Math.Max(0.0, (double)dt * speed);
        int v = version;
        var cur = states[current];
        double advance = d * Math.Max(0f, cur.Speed) / cur.PassLength;
        double before = currentTime;
        currentTime += advance;

        if (next < 0)
        {
            if (cur.Clip is not null && advance > 0) ClipEvents.Fire(cur.Clip, cur.Loop, before, currentTime, this);
            if (version != v) { SampleIfNeeded(d, writePose); return; }
            if (EvaluateTransitions(before, currentTime)) { SampleIfNeeded(d, writePose); return; }
        }
        else
        {
            // The state being left plays on under the fade but raises no more events.
            var nxt = states[next];
            double nb = nextTime;
            nextTime += d * Math.Max(0f, nxt.Speed) / nxt.PassLength;
            if (nxt.Clip is not null && nextTime > nb) ClipEvents.Fire(nxt.Clip, nxt.Loop, nb, nextTime, this);
            if (version != v) { SampleIfNeeded(d, writePose); return; }
            fadeElapsed += (float)d;
            if (fadeElapsed >= fadeDuration)
            {
                current = next;
                currentTime = nextTime;
                next = -1;
                Changed();
            }
        }
        SampleIfNeeded(d, writePose);
    }

    private bool EvaluateTransitions(double before, double now)
    {
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Destination.Index == current && !t.CanTransitionToSelf) continue;
            if (Holds(t, before, now)) { Begin(t); return true; }
        }
        var own = controller.StateArray[current].SealedTransitions;
        for (int i = 0; i < own.Length; i++)
            if (Holds(own[i], before, now)) { Begin(own[i]); return true; }
        return false;
    }

    private bool Holds(AnimatorTransition t, double before, double now)
    {
        if (t.HasExitTime)
        {
            double e = t.ExitTime;
            if (controller!.StateArray[current].Loop && e < 1.0)
            {
                // In a loop the exit point comes round once per pass: it holds in the frame that crosses it.
                double point = e + Math.Max(0.0, Math.Floor(before - e) + 1.0);
                if (point > now) return false;
            }
            else if (now < e) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
            if (values![conds[i].Parameter] != conds[i].Value) return false;
        return true;
    }

    private void Begin(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
            if (controller!.ParameterType(conds[i].Parameter) == AnimatorParameterType.Trigger) values![conds[i].Parameter] = false;
        if (t.FadeSeconds <= 0f)
        {
            current = t.Destination.Index;
            currentTime = 0;
        }
        else
        {
            next = t.Destination.Index;
            nextTime = 0;
            fadeDuration = t.FadeSeconds;
            fadeElapsed = 0f;
        }
        Changed();
    }

    private void SampleIfNeeded(double d, bool writePose)
    {
        if (pose is null || current < 0) return;
        if (!writePose)
        {
            // Unseen: the pose is written at the first frame it is seen again, whatever happened meanwhile.
            sampledVersion = -1;
            return;
        }
        // Nothing moves at time scale 0 or in a finished pose: leave the transforms (and their versions) alone.
        if (version == sampledVersion && (d <= 0 || settled)) return;
        var states = controller!.StateArray;
        var a = states[current];
        float ta = ClipTime(a, currentTime);
        if (next >= 0)
        {
            var b = states[next];
            float w = fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
            pose.Sample(a.Clip, a.Index, ta, b.Clip, b.Index, ClipTime(b, nextTime), w);
            settled = false;
        }
        else
        {
            pose.Sample(a.Clip, a.Index, ta, null, -1, 0f, 0f);
            settled = !a.Loop && currentTime >= 1.0;
        }
        sampledVersion = version;
    }

    private static float ClipTime(AnimatorState s, double normalized)
    {
        if (s.Clip is null) return 0f;
        double frac = s.Loop ? normalized - Math.Floor(normalized) : Math.Min(normalized, 1.0);
        return (float)(frac * s.Clip.Length);
    }

    private void Changed()
    {
        version++;
        settled = false;
    }

    // ---- set-up and name checks ----

    private bool Ready()
    {
        if (controller is null) return false;
        if (!playbackReady)
        {
            controller.Compile();
            // Kept from an earlier activation when it fits: a pooled copy re-enabled allocates nothing.
            if (values is null || values.Length != controller.ParameterCount) values = new bool[controller.ParameterCount];
            for (int i = 0; i < values.Length; i++) values[i] = controller.ParameterDefault(i);
            playbackReady = true;
            current = controller.DefaultStateIndex;
            currentTime = 0;
            next = -1;
            Changed();
        }
        return true;
    }

    private void ResetPlayback()
    {
        playbackReady = false;
        current = next = -1;
        currentTime = nextTime = 0;
        fadeElapsed = fadeDuration = 0f;
        sampledVersion = -1;
        settled = false;
        // Bindings depend on the controller's layout, so a new controller rebinds.
        if (pose is not null && (controller is null || !controller.IsFrozen || !ReferenceEquals(pose.Layout, controller.Layout))) pose = null;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!Ready()) return WarnNoController();
        int p = controller!.IndexOfParameter(name);
        if (p >= 0 && controller.ParameterType(p) == type) return p;
        if (controller.ShouldWarnParameter(name))
        {
            string why = p < 0 ? "no parameter" : $"not a {type.ToString().ToLowerInvariant()} parameter:";
            Log.Warning($"Animator on '{GameObject.Name}' (controller '{controller.Name}'): {why} '{name}'.", GameObject);
        }
        return -1;
    }

    private int State(string name, int layer)
    {
        if (!Layer(layer)) return -1;
        if (!Ready()) return WarnNoController();
        int s = controller!.IndexOfState(name);
        if (s < 0 && controller.ShouldWarnState(name))
            Log.Warning($"Animator on '{GameObject.Name}' (controller '{controller.Name}'): no state '{name}'.", GameObject);
        return s;
    }

    private bool Layer(int layer)
    {
        if (layer == 0) return true;
        if (!warnedLayer)
        {
            warnedLayer = true;
            Log.Warning($"Animator on '{GameObject.Name}' has one layer (0); layer {layer} does not exist.", GameObject);
        }
        return false;
    }

    private int WarnNoController()
    {
        if (!warnedNoController)
        {
            warnedNoController = true;
            Log.Warning($"Animator on '{GameObject.Name}' has no controller.", GameObject);
        }
        return -1;
    }
}
