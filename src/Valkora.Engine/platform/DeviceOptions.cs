namespace Valkora.Engine;

/// <summary>What the host tells <see cref="Device"/> at start-up; unset members are detected.</summary>
public sealed class DeviceOptions
{
    /// <summary>The data folder (stored settings, logs, device id); null resolves the default folder.</summary>
    public string? DataPath { get; init; }

    public SystemLanguage? LanguageOverride { get; init; }

    public RuntimePlatform? Platform { get; init; }

    public bool? DeveloperBuild { get; init; }
}
