using System.Collections;
using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.DailyRewards;

/// <summary>
/// The daily-reward calendar: day buttons with their states, the claim, the collect and double-collect
/// controls and the timer to the next claim. The game binds its reward handlers to the events; the
/// double collect goes through whatever rewarded-ad call the game hands over in <see cref="ShowRewardedAd"/>.
/// </summary>
public sealed class DailyRewardCalendar : Component
{
    public const int DefaultDays = 7;

    public static readonly Color ClaimedColor = new(0.16f, 0.32f, 0.27f, 0.95f);
    public static readonly Color AvailableColor = Color.FromHex(0x2E9C7A);
    public static readonly Color UnavailableColor = new(0.12f, 0.13f, 0.17f, 0.94f);

    private static readonly WaitForSecondsRealtime TimerStep = new(1f);

    public Button?[] dayButtons = [];
    public Text?[] dayStateLabels = [];
    public GameObject? collectPanel;
    public Text? collectAmountLabel;
    public Button? collectButton;
    public Button? doubleCollectButton;
    public Text? timerText;

    /// <summary>Enabled exactly while a day can be claimed: the pulse on the open button and on the day.</summary>
    public Component?[] claimablePulses = [];
    public Component?[] dayPulses = [];

    public string[] dayAmountTexts = [];

    public Func<DateTime>? Clock { get; set; }

    /// <summary>Shows a rewarded ad and runs the action once the reward is earned.</summary>
    public Action<Action>? ShowRewardedAd { get; set; }

    /// <summary>Claimed day, counted from 1.</summary>
    public UiEvent<int> OnClaimed { get; } = new();
    public UiEvent<int> OnCollect { get; } = new();
    public UiEvent<int> OnDoubleCollect { get; } = new();

    private DailyRewardBook? book;
    private int pendingDay;
    private bool shownClaimable;

    public DailyRewardBook Book => book ??= CreateBook();

    public int PendingDay => pendingDay;

    private DailyRewardBook CreateBook()
    {
        var b = new DailyRewardBook(dayButtons.Length > 0 ? dayButtons.Length : DefaultDays, Clock);
        b.Load();
        return b;
    }

    protected override void Start()
    {
        for (int i = 0; i < dayButtons.Length; i++)
        {
            var button = dayButtons[i];
            int day = i + 1;
            if (button != null) button.OnClick.AddListener(() => PressDay(day));
        }
        if (collectButton != null) collectButton.OnClick.AddListener(Collect);
        if (doubleCollectButton != null) doubleCollectButton.OnClick.AddListener(DoubleCollect);
        if (collectPanel != null) collectPanel.SetActive(false);
        Refresh();
        StartRoutine(TimerRoutine());
    }

    /// <summary>A day button was pressed: only the available day claims, and only while claimable.</summary>
    public void PressDay(int day)
    {
        if (pendingDay != 0) return;
        if (day != Book.Record.CurrDay || !Book.CanClaim) return;
        if (!Book.TryClaim(out int claimed)) return;
        pendingDay = claimed;
        OnClaimed.Invoke(claimed, this);
        if (collectPanel != null) collectPanel.SetActive(true);
        if (collectAmountLabel != null) collectAmountLabel.Value = AmountText(claimed);
        Refresh();
    }

    public void Collect()
    {
        int day = pendingDay;
        if (day == 0) return;
        pendingDay = 0;
        if (collectPanel != null) collectPanel.SetActive(false);
        OnCollect.Invoke(day, this);
        Refresh();
    }

    /// <summary>Doubles the pending reward through a rewarded ad; without a reward the choice stays open.</summary>
    public void DoubleCollect()
    {
        int day = pendingDay;
        if (day == 0 || ShowRewardedAd is null) return;
        ShowRewardedAd(() => FinishDouble(day));
    }

    private void FinishDouble(int day)
    {
        if (pendingDay != day) return;
        pendingDay = 0;
        if (this != null && collectPanel != null) collectPanel.SetActive(false);
        OnDoubleCollect.Invoke(day, this);
        if (this != null) Refresh();
    }

    public void Refresh()
    {
        shownClaimable = Book.CanClaim;
        bool claimable = shownClaimable && pendingDay == 0;
        for (int i = 0; i < dayButtons.Length; i++)
        {
            int day = i + 1;
            var state = Book.StateOf(day);
            var button = dayButtons[i];
            if (button != null)
            {
                button.Interactable = state == DailyRewardDayState.Available && claimable;
                var g = button.TargetGraphic;
                if (g != null)
                    g.Color = state switch
                    {
                        DailyRewardDayState.Claimed => ClaimedColor,
                        DailyRewardDayState.Available => claimable ? AvailableColor : UnavailableColor,
                        _ => UnavailableColor,
                    };
            }
            var label = i < dayStateLabels.Length ? dayStateLabels[i] : null;
            if (label != null)
                label.Key = state switch
                {
                    DailyRewardDayState.Claimed => "CLAIMED",
                    DailyRewardDayState.Available => claimable ? "CLAIM!" : "NEXT",
                    _ => "LOCKED",
                };
            var pulse = i < dayPulses.Length ? dayPulses[i] : null;
            SetPulse(pulse, claimable && state == DailyRewardDayState.Available);
        }
        for (int i = 0; i < claimablePulses.Length; i++) SetPulse(claimablePulses[i], claimable);
        if (doubleCollectButton != null) doubleCollectButton.Interactable = ShowRewardedAd is not null;
        UpdateTimer();
    }

    private static void SetPulse(Component? pulse, bool on)
    {
        if (pulse == null || pulse.Enabled == on) return;
        pulse.Enabled = on;
        if (!on)
        {
            var rt = pulse.GetComponent<RectTransform>();
            if (rt != null) rt.LocalScale = Vector3.One;
        }
    }

    private string AmountText(int day) => day - 1 < dayAmountTexts.Length ? dayAmountTexts[day - 1] : "";

    // Once a second rather than per frame: the text only changes that often.
    private IEnumerator TimerRoutine()
    {
        while (true)
        {
            yield return TimerStep;
            if (Book.CanClaim != shownClaimable) Refresh();
            else UpdateTimer();
        }
    }

    private void UpdateTimer()
    {
        if (timerText == null) return;
        // The wait, and the local time of day it ends at, as the player's language writes a time ("9:30 PM", "21:30").
        var left = Book.TimeUntilNextClaim;
        timerText.Value = Book.CanClaim ? Strings.Get("Your reward is ready!") : Strings.Format("Next reward in {0}, at {1:t}", TimerText(left), Book.Now + left);
    }

    public static string TimerText(TimeSpan left)
    {
        long seconds = (long)Math.Ceiling(Math.Max(0, left.TotalSeconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }
}
