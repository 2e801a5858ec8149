using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace BattleCore;

/// <summary>
/// Makes a unit, an entity or a bullet fire a bullet pattern: builds one emitter per queue entry the difficulty
/// keeps, walks the queue (in order or from a random bag, once or looping), owns the weapon's additive buff and
/// turns attributes and buff into effective delays, bullet speeds and lock-on targets.
/// </summary>
public partial class EmittingSystem : Behaviour
{
    public enum UpdateStep { StartDelay = 0, StartShot = 1, WaitDelay = 2, UpdateIndex = 3, FinishShot = 4 }

    private static readonly EngineLocal<int> lastEmitterId = new(resetsWithEngine: false);

    /// <summary>The updater while it runs this system's step (its frame's pool and bullet updater), else null.</summary>
    internal EmittingUpdater? stepping;

    public EmittingSystemPreset? m_preset;

    /// <summary>Raised when the routine finishes.</summary>
    public event Action? m_shotRoutineFinishedCallbackEvents;

    private bool m_shooting;
    private UpdateStep m_updateStep;
    private int m_nowIndex;
    private float m_delayTimer;
    private readonly List<EmitterParams.EmitterQueue> m_emitterQueuesForRnd = new(32);
    private readonly List<EmitterParams.EmitterQueue> m_keptQueues = new(32);
    private readonly List<Emitter> m_emitterObjList = new(32);
    private BattleUnit? m_ownerUnit;
    private BattleEntity? m_ownerEntity;
    private BattleBullet? m_ownerBullet;
    private bool m_ownersLookedUp;
    private readonly List<IBattleEntity?> lockingExcludes = new(8);
    private readonly ShooterBuffer m_buffer = new();

    public bool m_loop => m_preset?.m_loop ?? false;

    public bool m_atRandom => m_preset?.m_atRandom ?? false;

    public List<EmitterParams.EmitterQueue>? m_emitterQueues => m_preset?.m_emitterQueues;

    public EmittingUtil.AXIS m_axisMove => m_preset?.m_axisMove ?? EmittingUtil.AXIS.X_AND_Z;

    public bool m_inheritAngle => m_preset?.m_inheritAngle ?? false;

    public float atkAddition => m_preset?.m_atkAddition ?? 1f;

    public bool shooting => m_shooting;

    public UpdateStep updateStep => m_updateStep;

    public ShooterBuffer buffer => m_buffer;

    public IReadOnlyList<Emitter> emitters => m_emitterObjList;

    public BattleUnit? ownerUnit { get { LookUpOwners(); return m_ownerUnit; } }

    public BattleEntity? ownerEntity { get { LookUpOwners(); return m_ownerEntity; } }

    public BattleBullet? ownerBullet { get { LookUpOwners(); return m_ownerBullet; } }

    public bool isPlayer => ownerUnit is { isPlayer: true };

    public float bulletFixedSpeedOffset => ownerUnit?.bulletFixedSpeedOffset ?? 0f;

    /// <summary>Hard cap of entries started in one step, so zero effective after delays cannot spin within a frame.</summary>
    public int MaxStartsPerStep => Math.Max(1, m_keptQueues.Count);

    protected override void OnEnable()
    {
        if (m_preset is not null) EmittingUpdater.instance?.AddShot(this);
    }

    protected override void OnDisable()
    {
        m_shooting = false;
        EmittingUpdater.Existing?.RemoveShot(this);
    }

    protected override void Start()
    {
        if (m_preset is not null && m_emitterObjList.Count == 0) InitEmitters();
    }

    public static int NextEmitterId() => ++lastEmitterId.Value;

    private void LookUpOwners()
    {
        if (m_ownersLookedUp) return;
        m_ownerUnit ??= GetComponentInParent<BattleUnit>(true);
        m_ownerEntity ??= GetComponentInParent<BattleEntity>(true);
        m_ownerBullet ??= GetComponentInParent<BulletCarrier>(true)?.bullet as BattleBullet;
        // A system touched before it is parented under its unit keeps looking until it has one.
        m_ownersLookedUp = m_ownerUnit is not null;
    }

    /// <summary>
    /// Holds the owners looked up now for one volley: nothing in a volley parents the system anew, and a system
    /// without a unit would otherwise search its parents again for every bullet. Returns whether it held them.
    /// </summary>
    internal bool HoldOwnersForVolley()
    {
        LookUpOwners();
        if (m_ownersLookedUp) return false;
        m_ownersLookedUp = true;
        return true;
    }

    /// <summary>Ends <see cref="HoldOwnersForVolley"/>: an ownerless system looks again from the next volley.</summary>
    internal void ReleaseOwners(bool held)
    {
        if (held && m_ownerUnit is null) m_ownersLookedUp = false;
    }

    public void SetOwners(BattleUnit? unit, BattleEntity? entity, BattleBullet? bullet)
    {
        m_ownerUnit = unit;
        m_ownerEntity = entity;
        m_ownerBullet = bullet;
        m_ownersLookedUp = true;
    }

    /// <summary>Stops and clears, installs the preset, registers, rebuilds and restarts if the routine ran.</summary>
    public void SetPreset(EmittingSystemPreset? preset)
    {
        bool wasShooting = m_shooting;
        m_shooting = false;
        FinishedAllShot();
        m_preset = preset;
        if (preset is null) return;
        EmittingUpdater.instance?.AddShot(this);
        InitEmitters();
        if (wasShooting) StartShotRoutine();
    }

    /// <summary>Rebuilds the emitters from the preset's entries that the selected difficulty keeps.</summary>
    public void InitEmitters()
    {
        if (m_preset is null) return;
        m_emitterObjList.Clear();
        m_keptQueues.Clear();
        m_refractEmitterList.Clear();
        foreach (var entry in m_preset.m_emitterQueues)
        {
            int difficulty = EnemyFireScale.DifficultyId();
            var p = entry.m_emitParam;
            if (p.m_hardMode != 0 && p.m_hardMode != difficulty) continue;
            m_keptQueues.Add(entry);
            m_emitterObjList.Add(new StandardEmitter(NextEmitterId(), p, this));
            m_refractEmitterList.Add(null);
        }
    }

    public void StartShotRoutine() => StartShotRoutine(m_preset is { m_startDelay: > 0f } p ? p.m_startDelay : 0f);

    public void StartShotRoutine(float startDelay)
    {
        if (m_preset is null || m_emitterObjList.Count == 0) return;
        if (m_loop)
        {
            bool anyWait = false;
            for (int i = 0; i < m_keptQueues.Count && !anyWait; i++) anyWait = EffectiveAfterDelay(i) > 0f;
            if (!anyWait)
            {
                Debug.LogWarning("Cannot shot because loop is true and all AfterDelay of ShotList is zero.");
                return;
            }
        }
        if (m_shooting)
        {
            Debug.LogWarning("Already shooting.");
            return;
        }
        m_delayTimer = startDelay;
        m_shooting = true;
        m_updateStep = startDelay > 0f ? UpdateStep.StartDelay : UpdateStep.StartShot;
        if (m_atRandom)
        {
            m_emitterQueuesForRnd.Clear();
            m_emitterQueuesForRnd.AddRange(m_keptQueues);
            m_nowIndex = m_keptQueues.IndexOf(m_emitterQueuesForRnd[GameRandom.Range(0, m_emitterQueuesForRnd.Count)]);
        }
        else
        {
            m_nowIndex = 0;
        }
    }

    public void PauseShotRoutine() => m_shooting = false;

    public void StopShotRoutine()
    {
        m_shooting = false;
        ResetShotRoutine();
    }

    public void ResetShotRoutine()
    {
        if (m_emitterObjList.Count == 0) return;
        FinishedAllShot();
        if (m_shooting)
        {
            m_shooting = false;
            StartShotRoutine();
        }
    }

    private float EffectiveAfterDelay(int keptIndex)
    {
        float d = m_keptQueues[keptIndex].m_afterDelay;
        if (!isPlayer) d = stepping is { } updater ? updater.ScaledDelay(d) : EnemyFireScale.Delay(d);
        return BufferedEmitDelay(d);
    }

    /// <summary>One step of the routine and then of every emitter (called by the emitting updater).</summary>
    public void UpdateShot(float deltaTime)
    {
        if (m_preset is null || !m_shooting) return;
        int starts = 0;
        bool running = true;
        while (running)
        {
            switch (m_updateStep)
            {
                case UpdateStep.StartDelay:
                    if (m_delayTimer > 0f)
                    {
                        m_delayTimer -= deltaTime;
                        return;
                    }
                    m_updateStep = UpdateStep.StartShot;
                    m_delayTimer = 0f;
                    break;

                case UpdateStep.StartShot:
                    if (starts >= MaxStartsPerStep)
                    {
                        running = false;
                        break;
                    }
                    starts++;
                    if (m_nowIndex >= 0 && m_nowIndex < m_emitterObjList.Count)
                    {
                        var emitter = m_emitterObjList[m_nowIndex];
                        emitter.SetEmittingSys(this);
                        emitter.Shot();
                    }
                    m_updateStep = UpdateStep.WaitDelay;
                    m_delayTimer = 0f;
                    break;

                case UpdateStep.WaitDelay:
                {
                    float w = m_nowIndex >= 0 && m_nowIndex < m_keptQueues.Count ? EffectiveAfterDelay(m_nowIndex) : 0f;
                    if (w > 0f && w > m_delayTimer)
                    {
                        m_delayTimer += deltaTime;
                        running = false;
                        break;
                    }
                    m_updateStep = UpdateStep.UpdateIndex;
                    m_delayTimer = 0f;
                    break;
                }

                case UpdateStep.UpdateIndex:
                    if (m_atRandom)
                    {
                        if (m_nowIndex >= 0 && m_nowIndex < m_keptQueues.Count) m_emitterQueuesForRnd.Remove(m_keptQueues[m_nowIndex]);
                        if (m_loop && m_emitterQueuesForRnd.Count == 0) m_emitterQueuesForRnd.AddRange(m_keptQueues);
                        if (m_emitterQueuesForRnd.Count > 0)
                        {
                            var next = m_emitterQueuesForRnd[GameRandom.Range(0, m_emitterQueuesForRnd.Count)];
                            m_nowIndex = m_keptQueues.IndexOf(next);
                            m_updateStep = UpdateStep.StartShot;
                            break;
                        }
                    }
                    else if (m_loop || m_nowIndex < m_keptQueues.Count - 1)
                    {
                        m_nowIndex = m_nowIndex + 1 >= m_keptQueues.Count ? 0 : m_nowIndex + 1;
                        m_updateStep = UpdateStep.StartShot;
                        break;
                    }
                    m_updateStep = UpdateStep.FinishShot;
                    m_shooting = false;
                    m_shotRoutineFinishedCallbackEvents?.Invoke();
                    running = false;
                    break;

                default:
                    running = false;
                    break;
            }
        }

        UpdateChains(deltaTime);
        for (int i = 0; i < m_emitterObjList.Count; i++) m_emitterObjList[i].Update(deltaTime);
    }

    /// <summary>Every emitter finishes its shot, every chain ends, then <see cref="Clear"/>.</summary>
    public void FinishedAllShot()
    {
        for (int i = 0; i < m_emitterObjList.Count; i++) m_emitterObjList[i].FinishedShot();
        EndChains();
        Clear();
    }

    /// <summary>Every emitter drops its linked-bullet lines and alignment data; every chain ends.</summary>
    public void Clear()
    {
        for (int i = 0; i < m_emitterObjList.Count; i++) m_emitterObjList[i].Clear();
        EndChains();
    }

    public void AddBuffer(ShooterBuffer buffer) => m_buffer.Add(buffer);

    public void ClearBuffer() => m_buffer.Clear();

    /// <summary>Speed bonus added to a base speed: buffer and attribute speeds, plus the attribute's fraction of it.</summary>
    public float BufferedBulletSpeed(float baseSpeed)
    {
        var entity = ownerEntity;
        return entity is null ? 0f : SpeedBonus(entity.GetAttribute(), baseSpeed);
    }

    private float SpeedBonus(BattleAttribute a, float baseSpeed)
    {
        float s = m_buffer.bulletSpeed + a.bulletSpeed;
        if (a.bulletSpeedP > 0f) s += a.bulletSpeedP * baseSpeed;
        return s;
    }

    public float BufferedBetweenDelay(float delay)
    {
        var entity = ownerEntity;
        if (entity is null) return delay;
        var a = entity.GetAttribute();
        return 1f / ((1f / (a.cooldown + delay + m_buffer.cooldown)) * (a.atkRate + 1f + m_buffer.atkRate));
    }

    public float BufferedEmitDelay(float delay)
    {
        var entity = ownerEntity;
        if (entity is null) return delay;
        var a = entity.GetAttribute();
        return 1f / ((1f / (a.loopDelay + delay + m_buffer.loopDelay)) * (a.loopRate + 1f + m_buffer.loopRate));
    }

    public float GetLockingDistance() => m_buffer.lockingDis;

    /// <summary>The owner's closest target in locking range not locked since the last fire (closest first always).</summary>
    public IBattleEntity? GetLockTarget(EmitterParams.LockTargetPattern pattern)
    {
        _ = pattern;
        var entity = ownerEntity;
        if (entity is null) return null;
        var target = entity.GetClosestTarget(m_buffer.lockingDis, lockingExcludes, false);
        lockingExcludes.Add(target);
        return target;
    }

    /// <summary>Player bullets home on the player's homing enemy, others on the player.</summary>
    public Transform? GetHomingTarget(BattleBulletBase bullet)
    {
        _ = bullet;
        var updater = EmittingUpdater.instance;
        if (updater is null) return null;
        return isPlayer ? updater.GetHomingEnemy() : updater.player;
    }

    public void SetBulletProperties(BattleBullet bullet)
    {
        ownerEntity?.SetBulletProperties(bullet, this);
        bullet.parenBullet = ownerBullet;
    }

    /// <summary>
    /// The stamp and speed bonus of a volley's bullets, made once for all of them: the same as
    /// <see cref="SetBulletProperties"/> and <see cref="BufferedBulletSpeed"/> bullet by bullet, since the owners are
    /// held and nothing a shot does changes the attributes they read.
    /// </summary>
    internal VolleyStamp StampVolley(float baseSpeed)
    {
        var entity = ownerEntity;
        if (entity is null) return new VolleyStamp(false, default, 0f, ownerBullet);
        var stamp = DamageCalculator.StampOf(this, entity, out var asRebuilt);
        // Rebuilt just now from sources the stamp only read, the record is what another rebuild would make.
        float bonus = asRebuilt is not null ? SpeedBonus(asRebuilt, baseSpeed) : BufferedBulletSpeed(baseSpeed);
        return new VolleyStamp(true, stamp, bonus, ownerBullet);
    }

    /// <summary>What every bullet of one volley is given.</summary>
    internal readonly record struct VolleyStamp(bool owned, DamageCalculator.BulletStamp stamp, float speedBonus, BattleBullet? parent)
    {
        public void Apply(BattleBullet bullet)
        {
            if (owned) stamp.Apply(bullet);
            bullet.parenBullet = parent;
        }
    }

    public void OnFire(Emitter emitter)
    {
        lockingExcludes.Clear();
        ownerEntity?.OnFire(this, emitter);
    }
}
