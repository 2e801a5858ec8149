namespace Valkora.Battle.Mechanics;

/// <summary>
/// The targets each slot's bullet is inside, kept in the slot and moved with it, so that the hit test decides enter,
/// stay and exit by comparing with what it finds: a bullet that stays inside its one target costs a compare.
/// </summary>
public sealed partial class BulletStore
{
    // Per slot: the serial of the first target its bullet is inside (0: none), and of the second (0: none; < 0: ~index
    // of a list of the second and later ones, for bullets inside three or more targets that overlap each other).
    internal int[] contact = new int[16];
    internal int[] contact2 = new int[16];
    // The shot the slot's contacts belong to: by the time a slot is freed its bullet's shot id is already gone.
    internal int[] contactShot = new int[16];
    // Lists of the later contacts, side by side in one array of fixed-size blocks: a block's first int is its count
    // (2 or more), the serials follow.
    private const int MultiBlock = 16;
    private int[] m_multi = new int[4 * MultiBlock];
    private int m_multiUsed;
    private readonly Stack<int> m_freeMulti = new();
    private int m_contactTotal;
    // Per slot, what the running hit test found (all 0 outside it): the serial of the first target (0: none), of the
    // second (0: none; -n: n of three or more), and where its finds start in its layer's list of (slot, target) pairs.
    internal int[] hitFirst = new int[16];
    internal int[] hitSecond = new int[16];
    internal int[] hitAt = new int[16];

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
        Array.Resize(ref contactShot, position.Length);
        Array.Resize(ref hitFirst, position.Length);
        Array.Resize(ref hitSecond, position.Length);
        Array.Resize(ref hitAt, position.Length);
    }

    /// <summary>The serials of the targets slot s is inside, into a span of room enough (returns how many).</summary>
    internal int ContactsOf(int s, Span<int> into)
    {
        int c = contact[s];
        if (c == 0) return 0;
        into[0] = c;
        int c2 = contact2[s];
        if (c2 == 0) return 1;
        if (c2 > 0)
        {
            into[1] = c2;
            return 2;
        }
        int at = ~c2 * MultiBlock;
        int n = Math.Min(m_multi[at], into.Length - 1);
        m_multi.AsSpan(at + 1, n).CopyTo(into[1..]);
        return n + 1;
    }

    /// <summary>Slot s is inside exactly these targets, three or more (serials, each once).</summary>
    internal bool HasExactly(int s, ReadOnlySpan<int> serials)
    {
        int c2 = contact2[s];
        if (c2 >= 0) return false;
        int at = ~c2 * MultiBlock;
        int n = m_multi[at];
        if (n + 1 != serials.Length) return false;
        var rest = m_multi.AsSpan(at + 1, n);
        int c = contact[s];
        foreach (int serial in serials)
        {
            // A few each: a plain loop beats a call per search.
            bool inside = serial == c;
            foreach (int r in rest) inside |= r == serial;
            if (!inside) return false;
        }
        return true;
    }

    internal void AddContact(int s, int serial, int shot)
    {
        EnsureContactRoom();
        contactShot[s] = shot;
        int c = contact[s], c2 = contact2[s];
        if (c == serial || c2 == serial) return;
        if (c == 0)
        {
            contact[s] = serial;
        }
        else if (c2 == 0)
        {
            contact2[s] = serial;
        }
        else if (c2 > 0)
        {
            int m = TakeMulti();
            int at = m * MultiBlock;
            m_multi[at] = 2;
            m_multi[at + 1] = c2;
            m_multi[at + 2] = serial;
            contact2[s] = ~m;
        }
        else
        {
            int at = ~c2 * MultiBlock;
            int n = m_multi[at];
            for (int k = 1; k <= n; k++)
                if (m_multi[at + k] == serial) return;
            // A bullet is tested inside at most the hit test's room of targets at once; more are not kept.
            if (n + 1 == MultiBlock) return;
            m_multi[at + n + 1] = serial;
            m_multi[at] = n + 1;
        }
        m_contactTotal++;
    }

    internal void RemoveContact(int s, int serial)
    {
        int c = contact[s], c2 = contact2[s];
        if (c == 0) return;
        if (c2 >= 0)
        {
            if (c == serial)
            {
                contact[s] = c2;
                contact2[s] = 0;
            }
            else if (c2 == serial && c2 != 0)
            {
                contact2[s] = 0;
            }
            else
            {
                return;
            }
            m_contactTotal--;
            return;
        }
        int at = ~c2 * MultiBlock;
        int n = m_multi[at];
        if (c == serial)
        {
            // The last of the list takes the first place.
            contact[s] = m_multi[at + n];
        }
        else
        {
            int k = 1;
            while (k <= n && m_multi[at + k] != serial) k++;
            if (k > n) return;
            m_multi[at + k] = m_multi[at + n];
        }
        m_multi[at] = --n;
        m_contactTotal--;
        if (n > 1) return;
        // Two contacts left: the second goes back into the slot and the list to the free ones.
        contact2[s] = m_multi[at + 1];
        m_multi[at] = 0;
        m_freeMulti.Push(~c2);
    }

    private int TakeMulti()
    {
        if (m_freeMulti.Count > 0) return m_freeMulti.Pop();
        if ((m_multiUsed + 1) * MultiBlock > m_multi.Length) Array.Resize(ref m_multi, m_multi.Length * 2);
        return m_multiUsed++;
    }

    // Slot s is freed and the last slot moves into it: s's contacts end, the last slot's contacts move with it.
    private void FreeContacts(int s, int last)
    {
        if (s >= contact.Length) return;
        int c = contact[s];
        if (c != 0)
        {
            Span<int> list = stackalloc int[MultiBlock + 1];
            int c2 = contact2[s];
            int n = ContactsOf(s, list);
            for (int k = 0; k < n; k++) endedContacts.Add(new EndedContact(handle[s], contactShot[s], list[k]));
            m_contactTotal -= n;
            if (c2 < 0)
            {
                m_multi[~c2 * MultiBlock] = 0;
                m_freeMulti.Push(~c2);
            }
        }
        // A slot without a first contact has no second one, and its shot is read only with contacts: when neither
        // slot has any, the freed slot's cold lines are left alone.
        if (last != s && last < contact.Length && contact[last] != 0)
        {
            contact[s] = contact[last];
            contact2[s] = contact2[last];
            contactShot[s] = contactShot[last];
            contact[last] = contact2[last] = 0;
        }
        else if (c != 0)
        {
            contact[s] = contact2[s] = 0;
        }
    }
}
