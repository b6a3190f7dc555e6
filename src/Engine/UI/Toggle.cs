namespace LastWaypoint.Engine;

/// <summary>An on/off switch: a click (or Enter on the focus) flips <see cref="IsOn"/>; the check mark shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on.</summary>
    public GameObject? Checkmark { get; set; }

    /// <summary>Reads "ON" or "OFF" when set.</summary>
    public Text? StateLabel { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    private void Set(bool on, bool notify)
    {
        bool changed = on != isOn;
        isOn = on;
        if (Checkmark != null && Checkmark.ActiveSelf != on) Checkmark.SetActive(on);
        if (StateLabel != null) StateLabel.Key = on ? "ON" : "OFF";
        if (changed && notify) OnValueChanged.Invoke(on, this);
    }

    private protected override void ResetCopiedState() => OnValueChanged = new UiEvent<bool>();
}
