using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Points the crosshair at the gun the fire button holds, so it follows the shown gun after a swap
/// (the crosshair itself keeps whatever gun it was given).
/// </summary>
public sealed class CrosshairFollowsGun : Component
{
    public GunFireUI? fireButton;
    private DynamicCrosshair? crosshair;

    protected override void Update()
    {
        if (crosshair == null) crosshair = GetComponent<DynamicCrosshair>();
        if (crosshair == null || fireButton == null || fireButton.gun == null) return;
        if (!ReferenceEquals(crosshair.gunScript, fireButton.gun)) crosshair.gunScript = fireButton.gun;
    }
}
