using System.Numerics;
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
/// per turn rate and frame length). Only bullets with flight rules of their own (homing, weaving, lock-on, pause,
/// clamps) call their handle. A retired bullet's slot is filled with the last one (already visited in this walk).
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

    internal static BulletUpdater? s_current;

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

    /// <summary>The updater when one exists; never creates it.</summary>
    public static BulletUpdater? Existing => IsAlive(m_instance) ? m_instance : null;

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
        s_current = this;
        RegisterHitStep();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnregisterHitStep();
        if (s_current == this) s_current = null;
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
        var store = BulletPool.Existing?.store;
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
        var store = BulletPool.Existing?.store;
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
    public Vector3 GetPosInBulletPlane(Vector3 wordlPos)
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
        s_current = this;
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
        int stamp = ++store.stamp;
        // Bullets fired by the emitters during the walk (a bullet's own step) land in slots the walk has passed.
        var pos = store.position;
        var dir = store.direction;
        var rot = store.rotation;
        var speed = store.speed;
        var age = store.age;
        var dist = store.distance;
        var flags = store.flags;
        var accel = store.accel;
        var expiry = store.expiry;
        var offset = store.offset;
        var turnRate = store.turnRate;
        var visited = store.visited;
        // The turn of the last rate seen: bullets of one emitter share it, so it is made about once per emitter.
        float cachedRate = float.NaN, cachedDt = float.NaN, cos = 1f, sin = 0f;
        Quaternion stepXZ = Quaternion.Identity, stepXY = Quaternion.Identity;

        for (int i = store.count - 1; i >= 0; i--)
        {
            if (i >= store.count) continue;
            var f = flags[i];
            // Skipped: not registered, or moved into this slot in this walk (born in it, or already visited).
            if ((f & BulletStore.SlotFlags.Registered) == 0 || visited[i] == stamp) continue;
            if ((f & BulletStore.SlotFlags.Carrier) != 0 && store.handle[i].carrierLost)
            {
                // Its object was destroyed behind the updater's back: dropped without a word.
                Retire(pool, store.handle[i]);
                continue;
            }
            var p = pos[i];
            if (!bounds.Contains(p))
            {
                Retire(pool, store.handle[i]);
                continue;
            }
            if ((f & BulletStore.SlotFlags.HandleMoves) != 0)
            {
                store.handle[i].UpdateMove(dt);
                // A bullet's own step may fire or free others; the arrays may have grown.
                if (!ReferenceEquals(pos, store.position)) goto reload;
                continue;
            }
            if ((f & BulletStore.SlotFlags.Shooting) == 0) continue;

            float t = age[i] + dt;
            age[i] = t;
            if ((f & BulletStore.SlotFlags.Expires) != 0 && t >= expiry[i])
            {
                store.handle[i].ExpireShot();
                continue;
            }
            var d = dir[i];
            float v = speed[i];
            if ((f & BulletStore.SlotFlags.Accelerates) != 0)
            {
                v += accel[i] * dt;
                speed[i] = v;
            }
            float step = v * dt;
            var np = p + d * step;
            if ((f & BulletStore.SlotFlags.Offset) != 0)
            {
                if ((f & BulletStore.SlotFlags.AxisXZ) != 0) np.Z += offset[i] * dt;
                else np.Y += offset[i] * dt;
                dist[i] += Vector3.Distance(np, p);
            }
            else
            {
                // The direction is a unit vector: the way travelled is the step itself.
                dist[i] += MathF.Abs(step);
            }
            pos[i] = np;
            if ((f & BulletStore.SlotFlags.Turning) != 0)
            {
                float rate = turnRate[i];
                if (rate != cachedRate || dt != cachedDt)
                {
                    cachedRate = rate;
                    cachedDt = dt;
                    float a = rate * dt;
                    float r = a * EulerMath.Deg2Rad;
                    cos = MathF.Cos(r);
                    sin = MathF.Sin(r);
                    stepXZ = TurnStep(a, true);
                    stepXY = TurnStep(a, false);
                }
                if ((f & BulletStore.SlotFlags.AxisXZ) != 0)
                {
                    rot[i] = stepXZ * rot[i];
                    // The heading turns by -a about world y: the direction turns with it.
                    dir[i] = new Vector3(d.X * cos - d.Z * sin, d.Y, d.X * sin + d.Z * cos);
                }
                else
                {
                    var q = rot[i] * stepXY;
                    rot[i] = q;
                    dir[i] = Vector3.Transform(Vector3.UnitY, q);
                }
            }
            if ((f & BulletStore.SlotFlags.Carrier) != 0) store.handle[i].AfterArrayMove();
            continue;
        reload:
            pos = store.position;
            dir = store.direction;
            rot = store.rotation;
            speed = store.speed;
            age = store.age;
            dist = store.distance;
            flags = store.flags;
            accel = store.accel;
            expiry = store.expiry;
            offset = store.offset;
            turnRate = store.turnRate;
            visited = store.visited;
        }
    }

    private void Retire(BulletPool pool, BattleBulletBase b)
    {
        RemoveBullet(b);
        if (b is BattleBullet bb) pool.Release(bb, false);
        else b.OnRelease();
    }

    /// <summary>Attached bullets take their pose from their objects before anything reads their slots.</summary>
    internal static void SyncAttached(BulletStore store)
    {
        for (int i = 0; i < store.count; i++)
            if ((store.flags[i] & BulletStore.SlotFlags.Attached) != 0) store.handle[i].SyncFromCarrier();
    }

    /// <summary>The fixed turn that changes the Euler heading by a degrees: about world y before the rotation (x/z plane) or local z after it.</summary>
    internal static Quaternion TurnStep(float a, bool xz)
        => xz ? EulerMath.AngleAxis(-a, Vector3.UnitY) : EulerMath.AngleAxis(a, Vector3.UnitZ);

    internal static Quaternion TurnedBy(Quaternion rot, float a, bool xz)
        => xz ? TurnStep(a, true) * rot : rot * TurnStep(a, false);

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
