namespace LastWaypoint.Engine;

/// <summary>
/// Which controls (keys, mouse buttons, pad buttons) perform each <see cref="InputAction"/>. A control
/// may be bound to several actions when a player writes it so; <see cref="Rebind"/>, the settings
/// screen's way, keeps each control on one action by swapping.
/// </summary>
public sealed class InputBindings
{
    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();

    private static readonly InputControl[][] DefaultControls =
    [
        [InputControl.Of(MouseButton.Left), InputControl.Of(PadButton.RT)],
        [InputControl.Of(Key.R), InputControl.Of(PadButton.X)],
        [InputControl.Of(Key.Q), InputControl.Of(PadButton.Y)],
        [InputControl.Of(MouseButton.Right), InputControl.Of(Key.F), InputControl.Of(PadButton.B)],
        [InputControl.Of(Key.Escape), InputControl.Of(Key.P), InputControl.Of(PadButton.Start)],
    ];

    // One array per action, replaced (never changed in place) so readers walk it without a copy.
    private readonly InputControl[][] controls = new InputControl[AllActions.Length][];

    public InputBindings()
    {
        for (int i = 0; i < controls.Length; i++) controls[i] = DefaultControls[i];
    }

    public static IReadOnlyList<InputAction> Actions => AllActions;

    public static IReadOnlyList<InputControl> DefaultsOf(InputAction action) => DefaultControls[(int)action];

    /// <summary>The controls of an action, in the order the player set them.</summary>
    public IReadOnlyList<InputControl> this[InputAction action] => controls[(int)action];

    internal InputControl[] ArrayOf(InputAction action) => controls[(int)action];

    /// <summary>Binds exactly these controls (duplicates dropped); none at all gives the action its defaults.</summary>
    public void Set(InputAction action, IEnumerable<InputControl> bound)
    {
        var list = bound.Distinct().ToArray();
        controls[(int)action] = list.Length > 0 ? list : DefaultControls[(int)action];
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < controls.Length; i++) controls[i] = DefaultControls[i];
    }

    public InputBindings Clone()
    {
        var copy = new InputBindings();
        for (int i = 0; i < controls.Length; i++) copy.controls[i] = controls[i];
        return copy;
    }

    public bool SameAs(InputBindings other)
    {
        for (int i = 0; i < controls.Length; i++)
            if (!controls[i].AsSpan().SequenceEqual(other.controls[i])) return false;
        return true;
    }

    /// <summary>The first action other than <paramref name="except"/> bound to <paramref name="control"/>.</summary>
    public bool TryFindOther(InputControl control, InputAction except, out InputAction action, out int slot)
    {
        foreach (var a in AllActions)
        {
            if (a == except) continue;
            slot = Array.IndexOf(controls[(int)a], control);
            if (slot < 0) continue;
            action = a;
            return true;
        }
        action = default;
        slot = -1;
        return false;
    }

    /// <summary>
    /// Puts <paramref name="control"/> in <paramref name="slot"/> of <paramref name="action"/> (a slot past
    /// the last adds it). Taken from another action, that action gets the control the slot held, so the
    /// two swap; when the slot held none and the other action would be left with nothing, nothing changes.
    /// </summary>
    public RebindOutcome Rebind(InputAction action, int slot, InputControl control)
    {
        var own = controls[(int)action];
        int at = Array.IndexOf(own, control);
        if (at >= 0) return new RebindOutcome(RebindResult.AlreadyBound, action, null, null);
        InputControl? previous = slot >= 0 && slot < own.Length ? own[slot] : null;

        if (TryFindOther(control, action, out var other, out int otherSlot))
        {
            var theirs = controls[(int)other];
            if (previous is InputControl given)
            {
                controls[(int)other] = Array.IndexOf(theirs, given) >= 0 ? Without(theirs, otherSlot) : With(theirs, otherSlot, given);
            }
            else
            {
                if (theirs.Length == 1) return new RebindOutcome(RebindResult.Refused, action, other, null);
                controls[(int)other] = Without(theirs, otherSlot);
            }
            Put(action, slot, control);
            return new RebindOutcome(RebindResult.Swapped, action, other, previous);
        }
        Put(action, slot, control);
        return new RebindOutcome(RebindResult.Bound, action, null, previous);
    }

    /// <summary>Takes a control off an action, unless it is the action's only one.</summary>
    public bool Remove(InputAction action, int slot)
    {
        var own = controls[(int)action];
        if (slot < 0 || slot >= own.Length || own.Length == 1) return false;
        controls[(int)action] = Without(own, slot);
        return true;
    }

    /// <summary>The keyboard and mouse controls of an action (or its pad buttons), as a key hint shows them: "F / RMB", "Y".</summary>
    public string Describe(InputAction action, bool pad = false)
    {
        var parts = new List<string>();
        foreach (var c in controls[(int)action])
            if ((c.Device == InputDevice.Pad) == pad) parts.Add(pad ? Strings.Verbatim(InputNames.NameOf((PadButton)c.Code)) : ShortName(c));
        return string.Join(" / ", parts);
    }

    /// <summary>
    /// A control as the settings screen and the hints show it, in the player's language: "Q", "Esc", "LMB",
    /// "Pad Y". Letters, digits, F-keys and the pad's printed buttons read the same in every language.
    /// </summary>
    public static string ShortName(InputControl c) => c.Device switch
    {
        InputDevice.Mouse => Strings.Get((MouseButton)c.Code switch { MouseButton.Left => "LMB", MouseButton.Right => "RMB", _ => "MMB" }),
        InputDevice.Pad => Strings.Format("Pad {0}", Strings.Verbatim(InputNames.NameOf((PadButton)c.Code))),
        _ => (Key)c.Code switch
        {
            >= Key.Digit0 and <= Key.Digit9 => Strings.Verbatim(((char)('0' + (c.Code - (int)Key.Digit0))).ToString()),
            >= Key.A and <= Key.Z or >= Key.F1 and <= Key.F12 => Strings.Verbatim(c.Name),
            Key.Escape => Strings.Get("Esc"),
            Key.LeftShift => Strings.Get("L-Shift"),
            Key.RightShift => Strings.Get("R-Shift"),
            Key.LeftControl => Strings.Get("L-Ctrl"),
            Key.RightControl => Strings.Get("R-Ctrl"),
            Key.LeftAlt => Strings.Get("L-Alt"),
            Key.RightAlt => Strings.Get("R-Alt"),
            _ => Strings.Get(c.Name),
        },
    };

    private void Put(InputAction action, int slot, InputControl control)
    {
        var own = controls[(int)action];
        controls[(int)action] = slot >= 0 && slot < own.Length ? With(own, slot, control) : [.. own, control];
    }

    private static InputControl[] With(InputControl[] a, int index, InputControl c)
    {
        var copy = (InputControl[])a.Clone();
        copy[index] = c;
        return copy;
    }

    private static InputControl[] Without(InputControl[] a, int index)
    {
        var list = new List<InputControl>(a);
        list.RemoveAt(index);
        return list.ToArray();
    }
}

public enum RebindResult
{
    /// <summary>The control was free and is now the action's.</summary>
    Bound,

    /// <summary>The control came from <see cref="RebindOutcome.Other"/>, which got the replaced control (or simply lost this one).</summary>
    Swapped,

    /// <summary>The action already had it; nothing changed.</summary>
    AlreadyBound,

    /// <summary>It is <see cref="RebindOutcome.Other"/>'s only control; nothing changed.</summary>
    Refused,
}

/// <summary>What a rebinding did: <see cref="Given"/> is the control the slot held before (what the other action received in a swap).</summary>
public readonly record struct RebindOutcome(RebindResult Result, InputAction Action, InputAction? Other, InputControl? Given);
