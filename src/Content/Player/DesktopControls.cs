using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The desktop scheme of a fight: the cursor is captured and mouse motion is the first touch's
/// movement (look and sway); the left button holds the fire button, R reloads, right button or F swings
/// the bat (Q is the loadout's own key). While game time is frozen (a pause, an ad, the result panels)
/// the cursor is free so menus and panels can be clicked, and captured again when the fight goes on.
/// Where no pause menu takes Esc (the sandboxes), Esc releases the cursor and a click takes it back.
/// The touch scheme leaves the mouse as the first touch and the on-screen buttons as on a phone.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>Set from the command line (<c>--touch</c>) before the fight scene is built.</summary>
    public static bool TouchScheme { get; set; }

    /// <summary>What the mouse scheme's keys do, for the HUD's hints; kept beside the code that reads them.</summary>
    public static readonly (string Keys, string Action)[] KeyHints =
    [
        ("LMB", "Fire"),
        ("R", "Reload"),
        ("Q", "Swap"),
        ("F / RMB", "Bat"),
        ("Esc", "Pause"),
    ];

    public GunFireUI? fire;
    public GunReloadUI? reload;
    public BatWeapon? bat;
    public bool releasedByPlayer;
    public bool escapeFreesCursor = true;

    private readonly PointerEventData pointer = new();
    private bool holdingFire;

    protected override void OnEnable()
    {
        if (TouchScheme) return;
        Input.MouseLookIsTouch = true;
    }

    protected override void OnDisable()
    {
        if (TouchScheme) return;
        ReleaseFire();
        Input.MouseLookIsTouch = false;
        Input.CursorLocked = false;
    }

    protected override void Update()
    {
        if (TouchScheme) return;
        bool frozen = Time.TimeScale == 0f;
        if (escapeFreesCursor && Input.GetKeyDown(Key.Escape)) releasedByPlayer = true;
        else if (releasedByPlayer && !frozen && Input.GetMouseButtonDown(MouseButton.Left) && !UiSystemHasPress()) releasedByPlayer = false;

        bool captured = !frozen && !releasedByPlayer;
        if (Input.CursorLocked != captured) Input.CursorLocked = captured;
        if (!captured)
        {
            ReleaseFire();
            return;
        }

        bool down = Input.GetMouseButton(MouseButton.Left);
        if (down && !holdingFire && fire != null && fire.IsActiveAndEnabled)
        {
            holdingFire = true;
            fire.OnPointerDown(pointer);
        }
        else if (!down && holdingFire)
        {
            ReleaseFire();
        }

        if (Input.GetKeyDown(Key.R) && reload != null && reload.IsActiveAndEnabled) reload.OnPointerClick(pointer);
        if ((Input.GetKeyDown(Key.F) || Input.GetMouseButtonDown(MouseButton.Right)) && bat != null && bat.IsActiveAndEnabled)
            bat.OnSwingButtonClick();
    }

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
