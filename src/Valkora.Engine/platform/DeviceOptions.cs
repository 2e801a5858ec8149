namespace Valkora.Engine;

/// <summary>What the host tells <see cref="Device"/> at start-up; unset members are detected.</summary>
public sealed class DeviceOptions
{
    /// <summary>The data folder (stored settings, logs, device id); null resolves the default folder.</summary>
    public string? DataPath { get; init; }

    /// <summary>The product's name as players see it (window title, logs); empty when the host names none.</summary>
    public string ProductName { get; init; } = string.Empty;

    /// <summary>Name of the default data folder under the user's data directory; needed when DataPath is unset.</summary>
    public string? DataFolderName { get; init; }

    /// <summary>Environment variable that, set to "1", makes <see cref="Device.IsDeveloperBuild"/> true; null for none.</summary>
    public string? DeveloperSwitch { get; init; }

    public SystemLanguage? LanguageOverride { get; init; }

    public RuntimePlatform? Platform { get; init; }

    public bool? DeveloperBuild { get; init; }
}
