/*
 * Checks the sliders and health bars that UiSkin builds: clamping, change events, whole numbers,
 * fill geometry and pointer input. xUnit makes a new instance per test case, so each one has its
 * own host, which must exist before the canvas is built. The drag test alone steps the host,
 * because pointer input is read during a step; the others read values and rectangles straight
 * after setting them.
 */
using System.Numerics;
using LastWaypoint.Engine.Tests.UI.Support;

namespace LastWaypoint.Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// NaN falls to the minimum, while infinity clamps like a large number. Reversed bounds act as
    /// the range between them: with 10 and -10, a set of 20 gives 10 and -20 gives -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 150f, 100f)]
    [InlineData(0f, 100f, -5f, 0f)]
    [InlineData(0f, 100f, float.NaN, 0f)]
    [InlineData(0f, 100f, float.PositiveInfinity, 100f)]
    [InlineData(10f, -10f, 20f, 10f)]   // reversed bounds still clamp
    [InlineData(10f, -10f, -20f, -10f)]
    public void Value_stays_within_the_bounds(float min, float max, float set, float expected)
    {
        var slider = UiSkin.Slider(UiTestKit.Canvas().Transform, Color.Green);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Lowering_the_maximum_pulls_the_value_down_and_tells_the_listeners()
    {
        var bar = UiSkin.HealthBar(UiTestKit.Canvas().Transform);
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);
        // The maximum goes up before the value, as the starting range would clamp 80. This step
        // leaves the value alone, so it adds nothing to the listener's list.
        bar.MaxValue = 100f;
        bar.Value = 80f;
        bar.MaxValue = 50f;
        Assert.Equal(50f, bar.Value);
        Assert.Equal([80f, 50f], seen);

        bar.SetValueWithoutNotify(10f);
        Assert.Equal(10f, bar.Value);
        Assert.Equal(2, seen.Count);

        bar.WholeNumbers = true;
        bar.Value = 12.6f;
        Assert.Equal(13f, bar.Value);
    }

    [Fact]
    public void Fill_follows_the_value_across_the_track()
    {
        var bar = UiSkin.HealthBar(UiTestKit.Canvas().Transform);
        bar.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(412f, 30f));
        bar.MaxValue = 100f;
        bar.Value = 25f;
        // The fill's parent is the track; measuring it keeps the test free of the skin's padding
        // inside the 412 units.
        var track = bar.FillRect!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var fill = bar.FillRect.ScreenRect;
        Assert.Equal(track.X, fill.X, 3);
        Assert.Equal(track.Width * 0.25f, fill.Width, 3);
        bar.Value = 0f;
        Assert.Equal(0f, bar.FillRect.ScreenRect.Width, 3);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_only_while_interactable()
    {
        var slider = UiSkin.Slider(UiTestKit.Canvas().Transform, Color.Green);
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
        var track = slider.FillRect!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // Turns a fraction of the track into a screen point at mid-height; 1.5 lands beyond the
        // right end by half the track's width.
        Vector2 At(float f) => new(track.X + track.Width * f, track.Center.Y);

        UiTestKit.Press(host, At(0.25f));
        Assert.Equal(0.25f, slider.Value, 3);
        host.Script.MoveMouse(At(0.8f));
        host.Step();
        Assert.Equal(0.8f, slider.Value, 3);
        // Dragging past the end clamps.
        host.Script.MoveMouse(At(1.5f));
        host.Step();
        UiTestKit.Release(host, At(1.5f));
        Assert.Equal(1f, slider.Value);

        slider.Interactable = false;
        UiTestKit.Click(host, At(0.1f));
        Assert.Equal(1f, slider.Value);
    }
}
