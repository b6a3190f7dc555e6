using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LastWaypoint.Engine.Backends.Jitter;

// Jitter's tree hands back shapes; these carry the collider they were built for, so filters and
// queries find it without a lookup table.

internal sealed class ColliderShape(RigidBodyShape original, JVector translation, JMatrix orientation, ColliderBinding owner)
    : TransformedShape(original, translation, orientation)
{
    public readonly ColliderBinding Owner = owner;
}

internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, ColliderBinding owner) : TriangleShape(mesh, index)
{
    public readonly ColliderBinding Owner = owner;
}
