using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>The on-screen fire button: pulls the current gun's trigger once in every frame it is held.</summary>
public sealed class GunFireUI : Component, IPointerDownHandler, IPointerUpHandler
{
    public UniversalGun? gun;
    public bool isFiring;

    public void OnPointerDown(PointerEventData eventData) => isFiring = true;

    public void OnPointerUp(PointerEventData eventData) => isFiring = false;

    protected override void Update()
    {
        if (isFiring && gun != null) gun.Fire();
    }
}
