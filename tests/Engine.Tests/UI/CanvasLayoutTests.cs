using System.Numerics;
using LastWaypoint.Engine.Tests.UI.Support;

namespace LastWaypoint.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    [Theory]
    [InlineData(1280, 720, false, 1f)]
    [InlineData(1920, 1080, false, 1.5f)]
    [InlineData(640, 360, false, 0.5f)]
    // 4:3 blends the width ratio 0.625 and the height ratio 0.8333 geometrically.
    [InlineData(800, 600, false, 0.72169f)]
    // Fitted, the whole reference shows: the smaller ratio, whatever the window's shape.
    [InlineData(1920, 1080, true, 1.5f)]
    [InlineData(800, 600, true, 0.625f)]
    [InlineData(1024, 768, true, 0.8f)]
    [InlineData(2560, 1080, true, 1.5f)]
    [InlineData(720, 1280, true, 0.5625f)]
    public void Canvas_scales_with_the_window_blending_width_and_height_or_fitting_the_reference(int w, int h, bool fit, float expected)
    {
        using var host = new HeadlessHost(new HostOptions { WindowWidth = w, WindowHeight = h });
        var canvas = UiTestKit.Canvas();
        canvas.FitReference = fit;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        UiTestKit.AssertNear(new Vector2(w, h) / expected, canvas.Size, 0.05f);
        if (fit) Assert.True(canvas.Size.X >= 1279.9f && canvas.Size.Y >= 719.9f, $"the reference does not fit in {canvas.Size}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Anchors_hold_corners_and_stretch_at_any_window_size(int w, int h)
    {
        using var host = new HeadlessHost(new HostOptions { WindowWidth = w, WindowHeight = h });
        var canvas = UiTestKit.Canvas();
        float s = canvas.ScaleFactor;

        var topRight = UiTestKit.Box(canvas.Transform, "coins", new Vector2(1f, 1f), new Vector2(-20f, -10f), new Vector2(200f, 50f));
        var r = topRight.RectTransform.ScreenRect;
        // Screen rects are window pixels with y up: the element's top-right corner is 20 and 10 units in from the window's.
        Assert.Equal(w - 20f * s, r.XMax, 2);
        Assert.Equal(h - 10f * s, r.YMax, 2);
        Assert.Equal(200f * s, r.Width, 2);
        Assert.Equal(50f * s, r.Height, 2);

        var bottomLeft = UiTestKit.Box(canvas.Transform, "health", Vector2.Zero, new Vector2(24f, 24f), new Vector2(100f, 20f));
        UiTestKit.AssertNear(new Vector2(24f * s, 24f * s), bottomLeft.RectTransform.ScreenRect.Min, 0.01f);

        var full = new GameObject("full", canvas.Transform).AddComponent<Image>();
        full.RectTransform.Stretch(10f);
        var f = full.RectTransform.ScreenRect;
        UiTestKit.AssertNear(new Vector2(10f * s, 10f * s), f.Min, 0.01f);
        UiTestKit.AssertNear(new Vector2(w - 10f * s, h - 10f * s), f.Max, 0.01f);
    }

    [Fact]
    public void Nested_rects_follow_parent_pivots_anchors_scale_and_rotation()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.Canvas();

        // A 400x200 panel whose pivot is its bottom-left corner, placed at the canvas centre.
        var panel = UiTestKit.Box(canvas.Transform, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f)).RectTransform;
        panel.Pivot = Vector2.Zero;
        Assert.Equal(new UiRect(640f, 360f, 400f, 200f), panel.ScreenRect);
        Assert.Equal(new UiRect(0f, 0f, 400f, 200f), panel.Rect);

        // A child stretched over the panel's right half, inset 10 units, pivot top-right.
        var half = new GameObject("half", panel.Transform).AddComponent<RectTransform>();
        half.AnchorMin = new Vector2(0.5f, 0f);
        half.AnchorMax = Vector2.One;
        half.Pivot = Vector2.One;
        half.SizeDelta = new Vector2(-20f, -20f);
        half.AnchoredPosition = new Vector2(-10f, -10f);
        Assert.Equal(new UiRect(840f + 10f, 360f + 10f, 180f, 180f), half.ScreenRect);
        Assert.Equal(new UiRect(-180f, -180f, 180f, 180f), half.Rect);

        // A grandchild centred in it: scaling the middle element scales about its pivot (its top-right corner).
        var dot = UiTestKit.Box(half.Transform, "dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f)).RectTransform;
        UiTestKit.AssertNear(new Vector2(940f, 460f), dot.ScreenCenter);
        half.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        UiTestKit.AssertNear(new Vector2(1030f - 45f, 550f - 45f), dot.ScreenCenter);
        Assert.Equal(10f, dot.ScreenRect.Width, 3);

        // A quarter turn of the panel about its pivot swings the right half up over the pivot.
        half.Transform.LocalScale = Vector3.One;
        panel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var turned = half.ScreenRect;
        Assert.Equal(new UiRect(640f - 190f, 360f + 210f, 180f, 180f), Round(turned));
    }

    [Fact]
    public void Element_outside_any_canvas_lays_out_against_the_window()
    {
        using var host = new HeadlessHost();
        var loose = new GameObject("loose").AddComponent<RectTransform>();
        loose.Place(Vector2.One, new Vector2(-5f, -5f), new Vector2(10f, 10f));
        Assert.Equal(new UiRect(1265f, 705f, 10f, 10f), loose.ScreenRect);
    }

    private static UiRect Round(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
