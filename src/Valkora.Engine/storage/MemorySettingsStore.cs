namespace Valkora.Engine;

/// <summary>Stored settings kept in memory only (tests, and the default before the host installs a durable store).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly object gate = new();
    private readonly SettingsCache cache = new();

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return cache.HasKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return cache.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            cache.Set(key, SettingValue.OfInt(value));
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            return cache.GetFloat(key, defaultValue);
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (gate)
        {
            cache.Set(key, SettingValue.OfFloat(value));
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return cache.GetString(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            cache.Set(key, SettingValue.OfString(value));
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            cache.Delete(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            cache.Clear();
        }
    }

    public void Save()
    {
    }

    public void Dispose()
    {
    }
}
