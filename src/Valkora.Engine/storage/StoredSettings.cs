namespace Valkora.Engine;

/// <summary>The engine's stored settings; the host installs a durable <see cref="Current"/> store at start-up.</summary>
public static class StoredSettings
{
    private static readonly EngineLocal<ISettingsStore> s_current = new(static () => new MemorySettingsStore(), resetsWithEngine: false);

    // The changes held back by the write unit open on this engine, or null outside one.
    private static readonly EngineLocal<WriteUnit?> s_unit = new(resetsWithEngine: false);

    public static ISettingsStore Current
    {
        get => s_current.Value;
        set => s_current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True while <see cref="InOneWrite"/> runs its change.</summary>
    public static bool IsInOneWrite => s_unit.Value is not null;

    public static bool HasKey(string key) =>
        s_unit.Value is { } unit && unit.TryGet(key, out SettingValue? held) ? held is not null : s_current.Value.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        s_unit.Value is { } unit && unit.TryGet(key, out SettingValue? held)
            ? held is { Kind: SettingKind.Int } v ? v.IntValue : defaultValue
            : s_current.Value.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Set(SettingChange.OfInt(key, value));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        s_unit.Value is { } unit && unit.TryGet(key, out SettingValue? held)
            ? held is { Kind: SettingKind.Float } v ? v.FloatValue : defaultValue
            : s_current.Value.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Set(SettingChange.OfFloat(key, value));

    public static string GetString(string key, string defaultValue = "") =>
        s_unit.Value is { } unit && unit.TryGet(key, out SettingValue? held)
            ? held is { Kind: SettingKind.String } v ? v.StringValue! : defaultValue
            : s_current.Value.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Set(SettingChange.OfString(key, value));

    public static void DeleteKey(string key) => Set(SettingChange.Delete(key));

    public static void DeleteAll()
    {
        if (s_unit.Value is not null)
        {
            throw new InvalidOperationException("Every stored setting cannot be deleted inside one write.");
        }

        s_current.Value.DeleteAll();
    }

    public static void Save() => s_current.Value.Save();

    /// <summary>
    /// Runs the change with every write through these settings held back, read back as written, and then written in
    /// one all-or-nothing step (<see cref="ISettingsStore.WriteAll"/>): a crash or a full disk leaves all of them or
    /// none. True when they reached the disk. A change that throws writes nothing. Inside an open one, the change
    /// joins it (and true means only that it joined).
    /// </summary>
    public static bool InOneWrite(Action change, bool keepIfFailed = true)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (s_unit.Value is not null)
        {
            change();
            return true;
        }

        var unit = new WriteUnit();
        s_unit.Value = unit;
        try
        {
            change();
        }
        finally
        {
            s_unit.Value = null;
        }

        return unit.Changes.Count == 0 || s_current.Value.WriteAll(unit.Changes, keepIfFailed);
    }

    private static void Set(SettingChange change)
    {
        if (s_unit.Value is { } unit)
        {
            unit.Add(change);
            return;
        }

        ISettingsStore store = s_current.Value;
        if (change.Value is not { } value)
        {
            store.DeleteKey(change.Key);
            return;
        }

        switch (value.Kind)
        {
            case SettingKind.Int: store.SetInt(change.Key, value.IntValue); break;
            case SettingKind.Float: store.SetFloat(change.Key, value.FloatValue); break;
            default: store.SetString(change.Key, value.StringValue!); break;
        }
    }

    private sealed class WriteUnit
    {
        private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

        public List<SettingChange> Changes { get; } = new();

        public void Add(SettingChange change)
        {
            if (_index.TryGetValue(change.Key, out int at))
            {
                Changes[at] = change;
            }
            else
            {
                _index[change.Key] = Changes.Count;
                Changes.Add(change);
            }
        }

        public bool TryGet(string key, out SettingValue? value)
        {
            if (_index.TryGetValue(SettingsCache.Checked(key), out int at))
            {
                value = Changes[at].Value;
                return true;
            }

            value = null;
            return false;
        }
    }
}
