using System.Runtime.CompilerServices;

namespace Valkora.Desktop.Tests;

internal static class DesktopStartUp
{
    /// <summary>The template library the desktop installs at start-up, before the scenes these tests open.</summary>
    [ModuleInitializer]
    internal static void Apply() => Valkora.App.GameTemplates.Install();
}
