using LastWaypoint.Engine;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content;

/// <summary>
/// A HUD key cap that shows the keys and buttons bound to its action now, rebound in the settings or not:
/// the pad's buttons while the pad is the device used last (<see cref="pad"/>), else the keys and mouse.
/// </summary>
public sealed class KeyHint : Component
{
    public InputAction action;
    public Text? label;
    public bool pad;

    public void ShowPad(bool usePad)
    {
        if (pad == usePad) return;
        pad = usePad;
        Refresh();
    }

    protected override void OnEnable()
    {
        PlayerSettings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => PlayerSettings.Changed -= Refresh;

    private void Refresh()
    {
        if (label == null) return;
        string text = InputActions.Bindings.Describe(action, pad);
        // An action bound on the other device only shows that rather than nothing.
        if (text.Length == 0) text = InputActions.Bindings.Describe(action, !pad);
        if (label.Value != text) label.Value = text;
    }
}
