using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>A cutscene zombie shambling down the street in a straight line; no agent, no fight.</summary>
public sealed class CutsceneWalker : Component
{
    public float speed = 0.7f;

    protected override void Update() => Transform.Position += Transform.Forward * (speed * Time.DeltaTime);
}
