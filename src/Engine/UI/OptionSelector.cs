namespace LastWaypoint.Engine;

/// <summary>
/// One of a few named choices, shown between a left and a right arrow: a click on the left part steps
/// back, anywhere else forward (Enter on the focus too), Left and Right step while focused; it wraps
/// round at either end.
/// </summary>
public sealed class OptionSelector : Selectable, IPointerClickHandler, IFocusAdjustable
{
    private string[] options = [];
    private int index;

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Shows the chosen option.</summary>
    public Text? Label { get; set; }

    public IReadOnlyList<string> Options => options;

    public int Index
    {
        get => index;
        set => Set(value, notify: true);
    }

    public string? Current => index >= 0 && index < options.Length ? options[index] : null;

    public void SetOptions(IEnumerable<string> names, int selected)
    {
        options = names.ToArray();
        index = -1;
        Set(selected, notify: false);
    }

    public void SetIndexWithoutNotify(int i) => Set(i, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        var r = RectTransform.ScreenRect;
        // A third of the width from the left edge is the left arrow's.
        bool back = r.Width > 0f && eventData.Position.X < r.X + r.Width / 3f && !eventData.IsSimulated;
        Adjust(back ? -1 : 1);
    }

    public bool Adjust(int direction)
    {
        if (!IsInteractable() || options.Length == 0) return false;
        Index = ((index + direction) % options.Length + options.Length) % options.Length;
        return true;
    }

    private void Set(int i, bool notify)
    {
        i = options.Length == 0 ? 0 : Math.Clamp(i, 0, options.Length - 1);
        bool changed = i != index;
        index = i;
        if (Label != null) Label.Key = Current ?? ""; // options are English, shown in the player's language
        if (changed && notify) OnValueChanged.Invoke(i, this);
    }

    private protected override void ResetCopiedState() => OnValueChanged = new UiEvent<int>();
}
