using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Network;

/// <summary>The connecting panel and the offline retry popup of a connectivity monitor.</summary>
public readonly record struct ConnectivityPanelSet(GameObject Connecting, GameObject RetryPopup);

/// <summary>
/// Builds the monitor's two panels as corner notices: while the monitor shows a panel object, its
/// badge is listed (<see cref="Notices"/>), on menus only, so an offline player's fights, cutscenes,
/// titles and models are never covered. The objects sit under the monitor's object, so they survive
/// scene loads with it, and start hidden.
/// </summary>
public static class ConnectivityPanels
{
    public const string ConnectingNotice = "connectivity.checking";
    public const string OfflineNotice = "connectivity.offline";

    public static ConnectivityPanelSet Build(Transform parent, Action onRetry)
    {
        var connecting = Panel(parent, "ConnectingUI", ConnectingNotice, "Checking connection\u2026", null, null);
        var popup = Panel(parent, "RetryPopup", OfflineNotice, "You are offline", "Retry", onRetry);
        return new ConnectivityPanelSet(connecting, popup);
    }

    private static GameObject Panel(Transform parent, string name, string id, string text, string? actionText, Action? onAction)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var notice = go.AddComponent<NoticeWhileActive>();
        notice.id = id;
        notice.text = text;
        notice.actionText = actionText;
        notice.onAction = onAction;
        notice.scope = NoticeScope.MenusOnly;
        return go;
    }
}
