/*
 * Builds a complete weapon screen under one root object and offers short accessors to its parts.
 * The root stays inactive while WeaponSelection is added and its fields are filled, then it is
 * activated and one frame runs, which is the opening that tests observe. Coins and unlocks must
 * therefore be stored before construction. Accessors that take an index expect 0 to 4.
 */
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

/// <summary>A weapon screen laid out as the menu scene lays it out: five of everything, weapon 0 on show.</summary>
internal sealed class WeaponScreen
{
    public WeaponScreen(HostScope scope)
    {
        Screen = new GameObject("WeaponScreen");
        // If the root were active, WeaponSelection could start before its arrays and buttons are
        // assigned.
        Screen.SetActive(false);
        Selection = Screen.AddComponent<WeaponSelection>();
        for (int i = 0; i < 5; i++)
        {
            // The arrays come from WeaponSelection itself and are filled in place, so they need
            // room for five entries.
            Selection.weaponsModels[i] = Child("Model", i, shown: i == 0);
            Selection.weaponsData[i] = Child("Data", i, shown: i == 0);
            Selection.weaponsLockedImage[i] = Child("Lock", i, shown: false);
            Selection.weaponsWatchAdButton[i] = Child("Ad", i, shown: false);
            var select = Child("Select", i, shown: i == 0);
            select.AddComponent<Button>();
            Selection.weaponsSelectButton[i] = select;
        }
        Selection.nextButton = new GameObject("Next", Screen.Transform).AddComponent<Button>();
        Selection.previousButton = new GameObject("Previous", Screen.Transform).AddComponent<Button>();
        Selection.loadingPanel = Child("Loading", 0, shown: false);
        Selection.GunUnlocked = Child("GunUnlocked", 0, shown: false);
        Selection.coinsText = new GameObject("Coins", Screen.Transform).AddComponent<Text>();
        Screen.SetActive(true);
        scope.Step();
    }

    public GameObject Screen { get; }

    public WeaponSelection Selection { get; }

    public GameObject Model(int i) => Selection.weaponsModels[i]!;

    public GameObject Lock(int i) => Selection.weaponsLockedImage[i]!;

    public GameObject Ad(int i) => Selection.weaponsWatchAdButton[i]!;

    public Button Select(int i) => Selection.weaponsSelectButton[i]!.GetComponent<Button>()!;

    public bool GunUnlockedShown => Selection.GunUnlocked!.ActiveSelf;

    public string CoinLabel => Selection.coinsText!.Value;

    private GameObject Child(string name, int i, bool shown)
    {
        var go = new GameObject(name + " " + i, Screen.Transform);
        // This sets the child's own flag, which ActiveSelf reports even while the root is
        // inactive.
        go.SetActive(shown);
        return go;
    }
}
