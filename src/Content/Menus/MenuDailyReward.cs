using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.DailyRewards;

namespace LastWaypoint.Content;

/// <summary>
/// The daily-reward panel: seven day cards, the collect choice, the timer and the bindings of the
/// calendar's events to <see cref="Rewards"/>: each day's amount, and a random amount on the last day.
/// </summary>
public static class MenuDailyReward
{
    /// <summary>
    /// Days 1 to 6, at index day - 1. The last day has no entry because Pay draws it at random, so
    /// the array needs at least one amount for every day before the last.
    /// </summary>
    public static readonly int[] DayAmounts = [100, 150, 200, 300, 400, 600];

    public static (GameObject Panel, DailyRewardCalendar Calendar) Build(Transform root, Text coinText, MenuScreens screens)
    {
        int days = DailyRewardCalendar.DefaultDays;
        var backdrop = UiSkin.Backdrop(root, 0.9f, "DailyRewardPanel");
        var panel = UiSkin.Panel(backdrop.Transform, "Panel").GetComponent<RectTransform>()!;
        panel.Place(MenuLook.Center, new Vector2(0, -30), new Vector2(1220, 440));
        MenuLook.Header(panel.Transform, "DAILY REWARD", -16f);

        var rewards = new GameObject("Rewards").AddComponent<Rewards>();
        rewards.coinText = coinText;

        var calendarObject = new GameObject("DailyRewardCalendar");
        var calendar = calendarObject.AddComponent<DailyRewardCalendar>();
        calendar.dayButtons = new Button?[days];
        calendar.dayStateLabels = new Text?[days];
        calendar.dayPulses = new Component?[days];
        calendar.dayAmountTexts = new string[days];
        for (int i = 0; i < days; i++) AddDay(panel.Transform, calendar, i, days);

        var timer = MenuLook.Label(panel.Transform, "", UiSkin.BodySize, MenuLook.Center, new Vector2(0, -114), new Vector2(900, 38));
        timer.Color = UiSkin.MutedText;
        calendar.timerText = timer;
        var close = MenuLook.Button(panel.Transform, "CLOSE", MenuLook.Bottom, new Vector2(0, 16), new Vector2(240, 56), ButtonStyle.Secondary);
        close.OnClick.AddListener(screens.CloseDailyReward);
        // No main action of its own: the focus starts on the first day that can be claimed (reading order), else CLOSE.
        MenuLook.Navigation(backdrop.GameObject, null, screens.CloseDailyReward);

        AddCollectPopup(panel.Transform, calendar);

        if (screens.dailyRewardButton != null)
        {
            var homePulse = screens.dailyRewardButton.GetComponent<ButtonAnimator>();
            if (homePulse != null) calendar.claimablePulses = [homePulse];
        }

        calendar.ShowRewardedAd = onReward =>
        {
            if (ApplovinAdManager.Instance != null) ApplovinAdManager.Instance.ShowRewardedAd(onReward);
        };
        calendar.OnCollect.AddListener(day => Pay(rewards, day, days, 1));
        calendar.OnDoubleCollect.AddListener(day => Pay(rewards, day, days, 2));

        backdrop.GameObject.SetActive(false);
        return (backdrop.GameObject, calendar);
    }

    /// <summary>One day's card: its number, coin, amount and state, and the pulse that says it can be claimed.</summary>
    private static void AddDay(Transform panel, DailyRewardCalendar calendar, int i, int days)
    {
        bool last = i == days - 1;
        string amount = last ? "500+" : DayAmounts[i].ToString(CultureInfo.InvariantCulture);
        calendar.dayAmountTexts[i] = last ? Strings.Format("{0} - {1} COINS", 500, 1499) : Strings.Format("{0} COINS", amount);
        var card = MenuLook.Button(panel, "", MenuLook.Center, new Vector2(-495 + i * 165, 14), new Vector2(150, 196), ButtonStyle.Secondary);
        UiSkin.CaptionOf(card)!.SetKey("DAY {0}", i + 1);
        card.GameObject.Name = "Day " + (i + 1);
        UiSkin.CaptionOf(card)!.GetComponent<RectTransform>()!.Place(MenuLook.Top, new Vector2(0, -10), new Vector2(140, 40));
        var icon = UiSkin.Icon(card.Transform, UiSkin.CoinSprite());
        icon.GetComponent<RectTransform>()!.Place(MenuLook.Center, new Vector2(0, 12), new Vector2(50, 50));
        icon.RaycastTarget = false;
        MenuLook.Place(UiSkin.CoinLabel(card.Transform, amount, 28f, TextAnchor.MiddleCenter), MenuLook.Center, new Vector2(0, -38), new Vector2(140, 36));
        var state = MenuLook.Label(card.Transform, "", UiSkin.SmallSize, MenuLook.Bottom, new Vector2(0, 8), new Vector2(140, 32));
        state.MinFontScale = 0.7f;
        calendar.dayButtons[i] = card;
        calendar.dayStateLabels[i] = state;
        var pulse = GameContent.Current.Menus.Pulse.On(card.GameObject, day: true);
        pulse.Enabled = false;
        calendar.dayPulses[i] = pulse;
    }

    /// <summary>The popup a claim opens: what was won, COLLECT and the ad that doubles it.</summary>
    private static void AddCollectPopup(Transform panel, DailyRewardCalendar calendar)
    {
        var collect = UiSkin.Backdrop(panel, 0.6f, "CollectPanel");
        var card2 = UiSkin.Panel(collect.Transform, "Card").GetComponent<RectTransform>()!;
        card2.Place(MenuLook.Center, Vector2.Zero, new Vector2(620, 300));
        MenuLook.Label(card2.Transform, "YOU GOT", UiSkin.BodySize, MenuLook.Top, new Vector2(0, -40), new Vector2(560, 40)).Color = UiSkin.MutedText;
        var amountLabel = MenuLook.Place(UiSkin.CoinLabel(card2.Transform, "", 44f, TextAnchor.MiddleCenter), MenuLook.Top, new Vector2(0, -96), new Vector2(560, 60));
        var take = MenuLook.Button(card2.Transform, "COLLECT", MenuLook.Bottom, new Vector2(-150, 60), new Vector2(260, 76));
        var twice = MenuLook.Button(card2.Transform, "x2  WATCH AD", MenuLook.Bottom, new Vector2(150, 60), new Vector2(260, 76), ButtonStyle.Gold);
        // With no video to show, x2 is answered under itself; COLLECT still pays the day.
        var noVideo = MenuLook.Label(card2.Transform, "No video right now", 18f, MenuLook.Bottom, new Vector2(150, 10), new Vector2(260, 26));
        noVideo.MinFontScale = 0.75f;
        var refusal = RefusalFeedback.On(twice, noVideo, "NoVideo");
        twice.OnClick.AddListener(() =>
        {
            if (ApplovinAdManager.Instance == null || !ApplovinAdManager.Instance.IsRewardedAdReady) refusal.Play();
        });
        // Esc or B takes the coins, as closing the calendar does: the popup is never a dead end, nothing is lost.
        MenuLook.Navigation(collect.GameObject, take, () => take.OnClick.Invoke(take));
        calendar.collectPanel = collect.GameObject;
        calendar.collectAmountLabel = amountLabel;
        calendar.collectButton = take;
        calendar.doubleCollectButton = twice;
    }

    /// <summary>
    /// Day 3 collected twice pays DayAmounts[2] * 2 = 400. The day must lie between 1 and days,
    /// since day 0 would index the array at -1.
    /// </summary>
    private static void Pay(Rewards rewards, int day, int days, int times)
    {
        if (rewards == null) return;
        if (day == days)
        {
            // Doubling the last day means two separate draws, which may differ, not one draw times
            // two.
            for (int i = 0; i < times; i++) rewards.GetRewardRandom();
            return;
        }
        rewards.GetReward(DayAmounts[day - 1] * times);
    }
}
