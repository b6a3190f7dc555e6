using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Sandbox;

/// <summary>
/// Plays the weapon sandbox on real time, so a screenshot time picks a moment: loads the automatic gun
/// and the pistol, holds fire (as the desktop scheme presses the fire button) from <see cref="FireFrom"/>
/// to <see cref="FireUntil"/>, swings the bat at <see cref="SwingAt"/> and swaps at <see cref="SwapAt"/>.
/// </summary>
public sealed class WeaponSandboxDriver : Component
{
    public WeaponManager? manager;
    public GunFireUI? fire;
    public BatWeapon? bat;
    /// <summary>Turned side to side while firing so the holes spread along the wall.</summary>
    public Transform? body;
    public float sweepDegrees = 10f;

    public float LoadAt = 0.3f;
    public float FireFrom = 1f;
    public float FireUntil = 2.5f;
    public float SwingAt = 3f;
    public float SwapAt = 4f;

    /// <summary>
    /// A shot's flash lasts one frame, so a picture at a chosen time mostly falls between shots: for a
    /// moment around this time the held gun may fire every frame, and the frame at this time shows a flash.
    /// </summary>
    public float FlashAt = 1.6f;
    public float FlashWindow = 0.06f;

    /// <summary>
    /// Then each gun in turn, <see cref="ParadeSeconds"/> apiece: raised, then fired for a moment halfway
    /// through its turn (a screenshot then shows its flash), and the bat swung after the last.
    /// </summary>
    public float ParadeFrom = 6f;
    public float ParadeSeconds = 2f;

    /// <summary>The automatic gun shown first, the pistol to swap to.</summary>
    public int[] loadout = [1, 0];
    private readonly PointerEventData pointer = new();
    private bool loaded, pressed, released, swung, swapped, holding, paradeSwung;
    private int paraded = -1;

    protected override void Update()
    {
        float t = Time.UnscaledTime;
        if (!loaded && t >= LoadAt)
        {
            loaded = true;
            if (manager != null) LoadShowcase(manager);
        }
        if (!pressed && t >= FireFrom && fire != null)
        {
            pressed = true;
            fire.OnPointerDown(pointer);
        }
        if (pressed && !released && body != null)
        {
            float yaw = MathF.Sin((t - FireFrom) * 3f) * sweepDegrees * (MathF.PI / 180f);
            body.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, yaw);
        }
        if (pressed && !released && fire != null && fire.gun != null && MathF.Abs(t - FlashAt) <= FlashWindow)
            fire.gun.nextFireTime = float.MinValue;
        if (pressed && !released && t >= FireUntil && fire != null)
        {
            released = true;
            fire.OnPointerUp(pointer);
        }
        if (!swung && t >= SwingAt && bat != null)
        {
            swung = true;
            bat.OnSwingButtonClick();
        }
        if (!swapped && t >= SwapAt && manager != null)
        {
            swapped = true;
            manager.SwapWeapon();
        }
        if (t >= ParadeFrom) Parade(t - ParadeFrom);
    }

    private void Parade(float t)
    {
        if (manager == null || fire == null) return;
        int i = (int)(t / ParadeSeconds);
        if (i >= GameContent.Current.Weapons.Length)
        {
            if (holding) fire.OnPointerUp(pointer);
            holding = false;
            if (!paradeSwung && bat != null)
            {
                paradeSwung = true;
                bat.OnSwingButtonClick();
            }
            return;
        }
        if (i != paraded)
        {
            paraded = i;
            foreach (var w in manager.allWeapons)
                if (w != null && w.weaponObject != null) w.weaponObject.SetActive(false);
            var slots = GameData.selectedWeaponIndices;
            int keep0 = slots[0], keep1 = slots[1];
            slots[0] = slots[1] = i;
            CarriedLoadout.Load(manager, slots, i);
            slots[0] = keep0;
            slots[1] = keep1;
        }
        bool firing = MathF.Abs(t - i * ParadeSeconds - ParadeSeconds * 0.5f) <= FlashWindow;
        if (firing && !holding)
        {
            holding = true;
            fire.OnPointerDown(pointer);
        }
        if (firing && fire.gun != null) fire.gun.nextFireTime = float.MinValue;
        if (!firing && holding)
        {
            holding = false;
            fire.OnPointerUp(pointer);
        }
    }

    // The manager loads from the weapon screen's slot table; the table is put back as it was.
    private void LoadShowcase(WeaponManager weapons)
    {
        var slots = GameData.selectedWeaponIndices;
        int keep0 = slots[0], keep1 = slots[1];
        slots[0] = loadout[0];
        slots[1] = loadout[1];
        CarriedLoadout.Load(weapons, slots, loadout[0]);
        slots[0] = keep0;
        slots[1] = keep1;
    }
}
