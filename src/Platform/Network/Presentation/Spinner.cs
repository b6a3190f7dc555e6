using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Network;

/// <summary>Turns its element on real time, so it spins while game time is frozen.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 300f;

    private float angle;

    protected override void Update()
    {
        angle = (angle + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * (MathF.PI / 180f));
    }
}
