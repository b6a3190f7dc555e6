namespace LastWaypoint.Engine;

/// <summary>
/// Eases the canvas group on its object towards a target opacity at a constant rate, or swings it
/// between two opacities for as long as <see cref="PingPong"/> is set. Real time by default, so a
/// popup fades while game time is frozen.
/// </summary>
public sealed class CanvasGroupFade : Component
{
    private CanvasGroup? group;
    private float target = 1f, rate;

    public bool UseGameTime { get; set; }

    public bool PingPong { get; set; }

    public float PingPongLow { get; set; }

    public float PingPongHigh { get; set; } = 1f;

    /// <summary>Seconds for one swing from low to high.</summary>
    public float PingPongSeconds { get; set; } = 1f;

    public bool IsFading => !PingPong && group != null && group.Alpha != target;

    /// <summary>Fades from the current opacity to <paramref name="alpha"/> over <paramref name="seconds"/> (0 jumps).</summary>
    public void FadeTo(float alpha, float seconds)
    {
        PingPong = false;
        Resolve();
        float start = group != null ? group.Alpha : 0f;
        target = Mathx.Clamp01(alpha);
        rate = seconds > 0f ? MathF.Abs(target - start) / seconds : float.PositiveInfinity;
        if (float.IsPositiveInfinity(rate) && group != null) group.Alpha = target;
    }

    protected override void Update()
    {
        if (!Resolve()) return;
        float dt = UseGameTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
        if (PingPong)
        {
            float t = UseGameTime ? Time.GameTime : Time.UnscaledTime;
            float period = MathF.Max(0.01f, PingPongSeconds);
            float phase = t / period % 2f;
            float k = phase <= 1f ? phase : 2f - phase;
            group!.Alpha = PingPongLow + (PingPongHigh - PingPongLow) * k;
            return;
        }
        if (group!.Alpha == target) return;
        group.Alpha = Mathx.MoveTowards(group.Alpha, target, rate * dt);
    }

    private bool Resolve()
    {
        if (group == null) group = GetComponent<CanvasGroup>();
        return group != null;
    }
}
