namespace Valkora.Engine;

public sealed class HeadlessHostOptions
{
    public float FixedStep { get; init; } = 1f / 60f;
    public int Seed { get; init; } = 1;
    /// <summary>Content root; defaults to the content/ folder beside the test binaries.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Keep stored settings in a SQLite file in the data folder instead of memory.</summary>
    public bool DurableSettings { get; init; }
    public bool DrawFrames { get; init; } = true;
    /// <summary>Measure each moment of every frame (<see cref="GameEngine.FrameTimes"/>).</summary>
    public bool MeasureFrameTimes { get; init; }
}

/// <summary>
/// An engine with the headless backend and fixed steps in a fresh temporary data folder: what every test runs on.
/// It runs in an <see cref="EngineContext"/> of its own (the creating call's, when that has no running engine),
/// current for the creating call until Dispose, so hosts on different threads share no state. Dispose destroys every object and deletes the folder.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly EngineContext.Scope _scope;

    private HeadlessHost(HeadlessHostOptions options)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "headless-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        // The host's names (product, folder, developer switch) carry over; only the data folder is the test's.
        var names = Device.Options;
        _scope = EngineContext.EnterForHost();
        Device.Configure(new DeviceOptions
        {
            DataPath = DataPath, ProductName = names.ProductName, DataFolderName = names.DataFolderName, DeveloperSwitch = names.DeveloperSwitch,
        });
        Log = new MemoryLogSink();
        PlatformLog.ClearSinks();
        PlatformLog.AddSink(Log);
        StoredSettings.Current = options.DurableSettings
            ? new SqliteSettingsStore(Path.Combine(DataPath, "settings.db"))
            : new MemorySettingsStore();
        Resources.Current = new ResourceStore(options.ContentRoot ?? ResourceStore.DefaultContentRoot);
        GameRandom.Generator = new RandomGenerator(options.Seed);
        Backend = new HeadlessBackend();
        Engine = new GameEngine(Backend, new EngineOptions { FixedStep = options.FixedStep, DrawFrames = options.DrawFrames, MeasureFrameTimes = options.MeasureFrameTimes });
        Step = options.FixedStep;
    }

    public static HeadlessHost Create(HeadlessHostOptions? options = null) => new(options ?? new HeadlessHostOptions());

    public EngineContext Context => _scope.Context;

    public GameEngine Engine { get; }
    public HeadlessBackend Backend { get; }
    public HeadlessInput Input => Backend.HeadlessInput;
    public MemoryLogSink Log { get; }
    public string DataPath { get; }
    public float Step { get; }

    /// <summary>Runs n frames.</summary>
    public void RunFrames(int n)
    {
        using var scope = EngineContext.Enter(Context);
        for (int i = 0; i < n && Engine.IsRunning; i++)
        {
            Backend.AdvanceRealTime(Step);
            Engine.Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && Engine.IsRunning; i++)
        {
            if (condition()) return true;
            RunFrames(1);
        }
        return condition();
    }

    /// <summary>Runs frames for this many seconds of unscaled time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Round(seconds / Step));

    public void Dispose()
    {
        Engine.Dispose();
        try { StoredSettings.Current.Dispose(); } catch (ObjectDisposedException) { }
        StoredSettings.Current = new MemorySettingsStore();
        PlatformLog.RemoveSink(Log);
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Context.ReleaseHost();
        _scope.Dispose();
    }
}
