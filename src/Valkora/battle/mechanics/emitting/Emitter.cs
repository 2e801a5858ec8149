using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace BattleCore;

/// <summary>Base of emitters: one queue entry's parameters, its emit node and the bullet hand-over.</summary>
public abstract class Emitter
{
    /// <summary>The shortest delay between two shots, in seconds (0.0167, not 1/60).</summary>
    public const float MIN_BETWEEN_DELAY = 0.0167f;

    public event Action? m_shotFiredCallbackEvents;
    public event Action? m_shotFinishedCallbackEvents;

    /// <summary>
    /// This base class only clears the flag, in OnDisable and FinishedShot; raising it is up to the
    /// derived emitter.
    /// </summary>
    protected bool m_shooting;
    /// <summary>
    /// Cache for emitTransform, filled only when the child at the emit-root path was found.
    /// </summary>
    private Transform? m_emitTransform;
    protected EmittingSystem? m_emittingSys;
    protected int m_id = -1;
    protected readonly EmitterParams.Param m_emitParam;

    protected Emitter(int id, EmitterParams.Param param, EmittingSystem system)
    {
        m_id = id;
        m_emitParam = param;
        m_emittingSys = system;
    }

    public virtual bool lockOnShot => false;

    public EmitterParams.Param emitParam => m_emitParam;

    /// <summary>
    /// A negative count means no limit: -1 reads as int.MaxValue, while 0 stays 0.
    /// </summary>
    public int m_bulletNum => m_emitParam.m_bulletNum < 0 ? int.MaxValue : m_emitParam.m_bulletNum;

    public float m_bulletSpeed
    {
        get
        {
            float v = m_emitParam.m_bulletSpeed;
            if (IsPlayerOwner) return v;
            var stepping = m_emittingSys?.stepping;
            return stepping is not null ? stepping.ScaledBulletSpeed(v) : EnemyFireScale.BulletSpeed(v);
        }
    }

    public float m_betweenDelay
    {
        get
        {
            float v = m_emitParam.m_betweenDelay;
            if (IsPlayerOwner) return v;
            var stepping = m_emittingSys?.stepping;
            return stepping is not null ? stepping.ScaledDelay(v) : EnemyFireScale.Delay(v);
        }
    }

    public float m_wayNum => m_emitParam.m_wayNum;

    public float m_pos => m_emitParam.m_pos;

    public float m_angle => m_emitParam.m_angle;

    public EmitterParams.ShiftParam m_shiftParam => m_emitParam.m_shiftParam;

    public EmitterParams.RandomParam m_randomParam => m_emitParam.m_randomParam;

    public EmitterParams.AimingParam m_aimingParam => m_emitParam.m_aimingParam;

    public EmitterParams.TurnParam m_turnParam => m_emitParam.m_turnParam;

    public EmitterParams.DistParam m_distParam => m_emitParam.m_distParam;

    public bool m_useRestriction => m_emitParam.m_useRestriction;

    public EmitterParams.RestrictionParam m_restrictionParam => m_emitParam.m_restrictionParam;

    public EmitterParams.ChainParam m_chainParam => m_emitParam.m_chainParam;

    public bool m_linkBullets => m_emitParam.m_linkBullets;

    public EmittingSystem? emittingSys => m_emittingSys;

    public int id => m_id;

    public bool shooting => m_shooting;

    /// <summary>
    /// An emitter without a system counts as not the player's, so its speed and delay are scaled as
    /// enemy fire.
    /// </summary>
    private bool IsPlayerOwner => m_emittingSys is { isPlayer: true };

    /// <summary>The node bullets leave from: the child at the entry's emit-root path, else the system's own node.</summary>
    public Transform? emitTransform
    {
        get
        {
            // A destroyed node fails this test, which leads to a fresh lookup below.
            if (EngineObject.IsAlive(m_emitTransform)) return m_emitTransform;
            var sys = m_emittingSys;
            if (sys is null || sys.IsDestroyed) return null;
            var root = m_emitParam.m_emitRoot;
            if (!string.IsNullOrEmpty(root))
            {
                var found = sys.Transform.Find(root);
                if (found is not null)
                {
                    m_emitTransform = found;
                    return found;
                }
            }
            // The fallback is not cached, so a child that appears at the path later is still
            // picked up by the next read.
            return sys.Transform;
        }
    }

    public void SetEmittingSys(EmittingSystem sys) => m_emittingSys = sys;

    public virtual void OnDisable() => m_shooting = false;

    public abstract void Update(float deltaTime);

    public abstract void Shot();

    public abstract void Clear();

    public virtual void FiredShot() => m_shotFiredCallbackEvents?.Invoke();

    public virtual void FinishedShot()
    {
        // Cleared before the event is raised, so a listener that reads shooting already sees
        // false.
        m_shooting = false;
        m_shotFinishedCallbackEvents?.Invoke();
    }

    /// <summary>A bullet of the entry's template from the pool at the point, registered with the bullet updater.</summary>
    public BattleBullet? GetBullet(float x, float y, float z, bool forceInstantiate)
    {
        var services = new ShotServices();
        return GetBullet(ref services, new Vector3(x, y, z), forceInstantiate);
    }

    /// <summary>
    /// The pool, the registry and the bullet updater of one run of shots, each looked up where the run first needs
    /// it and kept for the rest: nothing a shot does makes, destroys or replaces them, so every later look-up would
    /// give the same object.
    /// </summary>
    protected struct ShotServices
    {
        public bool poolKnown;
        public bool registryKnown;
        public bool updaterKnown;
        public BulletPool? pool;
        public BulletUpdater? registry;
        public BulletUpdater? updater;
    }

    /// <summary><see cref="GetBullet(float, float, float, bool)"/> through the run's services.</summary>
    protected BattleBullet? GetBullet(ref ShotServices services, Vector3 at, bool forceInstantiate = false)
    {
        var prefab = m_emitParam.m_bulletPrefab;
        if (prefab is null)
        {
            Debug.LogWarning("Cannot generate a bullet because BulletPrefab is not set.");
            return null;
        }
        if (!services.poolKnown)
        {
            var stepping = m_emittingSys?.stepping;
            services.pool = stepping is not null ? stepping.Pool : BulletPool.instance;
            services.poolKnown = true;
        }
        var bullet = services.pool?.Get(prefab, at, forceInstantiate);
        if (bullet is null) return null;
        if (!services.registryKnown)
        {
            var stepping = m_emittingSys?.stepping;
            services.registry = stepping is not null ? stepping.Bullets : BulletUpdater.instance;
            services.registryKnown = true;
        }
        services.registry?.AddBullet(bullet);
        return bullet;
    }

    /// <summary>
    /// <see cref="ShotBullet(BattleBulletBase, float, float, float, bool, Transform, float, bool, IBattleEntity, bool, float, float, bool)"/>
    /// through the run's services, with this emitter's emit node as the caller has it.
    /// </summary>
    protected void ShotBullet(ref ShotServices services, Transform? emit, BattleBulletBase bullet, float speed, float angle, float fixedSpeedOffset,
        bool homing, Transform? homingTarget, float homingAngleSpeed, bool locking, IBattleEntity? lockTarget,
        bool sinWave, float sinWaveSpeed, float sinWaveRangeSize, bool sinWaveInverse)
    {
        // A bullet in flight ignores the shot before it looks the updater up.
        if (bullet.shooting) return;
        if (!services.updaterKnown)
        {
            services.updater = BulletUpdater.instance;
            services.updaterKnown = true;
        }
        var p = m_emitParam;
        var sys = m_emittingSys;
        bullet.Shot(services.updater, this, emit, speed, angle, fixedSpeedOffset, p.m_accelerationSpeed, p.m_useTurn ? p.m_turnParam.m_accelerationSpeed : 0f,
            homing, homingTarget, homingAngleSpeed, sinWave, sinWaveSpeed, sinWaveRangeSize, sinWaveInverse,
            p.m_usePauseAndResume, p.m_pauseTime, p.m_resumeTime, p.m_useAutoRelease, p.m_autoReleaseTime,
            sys?.m_axisMove ?? EmittingUtil.AXIS.X_AND_Z, sys?.m_inheritAngle ?? false,
            p.m_useMaxSpeed, p.m_maxSpeed, p.m_useMinSpeed, p.m_minSpeed, locking, lockTarget);
    }

    public void ShotBullet(BattleBulletBase? bullet, float speed, float angle, float fixedSpeedOffset,
        bool homing, Transform? homingTarget, float homingAngleSpeed, bool locking, IBattleEntity? lockTarget,
        bool sinWave, float sinWaveSpeed, float sinWaveRangeSize, bool sinWaveInverse)
    {
        if (bullet is null || bullet.shooting) return;
        var services = new ShotServices();
        ShotBullet(ref services, emitTransform, bullet, speed, angle, fixedSpeedOffset, homing, homingTarget, homingAngleSpeed,
            locking, lockTarget, sinWave, sinWaveSpeed, sinWaveRangeSize, sinWaveInverse);
    }
}
