using System.Globalization;

namespace LastWaypoint.Game;

/// <summary>
/// Log lines with a number in them, built once per number: blows and hits repeat the same few values
/// all fight long, and the frame loop must not allocate for them.
/// </summary>
public static class LogLines
{
    private static readonly Dictionary<int, string> AttackedLines = new();
    private static readonly Dictionary<float, string> TookDamageLines = new();

    public static string Attacked(int damage)
    {
        if (!AttackedLines.TryGetValue(damage, out var line))
            AttackedLines[damage] = line = "Zombie attacked the player for " + damage.ToString(CultureInfo.InvariantCulture) + " damage!";
        return line;
    }

    private static readonly Dictionary<int, string> SpawningLines = new();
    private static readonly Dictionary<System.Numerics.Vector3, string> WaypointLines = new();

    public static string SpawningWave(int number)
    {
        if (!SpawningLines.TryGetValue(number, out var line))
            SpawningLines[number] = line = "Spawning Wave " + number.ToString(CultureInfo.InvariantCulture);
        return line;
    }

    public static string MovingTo(System.Numerics.Vector3 target)
    {
        if (WaypointLines.TryGetValue(target, out var line)) return line;
        line = "Moving to next waypoint: " + LastWaypoint.Engine.Mathx.Format(target);
        if (WaypointLines.Count < 512) WaypointLines[target] = line;
        return line;
    }

    private static readonly Dictionary<(int, int), string> SwapLines = new();
    private static readonly Dictionary<int, string> ActivateLines = new();

    public static string Swapping(int from, int to)
    {
        if (!SwapLines.TryGetValue((from, to), out var line))
            SwapLines[(from, to)] = line = string.Format(CultureInfo.InvariantCulture, "Swapping from weapon {0} to weapon {1}", from, to);
        return line;
    }

    public static string Activating(int index)
    {
        if (!ActivateLines.TryGetValue(index, out var line))
            ActivateLines[index] = line = "Activating weapon " + index.ToString(CultureInfo.InvariantCulture);
        return line;
    }

    private static readonly Dictionary<int, string> Counts = new();

    /// <summary>The most count texts kept (a few megabytes at most).</summary>
    public const int MaxCounts = 32768;

    /// <summary>A count as plain decimal digits, made once per value (coin balances on labels).</summary>
    public static string Count(int value)
    {
        if (Counts.TryGetValue(value, out var text)) return text;
        text = value.ToString(CultureInfo.InvariantCulture);
        if (Counts.Count < MaxCounts) Counts[value] = text;
        return text;
    }

    /// <summary>Makes the texts of the balances a fight can reach ahead of it: from <paramref name="from"/> in steps of <paramref name="step"/>.</summary>
    public static void PrepareCounts(int from, int step, int count)
    {
        for (int i = 0; i < count && Counts.Count < MaxCounts; i++) Count(from + i * step);
    }

    private static readonly Dictionary<(string, int), string> CodeLines = new();

    /// <summary><paramref name="text"/> and then an error code: an ad's failed load, which a flaky network answers all fight long.</summary>
    public static string WithCode(string text, int code)
    {
        if (!CodeLines.TryGetValue((text, code), out var line))
            CodeLines[(text, code)] = line = text + code.ToString(CultureInfo.InvariantCulture);
        return line;
    }

    private static readonly Dictionary<int, string> ExplosionLines = new();

    public static string Explosion(int caught)
    {
        if (!ExplosionLines.TryGetValue(caught, out var line))
        {
            line = string.Format(CultureInfo.InvariantCulture, "Explosion: {0} zombies caught", caught);
            if (ExplosionLines.Count < 1024) ExplosionLines[caught] = line;
        }
        return line;
    }

    /// <summary>Makes the lines of blasts that catch up to <paramref name="most"/> zombies ahead of the fight.</summary>
    public static void PrepareExplosions(int most)
    {
        for (int i = 0; i <= most && i < 1024; i++) Explosion(i);
    }

    public static string TookDamage(float damage)
    {
        if (TookDamageLines.TryGetValue(damage, out var line)) return line;
        line = "Zombie took damage: " + damage.ToString(CultureInfo.InvariantCulture);
        // Damage values come from a handful of guns, halvings and what is left of a zombie's health; cap the table anyway.
        if (TookDamageLines.Count < 4096) TookDamageLines[damage] = line;
        return line;
    }
}
