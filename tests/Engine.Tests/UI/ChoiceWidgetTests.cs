/*
 * Drives a toggle and an option selector inside a headless host and checks both the value they end
 * on and the notifications they send. xUnit builds a new instance, and so a new host, for each
 * test case. A test places its widget on a canvas, steps the host once so that the interface knows
 * about it, then queues clicks or key taps that take effect in the following step.
 */
using System.Numerics;
using LastWaypoint.Engine.Tests.UI.Support;

namespace LastWaypoint.Engine.Tests.UI;

/// <summary>The toggle and the option selector, pressed by the pointer and steered by the focus.</summary>
public sealed class ChoiceWidgetTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_toggle_flips_on_a_click_and_on_enter_and_says_so_once_per_change()
    {
        var canvas = UiTestKit.Canvas();
        var toggle = UiSkin.Toggle(canvas.Transform);
        toggle.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 44));
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        host.Step();
        UiTestKit.Click(host, toggle.RectTransform.ScreenCenter);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.ActiveSelf);
        Assert.Equal("ON", toggle.StateLabel!.Value);
        // Enter goes to the focused element, so this relies on the toggle, the only control on the
        // canvas, holding the focus by now.
        host.Script.TapKey(Key.Enter);
        host.Step();
        Assert.False(toggle.IsOn);
        // The silent setter and the click refused below must both leave the list of heard values
        // at two entries.
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        UiTestKit.Click(host, toggle.RectTransform.ScreenCenter);
        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], heard);
    }

    [Theory]
    [InlineData(0.1f, 2)]   // the left part steps back, round to the last
    [InlineData(0.5f, 1)]   // anywhere else forward
    [InlineData(0.95f, 1)]
    public void A_selector_steps_back_from_its_left_part_and_forward_elsewhere(float along, int expected)
    {
        var canvas = UiTestKit.Canvas();
        var selector = UiSkin.Selector(canvas.Transform, ["A", "B", "C"]);
        selector.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 44));
        host.Step();
        var r = selector.RectTransform.ScreenRect;
        // At 0.1 the click lands 30 of 300 units in from the left edge, and from index 0 a step
        // back ends on 2.
        UiTestKit.Click(host, new Vector2(r.X + r.Width * along, r.Center.Y));
        Assert.Equal(expected, selector.Index);
        Assert.Equal(selector.Options[expected], selector.Label!.Value);
    }

    [Fact]
    public void A_focused_selector_takes_left_and_right_and_wraps_round()
    {
        var canvas = UiTestKit.Canvas();
        var selector = UiSkin.Selector(canvas.Transform, ["A", "B", "C"], selected: 2);
        selector.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 44));
        var heard = new List<int>();
        selector.OnValueChanged.AddListener(heard.Add);
        host.Step();
        Assert.Same(selector, UiSystem.Of(host.Runtime).Focused);
        // From index 2 of three options: right wraps to 0, right gives 1, left gives 0, left wraps
        // to 2.
        foreach (var k in new[] { Key.Right, Key.Right, Key.Left, Key.Left })
        {
            host.Script.TapKey(k);
            host.Step();
        }
        Assert.Equal([0, 1, 0, 2], heard);
    }
}
