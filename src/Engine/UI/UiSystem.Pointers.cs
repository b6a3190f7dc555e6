/*
 * Turns the pointer state from Input into hover flags and into down, drag, up and click calls on
 * interface components. EarlyUpdate runs Layout first, because Raycast reads the targets, roots
 * and modalRoot that it fills; UpdateHover and then DeliverPointers follow. A held pointer
 * occupies a PointerSlot: Press stores the receivers there, Drag and Release send to them, and
 * Release empties the slot. SimulateClick takes no slot; it starts from the given element once
 * CanReach accepts it. Both routes pick receivers with FindHandler and call them through Send.
 */
using System.Numerics;

namespace LastWaypoint.Engine;

public sealed partial class UiSystem
{
    /// <summary>
    /// Accepts, Send and HookName treat Drag as their default case, so a new kind would be handled
    /// as a drag until it gets its own arm in all three.
    /// </summary>
    private enum Kind { Down, Up, Click, Drag }

    private void UpdateHover()
    {
        Selectable? now = null;
        if (!Input.CursorLocked)
        {
            var hit = Raycast(Input.MousePosition, out int root);
            if (hit is not null) now = FindUpwards<Selectable>(hit, roots[root].Transform);
        }
        // The flags change only when the hovered element does, and the old one is cleared before
        // the new one is set, so this method leaves at most one set.
        if (ReferenceEquals(now, hovered)) return;
        if (hovered is not null) hovered.hovered = false;
        hovered = now;
        if (now is not null) now.hovered = true;
    }

    private void DeliverPointers()
    {
        int count = Input.PointerCount;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetPointer(i);
            var slot = FindSlot(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // A press whose end we never saw is closed first, without a click.
                    if (slot is not null) Release(slot, touch.Position, allowClick: false);
                    // The search comes after the release above, so the slot that release emptied
                    // can be taken again.
                    slot = FreeSlot();
                    // With all eight slots in use the press is dropped, and the later phases of
                    // that finger find no slot and do nothing.
                    if (slot is null) break;
                    // The slot is claimed even when the cursor is locked. Its receivers stay null,
                    // so unlocking in the middle of the press cannot produce a drag, an up or a
                    // click.
                    slot.InUse = true;
                    slot.Data.PointerId = touch.FingerId;
                    // With the cursor captured the mouse steers the camera; it presses nothing.
                    if (Input.CursorLocked) break;
                    Press(slot, touch.Position);
                    break;
                case TouchPhase.Moved:
                    if (slot is not null) Drag(slot, touch.Position, touch.DeltaPosition);
                    break;
                case TouchPhase.Stationary:
                    // No drag is sent here; the reset only keeps the last movement from lingering
                    // in the data.
                    if (slot is not null) slot.Data.Delta = Vector2.Zero;
                    break;
                case TouchPhase.Ended:
                    if (slot is not null) Release(slot, touch.Position, allowClick: true);
                    break;
                case TouchPhase.Canceled:
                    if (slot is not null) Release(slot, touch.Position, allowClick: false);
                    break;
            }
        }

        // A pointer that vanished without an end (input reset, focus lost) is released without a click.
        for (int s = 0; s < slots.Length; s++)
        {
            var slot = slots[s];
            if (!slot.InUse) continue;
            bool seen = false;
            for (int i = 0; i < count && !seen; i++) seen = Input.GetPointer(i).FingerId == slot.Data.PointerId;
            // Passing the last known position makes the delta zero for the up handlers.
            if (!seen) Release(slot, slot.Data.Position, allowClick: false);
        }
    }

    private PointerSlot? FindSlot(int pointerId)
    {
        // InUse must be tested as well, because Clear leaves the old PointerId in the data.
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].InUse && slots[i].Data.PointerId == pointerId) return slots[i];
        return null;
    }

    private PointerSlot? FreeSlot()
    {
        for (int i = 0; i < slots.Length; i++)
            if (!slots[i].InUse) return slots[i];
        return null;
    }

    private void Press(PointerSlot slot, Vector2 position)
    {
        var data = slot.Data;
        data.Position = data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.Button = MouseButton.Left;
        var hit = Raycast(position, out int root);
        // A press beside a modal canvas hits nothing but still counts as on the interface, which
        // is what IsPointerPressOnUi reports.
        slot.OnUi = hit is not null || modalRoot >= 0;
        data.PressedObject = data.CurrentObject = hit;
        if (hit is null) return;

        var stop = roots[root].Transform;
        // Each kind is searched separately, so the receivers can differ: on a button inside a
        // draggable panel, the click can go to the button and the drag to the panel.
        slot.DownReceiver = FindHandler(hit, Kind.Down, stop);
        slot.UpReceiver = FindHandler(hit, Kind.Up, stop);
        slot.ClickCandidate = FindHandler(hit, Kind.Click, stop);
        slot.DragReceiver = FindHandler(hit, Kind.Drag, stop);
        var sel = FindUpwards<Selectable>(hit, stop);
        if (sel is not null && sel.IsInteractable())
        {
            // A count rather than a flag, so two fingers on one element give 2, then 1 when the
            // first lifts, and it is still drawn pressed until 0.
            sel.pressCount++;
            slot.Pressed = sel;
        }
        if (slot.DownReceiver is not null) Send(slot.DownReceiver, Kind.Down, data);
    }

    private void Drag(PointerSlot slot, Vector2 position, Vector2 delta)
    {
        var data = slot.Data;
        data.Position = position;
        data.Delta = delta;
        // The receiver is the one chosen at the press, wherever the pointer is now, and no minimum
        // distance applies.
        if (slot.DragReceiver is not null) Send(slot.DragReceiver, Kind.Drag, data);
    }

    private void Release(PointerSlot slot, Vector2 position, bool allowClick)
    {
        var data = slot.Data;
        // Must precede the position update: from (100, 50) to (104, 50) gives (4, 0).
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Raycast(position, out int root);
        data.CurrentObject = hit;

        if (slot.UpReceiver is not null) Send(slot.UpReceiver, Kind.Up, data);
        if (allowClick && slot.ClickCandidate is not null && hit is not null)
        {
            var clickNow = FindHandler(hit, Kind.Click, roots[root].Transform);
            // Handlers are compared, not the graphics hit, so pressing a button's caption and
            // releasing on its image still clicks.
            if (ReferenceEquals(clickNow, slot.ClickCandidate)) Send(clickNow, Kind.Click, data);
        }
        if (slot.Pressed is not null && slot.Pressed.pressCount > 0) slot.Pressed.pressCount--;
        // Comes last, since the steps above still read the receivers and Pressed.
        slot.Clear();
    }

    /// <summary>
    /// Clicks an element as a pointer pressed and released on its centre would, but aimed at the element
    /// itself (tests, the autoplay player). Nothing happens for an inactive element, one under a canvas
    /// group that lets the pointer through, or one below an active modal canvas. True when a click
    /// handler received the click.
    /// </summary>
    public bool SimulateClick(GameObject? target)
    {
        if (target == null || !target.ActiveInHierarchy) return false;
        if (!CanReach(target, out var stop)) return false;

        // One shared instance is refilled on each call, so a handler that keeps the reference sees
        // later clicks overwrite it.
        var data = simulated;
        var rt = target.GetComponent<RectTransform>();
        data.PointerId = -1;
        data.Button = MouseButton.Left;
        data.Position = data.PressPosition = rt is not null ? rt.ScreenCenter : Vector2.Zero;
        data.Delta = Vector2.Zero;
        data.PressedObject = data.CurrentObject = target;

        // All three receivers are settled before anything is sent, so a down handler cannot
        // redirect the click.
        var down = FindHandler(target, Kind.Down, stop);
        var up = FindHandler(target, Kind.Up, stop);
        var click = FindHandler(target, Kind.Click, stop);
        if (down is not null) Send(down, Kind.Down, data);
        if (up is not null) Send(up, Kind.Up, data);
        // A handler may have hidden the element in between; a real click would then miss it too.
        if (click is null || !click.ActiveInHierarchy) return false;
        Send(click, Kind.Click, data);
        return true;
    }

    /// <summary>Whether a pointer could reach the element now: its canvas is up, no modal covers it, no group lets the pointer through.</summary>
    private bool CanReach(GameObject target, out Transform? stop)
    {
        stop = null;
        var canvas = UiLayout.RootCanvasOf(target.Transform);
        if (canvas is null || !canvas.IsActiveAndEnabled) return false;
        stop = canvas.Transform;
        // Zero means no layout has run yet, so roots is still empty.
        if (layoutFrame == 0) Layout();
        int index = roots.IndexOf(canvas);
        // A canvas enabled since the last layout is not in roots yet; one fresh layout picks it
        // up.
        if (index < 0) { Layout(); index = roots.IndexOf(canvas); }
        // Roots are ordered bottom first: with the modal at index 2, canvases 0 and 1 are refused
        // while 2 and 3 pass.
        if (index < 0 || (modalRoot >= 0 && index < modalRoot)) return false;
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.BlocksRaycasts) return false;
            // Checked after the group test, so a group on the root canvas itself counts too.
            if (ReferenceEquals(t, stop)) break;
        }
        return true;
    }

    // ---------------- handlers ----------------

    /// <summary>The nearest object from <paramref name="start"/> up to the canvas root with an enabled handler of the kind.</summary>
    private static GameObject? FindHandler(GameObject start, Kind kind, Transform? stop)
    {
        for (Transform? t = start.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler(t.GameObject, kind)) return t.GameObject;
            // The stop object has already been tested here, so the root canvas can be a receiver;
            // a null stop climbs to the top of the hierarchy.
            if (ReferenceEquals(t, stop)) break;
        }
        return null;
    }

    /// <summary>
    /// Unlike FindHandler, this also returns a disabled component, so callers check its state
    /// themselves. In Press a Selectable that is not interactable therefore ends the search instead
    /// of passing the press to one above it.
    /// </summary>
    private static T? FindUpwards<T>(GameObject start, Transform? stop) where T : Component
    {
        for (Transform? t = start.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
            if (ReferenceEquals(t, stop)) break;
        }
        return null;
    }

    private static bool HasHandler(GameObject go, Kind kind)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A disabled handler does not count, so the event bubbles on to the parent.
            if (!c.IsActiveAndEnabled) continue;
            if (Accepts(c, kind)) return true;
        }
        return false;
    }

    private static bool Accepts(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        _ => c is IDragHandler,
    };

    /// <summary>Calls every enabled handler of the kind on the object; inactive objects get nothing.</summary>
    private static void Send(GameObject go, Kind kind, PointerEventData data)
    {
        // The receiver may have been chosen at the press, and could be destroyed or hidden by now.
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Tested again for each component, because a handler called earlier in this loop may
            // have disabled a later one.
            if (!c.IsActiveAndEnabled || !Accepts(c, kind)) continue;
            // Inside the loop, so a handler that throws is reported and the remaining ones still
            // run.
            try
            {
                switch (kind)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    default: ((IDragHandler)c).OnDrag(data); break;
                }
            }
            catch (Exception e)
            {
                Runtime.ReportHookFailure(c, HookName(kind), e);
            }
        }
    }

    private static string HookName(Kind kind) => kind switch
    {
        Kind.Down => "OnPointerDown",
        Kind.Up => "OnPointerUp",
        Kind.Click => "OnPointerClick",
        _ => "OnDrag",
    };
}
