using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Chooses the level of this visit, shows the win panel when it is done, and moves the saved progress on.</summary>
public sealed class LevelHandler : Component
{
    public const string LEVEL_KEY = "CurrentLevel";

    public GameObject?[] levelParents = [];
    public GameObject? gunUnlockPanel;
    public int currentLevel;
    public LevelManager? levelManager;
    public bool levelCompleted;

    protected override void Start()
    {
        currentLevel = Prefs.GetInt(LEVEL_KEY, 0);
        Log.Message("[LevelHandler] Loaded CurrentLevel = " + currentLevel);
        if (currentLevel < 0 || currentLevel >= levelParents.Length)
        {
            Log.Warning("[LevelHandler] Invalid level index, resetting to 0");
            currentLevel = 0;
        }
        for (int i = 0; i < levelParents.Length; i++)
        {
            var root = levelParents[i];
            if (root != null) root.SetActive(i == currentLevel);
        }
        levelManager = FindObjectOfType<LevelManager>();
        if (levelManager == null) Log.Error("LevelManager not found in the scene!");
        AssignGunsBasedOnProgress();
    }

    public void AssignGunsBasedOnProgress()
    {
        if (currentLevel == 0) GameData.selectedWeaponIndices[0] = 0;
        else if (currentLevel == 2) GameData.selectedWeaponIndices[1] = 1;
    }

    protected override void Update()
    {
        if (!levelCompleted && levelManager != null && levelManager.IsLevelComplete()) OnLevelComplete();
    }

    public void OnLevelComplete()
    {
        levelCompleted = true;
        FightFrames.End();
        var ui = UIManager.Instance;
        if (ui == null || ui.winPanel == null || ui.winPanel.ActiveSelf) return;
        if (currentLevel == 1 && gunUnlockPanel != null)
        {
            gunUnlockPanel.SetActive(true);
            Data.totalWeapons[1] = 1;
            Data.SaveData();
        }
        ui.winPanel.SetActive(true);
        // The panel's coin row shows at once, not empty until the result sequence writes it again.
        if (ui.winCoinText != null) ui.winCoinText.Value = UIManager.CoinCount();
        Time.TimeScale = 0f;
    }

    public void LoadNextLevel()
    {
        Time.TimeScale = 1f;
        if (currentLevel >= 0 && currentLevel < levelParents.Length && levelParents[currentLevel] != null)
            levelParents[currentLevel]!.SetActive(false);
        currentLevel++;
        Prefs.SetInt(LEVEL_KEY, currentLevel);
        if (currentLevel + 1 > Prefs.GetInt("UnlockedLevels", 1)) Prefs.SetInt("UnlockedLevels", currentLevel + 1);
        Prefs.Save();
        if (currentLevel >= levelParents.Length)
        {
            Log.Message("No more levels! Game completed!");
            return;
        }
        var next = levelParents[currentLevel];
        if (next != null) next.SetActive(true);
        // Each level may have its own director: the one to start is the shown level's, not the finished
        // level's, whose spawns would land in a level that is no longer there to stand on.
        var director = next != null ? next.GetComponentInChildren<LevelManager>() : null;
        if (director != null) levelManager = director;
        if (levelManager != null) levelManager.ResetForNewLevel();
        AssignGunsBasedOnProgress();
    }
}
