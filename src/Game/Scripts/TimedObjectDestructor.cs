using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Destroys its own object a set game time after the object is created.</summary>
public sealed class TimedObjectDestructor : Component
{
    public float timeOut = 1f;
    public bool detachChildren;

    protected override void Awake() => Invoke(nameof(DestroyNow), timeOut);

    public void DestroyNow()
    {
        if (detachChildren) Transform.DetachChildren();
        Destroy(GameObject);
    }
}
