/*
 * Holds a key, mouse button or pad button as one device-and-code value and converts it to and from
 * text. Both directions go through InputNames, with the prefix telling the devices apart. Equality
 * compares device and code together, so equal codes on two devices stay distinct.
 */
namespace LastWaypoint.Engine;

public enum InputDevice
{
    Keyboard,
    Mouse,
    Pad,
}

/// <summary>
/// One key or button of any device, as bindings name it: a key by its name (<c>Escape</c>, <c>Q</c>),
/// <c>Mouse.Left</c>, <c>Pad.Y</c>.
/// </summary>
public readonly record struct InputControl(InputDevice Device, int Code)
{
    public const string MousePrefix = "Mouse.";
    public const string PadPrefix = "Pad.";

    public static InputControl Of(Key key) => new(InputDevice.Keyboard, (int)key);

    public static InputControl Of(MouseButton button) => new(InputDevice.Mouse, (int)button);

    public static InputControl Of(PadButton button) => new(InputDevice.Pad, (int)button);

    /// <summary>
    /// A key code without a name is written as its number; a mouse or pad code outside its name
    /// table throws.
    /// </summary>
    public string Name => Device switch
    {
        InputDevice.Mouse => MousePrefix + InputNames.NameOf((MouseButton)Code),
        InputDevice.Pad => PadPrefix + InputNames.NameOf((PadButton)Code),
        _ => InputNames.NameOf((Key)Code) ?? Code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public override string ToString() => Name;

    public static bool TryParse(string? name, out InputControl control)
    {
        control = default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        // A matching prefix settles the device, so an unknown button after it fails without being
        // tried as a key.
        if (name.StartsWith(MousePrefix, StringComparison.OrdinalIgnoreCase))
        {
            if (!InputNames.TryParseMouse(name[MousePrefix.Length..], out var m)) return false;
            control = Of(m);
            return true;
        }
        if (name.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase))
        {
            if (!InputNames.TryParsePad(name[PadPrefix.Length..], out var p)) return false;
            control = Of(p);
            return true;
        }
        // Aliases are not kept: "esc" parses to Key.Escape, whose Name is "Escape".
        if (!InputNames.TryParseKey(name, out var k)) return false;
        control = Of(k);
        return true;
    }
}
