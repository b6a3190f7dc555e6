using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Platform.Network;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Connectivity;

/// <summary>The monitor with its real panels: the popup never blocks the game, and its button retries.</summary>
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

    private void GoOffline()
    {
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
        Pointer.Click(scope, menuButton);
        Assert.Equal(1, menuPresses);

        GoOffline();
        var ui = UiSystem.Of(scope.Host.Runtime);
        Assert.False(ui.IsModalActive);
        Pointer.Click(scope, menuButton);
        Assert.Equal(2, menuPresses);
        Assert.False(ui.IsPointerOverUi(new Vector2(40f, 40f)));
    }

    [Fact]
    public void The_retry_button_runs_a_manual_retry()
    {
        GoOffline();
        reachability.IsNetworkReachable = false;
        Pointer.Click(scope, panels.RetryButton);
        Assert.False(panels.RetryPopup.ActiveSelf);
        Assert.True(panels.Connecting.ActiveSelf);
        Assert.True(scope.StepUntil(() => panels.RetryPopup.ActiveSelf, 10));
        Assert.False(panels.Connecting.ActiveSelf);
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
        Pointer.Click(scope, panels.RetryButton);
        Assert.True(panels.Connecting.ActiveSelf);
    }
}
