namespace Valkora.Engine;

/// <summary>The engine's stored settings; the host installs a durable <see cref="Current"/> store at start-up.</summary>
public static class StoredSettings
{
    private static ISettingsStore current = new MemorySettingsStore();

    public static ISettingsStore Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => current.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => current.SetString(key, value);

    public static void DeleteKey(string key) => current.DeleteKey(key);

    public static void DeleteAll() => current.DeleteAll();

    public static void Save() => current.Save();
}
