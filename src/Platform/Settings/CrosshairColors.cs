using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Settings;

/// <summary>The crosshair's colour as the settings write it (<c>#RRGGBB</c>, or <c>#RRGGBBAA</c>), and the choices the settings screen offers.</summary>
public static class CrosshairColors
{
    public static readonly (string Name, string Hex)[] Presets =
    [
        ("White", "#FFFFFF"),
        ("Green", "#4CFF6A"),
        ("Yellow", "#FFE03A"),
        ("Cyan", "#3AE8FF"),
        ("Red", "#FF4040"),
        ("Magenta", "#FF4CF0"),
    ];

    public static bool TryParse(string? text, out Color color)
    {
        color = Color.White;
        if (text is null) return false;
        var s = text.AsSpan().Trim();
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        if (s.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>The preset's name for a colour the screen offers, else the hex text itself.</summary>
    public static string NameOf(string hex)
    {
        foreach (var (name, h) in Presets)
            if (string.Equals(h, hex, StringComparison.OrdinalIgnoreCase)) return name;
        return hex;
    }
}
