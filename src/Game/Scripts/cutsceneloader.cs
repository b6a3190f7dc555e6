/*
 * Reads the stored level when enabled and loads the scene named in sceneToLoad, after
 * cutsceneDuration for level 0 and at once for other values.
 */
using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Lets the opening cutscene play before the first level and passes straight through for every other.</summary>
public sealed class CutsceneLoader : Component
{
    public const string LEVEL_KEY = "CurrentLevel";

    public float cutsceneDuration = 10f;
    public string sceneToLoad = "GamePlay";

    protected override void OnEnable()
    {
        // A missing key reads as 0, so a first run gets the cutscene; the stored number is one
        // below the level named in the log.
        int level = Prefs.GetInt(LEVEL_KEY, 0);
        if (level == 0)
        {
            Log.Message("[CutsceneLoader] Level 1 selected → Playing cutscene...");
            Invoke(nameof(LoadNextScene), cutsceneDuration);
        }
        else
        {
            Log.Message("[CutsceneLoader] Skipping cutscene for Level " + ((long)level + 1).ToString(CultureInfo.InvariantCulture));
            LoadNextScene();
        }
    }

    private void LoadNextScene() => Runtime.Current.Scenes.LoadScene(sceneToLoad);
}
