using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>The main menu: coin balance, the connectivity loop, Play, coins for a rewarded ad, quit.</summary>
public sealed class MainMenu : Component
{
    public static MainMenu? instance;

    public GameObject? ModeSelectionPanel;
    public Text? coinText;

    public const int RewardedCoins = 50;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void Start()
    {
        if (CheckConnection.Instance != null) CheckConnection.Instance.StartBackgroundCheckLoop();
        UpdateCoins();
    }

    public void UpdateCoins()
    {
        if (coinText == null)
        {
            Log.Warning("[MainMenu] coinText is not set");
            return;
        }
        coinText.Value = Data.PlayerCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void PlayButton()
    {
        if (ModeSelectionPanel != null) ModeSelectionPanel.SetActive(true);
        else Log.Warning("[MainMenu] ModeSelectionPanel is not set");
        if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.ShowInterstitial();
    }

    public void OnWatchAdForCoins()
    {
        if (ApplovinAdManager.Instance == null) return;
        ApplovinAdManager.Instance.ShowRewardedAd(GrantAdCoins);
    }

    private void GrantAdCoins()
    {
        Data.AddCoins(RewardedCoins);
        // The menu may be gone by the time the reward arrives; the coins are still owed.
        if (this != null) UpdateCoins();
        Data.SaveData();
    }

    public void ApplicationQuit() => Application.Quit();
}
