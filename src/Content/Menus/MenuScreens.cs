using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.DailyRewards;

namespace LastWaypoint.Content;

/// <summary>
/// The main menu scene's screens and the moves between them: home, level selection, the weapon screen
/// with its turning models, the two-slot panel, the daily reward and the settings.
/// </summary>
public sealed class MenuScreens : Component
{
    public GameObject? home;
    public GameObject? coinBar;
    public GameObject? levelPanel;
    public GameObject? weaponScreen;
    public GameObject? weaponStage;
    public GameObject? loadoutPanel;
    public ConfirmDialog? quitConfirm;
    public GameObject? dailyRewardPanel;

    public MainMenu? mainMenu;
    public LevelSelection? levelSelection;
    public WeaponSelection? weaponSelection;
    public WeaponSelectionPanel? loadout;
    public DailyRewardCalendar? calendar;
    public Button? playButton;
    public Button? endlessButton;
    public DifficultyPicker? difficulty;
    public Button? watchAdButton;
    public Button? dailyRewardButton;
    public Button? loadoutButton;
    public Button? loadoutPlayButton;
    public Button? loadoutCloseButton;
    public Button?[] slotButtons = [];
    public WeaponSelectButton?[] slotChoices = [];

    public bool WeaponScreenOpen => weaponScreen != null && weaponScreen.ActiveSelf;

    /// <summary>The menu scene's screens while that scene is up.</summary>
    public static MenuScreens? Current { get; private set; }

    /// <summary>The weapon screen's loading overlay is up: the menu is on its way out.</summary>
    public bool LoadingShown => weaponSelection != null && weaponSelection.loadingPanel != null && weaponSelection.loadingPanel.ActiveInHierarchy;

    // The language the screens were made in.
    private string builtIn = "";

    protected override void Awake()
    {
        Current = this;
        builtIn = Strings.Language;
    }

    public void PickLevel(int level)
    {
        EndlessScene.Chosen = false;
        OpenWeaponsFor(level);
    }

    /// <summary>The ENDLESS card: the weapon screen, then endless mode on the highest unlocked place.</summary>
    public void PickEndless()
    {
        if (!EndlessScene.Unlocked) return;
        OpenWeaponsFor(EndlessScene.PlaceIndex);
        EndlessScene.Chosen = true;
    }

    private void OpenWeaponsFor(int level)
    {
        if (levelSelection != null) levelSelection.SelectLevel(level);
        SetActive(levelPanel, false);
        SetActive(home, false);
        SetActive(coinBar, false);
        SetActive(weaponStage, true);
        SetActive(weaponScreen, true);
    }

    public void CloseLevels()
    {
        SetActive(levelPanel, false);
        SetActive(home, true);
    }

    /// <summary>The home screen steps aside while a panel opened from it is up, so the two never show through each other.</summary>
    public void HideHome() => SetActive(home, false);

    public void OpenLoadout()
    {
        // Weapons bought or unlocked since the panel was made are choosable now.
        for (int i = 0; i < slotChoices.Length; i++)
        {
            var choice = slotChoices[i];
            var button = i < slotButtons.Length ? slotButtons[i] : null;
            if (choice != null && button != null) button.Interactable = Data.totalWeapons[choice.weaponIndex] == 1;
        }
        SetActive(loadoutPanel, true);
    }

    public void CloseLoadout() => SetActive(loadoutPanel, false);

    public void OpenSettings()
    {
        HideHome();
        SettingsScreen.Open(CloseSettings);
    }

    public void CloseSettings()
    {
        // The screens were made in the language they show: after a change of language the menu opens afresh in the new one.
        if (Strings.Language != builtIn)
        {
            Runtime.Current.Scenes.LoadScene(MainMenuScene.SceneName);
            return;
        }
        SetActive(home, true);
    }

    public void OpenDailyReward()
    {
        HideHome();
        SetActive(dailyRewardPanel, true);
        if (calendar != null) calendar.Refresh();
    }

    /// <summary>Closing with a reward still on the table collects it once, so a claim is never lost.</summary>
    public void CloseDailyReward()
    {
        if (calendar != null && calendar.PendingDay != 0) calendar.Collect();
        SetActive(dailyRewardPanel, false);
        SetActive(home, true);
    }

    /// <summary>The weapon screen's back button: its own steps, then the menu opens afresh.</summary>
    public void BackFromWeapons()
    {
        if (weaponSelection != null) weaponSelection.BackButtonPressed();
        Runtime.Current.Scenes.LoadScene(MainMenuScene.SceneName);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
