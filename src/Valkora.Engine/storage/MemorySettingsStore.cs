/*
 * Puts one lock around a SettingsCache, which does no locking of its own, so threads can share the
 * store. Each method takes the lock for a single cache call, which means a read followed by a
 * write is two steps and another thread may come in between.
 */
namespace Valkora.Engine;

/// <summary>Stored settings kept in memory only (tests, and the default before the host installs a durable store).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly object _gate = new();
    private readonly SettingsCache _cache;

    public MemorySettingsStore()
        : this(new SettingsCache())
    {
    }

    // A store over values already read, such as a read-only copy of a settings file.
    internal MemorySettingsStore(SettingsCache values) => _cache = values;

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _cache.HasKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _cache.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _cache.Set(key, SettingValue.OfInt(value));
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _cache.GetFloat(key, defaultValue);
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate)
        {
            _cache.Set(key, SettingValue.OfFloat(value));
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _cache.GetString(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        // Checked before anything is stored, because the cache hands back a string setting without
        // testing it for null.
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _cache.Set(key, SettingValue.OfString(value));
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _cache.Delete(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _cache.Clear();
        }
    }

    public bool WriteAll(IReadOnlyList<SettingChange> changes, bool keepIfFailed = true)
    {
        ArgumentNullException.ThrowIfNull(changes);
        // The whole list is applied under one lock, so a reader sees all of the changes or none.
        lock (_gate)
        {
            _cache.Apply(changes);
        }

        // No disk write is involved that could fail, so keepIfFailed has no effect.
        return true;
    }

    public void Save()
    {
    }

    /// <summary>
    /// Nothing is released, and the values stay readable afterwards.
    /// </summary>
    public void Dispose()
    {
    }
}
