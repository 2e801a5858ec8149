using System.Numerics;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The bullet updater's hit tests: its bullets stay out of the physics world's broad phase; in every physics step it
/// tests each bullet's sphere against the few targets of the layers it meets (gridded by the world) and sends the
/// trigger callbacks itself, with the world's rules: enter when the overlap starts, stay while it lasts, exit when it
/// ends or a side went away; an enter cancelled by an earlier callback of the same step never happened.
/// </summary>
/// <remarks>
/// Per bullet per step: the bullet's cached layer and radius, one position read from its transform, one sphere query
/// that is usually rejected by the target layer's box. Contacts are few; they are kept in a flat array keyed by shot and target.
/// </remarks>
public sealed partial class BulletUpdater
{
    private struct HitContact
    {
        public BattleBulletBase Bullet;
        public Collider Own;
        public Collider Target;
        public long Key;
        public bool Seen;
        public bool Entered;
    }

    private HitContact[] m_contacts = new HitContact[64];
    private int m_contactCount;
    private readonly Dictionary<long, int> m_contactIndex = new();
    private readonly Collider[] m_hitScratch = new Collider[16];
    private Action? m_hitStep;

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
        if (world is null) return;
        for (int i = 0; i < m_contactCount; i++) m_contacts[i].Seen = false;
        int previous = m_contactCount;

        var pool = BulletPool.Existing;
        var poolTransform = pool?.Transform;
        bool poolIdentity = poolTransform is not null && poolTransform.Parent is null
            && poolTransform.LocalPosition == Vector3.Zero && poolTransform.LocalRotation == Quaternion.Identity && poolTransform.LocalScale == Vector3.One;
        var scratch = m_hitScratch.AsSpan();
        for (int i = 0; i < m_bulletList.Count; i++)
        {
            var b = m_bulletList[i];
            if (b is null) continue;
            if (!b.m_hitTested) continue;
            int mask = Physics.GetLayerCollisionMask(b.m_hitLayer);
            if (mask == 0) continue;
            var own = b.m_hitCollider!;
            Vector3 centre;
            if (b.m_hitCentred)
            {
                var t = b.Transform;
                centre = poolIdentity && ReferenceEquals(t.Parent, poolTransform) ? t.LocalPosition : t.Position;
            }
            else
            {
                centre = own.Bounds.Center;
            }
            int n = world.OverlapSphere(centre, b.m_hitRadius, mask, scratch);
            if (n > 0 && (!own.TestedByOwner || !own.IsActiveAndEnabled))
            {
                scratch[..n].Clear();
                continue;
            }
            for (int k = 0; k < n; k++)
            {
                var target = scratch[k];
                scratch[k] = null!;
                if (!own.IsTrigger && !target.IsTrigger) continue;
                if (b.m_hitBody is null && target.AttachedRigidbody is null) continue;
                long key = ((long)b.uniqueId << 32) | (uint)target.ContactSerial;
                if (m_contactIndex.TryGetValue(key, out int at))
                {
                    m_contacts[at].Seen = true;
                    continue;
                }
                if (m_contactCount == m_contacts.Length) Array.Resize(ref m_contacts, m_contacts.Length * 2);
                m_contacts[m_contactCount] = new HitContact { Bullet = b, Own = own, Target = target, Key = key, Seen = true };
                m_contactIndex[key] = m_contactCount++;
            }
        }
        DeliverHits(world, previous);
    }

    private static bool HitLive(in HitContact c) => c.Own.IsActiveAndEnabled && c.Target.IsActiveAndEnabled && c.Bullet.shooting;

    private void DeliverHits(PhysicsWorld world, int previous)
    {
        for (int i = 0; i < previous; i++)
        {
            ref var c = ref m_contacts[i];
            if (c.Seen) continue;
            world.SendTrigger(c.Own, c.Target, TriggerEvent.Exit);
            world.SendTrigger(c.Target, c.Own, TriggerEvent.Exit);
        }
        for (int i = 0; i < m_contactCount; i++)
        {
            ref var c = ref m_contacts[i];
            if (!c.Seen) continue;
            bool live = HitLive(c);
            if (c.Entered)
            {
                if (!live) continue; // switched off by an earlier callback: its exit comes next step
                world.SendTrigger(c.Own, c.Target, TriggerEvent.Stay);
                world.SendTrigger(c.Target, c.Own, TriggerEvent.Stay);
            }
            else if (live)
            {
                c.Entered = true;
                world.SendTrigger(c.Own, c.Target, TriggerEvent.Enter);
                world.SendTrigger(c.Target, c.Own, TriggerEvent.Enter);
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
