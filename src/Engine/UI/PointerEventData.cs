using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// One pointer's state as handlers see it. Positions are window pixels, y up, like <see cref="Input"/>.
/// The UI system keeps one instance per pointer and reuses it, so handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public MouseButton Button { get; internal set; } = MouseButton.Left;

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element the press landed on (the topmost raycast target), if any.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>The element under the pointer now.</summary>
    public GameObject? CurrentObject { get; internal set; }

    /// <summary>True when this event came from <see cref="UiSystem.SimulateClick"/> rather than a device.</summary>
    public bool IsSimulated { get; internal set; }
}
