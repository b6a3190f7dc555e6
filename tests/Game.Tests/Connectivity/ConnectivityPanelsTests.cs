/*
 * Tests the connection monitor together with the panels it has in the game, which appear as
 * notices in a corner. Reachability starts out false, so a check fails without any server and the
 * offline popup follows. A separate menu canvas with a counting button stands for the screen
 * underneath, and clicks on it show whether the notices let input through. Panels and notices are
 * checked side by side: the panel's active state is what the monitor sets, and the notice board is
 * what the player sees.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Platform;
using LastWaypoint.Platform.Network;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Connectivity;

/// <summary>The monitor with its real panels, corner notices: they never block the game, and the offline one's button retries.</summary>
public sealed class ConnectivityPanelsTests : IDisposable
{
    private readonly HostScope scope = new();
    private readonly FixedReachability reachability = new(false);
    private readonly CheckConnection monitor;
    private readonly ConnectivityPanelSet panels;
    private int menuPresses;
    private readonly Button menuButton;

    public ConnectivityPanelsTests()
    {
        var go = new GameObject("CheckConnection");
        monitor = go.AddComponent<CheckConnection>();
        // The monitor's retry method is passed in as the button's action, so the monitor must
        // exist before the panels are built.
        panels = ConnectivityPanels.Build(go.Transform, monitor.RetryNow);
        monitor.connectingUI = panels.Connecting;
        monitor.retryPopup = panels.RetryPopup;
        monitor.Reachability = reachability;

        var menu = UiSkin.CreateCanvas("Menu");
        menuButton = UiSkin.Button(menu.Transform, "Play");
        menuButton.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, UiSkin.ButtonSize);
        menuButton.OnClick.AddListener(() => menuPresses++);
    }

    public void Dispose() => scope.Dispose();

    private Button RetryButton()
    {
        // A frame has to pass first so that the notice board can take up the panel's change; only
        // then is there a button to find.
        scope.Step();
        return Notices.Board.ActionOf(ConnectivityPanels.OfflineNotice)!;
    }

    private void GoOffline()
    {
        // Also used while a startup check is already under way, as in the first test, where it
        // simply waits for the popup to appear.
        monitor.StartBackgroundCheckLoop();
        Assert.True(scope.StepUntil(() => panels.RetryPopup.ActiveSelf, 10));
    }

    [Fact]
    public void The_panels_start_hidden_and_neither_blocks_the_menu()
    {
        Assert.False(panels.Connecting.ActiveSelf);
        Assert.False(panels.RetryPopup.ActiveSelf);

        monitor.StartBackgroundCheckLoop();
        scope.Step();
        // Clicked while the connecting panel is up; the second click below comes while the offline
        // one is.
        Pointer.Click(scope, menuButton);
        Assert.Equal(1, menuPresses);

        GoOffline();
        var ui = UiSystem.Of(scope.Host.Runtime);
        Assert.False(ui.IsModalActive);
        Pointer.Click(scope, menuButton);
        Assert.Equal(2, menuPresses);
        Assert.False(ui.IsPointerOverUi(new Vector2(640f, 600f)));
        Assert.True(Notices.IsVisible(ConnectivityPanels.OfflineNotice));
    }

    [Fact]
    public void The_retry_button_runs_a_manual_retry()
    {
        GoOffline();
        reachability.IsNetworkReachable = false;
        Pointer.Click(scope, RetryButton());
        // The retry swaps the panels within the click, and the notices follow them without a
        // further step.
        Assert.False(panels.RetryPopup.ActiveSelf);
        Assert.True(panels.Connecting.ActiveSelf);
        Assert.False(Notices.IsShown(ConnectivityPanels.OfflineNotice));
        Assert.True(Notices.IsShown(ConnectivityPanels.ConnectingNotice));
        Assert.True(scope.StepUntil(() => panels.RetryPopup.ActiveSelf, 10));
        Assert.False(panels.Connecting.ActiveSelf);
    }

    [Fact]
    public void The_offline_notice_is_hidden_in_play_and_back_on_the_menus()
    {
        GoOffline();
        scope.Step();
        Assert.True(Notices.IsVisible(ConnectivityPanels.OfflineNotice));
        var play = new GameObject("Fight").AddComponent<HidesMenuNotices>();
        scope.Step();
        Assert.False(Notices.IsVisible(ConnectivityPanels.OfflineNotice));
        // Shown and visible differ: the notice is still wanted while play hides it, which is why
        // it can return without another check.
        Assert.True(Notices.IsShown(ConnectivityPanels.OfflineNotice));
        EngineObject.Destroy(play.GameObject);
        // Destruction and the board's reaction to it need frames to take effect, so two are
        // stepped before looking.
        scope.Step(2);
        Assert.True(Notices.IsVisible(ConnectivityPanels.OfflineNotice));
    }

    [Fact]
    public void The_panels_survive_scene_loads_with_the_monitor()
    {
        GoOffline();
        scope.Host.Scenes.Register("Elsewhere", () => new GameObject("scenery"));
        scope.Host.Scenes.LoadScene("Elsewhere");
        scope.Step(2);
        Assert.True(panels.RetryPopup);
        Assert.True(panels.RetryPopup.ActiveSelf);
        // Checks that the button still reaches the monitor after the scene change, not just that
        // the panel is still there.
        Pointer.Click(scope, RetryButton());
        Assert.True(panels.Connecting.ActiveSelf);
    }
}
