using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Content;

/// <summary>
/// The ad manager, the connectivity monitor and the failed-save notice, which live for the whole run. The loading scene makes
/// them; a run started in another scene makes them first, exactly the same way. A second call finds the
/// live ones and makes nothing.
/// </summary>
public static class LongLivedServices
{
    public static void Ensure()
    {
        SaveFailedNotice.Ensure();
        InterfaceSounds.Ensure();
        if (ApplovinAdManager.Instance == null) new GameObject("AdManager").AddComponent<ApplovinAdManager>().newPlayerGrace = true;
        AdPlacement.Install();
        if (CheckConnection.Instance == null)
        {
            var monitorObject = new GameObject("CheckConnection");
            var monitor = monitorObject.AddComponent<CheckConnection>();
            var panels = ConnectivityPanels.Build(monitorObject.Transform, monitor.RetryNow);
            monitor.connectingUI = panels.Connecting;
            monitor.retryPopup = panels.RetryPopup;
        }
    }
}
