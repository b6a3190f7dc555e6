namespace LastWaypoint.Engine;

/// <summary>A pressable element that calls its handlers on a click (pressed and released on it) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        UiSystem.Of(Runtime.Current).NotifyPressed(this);
        OnClick.Invoke(this);
    }

    private protected override void ResetCopiedState() => OnClick = new UiEvent();
}
