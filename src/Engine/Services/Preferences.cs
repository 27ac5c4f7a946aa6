namespace Lanternfall.Engine;

/// <summary>The preferences store of the current world.</summary>
public static class Preferences
{
    static PreferencesStore S => World.Current.Preferences;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    /// <summary>The stored value of <paramref name="key"/> is not <paramref name="expected"/>: warns once, keeping a copy of the file.</summary>
    public static void Refuse(string key, string expected, string used = null) => S.Refuse(key, expected, used);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
