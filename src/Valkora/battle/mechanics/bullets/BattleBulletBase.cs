using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using BattleCore;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// A bullet: what Shot sets up and how UpdateMove integrates speed, clamps, turning, homing, weaving, pause windows,
/// expiry, scroll compensation and the lock-on beam. Moved only by the bullet updater.
/// </summary>
/// <remarks>
/// The bullet is a slot of the bullet store (pose, speed, age, distance and the flags that pick its frame step)
/// and this handle, which keeps what only some bullets use and names the slot; handles are pooled per template.
/// The updater moves straight, accelerating and turning bullets from the arrays itself; the handle's own
/// UpdateMove runs only for the bullets whose flight needs it (homing, weaving, lock-on, pause, clamps).
/// </remarks>
public class BattleBulletBase : IReusable
{
    // The order of these fields is their order in memory within each kind (references, 4-byte values, flags, structs):
    // what giving a bullet back, taking it again and firing it touch comes first and together, so that cycle reads
    // and writes as few of the handle's cache lines as it can; what only some bullets use lies behind, in m_rare.

    private BulletStore? m_store;
    // The pool of its template (set by the pool when it makes the handle).
    internal BulletPool.PoolingParam? m_poolParam;
    private BulletKind m_kind = null!;
    private GameObject? m_carrier;
    protected Emitter? m_parentEmitter;
    protected Transform? m_homingTarget;
    protected IBattleEntity? m_lockEntity;
    // A combat bullet's hit state (BattleBullet's fields, kept here to lie with the rest of what a take resets).
    private protected IBattleEntity? m_lastCollidedEntity;
    private protected BattleBullet? m_parenBullet;

    // The slot while the bullet is taken from the pool; -1 while it is parked.
    internal int m_slot = -1;
    private int m_uniqueId;
    public int shotIndex = -1;
    public int wayIndex = -1;
    public int loopIndex = -1;
    public float m_homingRadius = -1f;
    public float m_homingEscapedRadius = -1f;
    public float m_homingTime = -1f;
    protected float m_fixedSpeedOffset;
    protected float m_angle;
    protected float m_accelSpeed;
    protected float m_accelTurn;
    protected float m_autoReleaseTime;
    protected EmittingUtil.AXIS m_axisMove = EmittingUtil.AXIS.X_AND_Y;
    protected float m_baseAngle;
    protected float m_selfFrameCnt;
    private protected float m_atk = 1f;
    private protected float m_crit;
    private protected float m_critDamage = 1f;
    private protected int m_pierceCount;

    private bool m_released = true;
    protected bool m_shooting;
    protected bool m_homingFinised;
    protected bool m_homingEscaping;
    private bool m_hidden;
    protected bool m_lockingFlag;
    protected bool m_homing;
    protected bool m_sinWave;
    protected bool m_pauseAndResume;
    protected bool m_useAutoRelease;
    protected bool m_useMaxSpeed;
    protected bool m_useMinSpeed;
    public bool isPlayerBullet;
    // A combat bullet's link switch (BattleBullet's), read by every shot: here it lies on the lines a shot touches.
    private protected bool m_linkTarget;

    private Vector3 m_parkedPosition = ParkedPosition;
    private Rare m_rare = new() { trails = [] };

    /// <summary>
    /// What only some bullets use: the settings a shot keeps only when their switch is on (homing speed, weaving,
    /// pause window, speed clamps; read only under it) and the parts of a bullet with an engine object.
    /// </summary>
    private struct Rare
    {
        public TentacleBulletSlot? tentacleBullet;
        public TrailRenderer[] trails;
        public BulletTransform transform;
        public float homingAngleSpeed;
        public float sinWaveSpeed;
        public float sinWaveRangeSize;
        public float pauseTime;
        public float resumeTime;
        public float maxSpeed;
        public float minSpeed;
        public bool sinWaveInverse;
    }

    /// <summary>Where a parked bullet is said to be.</summary>
    public static readonly Vector3 ParkedPosition = new(999f, 0f, 0f);

    internal void Init(BulletKind kind)
    {
        m_kind = kind;
        m_rare.transform = new BulletTransform(this);
        Awake();
    }

    /// <summary>Runs once when the handle is made.</summary>
    protected virtual void Awake()
    {
    }

    public BulletKind kind => m_kind;

    /// <summary>The bullet's pose, read and written in its slot (or on its engine object when one places it).</summary>
    public BulletTransform Transform => m_rare.transform;

    /// <summary>The engine object that goes with this bullet, when its kind needs one (trails, child emitters, arms) or it was attached.</summary>
    public GameObject? carrier => m_carrier;

    public bool isReleased => m_released;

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

    /// <summary>The store that holds its slot (set while it holds one).</summary>
    internal BulletStore? store => m_store;

    /// <summary>Hit radius in world units.</summary>
    public float hitRadius => m_slot >= 0 ? m_store!.radius[m_slot] : m_kind.radius;

    /// <summary>The physics layer its hits are tested on.</summary>
    public int layer => m_slot >= 0 ? m_store!.layer[m_slot] : m_kind.layer;

    // ---- slot-backed state ----------------------------------------------------------------------------------

    protected float m_speed
    {
        get => m_slot >= 0 ? m_store!.motion[m_slot].speed : 0f;
        set { if (m_slot >= 0) m_store!.motion[m_slot].speed = value; }
    }

    protected float m_selfTimeCount
    {
        get => m_slot >= 0 ? m_store!.motion[m_slot].age : 0f;
        set { if (m_slot >= 0) m_store!.motion[m_slot].age = value; }
    }

    protected float m_selfDistance
    {
        get => m_slot >= 0 ? m_store!.motion[m_slot].distance : 0f;
        set { if (m_slot >= 0) m_store!.motion[m_slot].distance = value; }
    }

    protected float m_fixedSpeedOffsetInPanle
    {
        // The slot's offset is kept only under its flag: a bullet without one leaves the array alone.
        get => m_slot >= 0 && (m_store!.flags[m_slot] & BulletStore.SlotFlags.Offset) != 0 ? m_store.offset[m_slot] : 0f;
        set
        {
            if (m_slot < 0) return;
            var s = m_store!;
            if (value == 0f && (s.flags[m_slot] & BulletStore.SlotFlags.Offset) == 0) return;
            s.offset[m_slot] = value;
            s.Set(m_slot, BulletStore.SlotFlags.Offset, value != 0f);
        }
    }

    internal Vector3 position
    {
        get
        {
            if (m_slot < 0) return m_parkedPosition;
            if ((m_store!.flags[m_slot] & BulletStore.SlotFlags.Attached) != 0 && m_carrier is not null) return m_carrier.Transform.Position;
            return m_store.position[m_slot];
        }
        set
        {
            if (m_slot < 0)
            {
                m_parkedPosition = value;
                return;
            }
            m_store!.position[m_slot] = value;
            if (m_carrier is not null)
            {
                if (m_kind.beam) LayBeam(value, m_store.rotation[m_slot]);
                else m_carrier.Transform.Position = value;
            }
        }
    }

    internal Quaternion rotation
    {
        get
        {
            if (m_slot < 0) return Quaternion.Identity;
            if ((m_store!.flags[m_slot] & BulletStore.SlotFlags.Attached) != 0 && m_carrier is not null) return m_carrier.Transform.Rotation;
            return m_store.rotation[m_slot];
        }
        set
        {
            if (m_slot < 0) return;
            var s = m_store!;
            s.rotation[m_slot] = value;
            s.direction[m_slot] = Vector3.Transform((s.flags[m_slot] & BulletStore.SlotFlags.AxisXZ) != 0 ? Vector3.UnitZ : Vector3.UnitY, value);
            if (m_carrier is not null) m_carrier.Transform.Rotation = value;
        }
    }

    internal void SetPose(Vector3 p, Quaternion q)
    {
        if (m_slot < 0)
        {
            m_parkedPosition = p;
            return;
        }
        var s = m_store!;
        s.position[m_slot] = p;
        s.rotation[m_slot] = q;
        s.direction[m_slot] = Vector3.Transform((s.flags[m_slot] & BulletStore.SlotFlags.AxisXZ) != 0 ? Vector3.UnitZ : Vector3.UnitY, q);
        if (m_carrier is null) return;
        if (m_kind.beam) LayBeam(p, q);
        else m_carrier.Transform.SetPositionAndRotation(p, q);
    }

    /// <summary>
    /// A beam bullet's object lies from the emit point (in the bullet plane) to the bullet, its z scaled to that
    /// length (the template's beam is one unit long along z); without an emitter it is a point at the bullet.
    /// </summary>
    private void LayBeam(Vector3 tip, Quaternion rot)
    {
        var t = m_carrier!.Transform;
        var emit = m_parentEmitter?.emitTransform;
        var scale = m_kind.template.Transform.LocalScale;
        if (emit is null || (m_slot >= 0 && (m_store!.flags[m_slot] & BulletStore.SlotFlags.Attached) != 0))
        {
            t.SetPositionAndRotation(tip, rot);
            t.LocalScale = scale;
            return;
        }
        var updater = BulletUpdater.s_current.Value ?? BulletUpdater.Existing;
        var from = updater is not null ? updater.GetPosInBulletPlane(emit.Position) : emit.Position;
        var d = tip - from;
        float len = d.Length();
        t.SetPositionAndRotation(from, len > 0.001f ? EulerMath.LookRotation(d / len, Vector3.UnitY) : rot);
        t.LocalScale = new Vector3(scale.X, scale.Y, len);
    }

    // ---- pool ---------------------------------------------------------------------------------------------------

    /// <summary>Takes a slot of the store at the point (pool only).</summary>
    internal void TakeSlot(BulletStore store, Vector3 at)
    {
        m_store = store;
        store.Take(this, at, m_kind.look, m_kind.radius, m_kind.layer);
        m_released = false;
        m_hidden = false;
        if (m_kind.needsCarrier)
        {
            if (m_carrier is null || m_carrier.IsDestroyed)
            {
                m_carrier = EngineObject.Instantiate(m_kind.template, BulletPool.Existing?.Transform);
                CarrierMade();
            }
            m_carrier.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            m_carrier.Transform.LocalScale = m_kind.template.Transform.LocalScale;
            m_carrier.SetActive(true);
            // A trail starts where the bullet starts, not at the parking place.
            foreach (var trail in m_rare.trails) trail.Clear();
            store.Set(m_slot, BulletStore.SlotFlags.Carrier, true);
        }
    }

    /// <summary>
    /// Gives the bullet an engine object placed under a parent (a companion's ring): from then on the object's
    /// transform places the bullet, and the hit test follows it.
    /// </summary>
    public GameObject AttachTo(Transform parent)
    {
        if (m_carrier is null || m_carrier.IsDestroyed)
        {
            m_carrier = EngineObject.Instantiate(m_kind.template);
            CarrierMade();
        }
        m_carrier.SetActive(true);
        m_carrier.Transform.SetParent(parent, false);
        m_carrier.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (m_slot >= 0 && (m_store!.flags[m_slot] & BulletStore.SlotFlags.Attached) == 0)
        {
            m_store.Set(m_slot, BulletStore.SlotFlags.Carrier | BulletStore.SlotFlags.Attached, true);
            m_store.attachedCount++;
            // Held, not fired: it still needs an identity of its own for contacts and damage-over-time records.
            if (!m_shooting) m_uniqueId = BulletUpdater.Existing?.GenerateBulletId() ?? m_uniqueId + 1;
        }
        SyncFromCarrier();
        return m_carrier;
    }

    private void CarrierMade()
    {
        var c = m_carrier!;
        c.AddComponent<BulletCarrier>().bullet = this;
        m_rare.trails = c.GetComponentsInChildren<TrailRenderer>(true);
        m_rare.tentacleBullet = c.GetComponent<TentacleBulletSlot>();
        m_rare.tentacleBullet?.Build();
        OnCarrierMade(c);
    }

    /// <summary>The bullet's engine object was just made (once per handle): a kind takes its parts from it here.</summary>
    protected virtual void OnCarrierMade(GameObject carrier)
    {
    }

    /// <summary>Drawn and hit-tested (a blast bullet is neither while its burst plays).</summary>
    public bool isActive => m_slot >= 0 && !m_hidden;

    /// <summary>The store draws its picture this frame.</summary>
    public bool drawn => m_slot >= 0 && m_store!.look[m_slot]?.Sprite is not null;

    /// <summary>The hit test looks at it.</summary>
    public bool hits => m_slot >= 0 && (m_store!.flags[m_slot] & (BulletStore.SlotFlags.Hits | BulletStore.SlotFlags.Attached)) != 0;

    /// <summary>Shows or hides the bullet and lets it hit or not (a blast bullet hides while its burst plays).</summary>
    protected void SetActiveFlag(bool on)
    {
        if (m_slot < 0) return;
        m_hidden = !on;
        m_store!.look[m_slot] = on ? m_kind.look : null;
        m_store.Set(m_slot, BulletStore.SlotFlags.Hits, on && m_store.radius[m_slot] > 0f);
    }

    /// <summary>Reads the pose of an attached bullet's object into its slot (hits and drawing read the slot).</summary>
    internal void SyncFromCarrier()
    {
        if (m_slot < 0 || m_carrier is null || m_carrier.IsDestroyed) return;
        var t = m_carrier.Transform;
        var s = m_store!;
        s.position[m_slot] = t.Position;
        s.rotation[m_slot] = t.Rotation;
        var scale = t.LossyScale;
        s.radius[m_slot] = m_kind.radius / MathF.Max(1e-6f, MathF.Abs(m_kind.template.Transform.LocalScale.X))
            * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }

    /// <summary>An engine object places this bullet (see <see cref="AttachTo"/>).</summary>
    public bool attached => m_slot >= 0 && (m_store!.flags[m_slot] & BulletStore.SlotFlags.Attached) != 0;

    /// <summary>The carrier was destroyed behind the bullet's back.</summary>
    internal bool carrierLost => m_carrier is not null && m_carrier.IsDestroyed;

    internal void DropCarrier()
    {
        if (m_carrier is not null && !m_carrier.IsDestroyed) EngineObject.Destroy(m_carrier);
        m_carrier = null;
        m_rare.tentacleBullet = null;
    }

    public virtual void OnRetrieve()
    {
    }

    /// <summary>Parked by the pool: the shot ends, the slot is freed and a carrier is switched off.</summary>
    public virtual void OnRelease()
    {
        if (m_store is { retiringCount: > 0 }) m_store.FreeMarkedFirst();
        if (m_released) return;
        if (m_shooting) FinishShot(false);
        if (m_slot >= 0 && (m_store!.flags[m_slot] & BulletStore.SlotFlags.Registered) != 0) BulletUpdater.Existing?.RemoveBullet(this);
        m_released = true;
        m_parkedPosition = ParkedPosition;
        if (m_slot >= 0)
        {
            if ((m_store!.flags[m_slot] & BulletStore.SlotFlags.Attached) != 0) m_store.attachedCount--;
            m_store.Free(m_slot);
        }
        if (m_carrier is not null && !m_carrier.IsDestroyed)
        {
            m_carrier.Transform.SetParent(BulletPool.Existing?.Transform, false);
            m_carrier.Transform.Position = ParkedPosition;
            m_carrier.SetActive(false);
        }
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
        Shot(BulletUpdater.instance, parentEmitter, parentEmitter?.emitTransform, speed, angle, fixedSpeedOffset, accelSpeed, accelTurn,
            homing, homingTarget, homingAngleSpeed, sinWave, sinWaveSpeed, sinWaveRangeSize, sinWaveInverse,
            pauseAndResume, pauseTime, resumeTime, useAutoRelease, autoReleaseTime, axisMove, inheritAngle,
            useMaxSpeed, maxSpeed, useMinSpeed, minSpeed, locking, lockBattleEntity);
    }

    /// <summary>
    /// <see cref="Shot(Emitter, float, float, float, float, float, bool, Transform, float, bool, float, float, bool, bool, float, float, bool, float, EmittingUtil.AXIS, bool, bool, float, bool, float, bool, IBattleEntity)"/>
    /// of a bullet not in flight, given the bullet updater and the emitter's emit node as the caller looked them up:
    /// an emitter firing many bullets at once looks them up once.
    /// </summary>
    internal void Shot(BulletUpdater? updater, Emitter? parentEmitter, Transform? emit, float speed, float angle, float fixedSpeedOffset,
        float accelSpeed, float accelTurn, bool homing, Transform? homingTarget, float homingAngleSpeed, bool sinWave, float sinWaveSpeed,
        float sinWaveRangeSize, bool sinWaveInverse, bool pauseAndResume, float pauseTime, float resumeTime, bool useAutoRelease,
        float autoReleaseTime, EmittingUtil.AXIS axisMove, bool inheritAngle, bool useMaxSpeed, float maxSpeed, bool useMinSpeed,
        float minSpeed, bool locking, IBattleEntity? lockBattleEntity)
    {
        if (m_shooting) return;
        m_uniqueId = updater is not null ? updater.GenerateBulletId() : m_uniqueId + 1;
        m_parentEmitter = parentEmitter;
        m_shooting = true;
        if (m_slot >= 0) m_store!.Set(m_slot, BulletStore.SlotFlags.Shooting, true);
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
        m_sinWave = sinWave;
        m_pauseAndResume = pauseAndResume;
        m_useAutoRelease = useAutoRelease;
        m_autoReleaseTime = autoReleaseTime;
        m_axisMove = axisMove;
        m_useMaxSpeed = useMaxSpeed;
        m_useMinSpeed = useMinSpeed;
        // Each read only while its switch is on: a plain shot leaves those lines of the handle alone.
        if (homing) m_rare.homingAngleSpeed = homingAngleSpeed;
        if (sinWave)
        {
            m_rare.sinWaveSpeed = sinWaveSpeed;
            m_rare.sinWaveRangeSize = sinWaveRangeSize;
            m_rare.sinWaveInverse = sinWaveInverse;
        }
        if (pauseAndResume)
        {
            m_rare.pauseTime = pauseTime;
            m_rare.resumeTime = resumeTime;
        }
        if (useMaxSpeed) m_rare.maxSpeed = maxSpeed;
        if (useMinSpeed) m_rare.minSpeed = minSpeed;
        m_lockingFlag = locking;
        m_lockEntity = lockBattleEntity;
        bool xz = m_axisMove == EmittingUtil.AXIS.X_AND_Z;
        if (m_slot >= 0) m_store!.Set(m_slot, BulletStore.SlotFlags.AxisXZ, xz);

        SetFixedSpeedOffset(fixedSpeedOffset, emit, updater);

        m_baseAngle = 0f;
        float baseAngle = 0f;
        if (inheritAngle && parentEmitter is { lockOnShot: false } && emit is not null)
        {
            var e = emit.EulerAngles;
            baseAngle = xz ? e.Y : e.Z;
            m_baseAngle = baseAngle;
        }
        var current = rotation;
        Quaternion rot;
        if (current == Quaternion.Identity)
        {
            // A bullet fresh from the pool: its other Euler angles are 0, so the heading alone is the rotation.
            rot = xz ? EulerMath.AngleAxis(baseAngle - m_angle, Vector3.UnitY) : EulerMath.AngleAxis(baseAngle + m_angle, Vector3.UnitZ);
        }
        else
        {
            var euler = EulerMath.ToEuler(current);
            if (xz) euler.Y = baseAngle - m_angle;
            else euler.Z = baseAngle + m_angle;
            rot = EulerMath.FromEuler(euler);
        }

        if (parentEmitter is not null && parentEmitter.m_useRestriction && parentEmitter.m_restrictionParam.m_allInLine && shotIndex > 0 && updater is not null)
            rot = updater.GetAllInLineRotation(parentEmitter.id, wayIndex);

        var pos = position;
        if (updater is not null) pos = updater.GetPosInBulletPlane(pos);
        SetPose(pos, rot);
        m_selfFrameCnt = 0f;
        m_selfTimeCount = 0f;
        m_selfDistance = 0f;
        SetFlightFlags();
        AfterShot();
    }

    /// <summary>Picks the frame step the updater runs for this bullet, from what the shot set up.</summary>
    private void SetFlightFlags()
    {
        if (m_slot < 0) return;
        var s = m_store!;
        int i = m_slot;
        bool pauses = m_pauseAndResume && m_rare.pauseTime >= 0f && m_rare.resumeTime > m_rare.pauseTime;
        bool handleMoves = m_homing || m_sinWave || m_lockingFlag || pauses || m_useMaxSpeed || m_useMinSpeed || m_kind.movesItself;
        const BulletStore.SlotFlags picked = BulletStore.SlotFlags.HandleMoves | BulletStore.SlotFlags.Turning | BulletStore.SlotFlags.Expires
            | BulletStore.SlotFlags.Hits | BulletStore.SlotFlags.Accelerates;
        // The offset's flag is kept by the offset itself.
        var f = s.flags[i] & ~picked;
        if (handleMoves) f |= BulletStore.SlotFlags.HandleMoves;
        else if (m_accelTurn != 0f) f |= BulletStore.SlotFlags.Turning;
        if (m_useAutoRelease && m_autoReleaseTime > 0f) f |= BulletStore.SlotFlags.Expires;
        if (s.radius[i] > 0f) f |= BulletStore.SlotFlags.Hits;
        if (m_accelSpeed != 0f) f |= BulletStore.SlotFlags.Accelerates;
        s.flags[i] = f;
        s.SyncMember(i);
        // Read only under their flags.
        if ((f & BulletStore.SlotFlags.Accelerates) != 0) s.accel[i] = m_accelSpeed;
        if ((f & BulletStore.SlotFlags.Expires) != 0) s.expiry[i] = m_autoReleaseTime;
        s.motion[i].turnRate = m_accelTurn;
    }

    private void SetFixedSpeedOffset(float fixedSpeedOffset, Transform? emit, BulletUpdater? updater)
    {
        m_fixedSpeedOffset = fixedSpeedOffset;
        m_fixedSpeedOffsetInPanle = 0f;
        if (fixedSpeedOffset == 0f) return;
        var cam = updater?.bulletCamera;
        if (updater is null || cam is null) return;
        var ep = emit?.Position ?? position;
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
        if (m_pauseAndResume && m_rare.pauseTime >= 0f && m_rare.resumeTime > m_rare.pauseTime && m_rare.pauseTime <= t && t < m_rare.resumeTime) return;
        if (m_lockingFlag)
        {
            UpdateLockOn(deltaTime);
            return;
        }

        Vector3 oldPos = position;
        Quaternion oldRot = rotation;
        Quaternion newRot = oldRot;
        bool xz = m_axisMove == EmittingUtil.AXIS.X_AND_Z;

        if (m_homing)
        {
            StepHoming(deltaTime, oldPos, oldRot, xz, ref newRot);
        }
        else if (m_sinWave)
        {
            m_angle += m_accelTurn * deltaTime;
            if (m_rare.sinWaveSpeed > 0f && m_rare.sinWaveRangeSize > 0f)
            {
                float s = MathF.Sin(m_rare.sinWaveSpeed * m_selfFrameCnt / 100f);
                float o = m_angle + m_rare.sinWaveRangeSize * 0.5f * s * (m_rare.sinWaveInverse ? -1f : 1f);
                var e = EulerMath.ToEuler(oldRot);
                if (xz) e.Y = m_baseAngle - o;
                else e.Z = m_baseAngle + o;
                newRot = EulerMath.FromEuler(e);
            }
            m_selfFrameCnt += GameTimer.Existing?.deltaFrameCount ?? 0f;
        }
        else if (m_accelTurn != 0f)
        {
            newRot = BulletUpdater.TurnedBy(oldRot, m_accelTurn * deltaTime, xz);
        }

        m_speed += m_accelSpeed * deltaTime;
        if (m_useMaxSpeed && m_speed > m_rare.maxSpeed) m_speed = m_rare.maxSpeed;
        if (m_useMinSpeed && m_speed < m_rare.minSpeed) m_speed = m_rare.minSpeed;

        var dir = Vector3.Transform(xz ? Vector3.UnitZ : Vector3.UnitY, oldRot);
        var newPos = oldPos + dir * (m_speed * deltaTime);
        if (xz) newPos.Z += m_fixedSpeedOffsetInPanle * deltaTime;
        else newPos.Y += m_fixedSpeedOffsetInPanle * deltaTime;
        m_selfDistance += Vector3.Distance(newPos, oldPos);
        SetPose(newPos, newRot);
        m_rare.tentacleBullet?.UpdateRotate();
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
        if (m_homingFinised || target is null || !(m_rare.homingAngleSpeed > 0f)) return false;

        float h = EmittingUtil.GetAngleFromTwoPosition(pos, target.Position, m_axisMove);
        var e = EulerMath.ToEuler(rot);
        float current = xz ? -e.Y : e.Z;
        float stepped = MoveTowardsAngle(current, h, m_rare.homingAngleSpeed * deltaTime);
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
        var updater = BulletUpdater.s_current.Value;
        var emitPos = m_parentEmitter?.emitTransform?.Position ?? position;
        var e = updater is not null ? updater.GetPosInBulletPlane(emitPos) : emitPos;
        var p = target.GetPosInBattlePlane();
        var toTarget = p - e;
        float len = toTarget.Length();
        position = len > 1e-6f ? e + toTarget / len * MathF.Min(len, m_selfDistance) : e;
    }

    /// <summary>Ends the shot and resets the flight state.</summary>
    public void OnFinishedShot() => FinishShot(true);

    // Given back to the pool, the slot is freed right after: its pose is not reset first.
    private void FinishShot(bool resetPose)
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
        if (m_slot >= 0)
        {
            m_store!.Set(m_slot, BulletStore.SlotFlags.Shooting, false);
            if (resetPose) SetPose(Vector3.Zero, Quaternion.Identity);
        }
    }

    /// <summary>Finishes the shot, unregisters and goes back to the bullet pool.</summary>
    protected void RemoveThis()
    {
        OnFinishedShot();
        BulletUpdater.Existing?.RemoveBullet(this);
        if (this is BattleBullet b)
        {
            var pool = BulletPool.Existing;
            if (pool is not null) pool.Release(b, false);
            else b.OnRelease();
        }
    }

    internal void ExpireShot() => RemoveThis();

    /// <summary>
    /// Asks for the cache lines of what giving the handle back, taking it again and firing it touch: from the
    /// object's header to the parked position (x86 only). A prefetch never faults, so an address made stale by the
    /// collector moving the object only wastes the hint.
    /// </summary>
    internal unsafe void PrefetchHot()
    {
        byte* first = (byte*)Unsafe.AsPointer(ref Unsafe.As<BulletStore?, byte>(ref m_store)) - IntPtr.Size;
        byte* last = (byte*)Unsafe.AsPointer(ref m_parkedPosition) + Unsafe.SizeOf<Vector3>() - 1;
        for (byte* p = first; p < last; p += 64) Sse.Prefetch0(p);
        Sse.Prefetch0(last);
    }

    /// <summary>
    /// Reads a field from each cache line of what giving the handle back, taking it again and firing it touch (the
    /// store's warming pass where there is no prefetch): the fields from the type to the parked position, no two
    /// reads a line apart.
    /// </summary>
    internal int WarmRead()
    {
        int r = m_slot + (int)m_homingTime + m_pierceCount + (m_released ? 1 : 0) + (int)m_parkedPosition.Z;
        if (m_carrier is null) r++;
        if (m_parenBullet is null) r++;
        if (this is BattleBullet) r++;
        return r;
    }

    /// <summary>After the updater moved the slot: the bullet's object and arms follow.</summary>
    internal void AfterArrayMove()
    {
        if (m_carrier is not null && m_slot >= 0)
        {
            if (m_kind.beam) LayBeam(m_store!.position[m_slot], m_store.rotation[m_slot]);
            else m_carrier.Transform.SetPositionAndRotation(m_store!.position[m_slot], m_store.rotation[m_slot]);
        }
        m_rare.tentacleBullet?.UpdateRotate();
    }

    /// <summary>The point of the bullet's hit sphere nearest a point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 to)
    {
        var c = position;
        var d = to - c;
        float r = hitRadius;
        float len2 = d.LengthSquared();
        if (len2 <= r * r) return to;
        return c + d / MathF.Sqrt(len2) * r;
    }

    internal void SetHitLayer(int value)
    {
        if (m_slot >= 0) m_store!.SetLayer(m_slot, value);
        if (m_carrier is not null) SetLayerRecursive(m_carrier, value);
    }

    private static void SetLayerRecursive(GameObject go, int layer)
    {
        go.Layer = layer;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursive(t.GetChild(i).GameObject, layer);
    }
}

/// <summary>Marks a bullet's engine object: what is found on it (a child emitter) finds its bullet here.</summary>
public sealed class BulletCarrier : Component
{
    public BattleBulletBase? bullet;
}

/// <summary>The arms slot of a bullet (the tentacle kind plugs in here); a plain bullet has none.</summary>
public abstract class TentacleBulletSlot : Component
{
    /// <summary>Makes the arms once, when the bullet's object is created.</summary>
    public abstract void Build();

    public abstract void UpdateRotate();
}
