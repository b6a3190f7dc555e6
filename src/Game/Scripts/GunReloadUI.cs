/*
 * Passes a click on to the gun's Reload; without a gun the click does nothing.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>The on-screen reload button.</summary>
public sealed class GunReloadUI : Component, IPointerClickHandler
{
    public UniversalGun? gun;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (gun != null) gun.Reload();
    }
}
