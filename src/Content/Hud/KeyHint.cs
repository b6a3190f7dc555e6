using LastWaypoint.Engine;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content;

/// <summary>A HUD key cap that shows the keys and buttons bound to its action now, rebound in the settings or not.</summary>
public sealed class KeyHint : Component
{
    public InputAction action;
    public Text? label;

    protected override void OnEnable()
    {
        PlayerSettings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => PlayerSettings.Changed -= Refresh;

    private void Refresh()
    {
        if (label == null) return;
        string text = InputActions.Bindings.Describe(action);
        // A pad-only action shows its pad buttons rather than nothing.
        if (text.Length == 0) text = InputActions.Bindings.Describe(action, pad: true);
        if (label.Value != text) label.Value = text;
    }
}
