using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Ads;

namespace LastWaypoint.Content;

/// <summary>
/// The fight's pause: the pause action (Esc, P, the pad's Start unless rebound) or the window losing focus pause the game
/// (<see cref="TimeStates"/>) and open the pause menu; Esc, B, the pause action or Resume resume it. Restart level and Main menu go through the result
/// screens' own operations, so their ad requests and saves happen as there; Settings opens the
/// settings screen over the menu; Quit asks first. No pause over a result panel, while the level's own
/// time is frozen (a death, a completed level), while an ad is up, or while a scene is loading; a focus
/// loss at such a moment pauses as soon as a pause is allowed, unless the window has its focus back.
/// </summary>
public sealed class PauseMenu : Component
{
    public const int SortOrder = 500;

    public GameObject? menu;
    public GameObject? panel;
    public MenuNavigation? navigation;
    public ConfirmDialog? quitConfirm;
    public Button? resumeButton;
    public Button? restartButton;
    public Button? settingsButton;
    public Button? mainMenuButton;
    public Button? quitButton;
    public string homeScene = MainMenuScene.SceneName;

    private bool wasFocused = true;
    private bool focusPausePending;

    public bool IsOpen => menu != null && menu.ActiveSelf;

    public static PauseMenu Build()
    {
        var pause = new GameObject("Pause").AddComponent<PauseMenu>();
        var canvas = UiSkin.CreateCanvas("PauseMenu", SortOrder, modal: true);
        var backdrop = UiSkin.Backdrop(canvas.Transform, 0.6f);
        var panel = UiSkin.Panel(backdrop.Transform, "Panel");
        panel.Color = UiSkin.PanelColor.WithAlpha(0.97f);
        panel.RectTransform.Place(MenuLook.Center, new Vector2(0, -20), new Vector2(520, 560)); // clear of the wave readout above
        var title = UiSkin.Title(panel.Transform, "PAUSED");
        title.RectTransform.Place(MenuLook.Top, new Vector2(0, -28), new Vector2(480, 76));

        var navigation = canvas.GameObject.AddComponent<MenuNavigation>();
        Button Row(string caption, int row, ButtonStyle style, Action onClick)
        {
            var b = MenuLook.Button(panel.Transform, caption, MenuLook.Top, new Vector2(0, -120 - row * 80), new Vector2(380, 66), style);
            b.OnClick.AddListener(onClick);
            navigation.Buttons.Add(b);
            return b;
        }
        pause.resumeButton = Row("RESUME", 0, ButtonStyle.Primary, pause.Resume);
        pause.restartButton = Row("RESTART LEVEL", 1, ButtonStyle.Secondary, pause.RestartLevel);
        pause.settingsButton = Row("SETTINGS", 2, ButtonStyle.Secondary, pause.OpenSettings);
        pause.mainMenuButton = Row("MAIN MENU", 3, ButtonStyle.Secondary, pause.GoToMainMenu);
        pause.quitButton = Row("QUIT", 4, ButtonStyle.Danger, pause.AskToQuit);
        navigation.OnBack = pause.Resume;
        var hint = MenuLook.Label(panel.Transform, "Esc  resume", UiSkin.SmallSize, MenuLook.Bottom, new Vector2(0, 12), new Vector2(400, 30));
        hint.Color = UiSkin.MutedText;

        pause.menu = canvas.GameObject;
        pause.panel = panel.GameObject;
        pause.navigation = navigation;
        pause.quitConfirm = ConfirmDialog.Build("QuitConfirm");
        canvas.GameObject.SetActive(false);
        return pause;
    }

    /// <summary>True when a pause may start now.</summary>
    public bool CanPause()
    {
        if (TimeStates.IsPaused || AdHold.IsHeld || AdHold.EndedThisFrame) return false;
        if (Time.GameTimeScale <= 0f) return false; // a death or a completed level froze the level
        if (Runtime.Current.Scenes.IsLoading) return false;
        var results = UIManager.Instance;
        if (results != null && (Shown(results.winPanel) || Shown(results.failPanel) || results.playerDown)) return false;
        return true;
    }

    protected override void Update()
    {
        bool focused = Application.IsFocused;
        if (!focused && wasFocused) focusPausePending = true;
        else if (focused) focusPausePending = false;
        wasFocused = focused;

        if (!TimeStates.IsPaused)
        {
            if (IsOpen) Close();
            if ((PauseKeyPressed() || focusPausePending) && CanPause()) Pause();
            return;
        }

        // Paused, perhaps by someone else: the menu shows whoever paused.
        if (!IsOpen) Open();
        if (AdHold.IsHeld || AdHold.EndedThisFrame || SubScreenOpen()) return;
        // Esc and B reach the menu's navigation (back = resume); the pause action (P, Start) toggles here.
        if (PauseKeyPressed()) Resume();
    }

    protected override void OnDestroy()
    {
        // Left by a scene load while paused: the next scene must not start paused behind no menu.
        if (!Runtime.Current.IsShuttingDown) TimeStates.Resume();
    }

    public void Pause()
    {
        if (!CanPause()) return;
        focusPausePending = false;
        TimeStates.Pause();
        Open();
    }

    public void Resume()
    {
        SettingsScreen.CloseCurrent();
        if (quitConfirm != null && quitConfirm.IsOpen) quitConfirm.Cancel();
        Close();
        TimeStates.Resume();
    }

    public void RestartLevel()
    {
        Resume();
        var results = UIManager.Instance;
        if (results != null) results.RestartScene();
        else Runtime.Current.Scenes.LoadScene(Runtime.Current.Scenes.ActiveSceneName);
    }

    public void GoToMainMenu()
    {
        Resume();
        var results = UIManager.Instance;
        if (results != null) results.MainMenu(homeScene);
        else Runtime.Current.Scenes.LoadScene(homeScene);
    }

    // The settings screen is shorter than the menu: the menu steps aside so its foot does not show under it.
    public void OpenSettings()
    {
        SetNavigation(false);
        ShowPanel(false);
        SettingsScreen.Open(() =>
        {
            ShowPanel(true);
            SetNavigation(IsOpen);
        });
    }

    private void ShowPanel(bool on)
    {
        if (panel != null && panel.ActiveSelf != on) panel.SetActive(on);
    }

    public void AskToQuit()
    {
        if (quitConfirm == null)
        {
            Application.Quit();
            return;
        }
        SetNavigation(false);
        quitConfirm.Ask("Quit the game?\nYour progress is saved.", "QUIT", Application.Quit, () => SetNavigation(IsOpen));
    }

    private void Open()
    {
        // Free at once, so the first click already reaches the menu (the controls agree from their next frame).
        Input.CursorLocked = false;
        if (menu != null) menu.SetActive(true);
        SetNavigation(!SubScreenOpen());
    }

    private void Close()
    {
        if (menu != null) menu.SetActive(false);
    }

    private bool SubScreenOpen() => SettingsScreen.IsOpen || (quitConfirm != null && quitConfirm.IsOpen);

    private void SetNavigation(bool on)
    {
        if (navigation != null && navigation.Enabled != on) navigation.Enabled = on;
    }

    private static bool PauseKeyPressed() => InputActions.WasPressed(InputAction.Pause, Input.State);

    private static bool Shown(GameObject? panel) => panel != null && panel.ActiveSelf;
}
