using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>One button per level, pressable below the unlocked count; a pick is stored as the current level.</summary>
public sealed class LevelSelection : Component
{
    public const string UNLOCK_KEY = "UnlockedLevels";
    public const string LEVEL_KEY = "CurrentLevel";

    public Button?[] levelButtons = [];

    protected override void Start() => RefreshButtons();

    public void RefreshButtons()
    {
        int unlocked = Prefs.GetInt(UNLOCK_KEY, 1);
        for (int i = 0; i < levelButtons.Length; i++)
        {
            var button = levelButtons[i];
            if (button != null) button.Interactable = i < unlocked;
        }
    }

    public void SelectLevel(int levelIndex)
    {
        Prefs.SetInt(LEVEL_KEY, levelIndex);
        Prefs.Save();
        Log.Message("[LevelSelection] Saved CurrentLevel = " + levelIndex.ToString(CultureInfo.InvariantCulture));
    }
}
