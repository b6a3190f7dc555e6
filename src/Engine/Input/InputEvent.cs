using System.Numerics;

namespace LastWaypoint.Engine;

public enum InputEventKind
{
    Key,
    /// <summary>The pointer moves to <see cref="InputEvent.Vector"/>, with <see cref="InputEvent.Button"/> pressed there when set.</summary>
    Mouse,
    Look,
    Click,
    Pad,
    Stick,
    Trigger,
    Focus,
    Quit,
}

/// <summary>
/// One line of an input script. Pointer positions and look movement are window pixels as the player
/// sees them (x right, y down from the top left); stick y is up.
/// </summary>
public readonly record struct InputEvent
{
    public double Time { get; init; }

    public InputEventKind Kind { get; init; }

    /// <summary>Line of the script (1-based), for messages.</summary>
    public int Line { get; init; }

    public Key Key { get; init; }

    public PadButton Pad { get; init; }

    public MouseButton? Button { get; init; }

    public PadSide Side { get; init; }

    /// <summary>Held (true) or let go (false); null is a press and release (a tap, a click held one frame).</summary>
    public bool? Down { get; init; }

    /// <summary>Mouse: the position, when given; look: the movement; stick: the position.</summary>
    public Vector2? Vector { get; init; }

    /// <summary>Trigger travel.</summary>
    public float Value { get; init; }

    /// <summary>Focus: whether the window has it.</summary>
    public bool Flag { get; init; }

    /// <summary>Click: the button's caption.</summary>
    public string? Label { get; init; }
}
