/*
 * Covers the mapping from game actions to keys, mouse buttons and pad controls. Some tests feed
 * the headless host's scripted input and query the shared InputActions after a step; the rest
 * build their own InputBindings, starting from the defaults, and edit it. Those edits keep two
 * rules: a control moved between actions leaves neither with nothing, and a taken control is
 * traded where there is something to trade.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Controls;

public sealed class InputBindingsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Throws on an unknown name, so a typo in test data stops the test instead of binding a
    /// default control.
    /// </summary>
    private static InputControl C(string name) => InputControl.TryParse(name, out var c) ? c : throw new ArgumentException(name);

    /// <summary>
    /// Joins the names in slot order, so the expected strings check position as well as content.
    /// </summary>
    private static string Of(InputBindings b, InputAction a) => string.Join(",", b[a].Select(c => c.Name));

    [Fact]
    public void Actions_answer_to_any_of_their_controls_and_to_nothing_while_the_game_is_held()
    {
        // Set replaces the whole list: Q, a default for Swap, must stop working.
        InputActions.Bindings.Set(InputAction.Swap, [C("E"), C("Pad.LB")]);
        host.Script.TapKey(Key.Q);
        host.Step();
        Assert.False(InputActions.WasPressed(InputAction.Swap));
        host.Script.TapKey(Key.E);
        host.Step();
        Assert.True(InputActions.WasPressed(InputAction.Swap));
        host.Script.TapPadButton(PadButton.LB);
        host.Step();
        Assert.True(InputActions.WasPressed(InputAction.Swap));

        // Fire held by the trigger and the button together is released only when both let go.
        host.Script.SetTrigger(PadSide.Right, 1f);
        host.Script.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.True(InputActions.IsHeld(InputAction.Fire));
        host.Script.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.True(InputActions.IsHeld(InputAction.Fire));
        Assert.False(InputActions.WasReleased(InputAction.Fire));
        host.Script.SetTrigger(PadSide.Right, 0f);
        host.Step();
        Assert.True(InputActions.WasReleased(InputAction.Fire));

        TimeStates.Pause();
        host.Script.TapKey(Key.Escape);
        host.Step();
        // While paused the default query reports nothing, although Escape went down in this frame.
        Assert.False(InputActions.WasPressed(InputAction.Pause));
        Assert.True(InputActions.WasPressed(InputAction.Pause, Input.State)); // what the pause menu reads
        TimeStates.Resume();
    }

    [Fact]
    public void With_the_touch_scheme_the_left_button_is_the_finger_and_fires_nothing()
    {
        InputActions.LeftButtonIsTouch = true;
        host.Script.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.False(InputActions.IsHeld(InputAction.Fire));
        // Only the mouse button is withheld from Fire; the trigger still works while the left
        // button stays down.
        host.Script.SetTrigger(PadSide.Right, 1f);
        host.Step();
        Assert.True(InputActions.IsHeld(InputAction.Fire));
    }

    /// <summary>
    /// Reload starts as R,Pad.X and Swap as Q,Pad.Y. Putting Q in Reload's slot 0 hands the
    /// displaced R to Swap in Q's place. Slot 2 is empty, so Q is appended there and Swap, given
    /// nothing back, keeps only Pad.Y.
    /// </summary>
    [Theory]
    // action, slot, control → result, reload, swap after it
    [InlineData(InputAction.Reload, 0, "E", RebindResult.Bound, "E,Pad.X", "Q,Pad.Y")]
    [InlineData(InputAction.Reload, 2, "E", RebindResult.Bound, "R,Pad.X,E", "Q,Pad.Y")]
    [InlineData(InputAction.Reload, 0, "Q", RebindResult.Swapped, "Q,Pad.X", "R,Pad.Y")]
    [InlineData(InputAction.Reload, 1, "Pad.Y", RebindResult.Swapped, "R,Pad.Y", "Q,Pad.X")]
    [InlineData(InputAction.Reload, 2, "Q", RebindResult.Swapped, "R,Pad.X,Q", "Pad.Y")]
    [InlineData(InputAction.Reload, 0, "R", RebindResult.AlreadyBound, "R,Pad.X", "Q,Pad.Y")]
    public void Rebinding_takes_a_free_control_and_swaps_one_another_action_holds(InputAction action, int slot, string control,
        RebindResult result, string reload, string swap)
    {
        var b = new InputBindings();
        var outcome = b.Rebind(action, slot, C(control));
        Assert.Equal(result, outcome.Result);
        Assert.Equal(reload, Of(b, InputAction.Reload));
        Assert.Equal(swap, Of(b, InputAction.Swap));
        if (result == RebindResult.Swapped) Assert.Equal(InputAction.Swap, outcome.Other);
    }

    [Fact]
    public void An_action_keeps_at_least_one_control()
    {
        var b = new InputBindings();
        b.Set(InputAction.Swap, [C("Q")]);
        // Slot 5 holds nothing to give in exchange, so taking Q would leave Swap empty; the rebind
        // is refused and both lists stay as they were.
        Assert.Equal(RebindResult.Refused, b.Rebind(InputAction.Reload, 5, C("Q")).Result);
        Assert.Equal("Q", Of(b, InputAction.Swap));
        Assert.False(b.Remove(InputAction.Swap, 0));
        Assert.True(b.Remove(InputAction.Reload, 0));
        Assert.Equal("Pad.X", Of(b, InputAction.Reload));

        // An empty list does not unbind the action but brings back its defaults.
        b.Set(InputAction.Bat, []);
        Assert.Equal("Mouse.Right,F,Pad.B", Of(b, InputAction.Bat));
    }

    /// <summary>
    /// The flag picks pad controls or keyboard and mouse, so Bat's Pad.B is missing from the first
    /// hint and alone in the second.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Bat, false, "RMB / F")]
    [InlineData(InputAction.Bat, true, "B")]
    [InlineData(InputAction.Pause, false, "Esc / P")]
    [InlineData(InputAction.Fire, false, "LMB")]
    public void Hints_name_the_bound_controls_of_one_kind(InputAction action, bool pad, string hint)
        => Assert.Equal(hint, new InputBindings().Describe(action, pad));
}
