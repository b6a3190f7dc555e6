using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// The key light's view for its shadow map: an orthographic box along the light that holds the camera's
/// view out to the shadow distance. The box is the bounding sphere of that slice of the view (so turning
/// on the spot does not change its size) and its centre is snapped to whole texels in the light's space
/// (so walking does not make shadow edges crawl). Pure math: tested headless.
/// </summary>
public readonly struct ShadowView
{
    /// <summary>How far towards the light casters are gathered beyond the box (tall things outside the view still cast into it).</summary>
    public const float ReachTowardsLight = 80f;

    /// <summary>World to the light's space (x, y across the map, z along the light).</summary>
    public Matrix4x4 WorldToLight { get; init; }

    /// <summary>Half the side of the box, in metres.</summary>
    public float Radius { get; init; }

    /// <summary>Depth range along the light, in the light's space.</summary>
    public float NearZ { get; init; }

    public float FarZ { get; init; }

    public int Size { get; init; }

    /// <summary>World to clip space of the map (row-vector form).</summary>
    public Matrix4x4 WorldToClip => WorldToLight * Projection;

    /// <summary>World to the map's texture coordinates and depth, all 0..1 (row-vector form).</summary>
    public Matrix4x4 WorldToTexture => WorldToClip * new Matrix4x4(
        0.5f, 0, 0, 0,
        0, 0.5f, 0, 0,
        0, 0, 0.5f, 0,
        0.5f, 0.5f, 0.5f, 1);

    /// <summary>Metres one texel of the map covers.</summary>
    public float TexelSize => 2f * Radius / Math.Max(1, Size);

    private Matrix4x4 Projection
    {
        get
        {
            float half = (FarZ - NearZ) * 0.5f, mid = (FarZ + NearZ) * 0.5f;
            return new Matrix4x4(
                1f / Radius, 0, 0, 0,
                0, 1f / Radius, 0, 0,
                0, 0, 1f / half, 0,
                0, 0, -mid / half, 1);
        }
    }

    /// <summary>The box for <paramref name="camera"/>'s view out to <paramref name="distance"/> metres, lit along <paramref name="lightRotation"/>'s forward axis.</summary>
    public static ShadowView Fit(Camera camera, Quaternion lightRotation, float distance, int size)
    {
        float tanY = MathF.Tan(camera.FieldOfView * Mathx.Deg2Rad * 0.5f);
        float tanX = tanY * camera.Aspect;
        float d = MathF.Max(distance, camera.NearClip + 0.1f);
        float radius = d * MathF.Sqrt(tanX * tanX + tanY * tanY + 0.25f);
        var centre = camera.Transform.Position + camera.Transform.Forward * (d * 0.5f);
        var rotate = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(lightRotation)));
        // Snap the centre to whole texels across the light.
        var c = Vector3.Transform(centre, rotate);
        float texel = 2f * radius / Math.Max(1, size);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        var toLight = rotate * Matrix4x4.CreateTranslation(-c);
        return new ShadowView { WorldToLight = toLight, Radius = radius, NearZ = -radius - ReachTowardsLight, FarZ = radius, Size = size };
    }

    /// <summary>Whether a sphere may cast into the map.</summary>
    public bool Holds(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, WorldToLight);
        return MathF.Abs(p.X) <= Radius + radius && MathF.Abs(p.Y) <= Radius + radius && p.Z + radius >= NearZ && p.Z - radius <= FarZ;
    }
}
