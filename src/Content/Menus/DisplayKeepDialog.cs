using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content;

/// <summary>
/// "Keep these settings?" after the settings screen changes the display mode or size: a picture the
/// monitor cannot show would leave the player unable to answer, so unless KEEP is pressed the display
/// goes back to what it was after <see cref="Seconds"/> of real time (it counts over a pause). REVERT,
/// Esc or the pad's B go back at once.
/// </summary>
public sealed class DisplayKeepDialog : Component
{
    public const int SortOrder = 700;
    public const double Seconds = 15;

    public Text? question;
    public Text? countdown;
    public Button? keepButton;
    public Button? revertButton;
    public MenuNavigation? navigation;

    private (DisplayMode Mode, int Width, int Height) previous;
    private double deadline;
    private int shownSeconds = -1;
    private Action? answered;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The display the player goes back to if they do not keep the new one.</summary>
    public (DisplayMode Mode, int Width, int Height) Previous => previous;

    public static DisplayKeepDialog Build()
    {
        var canvas = UiSkin.CreateCanvas("DisplayKeepDialog", SortOrder, modal: true);
        var dialog = canvas.GameObject.AddComponent<DisplayKeepDialog>();
        var backdrop = UiSkin.Backdrop(canvas.Transform, 0.6f);
        var panel = UiSkin.Panel(backdrop.Transform, "Panel");
        panel.Color = UiSkin.PanelColor.WithAlpha(0.97f);
        panel.RectTransform.Place(MenuLook.Center, Vector2.Zero, new Vector2(620, 300));
        dialog.question = MenuLook.Label(panel.Transform, "Keep these settings?", UiSkin.BodySize, MenuLook.Top, new Vector2(0, -40), new Vector2(560, 60));
        dialog.question.Bold = true;
        dialog.countdown = MenuLook.Label(panel.Transform, "", UiSkin.SmallSize, MenuLook.Top, new Vector2(0, -104), new Vector2(560, 44));
        dialog.countdown.Color = UiSkin.MutedText;
        dialog.revertButton = MenuLook.Button(panel.Transform, "REVERT", MenuLook.Bottom, new Vector2(-140, 30), new Vector2(250, 72), ButtonStyle.Secondary);
        dialog.keepButton = MenuLook.Button(panel.Transform, "KEEP", MenuLook.Bottom, new Vector2(140, 30), new Vector2(250, 72), ButtonStyle.Primary);
        dialog.revertButton.OnClick.AddListener(dialog.Revert);
        dialog.keepButton.OnClick.AddListener(dialog.Keep);
        dialog.navigation = canvas.GameObject.AddComponent<MenuNavigation>();
        // Revert first: an Enter pressed blind on a monitor that shows nothing does no harm.
        dialog.navigation.Buttons.Add(dialog.revertButton);
        dialog.navigation.Buttons.Add(dialog.keepButton);
        dialog.navigation.OnBack = dialog.Revert;
        canvas.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Asks, after a change away from <paramref name="before"/>; asked again while open (a second change),
    /// it keeps the first display to go back to and starts the count again.
    /// </summary>
    public void Ask((DisplayMode Mode, int Width, int Height) before, Action? done = null)
    {
        if (!IsOpen) previous = before;
        answered = done;
        deadline = Time.UnscaledTimeExact + Seconds;
        shownSeconds = -1;
        GameObject.SetActive(true);
        ShowCountdown();
    }

    public void Keep()
    {
        if (!IsOpen) return;
        Log.Message("Display settings kept");
        Close();
    }

    public void Revert()
    {
        if (!IsOpen) return;
        var (mode, width, height) = previous;
        PlayerSettings.Change(s =>
        {
            s.Video.DisplayMode = mode;
            s.Video.Width = width;
            s.Video.Height = height;
        });
        Log.Message($"Display settings reverted to {mode.ToString().ToLowerInvariant()} {width}x{height}");
        Close();
    }

    protected override void Update()
    {
        if (Time.UnscaledTimeExact >= deadline) Revert();
        else ShowCountdown();
    }

    private void ShowCountdown()
    {
        int left = Math.Max(0, (int)Math.Ceiling(deadline - Time.UnscaledTimeExact));
        if (left == shownSeconds || countdown == null) return;
        shownSeconds = left;
        countdown.Value = Strings.Format("Going back in {0} s", left);
    }

    private void Close()
    {
        GameObject.SetActive(false);
        var run = answered;
        answered = null;
        run?.Invoke();
    }
}
