using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Plays an <see cref="InputScript"/> into the input state, through a <see cref="ScriptedInput"/>: each
/// event is applied at the first poll at or after its time (real time since the start; in the headless
/// host the simulated real clock). Events run in order: a click waits for its button to show (up to
/// <see cref="ClickWaitSeconds"/>, then one warning and the script goes on), and the events after it
/// wait with it. A click presses where the button is, as a pointer would, and lets go at the next
/// frame; the next event comes the frame after, once the interface has seen the click.
/// </summary>
public sealed class InputScriptPlayer(InputScript script) : IInputSource
{
    public const float ClickWaitSeconds = 30f;

    // Times in a file are decimal; the clock sums frame times. Without the slack an event at t = 3 could miss the frame at 2.9999999.
    private const double Slack = 1e-6;

    private readonly IReadOnlyList<InputEvent> events = script.Events;
    private readonly ScriptedInput input = new();
    private readonly List<MouseButton> releaseNext = new();
    private int next;
    private bool clickReleasing;

    /// <summary>True once every event has been played (or given up on).</summary>
    public bool Finished => next >= events.Count && !clickReleasing && releaseNext.Count == 0;

    public void Poll(InputState state)
    {
        for (int i = 0; i < releaseNext.Count; i++) input.SetMouseButton(releaseNext[i], false);
        releaseNext.Clear();
        if (clickReleasing) clickReleasing = false;
        else PlayDue(Time.UnscaledTimeExact + Slack);
        input.Poll(state);
    }

    private void PlayDue(double now)
    {
        while (next < events.Count && events[next].Time <= now)
        {
            var e = events[next];
            if (e.Kind == InputEventKind.Click)
            {
                if (TryClick(e.Label!))
                {
                    next++;
                    clickReleasing = true;
                    return;
                }
                if (now < e.Time + ClickWaitSeconds) return;
                Log.Warning($"Input script line {e.Line}: no button \"{e.Label}\" could be clicked within {ClickWaitSeconds:0} s; going on");
                next++;
                continue;
            }
            Apply(e);
            next++;
        }
    }

    private bool TryClick(string label)
    {
        if (!Runtime.HasCurrent) return false;
        var ui = Runtime.Current.GetSystem<UiSystem>();
        if (ui is null || ui.FindButton(label, out var at) is null) return false;
        input.MoveMouse(at);
        input.SetMouseButton(MouseButton.Left, true);
        releaseNext.Add(MouseButton.Left);
        return true;
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key:
                if (e.Down is bool down)
                {
                    if (down) input.PressKey(e.Key);
                    else input.ReleaseKey(e.Key);
                }
                else input.TapKey(e.Key);
                break;
            case InputEventKind.Mouse:
                if (e.Vector is Vector2 p) input.MoveMouse(ToYUp(p));
                if (e.Button is MouseButton b)
                {
                    input.SetMouseButton(b, e.Down ?? true);
                    if (e.Down is null) releaseNext.Add(b);
                }
                break;
            case InputEventKind.Look:
                var d = e.Vector.GetValueOrDefault();
                input.MoveMouseBy(new Vector2(d.X, -d.Y));
                break;
            case InputEventKind.Pad:
                if (e.Down is bool held) input.SetPadButton(e.Pad, held);
                else input.TapPadButton(e.Pad);
                break;
            case InputEventKind.Stick:
                input.SetStick(e.Side, e.Vector.GetValueOrDefault());
                break;
            case InputEventKind.Trigger:
                input.SetTrigger(e.Side, e.Value);
                break;
            case InputEventKind.Focus:
                input.SetFocus(e.Flag);
                break;
            case InputEventKind.Quit:
                input.RequestClose();
                break;
        }
    }

    // Scripts give window pixels from the top left; the input state counts y up from the bottom.
    private static Vector2 ToYUp(Vector2 p) => new(p.X, Screen.Height - p.Y);
}
