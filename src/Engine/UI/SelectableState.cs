namespace LastWaypoint.Engine;

public enum SelectableState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// How a pressable element looks in each state: a tint multiplied into its target graphic, a slight
/// shrink while pressed, and a dimmed caption while it cannot be pressed.
/// </summary>
public readonly record struct SelectableLook(Color Normal, Color Hover, Color Pressed, Color Disabled, float PressedScale, float DisabledContentAlpha)
{
    public static SelectableLook Default { get; } = new(
        Normal: Color.White,
        Hover: new Color(1.22f, 1.22f, 1.22f),
        Pressed: new Color(0.68f, 0.68f, 0.68f),
        Disabled: new Color(0.5f, 0.5f, 0.5f, 0.85f),
        PressedScale: 0.94f,
        DisabledContentAlpha: 0.55f);

    public Color TintFor(SelectableState state) => state switch
    {
        SelectableState.Hover => Hover,
        SelectableState.Pressed => Pressed,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}
