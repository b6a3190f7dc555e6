/*
 * Eases the weapon's local position each frame toward a target: the rest position caught in Start,
 * shifted against the first touch's movement while that touch is moving.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Lets the carried weapon lag a little behind the first touch's drags and settle back.</summary>
public sealed class WeaponSway : Component
{
    public float amount = 0.02f;
    public float maxAmount = 0.03f;
    public float smooth = 3f;
    public Vector3 initialPosition;

    protected override void Start() => initialPosition = Transform.LocalPosition;

    protected override void Update() => ApplyTouchSway();

    private void ApplyTouchSway()
    {
        // The clamp keeps a long frame from overshooting: at smooth 3, a 0.02 s frame covers 0.06
        // of the remaining distance and a 0.5 s frame all of it.
        float f = Mathx.Clamp01(Time.DeltaTime * smooth);
        var target = initialPosition;
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved)
            {
                // With the default values a delta of 100 shifts the target by -0.02, and from 150
                // on the 0.03 limit holds.
                float x = Math.Clamp(-touch.DeltaPosition.X * amount * 0.01f, -maxAmount, maxAmount);
                float y = Math.Clamp(-touch.DeltaPosition.Y * amount * 0.01f, -maxAmount, maxAmount);
                target = initialPosition + new Vector3(x, y, 0f);
            }
        }
        var current = Transform.LocalPosition;
        Transform.LocalPosition = current + (target - current) * f;
    }
}
