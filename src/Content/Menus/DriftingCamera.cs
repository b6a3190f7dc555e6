using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The menus' slow camera: it eases between two points and back over <see cref="period"/> seconds of real
/// time (so a paused or frozen game still drifts), always looking at the same spot, with a faint sway.
/// </summary>
public sealed class DriftingCamera : Component
{
    public Vector3 from;
    public Vector3 to;
    public Vector3 lookAt;
    public float period = 48f;

    protected override void LateUpdate()
    {
        float t = Time.UnscaledTime;
        // 0 → 1 → 0 over a period, eased at both ends.
        float phase = 0.5f - 0.5f * MathF.Cos(t / period * MathF.Tau);
        var p = Vector3.Lerp(from, to, phase) + new Vector3(MathF.Sin(t * 0.37f) * 0.15f, MathF.Sin(t * 0.53f) * 0.08f, 0f);
        Transform.SetPositionAndRotation(p, Mathx.LookRotation(lookAt - p, Vector3.UnitY));
    }
}
