namespace Valkora.Engine;

/// <summary>
/// The stored settings: a durable key-value store of ints, floats and strings. Reading a key stored as another
/// type gives the default.
/// </summary>
public interface ISettingsStore : IDisposable
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Writes every change in one all-or-nothing step: a crash or a full disk leaves all of them or none on disk.
    /// False when they could not be written; then, with <paramref name="keepIfFailed"/>, the values stay in memory
    /// and go to disk with the next write that succeeds (still together), else nothing changes at all.
    /// </summary>
    bool WriteAll(IReadOnlyList<SettingChange> changes, bool keepIfFailed = true);

    /// <summary>Makes everything written so far durable; the SQLite store also folds its journal into the file.</summary>
    void Save();
}
