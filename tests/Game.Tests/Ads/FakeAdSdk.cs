/*
 * Stands in for an ad network in tests. Requests made through the interface are written to one
 * ordered list of strings, so a test can assert both what was asked and in which order. Nothing
 * happens by itself beyond that: Initialize raises no event, and showing an ad neither displays
 * nor closes one. The test plays the network's part by raising events through Events and by
 * setting the ready flags, while the two failure counters let loads answer without its help.
 */
using LastWaypoint.Engine;
using LastWaypoint.Platform;
using LastWaypoint.Platform.Ads;

namespace LastWaypoint.Game.Tests.Ads;

/// <summary>An SDK the test drives: it records every call with the game time and raises events when told.</summary>
internal sealed class FakeAdSdk : IAdSdk
{
    /// <summary>
    /// The dispatcher is taken from the runtime that is current at construction, so a test must
    /// create its host before this object.
    /// </summary>
    public FakeAdSdk() => Events = new AdSdkEvents(MainLoopDispatcher.Of(Runtime.Current));

    public AdSdkEvents Events { get; }

    public readonly List<string> Calls = new();
    public readonly List<double> InterstitialLoadTimes = new();
    public readonly List<double> RewardedLoadTimes = new();

    /// <summary>
    /// Only the test changes these: a load doesn't set them and a show doesn't clear them.
    /// </summary>
    public bool InterstitialReady, RewardedReady, AppOpenReady;

    /// <summary>This many loads answer with a failure at once (delivered in the next frame).</summary>
    public int FailInterstitialLoads, FailRewardedLoads;

    public static readonly AdError NoFill = new(AdError.NoFill, "No fill");

    public static AdInfo Info(string unit, AdFormat format) => new(unit, format, "Fake", "c");

    public void Initialize() => Calls.Add("Initialize");

    public void LoadInterstitial(string adUnitId)
    {
        Calls.Add($"LoadInterstitial {adUnitId}");
        InterstitialLoadTimes.Add(Time.GameTimeExact);
        // The counter drops on every load, even below zero. Set to 2, the first two loads fail and
        // the third stays unanswered.
        if (FailInterstitialLoads-- > 0) Events.Interstitial.RaiseLoadFailed(adUnitId, NoFill);
    }

    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;

    public void ShowInterstitial(string adUnitId) => Calls.Add($"ShowInterstitial {adUnitId}");

    public void LoadRewardedAd(string adUnitId)
    {
        Calls.Add($"LoadRewardedAd {adUnitId}");
        RewardedLoadTimes.Add(Time.GameTimeExact);
        if (FailRewardedLoads-- > 0) Events.Rewarded.RaiseLoadFailed(adUnitId, NoFill);
    }

    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;

    public void ShowRewardedAd(string adUnitId) => Calls.Add($"ShowRewardedAd {adUnitId}");

    public void LoadAppOpenAd(string adUnitId) => Calls.Add($"LoadAppOpenAd {adUnitId}");

    public bool IsAppOpenAdReady(string adUnitId) => AppOpenReady;

    public void ShowAppOpenAd(string adUnitId) => Calls.Add($"ShowAppOpenAd {adUnitId}");

    public void CreateBanner(string adUnitId, AdViewPosition position) => Calls.Add($"CreateBanner {adUnitId} {position}");

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add($"SetBannerBackgroundColor {adUnitId} {color}");

    public void ShowBanner(string adUnitId) => Calls.Add($"ShowBanner {adUnitId}");

    public void HideBanner(string adUnitId) => Calls.Add($"HideBanner {adUnitId}");

    public void CreateMRec(string adUnitId, AdViewPosition position) => Calls.Add($"CreateMRec {adUnitId} {position}");
}
