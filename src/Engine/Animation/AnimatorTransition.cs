namespace LastWaypoint.Engine;

/// <summary>
/// A move to another state when all its conditions hold (and, with an exit time, when the playing state
/// reaches it). The triggers it tests are consumed when it fires. A transition without conditions waits
/// for its exit time, 1 (the end of the pass) unless set.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<(int Parameter, bool Value)> conditions = new();
    private readonly AnimatorController controller;

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination, float fadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Controller != controller) throw new ArgumentException("the destination belongs to another controller", nameof(destination));
        if (!(fadeSeconds >= 0f) || float.IsInfinity(fadeSeconds)) throw new ArgumentOutOfRangeException(nameof(fadeSeconds), "a fade lasts a finite, non-negative number of seconds");
        this.controller = controller;
        Destination = destination;
        FadeSeconds = fadeSeconds;
    }

    public AnimatorState Destination { get; }

    /// <summary>Cross-fade length in seconds of animator time; 0 switches at once.</summary>
    public float FadeSeconds { get; }

    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the playing state at which the transition may fire (in each pass of a loop below 1).</summary>
    public float ExitTime { get; private set; } = 1f;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal (int Parameter, bool Value)[] Conditions { get; private set; } = [];

    /// <summary>Holds while the trigger is set, or while the boolean is true.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, true);

    /// <summary>Holds while the boolean has <paramref name="value"/>; a trigger can only be tested for being set.</summary>
    public AnimatorTransition When(string parameter, bool value)
    {
        controller.ThrowIfFrozen();
        int p = controller.IndexOfParameter(parameter);
        if (p < 0) throw new ArgumentException($"controller '{controller.Name}' has no parameter '{parameter}'; add it before the transitions that test it", nameof(parameter));
        if (controller.ParameterType(p) == AnimatorParameterType.Trigger && !value)
            throw new ArgumentException($"'{parameter}' is a trigger: a transition waits for it to be set", nameof(value));
        conditions.Add((p, value));
        return this;
    }

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        controller.ThrowIfFrozen();
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf()
    {
        controller.ThrowIfFrozen();
        CanTransitionToSelf = true;
        return this;
    }

    internal void Seal()
    {
        Conditions = conditions.ToArray();
        if (Conditions.Length == 0) HasExitTime = true;
    }
}
