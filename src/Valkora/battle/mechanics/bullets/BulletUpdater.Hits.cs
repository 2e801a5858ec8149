using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>A collider's owner that bullets hit: told when a bullet's sphere starts and stops touching it.</summary>
public interface IBulletTarget
{
    void OnBulletTriggerEnter(BattleBullet bullet);

    /// <summary>
    /// The bullet left, or it or the target went away; shot is the shot that entered (a bullet given back to the pool
    /// has no shot id any more).
    /// </summary>
    void OnBulletTriggerExit(BattleBullet bullet, int shot);
}

/// <summary>A bullet target with a rule for every step a bullet stays inside it (most have none, and hear nothing then).</summary>
public interface IBulletStayTarget : IBulletTarget
{
    void OnBulletTriggerStay(BattleBullet bullet);
}

/// <summary>
/// The bullet updater's hit tests: bullets are not in the physics world; in every physics step each bullet's sphere
/// is tested against the few targets of the layers it meets, and the targets hear enter when the overlap starts,
/// stay while it lasts (only stay targets) and exit when it ends or a side went away. Exits come first, then enters
/// and stays in slot order; an enter cancelled by an earlier callback of the same step never happened.
/// </summary>
/// <remarks>
/// Per step and bullet layer: the targets copied once from the world into a small x/z grid. Per bullet: its slot's
/// position, radius, layer and contact, read in slot order, and the targets of its cell; what the slot is inside is
/// kept in the slot (<see cref="BulletStore.contact"/>), so a bullet that stays inside its target costs a compare.
/// A large step runs its per-bullet part (the box test, the exact tests, the finds written into the slots, the walk
/// over the slots' bits) in chunks of whole words of slots on the engine's job pool: a chunk writes only its own
/// slots and lists, and what calls game code (the targets' copy from the world, the changed slots' events, their
/// delivery) stays on the calling thread, in slot order, so the results are the same as in one piece.
/// </remarks>
public sealed partial class BulletUpdater
{
    private enum HitKind : byte { Enter, Stay, Exit }

    private struct HitEvent
    {
        public BattleBullet Bullet;
        public int Shot;
        public int Serial;
        public HitTarget Target;
        public HitKind Kind;
    }

    // What the hit test knows of one target collider, kept while its serial lives.
    private sealed class HitTarget
    {
        public Collider Collider = null!;
        public IBulletTarget[] Receivers = [];
        public bool WantsStay;
        public long SeenStep;
    }

    // Per bullet layer, for one step: the layers it meets and their targets.
    private sealed class LayerTargets
    {
        public long Step = -1;
        public int Mask;
        // The largest hit radius of the layer's bullets in the last step: the grid's margin for this one.
        public float MaxRadius, NextMaxRadius;
        public readonly SphereQuerySet Set = new();
        public HitTarget[] Targets = new HitTarget[16];
        // Some target has a stay rule.
        public bool AnyStay;
        // What this step's bullets of the layer found, and the serial of each find.
        public readonly SphereHitList Hits = new();
        public int[] HitSerials = new int[64];
    }

    // The most targets one bullet is tested inside at once.
    private const int MaxContacts = 16;

    // Steps with fewer hit-tested slots (of layers with targets) than this run on the calling thread alone: below
    // it the pool's wake-up and join cost more than the chunks save.
    private const int DefaultParallelHitSlots = 32_768;
    // The smallest chunk of slots a step is cut into by default.
    private const int MinChunkSlots = 2048;

    /// <summary>
    /// Steps with at least this many hit-tested slots of layers with targets run their per-bullet part in chunks on
    /// the engine's job pool (not on one core: no workers). 0: every step in chunks, with workers or without.
    /// </summary>
    internal int parallelHitSlots = DefaultParallelHitSlots;

    /// <summary>Slots a chunk of such a step holds, rounded up to whole words of 64 (0: sized from the workers).</summary>
    internal int hitChunkSlots;

    // One chunk's share of a step: per tested layer its kept slots and finds, then the changed slots of its walk.
    private sealed class HitChunk
    {
        // By layer, for the running step (null: not tested); the lists themselves are kept between steps.
        public readonly ChunkLayer?[] Now = new ChunkLayer?[BulletStore.HitLayers];
        private readonly ChunkLayer?[] m_all = new ChunkLayer?[BulletStore.HitLayers];
        public int[] ChangedSlots = [];
        public int[] ChangedFinds = [];
        public int Changed;

        public void Prepare(int size, int[] active, int activeCount)
        {
            Array.Clear(Now);
            for (int a = 0; a < activeCount; a++)
            {
                int l = active[a];
                var cl = Now[l] = m_all[l] ??= new ChunkLayer();
                if (cl.Kept.Length < size) cl.Kept = new int[Math.Max(size, 2 * cl.Kept.Length)];
            }
            if (ChangedSlots.Length < size)
            {
                ChangedSlots = new int[Math.Max(size, 2 * ChangedSlots.Length)];
                ChangedFinds = new int[3 * ChangedSlots.Length];
            }
            Changed = 0;
        }
    }

    private sealed class ChunkLayer
    {
        public int[] Kept = [];
        public int KeptCount;
        public float MaxRadius;
        public readonly SphereHitList Hits = new();
        public int[] Serials = new int[64];
    }

    private sealed class HitJob(BulletUpdater owner) : IChunkedJob
    {
        public void RunChunk(int chunk) => owner.RunHitChunk(chunk);
    }

    private HitJob? m_hitJob;
    private HitChunk[] m_chunks = [];
    // The running step, while it is cut into chunks: their size, the store, its count and whether any layer stays.
    private bool m_chunked;
    private int m_chunkSlots;
    private BulletStore? m_stepStore;
    private int m_stepCount;
    private bool m_stepAnyStay;
    // The layers with bullets and targets in the running step.
    private readonly int[] m_active = new int[BulletStore.HitLayers];
    private int m_activeCount;

    private HitEvent[] m_exits = new HitEvent[64];
    private int m_exitCount;
    private HitEvent[] m_enters = new HitEvent[64];
    private int m_enterCount;
    private readonly LayerTargets?[] m_layerTargets = new LayerTargets?[32];
    // Per layer, for the running step: the slots whose bullets hit (in the step's list), the step it was prepared
    // in, the box its targets can be met in, its grid's margin and the largest hit radius of its bullets.
    private struct LayerSplit
    {
        public Vector128<float> Min, Max;
        public float Margin, MaxRadius;
        public int Count;
        public long Step;
        public int[] Slots;
    }

    private readonly LayerSplit[] m_split = NewSplits();

    private static LayerSplit[] NewSplits()
    {
        var split = new LayerSplit[32];
        for (int l = 0; l < split.Length; l++) split[l].Slots = [];
        return split;
    }

    // One changed slot's finds (targets, their serials) and what it was inside.
    private readonly HitTarget[] m_foundTargets = new HitTarget[MaxContacts];
    private readonly int[] m_foundSerials = new int[MaxContacts];
    private readonly int[] m_hadSerials = new int[MaxContacts];
    // The slots whose contacts may have changed in the running step, in slot order, and beside each the finds the
    // walk read: first, second and third serial (0: none; a third below 0: four or more).
    private int[] m_changedSlots = new int[64];
    private int[] m_changedFinds = new int[3 * 64];
    // Written so the loads of the handles are not dropped as unused; never read.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0052", Justification = "a sink that keeps the prefetching loads")]
    private int m_touched;
    private long m_hitStepCount;
    private readonly Dictionary<int, HitTarget> m_hitTargets = new();
    private readonly List<int> m_deadSerials = new();
    private readonly List<IBulletTarget> m_receiverScratch = new(4);

    /// <summary>Bullet-target contacts that bullets in flight are inside.</summary>
    public int hitContactCount => BulletPool.Existing?.store.contactTotal ?? 0;

    // The battle frame's Hits phase.
    private void HitStep(float _)
    {
        var store = BulletPool.Existing?.store;
        if (PhysicsWorld.Current is null || store is null) return;
        m_hitStepCount++;
        if (store.attachedCount > 0) SyncAttached(store);
        store.EnsureContactRoom();
        foreach (var ended in store.endedContacts)
            if (ended.Bullet is BattleBullet gone && m_hitTargets.TryGetValue(ended.Serial, out var t))
                Queue(ref m_exits, ref m_exitCount, gone, ended.Shot, ended.Serial, t, HitKind.Exit);
        store.endedContacts.Clear();

        int count = store.count;
        int tested = PrepareLayers(store, count);
        bool anyStay = false;
        for (int l = 0; l < m_split.Length; l++)
            if (m_split[l].Step == m_hitStepCount) anyStay |= m_layerTargets[l]!.AnyStay;
        var jobs = JobsFor(tested);
        m_chunked = jobs is not null;
        if (jobs is null) SerialHits(store, count, anyStay);
        else ChunkedHits(store, count, anyStay, jobs);
        m_chunked = false;
        Deliver(store);
        if (m_hitTargets.Count > 4096) ForgetDeadTargets();
    }

    // Every layer with bullets gets its targets for this step; those with targets are listed as tested. Returns how
    // many slots they hold.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int PrepareLayers(BulletStore store, int count)
    {
        int tested = 0;
        m_activeCount = 0;
        for (int l = 0; l < BulletStore.HitLayers; l++)
        {
            int n = store.MemberCount(l);
            if (n == 0) continue;
            Prepare(l, count);
            // No target: none of its bullets can hit (its grid's margin stays as it was).
            if (m_layerTargets[l]!.Set.Count == 0) continue;
            m_active[m_activeCount++] = l;
            tested += n;
        }
        return tested;
    }

    private JobPool? JobsFor(int tested)
    {
        if (tested < parallelHitSlots) return null;
        var jobs = GameEngine.Current?.Jobs;
        return jobs is not null && (jobs.Workers > 0 || parallelHitSlots == 0) ? jobs : null;
    }

    // The step in one piece. The slots whose bullets hit come from the store's list of each tested layer (kept as
    // bullets come, go and change): only the bullets inside the box where the layer's targets can be met (or wider
    // than its grid's margin) are kept, so a bullet far from every target costs a compare.
    private void SerialHits(BulletStore store, int count, bool anyStay)
    {
        for (int a = 0; a < m_activeCount; a++)
        {
            int l = m_active[a];
            KeepNear(ref m_split[l], store.MembersOf(l), store.position, store.radius);
        }
        for (int l = 0; l < m_split.Length; l++)
        {
            ref var split = ref m_split[l];
            if (split.Step != m_hitStepCount) continue;
            var lt = m_layerTargets[l]!;
            lt.NextMaxRadius = MathF.Max(lt.NextMaxRadius, split.MaxRadius);
            int n = split.Count;
            split.Count = 0;
            lt.Hits.Clear();
            if (n == 0) continue;
            lt.Set.OverlapMany(split.Slots.AsSpan(0, n), store.position, store.radius, MaxContacts, lt.Hits);
            Scatter(store, lt.Hits, ref lt.HitSerials, lt.Set, lt.AnyStay);
        }
        Walk(store, count, anyStay);
    }

    // The step in chunks of slots on the pool; then, here, each chunk's changed slots in chunk order (so in slot
    // order, as in one piece).
    private void ChunkedHits(BulletStore store, int count, bool anyStay, JobPool jobs)
    {
        int size = hitChunkSlots > 0 ? hitChunkSlots : Math.Max(MinChunkSlots, count / (4 * (jobs.Workers + 1)));
        size = (size + 63) & ~63;
        int chunks = (count + size - 1) / size;
        if (m_chunks.Length < chunks)
        {
            int had = m_chunks.Length;
            Array.Resize(ref m_chunks, Math.Max(chunks, 2 * had));
            for (int c = had; c < m_chunks.Length; c++) m_chunks[c] = new HitChunk();
        }
        for (int c = 0; c < chunks; c++) m_chunks[c].Prepare(size, m_active, m_activeCount);
        m_chunkSlots = size;
        m_stepStore = store;
        m_stepCount = count;
        m_stepAnyStay = anyStay;
        try
        {
            jobs.Run(m_hitJob ??= new HitJob(this), chunks);
        }
        finally
        {
            m_stepStore = null;
        }
        for (int a = 0; a < m_activeCount; a++)
        {
            int l = m_active[a];
            float max = 0f;
            for (int c = 0; c < chunks; c++)
            {
                float r = m_chunks[c].Now[l]!.MaxRadius;
                max = r > max ? r : max;
            }
            m_split[l].MaxRadius = max;
        }
        for (int l = 0; l < m_split.Length; l++)
        {
            ref var split = ref m_split[l];
            if (split.Step != m_hitStepCount) continue;
            var lt = m_layerTargets[l]!;
            lt.NextMaxRadius = MathF.Max(lt.NextMaxRadius, split.MaxRadius);
            lt.Hits.Clear();
        }
        for (int c = 0; c < chunks; c++)
        {
            var chunk = m_chunks[c];
            if (chunk.Changed == 0) continue;
            TouchHandles(store, chunk.ChangedSlots, chunk.Changed);
            for (int k = 0; k < chunk.Changed; k++)
                Changed(store, chunk.ChangedSlots[k], chunk.ChangedFinds.AsSpan(3 * k, 3));
        }
    }

    // One chunk, on any thread: the box test, the exact tests and the finds of its slots, layer by layer, then the
    // walk over its words of slots. It writes only its own slots, their words of bits and its own lists.
    private void RunHitChunk(int c)
    {
        var store = m_stepStore!;
        var chunk = m_chunks[c];
        int from = c * m_chunkSlots, to = Math.Min(m_stepCount, from + m_chunkSlots);
        for (int a = 0; a < m_activeCount; a++)
        {
            int l = m_active[a];
            var cl = chunk.Now[l]!;
            KeepNearIn(m_split[l], l, store.memberLayer, from, to, store.position, store.radius, cl);
            cl.Hits.Clear();
            if (cl.KeptCount == 0) continue;
            var lt = m_layerTargets[l]!;
            lt.Set.OverlapMany(cl.Kept.AsSpan(0, cl.KeptCount), store.position, store.radius, MaxContacts, cl.Hits);
            Scatter(store, cl.Hits, ref cl.Serials, lt.Set, lt.AnyStay);
        }
        int wordTo = to == m_stepCount ? (to + 63) >> 6 : to >> 6;
        chunk.Changed = WalkWords(store, from >> 6, wordTo, m_stepAnyStay, chunk.ChangedSlots, chunk.ChangedFinds);
    }

    // KeepNear for the layer's slots in [from, to), read in slot order.
    private static void KeepNearIn(in LayerSplit split, int layer, int[] memberLayer, int from, int to, Vector3[] position, float[] radius, ChunkLayer into)
    {
        var min = split.Min;
        var max = split.Max;
        float margin = split.Margin, maxRadius = 0f;
        var slots = into.Kept;
        int kept = 0;
        for (int i = from; i < to; i++)
        {
            if (memberLayer[i] != layer) continue;
            float r = radius[i];
            maxRadius = r > maxRadius ? r : maxRadius;
            slots[kept] = i;
            kept += Keeps(position[i], r, min, max, margin);
        }
        into.KeptCount = kept;
        into.MaxRadius = maxRadius;
    }

    // 1 for a bullet inside the box where the layer's targets can be met, or wider than its grid's margin. Lane w is 0
    // in the centre and open in the box; a NaN lane fails.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Keeps(Vector3 p, float r, Vector128<float> min, Vector128<float> max, float margin)
    {
        var c = p.AsVector128();
        uint inBox = (Vector128.GreaterThanOrEqual(c, min) & Vector128.LessThanOrEqual(c, max)).ExtractMostSignificantBits();
        return (int)((inBox + 1) >> 4) | (r > margin ? 1 : 0);
    }

    private static void KeepNear(ref LayerSplit split, ReadOnlySpan<int> members, Vector3[] position, float[] radius)
    {
        var min = split.Min;
        var max = split.Max;
        float margin = split.Margin, maxRadius = split.MaxRadius;
        var slots = split.Slots;
        int kept = 0;
        foreach (int i in members)
        {
            float r = radius[i];
            maxRadius = r > maxRadius ? r : maxRadius;
            slots[kept] = i;
            kept += Keeps(position[i], r, min, max, margin);
        }
        split.Count = kept;
        split.MaxRadius = maxRadius;
    }

    // The first bullet of a layer in this step: its targets, the box they can be met in, room for every slot.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Prepare(int l, int count)
    {
        var lt = TargetsOf(l);
        ref var split = ref m_split[l];
        var min = lt.Set.QueryMin;
        var max = lt.Set.QueryMax;
        split.Min = Vector128.Create(min.X, min.Y, min.Z, float.NegativeInfinity);
        split.Max = Vector128.Create(max.X, max.Y, max.Z, float.PositiveInfinity);
        split.Margin = lt.Set.Margin;
        split.MaxRadius = 0f;
        split.Count = 0;
        if (split.Slots.Length < count) split.Slots = new int[Math.Max(count, 2 * split.Slots.Length)];
        split.Step = m_hitStepCount;
    }

    // Each slot's finds of this layer into its slot: the first three serials (or how many, for four or more), and
    // where its pairs start; the serial of every pair beside it. A slot's finds lie side by side, so one that finds
    // exactly the one target it is inside (the common case, and nothing to tell without a stay rule) is only marked
    // as seen, and the walk passes it over.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Scatter(BulletStore store, SphereHitList hits, ref int[] hitSerials, SphereQuerySet set, bool stay)
    {
        var slots = hits.Queries;
        var found = hits.Targets;
        if (hitSerials.Length < slots.Length) hitSerials = new int[Math.Max(slots.Length, 2 * hitSerials.Length)];
        var serials = hitSerials;
        var first = store.hitFirst;
        var second = store.hitSecond;
        var third = store.hitThird;
        var at = store.hitAt;
        var bits = store.hitBits;
        var seen = store.seenBits;
        var contact = store.contact;
        var contact2 = store.contact2;
        int last = slots.Length - 1;
        for (int k = 0; k <= last; k++)
        {
            int s = slots[k];
            int serial = serials[k] = set.SerialAt(found[k]);
            if (first[s] == 0)
            {
                if (!stay && contact[s] == serial && contact2[s] == 0 && (k == last || slots[k + 1] != s))
                {
                    seen[s >> 6] |= 1UL << s;
                    continue;
                }
                first[s] = serial;
                at[s] = k;
                bits[s >> 6] |= 1UL << s;
            }
            else if (second[s] == 0)
            {
                second[s] = serial;
            }
            else
            {
                int f3 = third[s];
                third[s] = f3 == 0 ? serial : f3 > 0 ? -4 : f3 - 1;
            }
        }
    }

    // Every slot with a contact or a find, in order (word by word through the store's bits, so the idle slots and
    // those Scatter saw inside just what they were inside cost nothing): one whose finds are what it is inside (up
    // to three, in any order) costs a compare (four or more: a look through its list); the others are listed and
    // then go through Changed. The finds are cleared on the way.
    private void Walk(BulletStore store, int count, bool anyStay)
    {
        if (m_changedSlots.Length < count)
        {
            m_changedSlots = new int[Math.Max(count, 2 * m_changedSlots.Length)];
            m_changedFinds = new int[3 * m_changedSlots.Length];
        }
        int changed = WalkWords(store, 0, (count + 63) >> 6, anyStay, m_changedSlots, m_changedFinds);
        if (changed == 0) return;
        TouchHandles(store, m_changedSlots, changed);
        for (int k = 0; k < changed; k++)
        {
            Changed(store, m_changedSlots[k], m_changedFinds.AsSpan(3 * k, 3));
        }
    }

    // The walk over the words [wordFrom, wordTo) of the store's bits: lists the changed slots and their finds into
    // the lists given (room for every slot of those words) and returns how many. Reads and clears only its words'
    // slots, so ranges of words can be walked at once.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int WalkWords(BulletStore store, int wordFrom, int wordTo, bool anyStay, int[] changedSlots, int[] changedFinds)
    {
        var contact = store.contact;
        var contact2 = store.contact2;
        var contact3 = store.contact3;
        var first = store.hitFirst;
        var second = store.hitSecond;
        var third = store.hitThird;
        var contactBits = store.contactBits;
        var hitBits = store.hitBits;
        var seenBits = store.seenBits;
        int changed = 0;
        for (int word = wordFrom; word < wordTo; word++)
        {
            // Contacts not found again as they are, and finds.
            ulong busy = (contactBits[word] & ~seenBits[word]) | hitBits[word];
            hitBits[word] = 0;
            seenBits[word] = 0;
            for (; busy != 0; busy &= busy - 1)
            {
                int i = (word << 6) + BitOperations.TrailingZeroCount(busy);
                int had = contact[i], f = first[i];
                first[i] = 0;
                int had2 = contact2[i], f2 = second[i], f3 = 0;
                bool same;
                if ((had2 | f2) == 0)
                {
                    same = had == f;
                }
                else
                {
                    second[i] = 0;
                    int had3 = contact3[i];
                    f3 = third[i];
                    if (f3 != 0) third[i] = 0;
                    if ((had3 | f3) == 0)
                        same = (had == f && had2 == f2) || (had == f2 && had2 == f);
                    else if ((had3 | f3) > 0)
                        same = had3 > 0 && f3 > 0 && In(f, had, had2, had3) && In(f2, had, had2, had3) && In(f3, had, had2, had3);
                    else
                        same = had3 < 0 && f3 < 0 && SameMany(store, i, -f3);
                }
                if (same && !anyStay) continue;
                changedFinds[3 * changed] = f;
                changedFinds[3 * changed + 1] = f2;
                changedFinds[3 * changed + 2] = f3;
                changedSlots[changed++] = i;
            }
        }
        return changed;
    }

    private static bool In(int serial, int a, int b, int c) => serial == a || serial == b || serial == c;

    // The changed slots' handles, read side by side before Changed reads them one at a time: their cache misses
    // overlap instead of following each other.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TouchHandles(BulletStore store, int[] slots, int changed)
    {
        var handle = store.handle;
        int sum = 0;
        for (int k = 0; k < changed; k++)
        {
            int s = slots[k];
            // Its shot is read next to its handle once something is delivered.
            sum += store.contactShot[s];
            if (handle[s] is BattleBullet b) sum += b.uniqueId;
        }
        m_touched = sum;
    }

    // A slot that found four or more targets: inside exactly those already?
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool SameMany(BulletStore store, int i, int n)
        => store.HasExactly(i, FindsOf(i, store.layer[i]).Serials.AsSpan(store.hitAt[i], n));

    // The list of pairs slot i's finds are in, and their serials: its layer's for the step, or its chunk's.
    private (SphereHitList Hits, int[] Serials) FindsOf(int i, int layer)
    {
        if (!m_chunked)
        {
            var lt = m_layerTargets[layer]!;
            return (lt.Hits, lt.HitSerials);
        }
        var cl = m_chunks[i / m_chunkSlots].Now[layer]!;
        return (cl.Hits, cl.Serials);
    }

    // The slot's contacts may have changed: the ones it left exit, the new ones enter, the kept ones stay. Up to
    // three finds come from the walk, their targets from the serials; four or more are read from the layer's list.
    // The bullet's handle is read only when something is delivered.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Changed(BulletStore store, int i, ReadOnlySpan<int> finds)
    {
        var fs = m_foundSerials;
        var found = m_foundTargets;
        var had = m_hadSerials;
        int n = 0;
        if (finds[2] < 0)
        {
            var lt = m_layerTargets[store.layer[i]]!;
            var hits = FindsOf(i, store.layer[i]).Hits;
            var slots = hits.Queries;
            var targets = hits.Targets;
            for (int k = store.hitAt[i]; k < slots.Length && slots[k] == i && n < MaxContacts; k++)
            {
                found[n] = lt.Targets[targets[k]];
                fs[n++] = lt.Set.SerialAt(targets[k]);
            }
        }
        else
        {
            // A find's target was looked up by serial when its layer's targets were copied in this step.
            for (; n < 3 && finds[n] != 0; n++) found[n] = m_hitTargets[fs[n] = finds[n]];
        }
        int h = store.ContactsOf(i, had);
        bool changed = h != n, stays = false;
        for (int a = 0; a < n; a++)
        {
            var target = found[a];
            bool inside = Contains(had, h, fs[a]);
            changed |= !inside;
            stays |= inside && target.WantsStay;
        }
        if (!changed && !stays) return;
        if (store.handle[i] is not BattleBullet b) return;
        int shot = store.contactShot[i];
        for (int k = 0; k < h; k++)
        {
            int serial = had[k];
            if (Contains(fs, n, serial)) continue;
            store.RemoveContact(i, serial);
            if (m_hitTargets.TryGetValue(serial, out var gone)) Queue(ref m_exits, ref m_exitCount, b, shot, serial, gone, HitKind.Exit);
        }
        for (int a = 0; a < n; a++)
        {
            int serial = fs[a];
            var target = found[a];
            if (!Contains(had, h, serial)) Queue(ref m_enters, ref m_enterCount, b, b.uniqueId, serial, target, HitKind.Enter);
            else if (target.WantsStay) Queue(ref m_enters, ref m_enterCount, b, shot, serial, target, HitKind.Stay);
        }
    }

    private static bool Contains(int[] list, int n, int value)
    {
        for (int k = 0; k < n; k++)
            if (list[k] == value) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private LayerTargets TargetsOf(int bulletLayer)
    {
        var lt = m_layerTargets[bulletLayer] ??= new LayerTargets();
        if (lt.Step == m_hitStepCount) return lt;
        // A step without bullets of the layer leaves the margin as it was.
        if (lt.NextMaxRadius > 0f) lt.MaxRadius = lt.NextMaxRadius;
        lt.NextMaxRadius = 0f;
        lt.Step = m_hitStepCount;
        lt.Mask = Physics.GetLayerCollisionMask(bulletLayer);
        lt.Set.Fill(lt.Mask, lt.MaxRadius);
        if (lt.Targets.Length < lt.Set.Count) lt.Targets = new HitTarget[Math.Max(lt.Set.Count, lt.Targets.Length * 2)];
        lt.AnyStay = false;
        for (int t = 0; t < lt.Set.Count; t++)
        {
            var target = lt.Targets[t] = TargetOf(lt.Set.ColliderAt(t), lt.Set.SerialAt(t));
            lt.AnyStay |= target.WantsStay;
        }
        return lt;
    }

    // The receivers on a target's object, found once per collider serial (targets are few and pooled).
    private HitTarget TargetOf(Collider collider, int serial)
    {
        if (!m_hitTargets.TryGetValue(serial, out var t))
        {
            m_receiverScratch.Clear();
            collider.GameObject.GetComponents(m_receiverScratch);
            t = new HitTarget { Collider = collider, Receivers = m_receiverScratch.Count == 0 ? [] : m_receiverScratch.ToArray() };
            foreach (var r in t.Receivers) t.WantsStay |= r is IBulletStayTarget;
            m_hitTargets[serial] = t;
        }
        t.SeenStep = m_hitStepCount;
        return t;
    }

    private void ForgetDeadTargets()
    {
        // A serial not seen for a while belongs to a collider that went away; its bullets' exits were delivered.
        foreach (var (serial, t) in m_hitTargets)
            if (m_hitStepCount - t.SeenStep > 600) m_deadSerials.Add(serial);
        foreach (int serial in m_deadSerials) m_hitTargets.Remove(serial);
        m_deadSerials.Clear();
    }

    private static void Queue(ref HitEvent[] list, ref int count, BattleBullet b, int shot, int serial, HitTarget target, HitKind kind)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        ref var e = ref list[count++];
        e.Bullet = b;
        e.Shot = shot;
        e.Serial = serial;
        e.Target = target;
        e.Kind = kind;
    }

    // A contact is live while its target is on and its bullet is still the same shot (in flight, or held by an object).
    private static bool HitLive(BattleBullet b, int shot, Collider target)
        => target.IsActiveAndEnabled && !b.isReleased && b.uniqueId == shot
           && (b.shooting || b.carrier is { IsDestroyed: false } && b.attached);

    private void Deliver(BulletStore store)
    {
        for (int i = 0; i < m_exitCount; i++)
        {
            ref var e = ref m_exits[i];
            foreach (var r in e.Target.Receivers) r.OnBulletTriggerExit(e.Bullet, e.Shot);
        }
        for (int i = 0; i < m_enterCount; i++)
        {
            ref var e = ref m_enters[i];
            var b = e.Bullet;
            var target = e.Target.Collider;
            if (!HitLive(b, e.Shot, target)) continue; // switched off by an earlier callback: an enter that never was
            if (e.Kind == HitKind.Stay)
            {
                foreach (var r in e.Target.Receivers)
                    if (r is IBulletStayTarget s) s.OnBulletTriggerStay(b);
                continue;
            }
            // Inside from now on, so a receiver that ends the bullet below leaves an exit for the next step.
            store.AddContact(b.m_slot, e.Serial, e.Shot);
            foreach (var r in e.Target.Receivers)
            {
                if (!HitLive(b, e.Shot, target)) break;
                r.OnBulletTriggerEnter(b);
            }
        }
        Array.Clear(m_exits, 0, m_exitCount);
        Array.Clear(m_enters, 0, m_enterCount);
        m_exitCount = m_enterCount = 0;
    }
}
