/*
 * Keeps one typed value per key, so setting a key as another kind replaces the earlier value.
 * Getters compare the stored kind and do not convert: a key set to int 3 gives GetFloat's default,
 * not 3.
 */
namespace Valkora.Engine;

/// <summary>The typed in-memory map both stores read from; callers hold the lock.</summary>
internal sealed class SettingsCache
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(Checked(key));

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(Checked(key), out SettingValue v) && v.Kind == SettingKind.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(Checked(key), out SettingValue v) && v.Kind == SettingKind.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(Checked(key), out SettingValue v) && v.Kind == SettingKind.String ? v.StringValue! : defaultValue;

    public void Set(string key, SettingValue value) => _values[Checked(key)] = value;

    public void Delete(string key) => _values.Remove(Checked(key));

    public void Clear() => _values.Clear();

    public void Apply(IReadOnlyList<SettingChange> changes)
    {
        // Applied in list order, so the last change of a key wins: setting "a" and then deleting
        // it leaves no "a".
        foreach (SettingChange change in changes)
        {
            if (change.Value is { } value) _values[change.Key] = value;
            else _values.Remove(change.Key);
        }
    }

    /// <summary>
    /// SettingChange runs this too, so a null key fails when the change is made, before any write
    /// begins.
    /// </summary>
    internal static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
