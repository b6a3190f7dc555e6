using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Puts one weapon into one of the two carried slots when its button is clicked.</summary>
public sealed class WeaponSelectButton : Component
{
    public int weaponIndex;
    public int weaponSlot;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(OnClicked);
        else Log.Warning("[WeaponSelectButton] No button on " + GameObject.Name);
    }

    private void OnClicked()
    {
        var slots = GameData.selectedWeaponIndices;
        if (weaponSlot < 0 || weaponSlot >= slots.Length)
        {
            Log.Warning("[WeaponSelectButton] No slot " + weaponSlot + " on " + GameObject.Name);
            return;
        }
        slots[weaponSlot] = weaponIndex;
        Log.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Weapon selected: Slot {0}, Index {1}", weaponSlot, weaponIndex));
        // A fight's loadout takes the two slots over at once; the menu has none.
        var manager = FindObjectOfType<WeaponManager>();
        if (manager != null) manager.ReloadSelectedWeapons();
    }
}
