using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Input for tests and the autoplay player: what is queued is applied at the next poll. Held keys and
/// buttons stay held until released, as on a real device.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputState>> next = new();
    private readonly List<Touch> touches = new();
    private Vector2 mouse;
    private Vector2 pendingDelta;

    public void PressKey(Key key) => next.Add(s => s.PressKey(key));

    public void ReleaseKey(Key key) => next.Add(s => s.ReleaseKey(key));

    /// <summary>A key pressed and released in one frame.</summary>
    public void TapKey(Key key)
    {
        next.Add(s => s.PressKey(key));
        releaseAfter.Add(key);
    }

    private readonly List<Key> releaseAfter = new();

    public void MoveMouse(Vector2 position)
    {
        pendingDelta += position - mouse;
        mouse = position;
    }

    public void MoveMouseBy(Vector2 delta)
    {
        pendingDelta += delta;
        mouse += delta;
    }

    public void SetMouseButton(MouseButton b, bool down) => next.Add(s => s.SetMouseButton(b, down));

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
        state.SetMouse(mouse, pendingDelta, 0f);
        pendingDelta = Vector2.Zero;
        foreach (var t in touches) state.AddTouch(t);
        touches.Clear();
    }

    private readonly List<Key> releaseAfterPrevious = new();
}
