using System.Numerics;

namespace LastWaypoint.Engine;

public enum CameraClearFlags
{
    /// <summary>Clear to <see cref="RenderSettings.SkyColor"/>.</summary>
    Sky,

    /// <summary>Clear to the camera's own <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,

    /// <summary>Keep the picture, clear depth only: a camera drawn over another (a weapon view).</summary>
    DepthOnly,

    Nothing,
}

/// <summary>
/// A perspective view along the object's forward (+Z) axis. Enabled cameras draw in order of
/// <see cref="Depth"/>, each over the picture of the ones before.
/// </summary>
public sealed class Camera : Component
{
    internal int registrySlot = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit i = layer i).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>
    /// The camera the game looks through: the enabled camera on an active object tagged "MainCamera",
    /// else the first enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main => Runtime.HasCurrent ? RenderSystem.Of(Runtime.Current).MainCamera : null;

    /// <summary>Enabled cameras on active objects, in registration order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.Of(Runtime.Current).Cameras;

    public float Aspect => Screen.Width / (float)Screen.Height;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>World to view space (left-handed: +X right, +Y up, +Z forward), ignoring scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
        => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Window pixels (x right, y up from the bottom edge) of a world point; z is its distance in front
    /// of the camera along the view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        float tanY = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        float tanX = tanY * Aspect;
        // Points behind the camera come out mirrored with a negative z; callers test z.
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * tanX);
        float ny = v.Y / (z * tanY);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>Viewport coordinates: (0, 0) bottom left, (1, 1) top right; z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>Inverse of <see cref="WorldToScreenPoint"/>: the world point at pixel (x, y) and distance z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(screen.X, screen.Y);
        return Transform.Position + Vector3.Transform(dir * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a pixel (x right, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = ViewDirection(screen.X, screen.Y);
        var world = Vector3.Transform(dir, Transform.Rotation);
        return new Ray(Transform.Position + world * NearClip, world);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport) => ScreenPointToRay(new Vector2(viewport.X * PixelWidth, viewport.Y * PixelHeight));

    /// <summary>View-space direction through a pixel, scaled so that its z is 1.</summary>
    private Vector3 ViewDirection(float x, float y)
    {
        float tanY = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        float tanX = tanY * Aspect;
        float nx = x / PixelWidth * 2f - 1f;
        float ny = y / PixelHeight * 2f - 1f;
        return new Vector3(nx * tanX, ny * tanY, 1f);
    }

    protected override void OnEnable() => RenderSystem.Of(Runtime.Current).Add(this);

    protected override void OnDisable() => RenderSystem.Of(Runtime.Current).Remove(this);

    protected override void OnCopiedFromTemplate() => registrySlot = -1;
}
