namespace LastWaypoint.Engine;

/// <summary>What an animator's layer is playing; a value copy, so reading it allocates nothing.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime)
    {
        this.state = state;
        NormalizedTime = normalizedTime;
    }

    public bool IsName(string name) => state is not null && string.Equals(state.Name, name, StringComparison.Ordinal);

    /// <summary>The state's name; "" when nothing plays.</summary>
    public string Name => state is null ? "" : state.Name;

    /// <summary>Passes played: the integer part counts completed loops, the fraction is the position in the current one.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at the state's speed (animator speed 1).</summary>
    public float Length => state is null ? 0f : state.Speed > 0f ? state.PassLength / state.Speed : state.PassLength;

    public float Speed => state is null ? 0f : state.Speed;

    public bool Loop => state is not null && state.Loop;
}
