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
        if (store.attachedCount > 0) SyncAttached(store);

        var scratch = m_hitScratch.AsSpan();
        var flags = store.flags;
        var pos = store.position;
        var radius = store.radius;
        var layer = store.layer;
        int lastLayer = -1, mask = 0;
        // The box of every target the last layer's bullets can meet: most bullets are far from all of them.
        Vector3 tmin = default, tmax = default;
        for (int i = 0; i < store.count; i++)
        {
            var f = flags[i];
            if ((f & BulletStore.SlotFlags.Hits) == 0 && (f & BulletStore.SlotFlags.Attached) == 0) continue;
            if (layer[i] != lastLayer)
            {
                lastLayer = layer[i];
                mask = Physics.GetLayerCollisionMask(lastLayer);
                if (mask != 0 && !world.TryGetQueryBounds(mask, out tmin, out tmax)) mask = 0;
            }
            if (mask == 0) continue;
            var c = pos[i];
            float r = radius[i];
            if (c.X + r < tmin.X || c.X - r > tmax.X || c.Z + r < tmin.Z || c.Z - r > tmax.Z || c.Y + r < tmin.Y || c.Y - r > tmax.Y) continue;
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
        // Keep the contacts that are seen and entered; the others ended or never happened.
        int w = 0;
        for (int r = 0; r < m_contactCount; r++)
        {
            if (m_contacts[r].Seen && m_contacts[r].Entered) m_contacts[w++] = m_contacts[r];
        }
        for (int r = w; r < m_contactCount; r++) m_contacts[r] = default;
        m_contactCount = w;
        m_contactIndex.Clear();
        for (int r = 0; r < w; r++) m_contactIndex[m_contacts[r].Key] = r;
    }
}
