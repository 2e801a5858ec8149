using Valkora.Engine;

namespace Valkora.Tests.DevTools;

/// <summary>Runs a test as a developer build or as a player's build, whatever the test host is.</summary>
internal static class DeveloperBuildScope
{
    public static void Set(bool developer)
    {
        DeviceOptions device = Device.Options;
        Device.Configure(new DeviceOptions
        {
            DataPath = device.DataPath, ProductName = device.ProductName, DataFolderName = device.DataFolderName,
            DeveloperSwitch = device.DeveloperSwitch, DeveloperBuild = developer,
        });
    }
}
