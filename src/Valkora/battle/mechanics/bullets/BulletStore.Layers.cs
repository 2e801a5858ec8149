namespace Valkora.Battle.Mechanics;

/// <summary>
/// The slots the hit test looks at (hitting or attached ones), listed per layer as bullets are taken, freed, switch
/// their hits on or off or change layer, so a hit step goes straight to the bullets of the layers that have targets.
/// </summary>
/// <remarks>
/// A list is in no particular order (a slot leaves it by swap-remove); what the hit test delivers is ordered by slot
/// later. Each slot knows its layer's list and its place there, so every change is a few writes.
/// </remarks>
public sealed partial class BulletStore
{
    /// <summary>Layers the hit test knows (the engine's 32); a bullet on any other meets nothing.</summary>
    internal const int HitLayers = 32;

    private const SlotFlags HitTested = SlotFlags.Hits | SlotFlags.Attached;

    internal struct LayerMembers
    {
        public int[] Slots;
        public int Count;
    }

    private readonly LayerMembers[] m_members = NewMembers();
    // Per slot: the layer whose list holds it (-1: none) and its place in that list.
    private int[] m_memberLayer = [];
    private int[] m_memberAt = [];

    private static LayerMembers[] NewMembers()
    {
        var m = new LayerMembers[HitLayers];
        for (int l = 0; l < m.Length; l++) m[l].Slots = [];
        return m;
    }

    /// <summary>The hit-tested slots of a layer, in no particular order.</summary>
    internal ReadOnlySpan<int> MembersOf(int layer) => m_members[layer].Slots.AsSpan(0, m_members[layer].Count);

    internal int MemberCount(int layer) => m_members[layer].Count;

    /// <summary>Per slot below the count: the layer whose list holds it, or -1 (not hit-tested).</summary>
    internal int[] memberLayer => m_memberLayer;

    /// <summary>Puts the slot on the list its flags and layer call for (after either changed).</summary>
    internal void SyncMember(int s)
    {
        int want = (flags[s] & HitTested) != 0 && (uint)layer[s] < HitLayers ? layer[s] : -1;
        int have = m_memberLayer[s];
        if (want == have) return;
        if (have >= 0) LeaveMembers(s, have);
        if (want < 0) return;
        ref var list = ref m_members[want];
        if (list.Count == list.Slots.Length) Array.Resize(ref list.Slots, Math.Max(64, 2 * list.Slots.Length));
        m_memberAt[s] = list.Count;
        list.Slots[list.Count++] = s;
        m_memberLayer[s] = want;
    }

    private void LeaveMembers(int s, int l)
    {
        ref var list = ref m_members[l];
        int at = m_memberAt[s];
        int moved = list.Slots[--list.Count];
        list.Slots[at] = moved;
        m_memberAt[moved] = at;
        m_memberLayer[s] = -1;
    }

    /// <summary>Slot s is freed and the last slot moves into it: s leaves its list, the moved one is renamed in its.</summary>
    private void MoveMember(int s, int last)
    {
        if (m_memberLayer[s] >= 0) LeaveMembers(s, m_memberLayer[s]);
        if (s == last) return;
        int l = m_memberLayer[last];
        m_memberLayer[s] = l;
        m_memberLayer[last] = -1;
        if (l < 0) return;
        int at = m_memberAt[last];
        m_memberAt[s] = at;
        m_members[l].Slots[at] = s;
    }
}
