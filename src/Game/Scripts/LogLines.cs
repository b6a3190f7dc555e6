using System.Globalization;

namespace LastWaypoint.Game;

/// <summary>
/// Log lines with a number in them, built once per number: blows and hits repeat the same few values
/// all fight long, and the frame loop must not allocate for them.
/// </summary>
internal static class LogLines
{
    private static readonly Dictionary<int, string> AttackedLines = new();
    private static readonly Dictionary<float, string> TookDamageLines = new();

    public static string Attacked(int damage)
    {
        if (!AttackedLines.TryGetValue(damage, out var line))
            AttackedLines[damage] = line = "Zombie attacked the player for " + damage.ToString(CultureInfo.InvariantCulture) + " damage!";
        return line;
    }

    public static string TookDamage(float damage)
    {
        if (TookDamageLines.TryGetValue(damage, out var line)) return line;
        line = "Zombie took damage: " + damage.ToString(CultureInfo.InvariantCulture);
        // Damage values come from a handful of guns and halvings; cap the table anyway.
        if (TookDamageLines.Count < 256) TookDamageLines[damage] = line;
        return line;
    }
}
