using System.Runtime.CompilerServices;

namespace Valkora.Engine.Tests;

internal static class EngineStartUp
{
    /// <summary>The template library as an application without formats of its own installs it: object trees only.</summary>
    [ModuleInitializer]
    internal static void Apply() => TemplateLibrary.Install(new TemplateInstallation());
}
