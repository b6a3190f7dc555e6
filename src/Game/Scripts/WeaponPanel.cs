/*
 * Starts a level from the two-slot weapon panel: it checks the shared slot array that
 * WeaponSelectButton fills, then loads the cutscene scene and asks for an interstitial.
 */
using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>The two-slot panel's play button: starts the level once both slots hold a weapon.</summary>
public sealed class WeaponSelectionPanel : Component
{
    public const string LEVEL_KEY = "CurrentLevel";

    public void PlaySelectedLevel()
    {
        var slots = GameData.selectedWeaponIndices;
        if (slots[0] == -1 || slots[1] == -1)
        {
            Log.Warning("Select 2 weapons before starting!");
            return;
        }
        // The stored level counts from 0 and is widened before 1 is added, so int.MaxValue logs as
        // 2147483648 instead of wrapping.
        long level = (long)Prefs.GetInt(LEVEL_KEY, 0) + 1;
        Log.Message("[WeaponSelectionPanel] Starting GamePlay → Level " + level.ToString(CultureInfo.InvariantCulture));
        Runtime.Current.Scenes.LoadScene("CutScene");
        if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.ShowInterstitial();
    }
}
