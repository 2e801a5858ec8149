namespace Valkora.Engine;

public sealed class EngineOptions
{
    /// <summary>Every frame lasts exactly this many seconds (tests); null = the backend's real clock.</summary>
    public float? FixedStep { get; init; }
    public int TargetFrameRate { get; init; } = 60;
    /// <summary>Frames per second a fixed step is held to (0 = as fast as it runs); the target rate does not apply to it.</summary>
    public int FixedStepFrameRate { get; init; }
    /// <summary>Skip drawing (headless tests that only step logic).</summary>
    public bool DrawFrames { get; init; } = true;
    /// <summary>Measure each moment of every frame (<see cref="GameEngine.FrameTimes"/>).</summary>
    public bool MeasureFrameTimes { get; init; }
}

/// <summary>
/// The engine: scenes, objects, components and the frame loop. One engine runs at a time in an
/// <see cref="EngineContext"/>; the static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>)
/// read the current context's.
/// </summary>
/// <remarks>
/// Order of one frame (<see cref="Step"/>), phase by phase:
/// 1. clock, 2. input, 3. Start of behaviours that went live, 4. fixed steps: as many as the frame's scaled time
/// makes due (zero or more, see <see cref="Time.FixedDeltaTime"/>), each FixedUpdate then the bodies' motion,
/// 5. simulation steps (the game's clocked step, such as its battle clock, registered with
/// <see cref="AddSimulationStep"/>), 6. Update, 7. routines, 8. LateUpdate, 9. physics (placements of this frame,
/// trigger callbacks), 10. end-of-frame routines, 11. deferred destroys, 12. a requested scene load, 13. audio
/// (voices that ended are released), 14. quit if requested, 15. drawing.
/// </remarks>
public sealed class GameEngine : IDisposable
{
    private int _targetFrameRate;
    private readonly List<Action> _simulation = new();
    private readonly List<Action> _simulationRun = new();

    public GameEngine(IPlatformBackend backend, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Context = EngineContext.Current;
        if (Context.Engine is { IsDisposed: false })
            throw new InvalidOperationException("Another engine is still running; dispose it first");
        Backend = backend;
        Options = options;
        Clock = new EngineClock { FixedStep = options.FixedStep };
        Lifecycle = new Lifecycle();
        Objects = new ObjectRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Bodies = new BodySet(this);
        InputSystem = new InputSystem();
        Drawing = new DrawList();
        Context.ResetEngineSlots();
        Context.Engine = this;
        Scenes = new SceneRegistry(this);
        EngineStatics.RunResets();
        EngineAssets.Ensure(Resources.Current);
        TargetFrameRate = options.TargetFrameRate;
        if (options.MeasureFrameTimes)
        {
            FrameTimes = new FrameTimes();
            _sections = new FrameSections(FrameTimes);
        }

        IsRunning = true;
    }

    /// <summary>The time of each moment of the frames so far, when the options ask for it; a game adds sections of its own.</summary>
    public FrameTimes? FrameTimes { get; }

    private readonly FrameSections? _sections;

    // The engine's own sections, named once.
    private sealed class FrameSections(FrameTimes t)
    {
        public readonly int Own = t.Section("game's own (all but presenting)");
        public readonly int Input = t.Section("input");
        public readonly int Starts = t.Section("starts");
        public readonly int Fixed = t.Section("fixed steps");
        public readonly int Simulation = t.Section("simulation steps");
        public readonly int Updates = t.Section("updates");
        public readonly int Routines = t.Section("routines");
        public readonly int LateUpdates = t.Section("late updates");
        public readonly int Physics = t.Section("physics");
        public readonly int EndOfFrame = t.Section("end-of-frame routines and destroys");
        public readonly int SceneLoad = t.Section("scene load");
        public readonly int Audio = t.Section("audio");
        public readonly int UiFrame = t.Section("UI frame (in drawing)");
        public readonly int DrawListBuilt = t.Section("draw list built");
        public readonly int DrawingSubmitted = t.Section("drawing submitted");
        public readonly int Presented = t.Section("presented (backend)");
        public readonly int DrawRequests = t.Section("draw requests", FrameSectionKind.Count);
        public readonly int TextureSwitches = t.Section("texture switches", FrameSectionKind.Count);
    }

    /// <summary>The running engine, or null.</summary>
    public static GameEngine? Current => EngineContext.Current.Engine is { IsDisposed: false } engine ? engine : null;

    /// <summary>The running engine; fails clearly when there is none.</summary>
    public static GameEngine Require => Current ?? throw new InvalidOperationException("No engine is running");

    /// <summary>The context this engine runs in.</summary>
    public EngineContext Context { get; }

    public IPlatformBackend Backend { get; }
    public EngineOptions Options { get; }
    public DrawList Drawing { get; }
    public bool IsRunning { get; private set; }
    public bool IsDisposed { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }

    private JobPool? _jobs;

    /// <summary>The engine's worker threads for work spread over the cores (made at the first use, ended with the engine).</summary>
    public JobPool Jobs => _jobs ??= new JobPool();

    internal EngineClock Clock { get; }
    internal Lifecycle Lifecycle { get; }
    internal ObjectRegistry Objects { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal InputSystem InputSystem { get; }
    internal SceneRegistry Scenes { get; }
    internal BodySet Bodies { get; }

    /// <summary>
    /// False leaves the next frames undrawn while their logic runs as ever (a host drawing one frame in several);
    /// the host then ends such frames itself.
    /// </summary>
    public bool DrawFrame { get; set; } = true;

    /// <summary>Raised once a frame after drawing (the window uses it for screenshots).</summary>
    public event Action? FrameEnded;

    /// <summary>Raised when quitting is done: callbacks ran, nothing else will.</summary>
    public event Action? Quitted;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Backend.SetTargetFrameRate(Clock.FixedStep is null ? Math.Max(0, value) : Math.Max(0, Options.FixedStepFrameRate));
        }
    }

    public int RunningCoroutines => Coroutines.Count;
    public int PerFrameBehaviours => Lifecycle.UpdateListCount;

    /// <summary>
    /// Adds a step to the simulation phase (after Start, before Update); steps run in the order they were added.
    /// Adding one that is already there does nothing.
    /// </summary>
    public void AddSimulationStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (!_simulation.Contains(step)) _simulation.Add(step);
    }

    public void RemoveSimulationStep(Action step) => _simulation.Remove(step);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (!IsRunning) return;
        // Measured only when asked: a null recorder skips each section's timing, arguments and all.
        FrameTimes? t = FrameTimes;
        FrameSections s = _sections!;
        t?.Begin(s.Own);
        Clock.BeginFrame(Backend.RealTimeSeconds);
        t?.Begin(s.Input);
        InputSystem.Poll(Backend.Input, Backend.Graphics.SurfaceHeight);
        t?.End(s.Input);
        t?.Begin(s.Starts);
        Lifecycle.RunStarts();
        t?.End(s.Starts);
        t?.Begin(s.Fixed);
        RunFixedSteps();
        t?.End(s.Fixed);
        t?.Begin(s.Simulation);
        RunSimulation();
        t?.End(s.Simulation);
        t?.Begin(s.Updates);
        Lifecycle.RunUpdates();
        t?.End(s.Updates);
        t?.Begin(s.Routines);
        Coroutines.RunFramePhase();
        t?.End(s.Routines);
        t?.Begin(s.LateUpdates);
        Lifecycle.RunLateUpdates();
        t?.End(s.LateUpdates);
        t?.Begin(s.Physics);
        PhysicsWorld.Current?.Step();
        t?.End(s.Physics);
        t?.Begin(s.EndOfFrame);
        Coroutines.RunEndOfFramePhase();
        Objects.ProcessDeferred();
        t?.End(s.EndOfFrame);
        t?.Begin(s.SceneLoad);
        Scenes.ProcessPendingLoad();
        t?.End(s.SceneLoad);
        t?.Begin(s.Audio);
        Backend.Audio.Update();
        t?.End(s.Audio);
        if (Backend.CloseRequested) QuitRequested = true;
        if (QuitRequested)
        {
            FinishQuit();
            return;
        }

        if (Options.DrawFrames && DrawFrame)
        {
            if (t is null) Drawing.DrawAll(Backend.Graphics);
            else Drawing.DrawAll(Backend.Graphics, t, s.DrawListBuilt, s.DrawingSubmitted, s.Own, s.Presented);
        }
        else
        {
            // The canvases' once-a-frame work (transitions, layout) starts with their drawing; an undrawn frame does it all the same.
            if (Options.DrawFrames && Canvas.Roots.Count > 0) UiFrame.Prepare(force: false);
            t?.End(s.Own);
        }

        if (t is not null)
        {
            if (Backend.Graphics is IDrawCounter counter)
            {
                t.Add(s.DrawRequests, counter.DrawRequests);
                t.Add(s.TextureSwitches, counter.TextureSwitches);
                counter.ResetCounts();
            }

            t.EndFrame();
        }

        FrameEnded?.Invoke();
    }

    /// <summary>The UI frame's section, when frames are measured (the canvases prepare inside drawing).</summary>
    internal int UiFrameSection => _sections?.UiFrame ?? -1;

    private void RunFixedSteps()
    {
        int steps = Clock.TakeFixedSteps();
        for (int i = 0; i < steps && IsRunning; i++)
        {
            Clock.BeginFixedStep();
            try
            {
                Lifecycle.RunFixedUpdates();
                Bodies.Integrate(Clock.FixedDeltaTime, Physics.Gravity);
            }
            finally { Clock.EndFixedStep(); }
        }
    }

    private void RunSimulation()
    {
        if (_simulation.Count == 0) return;
        // A step may add or remove steps; this frame runs the ones there when the phase began.
        _simulationRun.Clear();
        _simulationRun.AddRange(_simulation);
        foreach (var step in _simulationRun)
        {
            if (!_simulation.Contains(step)) continue;
            try { step(); }
            catch (Exception e) { PlatformLog.Error($"Simulation step {step.Method.DeclaringType?.Name}.{step.Method.Name} failed: {e}"); }
        }
        _simulationRun.Clear();
    }

    /// <summary>Runs frames until the application quits or stop says so.</summary>
    public void Run(Func<bool>? stop = null)
    {
        while (IsRunning)
        {
            Step();
            if (stop is not null && stop()) break;
        }
    }

    internal void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every behaviour the application was paused (true) or resumed (false).</summary>
    public void SendApplicationPause(bool paused)
    {
        IsPaused = paused;
        Lifecycle.NotifyPause(paused);
    }

    public void SendApplicationFocus(bool hasFocus)
    {
        IsFocused = hasFocus;
        Lifecycle.NotifyFocus(hasFocus);
    }

    private void FinishQuit()
    {
        Lifecycle.NotifyQuit();
        try { StoredSettings.Save(); }
        catch (Exception e) { PlatformLog.Error($"Saving stored settings at quit failed: {e}"); }
        IsRunning = false;
        Quitted?.Invoke();
    }

    /// <summary>Destroys every object (destroy callbacks run) and releases the engine.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var root in Scenes.AllRoots().ToArray()) Objects.DestroyNow(root);
        IsRunning = false;
        IsDisposed = true;
        _jobs?.Dispose();
        if (Context.Engine == this) Context.Engine = null;
    }
}
