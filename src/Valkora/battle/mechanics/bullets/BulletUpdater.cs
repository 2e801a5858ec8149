using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BattleCore;
using Valkora.Core;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The single owner of all bullets in flight: moves every registered bullet once a frame, retires the ones that
/// left the bullet camera's active range, keeps the per-way bullet sequences of restricted (all-in-line) and
/// linked (chain) emitters, and owns the bullet plane and the shot id counter.
/// </summary>
/// <remarks>
/// The bullets are the bullet pool's store (struct arrays); the frame step walks them in slot order from the top.
/// A straight, accelerating or turning bullet is moved from the arrays alone: one range test against the active
/// range's edges on the battle plane (computed once a frame from the camera), one speed and position update, and
/// for a turning one a fixed rotation of its heading and direction by the frame's turn (sine and cosine made once
/// per turn rate and frame length); runs of like ones go four slots at a time (BulletUpdater.Move). Only bullets
/// with flight rules of their own (homing, weaving, lock-on, pause, clamps) call their handle. Bullets that left are
/// given back once the walk is over, each slot filled with the last one.
/// Hits are tested here too (BulletUpdater.Hits): the physics world holds no proxy per bullet.
/// Budget for a whole battle frame (this step, the emitters and the physics step): 30 ns per bullet, 100,000
/// bullets in 3 ms on one core; the benchmarks in bench/ measure it.
/// </remarks>
public sealed partial class BulletUpdater : SingletonMono<BulletUpdater>
{
    public readonly struct BulletKey : IEquatable<BulletKey>
    {
        public readonly int emitterId;
        public readonly int wayIndex;

        public BulletKey(int emitterId, int wayIndex)
        {
            this.emitterId = emitterId;
            this.wayIndex = wayIndex;
        }

        public bool Equals(BulletKey other) => emitterId == other.emitterId && wayIndex == other.wayIndex;

        public override bool Equals(object? obj) => obj is BulletKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(emitterId, wayIndex);

        public static bool operator ==(BulletKey a, BulletKey b) => a.Equals(b);

        public static bool operator !=(BulletKey a, BulletKey b) => !a.Equals(b);

        public override string ToString() => $"({emitterId}, {wayIndex})";
    }

    public readonly struct AllInLineData
    {
        public readonly Vector3 aimPos;
        public readonly Quaternion rot;
        public readonly int loop;
        public readonly Vector3 emitPos;

        public AllInLineData(int loop, Vector3 aimPos, Quaternion rot, Vector3 emitPos)
        {
            this.loop = loop;
            this.aimPos = aimPos;
            this.rot = rot;
            this.emitPos = emitPos;
        }
    }

    public const float width = 0.2f;
    public const float hitht = 1.0f;

    internal static readonly EngineLocal<BulletUpdater?> s_current = new(resetsWithEngine: false);

    public Camera? m_bulletCamera;
    public float m_bulletPlaneHeight;
    public RectF m_bulletActiveRange = new(-0.1f, -0.1f, 1.2f, 1.2f);

    // Registered bullets in slot order, made on request (tests, clearing), never in the frame step.
    private readonly List<BattleBulletBase?> m_bulletList = new(2048);
    private readonly Dictionary<BulletKey, List<BattleBulletBase?>> m_bulletDicOrdered = new();
    private readonly Dictionary<BulletKey, List<ChainLine>> lineRendererDic = new();
    private readonly Dictionary<BulletKey, List<ChainLine>> lineRendererDic_2 = new();
    private readonly Dictionary<BulletKey, List<ChainLine>> lineRendererDic_3 = new();
    private readonly List<List<Vector3>> chainSegments = new();
    private int m_segmentCount;
    private readonly Dictionary<BulletKey, AllInLineData> m_allInLineDic = new();
    private readonly Dictionary<BattleBulletBase, BulletKey> m_chainKeyOf = new();
    private readonly List<BattleBulletBase> m_workList = new(64);
    private readonly List<BulletKey> m_keyScratch = new(8);
    private readonly List<Vector3> m_fixScratch = new(64);
    private Plane m_BulletPlane;
    private bool isPause;
    private int bulletId;
    private GameObject? m_chainNullLineRenderer;
    private BattleFrame? m_frame;
    private Action<float>? m_moveStep;
    private Action<float>? m_hitStep;

    /// <summary>The updater when one exists; never creates it.</summary>
    public static BulletUpdater? Existing => Alive;

    public Camera? bulletCamera => IsAlive(m_bulletCamera) ? m_bulletCamera : Camera.Main;

    public int activeBulletCount => BulletPool.Existing?.store.registeredCount ?? 0;

    /// <summary>The registered bullets in slot order (a list refilled on each read).</summary>
    public List<BattleBulletBase?> activeBulletList
    {
        get
        {
            m_bulletList.Clear();
            var store = BulletPool.Existing?.store;
            if (store is null) return m_bulletList;
            for (int i = 0; i < store.count; i++)
                if ((store.flags[i] & BulletStore.SlotFlags.Registered) != 0) m_bulletList.Add(store.handle[i]);
            return m_bulletList;
        }
    }

    public Plane bulletPlane => m_BulletPlane;

    public bool IsPaused => isPause;

    protected override void DoAwake()
    {
        m_BulletPlane = new Plane(Vector3.UnitY, m_bulletPlaneHeight);
        s_current.Value = this;
        // Bullets move in the battle frame's Bullets phase and are tested for hits in its Hits phase.
        m_frame = GameTimer.instance?.frame;
        m_moveStep = UpdateBullets;
        m_hitStep = HitStep;
        m_frame?.Register(BattlePhase.Bullets, m_moveStep);
        m_frame?.Register(BattlePhase.Hits, m_hitStep);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_moveStep is not null) m_frame?.Unregister(BattlePhase.Bullets, m_moveStep);
        if (m_hitStep is not null) m_frame?.Unregister(BattlePhase.Hits, m_hitStep);
        m_frame = null;
        if (s_current.Value == this) s_current.Value = null;
    }

    /// <summary>Sets the plane height (scene setting) and rebuilds the plane.</summary>
    public void SetBulletPlaneHeight(float height)
    {
        m_bulletPlaneHeight = height;
        m_BulletPlane = new Plane(Vector3.UnitY, height);
    }

    public void SetPause(bool pause) => isPause = pause;

    public int GenerateBulletId() => ++bulletId;

    public void AddBullet(BattleBulletBase bullet)
    {
        // The bullet's own store (the pool's): no look-up through the engine per bullet fired.
        var store = bullet.store;
        int slot = bullet.m_slot;
        if (store is null || slot < 0) return;
        if ((store.flags[slot] & BulletStore.SlotFlags.Registered) != 0)
        {
            Debug.LogWarning("This bullet is already added in m_bulletList.");
            return;
        }
        store.SetRegistered(slot, true);
    }

    public void AddBulletForChain(BattleBulletBase bullet)
    {
        var emitter = bullet.parentEmitter;
        if (emitter is null) return;
        var key = new BulletKey(emitter.id, bullet.wayIndex);
        if (!m_bulletDicOrdered.TryGetValue(key, out var list))
        {
            list = new List<BattleBulletBase?>(64);
            m_bulletDicOrdered.Add(key, list);
        }
        list.Add(bullet);
        m_chainKeyOf[bullet] = key;
    }

    public void RemoveBullet(BattleBulletBase bullet)
    {
        var store = bullet.store;
        int slot = bullet.m_slot;
        if (store is null || slot < 0 || (store.flags[slot] & BulletStore.SlotFlags.Registered) == 0) return;
        if (m_chainKeyOf.Count > 0 && m_chainKeyOf.Remove(bullet, out var key) && m_bulletDicOrdered.TryGetValue(key, out var list))
        {
            int at = list.IndexOf(bullet);
            if (at >= 0) list[at] = null;
        }
        store.SetRegistered(slot, false);
    }

    public Quaternion GetAllInLineRotation(int emitterId, int wayIndex)
        => m_allInLineDic.TryGetValue(new BulletKey(emitterId, wayIndex), out var d) ? d.rot : Quaternion.Identity;

    /// <summary>The world point projected into the bullet plane along the bullet camera's line of sight.</summary>
    /// <remarks>
    /// The camera ray through the point's viewport position is the line of sight through the point itself: along the
    /// view axis (orthographic) or from the camera's centre (perspective), starting on the near plane. So it is made
    /// here from the camera's pose, without the matrices and their inverse, once per shot.
    /// </remarks>
    private Vector3 ProjectToBulletPlane(Vector3 wordlPos)
    {
        var cam = bulletCamera;
        if (cam is null) return wordlPos;
        if (cam.HasWorldToCameraOverride) return BattleUtil.CalcPosInPlane(cam, m_BulletPlane, wordlPos);
        var t = cam.Transform;
        var camPos = t.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        float near = cam.NearClipPlane;
        var toPoint = wordlPos - camPos;
        float depth = Vector3.Dot(toPoint, forward);
        Vector3 origin, dir;
        if (cam.Orthographic)
        {
            origin = wordlPos + forward * (near - depth);
            dir = forward;
        }
        else
        {
            // A point behind the camera has a mirrored viewport position: the general projection handles it.
            if (depth <= 1e-6f) return BattleUtil.CalcPosInPlane(cam, m_BulletPlane, wordlPos);
            origin = camPos + toPoint * (near / depth);
            dir = Vector3.Normalize(toPoint);
        }
        var n = m_BulletPlane.Normal;
        float along = Vector3.Dot(dir, n);
        if (MathF.Abs(along) < 1e-6f) return wordlPos;
        float enter = (-Vector3.Dot(origin, n) - m_BulletPlane.Distance) / along;
        return enter > 0f ? origin + dir * enter : wordlPos;
    }

    /// <summary>The frame step: move or retire every bullet, then trim, line up and draw the chains.</summary>
    public void UpdateBullets(float deltaTime)
    {
        if (isPause) return;
        s_current.Value = this;
        var pool = BulletPool.Existing;
        if (pool is not null) StepStore(pool, pool.store, deltaTime);

        if (m_bulletDicOrdered.Count == 0) return;
        TrimBulletDicOrdered();
        UpdateForAllInLine();
        UpdateChain();
    }

    private void StepStore(BulletPool pool, BulletStore store, float dt)
    {
        if (store.attachedCount > 0) SyncAttached(store);
        var bounds = ActiveBounds.Of(bulletCamera, m_bulletActiveRange, m_BulletPlane);
        try
        {
            Walk(store, dt, bounds);
        }
        finally
        {
            store.walkIndex = -1;
            RetireFound(pool, store);
        }
        if (m_keepUnitLength) KeepUnitLength(store);
    }

    private const BulletStore.SlotFlags PlainMask = BulletStore.SlotFlags.Registered | BulletStore.SlotFlags.Shooting
        | BulletStore.SlotFlags.SkipOnce | BulletStore.SlotFlags.HandleMoves | BulletStore.SlotFlags.Carrier
        | BulletStore.SlotFlags.Expires | BulletStore.SlotFlags.Accelerates | BulletStore.SlotFlags.Offset;

    // A registered straight or turning bullet in flight that nothing else looks after.
    private const BulletStore.SlotFlags Plain = BulletStore.SlotFlags.Registered | BulletStore.SlotFlags.Shooting;

    // The one-bullet path also moves the plain bullets that expire or accelerate (four at a time does not).
    private const BulletStore.SlotFlags OneByOneMask = PlainMask & ~(BulletStore.SlotFlags.Expires | BulletStore.SlotFlags.Accelerates);

    /// <summary>
    /// The walk from the top slot down: runs of plain bullets go through <see cref="RunPlain"/>, which makes no call;
    /// everything else (a retirement, a new turn rate, a bullet with a step of its own) is handled here between runs.
    /// </summary>
    private void Walk(BulletStore store, float dt, in ActiveBounds bounds)
    {
        // The turn of the last rate seen: bullets of one emitter share it, so it is made about once per emitter.
        var turn = new TurnCache(float.NaN, 1f, 0f);
        int i = store.count - 1;
        while (true)
        {
            i = RunPlain(i, dt, bounds, turn, store.flags, store.position, store.motion, store.direction, store.rotation,
                store.expiry, store.accel);
            if (i < 0) return;
            var f = store.flags[i];
            if ((f & OneByOneMask) == Plain && (f & BulletStore.SlotFlags.Turning) != 0)
            {
                float rate = store.motion[i].turnRate;
                var p = store.position[i];
                if (rate != turn.rate && !float.IsNaN(rate) && bounds.OnPlane(p) && bounds.ContainsOnPlane(p))
                {
                    // Stopped for a new turn rate only: make its turn and run on from this slot.
                    turn = TurnCache.Of(rate, dt);
                    continue;
                }
            }
            // Its step may fire or free others, and the arrays may grow.
            SlowStep(store, i, dt, bounds);
            if (i > store.count) i = store.count;
            i--;
        }
    }

    /// <summary>The cosine and sine of half the frame's turn of one rate.</summary>
    private readonly record struct TurnCache(float rate, float c, float s)
    {
        public static TurnCache Of(float rate, float dt)
        {
            float half = rate * dt * 0.5f * EulerMath.Deg2Rad;
            return new TurnCache(rate, MathF.Cos(half), MathF.Sin(half));
        }
    }

    /// <summary>
    /// Moves plain bullets inside the range on the plane from slot i down; returns the first slot it leaves to the
    /// caller (any other bullet, one to retire or to expire, or one turning at another rate), or -1 at the bottom.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunPlain(int i, float dt, in ActiveBounds bounds, TurnCache turn, BulletStore.SlotFlags[] flags,
        Vector3[] pos, BulletStore.Motion[] motion, Vector3[] direction, Quaternion[] rot, float[] expiry, float[] accel)
    {
        float rate = turn.rate;
        var lanes = TurnLanes.Of(turn.c, turn.s);
        bool rect = bounds.TryGetPlainRect(out float x0, out float x1, out float z0, out float z1, out float planeY);
        // Checked once here, so the walk reads the arrays without a range test per element.
        if (i >= flags.Length || i >= pos.Length || i >= motion.Length || i >= direction.Length || i >= rot.Length
            || i >= expiry.Length || i >= accel.Length)
            throw new ArgumentOutOfRangeException(nameof(i));
        ref var flags0 = ref MemoryMarshal.GetArrayDataReference(flags);
        ref var pos0 = ref MemoryMarshal.GetArrayDataReference(pos);
        ref var motion0 = ref MemoryMarshal.GetArrayDataReference(motion);
        ref var direction0 = ref MemoryMarshal.GetArrayDataReference(direction);
        ref var rot0 = ref MemoryMarshal.GetArrayDataReference(rot);
        ref float expiry0 = ref MemoryMarshal.GetArrayDataReference(expiry);
        ref float accel0 = ref MemoryMarshal.GetArrayDataReference(accel);
        var four = new FourLanes(x0, x1, z0, z1, planeY, dt, rate);
        bool byFour = rect && FourAtOnce;
        for (; i >= 0; i--)
        {
            var f = Unsafe.Add(ref flags0, i);
            // Four slots at a time while they are bullets of one kind moved here (a run of another kind after it
            // starts its own), then slot i alone.
            while (byFour && i >= 3 && (f & PlainMask) == Plain)
            {
                int top = i;
                i = (f & FourMask) switch
                {
                    TurningXZ => MoveFours<TurnsOnXZ>(i, four, lanes, ref flags0, ref pos0, ref motion0, ref direction0, ref rot0),
                    TurningXY => MoveFours<TurnsOnXY>(i, four, lanes, ref flags0, ref pos0, ref motion0, ref direction0, ref rot0),
                    _ => MoveFours<Straight>(i, four, lanes, ref flags0, ref pos0, ref motion0, ref direction0, ref rot0),
                };
                if (i < 0) return -1;
                f = Unsafe.Add(ref flags0, i);
                if (i == top) break;
            }
            if ((f & OneByOneMask) != Plain) return i;
            ref var pi = ref Unsafe.Add(ref pos0, i);
            var p = pi;
            if (rect)
            {
                if (MathF.Abs(p.Y - planeY) > ActiveBounds.PlaneTolerance || !(p.X >= x0 && p.X < x1 && p.Z >= z0 && p.Z < z1)) return i;
            }
            else if (!bounds.OnPlane(p) || !bounds.ContainsOnPlane(p))
            {
                return i;
            }
            ref var m = ref Unsafe.Add(ref motion0, i);
            bool turning = (f & BulletStore.SlotFlags.Turning) != 0;
            if (turning && m.turnRate != rate) return i;
            float age = m.age + dt;
            // Its last frame is the caller's: the shot ends there, without a move.
            if ((f & BulletStore.SlotFlags.Expires) != 0 && age >= Unsafe.Add(ref expiry0, i)) return i;
            m.age = age;
            float v = m.speed;
            if ((f & BulletStore.SlotFlags.Accelerates) != 0)
            {
                v += Unsafe.Add(ref accel0, i) * dt;
                m.speed = v;
            }
            float step = v * dt;
            // The direction is a unit vector: the way travelled is the step itself.
            m.distance += MathF.Abs(step);
            if (turning)
            {
                // Its heading is read from the rotation it turns, so no direction is kept for it.
                ref var q = ref Unsafe.Add(ref rot0, i);
                bool xz = (f & BulletStore.SlotFlags.AxisXZ) != 0;
                pi = p + Axis(q, xz) * step;
                q = Turned(q.AsVector128(), lanes, xz).AsQuaternion();
            }
            else
            {
                pi = p + Unsafe.Add(ref direction0, i) * step;
            }
        }
        return -1;
    }

    /// <summary>
    /// The travel direction of a rotation: its forward axis (2(xz + wy), 2(yz - wx), 1 - 2(xx + yy)) on the x/z
    /// plane, its up axis (2(xy - wz), 1 - 2(xx + zz), 2(yz + wx)) otherwise; the lanes make those same products
    /// and sums, so the bits are those of the plain expressions.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Axis(Quaternion q, bool xz)
    {
        var v = q.AsVector128();
        if (xz)
        {
            var f = 2f * (Vector128.Shuffle(v, Vector128.Create(0, 1, 0, 3)) * Vector128.Shuffle(v, Vector128.Create(2, 2, 0, 3))
                + Vector128.Shuffle(v, Vector128.Create(3, 3, 1, 3)) * (Vector128.Shuffle(v, Vector128.Create(1, 0, 1, 3)) * Vector128.Create(1f, -1f, 1f, 0f)));
            return Vector128.ConditionalSelect(Vector128.Create(0, 0, -1, 0).AsSingle(), Vector128<float>.One - f, f).AsVector3();
        }
        var u = 2f * (Vector128.Shuffle(v, Vector128.Create(0, 0, 1, 3)) * Vector128.Shuffle(v, Vector128.Create(1, 0, 2, 3))
            + Vector128.Shuffle(v, Vector128.Create(3, 2, 3, 3)) * (Vector128.Shuffle(v, Vector128.Create(2, 2, 0, 3)) * Vector128.Create(-1f, 1f, 1f, 0f)));
        return Vector128.ConditionalSelect(Vector128.Create(0, -1, 0, 0).AsSingle(), Vector128<float>.One - u, u).AsVector3();
    }

    /// <summary>
    /// Turns a rotation by the fixed step whose half angle has cosine c and sine s (the Euler heading by -a about
    /// world y on the x/z plane, by +a about local z otherwise).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Turn(ref Quaternion q, float c, float s, bool xz) => Turn(ref q, TurnLanes.Of(c, s), xz);

    /// <summary>The lanes of one turn step, made once for a run of bullets.</summary>
    private readonly struct TurnLanes(Vector128<float> c, Vector128<float> sXZ, Vector128<float> sXY)
    {
        public readonly Vector128<float> c = c, sXZ = sXZ, sXY = sXY;

        public static TurnLanes Of(float c, float s) => new(Vector128.Create(c), Vector128.Create(-s, -s, s, s), Vector128.Create(s, -s, s, -s));
    }

    /// <summary>A turn step that also brings the rotation back to unit length (the slow paths take it every step).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Turn(ref Quaternion q, in TurnLanes t, bool xz) => q = Unit(Turned(q.AsVector128(), t, xz)).AsQuaternion();

    /// <summary>The rotation turned by one step, its length left as the float products make it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Turned(Vector128<float> v, in TurnLanes t, bool xz) => xz
        // (0, -s, 0, c) * q = (cx - sz, cy - sw, cz + sx, cw + sy)
        ? v * t.c + Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)) * t.sXZ
        // q * (0, 0, s, c) = (cx + sy, cy - sx, cz + sw, cw - sz)
        : v * t.c + Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2)) * t.sXY;

    /// <summary>
    /// Back to unit length (one Newton step of 1 / |r|, enough this close to 1): the float pair's c² + s² is a few
    /// parts in 10⁸ off 1, which compounded over a long flight grows the rotation, and a grown rotation's forward axis
    /// (1 - 2(xx + yy) along z) pulls the bullet off its path.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Unit(Vector128<float> r) =>
        r * (Vector128.Create(1.5f) - (Vector128.Create(0.5f) * Vector128.Dot(r, r)));

    // The frames of one sweep of the unit-length pass. A plain turning bullet's step leaves its rotation's length as
    // the float products make it, a few parts in 10⁸ longer or shorter each time; the pass brings a stretch of slots
    // back each frame, so every bullet is brought back at least once in two sweeps and no frame takes them all.
    internal const int UnitSweepFrames = 30;

    // The pass's sweep: its next slot (it runs from the top down) and the slots it takes a frame.
    private int m_unitAt;
    private int m_unitStride;

    // Off only where a test compares a bullet's flight in company with its flight alone to the bit: the pass goes by
    // slot, the flight does not.
    internal bool m_keepUnitLength = true;

    /// <summary>
    /// Brings the turning bullets of this frame's stretch of slots back to unit length. The sweep goes down the slots
    /// and a bullet only ever moves down (into a freed slot), so each bullet there when a sweep starts is reached in
    /// it; one fired later waits for the next. The stretch is fixed for a sweep, so a sweep ends within its frames.
    /// </summary>
    private void KeepUnitLength(BulletStore store)
    {
        int count = store.count;
        if (m_unitAt <= 0)
        {
            m_unitAt = count;
            m_unitStride = (count + UnitSweepFrames - 1) / UnitSweepFrames;
        }
        int hi = Math.Min(m_unitAt, count), lo = Math.Max(0, hi - m_unitStride);
        m_unitAt = lo;
        var flags = store.flags;
        var rot = store.rotation;
        for (int s = lo; s < hi; s++)
        {
            if ((flags[s] & BulletStore.SlotFlags.Turning) != 0) rot[s] = Unit(rot[s].AsVector128()).AsQuaternion();
        }
    }

    /// <summary>One bullet that is not a plain straight or turning one in flight (or is passed over).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SlowStep(BulletStore store, int i, float dt, in ActiveBounds bounds)
    {
        var f = store.flags[i];
        if ((f & BulletStore.SlotFlags.SkipOnce) != 0)
        {
            store.flags[i] = f & ~BulletStore.SlotFlags.SkipOnce;
            return;
        }
        if ((f & BulletStore.SlotFlags.Registered) == 0) return;
        store.walkIndex = i;
        if ((f & BulletStore.SlotFlags.Carrier) != 0 && store.handle[i].carrierLost)
        {
            // Its object was destroyed behind the updater's back: dropped without a word.
            store.RetireLater(i);
            return;
        }
        var p = store.position[i];
        if (!bounds.Contains(p))
        {
            store.RetireLater(i);
            return;
        }
        var h = store.handle[i];
        if ((f & BulletStore.SlotFlags.HandleMoves) != 0)
        {
            h.UpdateMove(dt);
            return;
        }
        if ((f & BulletStore.SlotFlags.Shooting) == 0) return;

        ref var m = ref store.motion[i];
        float t = m.age + dt;
        m.age = t;
        if ((f & BulletStore.SlotFlags.Expires) != 0 && t >= store.expiry[i])
        {
            // Given back with the leaving ones after the walk; one with an object now, since its expiry also resets
            // the object's turn (which parking keeps and a release alone leaves as it was).
            if ((f & BulletStore.SlotFlags.Carrier) != 0) h.ExpireShot();
            else store.RetireLater(i);
            return;
        }
        float v = m.speed;
        if ((f & BulletStore.SlotFlags.Accelerates) != 0)
        {
            v += store.accel[i] * dt;
            m.speed = v;
        }
        float step = v * dt;
        bool turns = (f & BulletStore.SlotFlags.Turning) != 0, xz = (f & BulletStore.SlotFlags.AxisXZ) != 0;
        var np = p + (turns ? Axis(store.rotation[i], xz) : store.direction[i]) * step;
        if ((f & BulletStore.SlotFlags.Offset) != 0)
        {
            if (xz) np.Z += store.offset[i] * dt;
            else np.Y += store.offset[i] * dt;
            m.distance += Vector3.Distance(np, p);
        }
        else
        {
            m.distance += MathF.Abs(step);
        }
        store.position[i] = np;
        if (turns)
        {
            var t1 = TurnCache.Of(m.turnRate, dt);
            ref var q = ref store.rotation[i];
            q = Turned(q.AsVector128(), TurnLanes.Of(t1.c, t1.s), xz).AsQuaternion();
        }
        if ((f & BulletStore.SlotFlags.Carrier) != 0) h.AfterArrayMove();
    }

    /// <summary>Attached bullets take their pose from their objects before anything reads their slots.</summary>
    internal static void SyncAttached(BulletStore store)
    {
        for (int i = 0; i < store.count; i++)
            if ((store.flags[i] & BulletStore.SlotFlags.Attached) != 0) store.handle[i].SyncFromCarrier();
    }

    /// <summary>The rotation turned by a degrees of Euler heading: about world y before it (x/z plane) or local z after it.</summary>
    internal static Quaternion TurnedBy(Quaternion rot, float a, bool xz)
    {
        float half = a * 0.5f * EulerMath.Deg2Rad;
        Turn(ref rot, MathF.Cos(half), MathF.Sin(half), xz);
        return rot;
    }

    private void TrimBulletDicOrdered()
    {
        foreach (var list in m_bulletDicOrdered.Values)
        {
            int start = 0;
            while (start < list.Count && list[start] is null) start++;
            if (start > 0) list.RemoveRange(0, start);
            int end = list.Count;
            while (end > 0 && list[end - 1] is null) end--;
            if (end < list.Count) list.RemoveRange(end, list.Count - end);
        }
    }

    private void UpdateForAllInLine()
    {
        foreach (var (_, list) in m_bulletDicOrdered)
        {
            if (list.Count == 0) continue;
            var first = list[0];
            var e = first?.parentEmitter;
            if (e is null || !e.m_useRestriction || !e.m_restrictionParam.m_allInLine) continue;

            m_workList.Clear();
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var b = list[i];
                if (b is null) continue;
                m_workList.Add(b);
                if (b.shotIndex == 0) break;
            }
            if (m_workList.Count == 0) continue;
            var head = m_workList[0];
            var emit = e.emitTransform;
            if (emit is null) continue;
            var pPos = GetPosInBulletPlane(emit.Position);
            var key = new BulletKey(e.id, head.wayIndex);
            if (!m_allInLineDic.TryGetValue(key, out var d) || d.loop != head.loopIndex)
            {
                var aim = pPos + head.Transform.Forward * 6f;
                var rot = EulerMath.LookRotation(Vector3.Normalize(aim - pPos), Vector3.UnitY);
                d = new AllInLineData(head.loopIndex, aim, rot, pPos);
                m_allInLineDic[key] = d;
            }
            Quaternion lineRot;
            Vector3 start;
            if (e.shooting)
            {
                var dir = d.aimPos - pPos;
                lineRot = dir.LengthSquared() > 1e-12f ? EulerMath.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) : d.rot;
                m_allInLineDic[key] = new AllInLineData(d.loop, d.aimPos, lineRot, pPos);
                start = pPos;
            }
            else
            {
                lineRot = d.rot;
                start = d.emitPos;
            }
            var forward = Vector3.Transform(Vector3.UnitZ, lineRot);
            foreach (var b in m_workList)
                b.Transform.SetPositionAndRotation(start + forward * b.selfDistance, lineRot);
        }
    }

    /// <summary>Counts for tests and diagnostics.</summary>
    public int chainKeyCount => m_bulletDicOrdered.Count;

    public int allInLineKeyCount => m_allInLineDic.Count;

    public IReadOnlyList<BattleBulletBase?>? GetOrderedList(int emitterId, int wayIndex)
        => m_bulletDicOrdered.TryGetValue(new BulletKey(emitterId, wayIndex), out var l) ? l : null;

    public IReadOnlyList<ChainLine>? GetChainLines(int emitterId, int wayIndex)
        => lineRendererDic.TryGetValue(new BulletKey(emitterId, wayIndex), out var l) ? l : null;

    public IReadOnlyList<ChainLine>? GetZigzagLines(int emitterId, int wayIndex, bool mirrored)
        => (mirrored ? lineRendererDic_3 : lineRendererDic_2).TryGetValue(new BulletKey(emitterId, wayIndex), out var l) ? l : null;
}

/// <summary>What the bouncing bullet kind tells the chain drawing: how often it has bounced.</summary>
public interface IRefractCount
{
    int refractCount { get; }
}
