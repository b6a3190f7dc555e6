using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>Hands a pooled effect (hull, impact, hole) back to the spawner a while after it was shown.</summary>
public sealed class ReturnToPool : Component
{
    public float after = 1f;
    private float due;

    protected override void OnEnable() => due = Time.GameTime + after;

    protected override void Update()
    {
        if (Time.GameTime >= due) Spawner.Destroy(GameObject);
    }
}
