/*
 * Eases one spread value towards a target picked from the gun's state, then places the four lines
 * at that distance from their anchors. Without a gun the lines stay where they are.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Four lines that open while the gun fires, close at rest and close further in scope.</summary>
public sealed class DynamicCrosshair : Component
{
    public RectTransform? top;
    public RectTransform? bottom;
    public RectTransform? left;
    public RectTransform? right;
    public float maxSpread = 60f;
    public float minSpread = 10f;
    public float aimSpread = 5f;
    public float spreadSpeed = 8f;
    public UniversalGun? gunScript;
    public float currentSpread;

    protected override void Update()
    {
        if (gunScript == null) return;
        // Scope comes before firing, so shooting while scoped keeps the narrow spread.
        float target = gunScript.inScope ? aimSpread : gunScript.shoot ? maxSpread : minSpread;
        // At speed 8 a 0.02 s frame closes 0.16 of the gap: 10 towards 60 gives 18. The clamp
        // stops a frame over 0.125 s from overshooting.
        float f = Mathx.Clamp01(Time.DeltaTime * spreadSpeed);
        currentSpread += (target - currentSpread) * f;
        UpdateCrosshair();
    }

    private void UpdateCrosshair()
    {
        float s = currentSpread;
        if (top != null) top.AnchoredPosition = new Vector2(0f, s);
        if (bottom != null) bottom.AnchoredPosition = new Vector2(0f, -s);
        if (left != null) left.AnchoredPosition = new Vector2(-s, 0f);
        if (right != null) right.AnchoredPosition = new Vector2(s, 0f);
    }
}
