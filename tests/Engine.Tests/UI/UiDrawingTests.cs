/*
 * Checks what the UI system asks a painter to draw: order, colours, rectangles and text positions.
 * A typical test builds widgets, calls Draw, which steps the host and paints one frame into the
 * shared recording painter, and then examines the recorded calls. Expected positions are in
 * painter space, with y running down from the top, on a window of 1280 by 720 unless a test makes
 * its own host. Text widths follow the recording painter's fixed pitch, so they can be worked out
 * by hand.
 */
using System.Numerics;
using LastWaypoint.Engine.Tests.UI.Support;

namespace LastWaypoint.Engine.Tests.UI;

public sealed class UiDrawingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingPainter painter = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The step comes first so that changes made since the last frame are laid out before painting.
    /// The returned list is the painter's own and is emptied by the next Draw, so take what you
    /// need from it before drawing again.
    /// </summary>
    private List<RecordingPainter.Call> Draw()
    {
        host.Step();
        UiSystem.Of(host.Runtime).DrawWith(painter);
        return painter.Calls;
    }

    /// <summary>
    /// Boxes share the centre of their parent and overlap, so only the colour tells their calls
    /// apart.
    /// </summary>
    private static Image Box(Transform parent, string name, Color color, float size = 100f)
    {
        var image = UiTestKit.Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        image.Color = color;
        return image;
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_parents_before_children_and_siblings_in_order()
    {
        var top = UiTestKit.Canvas("top", 10);
        var bottom = UiTestKit.Canvas("bottom", -1);
        Box(top.Transform, "overlay", new Color(0.9f, 0f, 0f));
        var parent = Box(bottom.Transform, "parent", new Color(0.1f, 0f, 0f));
        Box(parent.Transform, "child", new Color(0.2f, 0f, 0f));
        Box(bottom.Transform, "sibling", new Color(0.3f, 0f, 0f));
        Box(bottom.Transform, "hidden", new Color(0.4f, 0f, 0f)).GameObject.SetActive(false);
        Box(bottom.Transform, "disabled", new Color(0.5f, 0f, 0f)).Enabled = false;

        // The red channel serves as a name tag. The canvas of order -1 comes first although it was
        // made second, the child follows its parent before the sibling, and the inactive 0.4 and
        // disabled 0.5 are missing.
        var reds = Draw().Select(c => c.Color.R).ToArray();
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.9f], reds);
    }

    [Fact]
    public void Canvas_groups_multiply_the_opacity_of_everything_below()
    {
        var canvas = UiTestKit.Canvas();
        var outer = Box(canvas.Transform, "outer", new Color(1f, 1f, 1f, 0.8f));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box(outer.Transform, "inner", Color.White);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = UiSkin.Label(inner.Transform, "hi");
        // Without its shadow the label makes a single text call, which the Single below depends
        // on.
        label.Shadow = false;

        var calls = Draw();
        // The box's own 0.8 times its group's 0.5 gives 0.4. The inner box gets 0.5 x 0.5 = 0.25,
        // without the outer box's 0.8, because only groups pass their opacity down.
        Assert.Equal(0.4f, calls[0].Color.A, 4);
        Assert.Equal(0.25f, calls[1].Color.A, 4);
        Assert.Equal(0.25f, calls.Single(c => c.Kind == "text").Color.A, 4);

        outer.GetComponent<CanvasGroup>()!.Alpha = 0f;
        // At zero opacity the whole branch is skipped, with no fully transparent calls left in the
        // list.
        Assert.Empty(Draw());
    }

    [Fact]
    public void The_four_button_states_look_different()
    {
        var canvas = UiTestKit.Canvas();
        var looks = new List<(Color Color, float Width, float TextAlpha)>();
        foreach (var state in new[] { SelectableState.Normal, SelectableState.Hover, SelectableState.Pressed, SelectableState.Disabled })
        {
            var b = UiSkin.Button(canvas.Transform, state.ToString());
            // Forcing the state gives each look without simulating a pointer.
            b.ForcedState = state;
            var calls = Draw();
            // The first fill is the button's body. The last text is taken because a caption may
            // draw its shadow as a text call too.
            var fill = calls.First(c => c.Kind == "fill");
            looks.Add((fill.Color, fill.Quad.Bounds.Width, calls.Last(c => c.Kind == "text").Color.A));
            // Destroyed at once, so that the next round's frame holds one button and First and
            // Last can't pick up the previous one.
            EngineObject.DestroyImmediate(b.GameObject);
        }
        Assert.Equal(4, looks.Select(l => l.Color).Distinct().Count());
        Assert.True(looks[1].Color.G > looks[0].Color.G, "hover is brighter");
        Assert.True(looks[2].Color.G < looks[0].Color.G, "pressed is darker");
        Assert.True(looks[2].Width < looks[0].Width, "pressed shrinks");
        Assert.True(looks[3].TextAlpha < looks[0].TextAlpha, "an unpressable caption is dimmed");
    }

    [Fact]
    public void A_pressed_button_scales_its_caption_with_it_and_the_focus_ring_comes_after_the_caption()
    {
        var canvas = UiTestKit.Canvas();
        var b = UiSkin.Button(canvas.Transform, "GO");
        // Call is a struct, so this copy stays valid when the next Draw empties the list.
        var normal = Draw().Last(c => c.Kind == "text");
        b.ForcedState = SelectableState.Pressed;
        var pressed = Draw().Last(c => c.Kind == "text");
        float scale = b.Look.PressedScale;
        // With a scale of 1 the size comparison below would pass even if the caption ignored the
        // press.
        Assert.NotEqual(1f, scale);
        Assert.Equal(normal.Size * scale, pressed.Size, 3);

        // Null hands the state back to the button itself, so the ring comes from real focus.
        b.ForcedState = null;
        var ui = UiSystem.Of(host.Runtime);
        ui.SetFocus(b);
        var calls = Draw();
        int caption = calls.FindLastIndex(c => c.Kind == "text");
        Assert.True(calls.Count > caption + 1, "the ring is drawn after the button's caption");
    }

    [Theory]
    [InlineData(false, 540f, 590f)]
    [InlineData(true, 590f, 640f)]
    public void Fill_amount_draws_part_of_the_width_and_of_the_sprite(bool fromRight, float left, float right)
    {
        var canvas = UiTestKit.Canvas();
        var tex = new Texture2D(8, 8);
        var bar = UiTestKit.Box(canvas.Transform, "bar", new Vector2(0.5f, 0.5f), new Vector2(-50f, 0f), new Vector2(100f, 20f));
        bar.Sprite = new Sprite(tex);
        bar.FillAmount = 0.5f;
        bar.FillFromRight = fromRight;

        // The window's centre is 640, so the bar is centred on 590 and spans 540 to 640. Half of
        // it is 540 to 590, or 590 to 640 when filled from the right. The texture coordinates are
        // cut at the same half, so the sprite is cropped and not squeezed. Single shows that the
        // empty half isn't drawn.
        var call = Draw().Single();
        Assert.Equal("texture", call.Kind);
        Assert.Equal(left, call.Quad.Bounds.X, 3);
        Assert.Equal(right, call.Quad.Bounds.XMax, 3);
        Assert.Equal(fromRight ? 0.5f : 0f, call.UvMin.X, 3);
        Assert.Equal(fromRight ? 1f : 0.5f, call.UvMax.X, 3);
    }

    [Fact]
    public void Outline_borders_the_rectangle_and_aspect_is_kept_for_sprites()
    {
        var canvas = UiTestKit.Canvas();
        var panel = UiSkin.Panel(canvas.Transform);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var icon = UiSkin.Icon(canvas.Transform, new Sprite(new Texture2D(20, 10)));
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));

        var calls = Draw();
        // The panel gives five fills, its background and then four border strips, and the icon
        // follows as one texture.
        Assert.Equal(["fill", "fill", "fill", "fill", "fill", "texture"], calls.Select(c => c.Kind));
        var bounds = calls.Skip(1).Take(4).Select(c => c.Quad.Bounds).ToArray();
        // A strip must be thin in one direction, whichever side it borders. The small allowance
        // absorbs rounding.
        Assert.All(bounds, b => Assert.True(b.Width <= UiSkin.BorderWidth + 1e-3f || b.Height <= UiSkin.BorderWidth + 1e-3f));
        var sprite = calls[5].Quad.Bounds;
        // A 20 by 10 sprite in a 100 by 100 box keeps its 2:1 shape: the full width, half the
        // height.
        Assert.Equal(100f, sprite.Width, 3);
        Assert.Equal(50f, sprite.Height, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 540f, 310f)]
    [InlineData(TextAnchor.MiddleCenter, 615f, 350f)]
    [InlineData(TextAnchor.LowerRight, 690f, 390f)]
    public void Text_is_placed_by_its_alignment(TextAnchor alignment, float x, float y)
    {
        // 200x100 box centred on the window; "abcde" at size 20 measures 50 wide (the recording painter's font).
        var canvas = UiTestKit.Canvas();
        var label = new GameObject("label", canvas.Transform).AddComponent<Text>();
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        label.Value = "abcde";
        label.FontSize = 20f;
        label.Alignment = alignment;

        // The box spans 540 to 740 across and 310 to 410 down, and the text is 50 by 20. Centred,
        // it starts at 540 + 150 / 2 = 615 and 310 + 80 / 2 = 350. At the lower right it starts at
        // 740 - 50 = 690 and 410 - 20 = 390.
        var call = Draw().Single();
        UiTestKit.AssertNear(new Vector2(x, y), call.At);
        Assert.Equal(20f, call.Size);
    }

    [Fact]
    public void Text_is_measured_once_per_change_and_wraps_inside_its_width()
    {
        var canvas = UiTestKit.Canvas();
        var label = new GameObject("label", canvas.Transform).AddComponent<Text>();
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        label.FontSize = 20f;
        label.Value = "one two three";
        label.Wrap = true;

        // "one two" is 70 wide and fits in 100. With " three" it would be 130, so the line breaks
        // there and the space is dropped.
        Assert.Equal(["one two", "three"], Draw().Select(c => c.Text));
        int measured = painter.MeasureCalls;
        // Unchanged text must reuse its earlier layout, so five more frames may not measure again.
        // Setting a new value below has to bring measuring back.
        for (int i = 0; i < 5; i++) Draw();
        Assert.Equal(measured, painter.MeasureCalls);

        label.Value = "a\nb";
        Assert.Equal(["a", "b"], Draw().Select(c => c.Text));
        Assert.True(painter.MeasureCalls > measured);
        var texts = painter.Texts.ToArray();
        // Lines are spaced by font size times LineSpacing, measured from top to top.
        Assert.Equal(20f * label.LineSpacing, texts[1].At.Y - texts[0].At.Y, 3);
    }

    [Fact]
    public void Scale_and_rotation_carry_into_text_size_and_angle()
    {
        var canvas = UiTestKit.Canvas();
        var label = UiSkin.Label(canvas.Transform, "turn", 20f);
        label.Shadow = false;
        label.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        label.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);

        var call = Draw().Single();
        Assert.Equal(40f, call.Size, 3);
        // Counter-clockwise on a y-up canvas is a negative (anticlockwise) angle on the y-down screen.
        Assert.Equal(-30f, call.Rotation, 3);
    }

    [Fact]
    public void Canvas_scale_reaches_the_drawn_pixels()
    {
        // The 1920 by 1080 host replaces the usual one, which is disposed first because the
        // widgets are created without naming a host. Dispose runs again when the test ends, so a
        // second call has to be harmless.
        host.Dispose();
        using var big = new HeadlessHost(new HostOptions { WindowWidth = 1920, WindowHeight = 1080 });
        var canvas = UiTestKit.Canvas();
        var box = UiTestKit.Box(canvas.Transform, "box", Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 40f));
        // With the pivot at the top-right corner, the offset of -10 is measured from the window's
        // corner to the box's own corner.
        box.RectTransform.Pivot = Vector2.One;
        big.Step();
        UiSystem.Of(big.Runtime).DrawWith(painter);
        var b = painter.Calls.Single().Quad.Bounds;
        // Painter space is y down: the box hugs the top-right corner, 15 pixels in.
        Assert.Equal(new UiRect(1920f - 15f - 150f, 15f, 150f, 60f), b);
    }
}
