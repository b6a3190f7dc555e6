using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Loads the two weapons carried into the level (the weapon screen's slot table) into the loadout once
/// the manager has shown the saved weapon, with the saved weapon in the first slot so it stays the one
/// shown. A weapon chosen with the weapon screen's SELECT (<see cref="ChooseFirst"/>) is the first slot
/// whatever the level forces, so the player holds what they last selected; the loadout panel's own
/// play keeps both of its slots. Runs in the first frame's update, after every Start, so the manager's
/// own start is done.
/// </summary>
public sealed class CarriedLoadout : Component
{
    public WeaponManager? manager;
    public bool loaded;

    /// <summary>The weapon last chosen with SELECT, −1 when the loadout panel's play chose both slots.</summary>
    public static int SelectedFirst { get; private set; } = -1;

    /// <summary>The weapon screen's SELECT: the shown weapon becomes the first slot of the carried loadout.</summary>
    public static void ChooseFirst(int weapon)
    {
        SelectedFirst = weapon;
        if (weapon >= 0 && weapon < Data.WeaponCount) GameData.selectedWeaponIndices[0] = weapon;
    }

    /// <summary>The loadout panel's play: both slots as the panel set them.</summary>
    public static void KeepPanelSlots() => SelectedFirst = -1;

    protected override void Update()
    {
        if (loaded) return;
        loaded = true;
        Enabled = false;
        if (manager == null) return;
        Load(manager, GameData.selectedWeaponIndices, Data.SelectedWeapon, SelectedFirst);
    }

    /// <summary>
    /// The slot table's weapons, saved one first, through the manager's own reload of the slots (the
    /// table is put back as it was). Without a valid slot the saved weapon (or weapon 0, always
    /// available, when the saved number is out of range) so the player is never unarmed; a single
    /// weapon fills both slots, so a swap dips and shows it again instead of failing.
    /// </summary>
    public static void Load(WeaponManager manager, int[] slots, int saved, int selected = -1)
    {
        int count = manager.allWeapons.Length;
        int a = slots[0], b = slots[1];
        bool aValid = a >= 0 && a < count, bValid = b >= 0 && b < count;
        if (selected >= 0 && selected < count)
        {
            // The selected weapon in hand; the other slot keeps the other weapon the table holds.
            int other = bValid && b != selected ? b : aValid && a != selected ? a : selected;
            (a, b) = (selected, other);
        }
        else if (aValid && bValid && b == saved && a != saved) (a, b) = (b, a);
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
