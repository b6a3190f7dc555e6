using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// Typed access to the saved progress. The two flag tables are loaded on first use and shared in place;
/// the two properties read and write the store directly and never save it.
/// </summary>
public static class Data
{
    public const int WeaponCount = 5;
    public const int LevelCount = 5;

    public static readonly int[] totalWeapons = new int[WeaponCount];
    public static readonly int[] totalLevel = new int[LevelCount];

    // Filled the first time any member is used, as a static initialiser runs then.
    static Data() => LoadData();

    public static int PlayerCoins
    {
        get => Prefs.GetInt("PlayerCoins", 0);
        set => Prefs.SetInt("PlayerCoins", value);
    }

    public static int SelectedWeapon
    {
        get => Prefs.GetInt("SelectedWeapon", 0);
        set => Prefs.SetInt("SelectedWeapon", value);
    }

    /// <summary>Adds to the balance (a negative amount takes away), stopping at the integer range instead of wrapping round.</summary>
    public static void AddCoins(int amount) => PlayerCoins = (int)Math.Clamp((long)PlayerCoins + amount, int.MinValue, int.MaxValue);

    public static void LoadData()
    {
        for (int i = 0; i < LevelCount; i++) totalLevel[i] = Prefs.GetInt(LevelKey(i), 0);
        for (int i = 0; i < WeaponCount; i++) totalWeapons[i] = Prefs.GetInt(WeaponKey(i), 0);
    }

    public static void SaveData()
    {
        for (int i = 0; i < LevelCount; i++) Prefs.SetInt(LevelKey(i), totalLevel[i]);
        for (int i = 0; i < WeaponCount; i++) Prefs.SetInt(WeaponKey(i), totalWeapons[i]);
    }

    private static readonly string[] LevelKeys = ["totalLevel0", "totalLevel1", "totalLevel2", "totalLevel3", "totalLevel4"];
    private static readonly string[] WeaponKeys = ["totalWeapons0", "totalWeapons1", "totalWeapons2", "totalWeapons3", "totalWeapons4"];

    private static string LevelKey(int i) => LevelKeys[i];

    private static string WeaponKey(int i) => WeaponKeys[i];
}
