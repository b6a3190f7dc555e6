/*
 * Drives house ads from load to close on a running test host and checks what the player sees and
 * can press. The constructor joins a HouseAdNetwork to the UiAdPresenter under inspection, records
 * the network's events in one list and puts a counting menu button on the screen behind the ads.
 * Tests load an ad, show it, step the host's time and press through Pointer or the scripted
 * keyboard. They then compare captions, the event list and the menu count. Loads depend on the
 * initialisation delay having passed, which the constructor sees to.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Platform.Ads;
using LastWaypoint.Testing;

namespace LastWaypoint.Platform.Tests.Ads;

/// <summary>The house ads drawn with the engine's interface, pressed through the real pointer path.</summary>
public sealed class UiAdPresenterTests : IDisposable
{
    private const string Unit = "unit";
    private readonly HostScope scope = new();
    private readonly UiAdPresenter presenter = new();
    private readonly HouseAdNetwork network;
    private readonly Button menuButton;
    private readonly List<string> events = new();
    private int menuPresses;

    public UiAdPresenterTests()
    {
        network = new HouseAdNetwork(new HouseAdOptions(), presenter);
        // Each handler only appends its name, so comparing the whole list checks the order of
        // events and that none came twice.
        network.Events.Interstitial.Hidden += (_, _) => events.Add("Interstitial.Hidden");
        network.Events.Rewarded.ReceivedReward += (_, _, _) => events.Add("Rewarded.ReceivedReward");
        network.Events.Rewarded.Hidden += (_, _) => events.Add("Rewarded.Hidden");
        network.Events.Banner.Clicked += (_, _) => events.Add("Banner.Clicked");

        var menu = UiSkin.CreateCanvas("Menu");
        menuButton = UiSkin.Button(menu.Transform, "Play");
        // The button sits at the centre of the screen, where a fullscreen ad covers it and a
        // banner at the top does not.
        menuButton.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, UiSkin.ButtonSize);
        menuButton.OnClick.AddListener(() => menuPresses++);

        network.Initialize();
        // The extra 0.05 s carries the clock past the delay, so no test depends on landing exactly
        // on it.
        scope.StepSeconds(network.Options.InitDelay + 0.05f);
    }

    public void Dispose() => scope.Dispose();

    private void Load(AdFormat format)
    {
        // Every format other than Rewarded is loaded as an interstitial, so a banner must not be
        // loaded through this helper.
        if (format == AdFormat.Rewarded) network.LoadRewardedAd(Unit);
        else network.LoadInterstitial(Unit);
        scope.StepSeconds(network.Options.LoadLatency + 0.05f);
    }

    /// <summary>
    /// Holds only while a fullscreen ad is up; before a show there may be no overlay to read.
    /// </summary>
    private FullscreenAdOverlay Overlay => presenter.Overlay!;

    private string CloseCaption => UiSkin.CaptionOf(Overlay.CloseButton!)!.Value;

    [Fact]
    public void An_interstitial_takes_every_press_and_its_close_button_works_after_two_seconds()
    {
        Load(AdFormat.Interstitial);
        network.ShowInterstitial(Unit);
        scope.Step();
        Assert.True(UiSystem.Of(scope.Host.Runtime).IsModalActive);

        Pointer.Click(scope, menuButton);
        Assert.Equal(0, menuPresses);
        // A point near the corner, far from the close button and the menu, still counts as
        // interface: the ad claims the whole screen, not just its controls.
        Assert.True(UiSystem.Of(scope.Host.Runtime).IsPointerOverUi(new Vector2(5f, 5f)));

        Assert.Equal("Close in 2", CloseCaption);
        // This press comes before the two seconds are over, so it has to leave the ad active.
        Pointer.Click(scope, Overlay.CloseButton!);
        Assert.NotNull(network.ActiveFullscreen);

        scope.StepSeconds(2f);
        // The countdown caption also starts with "Close ", so the missing "in" is what shows that
        // the wait has ended.
        Assert.StartsWith("Close ", CloseCaption);
        Assert.DoesNotContain("in", CloseCaption);
        Pointer.Click(scope, Overlay.CloseButton!);
        Assert.Null(network.ActiveFullscreen);
        Assert.Equal(["Interstitial.Hidden"], events);
        // The modal state is read after one more frame, as it was when the ad opened.
        scope.Step();
        Assert.False(UiSystem.Of(scope.Host.Runtime).IsModalActive);

        Pointer.Click(scope, menuButton);
        Assert.Equal(1, menuPresses);
    }

    [Fact]
    public void Esc_closes_the_ad_once_it_may_and_the_game_never_sees_that_key()
    {
        Load(AdFormat.Interstitial);
        network.ShowInterstitial(Unit);
        scope.Host.Script.TapKey(Key.Escape);
        scope.Step();
        Assert.NotNull(network.ActiveFullscreen); // too early: the ad stays

        scope.StepSeconds(2f);
        scope.Host.Script.TapKey(Key.Escape);
        scope.Step();
        Assert.Null(network.ActiveFullscreen);
        Assert.False(AdHold.IsHeld);
        // Read in the very frame in which Escape closed the ad. A key-down lasts one frame, so a
        // check after another step would pass even if the game had seen it.
        Assert.False(Input.GetKeyDown(Key.Escape));
        // The hold is already gone in the closing frame; the Running state is looked at three
        // frames later.
        scope.Step(3);
        Assert.Equal(TimeState.Running, AdHold.State);
        Assert.Equal(["Interstitial.Hidden"], events);
    }

    /// <summary>
    /// The reward takes ten seconds: 3 s stops short of it, 10.5 s is past it.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(10.5f, true)]
    public void The_rewarded_countdown_shows_the_seconds_left_and_skipping_forfeits_the_reward(float watched, bool rewarded)
    {
        Load(AdFormat.Rewarded);
        network.ShowRewardedAd(Unit);
        scope.StepSeconds(watched);
        // The cast drops the fraction, so 3 s watched gives 10 - 3 and the text "Reward in 7 s".
        Assert.Equal(rewarded ? "Reward earned!" : $"Reward in {10 - (int)watched} s", Overlay.Countdown!.Value);
        Assert.Equal(rewarded ? "Close" : "Skip (no reward)", CloseCaption);

        Pointer.Click(scope, Overlay.CloseButton!);
        scope.Step();
        // When a reward is due it has to arrive before Hidden; a skip yields Hidden alone.
        Assert.Equal(rewarded ? ["Rewarded.ReceivedReward", "Rewarded.Hidden"] : ["Rewarded.Hidden"], events);
    }

    [Fact]
    public void A_fullscreen_ad_survives_a_scene_load()
    {
        scope.Host.Scenes.Register("Next", () => new GameObject("scenery"));
        Load(AdFormat.Interstitial);
        network.ShowInterstitial(Unit);
        scope.Host.Scenes.LoadScene("Next");
        // Long enough for the scene change and for the two seconds before the close button works.
        scope.StepSeconds(2.1f);
        Assert.Equal("Next", scope.Host.Scenes.ActiveSceneName);
        Assert.True(presenter.FullscreenCanvas);
        Pointer.Click(scope, Overlay.CloseButton!);
        Assert.Equal(["Interstitial.Hidden"], events);
    }

    [Fact]
    public void The_banner_sits_at_the_top_centre_on_its_colour_and_takes_presses_only_over_itself()
    {
        var colour = new Color(0.2f, 0.1f, 0.1f, 0.8f);
        network.CreateBanner("b", AdViewPosition.TopCenter);
        network.SetBannerBackgroundColor("b", colour);
        network.ShowBanner("b");
        scope.StepSeconds(network.Options.LoadLatency + 0.05f);

        var view = network.GetView(AdFormat.Banner, "b")!;
        var strip = presenter.ViewObject(view)!;
        Assert.Equal(colour, strip.GetComponent<Image>()!.Color);
        var creative = strip.Transform.Find("Creative")!.GameObject;
        var rect = creative.GetComponent<RectTransform>()!.ScreenRect;
        // The 1 is a precision of one decimal place, which leaves room for rounding in the layout.
        Assert.Equal(Screen.Width / 2f, rect.X + rect.Width / 2f, 1);
        // Y grows upwards, so the banner's top edge must lie within 8 units of the top of the
        // screen.
        Assert.InRange(rect.YMax, Screen.Height - 8f, Screen.Height);

        Pointer.Click(scope, creative);
        // Level with the banner but near the left edge, outside the creative. Of the three
        // presses, just the first may count as a banner click and just the last may reach the
        // menu.
        Pointer.Click(scope, new Vector2(20f, Screen.Height - 10f));
        Pointer.Click(scope, menuButton);
        scope.Step();
        Assert.Equal(["Banner.Clicked"], events);
        Assert.Equal(1, menuPresses);

        network.HideBanner("b");
        Assert.False(presenter.ViewCanvas.GameObject.ActiveSelf);
    }
}
