namespace Valkora.Battle.Mechanics;

/// <summary>
/// The targets each slot's bullet is inside, kept in the slot and moved with it, so that the hit test decides enter,
/// stay and exit by comparing with what it finds: a bullet that stays inside its one target costs a compare.
/// </summary>
public sealed partial class BulletStore
{
    // Per slot, the serials of the targets its bullet is inside, as a list that appends and gives a removed place to
    // the last: the first, second and third (0: none), or for four or more a third below 0, ~index of a block that
    // holds the third and later ones. So a bullet inside up to three targets that overlap is compared in its slot.
    internal int[] contact = new int[16];
    internal int[] contact2 = new int[16];
    internal int[] contact3 = new int[16];
    // The shot the slot's contacts belong to: by the time a slot is freed its bullet's shot id is already gone.
    internal int[] contactShot = new int[16];
    // Lists of the third and later contacts, side by side in one array of fixed-size blocks: a block's first int is
    // its count (2 or more), the serials follow.
    // The blocks have room for one int a slot (a block for one slot in 16), grown with the slots, so they do not grow
    // in play each time more bullets than ever before sit inside four or more targets at once.
    private const int MultiBlock = 16;
    private int[] m_multi = new int[4 * MultiBlock];
    private int m_multiUsed;
    // Blocks given back, taken again first: as many places as there are blocks.
    private int[] m_freeMulti = new int[4];
    private int m_freeCount;
    private int m_contactTotal;
    // Per slot, what the running hit test found (all 0 outside it): the serials of the first, second and third target
    // (0: none; a third of -n: n finds, four or more), and where its finds start in its layer's list of pairs.
    internal int[] hitFirst = new int[16];
    internal int[] hitSecond = new int[16];
    internal int[] hitThird = new int[16];
    internal int[] hitAt = new int[16];
    // One bit a slot: it has a contact (its first is not 0); in the running hit test, it has finds in hitFirst; or
    // it found just the one target it is inside (seen, nothing in hitFirst). The walk over the slots goes word by
    // word to the set bits, so a step costs the slots whose contacts may change, not every slot.
    internal ulong[] contactBits = new ulong[1];
    internal ulong[] hitBits = new ulong[1];
    internal ulong[] seenBits = new ulong[1];

    /// <summary>A contact of a bullet whose slot was freed: it ends (exit) in the next hit test.</summary>
    internal readonly record struct EndedContact(BattleBulletBase Bullet, int Shot, int Serial);

    /// <summary>Contacts whose bullets left the store since the last hit test, in the order they left.</summary>
    internal readonly List<EndedContact> endedContacts = new();

    /// <summary>Contacts that bullets in the store are inside.</summary>
    internal int contactTotal => m_contactTotal;

    internal void EnsureContactRoom()
    {
        if (contact.Length >= position.Length) return;
        Array.Resize(ref contact, position.Length);
        Array.Resize(ref contact2, position.Length);
        Array.Resize(ref contact3, position.Length);
        Array.Resize(ref contactShot, position.Length);
        Array.Resize(ref hitFirst, position.Length);
        Array.Resize(ref hitSecond, position.Length);
        Array.Resize(ref hitThird, position.Length);
        Array.Resize(ref hitAt, position.Length);
        Array.Resize(ref contactBits, (position.Length + 63) >> 6);
        Array.Resize(ref hitBits, contactBits.Length);
        Array.Resize(ref seenBits, contactBits.Length);
        if (m_multi.Length < position.Length) GrowMulti(position.Length);
    }

    private void GrowMulti(int ints)
    {
        Array.Resize(ref m_multi, ints);
        Array.Resize(ref m_freeMulti, ints / MultiBlock);
    }

    /// <summary>The serials of the targets slot s is inside, in list order, into a span of room enough (returns how many).</summary>
    internal int ContactsOf(int s, Span<int> into)
    {
        int c = contact[s];
        if (c == 0) return 0;
        into[0] = c;
        int c2 = contact2[s];
        if (c2 == 0) return 1;
        into[1] = c2;
        int c3 = contact3[s];
        if (c3 == 0) return 2;
        if (c3 > 0)
        {
            into[2] = c3;
            return 3;
        }
        int at = ~c3 * MultiBlock;
        int n = Math.Min(m_multi[at], into.Length - 2);
        m_multi.AsSpan(at + 1, n).CopyTo(into[2..]);
        return n + 2;
    }

    /// <summary>Slot s is inside exactly these targets (serials, each once).</summary>
    internal bool HasExactly(int s, ReadOnlySpan<int> serials)
    {
        int c = contact[s], c2 = contact2[s], c3 = contact3[s];
        int at = c3 < 0 ? ~c3 * MultiBlock : 0;
        var rest = c3 < 0 ? m_multi.AsSpan(at + 1, m_multi[at]) : default;
        int held = c == 0 ? 0 : c2 == 0 ? 1 : c3 == 0 ? 2 : c3 > 0 ? 3 : 2 + rest.Length;
        if (held != serials.Length) return false;
        foreach (int serial in serials)
        {
            // A few each: a plain loop beats a call per search.
            bool inside = serial == c || serial == c2 || serial == c3;
            foreach (int r in rest) inside |= r == serial;
            if (!inside) return false;
        }
        return true;
    }

    internal void AddContact(int s, int serial, int shot)
    {
        EnsureContactRoom();
        contactShot[s] = shot;
        int c = contact[s], c2 = contact2[s], c3 = contact3[s];
        if (c == serial || c2 == serial || c3 == serial) return;
        if (c == 0)
        {
            contact[s] = serial;
            contactBits[s >> 6] |= 1UL << s;
        }
        else if (c2 == 0)
        {
            contact2[s] = serial;
        }
        else if (c3 == 0)
        {
            contact3[s] = serial;
        }
        else if (c3 > 0)
        {
            int m = TakeMulti();
            int at = m * MultiBlock;
            m_multi[at] = 2;
            m_multi[at + 1] = c3;
            m_multi[at + 2] = serial;
            contact3[s] = ~m;
        }
        else
        {
            int at = ~c3 * MultiBlock;
            int n = m_multi[at];
            for (int k = 1; k <= n; k++)
                if (m_multi[at + k] == serial) return;
            // A bullet is tested inside at most the hit test's room of targets at once; more are not kept.
            if (n + 2 == MultiBlock) return;
            m_multi[at + n + 1] = serial;
            m_multi[at] = n + 1;
        }
        m_contactTotal++;
    }

    internal void RemoveContact(int s, int serial)
    {
        int c = contact[s], c2 = contact2[s], c3 = contact3[s];
        if (c == 0) return;
        if (c3 >= 0)
        {
            // Up to three in the slot: the last one takes the removed one's place.
            int last = c3 != 0 ? c3 : c2 != 0 ? c2 : c;
            if (c == serial) contact[s] = last;
            else if (c2 == serial && c2 != 0) contact2[s] = last;
            else if (c3 != serial || c3 == 0) return;
            if (c3 != 0) contact3[s] = 0;
            else if (c2 != 0) contact2[s] = 0;
            else
            {
                contact[s] = 0;
                contactBits[s >> 6] &= ~(1UL << s);
            }
            m_contactTotal--;
            return;
        }
        int at = ~c3 * MultiBlock;
        int n = m_multi[at];
        int tail = m_multi[at + n];
        if (c == serial)
        {
            contact[s] = tail;
        }
        else if (c2 == serial)
        {
            contact2[s] = tail;
        }
        else
        {
            int k = 1;
            while (k <= n && m_multi[at + k] != serial) k++;
            if (k > n) return;
            m_multi[at + k] = tail;
        }
        m_multi[at] = --n;
        m_contactTotal--;
        if (n > 1) return;
        // Three contacts left: the third goes back into the slot and the list to the free ones.
        contact3[s] = m_multi[at + 1];
        FreeMulti(~c3);
    }

    private int TakeMulti()
    {
        if (m_freeCount > 0) return m_freeMulti[--m_freeCount];
        if ((m_multiUsed + 1) * MultiBlock > m_multi.Length) GrowMulti(m_multi.Length * 2);
        return m_multiUsed++;
    }

    private void FreeMulti(int block)
    {
        m_multi[block * MultiBlock] = 0;
        m_freeMulti[m_freeCount++] = block;
    }

    // Slot s is freed and the last slot moves into it: s's contacts end, the last slot's contacts move with it.
    private void FreeContacts(int s, int last)
    {
        if (s >= contact.Length) return;
        int c = contact[s];
        if (c != 0)
        {
            Span<int> list = stackalloc int[MultiBlock + 2];
            int c3 = contact3[s];
            int n = ContactsOf(s, list);
            for (int k = 0; k < n; k++) endedContacts.Add(new EndedContact(handle[s], contactShot[s], list[k]));
            m_contactTotal -= n;
            if (c3 < 0) FreeMulti(~c3);
        }
        // A slot without a first contact has no second one, and its shot is read only with contacts: when neither
        // slot has any, the freed slot's cold lines are left alone.
        if (last != s && last < contact.Length && contact[last] != 0)
        {
            contact[s] = contact[last];
            contact2[s] = contact2[last];
            contact3[s] = contact3[last];
            contactShot[s] = contactShot[last];
            contact[last] = contact2[last] = contact3[last] = 0;
            contactBits[s >> 6] |= 1UL << s;
            contactBits[last >> 6] &= ~(1UL << last);
        }
        else if (c != 0)
        {
            contact[s] = contact2[s] = contact3[s] = 0;
            contactBits[s >> 6] &= ~(1UL << s);
        }
    }
}
