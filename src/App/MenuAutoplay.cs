using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.App;

/// <summary>
/// The built-in player's way through the menus: Play, the highest unlocked level, the best weapon the
/// coins can buy, both slots filled with the two best unlocked weapons (or, with only one, that weapon
/// through the weapon screen's select button), then into the level; on the win panel it goes on to the
/// next level. It presses the same buttons a player would, so an ad on screen
/// holds it until the ad has closed.
/// </summary>
public sealed class MenuAutoplay : Component
{
    public float secondsBetweenPresses = 0.5f;
    public float secondsOnResult = 3f;

    private int sceneHandle = -1;
    private float nextPress;
    private MenuScreens? screens;
    private Button? nextLevelButton;
    private GameObject? winPanel;
    private bool boughtThisVisit;
    private bool pressedNext;
    private float resultSeenAt = -1f;

    protected override void Update()
    {
        var scenes = Runtime.Current.Scenes;
        if (scenes.ActiveSceneHandle != sceneHandle)
        {
            sceneHandle = scenes.ActiveSceneHandle;
            screens = null;
            nextLevelButton = null;
            winPanel = null;
            boughtThisVisit = false;
            pressedNext = false;
            resultSeenAt = -1f;
            // A moment to look at the new screen, as a player would.
            nextPress = Time.UnscaledTime + secondsBetweenPresses;
        }
        if (Time.UnscaledTime < nextPress) return;

        string scene = scenes.ActiveSceneName;
        if (scene == MainMenuScene.SceneName) StepMenu();
        else if (scene == GamePlayScene.SceneName) StepFight();
    }

    private void Pressed() => nextPress = Time.UnscaledTime + secondsBetweenPresses;

    private bool Press(Button? button)
    {
        if (button == null || !button.GameObject.ActiveInHierarchy) return false;
        if (!UiSystem.Of(Runtime.Current).SimulateClick(button.GameObject)) return false;
        Pressed();
        return true;
    }

    private void StepMenu()
    {
        if (screens == null) screens = FindObjectOfType<MenuScreens>();
        if (screens == null) return;
        var s = screens;

        if (s.loadoutPanel != null && s.loadoutPanel.ActiveSelf)
        {
            StepLoadout(s);
            return;
        }
        if (s.WeaponScreenOpen)
        {
            StepWeapons(s);
            return;
        }
        if (s.levelPanel != null && s.levelPanel.ActiveSelf)
        {
            var selection = s.levelSelection;
            if (selection == null) return;
            int level = LevelSelection.UnlockedLevels(selection.levelButtons.Length) - 1;
            Press(selection.levelButtons[level]);
            return;
        }
        Press(s.playButton);
    }

    private void StepWeapons(MenuScreens s)
    {
        var ws = s.weaponSelection;
        if (ws == null) return;
        if (ws.loadingPanel != null && ws.loadingPanel.ActiveSelf) return;
        if (!boughtThisVisit)
        {
            int wanted = BestAffordable();
            if (wanted > 0)
            {
                if (!IsShown(ws, wanted))
                {
                    Press(ShownIndex(ws) < wanted ? ws.nextButton : ws.previousButton);
                    return;
                }
                var buy = FindButton(ws.weaponsLockedImage[wanted], "Buy " + wanted);
                if (Press(buy)) boughtThisVisit = true;
                return;
            }
            boughtThisVisit = true;
        }
        if (BestUnlocked(BestUnlocked(-1)) >= 0)
        {
            Press(s.loadoutButton);
            return;
        }
        // With a single weapon the two slots could only hold it twice, which the fight's loadout does
        // not show well; the weapon screen's own select button takes that one weapon into the level.
        if (!IsShown(ws, 0))
        {
            Press(ws.previousButton);
            return;
        }
        var select = ws.weaponsSelectButton[0];
        Press(select != null ? select.GetComponent<Button>() : null);
    }

    private void StepLoadout(MenuScreens s)
    {
        int best = BestUnlocked(-1);
        int second = BestUnlocked(best);
        if (second < 0)
        {
            Press(s.loadoutCloseButton);
            return;
        }
        var slots = GameData.selectedWeaponIndices;
        if (slots[0] != best)
        {
            Press(SlotButton(s, 0, best));
            return;
        }
        if (slots[1] != second)
        {
            Press(SlotButton(s, 1, second));
            return;
        }
        Press(s.loadoutPlayButton);
    }

    private void StepFight()
    {
        if (pressedNext) return;
        if (winPanel == null)
        {
            var ui = UIManager.Instance;
            if (ui == null || ui.winPanel == null) return;
            winPanel = ui.winPanel;
            nextLevelButton = FindButton(winPanel, "NEXT LEVEL");
        }
        if (!winPanel.ActiveSelf) return;
        // A look at the result first, as a player would.
        if (resultSeenAt < 0f) resultSeenAt = Time.UnscaledTime;
        if (Time.UnscaledTime < resultSeenAt + secondsOnResult) return;
        if (Press(nextLevelButton)) pressedNext = true;
    }

    private static Button? SlotButton(MenuScreens s, int slot, int weapon)
    {
        for (int i = 0; i < s.slotChoices.Length; i++)
        {
            var c = s.slotChoices[i];
            if (c != null && c.weaponSlot == slot && c.weaponIndex == weapon) return i < s.slotButtons.Length ? s.slotButtons[i] : null;
        }
        return null;
    }

    private static int BestAffordable()
    {
        int coins = Data.PlayerCoins;
        for (int w = Data.WeaponCount - 1; w >= 1; w--)
            if (Data.totalWeapons[w] == 0 && coins >= WeaponSelection.PriceOf(w)) return w;
        return 0;
    }

    private static int BestUnlocked(int except)
    {
        for (int w = Data.WeaponCount - 1; w >= 0; w--)
            if (w != except && Data.totalWeapons[w] == 1) return w;
        return -1;
    }

    private static bool IsShown(WeaponSelection ws, int weapon)
    {
        var data = weapon < ws.weaponsData.Length ? ws.weaponsData[weapon] : null;
        return data != null && data.ActiveSelf;
    }

    private static int ShownIndex(WeaponSelection ws)
    {
        for (int i = 0; i < ws.weaponsData.Length; i++)
            if (IsShown(ws, i)) return i;
        return 0;
    }

    private static Button? FindButton(GameObject? root, string name)
    {
        if (root == null) return null;
        foreach (var b in root.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.GameObject.Name == name) return b;
        return null;
    }
}
