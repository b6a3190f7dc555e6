using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// The input of the current frame. On the desktop the mouse is the first touch: the left button held
/// is a touch that begins, moves or stays, and ends when released. When <see cref="MouseLookIsTouch"/>
/// is set and the cursor is captured, mouse movement alone is the first touch's movement (mouse look).
/// This is the game's view: while a pause or a fullscreen ad holds the game (<see cref="TimeStates.HoldsInput"/>)
/// it reports no keys, buttons, touches or motion. Interfaces that work over a hold (menus, the ad's
/// close button, the pause key) read <see cref="State"/> and the pointers instead.
/// </summary>
public static class Input
{
    private static WorldInput Current => World.Current.Input;

    private static InputState state => World.Current.Input.State;

    public static InputState State => Current.State;

    /// <summary>Desktop fight scheme: with the cursor captured, mouse motion is a moving first touch.</summary>
    public static bool MouseLookIsTouch
    {
        get => Current.MouseLookIsTouch;
        set => Current.MouseLookIsTouch = value;
    }

    /// <summary>Scales mouse look (the player's sensitivity); motion is counted in pixels, so it does not depend on the frame rate.</summary>
    public static float LookSensitivity
    {
        get => Current.LookSensitivity;
        set => Current.LookSensitivity = value;
    }

    /// <summary>Mouse look's vertical motion reversed: moving the mouse up looks down.</summary>
    public static bool InvertLookY
    {
        get => Current.InvertLookY;
        set => Current.InvertLookY = value;
    }

    private static bool Held => TimeStates.HoldsInput;

    public static int TouchCount => Held ? 0 : Current.TouchCount;

    public static Touch GetTouch(int index) => Held ? default : Current.GetTouch(index);

    /// <summary>The touches of this frame whatever holds the game: the interface's pointers.</summary>
    public static int PointerCount => Current.TouchCount;

    public static Touch GetPointer(int index) => Current.GetTouch(index);

    public static bool GetKeyDown(Key key) => !Held && state.GetKeyDown(key);

    public static bool GetKey(Key key) => !Held && state.GetKey(key);

    public static bool GetKeyUp(Key key) => !Held && state.GetKeyUp(key);

    public static bool AnyKeyDown => !Held && state.AnyKeyDown;

    public static bool GetMouseButton(MouseButton b) => !Held && state.GetMouseButton(b);

    public static bool GetMouseButtonDown(MouseButton b) => !Held && state.GetMouseButtonDown(b);

    public static bool GetMouseButtonUp(MouseButton b) => !Held && state.GetMouseButtonUp(b);

    /// <summary>Mouse position in window pixels, y up.</summary>
    public static Vector2 MousePosition => state.MousePosition;

    public static Vector2 MouseDelta => Held ? Vector2.Zero : state.MouseDelta;

    public static float MouseWheel => Held ? 0f : state.MouseWheel;

    public static bool PadConnected => state.PadConnected;

    public static bool GetPadButton(PadButton b) => !Held && state.GetPadButton(b);

    public static bool GetPadButtonDown(PadButton b) => !Held && state.GetPadButtonDown(b);

    public static bool GetPadButtonUp(PadButton b) => !Held && state.GetPadButtonUp(b);

    /// <summary>A stick's position in the unit circle, x right and y up.</summary>
    public static Vector2 GetStick(PadSide side) => Held ? Vector2.Zero : state.GetStick(side);

    /// <summary>A trigger's travel, 0 to 1.</summary>
    public static float GetTrigger(PadSide side) => Held ? 0f : state.GetTrigger(side);

    public static bool HasFocus => state.HasFocus;

    public static bool FocusGained => state.FocusGained;

    public static bool FocusLost => state.FocusLost;

    public static bool CursorLocked
    {
        get => state.CursorLocked;
        set => state.CursorLocked = value;
    }

    internal static void Poll(IInputSource? source) => Current.Poll(source);
}

/// <summary>A world's input: the state its host's sources fill, and the touches derived from it each frame.</summary>
internal sealed class WorldInput
{
    private bool mouseTouchActive;
    private bool lookTouchActive;
    private readonly Touch[] touches = new Touch[4];
    private int touchCount;

    public InputState State { get; } = new();

    public bool MouseLookIsTouch { get; set; }

    public float LookSensitivity { get; set; } = 1f;

    public bool InvertLookY { get; set; }

    public InputBindings Bindings { get; set; } = new();

    public bool LeftButtonIsTouch { get; set; }

    public int TouchCount => touchCount;

    public Touch GetTouch(int index) => (uint)index < (uint)touchCount ? touches[index] : default;

    /// <summary>Polls the source and derives the touches for this frame.</summary>
    public void Poll(IInputSource? source)
    {
        var state = State;
        state.BeginFrame();
        source?.Poll(state);
        state.EndPoll();
        touchCount = 0;
        for (int i = 0; i < state.TouchCount && touchCount < touches.Length; i++) touches[touchCount++] = state.GetTouch(i);
        if (touchCount > 0) return;

        if (MouseLookIsTouch && state.CursorLocked)
        {
            // Mouse look: a touch that lasts while the cursor is captured.
            var d = state.MouseDelta * LookSensitivity;
            if (InvertLookY) d.Y = -d.Y;
            var phase = !lookTouchActive ? TouchPhase.Began : d != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            lookTouchActive = true;
            touches[touchCount++] = new Touch(0, phase, state.MousePosition, lookTouchActive && phase != TouchPhase.Began ? d : Vector2.Zero);
            return;
        }
        if (lookTouchActive)
        {
            lookTouchActive = false;
            touches[touchCount++] = new Touch(0, TouchPhase.Ended, state.MousePosition, Vector2.Zero);
            return;
        }

        bool down = state.GetMouseButton(MouseButton.Left);
        if (state.GetMouseButtonDown(MouseButton.Left))
        {
            mouseTouchActive = true;
            touches[touchCount++] = new Touch(0, TouchPhase.Began, state.MousePosition, Vector2.Zero);
        }
        else if (mouseTouchActive && down)
        {
            var d = state.MouseDelta;
            touches[touchCount++] = new Touch(0, d != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary, state.MousePosition, d);
        }
        else if (mouseTouchActive)
        {
            mouseTouchActive = false;
            touches[touchCount++] = new Touch(0, TouchPhase.Ended, state.MousePosition, state.MouseDelta);
        }
    }
}
