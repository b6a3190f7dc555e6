using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// What the player did since the previous frame, filled by a source once per frame. Positions are in
/// window pixels with y up (origin bottom left), as touch input reports them.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private readonly bool[] pressed = new bool[KeySlots];
    private readonly bool[] held = new bool[KeySlots];
    private readonly bool[] released = new bool[KeySlots];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mousePressed = new bool[3];
    private readonly bool[] mouseReleased = new bool[3];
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

    // ---- writers, used by input sources ----

    /// <summary>Clears the per-frame edges; held states carry over.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        AnyKeyDown = false;
        TouchCount = 0;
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

    public void SetMouse(Vector2 position, Vector2 delta, float wheel)
    {
        MousePosition = position;
        MouseDelta = delta;
        MouseWheel = wheel;
    }

    public void SetMouseButton(MouseButton b, bool down)
    {
        int i = (int)b;
        if (down && !mouseHeld[i]) mousePressed[i] = true;
        if (!down && mouseHeld[i]) mouseReleased[i] = true;
        mouseHeld[i] = down;
    }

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
