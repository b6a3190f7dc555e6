using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content;

/// <summary>
/// The column of key hints as a whole: it shows the pad's buttons while the pad is the device used last
/// and the keys and mouse otherwise, and once the first level has been won it fades out after the first
/// seconds of a fight (and again after each change of device), unless the Interface setting keeps it.
/// Real time, so a pause changes nothing.
/// </summary>
public sealed class KeyHintsPanel : Component
{
    /// <summary>Seconds of real time the hints stay, then take to fade (hud.json's key hints).</summary>
    public float showSeconds = 8f;
    public float fadeSeconds = 1.5f;

    public CanvasGroup? group;
    public KeyHint?[] hints = [];

    public bool UsingPad { get; private set; }

    private double shownAt;
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    /// <summary>Hints fade in a fight once the first level is won and the player has not asked to keep them.</summary>
    public static bool Fades => Prefs.GetInt(LevelSelection.UNLOCK_KEY, 1) >= 2 && !PlayerSettings.Current.Interface.KeepKeyHints;

    protected override void Start()
    {
        shownAt = Time.UnscaledTimeExact;
        UsingPad = Input.PadConnected && !Input.State.AnyKeyDown && UsedPad(Input.State);
        Apply();
    }

    protected override void Update()
    {
        var state = Input.State;
        bool pad = UsedPad(state), keys = UsedKeysOrMouse(state);
        if (pad != keys && pad != UsingPad)
        {
            UsingPad = pad;
            Apply();
            shownAt = Time.UnscaledTimeExact; // the other device's buttons are worth a look
        }
        if (group == null) return;
        float alpha = 1f;
        if (Fades)
        {
            float since = (float)(Time.UnscaledTimeExact - shownAt);
            alpha = 1f - Mathx.Clamp01((since - showSeconds) / fadeSeconds);
        }
        if (group.Alpha != alpha) group.Alpha = alpha;
    }

    private void Apply()
    {
        foreach (var hint in hints)
            if (hint != null) hint.ShowPad(UsingPad);
    }

    private static bool UsedPad(InputState s)
    {
        foreach (var b in PadButtons)
            if (s.GetPadButtonDown(b)) return true;
        return s.GetStick(PadSide.Left).LengthSquared() > 0.25f || s.GetStick(PadSide.Right).LengthSquared() > 0.25f
            || s.GetTrigger(PadSide.Left) > 0.5f || s.GetTrigger(PadSide.Right) > 0.5f;
    }

    private static bool UsedKeysOrMouse(InputState s)
        => s.AnyKeyDown || s.GetMouseButtonDown(MouseButton.Left) || s.GetMouseButtonDown(MouseButton.Right)
           || s.MouseDelta.LengthSquared() > 16f;
}
