/*
 * Drives the reward calendar through presses, collects and ads, and compares its button states,
 * label texts and raised events. The constructor builds the widgets in code, wires them to the
 * component and runs one frame, so each test starts from a calendar with day 1 on offer. Event
 * handlers append to one list, which lets a test check order and count together. Time and ads are
 * under the test's control through the clock delegate and the stored reward callbacks.
 */
using LastWaypoint.Engine;
using LastWaypoint.Platform.DailyRewards;
using LastWaypoint.Testing;

namespace LastWaypoint.Platform.Tests.DailyRewards;

public sealed class DailyRewardCalendarTests : IDisposable
{
    private readonly HostScope scope = new();
    private readonly DailyRewardCalendar calendar;
    private readonly List<string> events = new();
    /// <summary>
    /// Reward callbacks of the ads asked for so far. Invoking one plays the part of an ad that was
    /// watched to its reward.
    /// </summary>
    private readonly List<Action> pendingAds = new();
    private readonly Button homeButton;
    private DateTime now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    public DailyRewardCalendarTests()
    {
        calendar = new GameObject("Calendar").AddComponent<DailyRewardCalendar>();
        calendar.Clock = () => now;
        calendar.dayButtons = new Button?[7];
        calendar.dayStateLabels = new Text?[7];
        calendar.dayPulses = new Component?[7];
        for (int i = 0; i < 7; i++)
        {
            var day = new GameObject("Day " + (i + 1));
            calendar.dayButtons[i] = day.AddComponent<Button>();
            calendar.dayStateLabels[i] = new GameObject("State", day.Transform).AddComponent<Text>();
            // A pulse may be any Component, since the tests look only at its Enabled flag.
            calendar.dayPulses[i] = day.AddComponent<RectTransform>();
        }
        homeButton = new GameObject("Home").AddComponent<Button>();
        calendar.claimablePulses = [homeButton];
        calendar.collectPanel = new GameObject("Collect");
        calendar.collectButton = new GameObject("Take").AddComponent<Button>();
        calendar.doubleCollectButton = new GameObject("Twice").AddComponent<Button>();
        calendar.timerText = new GameObject("Timer").AddComponent<Text>();
        calendar.dayAmountTexts = ["100", "150", "200", "300", "400", "600", "500 - 1499"];
        calendar.ShowRewardedAd = onReward => pendingAds.Add(onReward);
        calendar.OnClaimed.AddListener(d => events.Add("claimed " + d));
        calendar.OnCollect.AddListener(d => events.Add("collect " + d));
        calendar.OnDoubleCollect.AddListener(d => events.Add("double " + d));
        // The first frame runs only after all fields are set; the tests rely on the states shown
        // after it.
        scope.Step();
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Days count from 1 and the arrays from 0, so Day(1) is dayButtons[0].
    /// </summary>
    private Button Day(int day) => calendar.dayButtons[day - 1]!;

    private string State(int day) => calendar.dayStateLabels[day - 1]!.Value;

    [Fact]
    public void Only_the_available_day_claims_and_the_reward_is_collected_once()
    {
        Assert.True(Day(1).Interactable);
        Assert.False(Day(2).Interactable);
        Assert.Equal("CLAIM!", State(1));
        Assert.True(homeButton.Enabled);
        Assert.True(calendar.dayPulses[0]!.Enabled);
        Assert.False(calendar.dayPulses[1]!.Enabled);

        // Calling the method directly goes round the button's Interactable flag, so the calendar
        // itself has to refuse day 2.
        calendar.PressDay(2);
        Assert.Empty(events);

        Day(1).OnClick.Invoke();
        Assert.Equal(["claimed 1"], events);
        Assert.True(calendar.collectPanel!.ActiveSelf);
        Assert.Equal("CLAIMED", State(1));
        Assert.Equal("NEXT", State(2));
        // Being next in line is not enough: the button stays locked until the wait is over.
        Assert.False(Day(2).Interactable);
        Assert.False(homeButton.Enabled);

        // Collected once through the button and once by a direct call; the second must add no
        // event.
        calendar.collectButton!.OnClick.Invoke();
        calendar.Collect();
        Assert.Equal(["claimed 1", "collect 1"], events);
        Assert.False(calendar.collectPanel.ActiveSelf);
        Assert.StartsWith("Next reward in 24:00:00", calendar.timerText!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_double_collect_pays_only_when_the_ad_rewards()
    {
        calendar.PressDay(1);
        // Asking for the ad pays nothing yet, and the panel stays open until the reward callback
        // comes.
        calendar.DoubleCollect();
        Assert.Single(pendingAds);
        Assert.Equal(["claimed 1"], events);
        Assert.True(calendar.collectPanel!.ActiveSelf);

        pendingAds[0]();
        // The same callback again must not pay a second time, nor may the plain collect further
        // down.
        pendingAds[0]();
        Assert.Equal(["claimed 1", "double 1"], events);
        Assert.False(calendar.collectPanel.ActiveSelf);
        calendar.Collect();
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void The_next_day_opens_by_itself_when_24_hours_have_passed_while_the_menu_is_open()
    {
        calendar.PressDay(1);
        calendar.Collect();
        now = now.AddHours(24);
        // Stepping frames does not move the test's clock, which was set 24 hours on above. No
        // calendar method is called, so the component has to notice the change from its own frame
        // updates.
        scope.StepSeconds(1.1f);
        Assert.True(Day(2).Interactable);
        Assert.Equal("CLAIM!", State(2));
        Assert.Equal("Your reward is ready!", calendar.timerText!.Value);
    }
}
