namespace LastWaypoint.Engine;

/// <summary>
/// The game's way to ask for what the player does: "did the swap action go down this frame", whatever
/// is bound to it (<see cref="Bindings"/>, set from the player's settings). The plain queries are the
/// game's view and, like <see cref="Input"/>, report nothing while a pause or an ad holds the game; the
/// overloads taking an <see cref="InputState"/> read it raw, for menus that work over a hold.
/// </summary>
public static class InputActions
{
    private static readonly string[] Names = ["fire", "reload", "swap", "bat", "pause"];

    /// <summary>The current world's bindings (the player's, from the settings).</summary>
    public static InputBindings Bindings
    {
        get => World.Current.Input.Bindings;
        set => World.Current.Input.Bindings = value;
    }

    /// <summary>
    /// With the touch scheme the left mouse button is the finger that presses the on-screen buttons, so
    /// bindings to it are left to those buttons.
    /// </summary>
    public static bool LeftButtonIsTouch
    {
        get => World.Current.Input.LeftButtonIsTouch;
        set => World.Current.Input.LeftButtonIsTouch = value;
    }

    /// <summary>The action's name in the settings file: "fire", "reload", "swap", "bat", "pause".</summary>
    public static string NameOf(InputAction action) => Names[(int)action];

    public static bool TryParse(string? name, out InputAction action)
    {
        int i = Array.IndexOf(Names, name);
        action = i >= 0 ? (InputAction)i : default;
        return i >= 0;
    }

    public static bool WasPressed(InputAction action) => !TimeStates.HoldsInput && WasPressed(action, Input.State);

    public static bool IsHeld(InputAction action) => !TimeStates.HoldsInput && IsHeld(action, Input.State);

    public static bool WasReleased(InputAction action) => !TimeStates.HoldsInput && WasReleased(action, Input.State);

    public static bool WasPressed(InputAction action, InputState state)
    {
        var bound = Bindings.ArrayOf(action);
        for (int i = 0; i < bound.Length; i++)
            if (Usable(bound[i]) && state.WasPressed(bound[i])) return true;
        return false;
    }

    public static bool IsHeld(InputAction action, InputState state)
    {
        var bound = Bindings.ArrayOf(action);
        for (int i = 0; i < bound.Length; i++)
            if (Usable(bound[i]) && state.IsHeld(bound[i])) return true;
        return false;
    }

    /// <summary>A bound control was let go this frame and no other bound control still holds the action.</summary>
    public static bool WasReleased(InputAction action, InputState state)
    {
        var bound = Bindings.ArrayOf(action);
        bool released = false;
        for (int i = 0; i < bound.Length; i++)
        {
            if (!Usable(bound[i])) continue;
            if (state.IsHeld(bound[i])) return false;
            released |= state.WasReleased(bound[i]);
        }
        return released;
    }

    internal static void Reset()
    {
        Bindings = new InputBindings();
        LeftButtonIsTouch = false;
    }

    private static bool Usable(InputControl c) => !(LeftButtonIsTouch && c == InputControl.Of(MouseButton.Left));
}
