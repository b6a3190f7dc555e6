using System.Numerics;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, first connected gamepad, focus and close button once per frame.
/// Key presses come from raylib's key queue, so a tap shorter than a frame still counts; mouse positions
/// are turned to y-up pixels, and the first frame's delta (the whole distance from the corner) is
/// dropped. Only changes are written (what this source pressed, it releases; the pointer when it moved),
/// so a script fed into the same state is not overridden by idle devices. What is read can be written
/// to an <see cref="InputRecorder"/>.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const int MaxKeys = 512;
    private const int MaxPads = 4;

    private static readonly (PadButton Ours, GamepadButton Theirs)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LB, GamepadButton.LeftTrigger1),
        (PadButton.RB, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private readonly bool[] held = new bool[MaxKeys];
    private readonly int[] heldList = new int[MaxKeys];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] padHeld = new bool[PadMap.Length];
    private readonly Vector2[] sticks = new Vector2[2];
    private readonly float[] triggers = new float[2];
    private int heldCount;
    private bool firstPoll = true;
    private bool cursorLocked;
    private bool focused = true;
    private Vector2 lastPosition = new(float.NaN);

    public InputRecorder? Recorder { get; set; }

    public void Poll(InputState state)
    {
        Recorder?.BeginFrame(Time.UnscaledTimeExact);
        PollKeys(state);
        PollMouse(state);
        PollPad(state);

        bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            state.SetFocus(nowFocused);
            Recorder?.Focus(nowFocused);
        }
        if (Raylib_cs.Raylib.WindowShouldClose())
        {
            state.RequestClose();
            Recorder?.Quit();
        }
        Recorder?.EndFrame();
    }

    private void PollKeys(InputState state)
    {
        // New presses, in order, including keys already released again.
        for (int key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            if ((uint)key >= MaxKeys) continue;
            state.PressKey((Key)key);
            Recorder?.Key((Key)key, true);
            if (!held[key])
            {
                held[key] = true;
                heldList[heldCount++] = key;
            }
        }
        for (int i = 0; i < heldCount; i++)
        {
            int key = heldList[i];
            if (Raylib_cs.Raylib.IsKeyDown((KeyboardKey)key)) continue;
            state.ReleaseKey((Key)key);
            Recorder?.Key((Key)key, false);
            held[key] = false;
            heldList[i--] = heldList[--heldCount];
        }
    }

    private void PollMouse(InputState state)
    {
        int height = Raylib_cs.Raylib.GetScreenHeight();
        var pos = Raylib_cs.Raylib.GetMousePosition();
        var delta = Raylib_cs.Raylib.GetMouseDelta();
        if (firstPoll || float.IsNaN(delta.X) || float.IsNaN(delta.Y))
        {
            delta = Vector2.Zero;
            firstPoll = false;
        }
        if (pos != lastPosition)
        {
            lastPosition = pos;
            state.MoveMouseTo(new Vector2(pos.X, height - pos.Y));
            // While captured the position is raylib's virtual cursor; the movement is what counts.
            if (!cursorLocked) Recorder?.MouseMove(pos);
        }
        state.AddMouseMotion(new Vector2(delta.X, -delta.Y), Raylib_cs.Raylib.GetMouseWheelMove());
        if (cursorLocked && delta != Vector2.Zero) Recorder?.Look(delta);

        PollButton(state, MouseButton.Left, Raylib_cs.MouseButton.Left, pos);
        PollButton(state, MouseButton.Right, Raylib_cs.MouseButton.Right, pos);
        PollButton(state, MouseButton.Middle, Raylib_cs.MouseButton.Middle, pos);
    }

    private void PollButton(InputState state, MouseButton ours, Raylib_cs.MouseButton theirs, Vector2 pos)
    {
        bool down = Raylib_cs.Raylib.IsMouseButtonDown(theirs);
        ref bool was = ref mouseHeld[(int)ours];
        // A click that began and ended between two polls still shows as pressed, then released.
        if (!down && !was && Raylib_cs.Raylib.IsMouseButtonPressed(theirs))
        {
            state.SetMouseButton(ours, true);
            Recorder?.MouseButton(cursorLocked ? null : pos, ours, true);
            was = true;
        }
        if (down == was) return;
        was = down;
        state.SetMouseButton(ours, down);
        Recorder?.MouseButton(cursorLocked ? null : pos, ours, down);
    }

    private void PollPad(InputState state)
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (Raylib_cs.Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad < 0)
        {
            // A pad pulled out lets go of everything it held.
            for (int i = 0; i < PadMap.Length; i++) SetPadButton(i, false);
            SetStick(PadSide.Left, Vector2.Zero);
            SetStick(PadSide.Right, Vector2.Zero);
            SetTrigger(PadSide.Left, 0f);
            SetTrigger(PadSide.Right, 0f);
            return;
        }

        state.MarkPadConnected();
        for (int i = 0; i < PadMap.Length; i++)
        {
            bool down = SetPadButton(i, Raylib_cs.Raylib.IsGamepadButtonDown(pad, PadMap[i].Theirs));
            if (down) state.HoldPadButton(PadMap[i].Ours);
        }
        // Raylib's stick y is down; ours is up. Its triggers rest at -1 and are fully pulled at 1.
        state.AddStick(PadSide.Left, SetStick(PadSide.Left, new Vector2(
            Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))));
        state.AddStick(PadSide.Right, SetStick(PadSide.Right, new Vector2(
            Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY))));
        state.AddTrigger(PadSide.Left, SetTrigger(PadSide.Left, (Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f));
        state.AddTrigger(PadSide.Right, SetTrigger(PadSide.Right, (Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f));
    }

    private bool SetPadButton(int i, bool down)
    {
        if (padHeld[i] != down)
        {
            padHeld[i] = down;
            Recorder?.Pad(PadMap[i].Ours, down);
        }
        return down;
    }

    // Values are taken as the recording writes them, so a replay sees exactly what the session saw.
    private Vector2 SetStick(PadSide side, Vector2 raw)
    {
        var v = new Vector2(InputRecorder.Round(Math.Clamp(raw.X, -1f, 1f)), InputRecorder.Round(Math.Clamp(raw.Y, -1f, 1f)));
        if (v != sticks[(int)side])
        {
            sticks[(int)side] = v;
            Recorder?.Stick(side, v);
        }
        return v;
    }

    private float SetTrigger(PadSide side, float raw)
    {
        float v = InputRecorder.Round(Math.Clamp(raw, 0f, 1f));
        if (v != triggers[(int)side])
        {
            triggers[(int)side] = v;
            Recorder?.Trigger(side, v);
        }
        return v;
    }

    /// <summary>After the frame: capture or release the cursor as the game asked.</summary>
    public void ApplyCursor(InputState state)
    {
        if (state.CursorLocked == cursorLocked) return;
        cursorLocked = state.CursorLocked;
        if (cursorLocked) Raylib_cs.Raylib.DisableCursor();
        else Raylib_cs.Raylib.EnableCursor();
        // Capturing moves the virtual cursor; the next delta would be a jump.
        firstPoll = true;
    }
}
