namespace LastWaypoint.Engine;

/// <summary>
/// Keyboard and gamepad steering of a column of buttons: Up/Down (W/S, the pad's D-pad or left stick)
/// move the focus over the pressable ones, Enter, Space or the pad's A press the focused one, Esc or B
/// run <see cref="OnBack"/>. The focused button shows its
/// hover look and a bright outline while the keyboard or pad steers; pointing at a button with the mouse moves the focus there.
/// Reads the raw input state, so it works while a pause or an ad keeps input from the game; the frame
/// it is enabled in reads nothing, so the key that opened the menu does not also act in it, and a
/// fullscreen ad over the menu takes the keys (<see cref="TimeStates.IsHeldByAd"/>).
/// </summary>
public sealed class MenuNavigation : Component
{
    private int focus;
    private bool steering;
    private int enabledInFrame = -1;
    private int stickHeld;

    public List<Button> Buttons { get; } = new();

    public Action? OnBack { get; set; }

    public Button? Focused => focus >= 0 && focus < Buttons.Count ? Buttons[focus] : null;

    /// <summary>Focuses the first pressable button, as a menu does when it opens.</summary>
    public void FocusFirst()
    {
        focus = -1;
        Move(1);
    }

    protected override void OnEnable()
    {
        // The buttons may wake after this component: the focus is taken at the first frame.
        focus = -1;
        steering = true;
        enabledInFrame = Time.FrameCount;
    }

    protected override void OnDisable() => ShowFocus(false);

    protected override void Update()
    {
        if (Focused is not { } current || !Pressable(current)) FocusFirst();
        if (Time.FrameCount == enabledInFrame || TimeStates.IsHeldByAd || TimeStates.AdHoldEndedThisFrame)
        {
            ShowFocus(steering);
            return;
        }
        var input = Input.State;
        int hovered = -1;
        for (int i = 0; i < Buttons.Count && hovered < 0; i++)
            if (Buttons[i] != null && Buttons[i].IsHovered) hovered = i;
        // The mouse takes the focus when it moves onto a button, not while it rests there (a cursor
        // freed over a button when the menu opens leaves the focus on the first one).
        if (hovered >= 0 && hovered != focus && input.MouseDelta != System.Numerics.Vector2.Zero)
        {
            focus = hovered;
            steering = false;
        }

        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B))
        {
            OnBack?.Invoke();
            return;
        }
        int stick = StickStep(input.GetStick(PadSide.Left).Y);
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetPadButtonDown(PadButton.DPadDown) || stick < 0) Steer(1);
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetPadButtonDown(PadButton.DPadUp) || stick > 0) Steer(-1);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A)) Press();
        ShowFocus(steering);
    }

    // The stick steps once each time it is pushed past half way, not every frame it is held there.
    private int StickStep(float y)
    {
        int now = y > 0.5f ? 1 : y < -0.5f ? -1 : 0;
        int step = now != stickHeld ? now : 0;
        stickHeld = now;
        return step;
    }

    /// <summary>Presses the focused button as a click would.</summary>
    public void Press()
    {
        var b = Focused;
        if (b == null || !b.IsActiveAndEnabled || !b.Interactable) return;
        var ui = Runtime.Current.GetSystem<UiSystem>();
        if (ui is not null) ui.SimulateClick(b.GameObject);
    }

    private void Steer(int direction)
    {
        Move(direction);
        steering = true;
    }

    private void Move(int direction)
    {
        int n = Buttons.Count;
        for (int step = 1; step <= n; step++)
        {
            int i = ((focus + direction * step) % n + n) % n;
            if (!Pressable(Buttons[i])) continue;
            focus = i;
            return;
        }
    }

    private static bool Pressable(Button? b) => b != null && b.IsActiveAndEnabled && b.Interactable;

    private void ShowFocus(bool show)
    {
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (b == null) continue;
            bool on = show && i == focus;
            SelectableState? look = on ? SelectableState.Hover : null;
            if (b.ForcedState != look) b.ForcedState = look;
            Outline(b, on);
        }
    }

    // The focus ring: the button's own outline, brighter and wider, put back as it was when the focus moves on.
    private readonly Dictionary<Button, (Color Color, float Width)> outlines = new();

    private void Outline(Button b, bool on)
    {
        if (b.TargetGraphic is not Image image) return;
        if (on && !outlines.ContainsKey(b))
        {
            outlines[b] = (image.OutlineColor, image.OutlineWidth);
            image.OutlineColor = Color.White;
            image.OutlineWidth = 3f;
        }
        else if (!on && outlines.Remove(b, out var was))
        {
            image.OutlineColor = was.Color;
            image.OutlineWidth = was.Width;
        }
    }
}
