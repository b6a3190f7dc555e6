using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// What one difficulty does to a fight, each as a factor of the content's own value: zombies' health,
/// speed and blow, how many come, the ammunition found at each stand, and the points a kill scores.
/// </summary>
public sealed record DifficultyLevel(string Name, float Health, float Speed, float Damage, float Numbers, float Ammo, float Score);

/// <summary>
/// Easy, Normal and Hard. The choice is kept in the progress store under "Difficulty" (0, 1, 2; Normal
/// when absent or out of range); a run may override it without storing (<see cref="ForThisRun"/>). The
/// kinds and levels stay as the content says: the directors scale each zombie as they let it out, and the
/// resupply scales the clips found.
/// </summary>
public static class Difficulty
{
    public const string KEY = "Difficulty";
    public const int Easy = 0, Normal = 1, Hard = 2;

    /// <summary>The table of the three, in order: the content's rules file sets their factors.</summary>
    public static DifficultyLevel[] Levels { get; set; } = Defaults();

    /// <summary>The three with the factors a rules file that says nothing of them gets.</summary>
    public static DifficultyLevel[] Defaults() =>
    [
        new("Easy", Health: 0.7f, Speed: 0.85f, Damage: 0.5f, Numbers: 0.75f, Ammo: 1.5f, Score: 0.5f),
        new("Normal", Health: 1f, Speed: 1f, Damage: 1f, Numbers: 1f, Ammo: 1f, Score: 1f),
        new("Hard", Health: 1.3f, Speed: 1.15f, Damage: 1.5f, Numbers: 1.3f, Ammo: 0.75f, Score: 1.5f),
    ];

    /// <summary>This run's difficulty when the command line gave one; null follows the store.</summary>
    public static int? ForThisRun { get; set; }

    public static int Current => ForThisRun is int run && IsValid(run) ? run : Stored;

    /// <summary>The stored choice; a value that is not 0, 1 or 2 reads as Normal and is left as it is.</summary>
    public static int Stored
    {
        get
        {
            int value = Prefs.GetInt(KEY, Normal);
            return IsValid(value) ? value : Normal;
        }
    }

    public static DifficultyLevel Scale => Levels[Current];

    public static string NameOf(int level) => IsValid(level) ? Levels[level].Name : Levels[Normal].Name;

    public static bool IsValid(int level) => level >= Easy && level <= Hard && level < Levels.Length;

    /// <summary>The player's choice (the level cards): stored, and this run follows it from now on.</summary>
    public static void Choose(int level)
    {
        if (!IsValid(level)) return;
        ForThisRun = null;
        Prefs.SetInt(KEY, level);
    }

    /// <summary>"easy", "normal" or "hard", in any case.</summary>
    public static bool TryParse(string? text, out int level)
    {
        level = Normal;
        if (string.IsNullOrWhiteSpace(text)) return false;
        for (int i = 0; i < Levels.Length; i++)
        {
            if (!string.Equals(text.Trim(), Levels[i].Name, StringComparison.OrdinalIgnoreCase)) continue;
            level = i;
            return true;
        }
        return false;
    }

    /// <summary>Scales a zombie that is being let out: its health (whole points), speed and blow.</summary>
    public static void Apply(Enemy enemy) => Apply(enemy, Scale);

    public static void Apply(Enemy enemy, DifficultyLevel scale)
    {
        if (enemy == null) return;
        enemy.zombieHealth = ScaledHealth(enemy.zombieHealth, scale);
        enemy.zombieSpeed *= scale.Speed;
        enemy.attackDamage = ScaledDamage(enemy.attackDamage, scale);
        // A copy made ahead has started already: its agent was given the speed then.
        var agent = enemy.agent != null ? enemy.agent : enemy.GetComponent<NavMeshAgent>();
        if (agent != null) agent.Speed = enemy.zombieSpeed;
    }

    public static int ScaledDamage(int damage, DifficultyLevel scale) => Math.Max(1, (int)MathF.Round(damage * scale.Damage));

    /// <summary>Health in whole points, so the damage a head kill takes stays a whole number.</summary>
    public static float ScaledHealth(float health, DifficultyLevel scale) => MathF.Max(1f, MathF.Round(health * scale.Health));

    /// <summary>How many zombies a group of <paramref name="count"/> brings: at least one when it brings any.</summary>
    public static int Count(int count, DifficultyLevel scale) => count <= 0 ? 0 : Math.Max(1, (int)MathF.Round(count * scale.Numbers));

    /// <summary>
    /// How many zombies the spawn point <paramref name="index"/> of a wave of <paramref name="count"/>
    /// points lets out: 0 or 1 when the wave is thinned, 1 or 2 when it is thickened, spread evenly over
    /// the points. The last point always lets out exactly one (a boss's lair is last).
    /// </summary>
    public static int FromPoint(int index, int count, DifficultyLevel scale)
    {
        if (index < 0 || index >= count) return 0;
        int wanted = Count(count, scale);
        if (wanted <= count)
            // Kept where the even spread of the kept ones steps on: the last point is always one of them.
            return (int)((long)(index + 1) * wanted / count) > (int)((long)index * wanted / count) ? 1 : 0;
        int extra = Math.Min(wanted - count, count - 1);
        // Doubled where the spread of the extras steps on, counted up from the first: never the last.
        return 1 + (CeilDiv((long)(index + 1) * extra, count) > CeilDiv((long)index * extra, count) ? 1 : 0);
    }

    /// <summary>The clips a gun finds at a stand (at least one when it starts with any).</summary>
    public static int Clips(int clips, DifficultyLevel scale) => clips <= 0 ? clips : Math.Max(1, (int)MathF.Round(clips * scale.Ammo));

    private static long CeilDiv(long a, long b) => (a + b - 1) / b;
}
