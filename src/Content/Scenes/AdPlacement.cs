using LastWaypoint.Engine;
using LastWaypoint.Platform.Ads;

namespace LastWaypoint.Content;

/// <summary>
/// Where the game lets the stand-in network's banner show: over the main menu's own screens only, never
/// over the loading screen, a scene on its way in, the weapon screen's loading overlay, the cutscene or a
/// fight. The ad manager's calls stay as they are; a banner it shows elsewhere waits off the screen.
/// </summary>
public static class AdPlacement
{
    private static readonly Func<bool> Rule = BannersAllowed;

    public static void Install()
    {
        if (AdMediation.Sdk is HouseAdNetwork network) network.ViewsAllowed = Rule;
    }

    public static bool BannersAllowed()
    {
        var scenes = Runtime.Current.Scenes;
        if (scenes.IsLoading || scenes.ActiveSceneName != MainMenuScene.SceneName) return false;
        var screens = MenuScreens.Current;
        return screens == null || !screens.LoadingShown;
    }
}
