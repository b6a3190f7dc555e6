using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>
/// Keeps a fullscreen ad's controls current: the close button works only once the ad may close, the
/// rewarded countdown and its bar run down, and the captions change when the shown second changes.
/// Esc and the pad's B work as the close button (the game under the ad never sees the key). Captions come from cached
/// strings, so a running countdown allocates nothing.
/// </summary>
public sealed class FullscreenAdOverlay : Component
{
    private const int CachedSeconds = 120;
    private static readonly NumberTexts CloseIn = new(CachedSeconds + 1, n => Strings.Format("Close in {0}", n));
    private static readonly NumberTexts RewardIn = new(CachedSeconds + 1, n => Strings.Format("Reward in {0} s", n));

    internal FullscreenAd? ad;
    internal Button? closeButton;
    internal Text? closeCaption;
    internal Text? countdown;
    internal Image? progress;
    private int shownKey = int.MinValue;

    public FullscreenAd? Ad => ad;

    public Button? CloseButton => closeButton;

    public Text? Countdown => countdown;

    // Every second's caption made as the ad opens, so a running countdown allocates nothing.
    protected override void OnEnable()
    {
        CloseIn.Prepare(CachedSeconds);
        RewardIn.Prepare(CachedSeconds);
    }

    protected override void Update()
    {
        var current = ad;
        if (current is null || !current.IsOpen) return;
        bool canClose = current.CanClose;
        if (closeButton != null) closeButton.Interactable = canClose;
        if (canClose && ClosePressed())
        {
            current.Close();
            return;
        }

        int seconds = (int)MathF.Ceiling(current.SecondsLeft - 1e-3f);
        if (current.Format == AdFormat.Rewarded)
        {
            if (progress != null) progress.FillAmount = current.Duration > 0f ? current.Elapsed / current.Duration : 1f;
            int key = current.RewardGranted ? -1 : seconds;
            if (key == shownKey) return;
            shownKey = key;
            if (countdown != null) countdown.Value = current.RewardGranted ? Strings.Get("Reward earned!") : RewardIn.Of(seconds);
            if (closeCaption != null) closeCaption.Value = Strings.Get(current.RewardGranted ? "Close" : "Skip (no reward)");
            if (countdown != null) countdown.Color = current.RewardGranted ? UiSkin.Gold : UiSkin.TextColor;
        }
        else
        {
            int key = canClose ? -1 : seconds;
            if (key == shownKey) return;
            shownKey = key;
            if (closeCaption != null) closeCaption.Value = canClose ? Strings.Get("Close  \u2715") : CloseIn.Of(seconds);
        }
    }

    private static bool ClosePressed() => Input.State.GetKeyDown(Key.Escape) || Input.State.GetPadButtonDown(PadButton.B);
}
