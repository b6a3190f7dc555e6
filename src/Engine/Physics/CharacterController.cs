using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// A capsule moved by its owner rather than by forces. <see cref="Move"/> displaces the object and
/// <see cref="Velocity"/> reports the last move per second of game time; it does not slide along walls.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    private int lastMoveFrame = -1;
    private Vector3 velocity;

    /// <summary>World velocity of the last move; zero when the object was not moved this frame or the last.</summary>
    public Vector3 Velocity => Time.FrameCount - lastMoveFrame <= 1 ? velocity : Vector3.Zero;

    public void Move(Vector3 motion)
    {
        if (!Finite(motion)) return;
        Transform.Position += motion;
        float dt = Time.DeltaTime;
        velocity = dt > 0f ? motion / dt : Vector3.Zero;
        lastMoveFrame = Time.FrameCount;
    }
}
