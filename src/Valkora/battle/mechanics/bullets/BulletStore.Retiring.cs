using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// Bullets the updater's walk found leaving or at their release time, freed together once the walk is over (or
/// before anything else takes or frees a slot): the walk runs on without stopping at each, and their handles (cold: a
/// bullet's handle is last touched when it was fired) are read first in a loop whose reads do not wait on each other.
/// Freed from the highest slot down, they leave the slots in the order freeing each as it was found would.
/// </summary>
public sealed partial class BulletStore
{
    // Slots to free, in the order found (from the top down); -1 for one freed meanwhile by another path.
    private int[] m_retiring = new int[256];
    private int m_retiringCount;
    private int m_retiringAt;
    private bool m_givingBack;
    // Keeps the warming reads from being dropped as unused.
    private int m_warmSink;
    // Marked slots are prefetched this many at a time, two such runs ahead of the giving back: all of a frame's
    // leaving bullets at once (about a thousand at 100,000 in flight) are more lines than the core's cache holds.
    private const int Chunk = 64;

    internal int retiringCount => m_retiringCount;

    /// <summary>Marks the slot's bullet to be freed after the walk; it stays in its slot, registered, till then.</summary>
    internal void RetireLater(int s)
    {
        if ((flags[s] & SlotFlags.Retiring) != 0) return;
        if (m_retiringCount == m_retiring.Length)
        {
            Array.Resize(ref m_retiring, m_retiring.Length * 2);
        }
        flags[s] |= SlotFlags.Retiring;
        m_retiring[m_retiringCount++] = s;
    }

    /// <summary>
    /// Called before a slot is taken or a bullet is given back by any other path during the walk (a bullet's own step
    /// may fire, expire or consume others): the bullets marked so far go first, so the slots end as they would had
    /// each been freed when the walk found it.
    /// </summary>
    internal void FreeMarkedFirst()
    {
        if (m_retiringCount == 0 || m_givingBack) return;
        var updater = BulletUpdater.s_current.Value;
        var pool = BulletPool.Existing;
        if (updater is null || pool is null || !ReferenceEquals(pool.store, this)) return;
        updater.RetireFound(pool, this);
    }

    /// <summary>Free is about to empty slot s and move the last slot into it: the marks follow their bullets.</summary>
    private void FollowRetiring(int s, int last)
    {
        if ((flags[s] & SlotFlags.Retiring) != 0) ReplaceRetiring(s, -1);
        if (s != last && (flags[last] & SlotFlags.Retiring) != 0) ReplaceRetiring(last, s);
    }

    private void ReplaceRetiring(int from, int to)
    {
        for (int k = 0; k < m_retiringCount; k++)
        {
            if (m_retiring[k] != from) continue;
            m_retiring[k] = to;
            return;
        }
    }

    /// <summary>
    /// Starts freeing the marked slots, from the highest down (see <see cref="NextRetiring"/>). Freed in that order,
    /// a slot moved into a freed one is never itself still to be freed, so no mark has to follow a move.
    /// </summary>
    internal void BeginRetiring()
    {
        m_givingBack = true;
        m_retiringAt = 0;
        int n = m_retiringCount;
        if (n == 0) return;
        var slots = m_retiring.AsSpan(0, n);
        for (int k = 1; k < n; k++)
        {
            if (slots[k] <= slots[k - 1]) continue;
            slots.Sort();
            slots.Reverse();
            break;
        }
        Warm(slots);
    }

    /// <summary>The next marked bullet, its mark cleared; false once all are handed out (the list is then empty).</summary>
    internal bool NextRetiring(out BattleBulletBase h)
    {
        while (m_retiringAt < m_retiringCount)
        {
            int k = m_retiringAt++;
            if ((k & (Chunk - 1)) == 0 && k + 2 * Chunk < m_retiringCount && Sse.IsSupported)
                Prefetch(m_retiring.AsSpan(k + 2 * Chunk, Math.Min(Chunk, m_retiringCount - k - 2 * Chunk)), 2 * Chunk);
            // Read afresh: freeing one bullet may free or move another still marked.
            int s = m_retiring[k];
            m_retiring[k] = -1;
            if (s < 0 || s >= m_count || (flags[s] & SlotFlags.Retiring) == 0) continue;
            flags[s] &= ~SlotFlags.Retiring;
            h = handle[s];
            return true;
        }
        m_retiringCount = 0;
        m_retiringAt = 0;
        h = null!;
        return false;
    }

    /// <summary>Ends a giving back (also when one was cut short: the marks left are freed by the next).</summary>
    internal void EndRetiring() => m_givingBack = false;

    /// <summary>
    /// Brings in what giving each bullet back touches before any is given back: giving one back writes its shot
    /// state and frees its slot (the last slot moves in), and the next take of it (the pool hands the same ones out
    /// again) resets its combat values, so each handle and each freed slot is otherwise a wait on memory at the head
    /// of a long run of work. Here the waits overlap. Prefetches are only hints that retire at once, so the loop runs
    /// far ahead of the memory; where there are none, one read of each line does it, fewer at a time.
    /// </summary>
    private void Warm(Span<int> slots)
    {
        if (Sse.IsSupported)
        {
            // The first two runs; NextRetiring asks for each further one as the giving back reaches its turn.
            Prefetch(slots[..Math.Min(slots.Length, 2 * Chunk)], 0);
            return;
        }
        int sink = 0;
        for (int k = 0; k < slots.Length; k++)
        {
            int s = slots[k];
            if ((uint)s >= (uint)m_count) continue;
            sink += handle[s].WarmRead() + (int)flags[s];
            if (s < contact.Length) sink += contact[s];
        }
        m_warmSink += sink;
    }

    // The slots' lines first, then the handles, whose addresses are read from the slots' (prefetched) entries.
    private unsafe void Prefetch(Span<int> slots, int freedBefore)
    {
        for (int k = 0; k < slots.Length; k++)
        {
            int s = slots[k];
            if ((uint)s >= (uint)m_count) continue;
            Sse.Prefetch0(Unsafe.AsPointer(ref handle.Ref(s)));
            Sse.Prefetch0(Unsafe.AsPointer(ref flags[s]));
            if (s < contact.Length) Sse.Prefetch0(Unsafe.AsPointer(ref contact[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref position[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref motion[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref rotation[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref radius[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref layer[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref look[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref m_memberLayer[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref m_memberAt[s]));
        }
        for (int k = 0; k < slots.Length; k++)
        {
            int s = slots[k];
            if ((uint)s >= (uint)m_count) continue;
            handle[s].PrefetchHot();
            PrefetchListEntry(s);
        }
        // About the slots that will move into these (the top ones, once freedBefore more are freed): their list
        // entries are renamed.
        int top = m_count - 1 - freedBefore;
        for (int k = 0; k < slots.Length && top - k >= 0; k++) PrefetchListEntry(top - k);
    }

    // The slot's place in its hit list, which freeing it or moving it rewrites.
    private unsafe void PrefetchListEntry(int s)
    {
        int l = m_memberLayer[s];
        if ((uint)l >= HitLayers) return;
        var list = m_members[l].Slots;
        int at = m_memberAt[s];
        if ((uint)at < (uint)list.Length) Sse.Prefetch0(Unsafe.AsPointer(ref list[at]));
    }
}
