using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>
/// The ad mediation SDK as the game sees it. Operations are called on the main loop; every event comes
/// back through <see cref="Events"/> on the main loop.
/// </summary>
public interface IAdSdk
{
    AdSdkEvents Events { get; }

    /// <summary>Starts the SDK; <see cref="AdSdkEvents.Initialized"/> follows when it is ready.</summary>
    void Initialize();

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    void LoadAppOpenAd(string adUnitId);
    bool IsAppOpenAdReady(string adUnitId);
    void ShowAppOpenAd(string adUnitId);

    /// <summary>Creates a hidden banner view that <see cref="ShowBanner"/> and <see cref="HideBanner"/> act on.</summary>
    void CreateBanner(string adUnitId, AdViewPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void CreateMRec(string adUnitId, AdViewPosition position);
}
