using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Turns an object about its own axis in game time (coins, pickups, menu models).</summary>
public sealed class Spinner : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 360f;

    protected override void Update() => Transform.Rotate(axis, degreesPerSecond * Time.DeltaTime);
}
