using System.Collections;
using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The player's weapon holder: shows the saved weapon, points the fire and reload buttons at its gun,
/// and keeps the two-slot loadout that Q (or a swap control) swaps with a dip of the holder.
/// </summary>
public sealed class WeaponManager : Component
{
    [SerializableRecord]
    public sealed class Weapon
    {
        public GameObject? weaponObject;
    }

    public GunFireUI? FireButton;
    public GunReloadUI? ReloadButton;
    public UniversalGun?[] AllweaponGuns = [];
    public Weapon?[] allWeapons = [];
    public Transform? weaponHolderTransform;
    public Weapon?[] selectedWeapons = new Weapon?[2];
    public int[] selectedIndices = new int[2];
    public int currentWeaponIndex = -1;
    public int selectedCount;
    public bool isSwapping;
    public Quaternion originalRotation = Quaternion.Identity;

    protected override void Start()
    {
        // Ready before the fight: the first swap allocates nothing.
        PrepareRoutine(swapBody ??= new SwapRoutine(this));
        for (int slot = 0; slot < 2; slot++)
        {
            LogLines.Activating(slot);
            for (int from = -1; from < 2; from++) LogLines.Swapping(from, slot);
        }
        // The holder rides under the turning view: its rest is kept relative to the view, or a swap would
        // leave the gun pointing where the view pointed at the start.
        originalRotation = Transform.LocalRotation;
        for (int n = 0; n < allWeapons.Length; n++)
        {
            var w = allWeapons[n];
            if (w != null && w.weaponObject != null) w.weaponObject.SetActive(false);
        }
        int saved = Data.SelectedWeapon;
        for (int n = 0; n < allWeapons.Length; n++)
        {
            var w = allWeapons[n];
            var gun = n < AllweaponGuns.Length ? AllweaponGuns[n] : null;
            bool show = n == saved;
            if (w != null && w.weaponObject != null) w.weaponObject.SetActive(show);
            if (gun != null) gun.GameObject.SetActive(show);
            if (show)
            {
                if (FireButton != null) FireButton.gun = gun;
                if (ReloadButton != null) ReloadButton.gun = gun;
            }
        }
    }

    protected override void Update()
    {
        // Q and the pad's Y unless the player bound swapping elsewhere.
        if (InputActions.WasPressed(InputAction.Swap)) SwapWeapon();
    }

    public void SwapWeapon()
    {
        Log.Message("Trying to swap weapons...");
        if (selectedCount < 2)
        {
            Log.Error("Cannot swap weapons: Less than 2 loaded.");
            return;
        }
        if (selectedWeapons[0] == null || selectedWeapons[1] == null)
        {
            Log.Error("One of the selected weapons is null.");
            return;
        }
        if (isSwapping)
        {
            Log.Warning("Swap already in progress.");
            return;
        }
        int target = (currentWeaponIndex + 1) % 2;
        if (target < 0) target = -target;
        Log.Message(LogLines.Swapping(currentWeaponIndex, target));
        StartRoutine(RotateOnSwap(currentWeaponIndex, target));
    }

    // The swap and its two rotations are one small class rather than iterator methods, so that a swap
    // allocates nothing; isSwapping keeps a second swap from starting while one runs, so one body serves.
    private SwapRoutine? swapBody;

    protected override void OnCopiedFromTemplate() => swapBody = null;

    private IEnumerator RotateOnSwap(int fromIndex, int toIndex)
    {
        var body = swapBody ??= new SwapRoutine(this);
        body.ToIndex = toIndex;
        return body;
    }

    /// <summary>Tilts the holder down over 0.15 s, changes weapons, waits 0.1 s, and tilts it back over 0.15 s.</summary>
    private sealed class SwapRoutine(WeaponManager manager) : RoutineBody
    {
        private const float TurnSeconds = 0.15f;
        private WaitForSeconds? pause = new(0.1f);
        private Quaternion from, to;
        private float elapsed;
        public int ToIndex;

        protected override object? Resume(ref int step)
        {
            var t = manager.Transform;
            switch (step)
            {
                case 0:
                    manager.isSwapping = true;
                    var e = Mathx.ToEuler(manager.originalRotation);
                    Turn(t.LocalRotation, Mathx.FromEuler(new Vector3(50f, e.Y, e.Z)));
                    step = 1;
                    goto case 1;
                case 1:
                    if (Turning(t)) return null;
                    manager.ActivateSelectedWeapon(ToIndex);
                    manager.currentWeaponIndex = ToIndex;
                    step = 2;
                    return Seconds(ref pause, 0.1f);
                case 2:
                    Turn(t.LocalRotation, manager.originalRotation);
                    step = 3;
                    goto case 3;
                case 3:
                    if (Turning(t)) return null;
                    manager.isSwapping = false;
                    return Done;
                default:
                    return Done;
            }
        }

        private void Turn(Quaternion start, Quaternion end)
        {
            from = start;
            to = end;
            elapsed = 0f;
        }

        // One frame of a rotation over time; false once it has arrived.
        private bool Turning(Transform t)
        {
            if (elapsed < TurnSeconds)
            {
                t.LocalRotation = Quaternion.Slerp(from, to, elapsed / TurnSeconds);
                elapsed += Time.DeltaTime;
                return true;
            }
            t.LocalRotation = to;
            return false;
        }
    }

    private void ActivateSelectedWeapon(int index)
    {
        Log.Message(LogLines.Activating(index));
        // Hide first, show last: when both slots carry the same weapon, the shown one must end up active.
        for (int i = 0; i < 2; i++)
        {
            var w = selectedWeapons[i];
            if (w != null && w.weaponObject != null) { if (i != index) w.weaponObject.SetActive(false); }
            else Log.Warning("selectedWeapons[" + i.ToString(CultureInfo.InvariantCulture) + "] is null");
        }
        if ((uint)index <= 1u && selectedWeapons[index] != null && selectedWeapons[index]!.weaponObject != null)
            selectedWeapons[index]!.weaponObject!.SetActive(true);
        if ((uint)index > 1u) return;

        var shown = selectedWeapons[index];
        if (shown != null && shown.weaponObject != null)
        {
            var animator = shown.weaponObject.GetComponent<Animator>();
            if (animator != null && animator.HasState(0, "Ready"))
            {
                animator.Play("Ready", 0, 0f);
                animator.ApplyRootMotion = false;
            }
        }

        int n = selectedIndices[index];
        var gun = n >= 0 && n < AllweaponGuns.Length ? AllweaponGuns[n] : null;
        if (gun != null)
        {
            // The gun may sit on its own object, which the start hid with every weapon not saved; and a
            // reload cut off by an earlier swap would leave it busy for good.
            gun.GameObject.SetActive(true);
            gun.WeaponChanged();
        }
        if (FireButton != null)
        {
            FireButton.gun = gun;
            FireButton.Enabled = true;
        }
        if (ReloadButton != null)
        {
            ReloadButton.gun = gun;
            ReloadButton.Enabled = true;
        }
    }

    public void SelectWeapon(int weaponIndex)
    {
        if (weaponIndex < 0 || selectedCount > 1 || weaponIndex >= allWeapons.Length) return;
        var w = allWeapons[weaponIndex];
        if (w == null || w.weaponObject == null) return;
        int s = selectedCount;
        selectedWeapons[s] = w;
        selectedIndices[s] = weaponIndex;
        selectedCount += 1;
        if (s == 0)
        {
            currentWeaponIndex = 0;
            ActivateSelectedWeapon(0);
        }
    }

    public void ReloadSelectedWeapons()
    {
        selectedCount = 0;
        for (int i = 0; i < 2; i++)
        {
            int n = GameData.selectedWeaponIndices[i];
            if (n < 0 || n >= allWeapons.Length) continue;
            var w = allWeapons[n];
            selectedWeapons[i] = w;
            selectedIndices[i] = n;
            selectedCount += 1;
            Log.Message(string.Format(CultureInfo.InvariantCulture, "[Reload] Weapon {0} loaded: {1}", i,
                w != null && w.weaponObject != null ? w.weaponObject.Name : ""));
        }
        if (selectedCount > 0)
        {
            currentWeaponIndex = 0;
            ActivateSelectedWeapon(0);
        }
    }
}
