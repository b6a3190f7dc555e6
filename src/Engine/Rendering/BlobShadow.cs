using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// A soft dark disc on the ground under the object's origin (a character's feet): the contact shadow that
/// makes it stand on the ground. Drawn darker where the quality has no shadow map; lies flat at the
/// object's height, so a body that sinks into the ground takes it along out of sight.
/// </summary>
public sealed class BlobShadow : Component
{
    internal int registrySlot = -1;

    /// <summary>Radius of the disc in metres (before the object's scale).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>How dark the middle is, 0 to 1, where there is no shadow map; with one it is about half that.</summary>
    public float Strength { get; set; } = 0.6f;

    /// <summary>Where the disc lies: under the origin, lifted a little so it never fights the ground for depth.</summary>
    public Vector3 Centre => Transform.Position + new Vector3(0f, 0.03f, 0f);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        }
    }

    protected override void OnEnable() => RenderSystem.Of(Runtime.Current).Add(this);

    protected override void OnDisable() => RenderSystem.Of(Runtime.Current).Remove(this);

    protected override void OnCopiedFromTemplate() => registrySlot = -1;
}
