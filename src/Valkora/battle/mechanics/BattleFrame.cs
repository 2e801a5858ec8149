using BattleCore;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The phases of one battle frame, in the order <see cref="BattleFrame.Phases"/> runs them.</summary>
public enum BattlePhase
{
    Clock,
    Bullets,
    Emitters,
    Background,
    Sky,
    Effects,
    Items,
    Units,
    Camera,
    StageState,
    Waves,
    Race,
    Hits,
}

/// <summary>The moment of the engine's frame in which a battle phase runs.</summary>
public enum BattleFrameSlot
{
    /// <summary>The engine's simulation step, before every Update (the battle clock's step).</summary>
    Clock,

    /// <summary>The stage controller's Update.</summary>
    Stage,

    /// <summary>The physics step, once this frame's colliders are placed, before the world's own trigger callbacks.</summary>
    Physics,
}

/// <summary>The time step a battle phase's steps are given.</summary>
public enum BattlePhaseTime
{
    /// <summary>The battle clock's step: the frame in the clock's time kind, 0 while the clock is paused.</summary>
    Battle,

    /// <summary>The frame's scaled time step.</summary>
    Scaled,

    /// <summary>The frame's unscaled time step.</summary>
    Unscaled,

    /// <summary>No time step (0).</summary>
    None,
}

/// <summary>What a paused stage does to a battle phase.</summary>
public enum BattlePhasePause
{
    /// <summary>The phase runs as ever (what it pauses is its own or the clock's business).</summary>
    Runs,

    /// <summary>The phase is skipped while the stage is paused.</summary>
    Skipped,

    /// <summary>The phase runs with a time step of 0 while the stage is paused.</summary>
    Stopped,
}

/// <summary>One row of the battle frame's table.</summary>
public readonly record struct BattlePhaseRow(BattlePhase Phase, BattleFrameSlot Slot, BattlePhaseTime Time, BattlePhasePause Pause);

/// <summary>
/// A battle manager with steps in the battle frame: joining a frame it registers each of its steps under its own
/// phase, leaving it removes them. Whoever owns the manager introduces it to the frame.
/// </summary>
public interface IBattleFrameMember
{
    void JoinFrame(BattleFrame frame);

    void LeaveFrame(BattleFrame frame);
}

/// <summary>
/// One battle frame, written once: the table of named phases in their order, each phase with the steps the battle's
/// managers registered under it, walked once a frame. The battle clock owns the frame and walks its clock slot in
/// the engine's simulation step and its physics slot in the physics step; the stage controller walks the stage slot
/// from its Update, telling the walk whether the stage is paused, and each row says what a paused stage does to it.
/// </summary>
/// <remarks>
/// Steps of one phase run in the order they were registered; a step registered or removed while its slot runs
/// counts from the next walk. Walking allocates nothing: a phase's steps are an array replaced on registration.
/// </remarks>
public sealed class BattleFrame
{
    /// <summary>The battle frame, phase by phase (docs/architecture.md, "One battle frame", lists the same).</summary>
    public static readonly IReadOnlyList<BattlePhaseRow> Phases =
    [
        new(BattlePhase.Clock, BattleFrameSlot.Clock, BattlePhaseTime.None, BattlePhasePause.Runs),
        new(BattlePhase.Bullets, BattleFrameSlot.Clock, BattlePhaseTime.Battle, BattlePhasePause.Runs),
        new(BattlePhase.Emitters, BattleFrameSlot.Clock, BattlePhaseTime.Battle, BattlePhasePause.Runs),
        new(BattlePhase.Background, BattleFrameSlot.Stage, BattlePhaseTime.Scaled, BattlePhasePause.Skipped),
        new(BattlePhase.Sky, BattleFrameSlot.Stage, BattlePhaseTime.Scaled, BattlePhasePause.Skipped),
        new(BattlePhase.Effects, BattleFrameSlot.Stage, BattlePhaseTime.Scaled, BattlePhasePause.Skipped),
        new(BattlePhase.Items, BattleFrameSlot.Stage, BattlePhaseTime.Scaled, BattlePhasePause.Skipped),
        new(BattlePhase.Units, BattleFrameSlot.Stage, BattlePhaseTime.Scaled, BattlePhasePause.Skipped),
        new(BattlePhase.Camera, BattleFrameSlot.Stage, BattlePhaseTime.Scaled, BattlePhasePause.Skipped),
        new(BattlePhase.StageState, BattleFrameSlot.Stage, BattlePhaseTime.Scaled, BattlePhasePause.Skipped),
        new(BattlePhase.Waves, BattleFrameSlot.Stage, BattlePhaseTime.Scaled, BattlePhasePause.Skipped),
        // The race's socket is read while the stage is paused (the opponent's end must not wait); its clock stands.
        new(BattlePhase.Race, BattleFrameSlot.Stage, BattlePhaseTime.Unscaled, BattlePhasePause.Stopped),
        new(BattlePhase.Hits, BattleFrameSlot.Physics, BattlePhaseTime.None, BattlePhasePause.Runs),
    ];

    // The table in an array, and per slot the table's rows it runs, in table order.
    private static readonly BattlePhaseRow[] s_rows = [.. Phases];
    private static readonly int[][] s_slotRows = RowsBySlot();

    private readonly GameTimer m_clock;
    private readonly Action<float>[][] m_steps = new Action<float>[s_rows.Length][];
    private Action? m_simulationStep;
    private Action? m_physicsStep;
    private GameEngine? m_engine;
    private bool m_physicsHooked;
    // Each phase's section of the engine's frame times, when the run measures them.
    private FrameTimes? m_times;
    private int[] m_sections = [];
    private FrameTimes? m_sectionsOf;

    /// <summary>A frame whose battle time is the given clock's step.</summary>
    public BattleFrame(GameTimer clock)
    {
        m_clock = clock;
        for (int p = 0; p < m_steps.Length; p++) m_steps[p] = [];
    }

    /// <summary>
    /// Adds a step under its phase (after the phase's earlier steps); adding the same delegate object again does
    /// nothing, and a step is removed by that object.
    /// </summary>
    public void Register(BattlePhase phase, Action<float> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        int p = RowOf(phase);
        var steps = m_steps[p];
        if (IndexOf(steps, step) >= 0) return;
        m_steps[p] = [.. steps, step];
        if (s_rows[p].Slot == BattleFrameSlot.Physics) HookPhysics();
    }

    public void Unregister(BattlePhase phase, Action<float> step)
    {
        int p = RowOf(phase);
        var steps = m_steps[p];
        int at = IndexOf(steps, step);
        if (at < 0) return;
        m_steps[p] = [.. steps.AsSpan(0, at), .. steps.AsSpan(at + 1)];
    }

    /// <summary>The steps registered under a phase, in the order they run.</summary>
    public IReadOnlyList<Action<float>> StepsOf(BattlePhase phase) => m_steps[RowOf(phase)];

    /// <summary>
    /// Runs the slot's phases in table order, each step with its phase's time: deltaTime and unscaledDeltaTime are
    /// the frame's steps; the battle time is read from the clock when the first phase that runs with it starts (so after
    /// the clock measured). While stagePaused each row's pause rule holds.
    /// </summary>
    public void Run(BattleFrameSlot slot, float deltaTime, float unscaledDeltaTime, bool stagePaused = false)
    {
        float battle = float.NaN;
        foreach (int p in s_slotRows[(int)slot])
        {
            var steps = m_steps[p];
            if (steps.Length == 0) continue;
            BattlePhasePause pause = stagePaused ? s_rows[p].Pause : BattlePhasePause.Runs;
            if (pause == BattlePhasePause.Skipped) continue;
            float dt = pause == BattlePhasePause.Stopped ? 0f : s_rows[p].Time switch
            {
                // Read once, when the first phase that needs it starts: every phase of the walk moves by the same step.
                BattlePhaseTime.Battle => float.IsNaN(battle) ? battle = m_clock.deltaTime : battle,
                BattlePhaseTime.Scaled => deltaTime,
                BattlePhaseTime.Unscaled => unscaledDeltaTime,
                _ => 0f,
            };
            m_times?.Begin(m_sections[p]);
            foreach (var step in steps) step(dt);
            m_times?.End(m_sections[p]);
        }
    }

    /// <summary>Joins the running engine: the clock slot in its simulation step, the physics slot in its physics step.</summary>
    internal void Attach()
    {
        m_engine = GameEngine.Current;
        m_times = m_engine?.FrameTimes;
        if (m_times is { } times && !ReferenceEquals(times, m_sectionsOf))
        {
            m_sectionsOf = times;
            m_sections = new int[s_rows.Length];
            for (int p = 0; p < s_rows.Length; p++) m_sections[p] = times.Section("battle: " + s_rows[p].Phase);
        }

        m_simulationStep ??= RunClockSlot;
        m_engine?.AddSimulationStep(m_simulationStep);
        if (HasPhysicsSteps()) HookPhysics();
    }

    internal void Detach()
    {
        if (m_simulationStep is not null) m_engine?.RemoveSimulationStep(m_simulationStep);
        if (m_physicsHooked && m_physicsStep is not null) Physics.RemoveQueryStep(m_physicsStep);
        m_physicsHooked = false;
        m_engine = null;
        m_times = null;
    }

    private void RunClockSlot() => Run(BattleFrameSlot.Clock, Time.DeltaTime, Time.UnscaledDeltaTime);

    private void RunPhysicsSlot() => Run(BattleFrameSlot.Physics, Time.DeltaTime, Time.UnscaledDeltaTime);

    // The physics step is joined once something runs in it, so a frame without hits makes no physics world.
    private void HookPhysics()
    {
        if (m_physicsHooked || m_engine is null || !ReferenceEquals(m_engine, GameEngine.Current)) return;
        m_physicsStep ??= RunPhysicsSlot;
        Physics.AddQueryStep(m_physicsStep);
        m_physicsHooked = true;
    }

    private bool HasPhysicsSteps()
    {
        foreach (int p in s_slotRows[(int)BattleFrameSlot.Physics])
            if (m_steps[p].Length > 0) return true;
        return false;
    }

    private static int IndexOf(Action<float>[] steps, Action<float> step)
    {
        for (int i = 0; i < steps.Length; i++)
            if (ReferenceEquals(steps[i], step)) return i;
        return -1;
    }

    private static int RowOf(BattlePhase phase)
    {
        for (int p = 0; p < s_rows.Length; p++)
            if (s_rows[p].Phase == phase) return p;
        throw new ArgumentOutOfRangeException(nameof(phase), phase, "not a phase of the battle frame");
    }

    private static int[][] RowsBySlot()
    {
        var slots = Enum.GetValues<BattleFrameSlot>();
        var bySlot = new int[slots.Length][];
        foreach (var slot in slots)
        {
            var rows = new List<int>();
            for (int p = 0; p < s_rows.Length; p++)
                if (s_rows[p].Slot == slot) rows.Add(p);
            bySlot[(int)slot] = [.. rows];
        }

        return bySlot;
    }
}
