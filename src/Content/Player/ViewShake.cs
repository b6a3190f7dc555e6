using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// A short, sharp shake of the player's head at every blow that lands, fading over
/// <see cref="seconds"/>; the view under it keeps its own look angles.
/// </summary>
public sealed class ViewShake : Component
{
    public PlayerHealth? health;
    public float degrees = 2.6f;
    public float seconds = 0.3f;

    private float startedAt = -10f;
    private bool shaking;

    // Start, not Awake: the builder sets the health after adding the component to the live player.
    protected override void Start()
    {
        if (health != null) health.Struck += OnStruck;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.Struck -= OnStruck;
    }

    private void OnStruck(System.Numerics.Vector3 from)
    {
        startedAt = Time.GameTime;
        shaking = true;
    }

    protected override void LateUpdate()
    {
        if (!shaking) return;
        float t = (Time.GameTime - startedAt) / seconds;
        if (t >= 1f)
        {
            shaking = false;
            Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            return;
        }
        // Two uneven wobbles, so it jolts rather than sways.
        float k = degrees * (1f - t) * (1f - t);
        float phase = t * seconds;
        Transform.LocalRotation = Mathx.FromEuler(new System.Numerics.Vector3(
            k * MathF.Sin(phase * 71f), k * 0.7f * MathF.Sin(phase * 53f + 1.3f), k * 0.9f * MathF.Sin(phase * 89f + 0.4f)));
    }
}
