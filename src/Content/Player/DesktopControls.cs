using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content;

/// <summary>
/// The desktop scheme of a fight: the cursor is captured and mouse motion is the first touch's
/// movement (look and sway); the fire action (left button, the pad's right trigger) holds the fire
/// button, the reload action clicks the reload button, the bat action swings (swap is the loadout's own). While game time is frozen (a pause, an ad, the result panels)
/// the cursor is free so menus and panels can be clicked, and captured again when the fight goes on.
/// Where no pause menu takes Esc (the sandboxes), Esc releases the cursor and a click takes it back.
/// The touch scheme leaves the mouse as the first touch and the on-screen buttons as on a phone; the
/// keys and pad buttons bound to the actions work in both. With the player's auto reload, an empty
/// clip starts the reload as the reload button does.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>The scheme of the next fight built (the settings', or <c>--touch</c>); a fight keeps the one it was built with.</summary>
    public static bool TouchScheme { get; set; }

    /// <summary>The actions the mouse scheme's HUD hints show, in order; their keys come from the player's bindings.</summary>
    public static readonly (InputAction Action, string Label)[] KeyHints =
    [
        (InputAction.Fire, "Fire"),
        (InputAction.Reload, "Reload"),
        (InputAction.Swap, "Swap"),
        (InputAction.Bat, "Bat"),
        (InputAction.Pause, "Pause"),
    ];

    public GunFireUI? fire;
    public GunReloadUI? reload;
    public BatWeapon? bat;
    public bool releasedByPlayer;
    public bool escapeFreesCursor = true;

    private readonly PointerEventData pointer = new();
    private bool holdingFire;
    // The scheme this fight's HUD was built for.
    private bool touch = TouchScheme;

    protected override void OnEnable()
    {
        InputActions.LeftButtonIsTouch = touch;
        if (touch) return;
        Input.MouseLookIsTouch = true;
    }

    protected override void OnDisable()
    {
        InputActions.LeftButtonIsTouch = false;
        if (touch) return;
        ReleaseFire();
        Input.MouseLookIsTouch = false;
        Input.CursorLocked = false;
    }

    protected override void Update()
    {
        if (!touch && !UpdateCursor())
        {
            ReleaseFire();
            return;
        }
        if (Time.TimeScale == 0f)
        {
            ReleaseFire();
            return;
        }

        bool down = InputActions.IsHeld(InputAction.Fire);
        if (down && !holdingFire && fire != null && fire.IsActiveAndEnabled)
        {
            holdingFire = true;
            fire.OnPointerDown(pointer);
        }
        else if (!down && holdingFire)
        {
            ReleaseFire();
        }

        if (reload != null && reload.IsActiveAndEnabled && (InputActions.WasPressed(InputAction.Reload) || AutoReloadDue(reload.gun)))
            reload.OnPointerClick(pointer);
        if (InputActions.WasPressed(InputAction.Bat) && bat != null && bat.IsActiveAndEnabled) bat.OnSwingButtonClick();
    }

    /// <summary>Captures the cursor while the fight runs; false while it is free (frozen time, or released by the player).</summary>
    private bool UpdateCursor()
    {
        bool frozen = Time.TimeScale == 0f;
        if (escapeFreesCursor && Input.GetKeyDown(Key.Escape)) releasedByPlayer = true;
        else if (releasedByPlayer && !frozen && Input.GetMouseButtonDown(MouseButton.Left) && !UiSystemHasPress()) releasedByPlayer = false;

        bool captured = !frozen && !releasedByPlayer;
        if (Input.CursorLocked != captured) Input.CursorLocked = captured;
        return captured;
    }

    /// <summary>The player's auto reload: an emptied clip is reloaded as the reload button would, once its last shot is out.</summary>
    private static bool AutoReloadDue(UniversalGun? gun)
        => PlayerSettings.Current.Controls.AutoReload && gun != null && gun.IsActiveAndEnabled
           && gun.bulletsLeft <= 0 && gun.clips > 0 && !gun.busy && !gun.shoot;

    private void ReleaseFire()
    {
        if (!holdingFire) return;
        holdingFire = false;
        if (fire != null) fire.OnPointerUp(pointer);
    }

    // A click that lands on an on-screen button while the cursor is free is the button's, not a recapture.
    private static bool UiSystemHasPress()
    {
        var ui = Runtime.Current.GetSystem<UiSystem>();
        return ui is not null && ui.IsPointerOverUi();
    }
}
