/*
 * Checks the two halves of picking a loadout: a slot button writes its weapon into GameData, and
 * the panel starts the game only when both slots are filled. The two share the static array
 * selectedWeaponIndices, where -1 marks an empty slot, so it is cleared before and after each
 * test. The registered CutScene scene gives the panel something to load.
 */
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

public sealed class LoadoutTests : IDisposable
{
    private readonly HostScope scope = new();

    public LoadoutTests()
    {
        scope.Host.Scenes.Register("CutScene", () => new GameObject("Cutscene"));
        GameData.selectedWeaponIndices[0] = GameData.selectedWeaponIndices[1] = -1;
    }

    public void Dispose()
    {
        GameData.selectedWeaponIndices[0] = GameData.selectedWeaponIndices[1] = -1;
        scope.Dispose();
    }

    private Button Choice(int weapon, int slot)
    {
        var go = new GameObject($"Slot {slot} Weapon {weapon}");
        var button = go.AddComponent<Button>();
        var choice = go.AddComponent<WeaponSelectButton>();
        choice.weaponIndex = weapon;
        choice.weaponSlot = slot;
        // The weapon and slot are set before this frame runs, and the caller clicks only after it.
        scope.Step();
        return button;
    }

    [Fact]
    public void A_slot_button_puts_its_weapon_into_its_slot_when_clicked()
    {
        var button = Choice(3, 1);
        button.OnClick.Invoke();
        Assert.Equal([-1, 3], GameData.selectedWeaponIndices);
        Assert.Equal(1, scope.Capture.Count("Weapon selected: Slot 1, Index 3"));
    }

    [Fact]
    public void Play_needs_both_slots_and_then_loads_the_cutscene_naming_the_level()
    {
        var panel = new GameObject("Panel").AddComponent<WeaponSelectionPanel>();
        Prefs.SetInt("CurrentLevel", 2);
        // Only slot 0 is filled, so the first attempt has to be refused with a message and no
        // scene change.
        GameData.selectedWeaponIndices[0] = 3;
        panel.PlaySelectedLevel();
        scope.Step();
        Assert.Equal(1, scope.Capture.Count("Select 2 weapons before starting!"));
        Assert.NotEqual("CutScene", scope.Host.Scenes.ActiveSceneName);

        // Weapon index 0 is a valid choice; a check for values above 0 would wrongly treat the
        // slot as empty.
        GameData.selectedWeaponIndices[1] = 0;
        panel.PlaySelectedLevel();
        scope.Step();
        Assert.Equal(1, scope.Capture.Count("[WeaponSelectionPanel] Starting GamePlay → Level 3"));
        Assert.Equal("CutScene", scope.Host.Scenes.ActiveSceneName);
    }
}
