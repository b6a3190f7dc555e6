using System.Collections;
using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>The result screens of the gameplay scene: win and fail panels after a real-time delay, and their buttons.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance;

    public GameObject? failPanel;
    public GameObject? winPanel;
    public Text? winCoinText;
    public Text? failCoinText;
    public float panelDelay = 5f;

    /// <summary>Set at the player's death: the view falls while the world goes on, then the fail panel freezes it.</summary>
    public bool playerDown;

    protected override void Awake()
    {
        // A second instance destroys its whole object and leaves Instance on the first, so callers
        // keep the one already registered.
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.HideBannerAd();
    }

    public void OnAllZombiesKilled()
    {
        Log.Message("All zombies defeated! You win!");
        win();
    }

    public void win()
    {
        var director = FindObjectOfType<LevelManager>();
        if (director != null && director.IsLevelComplete())
        {
            StartRoutine(ShowVictorySequence());
            return;
        }
        Log.Message("Wave complete, not level — no win panel yet.");
    }

    // The world goes on while the fallen player's view sinks and fades (the fight's own death view); the
    // fail panel then freezes game time as it comes. A blow on the fallen player starts nothing more.
    public void OnPlayerDied()
    {
        if (playerDown) return;
        playerDown = true;
        FightFrames.End();
        StartRoutine(ShowDefeatSequence());
    }

    private IEnumerator ShowVictorySequence()
    {
        yield return new WaitForSecondsRealtime(panelDelay);
        if (winPanel != null) winPanel.SetActive(true);
        if (winCoinText != null) winCoinText.Value = CoinCount();
    }

    private IEnumerator ShowDefeatSequence()
    {
        yield return new WaitForSecondsRealtime(panelDelay);
        Time.TimeScale = 0f;
        if (failPanel != null) failPanel.SetActive(true);
        if (failCoinText != null) failCoinText.Value = CoinCount();
        if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.ShowInterstitial();
    }

    public void OnNextButtonClicked()
    {
        if (winPanel != null) winPanel.SetActive(false);
        var handler = FindObjectOfType<LevelHandler>();
        // The level advances first, then the active scene is loaded again under its own name.
        if (handler != null) handler.LoadNextLevel();
        Runtime.Current.Scenes.LoadScene(Runtime.Current.Scenes.ActiveSceneName);
        if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.ShowInterstitial();
    }

    public void RestartScene()
    {
        Time.TimeScale = 1f;
        Runtime.Current.Scenes.LoadScene(Runtime.Current.Scenes.ActiveSceneName);
        if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.ShowInterstitial();
    }

    public void MainMenu(string SceneName)
    {
        Time.TimeScale = 1f;
        Runtime.Current.Scenes.LoadScene(SceneName);
        if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.ShowInterstitial();
    }

    internal static string CoinCount() => Data.PlayerCoins.ToString(CultureInfo.InvariantCulture);
}
