namespace Voxalon.Engine;

/// <summary>The current host's preference store in the usual static form.</summary>
public static class PlayerPrefs
{
    private static Storage.IPreferenceStore S => GameHost.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void Save() => S.Save();
    /// <summary>The sets until the scope ends are stored in one transaction (see <see cref="Storage.IPreferenceStore.BeginBatch"/>).</summary>
    public static IDisposable BeginBatch() => S.BeginBatch();
}
