using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// What the player did since the previous frame, filled once per frame by one or more sources (the
/// window's devices, a script). Positions are in window pixels with y up (origin bottom left), as touch
/// input reports them.
/// </summary>
/// <remarks>
/// Sources merge without knowing of each other. Keys, mouse buttons and focus are written as changes
/// (a source releases only what it pressed); the pointer position is written by whoever moved it, and
/// movement adds up. Gamepad buttons, sticks and triggers are levels every source states again each
/// frame: a button is held while any source holds it, stick positions add (clamped to the unit
/// circle), a trigger is the furthest any source pulls it.
/// </remarks>
public sealed class InputState
{
    private const int KeySlots = 512;
    private static readonly int PadButtons = Enum.GetValues<PadButton>().Length;

    /// <summary>Travel past which a trigger counts as its button (LT, RT) being held.</summary>
    public const float TriggerPressPoint = 0.5f;

    private readonly bool[] pressed = new bool[KeySlots];
    private readonly bool[] held = new bool[KeySlots];
    private readonly bool[] released = new bool[KeySlots];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mousePressed = new bool[3];
    private readonly bool[] mouseReleased = new bool[3];
    private readonly bool[] padHolds = new bool[PadButtons];
    private readonly bool[] padHeld = new bool[PadButtons];
    private readonly bool[] padPressed = new bool[PadButtons];
    private readonly bool[] padReleased = new bool[PadButtons];
    private readonly Vector2[] sticks = new Vector2[2];
    private readonly float[] triggers = new float[2];
    private readonly Touch[] touches = new Touch[4];

    public int TouchCount { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    /// <summary>True while the cursor is captured for mouse look.</summary>
    public bool CursorLocked { get; set; }

    public Touch GetTouch(int index) => (uint)index < (uint)TouchCount ? touches[index] : default;

    public bool GetKeyDown(Key key) => Index(key) is int i && pressed[i];

    public bool GetKey(Key key) => Index(key) is int i && held[i];

    public bool GetKeyUp(Key key) => Index(key) is int i && released[i];

    public bool AnyKeyDown { get; private set; }

    public bool GetMouseButton(MouseButton b) => mouseHeld[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => mousePressed[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => mouseReleased[(int)b];

    /// <summary>True while a gamepad is connected (or a script plays one).</summary>
    public bool PadConnected { get; private set; }

    public bool GetPadButton(PadButton b) => padHeld[(int)b];

    public bool GetPadButtonDown(PadButton b) => padPressed[(int)b];

    public bool GetPadButtonUp(PadButton b) => padReleased[(int)b];

    /// <summary>A stick's position in the unit circle, x right and y up.</summary>
    public Vector2 GetStick(PadSide side)
    {
        var v = sticks[(int)side];
        float l = v.LengthSquared();
        return l > 1f ? v / MathF.Sqrt(l) : v;
    }

    /// <summary>A trigger's travel, 0 (rest) to 1 (fully pulled).</summary>
    public float GetTrigger(PadSide side) => triggers[(int)side];

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool HasFocus { get; private set; } = true;

    public bool FocusGained { get; private set; }

    public bool FocusLost { get; private set; }

    /// <summary>The player asked to close the window this frame (the host then quits).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Held state of any key or button by its bound name.</summary>
    public bool IsHeld(InputControl c) => c.Device switch
    {
        InputDevice.Mouse => (uint)c.Code < 3 && mouseHeld[c.Code],
        InputDevice.Pad => (uint)c.Code < (uint)PadButtons && padHeld[c.Code],
        _ => GetKey((Key)c.Code),
    };

    public bool WasPressed(InputControl c) => c.Device switch
    {
        InputDevice.Mouse => (uint)c.Code < 3 && mousePressed[c.Code],
        InputDevice.Pad => (uint)c.Code < (uint)PadButtons && padPressed[c.Code],
        _ => GetKeyDown((Key)c.Code),
    };

    public bool WasReleased(InputControl c) => c.Device switch
    {
        InputDevice.Mouse => (uint)c.Code < 3 && mouseReleased[c.Code],
        InputDevice.Pad => (uint)c.Code < (uint)PadButtons && padReleased[c.Code],
        _ => GetKeyUp((Key)c.Code),
    };

    /// <summary>
    /// The press of this control was used (a menu acted on it): for the rest of the frame it reads as
    /// not pressed, so the key that closed a menu does not also act on what lies under it.
    /// </summary>
    public void Consume(InputControl c)
    {
        switch (c.Device)
        {
            case InputDevice.Mouse:
                if ((uint)c.Code < 3) mousePressed[c.Code] = false;
                break;
            case InputDevice.Pad:
                if ((uint)c.Code < (uint)PadButtons) padPressed[c.Code] = false;
                break;
            default:
                if (Index((Key)c.Code) is int i) pressed[i] = false;
                break;
        }
    }

    // ---- writers, used by input sources ----

    /// <summary>Clears the per-frame edges and levels; held keys and buttons carry over.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        Array.Clear(padHolds);
        Array.Clear(sticks);
        Array.Clear(triggers);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        AnyKeyDown = false;
        TouchCount = 0;
        PadConnected = false;
        FocusGained = FocusLost = false;
        CloseRequested = false;
    }

    /// <summary>After every source has written: the gamepad's edges from this frame's levels.</summary>
    public void EndPoll()
    {
        if (triggers[(int)PadSide.Left] > TriggerPressPoint) padHolds[(int)PadButton.LT] = true;
        if (triggers[(int)PadSide.Right] > TriggerPressPoint) padHolds[(int)PadButton.RT] = true;
        for (int i = 0; i < padHeld.Length; i++)
        {
            bool now = padHolds[i];
            padPressed[i] = now && !padHeld[i];
            padReleased[i] = !now && padHeld[i];
            padHeld[i] = now;
        }
    }

    public void PressKey(Key key)
    {
        if (Index(key) is not int i) return;
        pressed[i] = true;
        held[i] = true;
        AnyKeyDown = true;
    }

    public void ReleaseKey(Key key)
    {
        if (Index(key) is not int i) return;
        released[i] = true;
        held[i] = false;
    }

    /// <summary>Sets position, movement and wheel at once (a single source that reports all three each frame).</summary>
    public void SetMouse(Vector2 position, Vector2 delta, float wheel)
    {
        MousePosition = position;
        MouseDelta = delta;
        MouseWheel = wheel;
    }

    /// <summary>The pointer is now here (window pixels, y up).</summary>
    public void MoveMouseTo(Vector2 position) => MousePosition = position;

    /// <summary>Adds movement (and wheel turns) seen by one source this frame.</summary>
    public void AddMouseMotion(Vector2 delta, float wheel = 0f)
    {
        MouseDelta += delta;
        MouseWheel += wheel;
    }

    public void SetMouseButton(MouseButton b, bool down)
    {
        int i = (int)b;
        if (down && !mouseHeld[i]) mousePressed[i] = true;
        if (!down && mouseHeld[i]) mouseReleased[i] = true;
        mouseHeld[i] = down;
    }

    /// <summary>A source holds this gamepad button during this frame.</summary>
    public void HoldPadButton(PadButton b) => padHolds[(int)b] = true;

    /// <summary>A source's stick position this frame (x right, y up, each −1..1).</summary>
    public void AddStick(PadSide side, Vector2 value)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y)) sticks[(int)side] += value;
    }

    /// <summary>A source's trigger travel this frame (0..1).</summary>
    public void AddTrigger(PadSide side, float value)
    {
        if (float.IsFinite(value)) triggers[(int)side] = MathF.Max(triggers[(int)side], Math.Clamp(value, 0f, 1f));
    }

    public void MarkPadConnected() => PadConnected = true;

    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        if (focused) FocusGained = true;
        else FocusLost = true;
    }

    public void RequestClose() => CloseRequested = true;

    public void AddTouch(Touch t)
    {
        if (TouchCount < touches.Length) touches[TouchCount++] = t;
    }

    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(mouseHeld);
    }

    private static int? Index(Key key) => (int)key is > 0 and < KeySlots ? (int)key : null;
}
