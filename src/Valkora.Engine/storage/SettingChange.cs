namespace Valkora.Engine;

/// <summary>One change of a stored setting, for a write of several settings in one all-or-nothing step.</summary>
public readonly record struct SettingChange
{
    private SettingChange(string key, SettingValue? value)
    {
        Key = SettingsCache.Checked(key);
        Value = value;
    }

    public string Key { get; }

    /// <summary>The new value, or null when the key is deleted.</summary>
    internal SettingValue? Value { get; }

    public bool IsDelete => Value is null;

    public static SettingChange OfInt(string key, int value) => new(key, SettingValue.OfInt(value));

    public static SettingChange OfFloat(string key, float value) => new(key, SettingValue.OfFloat(value));

    public static SettingChange OfString(string key, string value) =>
        new(key, SettingValue.OfString(value ?? throw new ArgumentNullException(nameof(value))));

    public static SettingChange Delete(string key) => new(key, null);
}
