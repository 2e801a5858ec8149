using Valkora.Engine;

namespace Valkora.Core;

/// <summary>The names the game hands the engine at start-up: product, data folder, developer switch and layers.</summary>
public static class GameIdentity
{
    public const string ProductName = "Space Valkora";

    /// <summary>The data folder's name under the user's data directory.</summary>
    public const string DataFolderName = "valkora";

    /// <summary>
    /// Set to "1", this environment variable makes a host that leaves the build undecided (a test's headless host) a
    /// developer build; the desktop executable decides by how it was compiled and never reads it.
    /// </summary>
    public const string DeveloperSwitch = "VALKORA_DEV";

    /// <summary>The physics layers of the battle, by index.</summary>
    public static IReadOnlyDictionary<int, string> LayerNames { get; } = new Dictionary<int, string>
    {
        [10] = "Player_Bullet",
        [11] = "Enemy_Bullet",
        [12] = "Player",
        [13] = "Enemy",
        [14] = "Item",
    };

    /// <summary>Whether the developer tools were compiled in (Debug, or -p:DeveloperBuild=true).</summary>
#if DEVELOPER_BUILD
    public const bool CompiledForDevelopers = true;
#else
    public const bool CompiledForDevelopers = false;
#endif

    /// <summary>
    /// Device options naming this game; a null data path means the game's default folder. A developer build given
    /// as true is one whatever the entry assembly's configuration (a release build made with the developer tools).
    /// </summary>
    public static DeviceOptions DeviceOptions(string? dataPath, bool? developerBuild = null) => new()
    {
        DataPath = dataPath,
        ProductName = ProductName,
        DataFolderName = DataFolderName,
        DeveloperSwitch = DeveloperSwitch,
        DeveloperBuild = developerBuild,
    };

    /// <summary>Tells the engine the game's names: device options for the data folder, and the layer names.</summary>
    public static void Apply(string? dataPath, bool? developerBuild = null)
    {
        Device.Configure(DeviceOptions(dataPath, developerBuild));
        LayerMask.SetLayerNames(LayerNames);
    }
}
