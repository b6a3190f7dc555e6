namespace LastWaypoint.Engine;

/// <summary>
/// Marks a menu screen, panel or popup for the interface's keyboard and gamepad focus
/// (<see cref="UiSystem"/>): where the focus starts when the screen comes up (<see cref="Default"/>,
/// else the first pressable of <see cref="Buttons"/>, else the first element in reading order) and
/// what Esc or the pad's B do there (<see cref="OnBack"/>). The focus itself moves over every pressable
/// element on screen, whether listed or not. Returning to a screen puts the focus back where it was.
/// The topmost enabled one on screen (under a modal canvas: on it or above) is the one in use.
/// </summary>
public sealed class MenuNavigation : Component
{
    internal Selectable? lastFocus;

    /// <summary>The menu's buttons in order; the first pressable one is where the focus starts unless <see cref="Default"/> says.</summary>
    public List<Button> Buttons { get; } = new();

    /// <summary>The main action, focused when the screen comes up (PLAY, NEXT LEVEL, RESUME).</summary>
    public Selectable? Default { get; set; }

    /// <summary>For screens whose main action changes while they are up (the weapon shown): asked before <see cref="Default"/>.</summary>
    public Func<Selectable?>? DefaultFrom { get; set; }

    public Action? OnBack { get; set; }

    /// <summary>The focused button, when the focus is on this screen's elements.</summary>
    public Button? Focused
    {
        get
        {
            var ui = Runtime.Current.GetSystem<UiSystem>();
            return ui is not null && ui.Focused is Button b && b.Transform.IsChildOf(Transform) ? b : null;
        }
    }

    /// <summary>Puts the focus on the screen's first element, as when it opens.</summary>
    public void FocusFirst()
    {
        lastFocus = null;
        var ui = Runtime.Current.GetSystem<UiSystem>();
        if (ui is not null) ui.FocusDefault(this);
    }

    /// <summary>Presses the focused element as a click would.</summary>
    public void Press()
    {
        var ui = Runtime.Current.GetSystem<UiSystem>();
        if (ui is not null) ui.PressFocused();
    }
}
