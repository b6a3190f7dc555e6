namespace LastWaypoint.Engine;

/// <summary>The current world's preference store, as the game's components reach it.</summary>
public static class Prefs
{
    public static PrefsStore Store
    {
        get => World.Current.Prefs;
        set => World.Current.Prefs = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Saves now; false (and logged) when the file could not be written.</summary>
    public static bool Save() => Store.Save();

    /// <summary>Starts a save now on a worker thread (<see cref="PrefsStore.SaveInBackground"/>).</summary>
    public static void SaveInBackground() => Store.SaveInBackground();
}
