using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// The keyboard and gamepad focus, one for every screen: arrows (or W A S D, the D-pad, the left
/// stick) move it to the nearest pressable element in that direction, wrapping round at the edge; Tab
/// and Shift+Tab go through the elements in reading order; Enter, Space or the pad's A press the
/// focused one; Esc or B run the screen's back action (<see cref="MenuNavigation.OnBack"/>). Left and
/// Right change a focused slider or choice instead (<see cref="IFocusAdjustable"/>). Held keys and the
/// stick repeat. The focus moves over what a pointer could press now: under a modal canvas only over
/// it and what is above, never onto an element something covers, never while the cursor is captured.
/// A screen coming up takes the focus to its main action and shows it (the hover look and a ring);
/// moving the mouse onto an element takes the focus there without the ring. Keys the focus acts on
/// are consumed for the rest of the frame, so they do not also act on what lies under the screen.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Held direction keys and the stick repeat after this long, then every <see cref="RepeatEvery"/>.</summary>
    public const double RepeatDelay = 0.4;
    public const double RepeatEvery = 0.1;

    private const float RingGap = 4f;
    private const float RingWidth = 3f;
    private static readonly Color RingColor = new(1f, 1f, 1f, 0.95f);

    private struct FocusEntry
    {
        public Selectable Selectable;
        public int Root;
    }

    private FocusEntry[] focusables = new FocusEntry[32];
    private int focusableCount;
    private MenuNavigation?[] navigations = new MenuNavigation?[8];
    private int[] navigationRoots = new int[8];
    private int navigationCount;
    private readonly List<Selectable> candidates = new(32);

    private Selectable? focused;
    private bool focusVisible;
    private MenuNavigation? scopeNavigation;
    private Canvas? scopeCanvas;
    private Vector2 heldDirection;
    private double nextRepeat;
    private Vector2 stickDirection;

    /// <summary>The element the keyboard and pad act on, if any.</summary>
    public Selectable? Focused => focused != null && focused.IsActiveAndEnabled ? focused : null;

    /// <summary>True while the focus shows (the ring and the hover look): from a screen's opening or a key until the mouse moves onto an element.</summary>
    public bool FocusVisible => focusVisible && Focused is not null;

    /// <summary>Set while a screen takes the keys itself (a rebinding waiting for its key): the focus neither moves nor presses.</summary>
    public bool NavigationSuspended { get; set; }

    /// <summary>The screen whose back action and main action are in use now.</summary>
    public MenuNavigation? CurrentNavigation => scopeNavigation != null && scopeNavigation.IsActiveAndEnabled ? scopeNavigation : null;

    /// <summary>Moves the focus to an element (shown as by the keyboard).</summary>
    public void SetFocus(Selectable? target) => FocusOn(target, visible: true);

    /// <summary>Puts the focus on a screen's main action.</summary>
    public void FocusDefault(MenuNavigation navigation)
    {
        CollectCandidates();
        FocusOn(DefaultOf(navigation), visible: true);
    }

    /// <summary>Presses the focused element as a click would; false when nothing is focused.</summary>
    public bool PressFocused()
    {
        var f = Focused;
        if (f is null || !f.IsInteractable()) return false;
        return SimulateClick(f.GameObject);
    }

    /// <summary>The focus pass: what keys and pads can move the focus to, and the menus' navigation scopes, in drawing order.</summary>
    private void CollectFocusables(UiTree tree)
    {
        focusableCount = 0;
        navigationCount = 0;
        for (int i = 0; i < tree.Count; i++)
        {
            ref readonly var node = ref tree.Nodes[i];
            if (!node.Blocks || !node.GroupsInteractable || node.Alpha <= 0f) continue;
            var s = node.Selectable;
            if (s is not null && s.Enabled && s.Interactable && s.Navigable && roots[node.Root].Navigable) AddFocusable(s, node.Root);
            if (node.Navigation is not null) AddNavigation(node.Navigation, node.Root);
        }
    }

    private void AddFocusable(Selectable s, int root)
    {
        if (focusableCount == focusables.Length) Array.Resize(ref focusables, focusables.Length * 2);
        focusables[focusableCount++] = new FocusEntry { Selectable = s, Root = root };
    }

    private void AddNavigation(MenuNavigation n, int root)
    {
        if (navigationCount == navigations.Length)
        {
            Array.Resize(ref navigations, navigations.Length * 2);
            Array.Resize(ref navigationRoots, navigationRoots.Length * 2);
        }
        navigations[navigationCount] = n;
        navigationRoots[navigationCount++] = root;
    }

    private int FocusFloor => modalRoot >= 0 ? modalRoot : 0;

    /// <summary>After the layout: follow the screens, the mouse and the keys.</summary>
    private void Navigate()
    {
        if (Input.CursorLocked || roots.Count == 0)
        {
            FocusOn(null, visible: false);
            scopeNavigation = null;
            scopeCanvas = null;
            return;
        }
        int floor = FocusFloor;
        MenuNavigation? top = null;
        for (int i = navigationCount - 1; i >= 0 && top is null; i--)
            if (navigationRoots[i] >= floor) top = navigations[i];
        // A screen reading keys itself keeps the focus where it is, whatever its prompt covers.
        if (NavigationSuspended)
        {
            heldDirection = Vector2.Zero;
            return;
        }
        var canvas = roots[floor];
        bool opened = !ReferenceEquals(top, scopeNavigation) || !ReferenceEquals(canvas, scopeCanvas);
        CollectCandidates();
        if (opened)
        {
            if (scopeNavigation != null && focused != null) scopeNavigation.lastFocus = focused;
            scopeNavigation = top;
            scopeCanvas = canvas;
            FocusOn(top is not null ? DefaultOf(top) : FirstInReadingOrder(null), visible: true);
        }
        else if (focused is null || !candidates.Contains(focused))
        {
            FocusOn(top is not null ? DefaultOf(top) : FirstInReadingOrder(null), focusVisible);
        }

        var state = Input.State;
        // The mouse takes the focus when it moves onto an element, not while it rests on one.
        // (Onto the element already focused, the focus stays as it is: a window's first pointer report
        // is often a jump from the corner.)
        if (state.MouseDelta != Vector2.Zero && hovered is not null && !ReferenceEquals(hovered, focused) && candidates.Contains(hovered))
            FocusOn(hovered, visible: false);

        // Edges last one frame, so the key that opened a screen is gone by now; only the frame a hold
        // ended in whose key closed it (an ad's) is left alone.
        if (TimeStates.KeysTakenByEndedHold)
        {
            heldDirection = Vector2.Zero;
            ShowFocus();
            return;
        }
        ReadKeys(state, top);
        ShowFocus();
    }

    private void ReadKeys(InputState state, MenuNavigation? top)
    {
        if (Pressed(state, Key.Escape) || Pressed(state, PadButton.B))
        {
            if (top is not null && top.OnBack is { } back)
            {
                Consume(state, Key.Escape, PadButton.B);
                back();
                return;
            }
        }
        if (Pressed(state, Key.Enter) || Pressed(state, Key.Space) || Pressed(state, PadButton.A))
        {
            var f = Focused;
            if (f is not null)
            {
                Consume(state, Key.Enter, PadButton.A);
                state.Consume(InputControl.Of(Key.Space));
                focusVisible = true;
                PressFocused();
                return;
            }
        }
        if (Pressed(state, Key.Tab))
        {
            state.Consume(InputControl.Of(Key.Tab));
            bool back = state.GetKey(Key.LeftShift) || state.GetKey(Key.RightShift);
            FocusOn(NextInReadingOrder(back ? -1 : 1), visible: true);
            return;
        }

        var direction = Direction(state);
        if (direction == Vector2.Zero) return;
        var f2 = Focused;
        if (direction.Y == 0f && f2 is IFocusAdjustable adjustable && adjustable.Adjust((int)direction.X))
        {
            focusVisible = true;
            return;
        }
        var next = f2 is null ? FirstInReadingOrder(top) : Neighbour(f2, direction);
        if (next is not null) FocusOn(next, visible: true);
        else focusVisible = true;
    }

    /// <summary>The direction pressed this frame, or repeating while held (keys, D-pad, stick); zero otherwise.</summary>
    private Vector2 Direction(InputState state)
    {
        var pressedNow = Vector2.Zero;
        if (Pressed(state, Key.Up) || Pressed(state, Key.W) || Pressed(state, PadButton.DPadUp)) pressedNow = new Vector2(0, 1);
        else if (Pressed(state, Key.Down) || Pressed(state, Key.S) || Pressed(state, PadButton.DPadDown)) pressedNow = new Vector2(0, -1);
        else if (Pressed(state, Key.Left) || Pressed(state, Key.A) || Pressed(state, PadButton.DPadLeft)) pressedNow = new Vector2(-1, 0);
        else if (Pressed(state, Key.Right) || Pressed(state, Key.D) || Pressed(state, PadButton.DPadRight)) pressedNow = new Vector2(1, 0);

        var stick = state.GetStick(PadSide.Left);
        var stickNow = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < 0.5f ? Vector2.Zero
            : MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? new Vector2(0, MathF.Sign(stick.Y)) : new Vector2(MathF.Sign(stick.X), 0);
        bool stickMoved = stickNow != stickDirection;
        stickDirection = stickNow;
        if (pressedNow == Vector2.Zero && stickMoved && stickNow != Vector2.Zero) pressedNow = stickNow;

        double now = Time.UnscaledTimeExact;
        if (pressedNow != Vector2.Zero)
        {
            ConsumeDirection(state);
            heldDirection = pressedNow;
            nextRepeat = now + RepeatDelay;
            return pressedNow;
        }
        if (heldDirection == Vector2.Zero || !StillHeld(state, heldDirection))
        {
            heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (now < nextRepeat) return Vector2.Zero;
        nextRepeat = now + RepeatEvery;
        return heldDirection;
    }

    private bool StillHeld(InputState state, Vector2 d)
    {
        if (stickDirection == d) return true;
        if (d.Y > 0) return state.GetKey(Key.Up) || state.GetKey(Key.W) || state.GetPadButton(PadButton.DPadUp);
        if (d.Y < 0) return state.GetKey(Key.Down) || state.GetKey(Key.S) || state.GetPadButton(PadButton.DPadDown);
        if (d.X < 0) return state.GetKey(Key.Left) || state.GetKey(Key.A) || state.GetPadButton(PadButton.DPadLeft);
        return state.GetKey(Key.Right) || state.GetKey(Key.D) || state.GetPadButton(PadButton.DPadRight);
    }

    private static void ConsumeDirection(InputState state)
    {
        foreach (var k in DirectionKeys) state.Consume(InputControl.Of(k));
        foreach (var p in DirectionPad) state.Consume(InputControl.Of(p));
    }

    private static readonly Key[] DirectionKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D];
    private static readonly PadButton[] DirectionPad = [PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight];

    private static bool Pressed(InputState state, Key key) => state.GetKeyDown(key);

    private static bool Pressed(InputState state, PadButton button) => state.GetPadButtonDown(button);

    private static void Consume(InputState state, Key key, PadButton button)
    {
        state.Consume(InputControl.Of(key));
        state.Consume(InputControl.Of(button));
    }

    /// <summary>The elements the focus may go to now: pressable, in the top scope, and not covered where a press would land.</summary>
    private void CollectCandidates()
    {
        candidates.Clear();
        int floor = FocusFloor;
        for (int i = 0; i < focusableCount; i++)
        {
            ref var e = ref focusables[i];
            if (e.Root < floor) continue;
            // A modal canvas keeps the focus to itself: a badge drawn above it (the offline notice's Retry)
            // is for the mouse then, or a Down from a question's CANCEL could wrap round onto its OK.
            if (modalRoot >= 0 && e.Root != floor && !roots[e.Root].Modal) continue;
            var s = e.Selectable;
            if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.Interactable) continue;
            var hit = Raycast(s.RectTransform.ScreenCenter, out int root);
            if (hit is null || !ReferenceEquals(FindUpwards<Selectable>(hit, roots[root].Transform), s)) continue;
            candidates.Add(s);
        }
    }

    private Selectable? DefaultOf(MenuNavigation navigation)
    {
        if (navigation.lastFocus is { } last && candidates.Contains(last)) return last;
        if (navigation.DefaultFrom?.Invoke() is { } chosen && candidates.Contains(chosen)) return chosen;
        if (navigation.Default is { } d && candidates.Contains(d)) return d;
        foreach (var b in navigation.Buttons)
            if (b != null && candidates.Contains(b)) return b;
        return FirstInReadingOrder(navigation) ?? FirstInReadingOrder(null);
    }

    /// <summary>Top to bottom, then left to right; within <paramref name="under"/>'s elements when given.</summary>
    private Selectable? FirstInReadingOrder(MenuNavigation? under)
    {
        Selectable? best = null;
        Vector2 bestAt = default;
        foreach (var c in candidates)
        {
            if (under is not null && !c.Transform.IsChildOf(under.Transform)) continue;
            var at = c.RectTransform.ScreenCenter;
            if (best is null || ReadsBefore(at, bestAt))
            {
                best = c;
                bestAt = at;
            }
        }
        return best;
    }

    private Selectable? NextInReadingOrder(int step)
    {
        if (candidates.Count == 0) return null;
        candidates.Sort(static (a, b) =>
        {
            var pa = a.RectTransform.ScreenCenter;
            var pb = b.RectTransform.ScreenCenter;
            return ReadsBefore(pa, pb) ? -1 : ReadsBefore(pb, pa) ? 1 : 0;
        });
        int at = focused is null ? -1 : candidates.IndexOf(focused);
        if (at < 0) return candidates[step > 0 ? 0 : candidates.Count - 1];
        return candidates[((at + step) % candidates.Count + candidates.Count) % candidates.Count];
    }

    // Screen positions are y up: a higher row reads first; a row is anything within a few pixels.
    private static bool ReadsBefore(Vector2 a, Vector2 b) => MathF.Abs(a.Y - b.Y) > 8f ? a.Y > b.Y : a.X < b.X;

    /// <summary>
    /// The nearest element in a direction, preferring ones in line; with none that way, the focus wraps
    /// round to the farthest one on the other side, in line if it can.
    /// </summary>
    private Selectable? Neighbour(Selectable from, Vector2 direction)
    {
        var fromRect = from.RectTransform.ScreenRect;
        var origin = fromRect.Center;
        var side = new Vector2(-direction.Y, direction.X);
        float fromHalf = HalfAcross(fromRect, side);
        Selectable? best = null, wrap = null;
        float bestScore = float.MaxValue, wrapScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            var rect = c.RectTransform.ScreenRect;
            var d = rect.Center - origin;
            float along = Vector2.Dot(d, direction);
            // Sideways, what counts is the gap between the two (a wide slider is in line with a button above its end).
            float across = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, side)) - fromHalf - HalfAcross(rect, side));
            if (along > 1f)
            {
                // In line first (overlapping sideways), then within 45 degrees, then anything that way.
                float score = across <= 0f ? along : along + 2f * across + (across > along ? 200_000f : 100_000f);
                if (score < bestScore) (best, bestScore) = (c, score);
            }
            else if (along < -1f && across < MathF.Abs(along))
            {
                float score = along + 0.5f * across; // round to the far side first, in line if it can
                if (score < wrapScore) (wrap, wrapScore) = (c, score);
            }
        }
        return best ?? wrap;
    }

    private static float HalfAcross(UiRect r, Vector2 side) => MathF.Abs(side.X) > 0.5f ? r.Width * 0.5f : r.Height * 0.5f;

    private void FocusOn(Selectable? target, bool visible)
    {
        if (!ReferenceEquals(target, focused) && focused is not null) focused.focusShown = false;
        focused = target;
        focusVisible = visible && target is not null;
    }

    /// <summary>The focused element looks hovered while the focus shows (pressed and disabled looks still win).</summary>
    private void ShowFocus()
    {
        if (focused is not null) focused.focusShown = focusVisible;
    }

    /// <summary>The ring around the focused element, drawn just outside its rectangle with the element's own transform.</summary>
    private void DrawFocusRing(IUiPainter painter, in Matrix3x2 world, Vector2 min, Vector2 size)
    {
        float g = RingGap, w = RingWidth;
        float x0 = min.X - g - w, y0 = min.Y - g - w, x1 = min.X + size.X + g + w, y1 = min.Y + size.Y + g + w;
        painter.FillQuad(Quad(world, x0, y0, x1, y0 + w), RingColor);
        painter.FillQuad(Quad(world, x0, y1 - w, x1, y1), RingColor);
        painter.FillQuad(Quad(world, x0, y0 + w, x0 + w, y1 - w), RingColor);
        painter.FillQuad(Quad(world, x1 - w, y0 + w, x1, y1 - w), RingColor);
    }
}
