using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace BattleCore;

/// <summary>
/// The battle clock: once a frame it measures the frame in units of 1/60 s; the bullets and the emitters then move
/// with the battle time step (0 while paused), in that order. The clock owns the battle frame (<see cref="BattleFrame"/>)
/// and walks it.
/// </summary>
public sealed class GameTimer : SingletonMono<GameTimer>
{
    public const float FIXED_DELTA_TIME_BASE = 1f / 60f;

    private static readonly EngineLocal<int> s_vSyncCount = new(resetsWithEngine: false);

    /// <summary>Vertical sync setting the fixed step follows: 0 off, 1 every frame, 2 every second frame.</summary>
    public static int VSyncCount { get => s_vSyncCount.Value; set => s_vSyncCount.Value = value; }

    private static readonly EngineLocal<int> s_screenRefreshRate = new(static () => 60, resetsWithEngine: false);

    /// <summary>The screen's refresh rate used with vertical sync.</summary>
    public static int ScreenRefreshRate { get => s_screenRefreshRate.Value; set => s_screenRefreshRate.Value = value; }

    private EmittingUtil.TIME m_deltaTimeType = EmittingUtil.TIME.DELTA_TIME;
    private float m_deltaTime;
    private float m_deltaTimeUnscaled;
    private float m_deltaTimeFixed;
    private float m_deltaFrameCount;
    private float m_deltaFrameCountUnscaled;
    private float m_deltaFrameCountFixed;
    private float m_totalFrameCount;
    private float m_totalFrameCountUnscaled;
    private float m_totalFrameCountFixed;
    private bool m_pausing;

    /// <summary>The clock when one exists; never creates it.</summary>
    public static GameTimer? Existing => Alive;

    public EmittingUtil.TIME deltaTimeType { get => m_deltaTimeType; set => m_deltaTimeType = value; }

    public bool pausing => m_pausing;

    public float deltaTime => m_pausing ? 0f : m_deltaTimeType switch
    {
        EmittingUtil.TIME.UNSCALED_DELTA_TIME => m_deltaTimeUnscaled,
        EmittingUtil.TIME.FIXED_DELTA_TIME => m_deltaTimeFixed,
        _ => m_deltaTime,
    };

    public float deltaFrameCount => m_pausing ? 0f : m_deltaTimeType switch
    {
        EmittingUtil.TIME.UNSCALED_DELTA_TIME => m_deltaFrameCountUnscaled,
        EmittingUtil.TIME.FIXED_DELTA_TIME => m_deltaFrameCountFixed,
        _ => m_deltaFrameCount,
    };

    public float totalFrameCount => m_deltaTimeType switch
    {
        EmittingUtil.TIME.UNSCALED_DELTA_TIME => m_totalFrameCountUnscaled,
        EmittingUtil.TIME.FIXED_DELTA_TIME => m_totalFrameCountFixed,
        _ => m_totalFrameCount,
    };

    protected override void DoAwake() => UpdateTimes();

    public void Pause() => m_pausing = true;

    public void Resume() => m_pausing = false;

    /// <summary>Measures the frame: deltas, the fixed step of the refresh reference, frame counts and totals.</summary>
    public void UpdateTimes()
    {
        m_deltaTime = Time.DeltaTime;
        m_deltaTimeUnscaled = Time.UnscaledDeltaTime;
        float refresh = VSyncCount switch
        {
            1 => ScreenRefreshRate,
            2 => ScreenRefreshRate / 2f,
            _ => Application.TargetFrameRate,
        };
        m_deltaTimeFixed = refresh > 0f ? 60f / refresh * FIXED_DELTA_TIME_BASE : 0f;
        m_deltaFrameCount = m_deltaTime / FIXED_DELTA_TIME_BASE;
        m_deltaFrameCountUnscaled = m_deltaTimeUnscaled / FIXED_DELTA_TIME_BASE;
        m_deltaFrameCountFixed = m_deltaTimeFixed / FIXED_DELTA_TIME_BASE;
        if (!m_pausing)
        {
            m_totalFrameCount += m_deltaFrameCount;
            m_totalFrameCountUnscaled += m_deltaFrameCountUnscaled;
            m_totalFrameCountFixed += m_deltaFrameCountFixed;
        }
    }

    private BattleFrame? m_frame;

    /// <summary>The battle frame this clock walks: the battle's managers register their steps under its phases.</summary>
    public BattleFrame frame => m_frame ??= NewFrame();

    private BattleFrame NewFrame()
    {
        var made = new BattleFrame(this);
        made.Register(BattlePhase.Clock, Measure);
        return made;
    }

    private void Measure(float _) => UpdateTimes();

    // The clock slot runs in the engine's simulation phase, before every Update, so bullets and emitters move before
    // the stage and the units read them.
    protected override void OnEnable()
    {
        base.OnEnable();
        frame.Attach();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_frame?.Detach();
    }

    /// <summary>The clock's part of the battle frame: measure, move every bullet, then run every emitting system.</summary>
    public void Step() => frame.Run(BattleFrameSlot.Clock, Time.DeltaTime, Time.UnscaledDeltaTime);
}
