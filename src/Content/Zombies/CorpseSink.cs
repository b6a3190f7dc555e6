using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// A dead zombie lies where it fell for <see cref="lieFor"/> seconds of game time, then sinks into the
/// ground and is put away (deactivated: nothing of it draws or runs any more). Woken by the death, asleep
/// otherwise; a copy brought back to life (the horde's) starts asleep again.
/// </summary>
public sealed class CorpseSink : Component
{
    public Enemy? enemy;
    public float lieFor = 20f;
    public float sinkSeconds = 4f;
    public float depth = 1.2f;

    private float diedAt;
    private float startY;

    protected override void Awake()
    {
        if (enemy != null) enemy.Died += OnDied;
    }

    protected override void OnDestroy()
    {
        if (enemy != null) enemy.Died -= OnDied;
    }

    protected override void OnEnable()
    {
        if (enemy == null || !enemy.isDead) Enabled = false;
    }

    private void OnDied()
    {
        diedAt = Time.GameTime;
        startY = Transform.Position.Y;
        Enabled = true;
    }

    protected override void Update()
    {
        float t = Time.GameTime - diedAt - lieFor;
        if (t < 0f) return;
        var p = Transform.Position;
        p.Y = startY - depth * MathF.Min(1f, t / sinkSeconds);
        Transform.Position = p;
        if (t >= sinkSeconds)
        {
            Enabled = false;
            GameObject.SetActive(false);
        }
    }
}
