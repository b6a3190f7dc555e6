/*
 * Checks how presses, releases and clicks find their way from the mouse, from touches or from a
 * simulated click to the element that handles them. Recorder components append entries such as
 * "a:down" to one static list, so the tests compare the exact order of events across several
 * elements. Input is queued on the host's script and delivered when the host steps, partly through
 * the UiTestKit helpers. The remaining tests use real buttons and look at click counts, button
 * state and the log.
 */
using System.Numerics;
using LastWaypoint.Engine.Tests.UI.Support;

namespace LastWaypoint.Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// This is the recorder's static list itself, not a copy, so it outlives a test and clearing it
    /// here empties it for every recorder.
    /// </summary>
    private readonly List<string> events = PointerRecorder.Events;
    private readonly CaptureLogSink log = new();

    public PointerEventTests()
    {
        // Entries left by an earlier test would otherwise show up in this one's comparison.
        events.Clear();
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // The log is static while the sink belongs to one test, so a sink left registered would go
        // on collecting messages from later tests.
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>
    /// Makes the image's object record its pointer events. An object without this has no handler,
    /// and the press goes on to its parent.
    /// </summary>
    private static PointerRecorder Recorded(Image image)
    {
        return image.GameObject.AddComponent<PointerRecorder>();
    }

    /// <summary>
    /// Places a square by its offset from the parent's centre. In the 1280 by 720 window an offset
    /// of zero on a canvas is the screen point (640, 360), which several tests click directly.
    /// </summary>
    private static Image Box(Transform parent, string name, float x, float y, float size = 100f)
        => UiTestKit.Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(size, size));

    [Fact]
    public void Click_needs_press_and_release_on_the_same_element_and_release_always_reaches_the_pressed_one()
    {
        var canvas = UiTestKit.Canvas();
        var a = Box(canvas.Transform, "a", -200f, 0f);
        var b = Box(canvas.Transform, "b", 200f, 0f);
        Recorded(a);
        Recorded(b);

        // The whole sequence in order: the release is reported before the click it completes.
        UiTestKit.Click(host, a.RectTransform.ScreenCenter);
        Assert.Equal(["a:down", "a:up", "a:click"], events);

        // Pressed on a, released on b: a learns it was let go, nobody clicks.
        events.Clear();
        UiTestKit.Press(host, a.RectTransform.ScreenCenter);
        UiTestKit.Release(host, b.RectTransform.ScreenCenter);
        Assert.Equal(["a:down", "a:up"], events);

        // Pressed on empty space and released on a: no click either.
        events.Clear();
        UiTestKit.Press(host, new Vector2(5f, 5f));
        UiTestKit.Release(host, a.RectTransform.ScreenCenter);
        Assert.Empty(events);
    }

    [Fact]
    public void Press_and_release_within_one_frame_still_clicks()
    {
        var canvas = UiTestKit.Canvas();
        var a = Box(canvas.Transform, "a", 0f, 0f);
        Recorded(a);
        // All three inputs are queued before any frame runs. Code that only looked at whether the
        // button is down at the end of the frame would miss this press.
        host.Script.MoveMouse(a.RectTransform.ScreenCenter);
        host.Script.SetMouseButton(MouseButton.Left, true);
        host.Script.SetMouseButton(MouseButton.Left, false);
        host.Step(2);
        Assert.Equal(["a:down", "a:up", "a:click"], events);
    }

    [Fact]
    public void Button_clicks_through_its_caption_only_while_pressable()
    {
        var canvas = UiTestKit.Canvas();
        var button = UiSkin.Button(canvas.Transform, "Fire");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var caption = UiSkin.CaptionOf(button)!;
        // Makes the caption the topmost thing under the pointer, so the click has to climb from
        // the text to the button that owns it.
        caption.RaycastTarget = true;
        var at = button.RectTransform.ScreenCenter;

        UiTestKit.Click(host, at);
        Assert.Equal(1, clicks);

        // Four clicks follow with one condition changed at a time. The counter must stay at 1
        // through the three that switch the button off, and reach 2 only when everything is on
        // again.
        button.Interactable = false;
        UiTestKit.Click(host, at);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectableState.Disabled, button.State);

        button.Interactable = true;
        var group = button.GameObject.AddComponent<CanvasGroup>();
        // A group on the button's own object switches it off even though the button's own
        // Interactable is true.
        group.Interactable = false;
        UiTestKit.Click(host, at);
        Assert.Equal(1, clicks);

        group.Interactable = true;
        // A disabled component gets no click either, although its object is still active and
        // drawn.
        button.Enabled = false;
        UiTestKit.Click(host, at);
        Assert.Equal(1, clicks);

        button.Enabled = true;
        UiTestKit.Click(host, at);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Disabled_handler_component_and_inactive_objects_get_nothing()
    {
        var canvas = UiTestKit.Canvas();
        var a = Box(canvas.Transform, "a", 0f, 0f);
        var recorder = Recorded(a);
        var at = a.RectTransform.ScreenCenter;

        recorder.Enabled = false;
        UiTestKit.Click(host, at);
        Assert.Empty(events);

        recorder.Enabled = true;
        // An inactive object is not only silent but no longer counts as interface under the
        // pointer, unlike one whose handler is merely disabled.
        a.GameObject.SetActive(false);
        UiTestKit.Click(host, at);
        Assert.Empty(events);
        Assert.False(UiSystem.Of(host.Runtime).IsPointerOverUi(at));

        // Deactivated while held: the release finds nobody to tell.
        a.GameObject.SetActive(true);
        UiTestKit.Press(host, at);
        // An exception to the rule that the pressed element always hears the release: once
        // inactive it gets no "up", so a handler cannot count on a matching pair.
        a.GameObject.SetActive(false);
        UiTestKit.Release(host, at);
        Assert.Equal(["a:down"], events);
    }

    [Theory]
    [InlineData(0, 5, "top")]   // higher sort order wins
    [InlineData(5, 0, "low")]
    [InlineData(3, 3, "top")]   // same order: the canvas that came later draws on top
    public void Topmost_canvas_takes_the_press(int lowOrder, int topOrder, string winner)
    {
        // Created first, so with equal sort orders it lies beneath the other canvas. The boxes on
        // both share the same centre, so only canvas order decides.
        var low = UiTestKit.Canvas("low canvas", lowOrder);
        var top = UiTestKit.Canvas("top canvas", topOrder);
        Recorded(Box(low.Transform, "low", 0f, 0f));
        Recorded(Box(top.Transform, "top", 0f, 0f));
        UiTestKit.Click(host, new Vector2(640f, 360f));
        Assert.Equal([winner + ":down", winner + ":up", winner + ":click"], events);
    }

    [Fact]
    public void Later_sibling_and_child_sit_above_earlier_ones_and_bubble_to_the_nearest_handler()
    {
        var canvas = UiTestKit.Canvas();
        var first = Box(canvas.Transform, "first", 0f, 0f, 200f);
        var second = Box(canvas.Transform, "second", 0f, 0f, 200f);
        Recorded(first);
        Recorded(second);
        var center = new Vector2(640f, 360f);

        UiTestKit.Click(host, center);
        Assert.Equal(["second:down", "second:up", "second:click"], events);

        events.Clear();
        // Sibling order is draw order, so moving the first box to the end puts it on top, and the
        // same click now goes to it.
        first.Transform.SetAsLastSibling();
        UiTestKit.Click(host, center);
        Assert.Equal(["first:down", "first:up", "first:click"], events);

        // A child without handlers of its own passes the press to its parent.
        events.Clear();
        // The icon covers the clicked centre but records nothing. The press must reach its parent,
        // not the second box that lies behind both.
        Box(first.Transform, "icon", 0f, 0f, 50f);
        UiTestKit.Click(host, center);
        Assert.Equal(["first:down", "first:up", "first:click"], events);
    }

    [Fact]
    public void Group_that_blocks_nothing_lets_the_pointer_through()
    {
        var canvas = UiTestKit.Canvas();
        var under = Box(canvas.Transform, "under", 0f, 0f, 200f);
        Recorded(under);
        var overlay = Box(canvas.Transform, "overlay", 0f, 0f, 200f);
        Recorded(overlay);
        // The child has no group of its own, so it shows that the parent's group setting reaches
        // down to descendants.
        Recorded(Box(overlay.Transform, "child", 0f, 0f, 50f));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var ui = UiSystem.Of(host.Runtime);

        UiTestKit.Click(host, new Vector2(640f, 360f));
        Assert.Equal(["under:down", "under:up", "under:click"], events);
        // A simulated click obeys the same blocking and reports false when it could not be
        // delivered.
        Assert.False(ui.SimulateClick(overlay.GameObject));

        events.Clear();
        // With blocking back on, the child wins as the topmost hit, and the event stops there: the
        // overlay records nothing although it has a handler too.
        group.BlocksRaycasts = true;
        UiTestKit.Click(host, new Vector2(640f, 360f));
        Assert.Equal(["child:down", "child:up", "child:click"], events);

        // A graphic that is no raycast target is invisible to the pointer as well.
        events.Clear();
        group.BlocksRaycasts = false;
        // Now neither the overlay nor the box beneath it can be hit, so the point counts as empty.
        under.RaycastTarget = false;
        UiTestKit.Click(host, new Vector2(640f, 360f));
        Assert.Empty(events);
        Assert.False(ui.IsPointerOverUi(new Vector2(640f, 360f)));
    }

    [Fact]
    public void Modal_canvas_takes_every_press_while_it_is_up()
    {
        var hud = UiTestKit.Canvas("hud", 0);
        var fire = Box(hud.Transform, "fire", -300f, 0f);
        Recorded(fire);
        // Sort orders are 0 for the hud, 100 for the modal and 200 for the toast, which puts one
        // canvas below the modal and one above it.
        var ad = UiTestKit.Canvas("ad", 100, modal: true);
        ad.GameObject.SetActive(false);
        var close = Box(ad.Transform, "close", 300f, 0f);
        Recorded(close);
        var toast = UiTestKit.Canvas("toast", 200);
        Recorded(Box(toast.Transform, "toast", 0f, 300f, 80f));
        var ui = UiSystem.Of(host.Runtime);
        var fireAt = fire.RectTransform.ScreenCenter;

        // The fire button is held when the overlay comes up.
        UiTestKit.Press(host, fireAt);
        ad.GameObject.SetActive(true);
        host.Step();
        Assert.True(ui.IsModalActive);
        // No element lies at (1, 1). A modal canvas makes the whole window count as interface, so
        // nothing behind it should take the pointer.
        Assert.True(ui.IsPointerOverUi(new Vector2(1f, 1f)));
        // The press began before the modal appeared, so the button is still told about the
        // release, but it gets no click even though the pointer never moved.
        UiTestKit.Release(host, fireAt);
        Assert.Equal(["fire:down", "fire:up"], events);

        events.Clear();
        UiTestKit.Click(host, fireAt);
        Assert.Empty(events);
        Assert.False(ui.SimulateClick(fire.GameObject));

        UiTestKit.Click(host, close.RectTransform.ScreenCenter);
        // This is the toast's centre, 300 units above the middle. A canvas sorted above the modal
        // still receives its presses.
        UiTestKit.Click(host, new Vector2(640f, 660f));
        Assert.Equal(["close:down", "close:up", "close:click", "toast:down", "toast:up", "toast:click"], events);

        events.Clear();
        ad.GameObject.SetActive(false);
        UiTestKit.Click(host, fireAt);
        Assert.Equal(["fire:down", "fire:up", "fire:click"], events);
        Assert.False(ui.IsModalActive);
    }

    [Fact]
    public void Pointer_over_ui_and_press_on_ui_follow_the_press()
    {
        var canvas = UiTestKit.Canvas();
        var a = Box(canvas.Transform, "a", 0f, 0f);
        var ui = UiSystem.Of(host.Runtime);
        host.Step();
        Assert.True(ui.IsPointerOverUi(a.RectTransform.ScreenCenter));
        Assert.False(ui.IsPointerOverUi(new Vector2(5f, 5f)));

        UiTestKit.Press(host, a.RectTransform.ScreenCenter);
        Assert.True(ui.IsPointerPressOnUi(0));
        // Dragging off the element changes nothing: the answer depends on where the press began,
        // and stays true until the release.
        host.Script.MoveMouse(new Vector2(5f, 5f));
        host.Step();
        Assert.True(ui.IsPointerPressOnUi(0));
        UiTestKit.Release(host, new Vector2(5f, 5f));
        Assert.False(ui.IsPointerPressOnUi(0));

        // The reverse case: a press that begins on empty space is not an interface press.
        UiTestKit.Press(host, new Vector2(5f, 5f));
        Assert.False(ui.IsPointerPressOnUi(0));
        UiTestKit.Release(host, new Vector2(5f, 5f));
    }

    [Fact]
    public void Touches_are_pointers_of_their_own()
    {
        var canvas = UiTestKit.Canvas();
        var a = Box(canvas.Transform, "a", -200f, 0f);
        var b = Box(canvas.Transform, "b", 200f, 0f);
        Recorded(a);
        Recorded(b);
        var pa = a.RectTransform.ScreenCenter;
        var pb = b.RectTransform.ScreenCenter;

        // Two fingers, told apart by the ids 3 and 7. Finger 7 lifts over b and clicks it while
        // finger 3 stays down on a.
        host.Script.AddTouch(new Touch(3, TouchPhase.Began, pa, Vector2.Zero));
        host.Script.AddTouch(new Touch(7, TouchPhase.Began, pb, Vector2.Zero));
        host.Step();
        host.Script.AddTouch(new Touch(3, TouchPhase.Stationary, pa, Vector2.Zero));
        host.Script.AddTouch(new Touch(7, TouchPhase.Ended, pb, Vector2.Zero));
        host.Step();
        // A cancelled touch sends the release, so that a does not stay pressed, but no click, even
        // though it ends where it began.
        host.Script.AddTouch(new Touch(3, TouchPhase.Canceled, pa, Vector2.Zero));
        host.Step();
        Assert.Equal(["a:down", "b:down", "b:up", "b:click", "a:up"], events);
    }

    [Fact]
    public void Captured_cursor_presses_nothing()
    {
        var canvas = UiTestKit.Canvas();
        var a = Box(canvas.Transform, "a", 0f, 0f);
        Recorded(a);
        Input.CursorLocked = true;
        UiTestKit.Click(host, a.RectTransform.ScreenCenter);
        // The flag is static and would carry over into other tests. It is put back before the
        // assertion, because a failed assertion would skip anything after it.
        Input.CursorLocked = false;
        Assert.Empty(events);
    }

    [Fact]
    public void Simulated_click_reaches_handlers_like_a_real_one()
    {
        var canvas = UiTestKit.Canvas();
        var button = UiSkin.Button(canvas.Transform, "OK");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var ui = UiSystem.Of(host.Runtime);

        // Aimed at the caption, which has no click handler of its own, so the simulated click
        // climbs to the button as a real one does. True means that something took it.
        Assert.True(ui.SimulateClick(UiSkin.CaptionOf(button)!.GameObject));
        Assert.Equal(1, clicks);
        button.GameObject.SetActive(false);
        Assert.False(ui.SimulateClick(button.GameObject));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Copies_of_a_button_template_click_on_their_own()
    {
        var canvas = UiTestKit.Canvas();
        var template = UiSkin.Button(canvas.Transform, "Buy");
        template.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300f, 0f), UiSkin.ButtonSize);
        int templateClicks = 0, copyClicks = 0;
        template.OnClick.AddListener(() => templateClicks++);

        var copy = EngineObject.Instantiate(template.GameObject, canvas.Transform).GetComponent<Button>()!;
        copy.RectTransform.AnchoredPosition = new Vector2(300f, 0f);
        // Listeners added to the template in code are not carried over to the copy, so the copy
        // must be given its own.
        Assert.Equal(0, copy.OnClick.Count);
        copy.OnClick.AddListener(() => copyClicks++);

        UiTestKit.Click(host, copy.RectTransform.ScreenCenter);
        Assert.Equal((0, 1), (templateClicks, copyClicks));
        // Moving the copy left the template in place, so each has its own position.
        Assert.Equal(-300f, template.RectTransform.AnchoredPosition.X);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var canvas = UiTestKit.Canvas();
        var button = UiSkin.Button(canvas.Transform, "OK");
        int after = 0;
        // The throwing listener is added first, so the second can only run if the exception is
        // caught for each listener separately.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        UiTestKit.Click(host, button.RectTransform.ScreenCenter);
        Assert.Equal(1, after);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }

    [Fact]
    public void Hover_and_press_change_the_button_state()
    {
        var canvas = UiTestKit.Canvas();
        canvas.Navigable = false; // the pointer's looks alone, without the keyboard focus's
        var button = UiSkin.Button(canvas.Transform, "OK");
        var at = button.RectTransform.ScreenCenter;
        host.Script.MoveMouse(at);
        host.Step();
        Assert.Equal(SelectableState.Hover, button.State);
        UiTestKit.Press(host, at);
        Assert.Equal(SelectableState.Pressed, button.State);
        // The pointer is let go away from the button, so the state returns to Normal and not to
        // Hover.
        UiTestKit.Release(host, new Vector2(3f, 3f));
        Assert.Equal(SelectableState.Normal, button.State);
    }
}
