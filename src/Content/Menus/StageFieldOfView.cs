using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Keeps the weapon stand's camera showing as much across as in a 16:9 window: in a narrower window
/// (4:3, or taller than wide) the vertical field of view opens up, so the gun stays whole between its
/// arrows as the screen's interface shrinks to the window's width.
/// </summary>
public sealed class StageFieldOfView : Component
{
    public const float ReferenceAspect = 16f / 9f;

    public Camera? view;
    public float fieldOfView = 50f;

    public static float For(float verticalDegrees, float aspect)
    {
        if (!(aspect > 0f) || aspect >= ReferenceAspect) return verticalDegrees;
        float half = MathF.Tan(verticalDegrees * 0.5f * MathF.PI / 180f) * ReferenceAspect / aspect;
        return 2f * MathF.Atan(half) * 180f / MathF.PI;
    }

    protected override void LateUpdate()
    {
        if (view != null) view.FieldOfView = For(fieldOfView, view.Aspect);
    }
}
