using System.Collections;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The loading screen: loads the next scene in the background, holds its activation until both the load
/// and the minimum time are through, and fills the bar with whichever of the two lags behind.
/// </summary>
public sealed class LoadingManager : Component
{
    public GameObject? loadingPanel;
    public Slider? loadingBar;
    public string sceneToLoad = "MainMenu";
    public float minimumLoadTime = 3f;

    internal AsyncOperation? operation;

    protected override void Start() => StartRoutine(LoadSceneRoutine());

    private IEnumerator LoadSceneRoutine()
    {
        if (loadingPanel != null) loadingPanel.SetActive(true);
        float elapsed = 0f;
        operation = Runtime.Current.Scenes.LoadSceneAsync(sceneToLoad);
        // An unknown scene has been reported by the scene manager; there is nothing to wait for.
        if (operation is null) yield break;
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            elapsed += Time.DeltaTime;
            float progress = Mathx.Clamp01(operation.Progress / 0.9f);
            float timeShare = minimumLoadTime > 0f ? Mathx.Clamp01(elapsed / minimumLoadTime) : 1f;
            if (loadingBar != null) loadingBar.Value = MathF.Min(progress, timeShare);
            if (progress >= 1f && elapsed >= minimumLoadTime) operation.AllowSceneActivation = true;
            yield return null;
        }
    }
}
