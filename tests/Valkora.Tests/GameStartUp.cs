using System.Reflection;
using System.Runtime.CompilerServices;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Xunit.Sdk;

[assembly: Valkora.Tests.OwnEngineContext]

namespace Valkora.Tests;

internal static class GameStartUp
{
    /// <summary>
    /// The names and the template library the game hands the engine at start-up, as the desktop does before the
    /// first scene; then each test gets an engine context of its own, so tests run side by side.
    /// </summary>
    [ModuleInitializer]
    internal static void Apply()
    {
        GameIdentity.Apply(null);
        GameTemplates.Install();
        EngineContext.IsolateUnenteredCalls();
        // Tests side by side keep many pool threads busy; the in-process server's and the client's answers must
        // not wait behind them for a thread, or a road's real-time waits run out.
        ThreadPool.GetMinThreads(out int workers, out int ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(ports, 64));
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
