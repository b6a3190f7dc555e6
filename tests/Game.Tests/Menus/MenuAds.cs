/*
 * Sets up an ApplovinAdManager on a fake SDK and raises the events that end a rewarded ad. A test
 * sets RewardedReady on the Sdk, asks the game to show an ad, and then calls Reward or LeaveEarly
 * to finish it.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game.Tests.Ads;
using LastWaypoint.Platform.Ads;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

/// <summary>An initialised ad manager on a fake SDK, and the two ways a rewarded ad can end.</summary>
internal sealed class MenuAds
{
    private readonly HostScope scope;

    public MenuAds(HostScope scope)
    {
        this.scope = scope;
        Sdk = new FakeAdSdk();
        Manager = new GameObject("AdManager").AddComponent<ApplovinAdManager>();
        // The fake goes in before the first frame, and initialisation is reported only after that
        // frame, so the manager has already run once with it.
        Manager.Sdk = Sdk;
        scope.Step();
        Sdk.Events.RaiseInitialized(new SdkConfiguration("Fake", true));
        scope.Step();
    }

    public FakeAdSdk Sdk { get; }

    public ApplovinAdManager Manager { get; }

    private string Unit => Manager.RewardedAdUnitId;

    public void Reward()
    {
        // The reward arrives before the ad is hidden. LeaveEarly raises only the second event, and
        // that difference is what the game has to tell apart.
        Sdk.Events.Rewarded.RaiseReceivedReward(Unit, new AdReward("coins", 1), FakeAdSdk.Info(Unit, AdFormat.Rewarded));
        Sdk.Events.Rewarded.RaiseHidden(Unit, FakeAdSdk.Info(Unit, AdFormat.Rewarded));
        scope.Step(2);
    }

    public void LeaveEarly()
    {
        Sdk.Events.Rewarded.RaiseHidden(Unit, FakeAdSdk.Info(Unit, AdFormat.Rewarded));
        scope.Step(2);
    }
}
