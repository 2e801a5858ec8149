using System.Numerics;
using BattleCore;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// A pooled bullet's flight: what Shot sets up and how UpdateMove integrates speed, clamps, turning, homing,
/// weaving, pause windows, expiry, scroll compensation and the lock-on beam. Moved only by the bullet updater.
/// </summary>
/// <remarks>
/// Budget per bullet per frame (straight flight): one age and expiry check, one speed update, one pose read and
/// one position write; rotation is rewritten only when a rule turns it. No allocation, no service calls.
/// </remarks>
public class BattleBulletBase : ReusableMono
{
    protected Transform m_transformCache = null!;
    protected Emitter? m_parentEmitter;
    protected float m_angle;
    protected float m_accelSpeed;
    protected float m_accelTurn;
    protected bool m_lockingFlag;
    protected IBattleEntity? m_lockEntity;
    protected bool m_homing;
    protected Transform? m_homingTarget;
    protected float m_homingAngleSpeed;
    public float m_homingRadius = -1f;
    public float m_homingEscapedRadius = -1f;
    public float m_homingTime = -1f;
    protected bool m_sinWave;
    protected float m_sinWaveSpeed;
    protected float m_sinWaveRangeSize;
    protected bool m_sinWaveInverse;
    protected bool m_pauseAndResume;
    protected float m_pauseTime;
    protected float m_resumeTime;
    protected bool m_useAutoRelease;
    protected float m_autoReleaseTime;
    protected EmittingUtil.AXIS m_axisMove = EmittingUtil.AXIS.X_AND_Y;
    protected bool m_useMaxSpeed;
    protected float m_maxSpeed;
    protected bool m_useMinSpeed;
    protected float m_minSpeed;
    protected float m_speed;
    protected float m_baseAngle;
    protected float m_selfFrameCnt;
    protected float m_selfTimeCount;
    protected bool m_homingFinised;
    protected TentacleBulletSlot? m_tentacleBullet;
    protected bool m_shooting;
    private int m_uniqueId;
    public int shotIndex = -1;
    public int wayIndex = -1;
    public int loopIndex = -1;
    public bool isPlayerBullet;
    protected float m_fixedSpeedOffset;
    protected float m_fixedSpeedOffsetInPanle;
    protected bool m_homingEscaping;
    protected float m_selfDistance;

    // The turning step of the last frame length, and that length's turn in degrees.
    private Quaternion m_turnStep = Quaternion.Identity;
    private float m_turnStepAngle;

    // Slot in the bullet updater's list while registered; -1 otherwise.
    internal int m_updaterSlot = -1;

    // What the updater's hit test reads: the sphere, its world radius (set at Shot) and whether it sits on the pivot.
    internal SphereCollider? m_hitCollider;
    internal Rigidbody? m_hitBody;
    internal float m_hitRadius;
    internal bool m_hitCentred = true;
    // The collider is tested by the updater (not by the physics world), on this layer (read at Shot and SetLayer).
    internal bool m_hitTested;
    internal int m_hitLayer;

    public Emitter? parentEmitter => m_parentEmitter;

    public int uniqueId => m_uniqueId;

    public float selfDistance => m_selfDistance;

    public bool m_locking => m_lockingFlag;

    public IBattleEntity? m_lockBattleEntity => m_lockEntity;

    public bool shooting => m_shooting;

    public float speed => m_speed;

    public float age => m_selfTimeCount;

    public bool homingFinished => m_homingFinised;

    public bool homingEscaping => m_homingEscaping;

    public Transform? homingTarget => m_homingTarget;

    public float fixedSpeedOffsetInPlane => m_fixedSpeedOffsetInPanle;

    protected override void Awake()
    {
        // The arms are built before the pooled object gathers the renderers it switches, so they park with it.
        m_tentacleBullet = GetComponent<TentacleBulletSlot>();
        m_tentacleBullet?.Build();
        base.Awake();
        m_transformCache = Transform;
        m_hitCollider = GetComponent<SphereCollider>();
        m_hitBody = GetComponent<Rigidbody>();
    }

    /// <summary>The hit sphere's world radius and placement, read once a shot (bullets do not change size in flight).</summary>
    private void CacheHitSphere()
    {
        var c = m_hitCollider;
        m_hitTested = c is not null && c.TestedByOwner;
        m_hitLayer = GameObject.Layer;
        if (c is null) return;
        var s = m_transformCache.LossyScale;
        m_hitRadius = MathF.Abs(c.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        m_hitCentred = c.Center == Vector3.Zero;
    }

    public override void OnRetrieve()
    {
        base.OnRetrieve();
        PlayParticle(true);
        PlayLegacyAnimation();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_shooting && BulletPool.Existing is not null) RemoveThis();
    }

    protected virtual void AfterShot()
    {
    }

    public void SetHoming(float homingRadius, float escapedRadius, float homingTime)
    {
        m_homingRadius = homingRadius;
        m_homingEscapedRadius = escapedRadius;
        m_homingTime = homingTime;
    }

    public void SetLockBattleEntity(IBattleEntity? entity) => m_lockEntity = entity;

    /// <summary>Starts a shot; a bullet already in flight ignores it.</summary>
    public void Shot(Emitter? parentEmitter, float speed, float angle, float fixedSpeedOffset, float accelSpeed, float accelTurn,
        bool homing, Transform? homingTarget, float homingAngleSpeed, bool sinWave, float sinWaveSpeed, float sinWaveRangeSize, bool sinWaveInverse,
        bool pauseAndResume, float pauseTime, float resumeTime, bool useAutoRelease, float autoReleaseTime,
        EmittingUtil.AXIS axisMove, bool inheritAngle, bool useMaxSpeed, float maxSpeed, bool useMinSpeed, float minSpeed,
        bool locking, IBattleEntity? lockBattleEntity)
    {
        if (m_shooting) return;
        var updater = BulletUpdater.instance;
        m_uniqueId = updater is not null ? updater.GenerateBulletId() : m_uniqueId + 1;
        m_parentEmitter = parentEmitter;
        m_shooting = true;
        if (locking && lockBattleEntity is null)
        {
            RemoveThis();
            return;
        }
        m_speed = speed;
        m_angle = angle;
        m_accelSpeed = accelSpeed;
        m_accelTurn = accelTurn;
        m_homing = homing;
        m_homingTarget = homingTarget;
        m_homingAngleSpeed = homingAngleSpeed;
        m_sinWave = sinWave;
        m_sinWaveSpeed = sinWaveSpeed;
        m_sinWaveRangeSize = sinWaveRangeSize;
        m_sinWaveInverse = sinWaveInverse;
        m_pauseAndResume = pauseAndResume;
        m_pauseTime = pauseTime;
        m_resumeTime = resumeTime;
        m_useAutoRelease = useAutoRelease;
        m_autoReleaseTime = autoReleaseTime;
        m_axisMove = axisMove;
        m_useMaxSpeed = useMaxSpeed;
        m_maxSpeed = maxSpeed;
        m_useMinSpeed = useMinSpeed;
        m_minSpeed = minSpeed;
        m_lockingFlag = locking;
        m_lockEntity = lockBattleEntity;

        var emit = parentEmitter?.emitTransform;
        SetFixedSpeedOffset(fixedSpeedOffset, emit);

        m_baseAngle = 0f;
        float baseAngle = 0f;
        if (inheritAngle && parentEmitter is { lockOnShot: false } && emit is not null)
        {
            var e = emit.EulerAngles;
            baseAngle = m_axisMove == EmittingUtil.AXIS.X_AND_Z ? e.Y : e.Z;
            m_baseAngle = baseAngle;
        }
        var t = m_transformCache;
        var euler = t.EulerAngles;
        if (m_axisMove == EmittingUtil.AXIS.X_AND_Z) euler.Y = baseAngle - m_angle;
        else euler.Z = baseAngle + m_angle;
        t.EulerAngles = euler;

        if (parentEmitter is not null && parentEmitter.m_useRestriction && parentEmitter.m_restrictionParam.m_allInLine && shotIndex > 0 && updater is not null)
            t.Rotation = updater.GetAllInLineRotation(parentEmitter.id, wayIndex);

        if (updater is not null) t.Position = updater.GetPosInBulletPlane(t.Position);
        m_selfFrameCnt = 0f;
        m_selfTimeCount = 0f;
        m_selfDistance = 0f;
        CacheHitSphere();
        AfterShot();
    }

    private void SetFixedSpeedOffset(float fixedSpeedOffset, Transform? emit)
    {
        m_fixedSpeedOffset = fixedSpeedOffset;
        m_fixedSpeedOffsetInPanle = 0f;
        if (fixedSpeedOffset == 0f) return;
        var updater = BulletUpdater.instance;
        var cam = updater?.bulletCamera;
        if (updater is null || cam is null) return;
        var ep = emit?.Position ?? m_transformCache.Position;
        float cx = cam.Transform.Position.X;
        var probe = m_axisMove == EmittingUtil.AXIS.X_AND_Z ? new Vector3(cx, ep.Y, 1f) : new Vector3(cx, 1f, ep.Z);
        var projected = updater.GetPosInBulletPlane(probe);
        m_fixedSpeedOffsetInPanle = (m_axisMove == EmittingUtil.AXIS.X_AND_Z ? projected.Z : projected.Y) * m_fixedSpeedOffset;
    }

    /// <summary>One frame of flight (bullet updater only).</summary>
    public virtual void UpdateMove(float deltaTime)
    {
        if (!m_shooting) return;
        m_selfTimeCount += deltaTime;
        float t = m_selfTimeCount;
        if (m_useAutoRelease && m_autoReleaseTime > 0f && t >= m_autoReleaseTime)
        {
            RemoveThis();
            return;
        }
        if (m_pauseAndResume && m_pauseTime >= 0f && m_resumeTime > m_pauseTime && m_pauseTime <= t && t < m_resumeTime) return;
        if (m_lockingFlag)
        {
            UpdateLockOn(deltaTime);
            return;
        }

        var tr = m_transformCache;
        var updater = BulletUpdater.s_current;
        bool local = updater is not null && updater.PoolIsIdentity && ReferenceEquals(tr.Parent, updater.PoolTransform);
        Vector3 oldPos = local ? tr.LocalPosition : tr.Position;
        Quaternion oldRot = local ? tr.LocalRotation : tr.Rotation;
        Quaternion newRot = oldRot;
        bool turned = false;
        bool xz = m_axisMove == EmittingUtil.AXIS.X_AND_Z;

        if (m_homing)
        {
            turned = StepHoming(deltaTime, oldPos, oldRot, xz, ref newRot);
        }
        else if (m_sinWave)
        {
            m_angle += m_accelTurn * deltaTime;
            if (m_sinWaveSpeed > 0f && m_sinWaveRangeSize > 0f)
            {
                float s = MathF.Sin(m_sinWaveSpeed * m_selfFrameCnt / 100f);
                float o = m_angle + m_sinWaveRangeSize * 0.5f * s * (m_sinWaveInverse ? -1f : 1f);
                var e = EulerMath.ToEuler(oldRot);
                if (xz) e.Y = m_baseAngle - o;
                else e.Z = m_baseAngle + o;
                newRot = EulerMath.FromEuler(e);
                turned = true;
            }
            m_selfFrameCnt += GameTimer.Existing?.deltaFrameCount ?? 0f;
        }
        else if (m_accelTurn != 0f)
        {
            // Turning the Euler heading by d is one fixed rotation: about world y before the rotation (x/z plane) or
            // about local z after it (x/y plane). Its sine and cosine are made once per step length.
            float d = m_accelTurn * deltaTime;
            if (d != m_turnStepAngle)
            {
                m_turnStepAngle = d;
                m_turnStep = xz ? EulerMath.AngleAxis(-d, Vector3.UnitY) : EulerMath.AngleAxis(d, Vector3.UnitZ);
            }
            newRot = xz ? m_turnStep * oldRot : oldRot * m_turnStep;
            turned = true;
        }

        m_speed += m_accelSpeed * deltaTime;
        if (m_useMaxSpeed && m_speed > m_maxSpeed) m_speed = m_maxSpeed;
        if (m_useMinSpeed && m_speed < m_minSpeed) m_speed = m_minSpeed;

        var dir = Vector3.Transform(xz ? Vector3.UnitZ : Vector3.UnitY, oldRot);
        var newPos = oldPos + dir * (m_speed * deltaTime);
        if (xz) newPos.Z += m_fixedSpeedOffsetInPanle * deltaTime;
        else newPos.Y += m_fixedSpeedOffsetInPanle * deltaTime;
        m_selfDistance += Vector3.Distance(newPos, oldPos);

        if (local)
        {
            if (turned) tr.SetLocalPositionAndRotation(newPos, newRot);
            else tr.LocalPosition = newPos;
        }
        else if (turned)
        {
            tr.SetPositionAndRotation(newPos, newRot);
        }
        else
        {
            tr.Position = newPos;
        }
        m_tentacleBullet?.UpdateRotate();
    }

    private bool StepHoming(float deltaTime, Vector3 pos, Quaternion rot, bool xz, ref Quaternion newRot)
    {
        if (m_homingTarget is not null)
        {
            var previous = m_homingTarget;
            var sys = m_parentEmitter?.emittingSys;
            m_homingTarget = sys?.GetHomingTarget(this);
            if (m_homingTarget is not null && !ReferenceEquals(m_homingTarget, previous)) m_homingFinised = false;
        }
        if (m_homingTime > 0f && m_homingTime < m_selfTimeCount) m_homingFinised = true;
        var target = m_homingTarget;
        if (!m_homingFinised && m_homingRadius > 0f && target is not null)
        {
            float d = Vector3.Distance(pos, target.Position);
            if (m_homingEscaping)
            {
                if (d > m_homingEscapedRadius) m_homingFinised = true;
            }
            else if (d < m_homingRadius)
            {
                m_homingEscaping = true;
            }
        }
        if (m_homingFinised || target is null || !(m_homingAngleSpeed > 0f)) return false;

        float h = EmittingUtil.GetAngleFromTwoPosition(pos, target.Position, m_axisMove);
        var e = EulerMath.ToEuler(rot);
        float current = xz ? -e.Y : e.Z;
        float stepped = MoveTowardsAngle(current, h, m_homingAngleSpeed * deltaTime);
        if (xz) e.Y = -stepped;
        else e.Z = stepped;
        newRot = EulerMath.FromEuler(e);
        return true;
    }

    /// <summary>Steps an angle towards a target along the shorter arc by at most maxDelta, without overshooting.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = (target - current) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        if (MathF.Abs(delta) <= maxDelta) return current + delta;
        return current + MathF.Sign(delta) * maxDelta;
    }

    private void UpdateLockOn(float deltaTime)
    {
        var target = m_lockEntity;
        if (target is null || target.IsDestroy())
        {
            RemoveThis();
            return;
        }
        m_speed += m_accelSpeed * deltaTime;
        m_selfFrameCnt += GameTimer.Existing?.deltaFrameCount ?? 0f;
        m_selfTimeCount += deltaTime;
        m_selfDistance += m_speed * deltaTime;
        var updater = BulletUpdater.s_current;
        var emitPos = m_parentEmitter?.emitTransform?.Position ?? m_transformCache.Position;
        var e = updater is not null ? updater.GetPosInBulletPlane(emitPos) : emitPos;
        var p = target.GetPosInBattlePlane();
        var toTarget = p - e;
        float len = toTarget.Length();
        m_transformCache.Position = len > 1e-6f ? e + toTarget / len * MathF.Min(len, m_selfDistance) : e;
    }

    /// <summary>Ends the shot and resets the flight state.</summary>
    public void OnFinishedShot()
    {
        if (!m_shooting) return;
        m_homingEscaping = false;
        m_shooting = false;
        m_homingFinised = false;
        m_fixedSpeedOffset = 0f;
        m_fixedSpeedOffsetInPanle = 0f;
        m_parentEmitter = null;
        m_homingTarget = null;
        m_uniqueId = -1;
        shotIndex = -1;
        wayIndex = -1;
        loopIndex = -1;
        m_homingRadius = -1f;
        m_homingEscapedRadius = -1f;
        m_homingTime = -1f;
        m_transformCache.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Finishes the shot, unregisters and goes back to the bullet pool.</summary>
    protected void RemoveThis()
    {
        OnFinishedShot();
        BulletUpdater.Existing?.RemoveBullet(this);
        if (this is BattleBullet b) BulletPool.Existing?.Release(b, false);
    }
}

/// <summary>The arms slot of a bullet (the tentacle kind plugs in here); a plain bullet has none.</summary>
public abstract class TentacleBulletSlot : Component
{
    /// <summary>Makes the arms once, when the bullet object is created.</summary>
    public abstract void Build();

    public abstract void UpdateRotate();
}
