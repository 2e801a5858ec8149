using System.Text.Json;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>
/// The keys and ids of the outside services. They are settings, never source: the game ships
/// "Settings/platform-keys" with blank values, and a "platform-keys.json" in the data folder overrides it. A blank
/// key only makes its service's stand-in log that it is not configured.
/// </summary>
public sealed class PlatformKeys
{
    public const string FileName = "platform-keys.json";
    public const string ContentPath = "Settings/platform-keys";

    public string ironSourceAppKey { get; set; } = string.Empty;
    public string tapjoySdkKey { get; set; } = string.Empty;
    public string appsFlyerDevKey { get; set; } = string.Empty;
    public string appsFlyerAppId { get; set; } = string.Empty;
    public string talkingDataAppId { get; set; } = string.Empty;
    public string talkingDataChannel { get; set; } = string.Empty;
    public string gameAnalyticsGameKey { get; set; } = string.Empty;
    public string thinkingAppId { get; set; } = string.Empty;
    public string secondProductCode { get; set; } = string.Empty;

    private static readonly EngineLocal<PlatformKeys?> s_current = new();

    /// <summary>The keys in use: read once from the data folder's file, else the shipped blanks.</summary>
    public static PlatformKeys Current
    {
        get => s_current.Value ??= Load(Path.Combine(Device.PersistentDataPath, FileName), Resources.LoadText(ContentPath));
        set => s_current.Value = value;
    }

    /// <summary>Reads the keys: the file when it exists and reads, else the shipped text, else all blank.</summary>
    public static PlatformKeys Load(string file, string? shipped)
    {
        if (File.Exists(file))
        {
            try
            {
                return Parse(File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                PlatformLog.Error("The service keys in " + file + " could not be read (" + e.Message + "); the services run unconfigured");
                return new PlatformKeys();
            }
        }
        if (shipped is null) return new PlatformKeys();
        try
        {
            return Parse(shipped);
        }
        catch (JsonException e)
        {
            PlatformLog.Error("The shipped service keys could not be read (" + e.Message + ")");
            return new PlatformKeys();
        }
    }

    private static readonly JsonSerializerOptions Reading = new() { ReadCommentHandling = JsonCommentHandling.Skip };

    public static PlatformKeys Parse(string json) => JsonSerializer.Deserialize<PlatformKeys>(json, Reading) ?? new PlatformKeys();

    /// <summary>Logs "not configured" for a blank key; the service's stand-in still runs.</summary>
    public static bool Check(string service, string key)
    {
        if (!string.IsNullOrWhiteSpace(key)) return true;
        PlatformLog.Info(service + ": not configured (no key in " + FileName + ")");
        return false;
    }
}
