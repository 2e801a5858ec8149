using System.Numerics;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>A collider's owner that bullets hit: told when a bullet's sphere starts, keeps and stops touching it.</summary>
public interface IBulletTarget
{
    void OnBulletTriggerEnter(BattleBullet bullet);

    void OnBulletTriggerStay(BattleBullet bullet);

    void OnBulletTriggerExit(BattleBullet bullet);
}

/// <summary>
/// The bullet updater's hit tests: bullets are not in the physics world; in every physics step each bullet's sphere
/// is tested against the few targets of the layers it meets (gridded by the world), and the targets hear enter when
/// the overlap starts, stay while it lasts and exit when it ends or a side went away; an enter cancelled by an
/// earlier callback of the same step never happened.
/// </summary>
/// <remarks>
/// Per bullet per step: its slot's position, radius and layer, read in slot order, and one sphere query that is
/// usually rejected by the target layer's box. Contacts are few; they are kept in a flat array keyed by shot and target.
/// </remarks>
public sealed partial class BulletUpdater
{
    private struct HitContact
    {
        public BattleBullet Bullet;
        public int Shot;
        public Collider Target;
        public IBulletTarget[] Receivers;
        public long Key;
        public bool Seen;
        public bool Entered;
    }

    private HitContact[] m_contacts = new HitContact[64];
    private int m_contactCount;
    private readonly Dictionary<long, int> m_contactIndex = new();
    private readonly Collider[] m_hitScratch = new Collider[16];
    private Action? m_hitStep;

    // Per bullet layer, for one step: the layers it meets, the box of their targets and which cells of an x/z grid
    // over that box a target touches (bullets of a layer come in runs).
    private sealed class LayerTargets
    {
        public const float Cell = 0.5f;
        public const int MaxCells = 256;
        public long Step = -1;
        public int Mask;
        public Vector3 Min, Max;
        public int Nx, Nz;
        public bool[] Cells = new bool[64];

        public void Build(PhysicsWorld world, ref Vector3[] mins, ref Vector3[] maxs)
        {
            int n = world.GetQueryBoxes(Mask, mins, maxs);
            if (n > mins.Length)
            {
                mins = new Vector3[n * 2];
                maxs = new Vector3[n * 2];
                n = world.GetQueryBoxes(Mask, mins, maxs);
            }
            Nx = Math.Clamp((int)MathF.Ceiling((Max.X - Min.X) / Cell) + 1, 1, MaxCells);
            Nz = Math.Clamp((int)MathF.Ceiling((Max.Z - Min.Z) / Cell) + 1, 1, MaxCells);
            if (Cells.Length < Nx * Nz) Cells = new bool[Math.Max(Nx * Nz, Cells.Length * 2)];
            Array.Clear(Cells, 0, Nx * Nz);
            for (int k = 0; k < n; k++)
            {
                CellRange(mins[k], maxs[k], out int x0, out int x1, out int z0, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++) Cells[z * Nx + x] = true;
            }
        }

        public void CellRange(Vector3 lo, Vector3 hi, out int x0, out int x1, out int z0, out int z1)
        {
            float inv = 1f / Cell;
            x0 = Math.Clamp((int)MathF.Floor((lo.X - Min.X) * inv), 0, Nx - 1);
            x1 = Math.Clamp((int)MathF.Floor((hi.X - Min.X) * inv), 0, Nx - 1);
            z0 = Math.Clamp((int)MathF.Floor((lo.Z - Min.Z) * inv), 0, Nz - 1);
            z1 = Math.Clamp((int)MathF.Floor((hi.Z - Min.Z) * inv), 0, Nz - 1);
        }

        /// <summary>Whether a target box touches a cell of this box (which lies inside the targets' box).</summary>
        public bool Touches(Vector3 lo, Vector3 hi)
        {
            CellRange(lo, hi, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    if (Cells[z * Nx + x]) return true;
            return false;
        }
    }

    private readonly LayerTargets?[] m_layerTargets = new LayerTargets?[32];
    private Vector3[] m_boxMins = new Vector3[64], m_boxMaxs = new Vector3[64];
    private long m_hitStepCount;
    // The bullet listeners on each target's object, found once per target collider (targets are few and pooled).
    private readonly Dictionary<Collider, IBulletTarget[]> m_receivers = new();
    private readonly List<IBulletTarget> m_receiverScratch = new(4);

    /// <summary>Bullet-target contacts that lasted through the last physics step.</summary>
    public int hitContactCount => m_contactCount;

    private void RegisterHitStep()
    {
        m_hitStep ??= HitStep;
        Physics.AddQueryStep(m_hitStep);
    }

    private void UnregisterHitStep()
    {
        if (m_hitStep is not null) Physics.RemoveQueryStep(m_hitStep);
    }

    private void HitStep()
    {
        var world = PhysicsWorld.Current;
        var store = BulletPool.Existing?.store;
        if (world is null || store is null) return;
        for (int i = 0; i < m_contactCount; i++) m_contacts[i].Seen = false;
        int previous = m_contactCount;
        m_hitStepCount++;
        if (store.attachedCount > 0) SyncAttached(store);

        var scratch = m_hitScratch.AsSpan();
        var flags = store.flags;
        var pos = store.position;
        var radius = store.radius;
        var layer = store.layer;
        int lastLayer = -1, mask = 0;
        // The box of every target the last layer's bullets can meet: most bullets are far from all of them.
        Vector3 tmin = default, tmax = default;
        LayerTargets? lt = null;
        for (int i = 0; i < store.count; i++)
        {
            var f = flags[i];
            if ((f & BulletStore.SlotFlags.Hits) == 0 && (f & BulletStore.SlotFlags.Attached) == 0) continue;
            if (layer[i] != lastLayer)
            {
                lastLayer = layer[i];
                lt = m_layerTargets[lastLayer & 31] ??= new LayerTargets();
                if (lt.Step != m_hitStepCount)
                {
                    lt.Step = m_hitStepCount;
                    lt.Mask = Physics.GetLayerCollisionMask(lastLayer);
                    if (lt.Mask != 0 && !world.TryGetQueryBounds(lt.Mask, out lt.Min, out lt.Max)) lt.Mask = 0;
                    if (lt.Mask != 0) lt.Build(world, ref m_boxMins, ref m_boxMaxs);
                }
                mask = lt.Mask;
                tmin = lt.Min;
                tmax = lt.Max;
            }
            if (mask == 0) continue;
            var c = pos[i];
            float r = radius[i];
            if (c.X + r < tmin.X || c.X - r > tmax.X || c.Z + r < tmin.Z || c.Z - r > tmax.Z || c.Y + r < tmin.Y || c.Y - r > tmax.Y) continue;
            var rr = new Vector3(r);
            if (!lt!.Touches(c - rr, c + rr)) continue;
            int n = world.OverlapSphere(c, r, mask, scratch);
            if (n == 0) continue;
            if (store.handle[i] is not BattleBullet b)
            {
                scratch[..n].Clear();
                continue;
            }
            for (int k = 0; k < n; k++)
            {
                var target = scratch[k];
                scratch[k] = null!;
                long key = ((long)b.uniqueId << 32) | (uint)target.ContactSerial;
                if (m_contactIndex.TryGetValue(key, out int at) && ReferenceEquals(m_contacts[at].Bullet, b))
                {
                    m_contacts[at].Seen = true;
                    continue;
                }
                if (m_contactCount == m_contacts.Length) Array.Resize(ref m_contacts, m_contacts.Length * 2);
                m_contacts[m_contactCount] = new HitContact
                {
                    Bullet = b, Shot = b.uniqueId, Target = target, Receivers = ReceiversOf(target), Key = key, Seen = true,
                };
                m_contactIndex[key] = m_contactCount++;
            }
        }
        DeliverHits(previous);
    }

    private IBulletTarget[] ReceiversOf(Collider target)
    {
        if (m_receivers.TryGetValue(target, out var found)) return found;
        if (m_receivers.Count >= 4096)
        {
            m_receiverScratch.Clear();
            foreach (var (c, _) in m_receivers)
                if (c.IsDestroyed) m_deadColliders.Add(c);
            foreach (var c in m_deadColliders) m_receivers.Remove(c);
            m_deadColliders.Clear();
        }
        m_receiverScratch.Clear();
        target.GameObject.GetComponents(m_receiverScratch);
        found = m_receiverScratch.Count == 0 ? [] : m_receiverScratch.ToArray();
        m_receivers[target] = found;
        return found;
    }

    private readonly List<Collider> m_deadColliders = new();

    // A contact is live while its target is on and its bullet is still the same shot (in flight, or held by an object).
    private static bool HitLive(in HitContact c)
        => c.Target.IsActiveAndEnabled && !c.Bullet.isReleased && c.Bullet.uniqueId == c.Shot
           && (c.Bullet.shooting || c.Bullet.carrier is { IsDestroyed: false } && c.Bullet.attached);

    private void DeliverHits(int previous)
    {
        for (int i = 0; i < previous; i++)
        {
            ref var c = ref m_contacts[i];
            if (c.Seen) continue;
            foreach (var r in c.Receivers) r.OnBulletTriggerExit(c.Bullet);
        }
        for (int i = 0; i < m_contactCount; i++)
        {
            ref var c = ref m_contacts[i];
            if (!c.Seen) continue;
            bool live = HitLive(c);
            if (c.Entered)
            {
                if (!live) continue; // switched off by an earlier callback: its exit comes next step
                foreach (var r in c.Receivers) r.OnBulletTriggerStay(c.Bullet);
            }
            else if (live)
            {
                c.Entered = true;
                foreach (var r in c.Receivers)
                {
                    if (!HitLive(c)) break;
                    r.OnBulletTriggerEnter(c.Bullet);
                }
            }
        }
        // Keep the contacts that are seen and entered; the others ended or never happened. The index changes only
        // for the contacts that went or moved.
        int w = 0;
        for (int r = 0; r < m_contactCount; r++)
        {
            ref var c = ref m_contacts[r];
            if (c.Seen && c.Entered)
            {
                if (w != r)
                {
                    m_contacts[w] = c;
                    m_contactIndex[c.Key] = w;
                }
                w++;
            }
            else
            {
                m_contactIndex.Remove(c.Key);
            }
        }
        for (int r = w; r < m_contactCount; r++) m_contacts[r] = default;
        m_contactCount = w;
    }
}
