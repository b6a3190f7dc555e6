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
    private static readonly string[] CloseIn = Numbered("Close in ");
    private static readonly string[] RewardIn = Numbered("Reward in ", " s");

    internal FullscreenAd? ad;
    internal Button? closeButton;
    internal Text? closeCaption;
    internal Text? countdown;
    internal Image? progress;
    private int shownKey = int.MinValue;

    public FullscreenAd? Ad => ad;

    public Button? CloseButton => closeButton;

    public Text? Countdown => countdown;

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
            if (countdown != null) countdown.Value = current.RewardGranted ? "Reward earned!" : Cached(RewardIn, seconds, "Reward in ", " s");
            if (closeCaption != null) closeCaption.Value = current.RewardGranted ? "Close" : "Skip (no reward)";
            if (countdown != null) countdown.Color = current.RewardGranted ? UiSkin.Gold : UiSkin.TextColor;
        }
        else
        {
            int key = canClose ? -1 : seconds;
            if (key == shownKey) return;
            shownKey = key;
            if (closeCaption != null) closeCaption.Value = canClose ? "Close  \u2715" : Cached(CloseIn, seconds, "Close in ", "");
        }
    }

    private static bool ClosePressed() => Input.State.GetKeyDown(Key.Escape) || Input.State.GetPadButtonDown(PadButton.B);

    private static string[] Numbered(string prefix, string suffix = "")
    {
        var list = new string[CachedSeconds + 1];
        for (int i = 0; i < list.Length; i++) list[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return list;
    }

    private static string Cached(string[] cache, int n, string prefix, string suffix)
        => (uint)n < (uint)cache.Length ? cache[n] : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
}
