/*
 * Checks how the interface's single focus moves between controls, presses them and passes between
 * screens. The constructor builds one screen with five buttons and a slider, and steps the host so
 * that the focus is already on D when a test begins. Tests then place the focus or send input
 * through the host's script, step, and read the result back as a name through Focus. The press
 * list and the back counter record what reached the buttons and the screen's back action.
 */
using System.Numerics;
using LastWaypoint.Engine.Tests.UI.Support;

namespace LastWaypoint.Engine.Tests.UI;

/// <summary>The interface's one keyboard and pad focus, on a small grid of buttons, a slider and a popup.</summary>
public sealed class FocusNavigationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// canvas is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;
    /// <summary>
    /// Maps names to buttons in both directions: tests look buttons up by name, and Focus searches
    /// for the name of a focused button. Buttons a test creates itself must be added here too.
    /// </summary>
    private readonly Dictionary<string, Button> buttons = new();
    private readonly List<string> pressed = new();
    private readonly Slider slider;
    private readonly MenuNavigation screen;
    private int backs;

    //   A   B          (a row)
    //   C   D          (a row)
    //   [ slider ]
    //     BACK
    public FocusNavigationTests()
    {
        canvas = UiTestKit.Canvas();
        var root = UiSkin.Group(canvas.Transform, "Screen");
        root.Stretch();
        Add(root.Transform, "A", -150, 200);
        Add(root.Transform, "B", 150, 200);
        Add(root.Transform, "C", -150, 100);
        Add(root.Transform, "D", 150, 100);
        slider = UiSkin.Slider(root.Transform, UiSkin.Accent);
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(400, 40));
        slider.Value = 0.5f;
        Add(root.Transform, "BACK", 0, -100);
        screen = root.GameObject.AddComponent<MenuNavigation>();
        // D comes fourth in reading order, so a focus that starts on D shows that Default decides,
        // not position.
        screen.Default = buttons["D"];
        screen.OnBack = () => backs++;
        // The focus is settled during a step; without this one, tests that read it straight away
        // would find it unset.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private UiSystem Ui => UiSystem.Of(host.Runtime);

    /// <summary>
    /// Turns the focused element into a name for the assertions. First throws if a focused button
    /// is missing from the dictionary, so an unregistered button fails loudly, while no focus, or a
    /// control of another type, gives null.
    /// </summary>
    private string? Focus => Ui.Focused switch
    {
        Button b => buttons.First(p => p.Value == b).Key,
        Slider => "slider",
        _ => null,
    };

    /// <summary>
    /// Coordinates are canvas units from the centre with y up, so A at (-150, 200) sits up and to
    /// the left.
    /// </summary>
    private void Add(Transform parent, string name, float x, float y)
    {
        var b = UiSkin.Button(parent, name);
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(200, 70));
        b.OnClick.AddListener(() => pressed.Add(name));
        buttons[name] = b;
    }

    /// <summary>
    /// A scripted key is only seen when a frame runs, hence the step straight after it. One call is
    /// one press.
    /// </summary>
    private void Tap(Key key)
    {
        host.Script.TapKey(key);
        host.Step();
    }

    [Theory]
    [InlineData("D", Key.Up, "B")]
    [InlineData("D", Key.Left, "C")]
    [InlineData("D", Key.Down, "slider")]
    [InlineData("A", Key.Right, "B")]
    [InlineData("A", Key.Up, "BACK")]     // wraps round to the far side
    [InlineData("BACK", Key.Down, "A")]    // the farthest up; A before B as they tie
    [InlineData("B", Key.Right, "A")]      // a row wraps too
    [InlineData("C", Key.S, "slider")]
    public void Arrows_move_to_the_nearest_element_that_way_and_wrap_round_at_the_edge(string from, Key key, string to)
    {
        // Sets the start directly, so each case tests a single move and does not depend on the
        // default focus.
        Ui.SetFocus(buttons[from]);
        Tap(key);
        Assert.Equal(to, Focus);
        // Moving by key also makes the focus visible, unlike moving it with the mouse.
        Assert.True(Ui.FocusVisible);
    }

    [Fact]
    public void A_screen_coming_up_takes_the_focus_to_its_main_action_and_shows_it_with_a_ring()
    {
        Assert.Equal("D", Focus);
        Assert.True(buttons["D"].HasVisibleFocus);
        var painter = new RecordingPainter();
        Ui.DrawWith(painter);
        var rect = buttons["D"].RectTransform.ScreenRect;
        // Four white bars just outside the button's rectangle.
        var ring = painter.Calls.Where(c => c.Kind == "fill" && c.Color == new Color(1f, 1f, 1f, 0.95f)).ToArray();
        Assert.Equal(4, ring.Length);
        // The ring must stand 1 to 12 pixels clear of the button on both sides: near enough to
        // belong to it, but not drawn over its edge.
        float left = ring.Min(c => c.Quad.TopLeft.X), right = ring.Max(c => c.Quad.TopRight.X);
        Assert.InRange(rect.X - left, 1f, 12f);
        Assert.InRange(right - rect.XMax, 1f, 12f);
    }

    [Fact]
    public void Tab_goes_through_everything_in_reading_order_and_shift_tab_back()
    {
        Ui.SetFocus(buttons["A"]);
        var seen = new List<string?>();
        // Six elements and six tabs: the last one wraps from BACK to A, the starting point.
        for (int i = 0; i < 6; i++)
        {
            Tap(Key.Tab);
            seen.Add(Focus);
        }
        Assert.Equal(["B", "C", "D", "slider", "BACK", "A"], seen);
        // Shift has to stay down while Tab is tapped, so it is pressed and released separately
        // rather than tapped. From A, going back wraps to BACK.
        host.Script.PressKey(Key.LeftShift);
        Tap(Key.Tab);
        host.Script.ReleaseKey(Key.LeftShift);
        host.Step();
        Assert.Equal("BACK", Focus);
    }

    [Fact]
    public void Enter_space_and_a_press_the_focused_one_and_esc_and_b_go_back_and_those_keys_are_used_up()
    {
        Tap(Key.Enter);
        host.Script.TapKey(Key.Space);
        host.Step();
        Assert.False(Input.State.GetKeyDown(Key.Space)); // what reads keys after the interface sees none
        // The third press of D comes from the pad, so the list below holds one entry for each of
        // Enter, Space and A.
        host.Script.TapPadButton(PadButton.A);
        host.Step();
        Assert.Equal(["D", "D", "D"], pressed);
        host.Script.TapKey(Key.Escape);
        host.Step();
        Assert.False(Input.State.GetKeyDown(Key.Escape));
        host.Script.TapPadButton(PadButton.B);
        host.Step();
        Assert.Equal(2, backs);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_and_a_held_key_repeats()
    {
        Ui.SetFocus(slider);
        // One press moves the value by 0.05, from 0.5 to 0.55, and the focus stays on the slider
        // instead of moving sideways.
        Tap(Key.Right);
        Assert.Equal(0.55f, slider.Value, 4);
        Assert.Equal("slider", Focus);
        // The first step down happens on the press itself, 0.55 to 0.5. The 0.3 seconds held here
        // end before the repeat delay does.
        host.Script.PressKey(Key.Left);
        host.StepSeconds(0.3f);
        Assert.Equal(0.5f, slider.Value, 4); // one step, no repeat yet
        host.StepSeconds(0.5f);               // 0.4 s, then every 0.1 s
        host.Script.ReleaseKey(Key.Left);
        host.Step();
        // The range leaves room for four to seven repeats of 0.05 below 0.5, so the test does not
        // hang on the exact frame in which a repeat falls.
        Assert.InRange(slider.Value, 0.15f, 0.3f);
        Tap(Key.Up);
        Assert.Equal("C", Focus); // C and D are as near; the first of them
    }

    [Fact]
    public void A_popup_over_the_screen_takes_the_focus_nothing_it_covers_is_reachable_and_closing_it_gives_the_focus_back()
    {
        Ui.SetFocus(buttons["C"]);
        // Lets the system run a frame with C focused before the popup appears, since C is what
        // must come back at the end.
        host.Step();
        var popup = UiSkin.Panel(canvas.Transform, "Popup");
        // Spans x from -350 to 350 and y from 20 to 280. That covers the four upper buttons, whose
        // lowest edge is at 65, while the slider, with its top at 20, and BACK stay outside.
        popup.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(700, 260)); // over A to D
        var ok = UiSkin.Button(popup.Transform, "OK");
        ok.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 70));
        // Registered so that Focus can name it; otherwise its lookup would throw.
        buttons["OK"] = ok;
        var nav = popup.GameObject.AddComponent<MenuNavigation>();
        nav.Default = ok;
        host.Step();
        Assert.Equal("OK", Focus);
        // A to D are under the popup: only what lies outside it is left.
        var reached = new HashSet<string?>();
        // Three elements are reachable, so four tabs go all the way round and one further. A set
        // is compared, so order and repeats do not matter.
        for (int i = 0; i < 4; i++)
        {
            Tap(Key.Tab);
            reached.Add(Focus);
        }
        Tap(Key.Up);
        reached.Add(Focus);
        Assert.Equal(new HashSet<string?> { "OK", "slider", "BACK" }, reached);

        popup.GameObject.SetActive(false);
        host.Step();
        Assert.Equal("C", Focus); // where it was on the screen beneath
    }

    [Fact]
    public void A_modal_canvas_keeps_the_focus_on_itself_and_a_captured_cursor_has_none()
    {
        var modal = UiTestKit.Canvas("Modal", 5, modal: true);
        var only = UiSkin.Button(modal.Transform, "ONLY");
        // Lies clear of every control on the screen below, so it is the modal flag, not being
        // covered, that keeps the focus away from them.
        only.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, -250), new Vector2(200, 70));
        buttons["ONLY"] = only;
        host.Step();
        Assert.Equal("ONLY", Focus);
        Tap(Key.Up);
        Tap(Key.Tab);
        Assert.Equal("ONLY", Focus);
        modal.GameObject.SetActive(false);
        host.Step();
        Assert.Equal("D", Focus);

        // While the cursor is captured the focus is dropped altogether, so Enter has nothing to
        // press.
        Input.CursorLocked = true;
        host.Step();
        Assert.Null(Focus);
        Tap(Key.Enter);
        Assert.Empty(pressed);
    }

    [Fact]
    public void The_mouse_moving_onto_an_element_takes_the_focus_without_the_ring()
    {
        // Only a moving mouse takes the focus. The key tap after it continues from A, so mouse and
        // keys share one focus, and it brings the ring back.
        host.Script.MoveMouse(buttons["A"].RectTransform.ScreenCenter);
        host.Step();
        Assert.Equal("A", Focus);
        Assert.False(Ui.FocusVisible);
        Tap(Key.Down);
        Assert.Equal("C", Focus);
        Assert.True(Ui.FocusVisible);
    }
}
