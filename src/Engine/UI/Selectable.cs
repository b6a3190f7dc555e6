namespace LastWaypoint.Engine;

/// <summary>
/// Base of elements the player presses (buttons, sliders). <see cref="Interactable"/> is the pressable
/// flag; a canvas group above that is not interactable, a disabled component or an inactive object
/// make the element unpressable as well.
/// </summary>
public abstract class Selectable : Component
{
    internal bool hovered;
    internal bool focusShown;
    internal int pressCount;

    private protected Selectable() { }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard and gamepad focus may land here (false for controls that only a pointer should press).</summary>
    public bool Navigable { get; set; } = true;

    private Graphic? targetGraphic;
    [NonCopied] private RectTransform? rectTransform;

    /// <summary>The graphic that shows the state tint; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic != null ? targetGraphic : GameObject.GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public SelectableLook Look { get; set; } = SelectableLook.Default;

    public RectTransform RectTransform => UiLayout.RectOf(GameObject, ref rectTransform);

    /// <summary>Shows this look whatever the pointer does (widget galleries, tutorials); null follows the pointer.</summary>
    public SelectableState? ForcedState { get; set; }

    public bool IsHovered => hovered;

    /// <summary>True while the keyboard or pad focus is here and shown.</summary>
    public bool HasVisibleFocus => focusShown;

    public bool IsPressed => pressCount > 0;

    public SelectableState State
    {
        get
        {
            if (ForcedState is SelectableState forced) return forced;
            if (!IsInteractable()) return SelectableState.Disabled;
            if (pressCount > 0) return SelectableState.Pressed;
            return hovered || focusShown ? SelectableState.Hover : SelectableState.Normal;
        }
    }

    /// <summary>Pressable now: the flag, the component, the object and every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    protected sealed override void OnDisable()
    {
        hovered = false;
        focusShown = false;
        pressCount = 0;
    }

    protected sealed override void OnCopiedFromTemplate()
    {
        hovered = false;
        pressCount = 0;
        rectTransform = null;
        ResetCopiedState();
    }

    private protected virtual void ResetCopiedState() { }
}
