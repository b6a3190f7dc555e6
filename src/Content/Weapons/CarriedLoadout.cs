using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Loads the two weapons carried into the level (the weapon screen's slot table) into the loadout once
/// the manager has shown the saved weapon, with the saved weapon in the first slot so it stays the one
/// shown. Runs in the first frame's update, after every Start, so the manager's own start is done.
/// </summary>
public sealed class CarriedLoadout : Component
{
    public WeaponManager? manager;
    public bool loaded;

    protected override void Update()
    {
        if (loaded) return;
        loaded = true;
        Enabled = false;
        if (manager == null) return;
        Load(manager, GameData.selectedWeaponIndices, Data.SelectedWeapon);
    }

    /// <summary>
    /// The slot table's weapons, saved one first, through the manager's own reload of the slots (the
    /// table is put back as it was). Without a valid slot the saved weapon (or weapon 0, always
    /// available, when the saved number is out of range) so the player is never unarmed; a single
    /// weapon fills both slots, so a swap dips and shows it again instead of failing.
    /// </summary>
    public static void Load(WeaponManager manager, int[] slots, int saved)
    {
        int count = manager.allWeapons.Length;
        int a = slots[0], b = slots[1];
        bool aValid = a >= 0 && a < count, bValid = b >= 0 && b < count;
        if (aValid && bValid && b == saved && a != saved) (a, b) = (b, a);
        else if (!aValid && bValid) a = b;
        else if (aValid && !bValid) b = a;
        else if (!aValid && !bValid) a = b = saved >= 0 && saved < count ? saved : 0;

        int keep0 = slots[0], keep1 = slots[1];
        slots[0] = a;
        slots[1] = b;
        manager.ReloadSelectedWeapons();
        slots[0] = keep0;
        slots[1] = keep1;
    }
}
