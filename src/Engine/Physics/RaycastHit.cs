using System.Numerics;

namespace LastWaypoint.Engine;

public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Outward surface normal, unit length.</summary>
    public Vector3 Normal;

    public float Distance;

    public Collider Collider;

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody;

    /// <summary>The rigid body's transform when the collider belongs to one, else the collider's own.</summary>
    public readonly Transform Transform => Rigidbody != null ? Rigidbody.Transform : Collider.Transform;
}
