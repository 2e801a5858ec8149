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
/// Per bullet per frame: one viewport projection with the frame's cached view-projection matrix, one range test and
/// the bullet's own move. Removal leaves a hole that the end of the frame step compacts from the lowest hole on, so
/// registration order is kept and nothing is searched.
/// Hits are tested here too (BulletUpdater.Hits): the physics world holds no proxy per bullet.
/// Time budget for a whole battle frame (this step, the emitters and the physics step) is 30 ns per bullet: 100,000
/// bullets in 3 ms on one core. Each bullet is still a pooled object with its own transform, so the walk here and
/// the hit test each pay a cache miss or two per bullet; the benchmarks in bench/ say how far that is from the budget.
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

    private readonly List<BattleBulletBase?> m_bulletList = new(2048);
    private readonly HashSet<BattleBulletBase> m_bulletHashSet = new();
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
    private int m_holes;
    // Lowest slot emptied since the last compaction; slots below it stay where they are.
    private int m_firstHole = int.MaxValue;
    private GameObject? m_chainNullLineRenderer;

    /// <summary>The bullet pool's node is at the origin unturned and unscaled, so bullets under it move in local values.</summary>
    internal bool PoolIsIdentity;
    internal Transform? PoolTransform;

    /// <summary>The updater when one exists; never creates it.</summary>
    public static BulletUpdater? Existing => IsAlive(m_instance) ? m_instance : null;

    public Camera? bulletCamera => IsAlive(m_bulletCamera) ? m_bulletCamera : Camera.Main;

    public int activeBulletCount => m_bulletList.Count - m_holes;

    /// <summary>The registered bullets in registration order.</summary>
    public List<BattleBulletBase?> activeBulletList
    {
        get
        {
            if (m_holes > 0) Compact();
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
        if (!m_bulletHashSet.Add(bullet))
        {
            Debug.LogWarning("This bullet is already added in m_bulletList.");
            return;
        }
        bullet.m_updaterSlot = m_bulletList.Count;
        m_bulletList.Add(bullet);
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
        if (!m_bulletHashSet.Remove(bullet)) return;
        if (m_chainKeyOf.Remove(bullet, out var key) && m_bulletDicOrdered.TryGetValue(key, out var list))
        {
            int at = list.IndexOf(bullet);
            if (at >= 0) list[at] = null;
        }
        int slot = bullet.m_updaterSlot;
        if (slot >= 0 && slot < m_bulletList.Count && ReferenceEquals(m_bulletList[slot], bullet))
        {
            m_bulletList[slot] = null;
            m_holes++;
            if (slot < m_firstHole) m_firstHole = slot;
        }
        bullet.m_updaterSlot = -1;
    }

    private void Compact()
    {
        int w = Math.Min(m_firstHole, m_bulletList.Count);
        for (int r = w; r < m_bulletList.Count; r++)
        {
            var b = m_bulletList[r];
            if (b is null) continue;
            b.m_updaterSlot = w;
            m_bulletList[w++] = b;
        }
        m_bulletList.RemoveRange(w, m_bulletList.Count - w);
        m_holes = 0;
        m_firstHole = int.MaxValue;
    }

    public Quaternion GetAllInLineRotation(int emitterId, int wayIndex)
        => m_allInLineDic.TryGetValue(new BulletKey(emitterId, wayIndex), out var d) ? d.rot : Quaternion.Identity;

    /// <summary>The world point projected into the bullet plane along the bullet camera's line of sight.</summary>
    public Vector3 GetPosInBulletPlane(Vector3 wordlPos)
    {
        var cam = bulletCamera;
        if (cam is null) return wordlPos;
        return BattleUtil.CalcPosInPlane(cam, m_BulletPlane, wordlPos);
    }

    /// <summary>The frame step: move or retire every bullet, then trim, line up and draw the chains.</summary>
    public void UpdateBullets(float deltaTime)
    {
        if (isPause) return;
        s_current = this;
        var pool = BulletPool.Existing;
        PoolTransform = pool?.Transform;
        PoolIsIdentity = PoolTransform is not null && PoolTransform.Parent is null
            && PoolTransform.LocalPosition == Vector3.Zero && PoolTransform.LocalRotation == Quaternion.Identity && PoolTransform.LocalScale == Vector3.One;

        var cam = bulletCamera;
        var viewProj = cam?.GetViewProjectionMatrix() ?? Matrix4x4.Identity;
        var range = m_bulletActiveRange;
        float minX = range.X, minY = range.Y, maxX = range.X + range.Width, maxY = range.Y + range.Height;

        for (int i = m_bulletList.Count - 1; i >= 0; i--)
        {
            if (i >= m_bulletList.Count) continue;
            var b = m_bulletList[i];
            if (b is null) continue;
            // Destroying an object marks its components too, so the bullet alone tells.
            if (b.IsDestroyed)
            {
                m_bulletHashSet.Remove(b);
                m_chainKeyOf.Remove(b);
                m_bulletList[i] = null;
                m_holes++;
                if (i < m_firstHole) m_firstHole = i;
                continue;
            }
            var t = b.Transform;
            var p = PoolIsIdentity && ReferenceEquals(t.Parent, PoolTransform) ? t.LocalPosition : t.Position;
            bool inside = true;
            if (cam is not null)
            {
                var clip = Vector4.Transform(new Vector4(p, 1f), viewProj);
                float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
                float vx = 0.5f + 0.5f * clip.X / w, vy = 0.5f + 0.5f * clip.Y / w;
                inside = vx >= minX && vx < maxX && vy >= minY && vy < maxY;
            }
            if (inside)
            {
                b.UpdateMove(deltaTime);
            }
            else
            {
                RemoveBullet(b);
                if (b is BattleBullet bb) pool?.Release(bb, false);
            }
        }
        if (m_holes > 0) Compact();

        if (m_bulletDicOrdered.Count == 0) return;
        TrimBulletDicOrdered();
        UpdateForAllInLine();
        UpdateChain();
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
