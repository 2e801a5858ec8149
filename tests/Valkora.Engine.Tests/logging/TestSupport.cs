namespace Valkora.Engine.Tests.Logging;

/// <summary>Tests that replace the console's writers run alone: the console is the process's.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineGlobalStateCollection
{
    public const string Name = "Engine global state";
}

/// <summary>
/// An engine context of the test's own, for tests that replace engine state (log sinks, device options, the shared
/// generator, stored settings, resources, layer names) without a host.
/// </summary>
public sealed class OwnEngineContext : IDisposable
{
    private readonly EngineContext.Scope scope = EngineContext.EnterNew();

    public void Dispose() => scope.Dispose();
}

/// <summary>A fresh temporary folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "valkora-engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Installs a memory sink for the duration of a test.</summary>
public sealed class CapturedLog : IDisposable
{
    public CapturedLog() => PlatformLog.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public void Dispose() => PlatformLog.RemoveSink(Sink);
}
