using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit.Sdk;

[assembly: Valkora.Engine.Tests.OwnEngineContext]

namespace Valkora.Engine.Tests;

internal static class EngineStartUp
{
    /// <summary>
    /// The template library as an application without formats of its own installs it (object trees only); then each
    /// test gets an engine context of its own, so tests run side by side.
    /// </summary>
    [ModuleInitializer]
    internal static void Apply()
    {
        TemplateLibrary.Install(new TemplateInstallation());
        EngineContext.IsolateUnenteredCalls();
    }
}

/// <summary>
/// Makes the test's engine context before its body runs (when its constructor has not), so threads and tasks the
/// test starts share it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class OwnEngineContextAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => _ = EngineContext.Current;
}
