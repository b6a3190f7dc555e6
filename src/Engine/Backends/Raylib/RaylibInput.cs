using System.Numerics;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Reads the window's keyboard and mouse once per frame. Key presses come from raylib's key queue,
/// so a tap shorter than a frame still counts; mouse positions are turned to y-up pixels, and the
/// first frame's delta (the whole distance from the corner) is dropped.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const int MaxKeys = 512;
    private readonly bool[] held = new bool[MaxKeys];
    private readonly int[] heldList = new int[MaxKeys];
    private int heldCount;
    private bool firstPoll = true;
    private bool cursorLocked;

    public void Poll(InputState state)
    {
        // New presses, in order, including keys already released again.
        for (int key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            if ((uint)key >= MaxKeys) continue;
            state.PressKey((Key)key);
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
            held[key] = false;
            heldList[i--] = heldList[--heldCount];
        }

        int height = Raylib_cs.Raylib.GetScreenHeight();
        var pos = Raylib_cs.Raylib.GetMousePosition();
        var delta = Raylib_cs.Raylib.GetMouseDelta();
        if (firstPoll || float.IsNaN(delta.X) || float.IsNaN(delta.Y))
        {
            delta = Vector2.Zero;
            firstPoll = false;
        }
        state.SetMouse(new Vector2(pos.X, height - pos.Y), new Vector2(delta.X, -delta.Y), Raylib_cs.Raylib.GetMouseWheelMove());

        PollButton(state, MouseButton.Left, Raylib_cs.MouseButton.Left);
        PollButton(state, MouseButton.Right, Raylib_cs.MouseButton.Right);
        PollButton(state, MouseButton.Middle, Raylib_cs.MouseButton.Middle);
    }

    private static void PollButton(InputState state, MouseButton ours, Raylib_cs.MouseButton theirs)
    {
        bool down = Raylib_cs.Raylib.IsMouseButtonDown(theirs);
        // A click that began and ended between two polls still shows as pressed, then released.
        if (!down && Raylib_cs.Raylib.IsMouseButtonPressed(theirs)) state.SetMouseButton(ours, true);
        state.SetMouseButton(ours, down);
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
