using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Input for tests, the autoplay player and input scripts: what is queued is applied at the next poll.
/// Held keys, buttons, sticks and triggers stay held until released, as on a real device; a tap is held
/// for one poll and released at the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputState>> next = new();
    private readonly List<Touch> touches = new();
    private readonly List<Key> releaseAfter = new();
    private readonly List<Key> releaseAfterPrevious = new();
    private readonly HashSet<PadButton> padHeld = new();
    private readonly HashSet<PadButton> padTaps = new();
    private readonly HashSet<PadButton> padPressedSincePoll = new();
    private readonly Vector2[] sticks = new Vector2[2];
    private readonly float[] triggers = new float[2];
    private Vector2 mouse;
    private Vector2 pendingDelta;
    private bool mouseMoved;
    private bool padUsed;

    /// <summary>Where this source last put the pointer (window pixels, y up).</summary>
    public Vector2 MousePosition => mouse;

    public void PressKey(Key key) => next.Add(s => s.PressKey(key));

    public void ReleaseKey(Key key) => next.Add(s => s.ReleaseKey(key));

    /// <summary>A key pressed at the next poll and released at the one after.</summary>
    public void TapKey(Key key)
    {
        next.Add(s => s.PressKey(key));
        releaseAfter.Add(key);
    }

    public void MoveMouse(Vector2 position)
    {
        pendingDelta += position - mouse;
        mouse = position;
        mouseMoved = true;
    }

    public void MoveMouseBy(Vector2 delta)
    {
        pendingDelta += delta;
        mouse += delta;
        mouseMoved = true;
    }

    public void SetMouseButton(MouseButton b, bool down) => next.Add(s => s.SetMouseButton(b, down));

    /// <summary>Holds or releases a gamepad button. A release before the press was polled still shows the press for one frame.</summary>
    public void SetPadButton(PadButton b, bool down)
    {
        padUsed = true;
        if (down)
        {
            padHeld.Add(b);
            padPressedSincePoll.Add(b);
            return;
        }
        padHeld.Remove(b);
        if (padPressedSincePoll.Remove(b)) padTaps.Add(b);
    }

    /// <summary>A gamepad button held for one poll.</summary>
    public void TapPadButton(PadButton b)
    {
        padUsed = true;
        padTaps.Add(b);
    }

    /// <summary>A stick position held until changed (x right, y up).</summary>
    public void SetStick(PadSide side, Vector2 value)
    {
        padUsed = true;
        sticks[(int)side] = value;
    }

    /// <summary>A trigger's travel held until changed (0..1).</summary>
    public void SetTrigger(PadSide side, float value)
    {
        padUsed = true;
        triggers[(int)side] = value;
    }

    public void SetFocus(bool focused) => next.Add(s => s.SetFocus(focused));

    /// <summary>As if the player closed the window.</summary>
    public void RequestClose() => next.Add(s => s.RequestClose());

    /// <summary>A raw touch for the next frame only.</summary>
    public void AddTouch(Touch t) => touches.Add(t);

    public void Poll(InputState state)
    {
        foreach (var key in releaseAfterPrevious) state.ReleaseKey(key);
        releaseAfterPrevious.Clear();
        foreach (var a in next) a(state);
        next.Clear();
        releaseAfterPrevious.AddRange(releaseAfter);
        releaseAfter.Clear();

        if (mouseMoved) state.MoveMouseTo(mouse);
        state.AddMouseMotion(pendingDelta);
        pendingDelta = Vector2.Zero;
        mouseMoved = false;

        if (padUsed)
        {
            state.MarkPadConnected();
            foreach (var b in padHeld) state.HoldPadButton(b);
            foreach (var b in padTaps) state.HoldPadButton(b);
            padTaps.Clear();
            padPressedSincePoll.Clear();
            for (int i = 0; i < 2; i++)
            {
                state.AddStick((PadSide)i, sticks[i]);
                state.AddTrigger((PadSide)i, triggers[i]);
            }
        }

        foreach (var t in touches) state.AddTouch(t);
        touches.Clear();
    }
}
