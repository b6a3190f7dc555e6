using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// A textured card laid on a surface, like a projector's spot: a <see cref="Size"/> rectangle in the
/// object's local XZ plane, facing its local up (+Y) axis and lifted by <see cref="Offset"/> so that it
/// never fights the surface for depth. Give the object the rotation that turns up onto the surface
/// normal and parent it to what it sits on, and it stays there (bullet holes, blood splats).
/// </summary>
public sealed class Decal : Component
{
    internal int registrySlot = -1;

    // When it was last shown (a counter over all decals): the quality's cap keeps the newest.
    internal long shownAt;
    private static long shownCounter;

    public Material? Material { get; set; }

    /// <summary>Width (local X) and length (local Z) in world units, before the object's scale.</summary>
    public Vector2 Size { get; set; } = new(0.15f, 0.15f);

    /// <summary>Lift along the normal, in world units.</summary>
    public float Offset { get; set; } = 0.004f;

    /// <summary>The world corners, front face clockwise seen from above the surface.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        var m = Transform.LocalToWorldMatrix;
        float hx = Size.X * 0.5f, hz = Size.Y * 0.5f;
        var up = Transform.Up * Offset;
        corners[0] = Vector3.Transform(new Vector3(-hx, 0, -hz), m) + up;
        corners[1] = Vector3.Transform(new Vector3(-hx, 0, hz), m) + up;
        corners[2] = Vector3.Transform(new Vector3(hx, 0, hz), m) + up;
        corners[3] = Vector3.Transform(new Vector3(hx, 0, -hz), m) + up;
    }

    public Vector3 Normal => Transform.Up;

    protected override void OnEnable()
    {
        shownAt = ++shownCounter;
        RenderSystem.Of(Runtime.Current).Add(this);
    }

    protected override void OnDisable() => RenderSystem.Of(Runtime.Current).Remove(this);

    protected override void OnCopiedFromTemplate() => registrySlot = -1;
}
