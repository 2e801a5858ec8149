namespace Valkora.Engine;

/// <summary>The engine's stored settings; the host installs a durable <see cref="Current"/> store at start-up.</summary>
public static class StoredSettings
{
    private static ISettingsStore s_current = new MemorySettingsStore();

    public static ISettingsStore Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => s_current.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => s_current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => s_current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => s_current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => s_current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => s_current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => s_current.SetString(key, value);

    public static void DeleteKey(string key) => s_current.DeleteKey(key);

    public static void DeleteAll() => s_current.DeleteAll();

    public static void Save() => s_current.Save();
}
