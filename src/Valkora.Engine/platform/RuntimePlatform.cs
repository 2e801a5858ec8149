namespace Valkora.Engine;

/// <summary>Where the game runs.</summary>
public enum RuntimePlatform
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Headless,
}
