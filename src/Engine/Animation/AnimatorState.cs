namespace LastWaypoint.Engine;

/// <summary>A named state of a controller: a clip played at a speed, looping or holding its last pose.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private AnimatorTransition[] sealedTransitions = [];

    internal AnimatorState(AnimatorController controller, int index, string name, AnimationClip? clip, float speed, bool loop)
    {
        Controller = controller;
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed in this state; values below zero count as zero.</summary>
    public float Speed { get; }

    public bool Loop { get; }

    internal int Index { get; }

    /// <summary>Seconds of one pass at speed 1; a state without clip lasts one second, as an empty pose.</summary>
    internal float PassLength => Clip is null || Clip.Length <= 0f ? 1f : Clip.Length;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal AnimatorTransition[] SealedTransitions => sealedTransitions;

    public AnimatorTransition AddTransition(AnimatorState destination, float fadeSeconds = 0f)
    {
        Controller.ThrowIfFrozen();
        var t = new AnimatorTransition(Controller, destination, fadeSeconds);
        transitions.Add(t);
        return t;
    }

    internal void Seal()
    {
        foreach (var t in transitions) t.Seal();
        sealedTransitions = transitions.ToArray();
    }

    public override string ToString() => Name;
}
