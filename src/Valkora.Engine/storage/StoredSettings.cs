namespace Valkora.Engine;

/// <summary>The engine's stored settings; the host installs a durable <see cref="Current"/> store at start-up.</summary>
public static class StoredSettings
{
    private static readonly EngineLocal<ISettingsStore> s_current = new(static () => new MemorySettingsStore(), resetsWithEngine: false);

    public static ISettingsStore Current
    {
        get => s_current.Value;
        set => s_current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => s_current.Value.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => s_current.Value.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => s_current.Value.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => s_current.Value.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => s_current.Value.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => s_current.Value.GetString(key, defaultValue);

    public static void SetString(string key, string value) => s_current.Value.SetString(key, value);

    public static void DeleteKey(string key) => s_current.Value.DeleteKey(key);

    public static void DeleteAll() => s_current.Value.DeleteAll();

    public static void Save() => s_current.Value.Save();
}
