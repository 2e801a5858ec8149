/*
 * Checks SphereQuerySet, which gathers the colliders of a mask once and then answers many sphere
 * queries, against slower or simpler ways to the same answer. Single queries are compared with the
 * world's OverlapSphere and batches with single queries, both over a seeded random field of
 * targets. Fill has to run inside a query step, so each test registers a step, runs a frame,
 * removes the step and asserts on what it left in captured variables.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Physics;

public sealed class SphereQuerySetTests
{
    // Spheres, turned boxes and capsules scattered over a field, some overlapping each other.
    private static List<Collider> Field(Random rng, int count)
    {
        var list = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            // The names are unique, which lets a test compare two result lists by name alone.
            var go = new GameObject($"t{i}") { Layer = Rig.EnemyLayer };
            go.Transform.Position = new Vector3(Next(rng, -5f, 5f), Next(rng, -0.3f, 0.3f), Next(rng, -4f, 6f));
            go.Transform.EulerAngles = new Vector3(0f, Next(rng, 0f, 360f), 0f);
            Collider c;
            // Cycles through the three shapes, so 40 targets give 14 spheres, 13 boxes and 13
            // capsules.
            switch (i % 3)
            {
                case 0:
                    c = go.AddComponent<SphereCollider>();
                    ((SphereCollider)c).Radius = Next(rng, 0.2f, 1.2f);
                    break;
                case 1:
                    c = go.AddComponent<BoxCollider>();
                    go.Transform.LocalScale = new Vector3(Next(rng, 0.3f, 2f), 1f, Next(rng, 0.3f, 2f));
                    break;
                default:
                    c = go.AddComponent<CapsuleCollider>();
                    ((CapsuleCollider)c).Direction = 0;
                    break;
            }
            c.IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            list.Add(c);
        }
        return list;
    }

    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>
    /// Query radii start at 0.01, so a margin of 0 makes each query wider than it, and a margin
    /// equal to the largest radius makes none wider.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.15f)] // every query wider than the margin: the cells a sphere's box covers
    [InlineData(0.15f, 0.15f)] // every query within the margin: the one cell of its centre
    [InlineData(0.3f, 0.6f)] // both kinds
    public void Finds_exactly_what_the_worlds_sphere_query_finds(float margin, float maxRadius)
    {
        using var host = HeadlessHost.Create();
        var rng = new Random(11);
        var targets = Field(rng, 40);
        var other = new GameObject("other layer") { Layer = Rig.PlayerLayer };
        // This big sphere covers much of the field on another layer. If Fill ignored its mask, the
        // count and many of the results would be wrong.
        other.AddComponent<SphereCollider>().Radius = 3f;
        other.AddComponent<Rigidbody>().IsKinematic = true;
        host.RunFrames(1);

        var set = new SphereQuerySet();
        int queries = 0, hits = 0, mismatches = 0;
        var expected = new Collider[16];
        var got = new List<Collider>();
        var probes = new (Vector3 At, float R)[3000];
        // Probes reach two units beyond the field in x and z, so some fall near its edges or miss
        // it altogether.
        for (int i = 0; i < probes.Length; i++)
            probes[i] = (new Vector3(Next(rng, -7f, 7f), Next(rng, -0.5f, 0.5f), Next(rng, -6f, 8f)), Next(rng, 0.01f, maxRadius));
        string? first = null;
        Action step = () =>
        {
            set.Fill(1 << Rig.EnemyLayer, margin);
            Assert.Equal(targets.Count, set.Count);
            Span<int> into = stackalloc int[16];
            foreach (var (at, r) in probes)
            {
                queries++;
                int n = PhysicsWorld.Current!.OverlapSphere(at, r, 1 << Rig.EnemyLayer, expected);
                int m = set.Overlap(at, r, into);
                got.Clear();
                for (int k = 0; k < m; k++)
                {
                    // Strictly rising indices also mean that no target is reported twice, even
                    // when it lies in several cells.
                    if (k > 0) Assert.True(into[k - 1] < into[k]);
                    // The serial the set holds for an index must be that of the collider at the
                    // same index.
                    Assert.Equal(set.ColliderAt(into[k]).ContactSerial, set.SerialAt(into[k]));
                    got.Add(set.ColliderAt(into[k]));
                }
                hits += m;
                // Both sides are sorted by name because the set and the world need not report hits
                // in the same order.
                var want = expected.Take(n).OrderBy(c => c.Name).Select(c => c.Name);
                if (!want.SequenceEqual(got.OrderBy(c => c.Name).Select(c => c.Name)))
                {
                    mismatches++;
                    // Keeps only the first difference as the failure message; the others are just
                    // counted.
                    first ??= $"{at} r {r}: world [{string.Join(",", want)}], set [{string.Join(",", got.Select(c => c.Name))}]";
                }
            }
        };
        Valkora.Engine.Physics.AddQueryStep(step);
        host.RunFrames(1);
        Valkora.Engine.Physics.RemoveQueryStep(step);

        // Shows that the step ran through all probes exactly once; had it never run, there would
        // be no mismatches either.
        Assert.Equal(probes.Length, queries);
        Assert.True(hits > 300, $"the probes should hit often ({hits})");
        Assert.True(mismatches == 0, first);
    }

    /// <summary>
    /// In the last row a query may have more hits than room, and the batch must then keep the same
    /// two as the single query does.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.15f, 16)] // every query within the margin
    [InlineData(0.3f, 0.6f, 16)] // some wider than the margin
    [InlineData(0.6f, 0.6f, 2)] // room for two: the first two of each
    public void A_batch_finds_for_each_query_what_one_query_finds(float margin, float maxRadius, int room)
    {
        using var host = HeadlessHost.Create();
        var rng = new Random(5);
        Field(rng, 40);
        host.RunFrames(1);

        // Probes inside and well outside the targets' box, some on its edges, and a few that are not numbers.
        var centers = new Vector3[4000];
        var radii = new float[centers.Length];
        for (int i = 0; i < centers.Length; i++)
        {
            centers[i] = new Vector3(Next(rng, -9f, 9f), Next(rng, -1.5f, 1.5f), Next(rng, -8f, 10f));
            radii[i] = Next(rng, 0.01f, maxRadius);
        }
        // Indices 10 to 12 leave remainders 0, 1 and 2 when divided by 5, so these three are among
        // the queries asked.
        centers[10] = new Vector3(float.NaN, 0f, 1f);
        centers[11] = new Vector3(1f, float.NaN, 1f);
        centers[12] = new Vector3(float.NaN);
        // Every query but each fifth, in the order given.
        var queries = Enumerable.Range(0, centers.Length).Where(i => i % 5 != 4).ToArray();
        var set = new SphereQuerySet();
        var found = new SphereHitList();
        var want = new List<(int, int)>();
        float max = 0f;
        Action step = () =>
        {
            set.Fill(1 << Rig.EnemyLayer, margin);
            Span<int> into = stackalloc int[room];
            foreach (int q in queries)
            {
                int n = set.Overlap(centers[q], radii[q], into);
                // Pairs are gathered query by query in the order of the queries array, which is
                // the order the batch must reproduce.
                for (int k = 0; k < n; k++) want.Add((q, into[k]));
            }
            // Pairs of an earlier batch stay; a batch appends.
            found.Clear();
            max = set.OverlapMany(queries, centers, radii, room, found);
        };
        Valkora.Engine.Physics.AddQueryStep(step);
        host.RunFrames(1);
        Valkora.Engine.Physics.RemoveQueryStep(step);

        var got = new List<(int, int)>();
        // The two lists run in parallel: entry k pairs a query's index with the index of a target
        // it hit.
        for (int k = 0; k < found.Count; k++) got.Add((found.Queries[k], found.Targets[k]));
        Assert.True(want.Count > 200, $"the probes should hit often ({want.Count})");
        Assert.Equal(want, got);
        // The batch returns the largest radius among the queries asked, whether or not they hit.
        // Radii of the skipped fifths do not count.
        Assert.Equal(queries.Max(q => radii[q]), max);
    }

    [Fact]
    public void Is_empty_outside_a_query_step_and_after_its_targets_are_switched_off()
    {
        using var host = HeadlessHost.Create();
        var targets = Field(new Random(3), 6);
        host.RunFrames(1);
        var set = new SphereQuerySet();
        // No query step is running here, so the set stays empty although the targets are in the
        // world.
        set.Fill(1 << Rig.EnemyLayer, 0.1f);
        Assert.Equal(0, set.Count);
        Assert.Equal(0, set.Overlap(targets[0].Transform.Position, 0.1f, stackalloc int[4]));

        // -1 means not yet written, so the final checks also fail if the step did not run.
        int inStep = -1, afterOff = -1, nan = -1;
        Action step = () =>
        {
            set.Fill(1 << Rig.EnemyLayer, 0.1f);
            // The step runs in two frames: the first finds inStep at -1 and records its counts,
            // the second sees 6 there and only records the count after the targets were disabled.
            if (inStep >= 0)
            {
                afterOff = set.Count;
                return;
            }
            inStep = set.Count;
            // One centre has a single coordinate that is not a number and the other has three. The
            // two hit counts are added, so a zero sum means neither found a target.
            nan = set.Overlap(new Vector3(float.NaN, 0f, targets[0].Transform.Position.Z), 0.05f, stackalloc int[4])
                + set.Overlap(new Vector3(float.NaN), 0.5f, stackalloc int[4]);
        };
        Valkora.Engine.Physics.AddQueryStep(step);
        host.RunFrames(1);
        foreach (var t in targets) t.Enabled = false;
        host.RunFrames(1);
        Valkora.Engine.Physics.RemoveQueryStep(step);
        Assert.Equal(6, inStep);
        Assert.Equal(0, afterOff);
        Assert.Equal(0, nan);
    }
}
