using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LastWaypoint.Engine.Backends.Jitter;

// Jitter's tree hands back shapes; these carry the collider they were built for, so filters and
// queries find it without a lookup table.

internal sealed class ColliderShape(RigidBodyShape original, JVector translation, JMatrix orientation, ColliderBinding owner)
    : TransformedShape(original, translation, orientation)
{
    public readonly ColliderBinding Owner = owner;

    /// <summary>The collider's id, here so that a query answering with this shape needs no other object to key a pair.</summary>
    public readonly int OwnerId = owner.Id;

    /// <summary>Spheres and capsules are a segment swept by a radius; overlap tests between them are exact and cheap.</summary>
    public readonly bool IsRound = original is SphereShape or CapsuleShape;

    public readonly float RoundRadius = original switch
    {
        SphereShape sphere => sphere.Radius,
        CapsuleShape capsule => capsule.Radius,
        _ => 0f,
    };

    /// <summary>Half the segment, in the body's frame (zero for a sphere).</summary>
    public readonly JVector HalfSegment = original is CapsuleShape c ? JVector.Transform(new JVector(0f, c.Length * 0.5f, 0f), orientation) : JVector.Zero;
}

internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, ColliderBinding owner) : TriangleShape(mesh, index)
{
    public readonly ColliderBinding Owner = owner;
    public readonly int OwnerId = owner.Id;
}
