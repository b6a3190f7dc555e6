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
        int unlocked = UnlockedLevels(levelButtons.Length);
        for (int i = 0; i < levelButtons.Length; i++)
        {
            var button = levelButtons[i];
            if (button != null) button.Interactable = i < unlocked;
        }
    }

    /// <summary>
    /// The stored unlocked count kept within 1..<paramref name="levelCount"/>: a count below 1 would leave
    /// no level to choose. The stored value itself is left as it is.
    /// </summary>
    public static int UnlockedLevels(int levelCount) => Math.Clamp(Prefs.GetInt(UNLOCK_KEY, 1), 1, Math.Max(1, levelCount));

    public void SelectLevel(int levelIndex)
    {
        Prefs.SetInt(LEVEL_KEY, levelIndex);
        // A failed save has logged its error; saying "Saved" too would be false.
        if (Prefs.Save()) Log.Message("[LevelSelection] Saved CurrentLevel = " + levelIndex.ToString(CultureInfo.InvariantCulture));
    }
}
