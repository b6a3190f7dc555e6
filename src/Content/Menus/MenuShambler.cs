using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// A zombie of the menus' world: it shambles between two points and back, stopping a while at each end,
/// turning slowly; no agent and no fight.
/// </summary>
public sealed class MenuShambler : Component
{
    public Vector3 from;
    public Vector3 to;
    public float speed = 0.45f;
    public float pause = 2.5f;
    public Animator? animator;

    private bool outward = true;
    private float waitUntil;

    protected override void Update()
    {
        if (Time.GameTime < waitUntil) return;
        var goal = outward ? to : from;
        var p = Transform.Position;
        var d = goal - p;
        d.Y = 0f;
        float left = d.Length();
        if (left < 0.05f)
        {
            outward = !outward;
            waitUntil = Time.GameTime + pause;
            if (animator != null) animator.SetBool("isWalking", false);
            return;
        }
        if (animator != null) animator.SetBool("isWalking", true);
        var dir = d / left;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Mathx.LookRotation(dir, Vector3.UnitY), Mathx.Clamp01(2f * Time.DeltaTime));
        Transform.Position = p + dir * MathF.Min(left, speed * Time.DeltaTime);
    }
}
