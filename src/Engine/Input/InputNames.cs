using System.Collections.Frozen;

namespace LastWaypoint.Engine;

/// <summary>
/// The one table of input names, shared by input scripts, recordings and key bindings: keys by their
/// <see cref="Key"/> name (letters, <c>Digit0</c>–<c>Digit9</c>, <c>Escape</c>, <c>F1</c>–<c>F12</c>, …),
/// mouse buttons <c>Left</c>, <c>Right</c>, <c>Middle</c>, pad buttons by their <see cref="PadButton"/> name.
/// Parsing ignores case and takes a few common aliases (<c>0</c>–<c>9</c>, <c>Esc</c>, <c>Return</c>,
/// <c>ArrowUp</c>…); writing always gives the canonical name.
/// </summary>
public static class InputNames
{
    private static readonly FrozenDictionary<string, Key> Keys = BuildKeys();
    private static readonly FrozenDictionary<Key, string> KeyNames =
        Enum.GetValues<Key>().Where(k => k != Key.None).ToFrozenDictionary(k => k, k => k.ToString());
    private static readonly string[] PadNames = Enum.GetNames<PadButton>();
    private static readonly string[] MouseNames = Enum.GetNames<MouseButton>();

    /// <summary>Every canonical key name, in key-code order.</summary>
    public static IEnumerable<string> AllKeyNames => Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => k.ToString());

    public static bool TryParseKey(string? name, out Key key)
    {
        key = Key.None;
        return name is not null && Keys.TryGetValue(name.Trim(), out key);
    }

    /// <summary>The canonical name of a key, or null for a code without one.</summary>
    public static string? NameOf(Key key) => KeyNames.TryGetValue(key, out var n) ? n : null;

    public static bool TryParsePad(string? name, out PadButton button)
    {
        button = default;
        if (name is null) return false;
        name = name.Trim();
        for (int i = 0; i < PadNames.Length; i++)
        {
            if (!string.Equals(PadNames[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            button = (PadButton)i;
            return true;
        }
        return false;
    }

    public static string NameOf(PadButton button) => PadNames[(int)button];

    public static bool TryParseMouse(string? name, out MouseButton button)
    {
        button = default;
        if (name is null) return false;
        name = name.Trim();
        for (int i = 0; i < MouseNames.Length; i++)
        {
            if (!string.Equals(MouseNames[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            button = (MouseButton)i;
            return true;
        }
        return false;
    }

    public static string NameOf(MouseButton button) => MouseNames[(int)button];

    private static FrozenDictionary<string, Key> BuildKeys()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) d[k.ToString()] = k;
        for (int i = 0; i <= 9; i++) d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + i;
        d["Esc"] = Key.Escape;
        d["Return"] = Key.Enter;
        d["ArrowUp"] = Key.Up;
        d["ArrowDown"] = Key.Down;
        d["ArrowLeft"] = Key.Left;
        d["ArrowRight"] = Key.Right;
        d["Shift"] = Key.LeftShift;
        d["Control"] = Key.LeftControl;
        d["Ctrl"] = Key.LeftControl;
        d["Alt"] = Key.LeftAlt;
        return d.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);
    }
}
