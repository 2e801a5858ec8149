using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace BattleCore;

/// <summary>The registry of active emitting systems, and the player and homing-target nodes that aiming needs.</summary>
public sealed class EmittingUpdater : SingletonMono<EmittingUpdater>
{
    private Transform? m_Player;
    private readonly List<EmittingSystem> m_emittingSysList = new(2048);
    private readonly HashSet<EmittingSystem> m_emittingSysHashSet = new();
    private Transform? m_HomingEnemy;
    private bool isPause;
    // The bullet pool and updater as the frame's step began, read once for every shot of the step.
    private BulletPool? m_framePool;
    private BulletUpdater? m_frameBullets;
    private EmittingUpdater? m_frameEmitting;
    // The difficulty's scaling of enemy delays and speeds, kept for the rest of the step: nothing a system does in
    // its step changes the difficulty, the stage or its wave, and the systems ask for the same few values each frame.
    private readonly FireScaleMemo m_delays = new();
    private readonly FireScaleMemo m_speeds = new();

    /// <summary>The updater when one exists; never creates it.</summary>
    public static EmittingUpdater? Existing => Alive;

    public Transform? player
    {
        get => EngineObject.IsAlive(m_Player) ? m_Player : null;
        set => m_Player = value;
    }

    public Transform? GetHomingEnemy() => EngineObject.IsAlive(m_HomingEnemy) ? m_HomingEnemy : null;

    public void SetHomingEnemy(Transform? enemy) => m_HomingEnemy = enemy;

    public List<EmittingSystem> emittingSysList => m_emittingSysList;

    public int activeEmittingSysCount => m_emittingSysList.Count;

    public bool IsPaused => isPause;

    public void SetPause(bool pause) => isPause = pause;

    private BattleFrame? m_frame;
    private Action<float>? m_step;

    // The systems run in the battle frame's Emitters phase.
    protected override void DoAwake()
    {
        m_frame = GameTimer.instance?.frame;
        m_step = UpdateShots;
        m_frame?.Register(BattlePhase.Emitters, m_step);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_step is not null) m_frame?.Unregister(BattlePhase.Emitters, m_step);
        m_frame = null;
    }

    /// <summary>The pool during the step (one read a frame), else the pool found or made now.</summary>
    internal BulletPool? Pool => EngineObject.IsAlive(m_framePool) ? m_framePool : BulletPool.instance;

    /// <summary>The bullet updater during the step, else the one found or made now.</summary>
    internal BulletUpdater? Bullets => EngineObject.IsAlive(m_frameBullets) ? m_frameBullets : BulletUpdater.instance;

    /// <summary>
    /// <see cref="BulletUpdater.Existing"/> without the engine look-up while the one read as the step began lives:
    /// the singleton it came from stays that object until it is destroyed.
    /// </summary>
    internal BulletUpdater? ExistingBullets => m_frameBullets is { IsDestroyed: false } bullets ? bullets : BulletUpdater.Existing;

    /// <summary><see cref="Existing"/> without the engine look-up while the one read as the step began lives.</summary>
    internal EmittingUpdater? ExistingEmitting => m_frameEmitting is { IsDestroyed: false } emitting ? emitting : Existing;

    /// <summary><see cref="EnemyFireScale.Delay"/> of the value, worked out once a step.</summary>
    internal float ScaledDelay(float value) => m_delays.Of(EnemyFireScale.Delay, value);

    /// <summary><see cref="EnemyFireScale.BulletSpeed"/> of the value, worked out once a step.</summary>
    internal float ScaledBulletSpeed(float value) => m_speeds.Of(EnemyFireScale.BulletSpeed, value);

    public void AddShot(EmittingSystem sys)
    {
        if (m_emittingSysHashSet.Add(sys)) m_emittingSysList.Add(sys);
    }

    public void RemoveShot(EmittingSystem sys)
    {
        if (m_emittingSysHashSet.Remove(sys)) m_emittingSysList.Remove(sys);
    }

    /// <summary>Every registered system runs one step, last registered first; destroyed ones are dropped.</summary>
    public void UpdateShots(float deltaTime)
    {
        if (isPause) return;
        m_framePool = BulletPool.Existing;
        m_frameBullets = BulletUpdater.Existing;
        m_frameEmitting = Existing;
        m_delays.Clear();
        m_speeds.Clear();
        for (int i = m_emittingSysList.Count - 1; i >= 0; i--)
        {
            if (i >= m_emittingSysList.Count) continue;
            var sys = m_emittingSysList[i];
            if (sys.IsDestroyed)
            {
                m_emittingSysList.RemoveAt(i);
                m_emittingSysHashSet.Remove(sys);
                continue;
            }
            sys.stepping = this;
            try
            {
                sys.UpdateShot(deltaTime);
            }
            finally
            {
                sys.stepping = null;
            }
        }
        m_framePool = null;
        m_frameBullets = null;
        m_frameEmitting = null;
    }

    /// <summary>The last few values a scaling gave within one step, by the value's bits and the scaling installed.</summary>
    private sealed class FireScaleMemo
    {
        private const int Size = 4;
        private readonly float[] m_values = new float[Size];
        private readonly float[] m_results = new float[Size];
        private readonly Func<float, float>?[] m_scales = new Func<float, float>?[Size];
        private int m_count;
        private int m_next;

        public void Clear()
        {
            m_count = 0;
            m_next = 0;
            Array.Clear(m_scales);
        }

        public float Of(Func<float, float> scale, float value)
        {
            int bits = BitConverter.SingleToInt32Bits(value);
            for (int k = 0; k < m_count; k++)
            {
                if (BitConverter.SingleToInt32Bits(m_values[k]) == bits && ReferenceEquals(m_scales[k], scale)) return m_results[k];
            }
            float result = scale(value);
            int at = m_next;
            m_next = (m_next + 1) % Size;
            if (m_count < Size) m_count++;
            m_values[at] = value;
            m_results[at] = result;
            m_scales[at] = scale;
            return result;
        }
    }
}
