using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Lowers the held gun out of the way while the bat swings across the view, and raises it again after:
/// the weapon holder eases down and back, then returns to where it rests.
/// </summary>
public sealed class GunDip : Component
{
    public BatWeapon? bat;

    /// <summary>How far the gun drops at the bottom of the dip, in the view's space.</summary>
    public Vector3 offset = new(0.06f, -0.2f, -0.08f);

    /// <summary>Share of the dip travelled a second.</summary>
    public float speed = 7f;

    private Vector3 rest;
    private float amount;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void Update()
    {
        float target = bat != null && !bat.canSwing ? 1f : 0f;
        amount = MathF.Abs(target - amount) <= speed * Time.DeltaTime ? target : amount + MathF.Sign(target - amount) * speed * Time.DeltaTime;
        float k = amount * amount * (3f - 2f * amount);
        Transform.LocalPosition = rest + offset * k;
    }
}
