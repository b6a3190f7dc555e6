/*
 * Checks a menu component that is given its buttons as an explicit list, on a modal canvas holding
 * a column of three whose middle one cannot be pressed. The constructor builds the canvas inactive
 * and activates it last, so a test must step the host before the menu has a focus. Keys, pad and
 * mouse are then scripted one step at a time, and the focused button, the press list and the back
 * counter are compared.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.UI;

public sealed class MenuNavigationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MenuNavigation nav;
    private readonly Button[] buttons = new Button[3];
    private readonly List<string> pressed = new();
    private int backs;

    public MenuNavigationTests()
    {
        var canvas = UiSkin.CreateCanvas("Menu", modal: true);
        canvas.GameObject.SetActive(false);
        nav = canvas.GameObject.AddComponent<MenuNavigation>();
        for (int i = 0; i < 3; i++)
        {
            var b = UiSkin.Button(canvas.Transform, "B" + i);
            // The column runs downwards: B0 at y 100, B1 at 0 and B2 at -100.
            b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100 - i * 100), new Vector2(300, 80));
            // The listener needs a copy made in each pass. The loop variable is shared by all
            // closures and would read 3 once the loop is over.
            string name = "B" + i;
            b.OnClick.AddListener(() => pressed.Add(name));
            buttons[i] = b;
            nav.Buttons.Add(b);
        }
        buttons[1].Interactable = false;
        nav.OnBack = () => backs++;
        // Runs a frame while the menu is still inactive, so that activating it afterwards is a
        // real change from hidden to shown.
        host.Step();
        canvas.GameObject.SetActive(true);
    }

    public void Dispose() => host.Dispose();

    private void Tap(Key key)
    {
        host.Script.TapKey(key);
        host.Step();
    }

    private void Pad(PadButton b)
    {
        host.Script.TapPadButton(b);
        host.Step();
    }

    [Fact]
    public void Keys_and_pad_steer_over_the_pressable_buttons_and_press_the_focused_one()
    {
        host.Step();
        Assert.Same(buttons[0], nav.Focused);

        Tap(Key.Down); // the unpressable one is passed over
        Assert.Same(buttons[2], nav.Focused);
        Assert.True(buttons[2].HasVisibleFocus);
        Assert.Equal(SelectableState.Hover, buttons[2].State);
        Tap(Key.S); // and the column wraps round
        Assert.Same(buttons[0], nav.Focused);
        Pad(PadButton.DPadUp);
        Assert.Same(buttons[2], nav.Focused);

        host.Script.SetStick(PadSide.Left, new Vector2(0f, 1f));
        // Up from B2 skips B1 and lands on B0. A second move within the ten frames would wrap back
        // to B2 and fail the check.
        host.Step(10); // held: one step
        host.Script.SetStick(PadSide.Left, Vector2.Zero);
        host.Step();
        Assert.Same(buttons[0], nav.Focused);

        Pad(PadButton.A);
        Tap(Key.Space);
        Assert.Equal(["B0", "B0"], pressed);
        Tap(Key.Escape);
        Pad(PadButton.B);
        Assert.Equal(2, backs);
    }

    [Fact]
    public void The_mouse_takes_the_focus_only_by_moving_onto_a_button()
    {
        host.Script.MoveMouse(buttons[2].RectTransform.ScreenCenter);
        host.Step(2);
        Assert.Same(buttons[2], nav.Focused);

        Tap(Key.Up);
        Assert.Same(buttons[0], nav.Focused); // the mouse resting on the last one does not pull it back
        host.Step(3);
        Assert.Same(buttons[0], nav.Focused);

        // Three pixels keep the pointer well within the 300 by 80 button, so it is the movement,
        // not entering the button, that takes the focus back.
        host.Script.MoveMouseBy(new Vector2(3f, 0f));
        host.Step();
        Assert.Same(buttons[2], nav.Focused);
        Assert.False(buttons[2].HasVisibleFocus); // the mouse's own hover look, no keyboard ring
    }
}
